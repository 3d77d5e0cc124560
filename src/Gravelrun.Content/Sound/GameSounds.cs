/*
 * Synthesises the game's sound clips from oscillators, filtered noise and fixed random seeds, then
 * hands them to the engine's assets by name. A table pairs each name with a function that builds
 * its clip. The first read of Clips runs the whole table in parallel under a lock and keeps the
 * result, and RegisterAll passes it on. Builders usually fill a float buffer, filter and shape it,
 * make it loop or fade its ends, set its peak, and wrap it with Clip. They run on several threads
 * at once, so a builder must not change shared state or read Clips.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using static Gravelrun.Platform.Audio.Synth;

namespace Gravelrun.Content.Sound;

/// <summary>
/// Every clip the game plays, generated in code once per process and registered by name so templates and data
/// files refer to them. Clips are read-only after generation, so all engines (and parallel tests) share them.
/// </summary>
public static partial class GameSounds
{
    /// <summary>
    /// Holds content only up to 11025 Hz, half the rate, so tones, harmonics and filter bands built
    /// at this rate have to stay below that.
    /// </summary>
    const int Rate = 22050;
    /// <summary>Turbo and nitrous carry content near 10 kHz, above what 22 kHz sampling holds.</summary>
    const int HighRate = 44100;

    static readonly object Gate = new();
    /// <summary>
    /// Null until the first read of Clips, and read or written only while Gate is held.
    /// </summary>
    static IReadOnlyDictionary<string, AudioClip>? _clips;

    /// <summary>Wall-clock milliseconds the one-time generation took (0 until it ran).</summary>
    public static double GenerationMilliseconds { get; private set; }

    /// <summary>Every generated clip by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips
    {
        get
        {
            // Generation happens inside the lock, so a second caller arriving meanwhile waits and
            // gets the same dictionary instead of building its own. If a recipe throws, _clips
            // stays null and the next read tries again.
            lock (Gate)
            {
                return _clips ??= Generate();
            }
        }
    }

    /// <summary>Registers every clip in the engine's assets, and silence as the stand-in for a missing name.</summary>
    public static void RegisterAll(Engine engine)
    {
        // The first call in a process pays for the whole generation here; later engines only
        // register the finished clips.
        foreach (var (name, clip) in Clips) engine.Assets.Register(name, clip);
        engine.Assets.SetPlaceholder(AudioClip.Silence("missing"));
        // Starts the mixer now, so a window opens its sound device at boot rather than at the first sound.
        engine.System<AudioSystem>();
    }

    /// <summary>
    /// Null until Recipes is first used. The joined table has five entries for each vehicle voice
    /// after the shared ones, so 20 for the four voices. Reading Names builds this table but
    /// generates no audio.
    /// </summary>
    static (string Name, Func<AudioClip> Make)[]? _recipes;
    // Built on first use: the vehicle engines live in another file, whose fields are set up in their own order.
    static (string Name, Func<AudioClip> Make)[] Recipes => _recipes ??= [.. SharedRecipes, .. VehicleEngineRecipes()];

    /// <summary>
    /// The name on the left is the key used for lookup, while the name passed to the builder goes
    /// into the clip itself, so the two must be kept equal. Names must also be unique across both
    /// tables, because a repeated one silently overwrites the other clip. Entries that share a
    /// builder differ by their numbers and seed.
    /// </summary>
    static readonly (string Name, Func<AudioClip> Make)[] SharedRecipes =
    {
        ("engine_idle", () => Engine("engine_idle", 36f, 10, 0.35f, 11, new[] { 0.6f, 1f, 0.5f, 0.7f, 0.25f, 0.3f, 0.12f, 0.1f, 0.06f, 0.05f })),
        ("engine_low", () => Engine("engine_low", 52f, 12, 0.25f, 12, new[] { 0.7f, 1f, 0.6f, 0.8f, 0.35f, 0.4f, 0.2f, 0.2f, 0.1f, 0.1f, 0.05f, 0.05f })),
        ("engine_mid", () => Engine("engine_mid", 80f, 12, 0.2f, 13, new[] { 0.8f, 1f, 0.7f, 0.6f, 0.45f, 0.35f, 0.25f, 0.2f, 0.12f, 0.1f, 0.06f, 0.05f })),
        ("engine_high", () => Engine("engine_high", 118f, 14, 0.15f, 14, null)),
        ("engine_start", EngineStart),
        ("wind", Wind),
        ("brake", Brake),
        ("skid_asphalt", SkidAsphalt),
        ("skid_dirt", () => Grit("skid_dirt", 150, 1500, 0.35f, 40, 21)),
        ("skid_grass", () => Grit("skid_grass", 1400, 6000, 0.6f, 25, 22)),
        ("skid_mud", SkidMud),
        ("skid_sand", () => Grit("skid_sand", 2200, 9000, 0.5f, 90, 24)),
        ("gear_shift", GearShift),
        ("crash", () => Crash("crash", 31)),
        ("crash2", () => Crash("crash2", 32)),
        ("crash3", () => Crash("crash3", 33)),
        ("turbo", Turbo),
        ("nitrous", Nitrous),
        ("blowoff", () => Blowoff("blowoff", 41, 22f)),
        ("blowoff2", () => Blowoff("blowoff2", 42, 31f)),
        ("reverse_beep", ReverseBeep),
        ("music_menu", MenuMusic.Make),
        ("music_level", MenuMusic.MakeLevel),
        ("button_click", ButtonClick),
        ("dino_call", () => Chirp("dino_call", 1400, 2600, 1700, 0.55f, 51)),
        ("dino_call2", () => Chirp("dino_call2", 1100, 1900, 900, 0.45f, 52)),
        ("dino_call3", () => Chirp("dino_call3", 1800, 2900, 2200, 0.3f, 53)),
        ("dino_call4", () => Chirp("dino_call4", 900, 2200, 1500, 0.8f, 54)),
        ("dino_call5", () => Growl("dino_call5", 55)),
        ("dino_step", () => Thud("dino_step", 95, 0.12f, 0.25f, 61)),
        ("dino_hit", () => Thud("dino_hit", 70, 0.25f, 0.6f, 62)),
        ("dino_bite", DinoBite),
        ("dino_splash", () => Splash("dino_splash", 0.45f, 71)),
        ("water_flush", () => Splash("water_flush", 0.7f, 72)),
        ("underwater", Underwater),
    };

    /// <summary>Names of every generated clip.</summary>
    public static IEnumerable<string> Names => Recipes.Select(r => r.Name);

    static IReadOnlyDictionary<string, AudioClip> Generate()
    {
        var watch = Stopwatch.StartNew();
        var made = new ConcurrentDictionary<string, AudioClip>();
        // Recipes finish in no fixed order, which is harmless because each depends only on its own
        // constants and seeds. The concurrent dictionary is needed for the parallel writes; the
        // plain copy returned below is only read.
        Parallel.ForEach(Recipes, r => made[r.Name] = r.Make());
        GenerationMilliseconds = watch.Elapsed.TotalMilliseconds;
        return new Dictionary<string, AudioClip>(made);
    }

    /// <summary>
    /// The rate must be the one the samples were made at. Samples made at HighRate but labelled
    /// with Rate would play at half speed, an octave low.
    /// </summary>
    static AudioClip Clip(string name, float[] s, int rate = Rate) => AudioClip.FromSamples(name, s, rate);

    // ------------------------------------------------------------ vehicle

    static AudioClip Engine(string name, float hz, int harmonics, float roughness, int seed, float[]? weights) =>
        Clip(name, EngineLoop(hz, 2f, Rate, harmonics, roughness, seed, weights));

    /// <summary>
    /// Uses 36 Hz, the same base note as the engine_idle loop, so the starter catches on the note
    /// that the loop carries on.
    /// </summary>
    static AudioClip EngineStart() => EngineStart("engine_start", 36f, 82);

    /// <summary>The starter whirring, then the engine catching at its idle note.</summary>
    static AudioClip EngineStart(string name, float idleHz, int seed)
    {
        var s = new float[Frames(1.1f, Rate)];
        // Starter motor: a whirring chug that speeds up, then the engine catches.
        var whir = Sweep(Waveform.Saw, 9f, 16f, 0.7f, Rate, 0.5f);
        // This seed is fixed, so the grinding noise is the same for every vehicle; only the idle
        // note and the seed of the catching engine vary. Its length is taken from the whirr
        // because the loop below indexes both.
        var grind = WhiteNoise(whir.Length, 81);
        BandPass(grind, Rate, 300, 2000);
        // The sine factor swings the grind between silence and full level 12 times a second, which
        // makes the chug.
        for (int i = 0; i < whir.Length; i++) whir[i] = whir[i] * 0.6f + grind[i] * 0.4f * (0.5f + 0.5f * MathF.Sin(i * 2 * MathF.PI * 12f / Rate));
        LowPass(whir, Rate, 1500);
        MixInto(s, whir, 0, 0.9f);
        var idle = EngineLoop(idleHz, 0.6f, Rate, 10, 0.4f, seed);
        ApplyEnvelope(idle, Rate, new Adsr(0.05f, 0.2f, 0.7f, 0.3f), 0.25f);
        // The engine enters at 0.55 s while the whirr lasts until 0.7 s, so they overlap for 0.15
        // s and no gap is heard at the catch.
        MixInto(s, idle, Frames(0.55f, Rate), 0.9f);
        FadeEdges(s, Rate);
        Normalize(s, 0.85f);
        return Clip(name, s);
    }

    static AudioClip Wind()
    {
        var s = PinkNoise(Frames(4.5f, Rate), 101);
        BandPass(s, Rate, 180, 1600);
        Swell(s, Rate, 3, 0.5f);
        // Loopable returns the buffer to use from here on, so the peak is set after it, on the
        // samples that are really played.
        s = Loopable(s, Rate, 0.5f);
        Normalize(s, 0.8f);
        return Clip("wind", s);
    }

    // A faint pad squeal wobbling around 3 kHz over brake hiss.
    static AudioClip Brake() =>
        Clip("brake", ToneOverHiss(2.3f, Rate, 111, 1200, 5000, 0.6f, 3100, 60, 3.1, 0.25f, 0.3f, 0.8f));

    /// <summary>Band-passed hiss with a sine whose pitch wobbles slowly about a centre, made loopable: the recipe
    /// of the brake squeal and the turbo whistle.</summary>
    static float[] ToneOverHiss(float seconds, int rate, int seed, float bandLow, float bandHigh, float hissGain,
        double toneHz, double wobbleHz, double wobbleRate, float toneLevel, float loopFade, float peak)
    {
        int n = Frames(seconds, rate);
        var s = WhiteNoise(n, seed);
        BandPass(s, rate, bandLow, bandHigh);
        Gain(s, hissGain);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            // For the brake, 3100 Hz with a wobble of 60 gives a pitch between 3040 and 3160 Hz.
            double f = toneHz + wobbleHz * Math.Sin(2 * Math.PI * wobbleRate * i / rate);
            s[i] += toneLevel * (float)Math.Sin(2 * Math.PI * phase);
            // Phase is summed in cycles, sample by sample, rather than computed as pitch times
            // time. That keeps the wave continuous while the pitch moves; the direct product would
            // distort the wobble more and more as time grows.
            phase += f / rate;
        }
        s = Loopable(s, rate, loopFade);
        Normalize(s, peak);
        return s;
    }

    static AudioClip SkidAsphalt()
    {
        int n = Frames(2.3f, Rate);
        var rng = new Random(121);
        var s = new float[n];
        double phase = 0;
        float drift = 0;
        for (int i = 0; i < n; i++)
        {
            // A tyre squeal: a bright tone whose pitch wanders as the rubber grips and lets go.
            if (i % 200 == 0) drift += (float)(rng.NextDouble() * 2 - 1) * 8f;
            // Every 200 samples, about 9 ms, drift gets a random kick of up to 8 Hz, and this
            // decay takes away about 10% between kicks. The wander therefore cannot exceed about
            // 84 Hz, and with the 25 Hz vibrato the squeal stays within about 110 Hz of 880.
            drift *= 0.9995f;
            double f = 880 + drift + 25 * Math.Sin(2 * Math.PI * 7 * i / Rate);
            phase += f / Rate;
            double p = 2 * Math.PI * phase;
            s[i] = (float)(Math.Sin(p) + 0.45 * Math.Sin(2 * p) + 0.2 * Math.Sin(3 * p));
        }
        var hiss = WhiteNoise(n, 122);
        BandPass(hiss, Rate, 1500, 6000);
        MixInto(s, hiss, 0, 0.5f);
        s = Loopable(s, Rate, 0.3f);
        Normalize(s, 0.8f);
        return Clip("skid_asphalt", s);
    }

    /// <summary>Loose ground under a sliding tyre: band noise with random grains of crunch.</summary>
    static AudioClip Grit(string name, float low, float high, float grainDepth, int grainsPerSecond, int seed)
    {
        int n = Frames(2.3f, Rate);
        var s = WhiteNoise(n, seed);
        BandPass(s, Rate, low, high);
        var rng = new Random(seed + 1000);
        var env = new float[n];
        // The floor between grains. With a grainDepth of 0.6, as for skid_grass, the noise rests
        // at 0.4 and a single grain lifts it to between 0.7 and 1.3; overlapping grains add up,
        // and Normalize brings the result back into range.
        Array.Fill(env, 1f - grainDepth);
        // The 2.3 repeats the clip length used above, so change both together. The count is cut to
        // a whole number: 25 grains a second gives 57, not 57.5.
        int grains = (int)(grainsPerSecond * 2.3f);
        int len = Frames(0.03f, Rate);
        for (int g = 0; g < grains; g++)
        {
            int at = rng.Next(n);
            float a = grainDepth * (0.5f + (float)rng.NextDouble());
            // Each grain is a 30 ms burst that falls with a time constant of a quarter of that, so
            // it is down to about 2% when it stops. The second bound cuts off grains that start
            // near the end of the buffer.
            for (int i = 0; i < len && at + i < n; i++) env[at + i] += a * MathF.Exp(-i / (len * 0.25f));
        }
        for (int i = 0; i < n; i++) s[i] *= env[i];
        s = Loopable(s, Rate, 0.25f);
        Normalize(s, 0.8f);
        return Clip(name, s);
    }

    static AudioClip SkidMud()
    {
        int n = Frames(2.3f, Rate);
        var s = BrownNoise(n, 131);
        BandPass(s, Rate, 70, 700);
        var rng = new Random(132);
        // Squelches: slow random bubbles of loudness.
        double m = 0.5, target = 0.5;
        // A new loudness target between 0.2 and 1.2 is drawn every 1500 samples, about 68 ms. The
        // level closes 0.2% of the gap per sample, about 95% by the next draw, so it glides and
        // never jumps, which would click.
        for (int i = 0; i < n; i++)
        {
            if (i % 1500 == 0) target = 0.2 + rng.NextDouble();
            m += (target - m) * 0.002;
            s[i] *= (float)m;
        }
        s = Loopable(s, Rate, 0.3f);
        Normalize(s, 0.8f);
        return Clip("skid_mud", s);
    }

    static AudioClip GearShift()
    {
        var s = new float[Frames(0.18f, Rate)];
        // Two clicks 70 ms apart; the low clunk below starts together with the second one.
        foreach (var (at, seed) in new[] { (0.0f, 141), (0.07f, 142) })
        {
            var click = WhiteNoise(Frames(0.04f, Rate), seed);
            HighPass(click, Rate, 1500);
            Decay(click, Rate, 0.004f);
            MixInto(s, click, Frames(at, Rate), 0.8f);
        }
        var clunk = Sweep(Waveform.Sine, 160, 90, 0.08f, Rate);
        Decay(clunk, Rate, 0.015f);
        MixInto(s, clunk, Frames(0.07f, Rate), 0.9f);
        FadeEdges(s, Rate, 0.002f);
        Normalize(s, 0.85f);
        return Clip("gear_shift", s);
    }

    static AudioClip Crash(string name, int seed)
    {
        // All variation in filter, ringing and debris is drawn from this one generator in
        // sequence, so adding, removing or moving a draw changes every later value and with it the
        // sound of all three crashes.
        var rng = new Random(seed);
        var s = new float[Frames(1.3f, Rate)];
        var thump = Sweep(Waveform.Sine, 95, 38, 0.5f, Rate);
        Decay(thump, Rate, 0.09f);
        MixInto(s, thump, 0, 1f);
        var bang = WhiteNoise(Frames(0.9f, Rate), seed + 1);
        LowPass(bang, Rate, 2500 + rng.Next(1500));
        Decay(bang, Rate, 0.08f);
        MixInto(s, bang, 0, 0.9f);
        // Sheet metal ringing: a few inharmonic partials with their own decays.
        for (int k = 0; k < 5; k++)
        {
            // Partials fall at random between 380 and 2580 Hz, unrelated to each other, which is
            // what makes them ring like metal and not like a note.
            var ring = Tone(Waveform.Sine, 380 + (float)rng.NextDouble() * 2200, 1.1f, Rate);
            Decay(ring, Rate, 0.08f + (float)rng.NextDouble() * 0.15f);
            MixInto(s, ring, Frames((float)rng.NextDouble() * 0.03f, Rate), 0.12f);
        }
        // Debris ticks after the hit.
        for (int k = 0; k < 9; k++)
        {
            var tick = WhiteNoise(Frames(0.02f, Rate), seed + 10 + k);
            HighPass(tick, Rate, 2000);
            Decay(tick, Rate, 0.003f);
            // Ticks start between 0.08 and 0.68 s, so the last one ends well inside the 1.3 s
            // buffer.
            MixInto(s, tick, Frames(0.08f + (float)rng.NextDouble() * 0.6f, Rate), 0.25f + (float)rng.NextDouble() * 0.2f);
        }
        FadeEdges(s, Rate, 0.002f);
        // Well below full scale, so a crash over a revving engine heard up close does not clip.
        Normalize(s, 0.5f);
        return Clip(name, s);
    }

    /// <summary>
    /// The hiss band reaches 14000 Hz, so HighRate goes both to the generator and to Clip.
    /// </summary>
    static AudioClip Turbo() =>
        Clip("turbo", ToneOverHiss(2.2f, HighRate, 151, 6000, 14000, 0.4f, 9400, 120, 4.3, 0.5f, 0.2f, 0.7f), HighRate);

    static AudioClip Nitrous()
    {
        var s = WhiteNoise(Frames(2.2f, HighRate), 161);
        BandPass(s, HighRate, 2500, 14000);
        Swell(s, HighRate, 5, 0.15f);
        s = Loopable(s, HighRate, 0.2f);
        Normalize(s, 0.75f);
        return Clip("nitrous", s, HighRate);
    }

    static AudioClip Blowoff(string name, int seed, float flutterHz)
    {
        int n = Frames(0.75f, Rate);
        var s = WhiteNoise(n, seed);
        BandPass(s, Rate, 1500, 8000);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // A 10 ms linear rise avoids a click at the start, and the exponential fall leaves
            // about 2% of the level at 0.75 s.
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 5f);
            // The t * (1 - t) term makes the flutter slow down: its rate is flutterHz * (1 - 2t).
            // At 22 Hz it starts at 22, is 11 at 0.25 s and 0 at 0.5 s, then quickens again to 11
            // by the end, where the envelope has almost faded. The level moves between 0.4 and 1.
            float flutter = 0.7f + 0.3f * MathF.Sin(2 * MathF.PI * flutterHz * t * (1 - t));
            s[i] *= env * flutter;
        }
        FadeEdges(s, Rate);
        Normalize(s, 0.85f);
        return Clip(name, s);
    }

    static AudioClip ReverseBeep()
    {
        // Beep for half the loop, silence for the other half: the loop is seamless because both ends are quiet.
        var s = new float[Frames(1f, Rate)];
        var beep = Tone(Waveform.Sine, 1000, 0.5f, Rate);
        var third = Tone(Waveform.Sine, 3000, 0.5f, Rate, 0.15f);
        MixInto(beep, third, 0);
        // The beep is faded on its own, before mixing, because it stops in the middle of the loop,
        // where a hard cut would click.
        FadeEdges(beep, Rate, 0.01f);
        // Nothing normalises this clip, so this gain and the two tone levels alone decide how loud
        // it is.
        MixInto(s, beep, 0, 0.8f);
        return Clip("reverse_beep", s);
    }

    // ------------------------------------------------------------ interface

    static AudioClip ButtonClick()
    {
        var s = Tone(Waveform.Sine, 1800, 0.05f, Rate);
        var tick = WhiteNoise(s.Length, 171);
        HighPass(tick, Rate, 3000);
        // Mixed in before the decay, so tone and tick die away together.
        MixInto(s, tick, 0, 0.3f);
        Decay(s, Rate, 0.008f);
        FadeEdges(s, Rate, 0.001f);
        Normalize(s, 0.8f);
        return Clip("button_click", s);
    }

    // ------------------------------------------------------------ creatures and water

    /// <summary>A small creature's call: a warbling whistle rising, then falling.</summary>
    static AudioClip Chirp(string name, float from, float peak, float to, float seconds, int seed)
    {
        var rng = new Random(seed);
        int n = Frames(seconds, Rate);
        var s = new float[n];
        double phase = 0;
        float warble = 18 + (float)rng.NextDouble() * 20;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            // Pitch rises in a straight line for the first 35% of the call and falls over the
            // rest; both branches give peak at the join, so it does not jump. For dino_call that
            // is 1400 Hz up to 2600 at about 0.19 s, then down to 1700.
            float f = u < 0.35f ? from + (peak - from) * (u / 0.35f) : peak + (to - peak) * ((u - 0.35f) / 0.65f);
            f *= 1 + 0.04f * MathF.Sin(2 * MathF.PI * warble * i / Rate);
            phase += f / Rate;
            double p = 2 * Math.PI * phase;
            // The third harmonic sets the limit on pitch: with the 4% warble, peak * 1.04 * 3 must
            // stay below 11025 Hz. The highest call peaks at 2900 Hz, which gives about 9050.
            s[i] = (float)(Math.Sin(p) + 0.3 * Math.Sin(2 * p) + 0.1 * Math.Sin(3 * p));
        }
        ApplyEnvelope(s, Rate, new Adsr(0.03f, 0.1f, 0.8f, seconds * 0.4f), seconds * 0.6f);
        var breath = WhiteNoise(n, seed + 1);
        BandPass(breath, Rate, 1500, 5000);
        ApplyEnvelope(breath, Rate, new Adsr(0.02f, 0.1f, 0.5f, 0.1f), seconds * 0.7f);
        MixInto(s, breath, 0, 0.12f);
        FadeEdges(s, Rate);
        Normalize(s, 0.85f);
        return Clip(name, s);
    }

    static AudioClip Growl(string name, int seed)
    {
        int n = Frames(0.7f, Rate);
        var s = Sweep(Waveform.Saw, 210, 160, 0.7f, Rate);
        var rasp = WhiteNoise(n, seed);
        for (int i = 0; i < n; i++)
        {
            // Tone and rasp share this 31 Hz tremor between 0.2 and 1, so they pulse as one
            // throat. The sweep must last as long as n, since the loop indexes both.
            float am = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 31 * i / Rate);
            s[i] = s[i] * am + rasp[i] * 0.35f * am;
        }
        BandPass(s, Rate, 150, 2400);
        ApplyEnvelope(s, Rate, new Adsr(0.05f, 0.15f, 0.8f, 0.25f), 0.45f);
        FadeEdges(s, Rate);
        Normalize(s, 0.85f);
        return Clip(name, s);
    }

    static AudioClip Thud(string name, float hz, float seconds, float grit, int seed)
    {
        var s = Sweep(Waveform.Sine, hz, hz * 0.55f, seconds, Rate);
        Decay(s, Rate, seconds * 0.2f);
        var crunch = WhiteNoise(s.Length, seed);
        BandPass(crunch, Rate, 400, 3000);
        // The crunch decays two and a half times faster than the body, so grit marks only the
        // impact. For dino_step that is 9.6 ms against 24 ms, under a tone falling from 95 to
        // about 52 Hz.
        Decay(crunch, Rate, seconds * 0.08f);
        MixInto(s, crunch, 0, grit);
        FadeEdges(s, Rate, 0.002f);
        Normalize(s, 0.85f);
        return Clip(name, s);
    }

    static AudioClip DinoBite()
    {
        var s = new float[Frames(0.15f, Rate)];
        var snap = WhiteNoise(Frames(0.03f, Rate), 181);
        HighPass(snap, Rate, 1200);
        Decay(snap, Rate, 0.005f);
        MixInto(s, snap, 0);
        var clack = Tone(Waveform.Triangle, 620, 0.1f, Rate);
        Decay(clack, Rate, 0.012f);
        // The clack follows the snap by 10 ms and ends at 0.11 s, inside the 0.15 s buffer.
        MixInto(s, clack, Frames(0.01f, Rate), 0.6f);
        FadeEdges(s, Rate, 0.001f);
        Normalize(s, 0.85f);
        return Clip("dino_bite", s);
    }

    static AudioClip Splash(string name, float seconds, int seed)
    {
        int n = Frames(seconds, Rate);
        var s = WhiteNoise(n, seed);
        BandPass(s, Rate, 350, 4500);
        ApplyEnvelope(s, Rate, new Adsr(0.015f, seconds * 0.3f, 0.35f, seconds * 0.5f), seconds * 0.4f);
        // Added after the envelope, so the bubbles keep their own level and can still be heard in
        // the fading tail.
        AddBubbles(s, seed + 1, 6, 0.15f);
        FadeEdges(s, Rate);
        Normalize(s, 0.8f);
        return Clip(name, s);
    }

    static AudioClip Underwater()
    {
        int n = Frames(4.4f, Rate);
        var s = BrownNoise(n, 191);
        LowPass(s, Rate, 420);
        // Brown noise wanders; without this the loop carries a DC offset that thumps when the sound starts.
        HighPass(s, Rate, 30);
        Swell(s, Rate, 2, 0.3f);
        // Added after the swell, so their loudness does not rise and fall with the water, but
        // before Loopable, so a bubble near the seam is treated with the rest.
        AddBubbles(s, 192, 14, 0.12f);
        s = Loopable(s, Rate, 0.4f);
        Normalize(s, 0.75f);
        return Clip("underwater", s);
    }

    /// <summary>Short rising sine blips, the sound of air bubbles.</summary>
    static void AddBubbles(float[] s, int seed, int count, float level)
    {
        var rng = new Random(seed);
        for (int k = 0; k < count; k++)
        {
            float from = 250 + (float)rng.NextDouble() * 500;
            // Each blip starts between 250 and 750 Hz, climbs to 2.2 times that, and lasts 40 to
            // 80 ms.
            var b = Sweep(Waveform.Sine, from, from * 2.2f, 0.04f + (float)rng.NextDouble() * 0.04f, Rate);
            ApplyEnvelope(b, Rate, new Adsr(0.003f, 0.02f, 0.4f, 0.02f), b.Length / (float)Rate * 0.6f);
            // The start is chosen so that the whole blip fits in the buffer. The Math.Max covers a
            // buffer no longer than the blip: Next(1) gives 0, while a negative bound would throw.
            // Each blip's gain is 0.5 to 1.5 times level.
            MixInto(s, b, rng.Next(Math.Max(1, s.Length - b.Length)), level * (0.5f + (float)rng.NextDouble()));
        }
    }
}
