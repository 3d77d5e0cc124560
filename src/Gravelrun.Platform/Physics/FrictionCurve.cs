namespace Gravelrun.Platform.Physics;

/// <summary>
/// Tyre grip against slip: rises from 0 to <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, then
/// eases to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays there; everything is scaled
/// by <see cref="Stiffness"/>. Values are friction coefficients (force / tyre load).
/// </summary>
public struct FrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public FrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip; ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip; AsymptoteValue = asymptoteValue; Stiffness = stiffness;
    }

    public static FrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static FrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>
    /// Friction coefficient at slip <paramref name="slip"/> (sign ignored). Below the extremum
    /// f = y_e·τ(2−τ), τ = s/x_e; between extremum and asymptote a smoothstep from y_e to y_a; flat after.
    /// The curve is C¹ and never overshoots its three points, which keeps the implicit tyre solve well behaved.
    /// </summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float xe = MathF.Max(ExtremumSlip, 1e-4f);
        float xa = MathF.Max(AsymptoteSlip, xe + 1e-4f);
        float f;
        if (s < xe) { float t = s / xe; f = ExtremumValue * t * (2f - t); }
        else if (s < xa) { float q = (s - xe) / (xa - xe); f = ExtremumValue + (AsymptoteValue - ExtremumValue) * q * q * (3f - 2f * q); }
        else f = AsymptoteValue;
        return MathF.Max(0f, Stiffness * f);
    }

    /// <summary>Largest coefficient the curve reaches.</summary>
    public readonly float Peak => MathF.Max(0f, Stiffness * MathF.Max(ExtremumValue, AsymptoteValue));
}
