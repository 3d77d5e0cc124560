using Gravelrun.Platform.Gui;

namespace Gravelrun.Platform.Tests.Gui;

/// <summary>A behaviour whose GUI pass runs whatever the test gives it.</summary>
sealed class GuiProbe : Behaviour
{
    public Action? Draw;
    protected internal override void OnGui() => Draw?.Invoke();
}

static class GuiFixtures
{
    public static HeadlessRunner Runner(int width = 1280, int height = 720)
    {
        var run = new HeadlessRunner(width: width, height: height);
        GuiSystem.Of(run.Engine);
        return run;
    }

    public static GuiProbe Probe(Action draw)
    {
        var p = Objects.Create("probe").AddComponent<GuiProbe>();
        p.Draw = draw;
        return p;
    }

    public static NullGuiPainter Painter(HeadlessRunner run) => (NullGuiPainter)GuiSystem.Of(run.Engine).Painter;

    /// <summary>Mouse down at a point, then moves in steps to another point, one frame per step (button stays down).</summary>
    public static void Drag(HeadlessRunner run, float x0, float y0, float x1, float y1, int steps)
    {
        run.MoveMouse(x0, y0);
        run.MouseButton(0, true);
        run.Step();
        for (int i = 1; i <= steps; i++)
        {
            run.MoveMouse(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
            run.Step();
        }
    }
}
