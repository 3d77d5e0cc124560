/*
 * Pins down the numeric helpers that game code calls as plain functions: clamping, interpolation,
 * angle arithmetic, stepping, waves, rounding and random draws. Most tests are tables of inputs
 * and expected results, with rows picked at limits, at wrap-around points and for reversed bounds.
 * The random test differs in that it needs a HeadlessRunner, because those helpers draw from the
 * running engine's seeded generator.
 */
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.Tests.Common.Behavior;

public class HelperTests
{
    [Theory]
    [InlineData(-1f, 0f, 1f, 0f)]
    [InlineData(2f, 0f, 1f, 1f)]
    [InlineData(0.25f, 0f, 1f, 0.25f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 1f)]
    // Bounds the wrong way round: the lower bound is tested first, so anything below lo gives lo...
    [InlineData(0f, 5f, 1f, 5f)]
    // ...and anything not below lo falls to the upper bound.
    [InlineData(7f, 5f, 1f, 1f)]
    public void Clamp_tests_the_lower_bound_first(float x, float lo, float hi, float expected) =>
        Assert.Equal(expected, clamp(x, lo, hi));

    /// <summary>
    /// The fraction is held to 0..1, so -3 gives the start and 4 gives the end. The last row runs
    /// downwards: 10 + (-10 - 10) * 0.25 = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(0f, 10f, 4f, 10f)]
    [InlineData(10f, -10f, 0.25f, 5f)]
    public void Lerp_clamps_its_fraction(float a, float b, float t, float expected) =>
        Assert.Equal(expected, lerp(a, b, t), 5);

    [Fact]
    public void Vector_and_rotation_lerps_clamp_their_fraction_too()
    {
        Assert.Equal(new Vector3(1, 2, 3), lerp(Vector3.Zero, new Vector3(1, 2, 3), 5f));
        Assert.Equal(Vector3.Zero, lerp(Vector3.Zero, new Vector3(1, 2, 3), -1f));
        var a = Quaternion.Identity;
        var b = Gravelrun.Platform.Mathematics.Rotation.Euler(0, 90, 0);
        // Rotations are compared by the angle between them rather than by component, with 0.01
        // degrees allowed for rounding.
        var half = lerp(a, b, 0.5f);
        Assert.True(MathF.Abs(Gravelrun.Platform.Mathematics.Rotation.Angle(a, half) - 45f) < 0.01f, "half way between 0 and 90 degrees of yaw should be 45");
        Assert.True(Gravelrun.Platform.Mathematics.Rotation.Angle(b, lerp(a, b, 3f)) < 0.01f, "a fraction above 1 should stop at the target rotation");
    }

    /// <summary>
    /// The result is b - a brought into (-180, 180] by whole turns. From 10 to 350 the difference
    /// is 340, which becomes -20. From -720 to 541 it is 1261, less three turns is 181, and less
    /// one more is -179.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 180f, 180f)]    // the half turn counts as +180, never -180
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(-720f, 541f, 181f - 360f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(45f, 45f, 0f)]
    public void AngleDiff_is_the_shortest_signed_turn(float a, float b, float expected) =>
        Assert.Equal(expected, angleDiff(a, b), 3);

    /// <summary>
    /// These inputs sit where float rounding can push a wrapped angle onto the wrong end. Adding
    /// 360 to -1e-6, for instance, rounds to exactly 360, and -179.99998 is the float next to -180.
    /// </summary>
    [Theory]
    [InlineData(0.001f)]
    [InlineData(-1e-6f)]
    [InlineData(359.9999f)]
    [InlineData(-179.99998f)]
    [InlineData(1e7f)]
    public void AngleDiff_stays_inside_the_half_open_range(float b)
    {
        float d = angleDiff(0f, b);
        Assert.True(d > -180f && d <= 180f, $"angleDiff(0, {b}) = {d} should lie in (-180, 180]");
    }

    /// <summary>
    /// The start is moved by the fraction of the shortest signed turn, so 350 to 10 is a turn of
    /// +20 and half of it gives 360. From 10 to 350 the turn is -20, and half of it gives 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]  // through 0, the short way; not wrapped
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngle_turns_the_short_way(float a, float b, float t, float expected) =>
        Assert.Equal(expected, lerpAngle(a, b, t), 3);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]   // never past the target
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(10f, 0f, 30f, 0f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, 1f, 0f, 0f)]
    public void StepToward_moves_at_most_one_step(float a, float b, float step, float expected) =>
        Assert.Equal(expected, stepToward(a, b, step), 5);

    /// <summary>
    /// The wave folds time back at each multiple of the length. With length 2, time 3 is one past
    /// the peak and gives 1, and time -1 gives 1 as well, since the wave mirrors around 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]    // period 2 x length
    [InlineData(5f, 2f, 1f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(1f, 0f, 0f)]    // a zero length gives a flat wave, not NaN
    public void TriangleWave_rises_and_falls_with_period_twice_the_length(float t, float length, float expected) =>
        Assert.Equal(expected, triangleWave(t, length), 4);

    /// <summary>
    /// Only exact halves go to the even side, so 2.5 gives 2 while 2.6 gives 3. The int version
    /// must agree with the float version on each row.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.4f, 2f)]
    [InlineData(2.6f, 3f)]
    [InlineData(12.5f, 12f)]
    [InlineData(13.5f, 14f)]
    public void RoundHalfEven_sends_halves_to_the_even_neighbour(float x, float expected)
    {
        Assert.Equal(expected, roundHalfEven(x));
        Assert.Equal((int)expected, roundHalfEvenToInt(x));
    }

    [Fact]
    public void Random_helpers_cover_their_ranges_and_repeat_with_the_seed()
    {
        using var run = new HeadlessRunner(seed: 7);
        // The upper bound is exclusive, so 3 to 3 is an empty range. An empty or reversed range
        // returns the lower bound.
        Assert.Equal(3, randomInt(3, 3));
        Assert.Equal(3, randomInt(3, 1));
        var seen = new HashSet<int>();
        var first = new List<float>();
        for (int i = 0; i < 2000; i++)
        {
            int v = randomInt(0, 4);
            Assert.InRange(v, 0, 3);
            seen.Add(v);
            float f = randomFloat(-2f, 2f);
            Assert.InRange(f, -2f, 2f);
            first.Add(f);
        }
        // With 2000 draws over four values, each should have turned up, which shows that both 0
        // and 3 can be reached.
        Assert.Equal(4, seen.Count);
        Assert.Equal(5f, randomFloat(5f, 5f));

        run.Engine.Random.Reseed(7);
        // One int draw came before the first recorded float, so one is repeated here to bring the
        // generator to the same place. The two empty-range calls at the top are not repeated, so
        // this also requires them to consume no random number.
        randomInt(0, 4);
        Assert.Equal(first[0], randomFloat(-2f, 2f));
    }
}
