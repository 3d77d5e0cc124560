/*
 * Measures animation cost in two passes that Run makes one after the other. The first uses a
 * headless engine: it times graph evaluation and skinning of a single walking creature directly,
 * then steps whole frames with the herd shown and counts allocated bytes. That engine is disposed
 * before the second pass opens a real window and times drawn frames of the same sandbox. Both
 * passes warm up before they measure, and the results go to the console as name and value lines.
 */
using System.Diagnostics;
using Gravelrun.Content;
using Gravelrun.Content.Scenes.Creatures;
using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Bench;

/// <summary>
/// "animation": the cost of one Compsognathus at its finest level (evaluation of its graph plus skinning of the
/// level-0 mesh) while it walks, the bytes the creature sandbox allocates per frame with ten creatures animating
/// and skinning headless, and the sandbox's frame rate in a 1280x720 window with the ten creatures in view.
/// </summary>
public static class AnimationBench
{
    const int Warmup = 600, Iterations = 5000, Frames = 600;

    public static int Run(string[] args)
    {
        using (var run = new HeadlessRunner(setup: GameContent.Boot))
        {
            run.LoadScene(CreatureSandbox.Name);
            var viewer = Objects.FindObjectOfType<CreatureSandboxViewer>()!;
            viewer.Pick(Array.IndexOf(Content.Templates.Creatures.CompsognathusStates.Names, "Walk"));
            run.Step(5);
            var anim = viewer.Subject!;
            var skin = anim.Owner.GetComponentInChildren<SkinnedMeshRenderer>()!;
            // Untimed rounds first, so that JIT compilation and first-use work stay out of the
            // average.
            for (int i = 0; i < Warmup; i++) { anim.Evaluate(1f / 60f); skin.UpdateSkin(); }
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Iterations; i++) { anim.Evaluate(1f / 60f); skin.UpdateSkin(); }
            // Covers evaluation and skinning together: 600 ms for the 5000 rounds would print
            // 0.1200.
            double ms = sw.Elapsed.TotalMilliseconds / Iterations;
            Console.WriteLine($"animation-creature: level 0, {skin.Skin!.BindMesh.VertexCount} vertices, {skin.Skin.BindMesh.TriangleCount} triangles, {anim.BoneCount} bones");
            Console.WriteLine($"animation-ms-per-creature-frame: {ms:F4}");

            // Ten creatures through whole frames; headless nothing is drawn, so each one's chosen level is skinned here.
            viewer.ShowHerd(true);
            // Collected once, before counting starts, so the component lookups and the list's
            // growth don't show up in the bytes per frame.
            var levels = new List<SkinnedMeshRenderer>();
            foreach (var c in AnimationSystem.For(run.Engine).Controllers) levels.Add(c.Owner.GetComponentInChildren<SkinnedMeshRenderer>()!);
            for (int i = 0; i < Warmup; i++) Frame(run, levels);
            // A running total for this thread only, so allocations on other threads are not
            // counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++) Frame(run, levels);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"animation-bytes-allocated-per-frame: {bytes / Frames}");
        }

        // The headless figures are already printed by now; without a display the exit code is
        // still 1.
        if (GameWindow.Open("animation") is not { } window) return 1;
        var backend = window.Backend;
        using var engine = window.Engine;
        engine.Scenes.LoadNow(engine.Scenes.Find(CreatureSandbox.Name)!);
        engine.RunFrame();
        engine.MakeCurrent();
        var v = Objects.FindObjectOfType<CreatureSandboxViewer>()!;
        v.ShowHerd(true);
        v.Pick(Array.IndexOf(Content.Templates.Creatures.CompsognathusStates.Names, "Walk"));
        var device = RenderSystem.For(engine).Device!;
        for (int i = 0; i < 120; i++) engine.RunFrame();
        var seconds = new double[Frames];
        var sw2 = new Stopwatch();
        int n = 0, triangles = 0;
        long windowBefore = GC.GetAllocatedBytesForCurrentThread();
        for (; n < Frames && !backend.CloseRequested; n++)
        {
            sw2.Restart();
            engine.RunFrame();
            seconds[n] = sw2.Elapsed.TotalSeconds;
            triangles = Math.Max(triangles, device.TrianglesThisFrame);
        }
        long windowBytes = GC.GetAllocatedBytesForCurrentThread() - windowBefore;
        // Sorts just the filled part, so the zeros of frames that never ran can't pull the median
        // down. After a full run the median is entry 300 of 600.
        Array.Sort(seconds, 0, n);
        int drawn = 0;
        // Counts visible renderers, not creatures, so a creature with two visible renderers adds
        // two.
        foreach (var c in AnimationSystem.For(engine).Controllers)
            foreach (var r in c.Owner.GetComponentsInChildren<SkinnedMeshRenderer>()) if (r.IsVisible) drawn++;
        Console.WriteLine($"creature-sandbox-run: {n} frames, {AnimationSystem.For(engine).Controllers.Count} creatures, {drawn} drawn, up to {triangles} triangles a frame");
        Console.WriteLine($"creature-sandbox-fps: {1.0 / seconds[n / 2]:F1}");
        Console.WriteLine($"creature-sandbox-bytes-allocated-per-frame: {(n == 0 ? 0 : windowBytes / n)}");
        try { Directory.Delete(engine.DataDirectory!, true); } catch { /* temporary files only */ }
        return 0;
    }

    static void Frame(HeadlessRunner run, List<SkinnedMeshRenderer> levels)
    {
        run.Step();
        foreach (var r in levels) r.UpdateSkin();
    }
}
