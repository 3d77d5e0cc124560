namespace Gravelrun.Content.Scenarios;

/// <summary>How a scenario ended: the steps it completed and, if one failed, which and why.</summary>
public sealed record ScenarioResult(string Scenario, int StepsDone, string? FailedStep, string? Failure)
{
    public bool Passed => Failure == null;
    public override string ToString() => Passed
        ? $"scenario '{Scenario}': {StepsDone} steps passed"
        : $"scenario '{Scenario}' failed at step '{FailedStep}': {Failure}";
}
