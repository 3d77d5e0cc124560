namespace Gravelrun.Platform.Audio;

/// <summary>Lets frequencies above the cutoff through (turbo whistle).</summary>
public sealed class HighPassFilter : AudioFilter
{
    internal override bool IsHighPass => true;
}
