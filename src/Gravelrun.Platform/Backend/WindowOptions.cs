namespace Gravelrun.Platform.Backend;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    public bool Resizable = true;
    public string Title = "Gravelrun";
    public int TargetFps = 60;
    /// <summary>An invisible window (benchmarks, image checks): it still renders and reads back.</summary>
    public bool Hidden;
}
