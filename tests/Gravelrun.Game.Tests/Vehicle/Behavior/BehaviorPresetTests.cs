/*
 * Pins down what each behavior preset does to a vehicle's tuning. Each test takes a fresh car from
 * VehicleKit.Dormant, sets a few starting values, calls ApplyBehaviorPreset once and reads the
 * fields back. Presets overwrite fields in place, so a car is not reused for a second preset.
 * Starting values are mostly picked outside a preset's limits, to tell a limit from a plain
 * assignment.
 */
using BehaviorType = Gravelrun.Game.vehicle.Velk_Settings.BehaviorType;

namespace Gravelrun.Game.Tests.Vehicle.Behavior;

public class BehaviorPresetTests
{
    /// <summary>
    /// The lower bound can beat the top speed: 60 is under 100 and becomes 100, although the car
    /// tops out at 80. Swapping in Math.Clamp would break that row, since it throws when the
    /// minimum (100) is greater than the maximum (80).
    /// </summary>
    [Theory]
    [InlineData(80f, 120f, 80f)]    // above the vehicle's top speed: down to it
    [InlineData(80f, 60f, 100f)]    // below 100: the lower bound is tested first and wins
    [InlineData(220f, 150f, 150f)]
    public void Drift_keeps_the_high_speed_steering_point_between_100_and_top_speed(float maxspeed, float atSpeed, float expected)
    {
        using var run = VehicleKit.Runner(out _);
        var car = VehicleKit.Dormant();
        car.maxspeed = maxspeed;
        car.highspeedsteerAngleAtspeed = atSpeed;

        car.ApplyBehaviorPreset(BehaviorType.Drift);

        Assert.True(expected == car.highspeedsteerAngleAtspeed, $"expected {expected}, got {car.highspeedsteerAngleAtspeed}");
    }

    /// <summary>
    /// The strength is held between 0.25 and 1: 0.1 rises to 0.25, 3 falls to 1, and 0.6 lies
    /// inside and stays.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(0.6f, 0.6f)]
    public void Racing_clamps_helper_strengths_and_leaves_the_aids_alone(float strength, float expected)
    {
        using var run = VehicleKit.Runner(out _);
        var car = VehicleKit.Dormant();
        car.tractionHelperStrength = strength;
        // A mixture of on and off, so a preset that set the three aids to one common value would
        // be noticed.
        car.ABS = false; car.TCS = true; car.ESP = false;
        car.steeringHelper = false;

        car.ApplyBehaviorPreset(BehaviorType.Racing);

        Assert.Equal(expected, car.tractionHelperStrength);
        Assert.True(!car.ABS && car.TCS && !car.ESP, "Racing should keep the vehicle's own ABS/TCS/ESP switches");
        Assert.True(car.steeringHelper && car.tractionHelper, "Racing should switch both helpers on");
        Assert.Equal(10000f, car.antiRollFrontHorizontal);
        Assert.Equal(10000f, car.antiRollRearHorizontal);
    }

    [Fact]
    public void Arcade_presets_switch_the_aids_off_and_shorten_the_shift()
    {
        using var run = VehicleKit.Runner(out _);
        foreach (var preset in new[] { BehaviorType.SemiArcade, BehaviorType.Drift, BehaviorType.Fun })
        {
            // A new car for each preset, so switches changed by the previous one cannot make this
            // one pass.
            var car = VehicleKit.Dormant();
            // Longer than both caps, so the cap has to act: 0.15 for Drift and 0.1 for the other
            // two.
            car.gearShiftingDelay = 0.35f;
            car.ApplyBehaviorPreset(preset);
            Assert.True(!car.ABS && !car.TCS && !car.ESP, $"{preset} should switch ABS, TCS and ESP off");
            Assert.True(car.steeringHelper && car.tractionHelper, $"{preset} should switch both helpers on");
            float limit = preset == BehaviorType.Drift ? 0.15f : 0.1f;
            Assert.True(car.gearShiftingDelay == limit, $"{preset} should cap the shift delay at {limit}, got {car.gearShiftingDelay}");
        }
    }

    [Fact]
    public void Drift_and_fun_set_their_steering_and_grip_values()
    {
        using var run = VehicleKit.Runner(out _);
        var drift = VehicleKit.Dormant();
        // Set by hand so that the 2000 below can only come from the preset.
        drift.engineTorque = 900f;
        drift.ApplyBehaviorPreset(BehaviorType.Drift);
        Assert.Equal(40f, drift.highspeedsteerAngle);
        Assert.Equal(2000f, drift.engineTorque);
        Assert.Equal(0.05f, drift.steerHelperAngularVelStrength);
        Assert.Equal(0f, drift.steerHelperLinearVelStrength);
        Assert.Equal(0.05f, drift.tractionHelperStrength);
        Assert.Equal(5000f, drift.antiRollFrontHorizontal); // already above the 1000 floor

        var fun = VehicleKit.Dormant();
        // Starts above the expected 50, so the preset has to bring it down.
        fun.highspeedsteerAngle = 60f;
        fun.ApplyBehaviorPreset(BehaviorType.Fun);
        Assert.Equal(50f, fun.highspeedsteerAngle);
        Assert.Equal(1f, fun.steerHelperAngularVelStrength);
        Assert.Equal(0.5f, fun.steerHelperLinearVelStrength);
        Assert.Equal(20000f, fun.antiRollRearHorizontal);
    }

    [Fact]
    public void Simulator_raises_soft_anti_roll_and_custom_changes_nothing()
    {
        using var run = VehicleKit.Runner(out _);
        var sim = VehicleKit.Dormant();
        // One value below the 1000 floor and one above it: 200 is raised to 1000 while 3000 stays,
        // which shows a minimum and not a fixed setting.
        sim.antiRollFrontHorizontal = 200f;
        sim.antiRollRearHorizontal = 3000f;
        sim.ApplyBehaviorPreset(BehaviorType.Simulator);
        Assert.Equal(1000f, sim.antiRollFrontHorizontal);
        Assert.Equal(3000f, sim.antiRollRearHorizontal);

        var custom = VehicleKit.Dormant();
        // Both values are ones another preset would change: Simulator lifts 200 to 1000, and the
        // arcade presets cut a delay of 2 to 0.15 or less.
        custom.antiRollFrontHorizontal = 200f;
        custom.gearShiftingDelay = 2f;
        custom.ApplyBehaviorPreset(BehaviorType.Custom);
        Assert.True(custom.antiRollFrontHorizontal == 200f && custom.gearShiftingDelay == 2f && custom.ABS,
            "Custom should leave the tuning untouched");
    }
}
