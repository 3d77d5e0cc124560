namespace Gravelrun.Content.Templates;

/// <summary>How a driven level run ended.</summary>
public enum LevelOutcome { Cleared, Failed, OutOfTime }
