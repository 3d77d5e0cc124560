/*
 * Builds sine clips, starts sources on a headless runner, renders the mix into buffers and
 * measures the result. A test usually calls Start, creates sources, pulls sound with Render and
 * passes the samples to Rms or CrossingsPerSecond. The caller must dispose the runner that Start
 * returns.
 */
using Gravelrun.Platform.Audio;

namespace Gravelrun.Platform.Tests.Audio;

/// <summary>Small signal fixtures and measurements shared by the audio tests.</summary>
static class AudioTestKit
{
    public const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>A sine with a whole number of cycles, so it loops without a seam.</summary>
    public static AudioClip Sine(float hz, float seconds = 1f, float amplitude = 0.5f, int rate = Rate)
    {
        // The loop is seamless only when hz times seconds is whole: 441 Hz for 2 s gives 882
        // cycles.
        int n = (int)(seconds * rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return AudioClip.FromSamples($"sine{hz}", s, rate);
    }

    public static (HeadlessRunner Run, AudioSystem Audio) Start()
    {
        var run = new HeadlessRunner();
        return (run, run.Engine.System<AudioSystem>());
    }

    public static AudioSource Source(AudioClip clip, bool loop = true, Vector3 at = default, string name = "src")
    {
        var o = Objects.Create(name);
        o.Placement.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        // Cleared so that the explicit Play below is what starts the source.
        s.PlayOnAwake = false;
        s.Play();
        return s;
    }

    public static float[] Render(AudioSystem audio, float seconds)
    {
        // Samples are interleaved left and right, so each frame takes two floats.
        var buf = new float[2 * (int)(seconds * audio.SampleRate)];
        audio.Render(buf);
        return buf;
    }

    /// <summary>Left channel only.</summary>
    public static float[] Left(float[] stereo)
    {
        var l = new float[stereo.Length / 2];
        for (int i = 0; i < l.Length; i++) l[i] = stereo[2 * i];
        return l;
    }

    /// <summary>
    /// A full sine of amplitude 0.5 gives 0.5 / √2, about 0.354; an empty span gives 0.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>
    /// Takes an amplitude ratio: 0.25 is about -12 dB.
    /// </summary>
    public static double Db(double ratio) => 20 * Math.Log10(ratio);

    /// <summary>Upward zero crossings per second.</summary>
    public static double CrossingsPerSecond(float[] mono, int rate)
    {
        int c = 0;
        for (int i = 1; i < mono.Length; i++) if (mono[i - 1] < 0 && mono[i] >= 0) c++;
        return c / (mono.Length / (double)rate);
    }
}
