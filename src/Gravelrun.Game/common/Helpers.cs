using System.Numerics;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Services;

namespace Gravelrun.Game.common;

/// <summary>
/// The small numeric helpers every part of the game shares. Bring them in with
/// <c>using static Gravelrun.Game.common.Helpers;</c> and call them by their lower-case names.
/// </summary>
public static class Helpers
{
    /// <summary>x below lo gives lo; otherwise x above hi gives hi. The lower bound wins when lo &gt; hi.</summary>
    public static float clamp(float x, float lo, float hi)
    {
        if (x < lo) return lo;
        if (x > hi) return hi;
        return x;
    }

    /// <inheritdoc cref="clamp(float, float, float)"/>
    public static int clamp(int x, int lo, int hi)
    {
        if (x < lo) return lo;
        if (x > hi) return hi;
        return x;
    }

    /// <summary>clamp(x, 0, 1); NaN stays NaN, as neither bound test holds for it.</summary>
    public static float clamp01(float x) => clamp(x, 0f, 1f);

    /// <summary>a + (b - a) * clamp01(t).</summary>
    public static float lerp(float a, float b, float t) => a + (b - a) * clamp01(t);

    public static Vector2 lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * clamp01(t);

    public static Vector3 lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * clamp01(t);

    public static Color lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Rotations move the same way: the shorter way round, by the fraction clamp01(t).</summary>
    public static Quaternion lerp(Quaternion a, Quaternion b, float t) => Rotation.Slerp(a, b, t);

    /// <summary>Spherical interpolation, t clamped (same as the rotation <see cref="lerp(Quaternion, Quaternion, float)"/>).</summary>
    public static Quaternion slerp(Quaternion a, Quaternion b, float t) => Rotation.Slerp(a, b, t);

    /// <summary>Linear interpolation without clamping t, for the few places that extrapolate on purpose.</summary>
    public static float lerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b as a fraction 0..1 (0 when a equals b).</summary>
    public static float inverseLerp(float a, float b, float value) => a == b ? 0f : clamp01((value - a) / (b - a));

    /// <summary>Shortest signed difference from angle a to angle b in degrees, in (-180, 180].</summary>
    public static float angleDiff(float a, float b)
    {
        float d = repeat(b - a, 360f);
        if (d > 180f) d -= 360f;
        // Rounding in repeat can land exactly on the excluded end.
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>a + angleDiff(a, b) * clamp01(t): turns the shorter way, result not wrapped.</summary>
    public static float lerpAngle(float a, float b, float t) => a + angleDiff(a, b) * clamp01(t);

    /// <summary>a moved toward b by at most <paramref name="step"/>, never past b.</summary>
    public static float stepToward(float a, float b, float step)
    {
        float d = b - a;
        if (MathF.Abs(d) <= step) return b;
        return a + MathF.Sign(d) * step;
    }

    /// <summary>A point moved toward b by at most <paramref name="step"/> metres, never past b.</summary>
    public static Vector3 stepToward(Vector3 a, Vector3 b, float step)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= step || len == 0f) return b;
        return a + d / len * step;
    }

    /// <summary>Angle a moved toward angle b the shorter way by at most <paramref name="step"/> degrees.</summary>
    public static float stepTowardAngle(float a, float b, float step)
    {
        float d = angleDiff(a, b);
        if (MathF.Abs(d) <= step) return a + d;
        return a + MathF.Sign(d) * step;
    }

    /// <summary>t wrapped into [0, length); 0 when length is not positive.</summary>
    public static float repeat(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        float r = t - MathF.Floor(t / length) * length;
        if (r >= length) r -= length;
        if (r < 0f) r = 0f;
        return r;
    }

    /// <summary>Rises from 0 to length and falls back to 0, period 2 × length; 0 when length is not positive.</summary>
    public static float triangleWave(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        return length - MathF.Abs(repeat(t, 2f * length) - length);
    }

    /// <summary>Uniform in [lo, hi], both ends included, from the engine's seedable random source.</summary>
    public static float randomFloat(float lo, float hi) => lo + (hi - lo) * App.Random.Value01Inclusive();

    /// <summary>Uniform integer in [lo, hi); lo when hi equals lo (and, rather than failing, when hi is below lo).</summary>
    public static int randomInt(int lo, int hi) => hi <= lo ? lo : App.Random.Next(lo, hi);

    /// <summary>Nearest integer, halves to the even neighbour (2.5 gives 2, 3.5 gives 4, -0.5 gives -0).</summary>
    public static float roundHalfEven(float x) => MathF.Round(x, MidpointRounding.ToEven);

    /// <summary><see cref="roundHalfEven"/> as an int (saturating at the int range).</summary>
    public static int roundHalfEvenToInt(float x)
    {
        float r = roundHalfEven(x);
        if (float.IsNaN(r)) return 0;
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }

    /// <summary>Sign as 1 or -1, with 0 counted as positive (so a stopped value still has a direction).</summary>
    public static float sign(float x) => x >= 0f ? 1f : -1f;

    /// <summary>True when a and b are equal to within a few float ulps of their size.</summary>
    public static bool approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
