using System.Diagnostics;
using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Bench;

/// <summary>
/// "reload": level 1 in a 1280x720 window, loaded once and then reloaded 100 times (as the level's restart does),
/// a second of frames each time. Prints the process's resident memory after the first load and after the 100
/// reloads, and the managed heap after them, all measured after the compacting collection the game itself runs
/// after each load; and the slowest first frame after a load.
/// </summary>
public static class ReloadBench
{
    public static int Run(string[] args)
    {
        int reloads = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 100;
        if (GameWindow.Open("reload") is not { } window) return 1;
        var backend = window.Backend;
        using var engine = window.Engine;
        engine.Prefs.SetInt("level_num", 1);
        var level = engine.Scenes.Find(FlowScenes.LevelName)!;

        var loadFrame = new Stopwatch();
        double worstLoadFrameMs = 0;
        void LoadAndRun()
        {
            engine.Scenes.LoadNow(level);
            loadFrame.Restart();
            engine.RunFrame();
            worstLoadFrameMs = Math.Max(worstLoadFrameMs, loadFrame.Elapsed.TotalMilliseconds);
            for (int i = 0; i < 60 && !backend.CloseRequested; i++) engine.RunFrame();
        }

        LoadAndRun();
        double first = SettledRssMb();
        double managedFirst = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < reloads && !backend.CloseRequested; i++)
        {
            LoadAndRun();
            if ((i + 1) % 25 == 0 && i + 1 < reloads) Console.WriteLine($"reload-rss-mb-after-{i + 1}-so-far: {SettledRssMb():0.0}");
        }
        double after = SettledRssMb();
        double managed = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
        Console.WriteLine($"reload-rss-mb-first: {first:0.0}");
        Console.WriteLine($"reload-managed-mb-first: {managedFirst:0.0}");
        Console.WriteLine($"reload-rss-mb-after-{reloads}: {after:0.0}");
        Console.WriteLine($"reload-managed-mb-after-{reloads}: {managed:0.0}");
        Console.WriteLine($"reload-gc-committed-mb-after-{reloads}: {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):0.0}");
        Console.WriteLine($"reload-growth-percent: {(after - first) / first * 100:0.0}");
        Console.WriteLine($"reload-seconds: {sw.Elapsed.TotalSeconds:0.0}");
        Console.WriteLine($"reload-first-frame-ms-worst: {worstLoadFrameMs:0.0}");
        return 0;
    }

    static double SettledRssMb()
    {
        // As the game does after each load: a compacting collection that hands free memory back.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // Device copies of collected textures and meshes are freed on the next frame.
        Engine.Current.RunFrame();
        Engine.Current.RunFrame();
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }
}
