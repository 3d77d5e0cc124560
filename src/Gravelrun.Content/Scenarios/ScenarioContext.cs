using System.Numerics;
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;

namespace Gravelrun.Content.Scenarios;

/// <summary>
/// What a step's code gets: the engine, hands on the keys and the mouse (the headless script or the window's
/// overlaid script), the seconds played so far, and a place to keep what one step measures for a later one.
/// </summary>
public sealed class ScenarioContext
{
    readonly bool[] _keys, _taps, _buttons;
    readonly Action<Vector2> _moveMouse;
    readonly Dictionary<string, object> _notes = new();

    ScenarioContext(Engine engine, bool[] keys, bool[] taps, bool[] buttons, Action<Vector2> moveMouse)
    {
        Engine = engine;
        _keys = keys;
        _taps = taps;
        _buttons = buttons;
        _moveMouse = moveMouse;
    }

    /// <summary>Hands on the headless runner's scripted input.</summary>
    public static ScenarioContext Headless(HeadlessRunner runner) =>
        new(runner.Engine, runner.Backend.Script.Keys, runner.Backend.Script.Taps, runner.Backend.Script.MouseButtons, p => runner.MoveMouse(p.X, p.Y));

    /// <summary>Hands on the script laid over a window's real input.</summary>
    public static ScenarioContext Window(Engine engine, ScriptedInput script) =>
        new(engine, script.Keys, script.Taps, script.MouseButtons, p => script.MoveMouse(p.X, p.Y));

    public Engine Engine { get; }
    /// <summary>Seconds of frames played since the scenario started.</summary>
    public float Seconds { get; internal set; }

    public void Hold(Key k) => _keys[(int)k] = true;
    public void Release(Key k) => _keys[(int)k] = false;
    /// <summary>Pressed and released within the coming frame.</summary>
    public void Tap(Key k) => _taps[(int)k] = true;
    public void MoveMouse(float x, float y) => _moveMouse(new Vector2(x, y));
    public void MouseButton(int button, bool down) => _buttons[button] = down;

    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_taps);
        Array.Clear(_buttons);
    }

    /// <summary>The scene's vehicle (the first controller found, the player's in a level).</summary>
    public Velk_CarControllerV3 Car()
    {
        Engine.MakeCurrent();
        return Velk_SceneManager.Existing?.activePlayerVehicle
            ?? Objects.FindObjectOfType<Velk_CarControllerV3>()
            ?? throw new InvalidOperationException("the scenario's scene has no vehicle");
    }

    public void Note(string key, object value) => _notes[key] = value;
    public T Noted<T>(string key) => (T)_notes[key];
}
