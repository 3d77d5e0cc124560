using Gravelrun.Platform.Input;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// The window (or its absence): frame pacing, raw input and presentation. Graphics and audio devices hang off
/// the backend as their own interfaces so that only this folder touches the native library.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }
    /// <summary>Seconds since the backend started (real time).</summary>
    double RealTime { get; }
    /// <summary>Seconds the last frame took; the headless backend returns its fixed step.</summary>
    float FrameSeconds { get; }
    /// <summary>Fills this frame's raw input.</summary>
    void PollInput(RawInput into);
    void ApplyCursor(bool locked, bool visible);
    /// <summary>Whether the window covers the whole screen now.</summary>
    bool IsFullScreen => false;
    /// <summary>Switches between full screen and a window while the game runs (a backend without a window ignores it).</summary>
    void ToggleFullScreen() { }
    void BeginFrame();
    /// <summary>Shows the frame; may block for pacing.</summary>
    void EndFrame();
}
