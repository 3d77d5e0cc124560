using System.Diagnostics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Bench;

/// <summary>
/// "storage": what saving costs the frame. A store at the largest size the game accepts, one key changed every
/// frame for 300 frames (each frame starts a save), headless; prints the slowest and the median frame, the slowest
/// of the same frames with nothing to save, and how long an explicit save (which waits for the disk) takes.
/// </summary>
public static class StorageBench
{
    public static int Run(string[] args)
    {
        GameLog.ConsoleLevel = LogLevel.Warning;
        string dir = Path.Combine(Path.GetTempPath(), "gravelrun-storage-bench-" + Environment.ProcessId);
        try
        {
            using var run = new HeadlessRunner(dir);
            var prefs = run.Engine.Prefs;
            for (int i = 0; i < PreferenceStore.MaxKeys; i++) prefs.SetInt("key" + i, i);
            var sw = Stopwatch.StartNew();
            prefs.Save();
            double blockingMs = sw.Elapsed.TotalMilliseconds;
            // Warm up the save path itself (the worker, the JSON writer) before timing frames.
            for (int f = 0; f < 60; f++) { prefs.SetInt("key0", f); run.Step(); }
            prefs.Flush();
            const int frames = 300;
            var ms = new double[frames];
            for (int f = 0; f < frames; f++)
            {
                prefs.SetInt("key" + (f % 100), -f);
                sw.Restart();
                run.Step();
                ms[f] = sw.Elapsed.TotalMilliseconds;
            }
            prefs.Flush();
            // The same frames with nothing to save: what this machine's load alone does to a frame.
            var idle = new double[frames];
            for (int f = 0; f < frames; f++) { sw.Restart(); run.Step(); idle[f] = sw.Elapsed.TotalMilliseconds; }
            Array.Sort(idle);
            Array.Sort(ms);
            Console.WriteLine($"storage-keys: {prefs.Values.Count}");
            Console.WriteLine($"storage-frame-ms-median: {ms[frames / 2]:0.00}");
            Console.WriteLine($"storage-frame-ms-worst: {ms[^1]:0.00}");
            Console.WriteLine($"storage-frame-ms-worst-with-nothing-to-save: {idle[^1]:0.00}");
            Console.WriteLine($"storage-save-waited-for-ms: {blockingMs:0.0}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }
}
