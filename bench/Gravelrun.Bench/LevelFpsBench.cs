using System.Diagnostics;
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Diagnostics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Bench;

/// <summary>
/// "level-fps": the level scene in a 1280x720 window, the path autopilot driving level 1 (or the level given) with
/// the chase camera, as the game draws it (HUD and overlay included). Prints the median frame rate of the drive and
/// the triangles drawn in a median frame, plus the slow end of the spread and the bytes allocated per frame.
/// </summary>
public static class LevelFpsBench
{
    const int Warmup = 120, Frames = 900;

    public static int Run(string[] args)
    {
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 1;
        int car = args.Length > 2 && int.TryParse(args[2], out var c) ? c : 0;
        if (GameWindow.Open("level-fps") is not { } window) return 1;
        var backend = window.Backend;
        using var engine = window.Engine;

        var pilot = GameWindow.DriveLevel(engine, level, car);

        var device = RenderSystem.For(engine).Device!;
        var rig = Velk_SceneManager.Existing?.activePlayerCamera;
        for (int i = 0; i < Warmup; i++) engine.RunFrame();

        var profile = engine.Profile;
        var stageMs = new double[FrameProfile.StageCount];
        var stageBytes = new long[FrameProfile.StageCount];
        long worstBytes = 0;
        int worstFrame = -1;
        FrameStage worstStage = FrameStage.Input;
        var seconds = new double[Frames];
        var triangles = new int[Frames];
        var sw = new Stopwatch();
        int n = 0;
        using var sampler = new AllocationSampler();
        sampler.Start();
        // Processor time read outside the counted bytes: reading it allocates.
        double threadCpuBefore = ThreadCpuSeconds(), processCpuBefore = Environment.CpuUsage.TotalTime.TotalSeconds;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (; n < Frames && !backend.CloseRequested; n++)
        {
            sw.Restart();
            engine.RunFrame();
            seconds[n] = sw.Elapsed.TotalSeconds;
            triangles[n] = device.TrianglesThisFrame;
            for (int st = 0; st < stageMs.Length; st++)
            {
                stageMs[st] += profile.StageMs((FrameStage)st);
                long b = profile.StageBytes((FrameStage)st);
                stageBytes[st] += b;
                if (b > worstBytes) { worstBytes = b; worstFrame = n; worstStage = (FrameStage)st; }
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double threadCpu = ThreadCpuSeconds() - threadCpuBefore, processCpu = Environment.CpuUsage.TotalTime.TotalSeconds - processCpuBefore;
        sampler.Stop();
        var order = Enumerable.Range(0, n).OrderBy(i => seconds[i]).ToArray();
        int median = order[n / 2];
        double p90 = seconds[order[(int)(n * 0.9)]];
        Console.WriteLine($"level-fps-run: level {level}, vehicle {car}, {n} frames, camera {rig?.cameraMode.ToString() ?? "none"}, autopilot at {pilot.Progress:0} m");
        Console.WriteLine($"level-fps: {1.0 / seconds[median]:F1}");
        Console.WriteLine($"level-fps-90th-percentile-frame: {1.0 / p90:F1}");
        Console.WriteLine($"level-triangles-per-frame: {triangles[median]}");
        Console.WriteLine($"level-triangles-per-frame-max: {triangles.Take(n).Max()}");
        // Mean milliseconds per stage of the frame; with a software renderer most of the drawing's cost shows in
        // Present, where the frame's queued draws are rasterised.
        Console.WriteLine($"level-fps-ms-by-stage: {string.Join(", ", Enum.GetValues<FrameStage>().Select(st => $"{st} {stageMs[(int)st] / Math.Max(n, 1):F2}"))}");
        // Processor time per frame: the frame loop's own thread (which also shades the vertices and sets up the
        // triangles of the software renderer), and the whole process (its pixel threads too). Less moved by other
        // work on the machine than the frame rate.
        if (threadCpu >= 0 && n > 0) Console.WriteLine($"level-fps-frame-thread-cpu-ms-per-frame: {threadCpu * 1000.0 / n:F2}");
        if (n > 0) Console.WriteLine($"level-fps-process-cpu-ms-per-frame: {processCpu * 1000.0 / n:F2}");
        Console.WriteLine($"level-fps-bytes-allocated-per-frame: {(n == 0 ? 0 : bytes / n)}");
        if (bytes > 0)
        {
            // Where the garbage is made: the stages of the frame that allocated, the largest single lump, and the
            // most allocated type when the runtime's sampling (about one sample per 100 KB) caught one.
            Console.WriteLine($"level-fps-bytes-by-stage: {string.Join(", ", Enum.GetValues<FrameStage>().Where(st => stageBytes[(int)st] > 0).Select(st => $"{st} {stageBytes[(int)st]}"))} (of {bytes} in {n} frames)");
            Console.WriteLine($"level-fps-largest-allocation: {worstBytes} B in {worstStage} of frame {worstFrame}; type {sampler.Largest() ?? "not sampled"}");
        }
        try { Directory.Delete(engine.DataDirectory!, true); } catch { /* temporary files only */ }
        // A vehicle standing still draws a different (cheaper) frame: such a figure is no measure of the drive.
        if (pilot.Progress < 100f)
        {
            Console.Error.WriteLine($"level-fps bench: the autopilot covered only {pilot.Progress:0} m; the figures above do not measure a drive.");
            return 1;
        }
        return 0;
    }

    /// <summary>This thread's processor seconds (Linux: /proc/thread-self/stat, clock ticks of 10 ms); -1 elsewhere.</summary>
    static double ThreadCpuSeconds()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            // Fields after the command's closing parenthesis; utime and stime are the 14th and 15th of the line.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(f[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(f[12], System.Globalization.CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }
}
