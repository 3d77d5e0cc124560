/*
 * Checks the gear tables and torque curves that SetTorqueCurves builds from a car's top speed,
 * gear count and shift threshold. The cars come from VehicleKit.Dormant on an inactive object, so
 * nothing but the direct calls here builds the tables. The tests change public fields between
 * calls and watch whether the curves are replaced, the current gear is reset and the array lengths
 * follow the gear count.
 */
namespace Gravelrun.Game.Tests.Vehicle.Behavior;

public class TorqueCurveTests
{
    /// <summary>
    /// Lengths are compared before the loop so that a short table fails with a readable message
    /// instead of an index error. The 0.01 tolerance covers expected values rounded to two
    /// decimals, such as 40.33 for 242 / 6 = 40.333.
    /// </summary>
    static void AssertTable(float[] expected, float[]? actual, string what)
    {
        Assert.NotNull(actual);
        Assert.True(expected.Length == actual!.Length, $"{what} should have {expected.Length} entries, has {actual.Length}");
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 0.01f, $"{what}[{i}] should be {expected[i]}, is {actual[i]}");
    }

    [Fact]
    public void Initial_values_give_the_documented_gear_tables()
    {
        using var run = VehicleKit.Runner(out _);
        var car = VehicleKit.Dormant();

        car.SetTorqueCurves();

        // Top speeds are spread evenly up to 110% of the 220 maximum: gear i gets 242 x (i + 1) /
        // 6, so index 2 gives 121.
        AssertTable(new[] { 40.33f, 80.67f, 121f, 161.33f, 201.67f, 242f }, car.maxSpeedForGear, "maxSpeedForGear");
        // Shift speeds use 85% of the maximum: 187 x (i + 1) / 6, so index 0 gives 31.17. There is
        // one entry fewer than there are gears, because the top gear has nothing to shift up to.
        AssertTable(new[] { 31.17f, 62.33f, 93.5f, 124.67f, 155.83f }, car.targetSpeedForGear, "targetSpeedForGear");
        Assert.Equal(6, car.engineTorqueCurve!.Length);
        Assert.Equal(220f, car.orgMaxSpeed);
        Assert.Equal(0.85f, car.orgGearShiftingThreshold);
    }

    [Fact]
    public void Curves_have_their_shape_per_gear()
    {
        using var run = VehicleKit.Runner(out _);
        var car = VehicleKit.Dormant();
        car.SetTorqueCurves();
        var first = car.engineTorqueCurve![0];
        var third = car.engineTorqueCurve[2];

        Assert.Equal(2f, first.Evaluate(0f));
        Assert.True(MathF.Abs(first.Evaluate(40.33f / 5f) - 2.5f) < 1e-3f, "first gear should peak at 2.5 a fifth of the way to its top speed");
        Assert.True(MathF.Abs(first.Evaluate(40.33f)) < 1e-3f, "first gear should give nothing at its top speed");
        Assert.Equal(0f, first.Evaluate(500f));           // holds the last key beyond it
        Assert.Equal(2f, first.Evaluate(-30f));           // holds the first key before it (rolling back)

        // Gear 2 (third gear): a = 2/6, b = 3/6.
        Assert.True(MathF.Abs(third.Evaluate(0f) - (1f - 0.95f * 0.5f)) < 1e-4f, "third gear's start value");
        // The middle key lies at 220 x 0.5 x 2/6 = 36.67 km/h, where the torque is 1 - 0.5 x 2/6 =
        // 0.833.
        Assert.True(MathF.Abs(third.Evaluate(220f * 0.5f * (2f / 6f)) - (1f - 0.5f * (2f / 6f))) < 1e-4f, "third gear's mid key");
        Assert.True(MathF.Abs(third.Evaluate(110f) - 0.15f) < 1e-4f, "third gear at its top key");
        Assert.Equal(-3f, third.Evaluate(1000f));
    }

    [Fact]
    public void Changing_top_speed_rebuilds_the_curves_and_drops_to_first_gear()
    {
        using var run = VehicleKit.Runner(out _);
        var car = VehicleKit.Dormant();
        car.SetTorqueCurves();
        var built = car.engineTorqueCurve;
        car.currentGear = 3;

        // A repeated call with unchanged inputs must return the same array and leave gear 3 alone,
        // otherwise a running car would keep falling back to first.
        car.SetTorqueCurves();
        Assert.Same(built, car.engineTorqueCurve);
        Assert.True(car.currentGear == 3, "an unchanged top speed must not rebuild the curves or touch the gear");

        car.maxspeed = 200f;
        car.SetTorqueCurves();
        Assert.NotSame(built, car.engineTorqueCurve);
        Assert.True(car.currentGear == 0, "a rebuild should put the car in first gear");
        // 200 x 1.1 = 220, so the last entry is again 110% of the maximum.
        Assert.True(MathF.Abs(car.maxSpeedForGear![5] - 220f) < 0.01f, "top gear's speed follows the new top speed");

        car.currentGear = 2;
        car.gearShiftingThreshold = 0.7f;
        car.SetTorqueCurves();
        Assert.True(car.currentGear == 0, "a changed shift threshold rebuilds the curves too");
        Assert.True(MathF.Abs(car.targetSpeedForGear![0] - 200f * 0.7f / 6f) < 0.01f, "shift speeds follow the threshold");
    }

    [Fact]
    public void Shift_threshold_is_clamped_and_fixed_targets_are_kept()
    {
        using var run = VehicleKit.Runner(out _);
        var car = VehicleKit.Dormant();
        car.gearShiftingThreshold = 1.5f;
        car.SetTorqueCurves();
        Assert.True(MathF.Abs(car.targetSpeedForGear![0] - 220f / 6f) < 0.01f, "a threshold above 1 counts as 1");

        car.autoGenerateTargetSpeedsForChangingGear = false;
        car.targetSpeedForGear[1] = 77f;
        car.SetTorqueCurves();
        Assert.Equal(77f, car.targetSpeedForGear[1]);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    public void Gear_count_changes_resize_the_tables(int gears, int expectedGears)
    {
        using var run = VehicleKit.Runner(out _);
        var car = VehicleKit.Dormant();
        car.SetTorqueCurves();
        car.currentGear = 5;
        car.totalGears = gears;

        car.SetTorqueCurves();

        Assert.Equal(expectedGears, car.totalGears);
        Assert.Equal(expectedGears, car.maxSpeedForGear!.Length);
        Assert.Equal(expectedGears - 1, car.targetSpeedForGear!.Length);
        Assert.Equal(expectedGears, car.engineTorqueCurve!.Length);
        Assert.True(car.currentGear < expectedGears, "the current gear must stay inside the new gear count");
        // The comparison with 1 binds tighter than the equality, so the assertion below reads
        // warned == (gears < 1): rows 0 and -3 need the message, row 4 must not have it.
        bool warned = run.Log.Contains("You are trying to set your vehicle gear to 0 or below! Why you trying to do this???");
        Assert.True(warned == gears < 1, "the gear-count error is logged exactly when the count was below 1");
    }
}
