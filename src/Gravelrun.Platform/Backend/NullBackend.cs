using Gravelrun.Platform.Input;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// The headless backend: no window, a fixed frame step and input supplied by a script. Tests and the
/// benchmarks run the same loop through it.
/// </summary>
public sealed class NullBackend : IPlatformBackend
{
    double _time;

    public NullBackend(int width = 1280, int height = 720, float frameSeconds = 1f / 60f)
    {
        Script.ScreenWidth = width;
        Script.ScreenHeight = height;
        FrameSeconds = frameSeconds;
    }

    /// <summary>The input the next frames will see; tests change it between frames.</summary>
    public RawInput Script { get; } = new();
    public bool IsHeadless => true;
    public int ScreenWidth => Script.ScreenWidth;
    public int ScreenHeight => Script.ScreenHeight;
    public bool CloseRequested => false;
    public double RealTime => _time;
    public float FrameSeconds { get; set; }

    public void PollInput(RawInput into)
    {
        Script.CopyTo(into);
        // Deltas and taps are one-frame events.
        Script.MouseDelta = default;
        Script.Wheel = 0;
        Array.Clear(Script.Taps);
        Array.Clear(Script.MouseTaps);
        Script.BriefTouchCount = 0;
    }

    public void ApplyCursor(bool locked, bool visible) { }
    /// <summary>No screen to cover; the flag only follows the toggles so callers see their own change.</summary>
    public bool IsFullScreen { get; private set; }
    public void ToggleFullScreen() => IsFullScreen = !IsFullScreen;
    public void BeginFrame() { }
    public void EndFrame() { _time += FrameSeconds; }
    public void Dispose() { }
}
