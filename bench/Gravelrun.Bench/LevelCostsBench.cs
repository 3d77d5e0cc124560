using System.Diagnostics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Bench;

/// <summary>
/// "level-costs": where the level's frame goes. Level 1 (or the level given) in a 1280x720 window, the autopilot
/// driving, stopped at three points of the drive; at each, the still frame is drawn in turns with everything on
/// and with one part switched off (the renderers under one root object, every particle emitter, every shadow patch,
/// the GUI). Prints the milliseconds each part costs, largest first (what switching it off saves), with the
/// triangles and draws it adds to the frame.
/// </summary>
public static class LevelCostsBench
{
    const int Points = 3, Rounds = 6, FramesPerRound = 20, Warmup = 40;

    public static int Run(string[] args)
    {
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 1;
        if (GameWindow.Open("level-costs") is not { } window) return 1;
        using var engine = window.Engine;
        var pilot = GameWindow.DriveLevel(engine, level);
        var render = RenderSystem.For(engine);
        var gui = GuiSystem.Of(engine);
        var painter = gui.Painter;

        var device = render.Device!;
        var saved = new Dictionary<string, double>();
        var triangles = new Dictionary<string, int>();
        var draws = new Dictionary<string, int>();
        double whole = 0;
        int measured = 0;
        for (int point = 0; point < Points; point++)
        {
            Clock.TimeScale = 1f;
            for (int i = 0; i < 240; i++) engine.RunFrame();
            Clock.TimeScale = 0f;
            for (int i = 0; i < Warmup; i++) engine.RunFrame();
            foreach (var (name, parts) in Parts(render))
            {
                double on = 0, off = 0;
                int trianglesOn = 0, trianglesOff = 0, drawsOn = 0, drawsOff = 0;
                for (int round = 0; round < Rounds; round++)
                {
                    on += Time(engine);
                    (trianglesOn, drawsOn) = (device.TrianglesThisFrame, device.DrawCallsThisFrame);
                    foreach (var r in parts) r.Enabled = false;
                    if (name == "GUI") gui.Painter = new NullGuiPainter();
                    engine.RunFrame();
                    off += Time(engine);
                    (trianglesOff, drawsOff) = (device.TrianglesThisFrame, device.DrawCallsThisFrame);
                    foreach (var r in parts) r.Enabled = true;
                    gui.Painter = painter;
                    engine.RunFrame();
                }
                saved[name] = saved.GetValueOrDefault(name) + (on - off) / (Rounds * FramesPerRound);
                triangles[name] = triangles.GetValueOrDefault(name) + trianglesOn - trianglesOff;
                draws[name] = draws.GetValueOrDefault(name) + drawsOn - drawsOff;
                if (point == 0) Console.Error.WriteLine($"  {name} ({parts.Count} renderers): {(on - off) * 1000.0 / (Rounds * FramesPerRound):F2} ms, {trianglesOn - trianglesOff} triangles, {drawsOn - drawsOff} draws");
                whole += on / (Rounds * FramesPerRound);
                measured++;
            }
        }
        Clock.TimeScale = 1f;
        Console.WriteLine($"level-costs-run: level {level}, {Points} points of the drive, autopilot at {pilot.Progress:0} m");
        Console.WriteLine($"level-costs-frame-ms: {whole * 1000.0 / measured:F2}");
        // Per part: milliseconds, then the triangles and draws it adds to a frame (means over the points).
        Console.WriteLine($"level-costs-ms: {string.Join(", ", saved.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value * 1000.0 / Points:F2} ({triangles[kv.Key] / Points} tri, {draws[kv.Key] / Points} draws)"))}");
        try { Directory.Delete(engine.DataDirectory!, true); } catch { /* temporary files only */ }
        return 0;
    }

    static double Time(Engine engine)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++) engine.RunFrame();
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>The parts of the frame, each with the renderers that make it up (none for the GUI).</summary>
    static List<(string Name, List<Renderer> Renderers)> Parts(RenderSystem render)
    {
        var byRoot = new Dictionary<string, List<Renderer>>();
        var particles = new List<Renderer>();
        var shadows = new List<Renderer>();
        foreach (var r in render.Renderers)
        {
            if (!r.Enabled) continue;
            if (r is ParticleEmitter) { particles.Add(r); continue; }
            if (r is BlobShadow) { shadows.Add(r); continue; }
            // One part per grandchild of a root object (a level's ground, its posts, the vehicle's body, its
            // wheels), with the coarser levels of detail of a piece counted with it and the numbers of numbered
            // pieces left out (the far country's blocks are one part).
            var group = r.Owner.Parent?.GetComponent<LodGroup>() != null ? r.Owner.Parent : r.Owner;
            while (group.Parent is { Parent.Parent: not null } up) group = up;
            var path = new List<string>();
            for (var o = group; o != null; o = o.Parent) path.Insert(0, o.Name);
            path[^1] = path[^1].TrimEnd("0123456789".ToCharArray());
            string name = string.Join("/", path);
            if (!byRoot.TryGetValue(name, out var list)) byRoot[name] = list = new List<Renderer>();
            list.Add(r);
        }
        var parts = byRoot.Select(kv => (kv.Key, kv.Value)).ToList();
        parts.Add(("Particles", particles));
        parts.Add(("Shadows", shadows));
        parts.Add(("GUI", new List<Renderer>()));
        return parts;
    }
}
