namespace Gravelrun.Content.Scenarios;

/// <summary>
/// A scenario being played, one frame at a time: <see cref="Tick"/> before every frame says what that frame is for,
/// so the headless tests, the smoke run and a person watching in the window all play exactly the same frames.
/// Every step ends with one frame of its own (the smoke run's screenshot of the step). A failed step ends the
/// run: later steps build on it.
/// </summary>
public sealed class ScenarioRun
{
    readonly Scenario _scenario;
    readonly ScenarioContext _ctx;
    readonly float _frameSeconds;
    readonly Action<int, ScenarioStep>? _stepDone;
    int _index;
    bool _started;
    int _framesLeft;

    /// <param name="stepDone">Called when a step has passed, just before the frame that closes it.</param>
    public ScenarioRun(Scenario scenario, ScenarioContext ctx, float frameSeconds, Action<int, ScenarioStep>? stepDone = null)
    {
        _scenario = scenario;
        _ctx = ctx;
        _frameSeconds = frameSeconds;
        _stepDone = stepDone;
    }

    public ScenarioResult? Result { get; private set; }
    /// <summary>The step being played, or null once the run is over.</summary>
    public ScenarioStep? Current => Result == null && _index < _scenario.Steps.Count ? _scenario.Steps[_index] : null;
    public int StepIndex => _index;

    /// <summary>Call before each frame; false means the run is over and needs no more frames.</summary>
    public bool Tick()
    {
        if (Result != null) return false;
        if (_index >= _scenario.Steps.Count)
        {
            Result = new ScenarioResult(_scenario.Name, _index, null, null);
            return false;
        }
        _ctx.Engine.MakeCurrent();
        var step = _scenario.Steps[_index];
        try
        {
            if (!_started)
            {
                _started = true;
                // A step acting once gets one frame for its act, before the frame that closes it.
                _framesLeft = step.Kind switch
                {
                    ScenarioStepKind.Do => 1,
                    ScenarioStepKind.Wait or ScenarioStepKind.Until => Frames(step.Seconds),
                    _ => 0,
                };
                if (step.Kind == ScenarioStepKind.Do) step.Act!(_ctx);
            }
            switch (step.Kind)
            {
                case ScenarioStepKind.Do:
                case ScenarioStepKind.Wait:
                    if (_framesLeft-- > 0) return Frame();
                    return Pass(step);
                case ScenarioStepKind.Until:
                    if (step.Condition!(_ctx)) return Pass(step);
                    if (_framesLeft-- <= 0) return Fail(step, $"did not happen within {step.Seconds:0.#} s" + Detail(step));
                    return Frame();
                default:
                    return step.Condition!(_ctx) ? Pass(step) : Fail(step, "did not hold" + Detail(step));
            }
        }
        catch (Exception e)
        {
            return Fail(step, "threw " + e);
        }
    }

    bool Frame()
    {
        _ctx.Seconds += _frameSeconds;
        return true;
    }

    bool Pass(ScenarioStep step)
    {
        _stepDone?.Invoke(_index, step);
        _index++;
        _started = false;
        _ctx.Seconds += _frameSeconds;
        return true;
    }

    bool Fail(ScenarioStep step, string why)
    {
        Result = new ScenarioResult(_scenario.Name, _index, step.Name, why);
        return false;
    }

    int Frames(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds / _frameSeconds - 1e-4f));

    string Detail(ScenarioStep step) => step.Detail == null ? "" : ": " + step.Detail(_ctx);
}
