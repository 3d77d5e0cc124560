using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Content.Scenarios;

/// <summary>
/// Plays a scenario in the window for a person to watch, when the scene was opened from the menu or with --scene:
/// the current step and the outcome on screen, RESTART and BACK buttons. Tests and the smoke run play the steps
/// themselves and leave it off.
/// </summary>
public sealed class ScenarioDirector : Behaviour
{
    static Platform.Backend.ScriptedInput? _windowScript;

    /// <summary>Makes scenario scenes play themselves through the window's input script (the normal window run
    /// calls it; the smoke run and the tests do not).</summary>
    public static void PlayInWindow(Platform.Backend.ScriptedInput script) => _windowScript = script;

    [NonSerialized] ScenarioRun? _run;
    [NonSerialized] Scenario? _scenario;
    [NonSerialized] string _stepText = "";
    [NonSerialized] int _shownStep = -1;

    public static void Attach(Engine engine, Scenario scenario)
    {
        if (_windowScript == null) return;
        var o = new SceneObject("Scenario Director");
        var d = o.AddComponent<ScenarioDirector>();
        d._scenario = scenario;
        d._run = new ScenarioRun(scenario, ScenarioContext.Window(engine, _windowScript), Clock.FixedDeltaTime);
    }

    // After every frame: decides what the next one is for.
    protected override void OnLateFrame()
    {
        if (_run == null) return;
        bool wasRunning = _run.Result == null;
        _run.Tick();
        if (wasRunning && _run.Result != null)
        {
            if (_run.Result.Passed) Engine.Log.Info(_run.Result.ToString());
            else Engine.Log.Warning(_run.Result.ToString());
        }
    }

    protected override void OnGui()
    {
        if (_run == null || _scenario == null) return;
        if (_shownStep != _run.StepIndex || _run.Result != null)
        {
            _shownStep = _run.StepIndex;
            _stepText = _run.Result != null
                ? (_run.Result.Passed ? "All steps passed" : $"Failed at '{_run.Result.FailedStep}': {_run.Result.Failure}")
                : $"Step {_run.StepIndex + 1}/{_scenario.Steps.Count}: {_run.Current?.Name}";
        }
        var area = new Rect(Engine.Backend.ScreenWidth * 0.5f - 330f, 10f, 660f, 78f);
        ImmediateGui.Box(area, _scenario.Title);
        ImmediateGui.Label(new Rect(area.X + 14f, area.Y + 28f, area.Width - 200f, 44f), _stepText);
        if (ImmediateGui.Button(new Rect(area.XMax - 180f, area.Y + 30f, 84f, 36f), "RESTART")) Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
        if (ImmediateGui.Button(new Rect(area.XMax - 90f, area.Y + 30f, 80f, 36f), "BACK")) Engine.Scenes.Load(0);
    }
}
