using System.Diagnostics;
using System.Numerics;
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
        int _tab = 1;
        Vector2 _scroll;
        float _a = 0.5f, _b = 50f;
        bool _t1, _t2;
        GuiStyle? _large;

        protected override void OnGui()
        {
            _large ??= new GuiStyle(ImmediateGui.Skin.Box) { FontSize = 16 };
            ImmediateGui.Box(new Rect(0, 0, 1280, 50), "Compsognathus", _large);
            _tab = ImmediateGui.Toolbar(new Rect(0, 30, 1280, 20), _tab, Tabs);
            ImmediateGui.Box(new Rect(0, 50, 320, 490), " [0/2] Compsognathus", _large);
            _t1 = ImmediateGui.Toggle(new Rect(18, 120, 280, 25), _t1, " Use AI  : ");
            _t2 = ImmediateGui.Toggle(new Rect(18, 150, 280, 25), _t2, " Wireframe");
            _a = ImmediateGui.HorizontalSlider(new Rect(18, 190, 280, 25), _a, 0.1f, 1f);
            _b = ImmediateGui.HorizontalSlider(new Rect(18, 230, 280, 25), _b, 0, 100);
            _scroll = ImmediateGui.BeginScrollView(new Rect(320, 205, 768, 335), _scroll, new Rect(0, 0, 740, 290 * 2));
            for (int i = 0; i < Names.Length; i++)
                ImmediateGui.Button(new Rect(25 + 145 * (i % 5), 30 + 20 * (i / 5), 140, 20), Names[i]);
            ImmediateGui.EndScrollView();
            ImmediateGui.Label(new Rect(1220, 1, 55, 20), "Fps : 60");
        }
    }

    public static int Run(string[] args)
    {
        using var run = new HeadlessRunner();
        var gui = GuiSystem.Of(run.Engine);
        var canvas = UiBuild.Canvas("Canvas");
        for (int i = 0; i < 40; i++)
            UiBuild.Button(canvas.Owner, "Button" + i, "Level " + (i + 1)).At(new Vector2(0.5f, 0f), new Vector2(-450 + 100 * (i % 10), 80 + 70 * (i / 10)), new Vector2(90, 60));
        UiBuild.Text(canvas.Owner, "Title", "Select a level", 40).At(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(600, 60));
        UiBuild.Slider(canvas.Owner, "Volume", 0, 1, 0.5f).At(new Vector2(1, 1), new Vector2(-200, -40), new Vector2(300, 24));
        Objects.Create("Menu").AddComponent<Menu>();

        void Frame(int f)
        {
            // Sweep the mouse over both GUIs, pressing for a few frames out of every twenty.
            float x = 100 + (f * 7) % 1100, y = 100 + (f * 3) % 560;
            run.MoveMouse(x, y);
            run.MouseButton(0, f % 20 < 4);
            if (f % 50 == 0) run.Wheel(-1);
            run.Step();
        }

        for (int f = 0; f < 300; f++) Frame(f);
        const int frames = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 300; f < 300 + frames; f++) Frame(f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int calls = ((NullGuiPainter)gui.Painter).Calls.Count;
        Console.WriteLine($"gui-draw-calls-per-frame: {calls}");
        Console.WriteLine($"gui-headless-frames-per-second: {frames / sw.Elapsed.TotalSeconds:0}");
        Console.WriteLine($"gui-bytes-allocated-per-frame: {bytes / frames}");
        return run.Log.ErrorCount == 0 ? 0 : 1;
    }
}
