using System.Numerics;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Rendering;
using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// The desktop window: frame pacing, input polled from raylib, presentation, screenshots, and the graphics device
/// that the render system draws through. A frame runs between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IGraphicsHost
{
    static readonly int[] KeyCodes = BuildKeyCodes();
    readonly RaylibGraphics _graphics;
    readonly List<(int Level, string Text)> _drained = new();
    bool _open;
    bool _cursorLocked, _cursorHidden;
    string? _screenshotPath;
    Action<string>? _screenshotDone;
    double _start;

    /// <summary>Why a window cannot open here, or null when it can (checked before touching the native library,
    /// which crashes the process when there is no display).</summary>
    public static string? DisplayProblem() =>
        DisplayProblem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>The same check over a given environment (X11 and Wayland systems need one of the two variables).</summary>
    public static string? DisplayProblem(Func<string, string?> environment, bool needsDisplayVariable)
    {
        if (!needsDisplayVariable) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set). On a machine without a display, run it " +
               "under a virtual one: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Gravelrun";
    }

    public RaylibBackend() { _graphics = new RaylibGraphics(this); }

    /// <summary>Input laid over the devices' (the smoke run's script).</summary>
    public ScriptedInput Script { get; } = new();
    public IGraphicsDevice? Graphics => _open ? _graphics : null;
    public bool IsOpen => _open;
    public bool IsHeadless => false;
    public int ScreenWidth => _open ? Raylib.GetScreenWidth() : 0;
    public int ScreenHeight => _open ? Raylib.GetScreenHeight() : 0;
    public bool CloseRequested => _open && Raylib.WindowShouldClose();
    public double RealTime => _open ? Raylib.GetTime() - _start : 0;
    public float FrameSeconds => !_open ? 0f : FixedFrameSeconds ?? Raylib.GetFrameTime();
    /// <summary>When set, every frame counts as this long whatever the clock says (the smoke run and benchmarks).</summary>
    public float? FixedFrameSeconds { get; set; }
    /// <summary>Where raylib's own messages go; the current engine's log when unset.</summary>
    public Core.GameLog? Log { get; set; }

    /// <summary>Opens the window. Call <see cref="DisplayProblem()"/> first.</summary>
    public void Open(WindowOptions options)
    {
        if (_open) return;
        RaylibLog.Install();
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (flags != 0) Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        _open = true;
        _graphics.InstallBatch();
        FitToScreen(options);
        // The game's own flows use Escape; F12 screenshots into the working directory are raylib's, not ours.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Paced here rather than by raylib, so the wait can keep polling input.
        _targetFps = Math.Max(0, options.TargetFps);
        if (options.Fullscreen && !Raylib.IsWindowFullscreen())
        {
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        _rawButtons = X11RawButtons.TryOpen();
        _start = Raylib.GetTime();
        _nextFrameAt = Raylib.GetTime();
        ForwardLibraryLog();
    }

    // What every raylib poll since the last report saw. Raylib forgets edges at each poll and a press and
    // release inside one poll leave no trace on the mouse, so the frame pacing polls often and gathers here.
    readonly bool[] _pressedSince = new bool[RawInput.KeyCount];
    readonly bool[] _mousePressedSince = new bool[3];
    Vector2 _mouseDeltaSince;
    float _wheelSince;
    int _targetFps;
    double _nextFrameAt;

    /// <summary>Polls the devices now and keeps what the poll saw for the next report.</summary>
    void PollDevices()
    {
        Raylib.PollInputEvents();
        Gather();
    }

    // Once after every raylib poll (EndDrawing polls too).
    void Gather()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < RawInput.KeyCount) _pressedSince[k] = true;
        for (int b = 0; b < 3; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b)) { _mousePressedSince[b] = true; _seenPresses[b]++; }
            if (Raylib.IsMouseButtonReleased((MouseButton)b)) _seenReleases[b]++;
        }
        _rawButtons?.Drain(count: Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
        _mouseDeltaSince += Raylib.GetMouseDelta();
        _wheelSince += Raylib.GetMouseWheelMove();
    }

    // Presses and releases raylib saw, to compare with what the X server counted.
    readonly long[] _seenPresses = new long[3], _seenReleases = new long[3];
    X11RawButtons? _rawButtons;

    /// <summary>Whether the X server counted a whole click (press and release) that raylib never saw.</summary>
    bool LostClick(int b)
    {
        var raw = _rawButtons;
        if (raw == null) return false;
        long lost = Math.Min(raw.Presses[b] - _seenPresses[b], raw.Releases[b] - _seenReleases[b]);
        if (lost > 0) { _seenPresses[b] += lost; _seenReleases[b] += lost; }
        // Edges raylib saw that the server count missed are never owed back.
        raw.Presses[b] = Math.Max(raw.Presses[b], _seenPresses[b]);
        raw.Releases[b] = Math.Max(raw.Releases[b], _seenReleases[b]);
        return lost > 0;
    }

    /// <summary>A window asked larger than the screen is shrunk to it, with a warning.</summary>
    void FitToScreen(WindowOptions options)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0 || (options.Width <= mw && options.Height <= mh)) return;
        int w = Math.Min(options.Width, mw), h = Math.Min(options.Height, mh);
        (Log ?? Core.Engine.CurrentOrNull?.Log)?.Warning($"Window: {options.Width}x{options.Height} is larger than the screen ({mw}x{mh}); opening {w}x{h}.");
        Raylib.SetWindowSize(w, h);
    }

    public void PollInput(RawInput into)
    {
        if (!_open) return;
        PollDevices();
        foreach (int k in KeyCodes) into.Keys[k] = Raylib.IsKeyDown((KeyboardKey)k);
        for (int k = 0; k < RawInput.KeyCount; k++)
        {
            into.Taps[k] = _pressedSince[k] && !into.Keys[k];
            _pressedSince[k] = false;
        }
        for (int b = 0; b < 3; b++)
        {
            into.MouseButtons[b] = Raylib.IsMouseButtonDown((MouseButton)b);
            bool lost = LostClick(b);
            into.MouseTaps[b] = (_mousePressedSince[b] || lost) && !into.MouseButtons[b];
            _mousePressedSince[b] = false;
        }
        into.MousePosition = Raylib.GetMousePosition();
        into.MouseDelta = _mouseDeltaSince;
        into.Wheel = _wheelSince;
        _mouseDeltaSince = Vector2.Zero;
        _wheelSince = 0;
        into.HasMouse = true;

        bool pad = Raylib.IsGamepadAvailable(0);
        into.GamepadConnected = pad;
        if (pad)
        {
            into.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            into.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 and read +1 fully pressed.
            into.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            into.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            // Our button i is raylib's button i + 1 (raylib's 0 is "unknown").
            for (int i = 0; i < into.GamepadButtons.Length; i++)
                into.GamepadButtons[i] = Raylib.IsGamepadButtonDown(0, (GamepadButton)(i + 1));
        }
        else
        {
            into.LeftStick = into.RightStick = Vector2.Zero;
            into.LeftTrigger = into.RightTrigger = 0;
            Array.Clear(into.GamepadButtons);
        }
        into.RealTouchCount = 0;
        into.BriefTouchCount = 0;
        into.ScreenWidth = Raylib.GetScreenWidth();
        into.ScreenHeight = Raylib.GetScreenHeight();
        into.Tilt = null;
        Script.ApplyTo(into);
    }

    public void ApplyCursor(bool locked, bool visible)
    {
        if (!_open) return;
        if (locked != _cursorLocked)
        {
            _cursorLocked = locked;
            if (locked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            _cursorHidden = locked;
        }
        bool hide = locked || !visible;
        if (hide != _cursorHidden)
        {
            _cursorHidden = hide;
            if (hide) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
    }

    int _windowedWidth, _windowedHeight;

    public bool IsFullScreen => _open && Raylib.IsWindowFullscreen();

    public void ToggleFullScreen()
    {
        if (!_open) return;
        if (!Raylib.IsWindowFullscreen())
        {
            // Raylib keeps the window's size when it goes full screen; take the monitor's so the picture fills it.
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowedWidth > 0 && _windowedHeight > 0) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }

    int _seenLoads;

    public void BeginFrame()
    {
        if (!_open) return;
        FreeAfterSceneLoad();
        Raylib.BeginDrawing();
        _graphics.BeginFrame();
    }

    /// <summary>
    /// The first frame after a scene load: the old scene is garbage now. One compacting collection that hands the
    /// memory back, and the device copies of its meshes and textures go with it, so a reload costs what the
    /// level needs and not that plus the last one.
    /// </summary>
    void FreeAfterSceneLoad()
    {
        var engine = Core.Engine.CurrentOrNull;
        if (engine == null || engine.Scenes.LoadCount == _seenLoads) return;
        _seenLoads = engine.Scenes.LoadCount;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _graphics.FreeCollected();
        // The software renderer's copies came from the C heap: give the freed pages back too.
        if (OperatingSystem.IsLinux())
        {
            try { malloc_trim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")] static extern int malloc_trim(nuint pad);

    public void EndFrame()
    {
        if (!_open) return;
        _graphics.EndFrame();
        if (_screenshotPath != null)
        {
            string path = _screenshotPath;
            _screenshotPath = null;
            SaveScreen(path);
            _screenshotDone?.Invoke(path);
        }
        PollDevices();
        Raylib.EndDrawing();
        Gather();
        WaitForNextFrame();
        ForwardLibraryLog();
    }

    void WaitForNextFrame()
    {
        if (_targetFps <= 0) return;
        double period = 1.0 / _targetFps, now = Raylib.GetTime();
        // A frame that ran long starts the schedule afresh instead of rushing the next ones.
        _nextFrameAt = Math.Max(_nextFrameAt + period, now);
        while (true)
        {
            double left = _nextFrameAt - Raylib.GetTime();
            if (left <= 0) break;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(200);
            PollDevices();
        }
    }

    /// <summary>The device texture of one of ours for 2D drawing (uploaded on demand; rows bottom-up, so draw it
    /// with a negative source height). Id 0 when there is no window or nothing to upload.</summary>
    public Texture2D ResolveTexture(Rendering.Texture texture) => _open ? _graphics.GetTexture2D(texture) : default;

    /// <summary>Saves the next presented frame as a PNG (taken just before it is shown).</summary>
    public void RequestScreenshot(string path, Action<string>? done = null)
    {
        _screenshotPath = path;
        _screenshotDone = done;
    }

    /// <summary>How many pixels of a saved PNG are within <paramref name="tolerance"/> (0..1 per channel) of a colour.</summary>
    public static int CountPixels(string pngPath, Mathematics.Color colour, float tolerance = 0.1f)
    {
        if (!File.Exists(pngPath)) return 0;
        var image = Raylib.LoadImage(pngPath);
        int n = 0;
        try
        {
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (MathF.Abs(c.R / 255f - colour.R) <= tolerance && MathF.Abs(c.G / 255f - colour.G) <= tolerance &&
                    MathF.Abs(c.B / 255f - colour.B) <= tolerance) n++;
            }
        }
        finally { Raylib.UnloadImage(image); }
        return n;
    }

    static void SaveScreen(string path)
    {
        // Pending 2D shapes and text are only in the image once the batch is flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    void ForwardLibraryLog()
    {
        var log = Log ?? Core.Engine.CurrentOrNull?.Log;
        if (log != null) RaylibLog.Forward(log);
        else { _drained.Clear(); RaylibLog.Drain(_drained); }
    }

    public void Dispose()
    {
        if (!_open) return;
        _graphics.Shutdown();
        _rawButtons?.Dispose();
        _rawButtons = null;
        _open = false;
        Raylib.CloseWindow();
    }

    static int[] BuildKeyCodes()
    {
        var list = new List<int>();
        foreach (Key k in Enum.GetValues<Key>())
            if (k != Key.None && (int)k < RawInput.KeyCount) list.Add((int)k);
        return list.ToArray();
    }
}
