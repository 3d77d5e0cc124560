using System.Diagnostics;
using Gravelrun.Content.Scenes.Creatures;
using Gravelrun.Game.Creatures;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Bench;

/// <summary>
/// "creature-fps": the creature scene in a 1280x720 window with eight creatures standing in a ring, all of them
/// simulated and posed every frame, the follow camera circling the selected one, as the game draws it (top bar,
/// needs display, help line). Prints the median frame rate, the slow end of the spread, the triangles of a median
/// frame and the bytes allocated per frame.
/// </summary>
public static class CreatureFpsBench
{
    const int Warmup = 240, Frames = 900, Creatures = 8;

    public static int Run(string[] args)
    {
        if (GameWindow.Open("creature-fps") is not { } window) return 1;
        var backend = window.Backend;
        using var engine = window.Engine;
        engine.Scenes.LoadNow(engine.Scenes.Find(CreatureScene.Name)!);
        engine.RunFrame();
        engine.RunFrame();
        engine.MakeCurrent();
        var m = Objects.FindObjectOfType<dino_manager>() ?? throw new InvalidOperationException("the creature scene has no manager");
        if (m.CollectionList.Count == 0) throw new InvalidOperationException("the creature scene has no creature template");
        while (m.dinoList.Count < Creatures) m.Spawn(m.CollectionList[0]);
        // Gather them round the first creature, so all eight stand in the follow camera's view.
        var lead = m.dinoList[0].Placement.Position;
        for (int i = 1; i < m.dinoList.Count; i++)
        {
            float a = i * MathF.Tau / m.dinoList.Count;
            var p = lead + new System.Numerics.Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 1.6f;
            p.Y = CreatureScene.Height(p.X, p.Z);
            m.dinoList[i].Placement.Position = p;
        }
        m.dino = 0;
        m.CameraMode = 1;
        m.vz = 4f;
        // Every creature runs its needs, physics and posing whether in view or not.
        m.RealtimeGame = true;

        var device = RenderSystem.For(engine).Device!;
        // One full turn first: the terrain builds each chunk's detail level the first time the camera needs it, so
        // the measured turn (the same circle) sees the steady state.
        for (int i = 0; i < Warmup; i++) { m.vx += 360f / Warmup; engine.RunFrame(); }

        var seconds = new double[Frames];
        var triangles = new int[Frames];
        var sw = new Stopwatch();
        int n = 0, active = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (; n < Frames && !backend.CloseRequested; n++)
        {
            m.vx += 360f / Frames;
            sw.Restart();
            engine.RunFrame();
            seconds[n] = sw.Elapsed.TotalSeconds;
            triangles[n] = device.TrianglesThisFrame;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        foreach (var o in m.dinoList) if (o.GetComponent<shared>() is { IsActive: true }) active++;
        var order = Enumerable.Range(0, n).OrderBy(i => seconds[i]).ToArray();
        int median = order[n / 2];
        double p90 = seconds[order[(int)(n * 0.9)]];
        Console.WriteLine($"creature-fps-run: {m.dinoList.Count} creatures, {active} active at the end, {n} frames, camera mode {m.CameraMode}");
        Console.WriteLine($"creature-fps: {1.0 / seconds[median]:F1}");
        Console.WriteLine($"creature-fps-90th-percentile-frame: {1.0 / p90:F1}");
        Console.WriteLine($"creature-triangles-per-frame: {triangles[median]}");
        Console.WriteLine($"creature-fps-bytes-allocated-per-frame: {(n == 0 ? 0 : bytes / n)}");
        try { Directory.Delete(engine.DataDirectory!, true); } catch { /* temporary files only */ }
        if (active < Creatures)
        {
            Console.Error.WriteLine($"creature-fps bench: only {active} of {Creatures} creatures were simulated; the figures do not measure eight.");
            return 1;
        }
        return 0;
    }
}
