namespace Gravelrun.Platform.Audio;

/// <summary>Attack, decay, sustain level and release of a note, in seconds (sustain is a level 0..1).</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level at time t of a note held for <paramref name="held"/> seconds (release starts then).</summary>
    public float At(float t, float held)
    {
        if (t < 0) return 0;
        float level;
        if (t < held) level = HeldLevel(t);
        else
        {
            float from = HeldLevel(held);
            float r = t - held;
            level = Release <= 0 || r >= Release ? 0 : from * (1 - r / Release);
        }
        return level;
    }

    float HeldLevel(float t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : t / Attack;
        t -= Attack;
        if (t < Decay) return 1 + (Sustain - 1) * (Decay <= 0 ? 1 : t / Decay);
        return Sustain;
    }

    /// <summary>Length of a note held for <paramref name="held"/> seconds including its release.</summary>
    public float Length(float held) => held + Release;
}
