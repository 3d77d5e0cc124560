using System.Diagnostics;
using Gravelrun.Content;
using Gravelrun.Content.Templates;
using Gravelrun.Platform.Core;

namespace Gravelrun.Bench;

/// <summary>
/// "scene-memory [scene|drive] [builds] [threads]": builds a scene (or drives level 1 for five seconds) headless again and again (one engine each, disposed
/// after a few frames) on one or more threads at once, and prints what a build allocates, the managed heap left
/// after a full collection (what outlives the disposed engines), and the process's peak resident memory. The first
/// build pays for content made once per process; the later ones show what each further engine costs.
/// </summary>
public static class SceneMemoryBench
{
    /// <summary>The scene's meshes by name (each counted once, switched-off objects too), largest first: where a build's geometry goes.</summary>
    static void ListMeshes()
    {
        var seen = new HashSet<Gravelrun.Platform.Rendering.Mesh>(ReferenceEqualityComparer.Instance);
        var byName = new Dictionary<string, (int Count, long Bytes)>();
        var renderers = new List<Gravelrun.Platform.Rendering.MeshRenderer>();
        foreach (var root in Engine.Current.Scenes.Roots) root.GetComponentsInChildren(renderers, includeInactive: true);
        var colliders = new List<Gravelrun.Platform.Physics.MeshCollider>();
        foreach (var root in Engine.Current.Scenes.Roots) root.GetComponentsInChildren(colliders, includeInactive: true);
        long colliderBytes = colliders.Sum(c => c.Vertices.Length * 12L + c.Indices.Length * 4L);
        Console.WriteLine($"scene-mesh-colliders: {colliders.Count}, {colliderBytes / 1048576.0:F1} MB of vertices and indices");
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } m || !seen.Add(m)) continue;
            long bytes = m.VertexCount * 12L + m.Normals.Length * 12L + m.Uvs.Length * 8L + m.Colors.Length * 16L + m.Triangles.Length * 4L;
            string key = new string(m.Name.Where(ch => !char.IsDigit(ch)).ToArray());
            var (c, b) = byName.GetValueOrDefault(key);
            byName[key] = (c + 1, b + bytes);
        }
        foreach (var (name, (count, bytes)) in byName.OrderByDescending(kv => kv.Value.Bytes).Take(12))
            Console.WriteLine($"scene-mesh: {name} x{count}: {bytes / 1048576.0:F1} MB");
    }

    /// <summary>One build, in a frame of its own, so nothing of it is left on the worker's stack afterwards.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Build(string scene, int i, int builds, bool report)
    {
            if (scene == "drive")
            {
                // A level drive as the driving tests run it: level 1, the autopilot, five seconds.
                using var drive = new LevelDrive(1, i % 4);
                drive.Seconds(5f);
            }
            else
            {
                using var run = new HeadlessRunner(null, GameContent.Boot, frameSeconds: LevelDrive.Step);
                run.Engine.Prefs.SetInt("level_num", 1);
                run.LoadScene(scene);
                run.Step(10);
                if (i == 0 && report) ListMeshes();
                if (i == builds - 1 && report)
                {
                    GC.Collect(2, GCCollectionMode.Forced, true, true);
                    Console.WriteLine($"scene-memory-live: {GC.GetTotalMemory(false) / 1048576.0:F0} MB managed with the scene loaded");
                }
            }
    }

    public static int Run(string[] args)
    {
        string scene = args.Length > 1 ? args[1] : "3";
        int builds = args.Length > 2 && int.TryParse(args[2], out var b) ? Math.Max(1, b) : 4;
        int threads = args.Length > 3 && int.TryParse(args[3], out var t) ? Math.Max(1, t) : 1;
        GameLog.ConsoleLevel = LogLevel.Warning;
        Console.WriteLine($"scene-memory: scene {scene}, {builds} builds on each of {threads} thread(s)");
        using var sampler = new AllocationSampler();
        var sw = Stopwatch.StartNew();
        var workers = new Thread[threads];
        for (int w = 0; w < threads; w++)
        {
            int id = w;
            workers[w] = new Thread(() =>
            {
                for (int i = 0; i < builds; i++)
                {
                    // The first build makes the shared content; what every later one allocates is sampled.
                    if (i == 1 && id == 0) sampler.Start();
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    var watch = Stopwatch.StartNew();
                    Build(scene, i, builds, id == 0);
                    long made = GC.GetAllocatedBytesForCurrentThread() - before;
                    // A full collection first: what is left is what the disposed engines still hold.
                    GC.Collect(2, GCCollectionMode.Forced, true, true);
                    var gc = GC.GetGCMemoryInfo();
                    Console.WriteLine($"build {id}.{i}: allocated {made / 1048576.0:F0} MB in {watch.ElapsedMilliseconds} ms; heap after a full collection {gc.HeapSizeBytes / 1048576.0:F0} MB, committed {gc.TotalCommittedBytes / 1048576.0:F0} MB, resident {Environment.WorkingSet / 1048576.0:F0} MB");
                }
            }, 64 << 20);
            workers[w].Start();
        }
        foreach (var w in workers) w.Join();
        sampler.Stop();
        foreach (var line in sampler.Top(12)) Console.WriteLine($"allocated-by-type: {line}");
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        var info = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine($"scene-memory-heap-after: {GC.GetTotalMemory(false) / 1048576.0:F0} MB (committed {info.TotalCommittedBytes / 1048576.0:F0} MB)");
        Console.WriteLine($"scene-memory-peak-rss: {self.PeakWorkingSet64 / 1048576.0:F0} MB; server GC {System.Runtime.GCSettings.IsServerGC}; {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
