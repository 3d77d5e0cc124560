namespace Gravelrun.Content.Scenarios;

/// <summary>Plays a whole scenario over frames the caller runs (the headless runner or the window).</summary>
public static class ScenarioPlayer
{
    public static ScenarioResult Play(Scenario scenario, ScenarioContext ctx, Action runFrame, float frameSeconds,
        Action<int, ScenarioStep>? stepDone = null)
    {
        var run = new ScenarioRun(scenario, ctx, frameSeconds, stepDone);
        while (run.Tick()) runFrame();
        return run.Result!;
    }
}
