namespace Gravelrun.Platform.Audio;

/// <summary>
/// Offline sound synthesis for the generated clips: oscillators, noise, envelopes, seamless loops, filters,
/// mixing and normalising. Everything works on mono float buffers; nothing here runs per frame.
/// </summary>
public static class Synth
{
    /// <summary>One sample of a waveform at a phase given in cycles.</summary>
    public static float Oscillator(Waveform w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2 * p - 1),
            _ => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
        };
    }

    public static int Frames(float seconds, int rate) => Math.Max(1, (int)MathF.Round(seconds * rate));

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform w, float hz, float seconds, int rate, float amplitude = 1f) =>
        Sweep(w, hz, hz, seconds, rate, amplitude);

    /// <summary>A tone gliding from one frequency to another without phase jumps.</summary>
    public static float[] Sweep(Waveform w, float fromHz, float toHz, float seconds, int rate, float amplitude = 1f)
    {
        var s = new float[Frames(seconds, rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double f = fromHz + (toHz - fromHz) * (i / (double)s.Length);
            s[i] = amplitude * Oscillator(w, phase);
            phase += f / rate;
        }
        return s;
    }

    /// <summary>Uniform white noise in -1..1 from a seeded generator (the same seed gives the same clip).</summary>
    public static float[] WhiteNoise(int frames, int seed)
    {
        var rng = new Random(seed);
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = (float)(rng.NextDouble() * 2 - 1);
        return s;
    }

    /// <summary>Pink (-3 dB per octave) noise, about -1..1.</summary>
    public static float[] PinkNoise(int frames, int seed)
    {
        var rng = new Random(seed);
        var s = new float[frames];
        // Paul Kellet's economy filter over white noise.
        double b0 = 0, b1 = 0, b2 = 0;
        for (int i = 0; i < frames; i++)
        {
            double w = rng.NextDouble() * 2 - 1;
            b0 = 0.99765 * b0 + w * 0.0990460;
            b1 = 0.96300 * b1 + w * 0.2965164;
            b2 = 0.57000 * b2 + w * 1.0526913;
            s[i] = (float)((b0 + b1 + b2 + w * 0.1848) * 0.25);
        }
        return s;
    }

    /// <summary>Brown (-6 dB per octave) noise, about -1..1: a leaky random walk.</summary>
    public static float[] BrownNoise(int frames, int seed)
    {
        var rng = new Random(seed);
        var s = new float[frames];
        double y = 0;
        for (int i = 0; i < frames; i++)
        {
            y = 0.998 * y + (rng.NextDouble() * 2 - 1) * 0.06;
            s[i] = (float)y;
        }
        Normalize(s, 0.9f);
        return s;
    }

    /// <summary>Multiplies the buffer by an envelope for a note held <paramref name="held"/> seconds.</summary>
    public static void ApplyEnvelope(float[] s, int rate, Adsr env, float held, int offset = 0)
    {
        for (int i = offset; i < s.Length; i++) s[i] *= env.At((i - offset) / (float)rate, held);
    }

    /// <summary>Exponential decay from the start: the shape of hits and clicks.</summary>
    public static void Decay(float[] s, int rate, float halfLifeSeconds)
    {
        double k = Math.Pow(0.5, 1.0 / Math.Max(1, halfLifeSeconds * rate)), g = 1;
        for (int i = 0; i < s.Length; i++) { s[i] *= (float)g; g *= k; }
    }

    /// <summary>
    /// A seamless engine-like loop: harmonics of a base frequency with per-cycle jitter in loudness and a little
    /// combustion noise. The length is a whole number of base cycles, so every harmonic wraps in phase.
    /// </summary>
    /// <param name="weights">Relative level of harmonic 1, 2, ...; null uses 1/k.</param>
    public static float[] EngineLoop(float baseHz, float approxSeconds, int rate, int harmonics, float roughness, int seed,
        float[]? weights = null)
    {
        int cycles = Math.Max(1, (int)MathF.Round(baseHz * approxSeconds));
        int n = Math.Max(cycles, (int)Math.Round(cycles * (double)rate / baseHz));
        double f = cycles * (double)rate / n; // exact frequency that fits the loop
        var rng = new Random(seed);
        var jitter = new float[cycles];
        var phaseOffset = new double[harmonics];
        for (int c = 0; c < cycles; c++) jitter[c] = 1f + roughness * (float)(rng.NextDouble() * 2 - 1);
        for (int k = 0; k < harmonics; k++) phaseOffset[k] = rng.NextDouble();
        var noise = WhiteNoise(n, seed + 1);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double cyclePos = i * f / rate;
            int c = (int)cyclePos % cycles;
            double within = cyclePos - Math.Floor(cyclePos);
            // Loudness jitter eases from one cycle's value to the next's, wrapping at the loop point.
            float j = jitter[c] + (jitter[(c + 1) % cycles] - jitter[c]) * (float)within;
            double v = 0;
            for (int k = 0; k < harmonics; k++)
            {
                double w = weights != null && k < weights.Length ? weights[k] : 1.0 / (k + 1);
                v += w * Math.Sin(2 * Math.PI * ((k + 1) * cyclePos + phaseOffset[k]));
            }
            // A burst of noise at each firing, shaped by the position in the cycle.
            double pulse = Math.Exp(-within * 9);
            s[i] = (float)(v * j + noise[i] * roughness * 0.6 * pulse);
        }
        LowPassLoop(s, rate, Math.Min(rate * 0.4f, (float)f * harmonics * 1.5f));
        Normalize(s, 0.9f);
        return s;
    }

    /// <summary>Filters a buffer in place (one pass; the start sees a silent past).</summary>
    public static void LowPass(float[] s, int rate, float cutoff, float q = 0.7071f) => Filter(s, rate, cutoff, q, false, false);

    public static void HighPass(float[] s, int rate, float cutoff, float q = 0.7071f) => Filter(s, rate, cutoff, q, true, false);

    /// <summary>Filters a buffer meant to loop: a first pass primes the filter with the end, so the wrap stays continuous.</summary>
    public static void LowPassLoop(float[] s, int rate, float cutoff, float q = 0.7071f) => Filter(s, rate, cutoff, q, false, true);

    public static void HighPassLoop(float[] s, int rate, float cutoff, float q = 0.7071f) => Filter(s, rate, cutoff, q, true, true);

    /// <summary>A band of frequencies around a centre (a high-pass then a low-pass).</summary>
    public static void BandPass(float[] s, int rate, float low, float high, bool loop = false)
    {
        Filter(s, rate, low, 0.7071f, true, loop);
        Filter(s, rate, high, 0.7071f, false, loop);
    }

    static void Filter(float[] s, int rate, float cutoff, float q, bool high, bool loop)
    {
        Biquad.Design(high, rate, cutoff, q, out var c);
        var b = new Biquad();
        b.SetCoefficients(c);
        if (loop) for (int i = 0; i < s.Length; i++) b.Next(s[i]);
        for (int i = 0; i < s.Length; i++) s[i] = b.Next(s[i]);
    }

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> at an offset; wraps around when
    /// <paramref name="wrap"/> is set (for notes whose tails run past the end of a loop).</summary>
    public static void MixInto(float[] dst, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int at = offset + i;
            if (at >= dst.Length)
            {
                if (!wrap) break;
                at %= dst.Length;
            }
            if (at < 0) continue;
            dst[at] += src[i] * gain;
        }
    }

    public static void Gain(float[] s, float g)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        Gain(s, peak / max);
    }

    /// <summary>Short fades at both ends so one-shots start and stop without a click.</summary>
    public static void FadeEdges(float[] s, int rate, float seconds = 0.005f)
    {
        int n = Math.Min(s.Length / 2, Frames(seconds, rate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
    }

    /// <summary>Slow loudness swells (0..1 scaled into [1 - depth, 1]) that repeat a whole number of times in the buffer.</summary>
    public static void Swell(float[] s, int rate, int cyclesInBuffer, float depth, double phase = 0)
    {
        for (int i = 0; i < s.Length; i++)
        {
            double u = i / (double)s.Length * cyclesInBuffer + phase;
            float m = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * u));
            s[i] *= 1 - depth + depth * m;
        }
    }

    /// <summary>
    /// Makes any buffer loop seamlessly: the last <paramref name="crossfadeSeconds"/> are faded into the start
    /// and cut off, so the end runs straight into the beginning. Equal-power fades keep noise equally loud
    /// through the join; tonal material that is alike at both ends wants a linear fade.
    /// </summary>
    public static float[] Loopable(float[] s, int rate, float crossfadeSeconds, bool equalPower = true)
    {
        int cf = Math.Clamp(Frames(crossfadeSeconds, rate), 1, s.Length / 2);
        int n = s.Length - cf;
        var o = new float[n];
        Array.Copy(s, o, n);
        for (int i = 0; i < cf; i++)
        {
            float t = (i + 0.5f) / cf;
            o[i] = equalPower ? s[i] * MathF.Sqrt(t) + s[n + i] * MathF.Sqrt(1 - t) : s[i] * t + s[n + i] * (1 - t);
        }
        return o;
    }

    /// <summary>Frequency of a note given in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
