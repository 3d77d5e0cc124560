using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Audio;

/// <summary>
/// A filter on an audio source's object: it shapes everything that source plays (its clip and its one-shots).
/// On the listener's object (without a source), or with <see cref="WholeMix"/>, it shapes everything heard.
/// Several filters on one object apply in the order they were added.
/// </summary>
public abstract class AudioFilter : Component
{
    /// <summary>Corner frequency in Hz.</summary>
    public float CutoffFrequency = 5000f;
    /// <summary>Resonance (quality factor); 0.707 is flat, higher values peak at the cutoff.</summary>
    public float Resonance = 1f;
    /// <summary>Filters the whole mix (the underwater muffle) instead of the source on this object.</summary>
    public bool WholeMix;

    [NonSerialized] internal Biquad Left, Right;
    [NonSerialized] float _builtCutoff = -1, _builtQ = -1;
    [NonSerialized] int _builtRate;
    [NonSerialized] internal AudioSource? AttachedTo;

    internal abstract bool IsHighPass { get; }

    internal void Prepare(int sampleRate)
    {
        if (_builtCutoff == CutoffFrequency && _builtQ == Resonance && _builtRate == sampleRate) return;
        _builtCutoff = CutoffFrequency;
        _builtQ = Resonance;
        _builtRate = sampleRate;
        Biquad.Design(IsHighPass, sampleRate, CutoffFrequency, Resonance, out var c);
        Left.SetCoefficients(c);
        Right.SetCoefficients(c);
    }

    /// <summary>Filters an interleaved stereo block in place.</summary>
    internal void Process(Span<float> stereo, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            stereo[2 * i] = Left.Next(stereo[2 * i]);
            stereo[2 * i + 1] = Right.Next(stereo[2 * i + 1]);
        }
        Left.FlushDenormals();
        Right.FlushDenormals();
    }

    [NonSerialized] AudioSystem? _system;

    internal override void BecameLive()
    {
        _system = Engine.System<AudioSystem>();
        _system.Register(this);
        var source = Owner.GetComponent<AudioSource>();
        source?.AttachFilter(this);
    }

    internal override void BecameDormant()
    {
        AttachedTo?.DetachFilter(this);
        _system?.Unregister(this);
    }

    internal override void AfterCopied()
    {
        Left = default;
        Right = default;
        _builtCutoff = -1;
        AttachedTo = null;
        _system = null;
    }
}

/// <summary>Lets frequencies below the cutoff through (muffled engine off-load, underwater).</summary>
public sealed class LowPassFilter : AudioFilter
{
    internal override bool IsHighPass => false;
}

/// <summary>Lets frequencies above the cutoff through (turbo whistle).</summary>
public sealed class HighPassFilter : AudioFilter
{
    internal override bool IsHighPass => true;
}

/// <summary>Normalised second-order section coefficients.</summary>
public readonly record struct BiquadCoefficients(float B0, float B1, float B2, float A1, float A2);

/// <summary>A second-order IIR section (transposed direct form II) with its own state.</summary>
public struct Biquad
{
    BiquadCoefficients _c;
    float _z1, _z2;

    public void SetCoefficients(BiquadCoefficients c) => _c = c;

    public float Next(float x)
    {
        float y = _c.B0 * x + _z1;
        _z1 = _c.B1 * x - _c.A1 * y + _z2;
        _z2 = _c.B2 * x - _c.A2 * y;
        return y;
    }

    /// <summary>Decaying tails end in denormals, which are very slow on x86; they are inaudible, so drop them.</summary>
    public void FlushDenormals()
    {
        if (MathF.Abs(_z1) < 1e-18f) _z1 = 0;
        if (MathF.Abs(_z2) < 1e-18f) _z2 = 0;
    }

    public void Reset() { _z1 = 0; _z2 = 0; }

    /// <summary>Classic second-order low- or high-pass design from the bilinear transform.</summary>
    public static void Design(bool highPass, int sampleRate, float cutoff, float q, out BiquadCoefficients c)
    {
        // Keep the corner below Nyquist and the resonance finite so the section stays stable.
        float f = Math.Clamp(float.IsFinite(cutoff) ? cutoff : 5000f, 10f, 0.45f * sampleRate);
        float res = Math.Clamp(float.IsFinite(q) ? q : 1f, 0.1f, 30f);
        double w0 = 2 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * res);
        double a0 = 1 + alpha;
        double b0, b1, b2;
        if (highPass) { b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; }
        else { b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; }
        c = new BiquadCoefficients((float)(b0 / a0), (float)(b1 / a0), (float)(b2 / a0), (float)(-2 * cos / a0), (float)((1 - alpha) / a0));
    }
}
