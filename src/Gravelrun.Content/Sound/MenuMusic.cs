using Gravelrun.Platform.Audio;
using static Gravelrun.Platform.Audio.Synth;

namespace Gravelrun.Content.Sound;

/// <summary>
/// The background loops. The menu's: eight bars at 80 beats a minute (24 s) of soft pad chords, a round bass
/// and a gentle lead. The level's: twelve bars at 110 (26 s) with a steadier bass and a light beat. Notes whose
/// release runs past the end are wrapped onto the start, so the loops have no seam.
/// </summary>
static class MenuMusic
{
    const int Rate = 22050;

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

    public static AudioClip Make() => Song("music_menu", 80f, Chords, Roots, Lead, drums: false, bassPerBar: 2);

    // Am, F, C, G twice, then F, G, Am, G: a driving minor-key turn.
    static readonly int[][] LevelChords =
    {
        new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -9, -5, -2 }, new[] { -14, -10, -7 },
        new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -9, -5, -2 }, new[] { -14, -10, -7 },
        new[] { -16, -12, -9 }, new[] { -14, -10, -7 }, new[] { -12, -9, -5 }, new[] { -14, -10, -7 },
    };
    static readonly int[] LevelRoots = { -36, -40, -33, -38, -36, -40, -33, -38, -40, -38, -36, -38 };

    public static AudioClip MakeLevel()
    {
        // A lead drawn from each bar's chord tones, an octave up, with a seeded rhythm of rests.
        var rng = new Random(7);
        var lead = new int[LevelChords.Length * 4];
        for (int i = 0; i < lead.Length; i++)
        {
            var chord = LevelChords[i / 4];
            lead[i] = i % 4 == 3 && rng.Next(3) > 0 ? R : chord[rng.Next(chord.Length)] + 12 + (rng.Next(4) == 0 ? 12 : 0);
        }
        return Song("music_level", 110f, LevelChords, LevelRoots, lead, drums: true, bassPerBar: 4);
    }

    static AudioClip Song(string name, float bpm, int[][] chords, int[] roots, int[] leadNotes, bool drums, int bassPerBar)
    {
        float beatLength = 60f / bpm;
        float barLength = 4 * beatLength;
        int n = Frames(barLength * chords.Length, Rate);
        var mix = new float[n];

        var padEnv = new Adsr(0.5f, 0.8f, 0.7f, 1.2f);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            int at = Frames(bar * barLength, Rate);
            foreach (int note in chords[bar])
            {
                var v = PadVoice(Note(note), padEnv.Length(barLength));
                ApplyEnvelope(v, Rate, padEnv, barLength);
                MixInto(mix, v, at, 0.16f, wrap: true);
            }
            var bassEnv = new Adsr(0.01f, 0.4f, 0.55f, 0.35f);
            float step = barLength / bassPerBar;
            for (int k = 0; k < bassPerBar; k++)
            {
                var b = BassVoice(Note(roots[bar]), bassEnv.Length(step - 0.1f));
                ApplyEnvelope(b, Rate, bassEnv, step - 0.1f);
                MixInto(mix, b, at + Frames(k * step, Rate), 0.32f, wrap: true);
            }
            if (drums)
                for (int beat = 0; beat < 4; beat++)
                {
                    int t = at + Frames(beat * beatLength, Rate);
                    MixInto(mix, beat % 2 == 0 ? Kick() : Snare(bar * 4 + beat), t, beat % 2 == 0 ? 0.45f : 0.18f, wrap: true);
                    MixInto(mix, Hat(bar * 8 + beat * 2), t + Frames(beatLength / 2, Rate), 0.07f, wrap: true);
                }
        }

        var leadEnv = new Adsr(0.04f, 0.25f, 0.55f, 0.5f);
        for (int i = 0; i < leadNotes.Length; i++)
        {
            if (leadNotes[i] == R) continue;
            float held = beatLength * 0.8f;
            var l = LeadVoice(Note(leadNotes[i]), leadEnv.Length(held));
            ApplyEnvelope(l, Rate, leadEnv, held);
            MixInto(mix, l, Frames(i * beatLength, Rate), 0.2f, wrap: true);
        }

        // Soften the top end a touch; the loop filter keeps the wrap continuous.
        LowPassLoop(mix, Rate, 5000);
        Normalize(mix, 0.8f);
        return AudioClip.FromSamples(name, mix, Rate);
    }

    static float[] Kick()
    {
        var k = Sweep(Waveform.Sine, 120, 45, 0.25f, Rate);
        Decay(k, Rate, 0.05f);
        FadeEdges(k, Rate, 0.002f);
        return k;
    }

    static float[] Snare(int seed)
    {
        var s = WhiteNoise(Frames(0.18f, Rate), 300 + seed);
        BandPass(s, Rate, 900, 6000);
        Decay(s, Rate, 0.035f);
        FadeEdges(s, Rate, 0.002f);
        return s;
    }

    static float[] Hat(int seed)
    {
        var s = WhiteNoise(Frames(0.05f, Rate), 500 + seed);
        HighPass(s, Rate, 6000);
        Decay(s, Rate, 0.008f);
        FadeEdges(s, Rate, 0.001f);
        return s;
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
