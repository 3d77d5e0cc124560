namespace Gravelrun.Platform.Animation;

/// <summary>The type of an animation parameter.</summary>
public enum ParameterKind { Float, Int, Bool }
