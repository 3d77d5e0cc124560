using System.Diagnostics;
using Gravelrun.Content;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Bench;

/// <summary>
/// "flow": the game's screens headless. For each screen: how long the scene takes to build, frames per wall
/// second and bytes allocated per frame in steady state; the level is measured with its countdown running.
/// </summary>
public static class FlowBench
{
    public static int Run(string[] args)
    {
        GameLog.ConsoleLevel = LogLevel.Warning;
        foreach (var (scene, name) in new[] { (0, "menu"), (1, "showroom"), (2, "levelselect"), (3, "level") })
        {
            using var runner = new HeadlessRunner(null, GameContent.Boot);
            runner.Engine.Prefs.SetInt("level_num", 1);
            // Warm the code paths and caches (the shared terrain is built once per process).
            runner.LoadScene(scene.ToString());
            runner.Step(30);
            var sw = Stopwatch.StartNew();
            runner.LoadScene(scene.ToString());
            double build = sw.Elapsed.TotalMilliseconds;
            runner.Step(60);
            if (scene == 3) { runner.Engine.MakeCurrent(); GameplayManager.instance!.timebool = true; GameplayManager.instance.remainingtime = 1e6f; }
            runner.Step(60);
            const int frames = 600;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            runner.Step(frames);
            double seconds = sw.Elapsed.TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"flow-{name}-build-ms: {build:0.0}");
            Console.WriteLine($"flow-{name}-frames-per-second: {frames / seconds:0}");
            Console.WriteLine($"flow-{name}-bytes-allocated-per-frame: {bytes / frames}");
        }
        var sw2 = Stopwatch.StartNew();
        var set = LevelSet.Load(LevelData.DefaultPath, null);
        LevelTerrain.For(set);
        Console.WriteLine($"flow-level-data-and-terrain-cold-ms: {sw2.Elapsed.TotalMilliseconds:0.0}");
        return 0;
    }
}
