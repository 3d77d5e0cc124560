using System.Numerics;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Input;

namespace Gravelrun.Platform.Core;

/// <summary>
/// The frame loop without a window: fixed frame step, scripted input, no audio device and no drawing (cameras
/// still compute matrices and GUI passes still hit-test). Every game test drives a real scene through this.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public Engine Engine { get; }
    public NullBackend Backend { get; }
    RawInput Script => Backend.Script;
    readonly bool _ownsDataDir;

    /// <param name="dataDirectory">Where preferences live; null makes a fresh temporary directory.</param>
    /// <param name="setup">Registers the build list and systems (the content's boot code).</param>
    public HeadlessRunner(string? dataDirectory = null, Action<Engine>? setup = null, float frameSeconds = 1f / 60f,
        int width = 1280, int height = 720, int seed = 12345)
    {
        _ownsDataDir = dataDirectory == null;
        dataDirectory ??= Path.Combine(Path.GetTempPath(), "gravelrun-test-" + Guid.NewGuid().ToString("N"));
        DataDirectory = dataDirectory;
        Backend = new NullBackend(width, height, frameSeconds);
        Engine = new Engine(Backend, new EngineOptions { DataDirectory = dataDirectory, RandomSeed = seed });
        setup?.Invoke(Engine);
    }

    public string DataDirectory { get; }

    // ------------------------------------------------------------ running

    public void LoadScene(string nameOrIndex)
    {
        Engine.MakeCurrent();
        var entry = Engine.Scenes.Resolve(nameOrIndex) ?? throw new ArgumentException($"No scene '{nameOrIndex}' in the build list.");
        Engine.Scenes.LoadNow(entry);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame();
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Backend.FrameSeconds - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Backend.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Engine.RunFrame();
        }
        return condition();
    }

    // ------------------------------------------------------------ scripted input

    public void HoldKey(Key k) => Script.Keys[(int)k] = true;
    public void ReleaseKey(Key k) => Script.Keys[(int)k] = false;
    /// <summary>Presses and releases between two frames, then runs the frame that sees the press and the next,
    /// where the release shows.</summary>
    public void TapKey(Key k) { Script.Taps[(int)k] = true; Step(2); }
    public void ReleaseAllKeys() { Array.Clear(Script.Keys); Array.Clear(Script.Taps); }

    /// <summary>Moves the mouse; position in top-left window pixels (GUI coordinates).</summary>
    public void MoveMouse(float x, float y)
    {
        var p = new Vector2(x, y);
        Script.MouseDelta += p - Script.MousePosition;
        Script.MousePosition = p;
    }

    public void MouseButton(int button, bool down) => Script.MouseButtons[button] = down;
    public void Wheel(float notches) => Script.Wheel += notches;

    /// <summary>Presses the left button at a point (top-left pixels), holds one frame, releases, runs a frame.</summary>
    public void Click(float x, float y)
    {
        MoveMouse(x, y);
        MouseButton(0, true);
        Step();
        MouseButton(0, false);
        Step();
    }

    /// <summary>A click pressed and released between two frames (top-left pixels); runs that frame and the next.</summary>
    public void QuickClick(float x, float y)
    {
        MoveMouse(x, y);
        Script.MouseTaps[0] = true;
        Step(2);
    }

    /// <summary>A touch that began and ended between two frames (top-left pixels); runs that frame and the next.</summary>
    public void QuickTouch(Vector2 topLeft)
    {
        if (Script.BriefTouchCount < Script.BriefTouches.Length) Script.BriefTouches[Script.BriefTouchCount++] = topLeft;
        Step(2);
    }

    public void SetTilt(Vector3? acceleration) => Script.Tilt = acceleration;
    public void SetLeftStick(Vector2 v) { Script.GamepadConnected = true; Script.LeftStick = v; }
    public void SetRightStick(Vector2 v) { Script.GamepadConnected = true; Script.RightStick = v; }
    public void GamepadButton(int button, bool down) { Script.GamepadConnected = true; Script.GamepadButtons[button] = down; }

    /// <summary>
    /// Real (multi-)touch fingers, top-left window pixels; they appear as touches 1.. with phases derived frame to
    /// frame (a finger that is no longer listed ends). Call with no points to lift them all.
    /// </summary>
    public void SetTouches(params Vector2[] topLeftPositions)
    {
        int n = Math.Min(topLeftPositions.Length, Script.RealTouches.Length);
        for (int i = 0; i < n; i++) Script.RealTouches[i] = topLeftPositions[i];
        Script.RealTouchCount = n;
    }

    public GameLog Log => Engine.Log;

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDirectory, true); } catch { /* temp files only */ }
        }
    }
}
