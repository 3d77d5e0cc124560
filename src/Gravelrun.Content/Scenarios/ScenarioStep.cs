namespace Gravelrun.Content.Scenarios;

/// <summary>One named step of a scenario.</summary>
public sealed record ScenarioStep(ScenarioStepKind Kind, string Name, Action<ScenarioContext>? Act,
    Func<ScenarioContext, bool>? Condition, float Seconds, Func<ScenarioContext, string>? Detail);
