namespace Gravelrun.Platform.Audio;

/// <summary>Normalised second-order section coefficients.</summary>
public readonly record struct BiquadCoefficients(float B0, float B1, float B2, float A1, float A2);
