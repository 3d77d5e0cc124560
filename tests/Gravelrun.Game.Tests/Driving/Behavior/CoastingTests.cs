using Gravelrun.Content.Templates;

namespace Gravelrun.Game.Tests.Driving.Behavior;

/// <summary>Off the throttle a vehicle slows as a car does, rolling in gear on flat ground.</summary>
public class CoastingTests
{
    /// <summary>
    /// From 60 km/h with both pedals released, the mean deceleration over five seconds on flat dirt. A road car
    /// rolling in gear loses roughly 0.5 to 1.5 m/s² at town speeds (engine braking, tyres, air); an off-road
    /// vehicle on loose ground a little more. Below 0.4 it rolls on as if on ice, above 2.5 it feels braked.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.Combat)]
    [InlineData(VehicleKind.ArmyCar)]
    [InlineData(VehicleKind.Scooter)]
    public void Releasing_the_gas_slows_the_vehicle_like_a_car(VehicleKind kind)
    {
        using var d = new LevelDrive(1, (int)kind);
        d.PlaceOnGround(-300f, DrivingKit.OpenStripZ, 90f);
        d.Seconds(0.5f);
        d.DriveStraight(d.Car.Placement.Position + new Vector3(600f, 0f, 0f), cruise: 62f);
        float t = 0f;
        while (d.Car.speed < 60f && t < 30f) { d.Seconds(0.1f); t += 0.1f; }
        Assert.True(d.Car.speed >= 60f, $"the {kind} should reach 60 km/h (reached {d.Car.speed:0.0})");

        d.Autopilot!.Enabled = false;
        d.Car.gasInput = d.Car.brakeInput = d.Car.handbrakeInput = 0f;
        d.Car.steerInput = 0f;
        float v0 = d.Car.speed;
        d.Seconds(5f);
        float decel = (v0 - d.Car.speed) / 3.6f / 5f;
        Assert.True(decel is >= 0.4f and <= 2.5f, $"the {kind} should lose 0.4 to 2.5 m/s² rolling from {v0:0} km/h (lost {decel:0.00})");
    }
}
