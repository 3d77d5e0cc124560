/*
 * Checks how raw pedal, steering and boost fields turn into the effective values that the
 * controller exposes through its underscored members. Each test creates a runner, takes a dormant
 * car whose state is written by hand, and reads the effective members without stepping the
 * simulation. The conversion therefore happens on the read itself, and in the empty tank case that
 * read also changes the car's state.
 */
using Gravelrun.Game.vehicle;

namespace Gravelrun.Game.Tests.Vehicle.Behavior;

public class EffectiveInputTests
{
    /// <summary>
    /// Sets the engine flag and the fuel input by hand because a stopped engine makes the effective
    /// throttle read 0 whatever the pedal says. Must be called while a runner is alive.
    /// </summary>
    static Velk_CarControllerV3 Running(float gas, float brake, int direction = 1)
    {
        var car = VehicleKit.Dormant();
        car.engineRunning = true;
        car.fuelInput = 1f;
        car.gasInput = gas;
        car.brakeInput = brake;
        car.direction = direction;
        return car;
    }

    /// <summary>
    /// With the automatic box and a direction other than forward, the throttle is taken from the
    /// brake field and the brake from the gas field, each limited to 0..1. So gas -0.4 and brake
    /// 0.4 in reverse give throttle 0.4, and a brake of -0.4 clamped to 0.
    /// </summary>
    [Theory]
    // gas, brake, direction, automatic, expected throttle, expected brake
    [InlineData(-0.4f, 0.4f, 1, true, 0f, 0.4f)]      // keyboard axis pulled back, forward gear
    [InlineData(-0.4f, 0.4f, -1, true, 0.4f, 0f)]     // same in reverse: the pedals swap
    [InlineData(0.7f, 0f, 0, true, 0f, 0.7f)]         // neutral counts as "not forward" too
    [InlineData(1.6f, 0f, 1, true, 1f, 0f)]           // summed touch values are clamped
    [InlineData(-0.4f, 0.4f, -1, false, 0f, 0.4f)]    // manual box never swaps
    public void Pedals_map_to_effective_inputs(float gas, float brake, int direction, bool automatic, float wantGas, float wantBrake)
    {
        using var run = VehicleKit.Runner(out _, s => s.useAutomaticGear = automatic);
        var car = Running(gas, brake, direction);

        Assert.True(MathF.Abs(car._gasInput - wantGas) < 1e-6f, $"throttle should read {wantGas}, got {car._gasInput}");
        Assert.True(MathF.Abs(car._brakeInput - wantBrake) < 1e-6f, $"brake should read {wantBrake}, got {car._brakeInput}");
    }

    [Fact]
    public void Gear_change_cuts_the_throttle_but_not_the_brake_and_the_limiter_cuts_both()
    {
        using var run = VehicleKit.Runner(out _);
        var car = Running(1f, 0.6f);

        car.changingGear = true;
        Assert.Equal(0f, car._gasInput);
        Assert.True(car._brakeInput == 0.6f, "the brake should keep working during a gear change");

        car.changingGear = false;
        car.cutGas = true;
        // The raw brake is still 0.6 here, so the zero comes from the limiter and not from the
        // pedal.
        Assert.True(car._gasInput == 0f && car._brakeInput == 0f,
            "with the automatic box the rev limiter should cut the throttle and the brake it drives");
    }

    [Fact]
    public void Empty_tank_stops_the_engine_on_the_first_read()
    {
        using var run = VehicleKit.Runner(out _);
        var car = Running(1f, 0f);
        car.fuelTank = 0f;

        // This read has to come first: it is what notices the empty tank, stops the engine and
        // clears the fuel input checked below.
        Assert.Equal(0f, car._gasInput);
        Assert.False(car.engineRunning, "reading the throttle with an empty tank should stop the engine");
        Assert.Equal(0f, car.fuelInput);
        Assert.Equal(0f, car._fuelInput);
    }

    [Fact]
    public void Stopped_engine_gives_no_throttle()
    {
        using var run = VehicleKit.Runner(out _);
        var car = Running(1f, 0f);
        car.KillEngine();
        Assert.Equal(0f, car._gasInput);
    }

    [Theory]
    [InlineData(true, 5f, 1f, 2.5f, 1f)]       // tank at 5 is not enough
    [InlineData(true, 5.1f, 0.5f, 2.5f, 2.5f)] // just above 5 with half throttle passes the request through
    [InlineData(true, 50f, 0.49f, 2.5f, 1f)]   // too little throttle
    [InlineData(false, 100f, 1f, 2.5f, 1f)]    // nitrous not fitted
    public void Boost_passes_only_with_nitrous_gas_and_throttle(bool useNOS, float nos, float gas, float request, float expected)
    {
        using var run = VehicleKit.Runner(out _);
        // The throttle condition is tested on the effective throttle's source, the gas pedal, with
        // 0.5 enough and 0.49 not. A refused request reads 1, the resting value of boost, and not
        // 0.
        var car = Running(gas, 0f);
        car.useNOS = useNOS;
        car.NoS = nos;
        car.boostInput = request;
        Assert.True(car._boostInput == expected, $"boost should read {expected}, got {car._boostInput}");
    }

    [Fact]
    public void Counter_steer_adds_the_drift_angle_when_enabled()
    {
        using var run = VehicleKit.Runner(out _);
        var car = Running(0f, 0f);
        car.steerInput = 0.2f;
        car.driftAngle = 0.375f;
        car.counterSteeringFactor = 2f;
        Assert.True(MathF.Abs(car._steerInput - 0.95f) < 1e-6f, $"steering should be 0.2 + 2 x 0.375, got {car._steerInput}");
        // The drift angle and the factor stay set, so getting the plain 0.2 back shows that the
        // switch alone removes the correction.
        car.applyCounterSteering = false;
        Assert.Equal(0.2f, car._steerInput);
    }
}
