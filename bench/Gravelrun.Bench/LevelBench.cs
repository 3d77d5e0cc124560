using System.Diagnostics;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Content.Templates;
using Gravelrun.Platform.Diagnostics;

namespace Gravelrun.Bench;

/// <summary>
/// "level": one vehicle follows each level's path in the real level scene, headless, after a warm-up to steady
/// state; prints simulated seconds per wall second per level, the worst and the median, and bytes allocated per
/// physics step (with the most allocated type when there are any).
/// "autopilot": every level with every vehicle, one line per run, and how many finished within the countdown.
/// </summary>
public static class LevelBench
{
    public static int RunLevel(string[] args)
    {
        // "level" runs every level; "level N [car]" just level N.
        int only = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 0;
        int car = args.Length > 2 && int.TryParse(args[2], out var c) ? c : 1;
        Gravelrun.Platform.Core.GameLog.ConsoleLevel = Gravelrun.Platform.Core.LogLevel.Warning;
        var levels = LevelData.Load().Levels.Where(lv => only == 0 || lv.Number == only).Select(lv => lv.Number).ToArray();
        if (levels.Length == 0) { Console.Error.WriteLine($"level bench: no level {only}"); return 2; }

        // Warm up on the longest drive until blocks of steps take the same time: the runtime has then recompiled
        // the hot paths at full optimisation, and every level below is measured at that pace.
        Console.WriteLine($"level-warm-up: {SteadyState.Describe(WarmUpDriving(levels[^1], car))}");

        using var sampler = new AllocationSampler();
        var rates = new List<double>();
        long bytes = 0, endBytes = 0, largestStep = 0;
        int largestLevel = 0;
        float largestAt = 0;
        FrameStage largestStage = default;
        int measured = 0, ends = 0;
        double allSim = 0, allWall = 0;
        foreach (int level in levels)
        {
            using var drive = new LevelDrive(level, car);
            drive.Seconds(3f);
            // Windows of 250 steps; a window cut short by the finish still counts.
            const int windows = 6, perWindow = 250;
            var sw = new Stopwatch();
            int done = 0;
            sampler.Start();
            var profile = drive.Engine.Profile;
            for (int w = 0; w < windows && !drive.Cleared && !drive.Failed; w++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                for (int n = 0; n < perWindow && !drive.Cleared && !drive.Failed; n++, done++)
                {
                    drive.Runner.Step();
                    // One frame is one step here, and the frame profile keeps what each stage allocated.
                    long stepBytes = profile.BytesAllocated(0);
                    if (stepBytes > largestStep && !drive.Cleared && !drive.Failed)
                    {
                        // Noted as numbers: a string made here would count in the bytes measured.
                        largestStep = stepBytes;
                        (largestLevel, largestAt, largestStage) = (level, drive.SimSeconds + (done + 1) * LevelDrive.Step, LargestStage(profile));
                    }
                }
                sw.Stop();
                long windowBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (drive.Cleared || drive.Failed)
                {
                    // The step that ends the level opens the result panel (its texts) and saves the progress:
                    // counted apart, it is no step of the drive.
                    long last = profile.BytesAllocated(0);
                    endBytes += last;
                    windowBytes -= last;
                    ends++;
                }
                bytes += windowBytes;
            }
            sampler.Stop();
            measured += done;
            double sim = done * LevelDrive.Step, wall = sw.Elapsed.TotalSeconds;
            allSim += sim;
            allWall += wall;
            double rate = wall > 0 ? sim / wall : 0;
            rates.Add(rate);
            Console.WriteLine($"level-run: level {level}, vehicle {car}, {sim:0.0} s simulated, {rate:0.0}x real time, autopilot at {drive.Autopilot!.Progress:0} m");
        }
        rates.Sort();
        Console.WriteLine($"level-sim-seconds-per-wall-second-worst: {rates[0]:0.0}");
        Console.WriteLine($"level-sim-seconds-per-wall-second-median: {rates[rates.Count / 2]:0.0}");
        Console.WriteLine($"level-sim-seconds-per-wall-second: {(allWall > 0 ? allSim / allWall : 0):0.0}");
        long perStep = measured - ends <= 0 ? 0 : bytes / (measured - ends);
        Console.WriteLine($"level-bytes-allocated-per-step: {perStep}");
        Console.WriteLine($"level-bytes-allocated-in-drive: {bytes} in {measured - ends} steps" +
            (largestStep > 0 ? $"; largest {largestStep} B in one step (level {largestLevel} at {largestAt:0.0} s, most in {largestStage})" : ""));
        if (ends > 0) Console.WriteLine($"level-bytes-allocated-at-level-end: {endBytes / ends} (result panel and saved progress, mean of {ends})");
        if (bytes > 0)
        {
            // A few bytes a step stay under the runtime's sampling mark (about 100 KB) in a short run: drive on,
            // sampling, until a sample names the type.
            int extra = 0;
            if (sampler.Largest() == null)
            {
                var drive = new LevelDrive(levels[0], car);
                drive.Seconds(3f);
                sampler.Start();
                for (; extra < 60000 && sampler.Largest() == null; extra++)
                {
                    if (drive.Cleared || drive.Failed)
                    {
                        // Loading a level allocates plenty: not what is looked for.
                        sampler.Stop();
                        drive.Dispose();
                        drive = new LevelDrive(levels[0], car);
                        drive.Seconds(3f);
                        sampler.Start();
                    }
                    drive.Runner.Step();
                }
                sampler.Stop();
                drive.Dispose();
            }
            Console.WriteLine($"level-largest-allocation: {sampler.Largest() ?? $"none sampled ({bytes} bytes in {measured + extra} steps)"}");
        }
        SolveCost.Level(levels[^1], car);
        return 0;
    }

    static FrameStage LargestStage(FrameProfile profile)
    {
        var best = FrameStage.Input;
        for (int st = 1; st < FrameProfile.StageCount; st++)
            if (profile.StageBytes((FrameStage)st) > profile.StageBytes(best)) best = (FrameStage)st;
        return best;
    }

    /// <summary>Drives a level in blocks of 250 steps until blocks take the same time, starting it afresh
    /// whenever a drive ends.</summary>
    static (double, int, bool) WarmUpDriving(int level, int car)
    {
        var drive = new LevelDrive(level, car);
        try
        {
            return SteadyState.WarmUp(() =>
            {
                for (int i = 0; i < 250; i++)
                {
                    if (drive.Cleared || drive.Failed) { drive.Dispose(); drive = new LevelDrive(level, car); }
                    drive.Runner.Step();
                }
            });
        }
        finally { drive.Dispose(); }
    }

    public static int RunAutopilot(string[] args)
    {
        Gravelrun.Platform.Core.GameLog.ConsoleLevel = Gravelrun.Platform.Core.LogLevel.Warning;
        var levels = LevelData.Load().Levels;
        int finished = 0, runs = 0, slower = 0;
        // The wall time below is only a figure once the hot paths are compiled at full optimisation.
        Console.WriteLine($"autopilot-warm-up: {SteadyState.Describe(WarmUpDriving(levels[0].Number, 0))}");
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
