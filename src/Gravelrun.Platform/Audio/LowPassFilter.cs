namespace Gravelrun.Platform.Audio;

/// <summary>Lets frequencies below the cutoff through (muffled engine off-load, underwater).</summary>
public sealed class LowPassFilter : AudioFilter
{
    internal override bool IsHighPass => false;
}
