namespace Gravelrun.Content.Scenarios;

/// <summary>What a scenario step does with the frames it is given.</summary>
public enum ScenarioStepKind
{
    /// <summary>Acts once, then runs one frame.</summary>
    Do,
    /// <summary>Runs frames for a fixed time.</summary>
    Wait,
    /// <summary>Runs frames until a condition holds; fails when the time runs out first.</summary>
    Until,
    /// <summary>Checks a condition without running a frame.</summary>
    Check,
}
