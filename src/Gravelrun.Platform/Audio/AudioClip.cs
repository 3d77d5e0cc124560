namespace Gravelrun.Platform.Audio;

/// <summary>
/// A sound held in memory: interleaved float samples in -1..1, one or two channels, at its own sample rate.
/// The mixer resamples every clip to the output rate, so clips may be generated at whatever rate is cheapest.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Interleaved samples (frame-major: L, R, L, R for stereo).</summary>
    public float[] Samples { get; }

    AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Frames (samples per channel).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>Wraps a sample buffer (not copied). Mono or stereo; a trailing partial frame is ignored.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sample rate {sampleRate} is out of range.");
        int usable = samples.Length - samples.Length % channels;
        if (usable != samples.Length) Array.Resize(ref samples, usable);
        return new AudioClip(name, samples, sampleRate, channels);
    }

    /// <summary>A short silent clip: the stand-in for a missing clip name.</summary>
    public static AudioClip Silence(string name = "silence", float seconds = 0.1f, int sampleRate = 22050) =>
        new(name, new float[Math.Max(1, (int)(seconds * sampleRate))], sampleRate, 1);

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
