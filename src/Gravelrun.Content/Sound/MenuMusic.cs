using Gravelrun.Platform.Audio;
using static Gravelrun.Platform.Audio.Synth;

namespace Gravelrun.Content.Sound;

/// <summary>
/// The menu's background loop: eight bars at 80 beats a minute (24 s) of soft pad chords, a round bass and a
/// gentle lead. Notes whose release runs past the end are wrapped onto the start, so the loop has no seam.
/// </summary>
static class MenuMusic
{
    const int Rate = 22050;
    const float Beat = 0.75f;
    const float Bar = 4 * Beat;

    // Chords as semitones from A4: C, G, Am, F, C, G, F, G.
    static readonly int[][] Chords =
    {
        new[] { -9, -5, -2 }, new[] { -14, -10, -7 }, new[] { -12, -9, -5 }, new[] { -16, -12, -9 },
        new[] { -9, -5, -2 }, new[] { -14, -10, -7 }, new[] { -16, -12, -9 }, new[] { -14, -10, -7 },
    };

    static readonly int[] Roots = { -33, -38, -36, -40, -33, -38, -40, -38 };

    // One note per beat; int.MinValue rests.
    const int R = int.MinValue;
    static readonly int[] Lead =
    {
        7, 10, 7, 5,
        2, 5, -2, R,
        3, 7, 12, 10,
        8, 7, 3, R,
        7, 10, 15, 12,
        14, 10, 5, 7,
        8, 12, 10, 8,
        7, 5, 2, R,
    };

    public static AudioClip Make()
    {
        int n = Frames(Bar * Chords.Length, Rate);
        var mix = new float[n];

        var padEnv = new Adsr(0.5f, 0.8f, 0.7f, 1.2f);
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            int at = Frames(bar * Bar, Rate);
            foreach (int note in Chords[bar])
            {
                var v = PadVoice(Note(note), padEnv.Length(Bar));
                ApplyEnvelope(v, Rate, padEnv, Bar);
                MixInto(mix, v, at, 0.16f, wrap: true);
            }
            var bassEnv = new Adsr(0.01f, 0.4f, 0.55f, 0.35f);
            for (int half = 0; half < 2; half++)
            {
                var b = BassVoice(Note(Roots[bar]), bassEnv.Length(2 * Beat - 0.1f));
                ApplyEnvelope(b, Rate, bassEnv, 2 * Beat - 0.1f);
                MixInto(mix, b, at + Frames(half * 2 * Beat, Rate), 0.32f, wrap: true);
            }
        }

        var leadEnv = new Adsr(0.04f, 0.25f, 0.55f, 0.5f);
        for (int i = 0; i < Lead.Length; i++)
        {
            if (Lead[i] == R) continue;
            float held = Beat * 0.8f;
            var l = LeadVoice(Note(Lead[i]), leadEnv.Length(held));
            ApplyEnvelope(l, Rate, leadEnv, held);
            MixInto(mix, l, Frames(i * Beat, Rate), 0.2f, wrap: true);
        }

        // Soften the top end a touch; the loop filter keeps the wrap continuous.
        LowPassLoop(mix, Rate, 5000);
        Normalize(mix, 0.8f);
        return AudioClip.FromSamples("music_menu", mix, Rate);
    }

    static float[] PadVoice(float hz, float seconds)
    {
        var s = new float[Frames(seconds, Rate)];
        double p1 = 0, p2 = 0.3;
        for (int i = 0; i < s.Length; i++)
        {
            // Two slightly detuned triangles give the pad its slow shimmer.
            s[i] = 0.5f * (Oscillator(Waveform.Triangle, p1) + Oscillator(Waveform.Triangle, p2));
            p1 += hz / Rate;
            p2 += hz * 1.004 / Rate;
        }
        return s;
    }

    static float[] BassVoice(float hz, float seconds)
    {
        var s = new float[Frames(seconds, Rate)];
        double p = 0;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = Oscillator(Waveform.Sine, p) + 0.25f * Oscillator(Waveform.Sine, 2 * p);
            p += hz / Rate;
        }
        return s;
    }

    static float[] LeadVoice(float hz, float seconds)
    {
        var s = new float[Frames(seconds, Rate)];
        double p = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5 * i / Rate);
            s[i] = Oscillator(Waveform.Sine, p) + 0.15f * Oscillator(Waveform.Sine, 2 * p) + 0.05f * Oscillator(Waveform.Sine, 3 * p);
            p += hz * vibrato / Rate;
        }
        return s;
    }
}
