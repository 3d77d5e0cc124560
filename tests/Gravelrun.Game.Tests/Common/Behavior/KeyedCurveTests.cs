/*
 * Tests KeyedCurve, which turns a set of x and value keys into a smooth function. Torque supplies
 * a four-key curve with one peak for the tests of end values and shape. The others build curves
 * key by key to check ordering and replacement, and copy a component holding a curve to check that
 * the copy shares no keys with its template.
 */
using Gravelrun.Game.common;

namespace Gravelrun.Game.Tests.Common.Behavior;

public class KeyedCurveTests
{
    /// <summary>
    /// Arguments come in pairs of x and value, so the peak is 300 at x = 3000.
    /// </summary>
    static KeyedCurve Torque() => new(1000f, 100f, 3000f, 300f, 5000f, 250f, 7000f, 120f);

    [Theory]
    [InlineData(-50f, 100f)]
    [InlineData(0f, 100f)]
    [InlineData(1000f, 100f)]
    [InlineData(3000f, 300f)]
    [InlineData(5000f, 250f)]
    [InlineData(7000f, 120f)]
    [InlineData(9000f, 120f)]
    [InlineData(float.PositiveInfinity, 120f)]
    public void Passes_through_its_keys_and_holds_the_end_values(float x, float expected) =>
        Assert.Equal(expected, Torque().Evaluate(x), 3);

    [Fact]
    public void Is_smooth_between_keys_and_never_overshoots_them()
    {
        var c = Torque();
        float prev = c.Evaluate(1000f);
        // Starting from 0 means the curve must also leave its first key almost flat. A straight
        // line from 100 to 300 over 2000 has slope 0.1 and would fail the 0.01 limit at the first
        // sample.
        float prevSlope = 0f;
        for (float x = 1010f; x <= 7000f; x += 10f)
        {
            float v = c.Evaluate(x);
            Assert.InRange(v, 100f - 1e-3f, 300f + 1e-3f);
            float slope = (v - prev) / 10f;
            // No corners: neighbouring slopes differ only a little at this sampling.
            Assert.True(MathF.Abs(slope - prevSlope) < 0.01f, $"slope jumps at x={x}: {prevSlope} -> {slope}");
            prev = v;
            prevSlope = slope;
        }
        // The peak key stays the maximum and the curve rises into it.
        Assert.True(c.Evaluate(2500f) < 300f && c.Evaluate(2500f) > c.Evaluate(2000f));
        Assert.True(c.Evaluate(3500f) < 300f);
    }

    [Fact]
    public void Keys_may_arrive_in_any_order_and_the_same_x_replaces_the_value()
    {
        var c = new KeyedCurve();
        // A curve with no keys gives 0 rather than failing, and a single key makes it constant
        // everywhere.
        Assert.Equal(0f, c.Evaluate(1f));
        c.AddKey(10f, 5f);
        Assert.Equal(5f, c.Evaluate(-100f));
        Assert.Equal(5f, c.Evaluate(100f));
        c.AddKey(0f, 1f);
        c.AddKey(5f, 3f);
        c.AddKey(5f, 4f);
        // Four keys were added, but the second one at x = 5 replaced the first, so three remain.
        Assert.Equal(3, c.length);
        Assert.Equal(new[] { 0f, 5f, 10f }, c.Keys.Select(k => k.x));
        Assert.Equal(4f, c.Evaluate(5f), 4);
        Assert.Equal(1f, c.Evaluate(0f), 4);
        float mid = c.Evaluate(2.5f);
        Assert.True(mid > 1f && mid < 4f, $"between keys 1 and 4 the curve should lie between them, got {mid}");
    }

    [Fact]
    public void A_template_copy_gets_its_own_keys()
    {
        using var run = new HeadlessRunner();
        var template = Objects.Create("engine");
        var holder = template.AddComponent<CurveHolder>();
        holder.curve.AddKey(0f, 1f);
        holder.curve.AddKey(1f, 2f);
        var copy = Objects.Instantiate(template).GetComponent<CurveHolder>()!;
        Assert.NotSame(holder.curve, copy.curve);
        // The new key changes only the copy. The template still gives 1.5 at 0.5, half way between
        // its values 1 and 2, while the copy gives 10.
        copy.curve.AddKey(0.5f, 10f);
        Assert.Equal(2, holder.curve.length);
        Assert.Equal(1.5f, holder.curve.Evaluate(0.5f), 3);
        Assert.Equal(10f, copy.curve.Evaluate(0.5f), 3);
    }

    public sealed class CurveHolder : Behaviour
    {
        public KeyedCurve curve = new();
    }
}
