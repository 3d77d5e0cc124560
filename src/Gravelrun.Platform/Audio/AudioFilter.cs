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
