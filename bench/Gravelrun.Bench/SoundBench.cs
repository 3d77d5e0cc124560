using Gravelrun.Content.Templates;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Bench;

/// <summary>
/// "sound [wav] [vehicle]": 20 s of the level-1 autopilot drive with the truck (or vehicle 0-3), mixed by the real mixer into a capture instead of
/// a device and written to a WAV file: 2 s idling at the start, the drive, and one wall hit near the end. Prints
/// the vehicle's sounds only (the level's music muted): the engine's loudness at idle and at full throttle as heard at the chase camera, the engine pitch in the
/// highest gear reached against idle, the crash's peak and the bytes allocated per frame while driving.
/// </summary>
public static class SoundBench
{
    const float Seconds = 20f, IdleSeconds = 2f, CrashAt = 17f;

    /// <summary>Takes the mix as a sound device would, a frame's worth at a time.</summary>
    sealed class Capture : IAudioOutput
    {
        public readonly float[] Samples;
        public int Count;
        public int Want;
        public Capture(int frames) { Samples = new float[2 * frames]; }
        public int SampleRate => AudioSystem.DefaultSampleRate;
        public bool IsAvailable => true;
        public int FramesWanted => Want;
        public void Write(ReadOnlySpan<float> stereo)
        {
            int n = Math.Min(stereo.Length, Samples.Length - Count);
            stereo[..n].CopyTo(Samples.AsSpan(Count));
            Count += n;
        }
        public void Dispose() { }
    }

    public static int Run(string[] args)
    {
        string path = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "gravelrun-sound.wav");
        int vehicle = args.Length > 2 && int.TryParse(args[2], out var v) ? Math.Clamp(v, 0, 3) : 0;
        GameLog.ConsoleLevel = LogLevel.Warning;
        // A first run gets the hot paths compiled, so the measured run's allocations are the game's own.
        using (var warm = new LevelDrive(1, vehicle)) warm.Seconds(Seconds);

        using var drive = new LevelDrive(1, vehicle);
        drive.Engine.MakeCurrent();
        var audio = drive.Engine.System<AudioSystem>();
        int rate = AudioSystem.DefaultSampleRate;
        int perFrame = (int)MathF.Round(LevelDrive.Step * rate);
        int frames = (int)MathF.Round(Seconds / LevelDrive.Step);
        var capture = new Capture(perFrame * frames + rate);
        audio.AttachOutput(capture);
        var car = drive.Car;
        var pilot = drive.Autopilot!;
        // The vehicle's own sounds only: the level's music would drown the idle.
        int muted = 0;
        foreach (var source in audio.Sources)
            if (!source.Owner.Path.StartsWith(car.Owner.Path, StringComparison.Ordinal)) { source.Mute = true; muted++; }

        double idleSum = 0, throttleSum = 0;
        long idleCount = 0, throttleCount = 0;
        float idlePitch = 0f, topPitch = 0f, crashPeak = 0f, drivePeak = 0f;
        int topGear = -1, crashFrame = -1;
        long bytes = 0, byteFrames = 0;
        for (int f = 0; f < frames; f++)
        {
            float t = f * LevelDrive.Step;
            bool idling = t < IdleSeconds;
            pilot.Enabled = !idling;
            if (idling) { car.gasInput = 0f; car.brakeInput = 0f; }
            if (crashFrame < 0 && t >= CrashAt)
            {
                crashFrame = f;
                // A wall across the road a few metres ahead: a real hit through the physics.
                var wall = Objects.Create("Bench Wall");
                wall.Placement.SetPositionAndRotation(car.Placement.Position + car.Placement.Forward * 6f + car.Placement.Up, car.Placement.Rotation);
                wall.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(12f, 4f, 1f);
            }

            bool measureBytes = t > 4f && t < CrashAt;
            long before = measureBytes ? GC.GetAllocatedBytesForCurrentThread() : 0;
            int from = capture.Count;
            capture.Want = perFrame;
            drive.Runner.Step();
            if (measureBytes) { bytes += GC.GetAllocatedBytesForCurrentThread() - before; byteFrames++; }

            double sum = 0;
            float peak = 0f;
            for (int i = from; i < capture.Count; i++)
            {
                float s = capture.Samples[i];
                sum += s * s;
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            long n = capture.Count - from;
            var engine = car.engineSoundHigh ?? car.engineSoundIdle;
            float pitch = engine?.Pitch ?? 0f;
            if (idling && t > 1f) { idleSum += sum; idleCount += n; idlePitch = pitch; }
            if (!idling && crashFrame < 0)
            {
                drivePeak = MathF.Max(drivePeak, peak);
                if (car._gasInput >= 0.95f && car.engineRPM >= 0.6f * car.maxEngineRPM) { throttleSum += sum; throttleCount += n; }
                if (car.currentGear > topGear) { topGear = car.currentGear; topPitch = 0f; }
                if (car.currentGear == topGear) topPitch = MathF.Max(topPitch, pitch);
            }
            if (crashFrame >= 0 && f - crashFrame < 75) crashPeak = MathF.Max(crashPeak, peak);
        }

        WriteWav(path, capture.Samples, capture.Count, rate);
        double idleRms = idleCount > 0 ? Math.Sqrt(idleSum / idleCount) : 0;
        double throttleRms = throttleCount > 0 ? Math.Sqrt(throttleSum / throttleCount) : 0;
        Console.WriteLine($"sound-wav: {path} ({capture.Count / 2 / (float)rate:0.0} s, {rate} Hz stereo; {muted} source(s) outside the vehicle muted)");
        Console.WriteLine($"sound-drive: level 1, {(VehicleKind)vehicle}, autopilot at {pilot.Progress:0} m, top gear reached {topGear + 1} of {car.totalGears}, crash {(car.repaired ? "did not dent" : "dented the vehicle")}");
        Console.WriteLine($"sound-engine-rms-idle: {idleRms:0.0000}");
        Console.WriteLine($"sound-engine-rms-full-throttle: {throttleRms:0.0000} ({throttleCount / 2 / (float)rate:0.0} s at full throttle above 60 % of the top engine speed)");
        Console.WriteLine($"sound-engine-rms-ratio-full-throttle-vs-idle: {(idleRms > 0 ? throttleRms / idleRms : 0):0.00}");
        Console.WriteLine($"sound-pitch-ratio-top-gear-vs-idle: {(idlePitch > 0 ? topPitch / idlePitch : 0):0.00} (idle {idlePitch:0.000}, gear {topGear + 1} {topPitch:0.000})");
        Console.WriteLine($"sound-drive-peak: {drivePeak:0.000}");
        Console.WriteLine($"sound-crash-peak: {crashPeak:0.000}");
        Console.WriteLine($"sound-bytes-allocated-per-frame: {(byteFrames == 0 ? 0 : bytes / byteFrames)}");
        bool ok = idleRms > 0 && throttleRms >= 4 * idleRms && drivePeak < 1f && crashPeak < 1f;
        if (!ok) Console.Error.WriteLine("sound: the engine should be at least 4 times louder at full throttle than at idle, with no sample at full scale");
        return ok ? 0 : 1;
    }

    static void WriteWav(string path, float[] samples, int count, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = count * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        for (int i = 0; i < count; i++) w.Write((short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f));
    }
}
