/*
 * Measures how fast the GUI runs and how much it allocates, first headless and then, if there is a
 * display, in a raylib window. Both runs call BuildScreen for the same objects and pass a frame
 * counter to Script, which turns it into mouse movement and presses, so the input is repeatable.
 * Warm-up frames come before the timing, and the window run also times itself without GUI objects
 * as a baseline. Errors logged by the engines add up to decide the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Bench;

/// <summary>
/// Headless GUI throughput and steady-state allocation: a retained screen of buttons, labels and a slider plus an
/// immediate-mode menu (toolbar, boxes, toggles, sliders, a scroll view of 65 buttons), with the mouse moving,
/// pressing and dragging every frame.
/// </summary>
public static class GuiBench
{
    sealed class Menu : Behaviour
    {
        static readonly string[] Tabs = { "File", "Dinosaurs", "Options", "Help" };
        static readonly string[] Names = Enumerable.Range(0, 65).Select(i => "Species " + i).ToArray();
        /// <summary>
        /// Each control returns its new value, which has to be stored here and passed back on the
        /// next call for a click or drag to last.
        /// </summary>
        int _tab = 1;
        Vector2 _scroll;
        float _a = 0.5f, _b = 50f;
        bool _t1, _t2;
        GuiStyle? _large;

        protected override void OnGui()
        {
            // Made on the first call and kept, so the measured frames don't pay for a new style
            // each time.
            _large ??= new GuiStyle(ImmediateGui.Skin.Box) { FontSize = 16 };
            ImmediateGui.Box(new Rect(0, 0, 1280, 50), "Compsognathus", _large);
            _tab = ImmediateGui.Toolbar(new Rect(0, 30, 1280, 20), _tab, Tabs);
            ImmediateGui.Box(new Rect(0, 50, 320, 490), " [0/2] Compsognathus", _large);
            _t1 = ImmediateGui.Toggle(new Rect(18, 120, 280, 25), _t1, " Use AI  : ");
            _t2 = ImmediateGui.Toggle(new Rect(18, 150, 280, 25), _t2, " Wireframe");
            _a = ImmediateGui.HorizontalSlider(new Rect(18, 190, 280, 25), _a, 0.1f, 1f);
            _b = ImmediateGui.HorizontalSlider(new Rect(18, 230, 280, 25), _b, 0, 100);
            _scroll = ImmediateGui.BeginScrollView(new Rect(320, 205, 768, 335), _scroll, new Rect(0, 0, 740, 290 * 2));
            // Five columns by thirteen rows: button 64 lands in column 4, row 12, at x 605, y 270,
            // inside the 740 by 580 content area.
            for (int i = 0; i < Names.Length; i++)
                ImmediateGui.Button(new Rect(25 + 145 * (i % 5), 30 + 20 * (i / 5), 140, 20), Names[i]);
            ImmediateGui.EndScrollView();
            ImmediateGui.Label(new Rect(1220, 1, 55, 20), "Fps : 60");
        }
    }

    /// <summary>The screen both runs draw: 40 level buttons, a title, a slider and the menu behaviour.</summary>
    static void BuildScreen()
    {
        var canvas = UiBuild.Canvas("Canvas");
        // Ten buttons to a row, four rows: button 37 is in column 7, row 3, at offset (250, 290).
        for (int i = 0; i < 40; i++)
            UiBuild.Button(canvas.Owner, "Button" + i, "Level " + (i + 1)).At(new Vector2(0.5f, 0f), new Vector2(-450 + 100 * (i % 10), 80 + 70 * (i / 10)), new Vector2(90, 60));
        UiBuild.Text(canvas.Owner, "Title", "Select a level", 40).At(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(600, 60));
        UiBuild.Slider(canvas.Owner, "Volume", 0, 1, 0.5f).At(new Vector2(1, 1), new Vector2(-200, -40), new Vector2(300, 24));
        Objects.Create("Menu").AddComponent<Menu>();
    }

    /// <summary>Sweeps the mouse over both GUIs, pressing for a few frames out of every twenty.</summary>
    static void Script(HeadlessRunner run, int f)
    {
        // The modulo keeps x within 100 to 1199 and y within 100 to 659; frame 200 gives 400 and
        // 140.
        run.MoveMouse(100 + (f * 7) % 1100, 100 + (f * 3) % 560);
        // Down for frames 0 to 3 of each twenty and up from frame 4; the mouse keeps moving
        // meanwhile, so a press is also a drag.
        run.MouseButton(0, f % 20 < 4);
        if (f % 50 == 0) run.Wheel(-1);
    }

    /// <summary>
    /// The window run's counterpart, writing to the backend's own input script: same path and
    /// presses, no wheel.
    /// </summary>
    static void Script(ScriptedInput input, int f)
    {
        input.MoveMouse(100 + (f * 7) % 1100, 100 + (f * 3) % 560);
        input.MouseButton(0, f % 20 < 4);
    }

    public static int Run(string[] args)
    {
        int errors = RunHeadless();
        // A missing display only skips the window figures; it does not count as an error.
        if (RaylibBackend.DisplayProblem() is { } problem) Console.Error.WriteLine("gui bench: no window figures: " + problem);
        else errors += RunWindow();
        return errors == 0 ? 0 : 1;
    }

    static int RunHeadless()
    {
        using var run = new HeadlessRunner();
        var gui = GuiSystem.Of(run.Engine);
        BuildScreen();
        for (int f = 0; f < 300; f++) { Script(run, f); run.Step(); }
        const int frames = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // Carries on from frame 300, so the mouse path continues from the warm-up without a jump.
        for (int f = 300; f < 300 + frames; f++) { Script(run, f); run.Step(); }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"gui-draw-calls-per-frame: {((NullGuiPainter)gui.Painter).Calls.Count}");
        Console.WriteLine($"gui-headless-frames-per-second: {frames / sw.Elapsed.TotalSeconds:0}");
        Console.WriteLine($"gui-bytes-allocated-per-frame: {bytes / frames}");
        return run.Log.ErrorCount;
    }

    /// <summary>The same screen drawn by raylib in a 1280x720 window, with scripted mouse input.</summary>
    static int RunWindow()
    {
        var backend = new RaylibBackend { FixedFrameSeconds = 1f / 60f };
        using var engine = new Engine(backend);
        GameLog.ConsoleLevel = LogLevel.Warning;
        GuiSystem.Of(engine).Painter = new RaylibGuiPainter(RaylibGuiPainter.DefaultFontPath, m => engine.Log.Warning(m)) { TextureResolver = backend.ResolveTexture };
        backend.Open(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Resizable = false, Title = "Gravelrun GUI bench" });
        // The bare window first, so the GUI's own cost can be read off.
        for (int f = 0; f < 60; f++) engine.RunFrame();
        var bare = Stopwatch.StartNew();
        for (int f = 0; f < 300; f++) engine.RunFrame();
        bare.Stop();
        Console.WriteLine($"gui-window-empty-frames-per-second: {300 / bare.Elapsed.TotalSeconds:0.0}");
        // Added only now, after the baseline. To get the GUI's cost, subtract frame times, not
        // rates: 500 frames per second empty and 250 with the GUI mean 2 ms and 4 ms, so the GUI
        // takes 2 ms.
        BuildScreen();
        for (int f = 0; f < 120; f++) { Script(backend.Script, f); engine.RunFrame(); }
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 120; f < 120 + frames; f++) { Script(backend.Script, f); engine.RunFrame(); }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"gui-window-frames-per-second: {frames / sw.Elapsed.TotalSeconds:0.0}");
        Console.WriteLine($"gui-window-bytes-allocated-per-frame: {bytes / frames}");
        return engine.Log.ErrorCount;
    }
}
