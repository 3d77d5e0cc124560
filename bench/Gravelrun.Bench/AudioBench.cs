/*
 * Times the fetching of the sound clips, then plays looping sources in a headless engine and
 * measures the sound work in two ways. Whole engine frames are stepped first, giving time and
 * allocated bytes per frame. Then the audio system is asked for blocks directly, which gives the
 * mixing cost without the rest of the frame.
 */
using System.Diagnostics;
using Gravelrun.Content.Sound;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;

namespace Gravelrun.Bench;

/// <summary>Clip generation time at start-up and the mixer's cost per frame with a vehicle's worth of sources.</summary>
public static class AudioBench
{
    public static int Run()
    {
        var watch = Stopwatch.StartNew();
        var clips = GameSounds.Clips;
        Console.WriteLine($"audio-clip-generation-ms: {watch.Elapsed.TotalMilliseconds:0.0}");
        Console.WriteLine($"audio-clip-count: {clips.Count}");
        Console.WriteLine($"audio-clip-seconds-total: {clips.Values.Sum(c => c.Length):0.0}");

        using var run = new HeadlessRunner(setup: GameSounds.RegisterAll);
        var audio = run.Engine.System<AudioSystem>();
        Objects.Create("ears").AddComponent<AudioListener>();
        string[] loops = { "engine_idle", "engine_low", "engine_mid", "engine_high", "wind", "brake", "skid_asphalt", "turbo" };
        const int sources = 32;
        // Source i plays loop i % 8, so each loop is used by four sources. Pitch climbs from 0.8
        // to 1.73, and every fourth source, eight in all, gets a low-pass filter.
        for (int i = 0; i < sources; i++)
        {
            var o = Objects.Create("s" + i);
            o.Placement.Position = new System.Numerics.Vector3(i, 0, 5);
            var s = o.AddComponent<AudioSource>();
            s.Clip = clips[loops[i % loops.Length]];
            s.Loop = true;
            s.SpatialBlend = 1;
            s.Pitch = 0.8f + i * 0.03f;
            if (i % 4 == 0) o.AddComponent<LowPassFilter>().CutoffFrequency = 3000;
        }
        run.Step(60);
        const int frames = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        run.Step(frames);
        double seconds = watch.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var block = new float[2 * 735];
        watch.Restart();
        // The figures below count each block as a sixtieth of a second, so 1200 blocks are 20 s of
        // sound; mixing them in 0.5 s would print a factor of 40.0.
        for (int i = 0; i < frames; i++) audio.Render(block);
        double mixOnly = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"audio-frame-us-{sources}-sources: {seconds / frames * 1e6:0.0}");
        Console.WriteLine($"audio-mix-us-per-60th-second-{sources}-sources: {mixOnly / frames * 1e6:0.0}");
        Console.WriteLine($"audio-mix-realtime-factor: {frames / 60.0 / mixOnly:0.0}");
        Console.WriteLine($"audio-bytes-allocated-per-frame: {bytes / frames}");
        return 0;
    }
}
