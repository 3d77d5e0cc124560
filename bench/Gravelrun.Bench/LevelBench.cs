using System.Diagnostics;
using Gravelrun.Content.Levels;
using Gravelrun.Content.Templates;

namespace Gravelrun.Bench;

/// <summary>
/// "level": one vehicle follows its level's path in the real level scene, headless; prints simulated seconds per
/// wall second and bytes allocated per physics step in steady state.
/// "autopilot": every level with every vehicle, one line per run, and how many finished within the countdown.
/// </summary>
public static class LevelBench
{
    public static int RunLevel(string[] args)
    {
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 10;
        int car = args.Length > 2 && int.TryParse(args[2], out var c) ? c : 1;
        Gravelrun.Platform.Core.GameLog.ConsoleLevel = Gravelrun.Platform.Core.LogLevel.Warning;
        // Warm up the code paths once, then measure a fresh run.
        // Long enough for the runtime to recompile the hot paths at full optimisation before measuring.
        using (var warm = new LevelDrive(level, car)) warm.Seconds(60f);

        using var drive = new LevelDrive(level, car);
        drive.Seconds(3f);
        // Windows of 250 steps: the overall figure counts everything, the best window shows the code's own pace
        // on a machine that other work keeps busy.
        const int windows = 6, perWindow = 250;
        var sw = new Stopwatch();
        double best = double.MaxValue;
        long bytes = 0;
        int done = 0;
        for (int w = 0; w < windows && !drive.Cleared && !drive.Failed; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = sw.ElapsedTicks;
            sw.Start();
            int n = 0;
            for (; n < perWindow && !drive.Cleared && !drive.Failed; n++) drive.Runner.Step();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            done += n;
            if (n == perWindow) best = Math.Min(best, (sw.ElapsedTicks - start) / (double)Stopwatch.Frequency);
        }
        double sim = done * LevelDrive.Step;
        Console.WriteLine($"level-run: level {level}, vehicle {car}, {sim:0.0} s simulated, autopilot at {drive.Autopilot!.Progress:0} m");
        Console.WriteLine($"level-sim-seconds-per-wall-second: {sim / sw.Elapsed.TotalSeconds:0.0}");
        if (best < double.MaxValue) Console.WriteLine($"level-sim-seconds-per-wall-second-best-window: {perWindow * LevelDrive.Step / best:0.0}");
        Console.WriteLine($"level-bytes-allocated-per-step: {(done == 0 ? 0 : bytes / done)}");
        return 0;
    }

    public static int RunAutopilot(string[] args)
    {
        Gravelrun.Platform.Core.GameLog.ConsoleLevel = Gravelrun.Platform.Core.LogLevel.Warning;
        var levels = LevelData.Load().Levels;
        int finished = 0, runs = 0, slower = 0;
        var wall = Stopwatch.StartNew();
        foreach (var lv in levels)
        {
            for (int car = 0; car < 4; car++)
            {
                runs++;
                using var drive = new LevelDrive(lv.Number, car);
                var outcome = drive.RunToEnd(lv.Countdown + 60f);
                bool ok = outcome == LevelOutcome.Cleared;
                if (ok) finished++;
                // The same vehicle straight across country: following the track should be quicker.
                using var cut = new LevelDrive(lv.Number, car, route: LevelDrive.StraightRoute(lv));
                var cutOutcome = cut.RunToEnd(lv.Countdown + 60f);
                bool cutLoses = cutOutcome != LevelOutcome.Cleared || cut.SimSeconds > drive.SimSeconds;
                if (cutLoses) slower++;
                Console.WriteLine($"autopilot-run: level {lv.Number} vehicle {car} ({(VehicleKind)car}): {outcome}, " +
                    $"{drive.TimeUsed:0.0} of {lv.Countdown:0} s, progress {drive.Autopilot!.Progress:0}/{drive.Autopilot.PathLength:0} m; " +
                    $"straight across: {cutOutcome} after {cut.SimSeconds:0.0} s against {drive.SimSeconds:0.0} s on the track");
            }
        }
        Console.WriteLine($"autopilot-wall-seconds: {wall.Elapsed.TotalSeconds:0.0}");
        Console.WriteLine($"autopilot-finished: {finished}/{runs}");
        Console.WriteLine($"autopilot-shortcut-slower: {slower}/{runs}");
        return finished == runs ? 0 : 1;
    }
}
