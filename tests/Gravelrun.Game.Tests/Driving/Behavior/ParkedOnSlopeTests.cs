using Gravelrun.Content.Templates;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Game.Tests.Driving.Behavior;

/// <summary>Each vehicle parked nose-up on a 15° slope in the level scene: the handbrake holds it, and once the
/// handbrake is let go it rolls back down as a rolling body does.</summary>
public class ParkedOnSlopeTests
{
    const float Degrees = 15f;

    [Theory]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.Combat)]
    [InlineData(VehicleKind.ArmyCar)]
    [InlineData(VehicleKind.Scooter)]
    public void The_handbrake_holds_it_and_once_released_it_rolls_down(VehicleKind kind)
    {
        using var d = new LevelDrive(1, (int)kind, autopilot: false);
        var car = d.Car;
        var body = d.Body();
        var downhill = Park(d);

        d.Seconds(2f);
        Assert.True(car.isSleeping, $"the {kind} should come to rest on its handbrake (at {body.Velocity.Length():0.000} m/s)");
        var parked = car.Placement.Position;
        d.Seconds(10f);
        float drift = Vector3.Distance(parked, car.Placement.Position);
        Assert.True(drift < 0.001f, $"the handbrake should hold the {kind} on {Degrees}°, it crept {drift * 1000f:0.00} mm in 10 s");

        car.handbrakeInput = 0f;
        d.Seconds(0.5f);
        Assert.True(Vector3.Dot(body.Velocity, downhill) > 0.5f, $"the {kind} should roll away downhill once the handbrake is off (at {body.Velocity.Length():0.000} m/s)");

        // Over the next second: gravity along the slope against the body and the spinning wheels' inertia, less
        // the wheels' damping and the body's drag at the speed it has.
        float v0 = Vector3.Dot(body.Velocity, downhill);
        d.Seconds(1f);
        float v1 = Vector3.Dot(body.Velocity, downhill);
        float measured = v1 - v0, mean = 0.5f * (v0 + v1);
        var wheels = car.allWheelColliders;
        float rolling = 0f, damping = 0f;
        foreach (var w in wheels)
        {
            var pw = w.wheelCollider;
            rolling += 0.5f * pw.Mass;            // I/r² of a solid disc
            damping += pw.WheelDampingRate / (pw.Radius * pw.Radius);
        }
        float m = body.Mass, g = Physics.Gravity.Length();
        float expected = (m * g * MathF.Sin(Degrees * MathF.PI / 180f) - (damping + m * body.Drag) * mean) / (m + rolling);
        Assert.True(MathF.Abs(measured - expected) < 0.03f * expected,
            $"the {kind} should roll down at {expected:0.000} m/s², it did {measured:0.000}");
    }

    /// <summary>A 15° ramp high over the open ground, the vehicle parked nose-up on it with the handbrake on; gives
    /// the downhill direction.</summary>
    static Vector3 Park(LevelDrive d)
    {
        d.Engine.MakeCurrent();
        var tilt = Rotation.Euler(-Degrees, 0f, 0f);
        var under = new Vector3(-300f, 0f, DrivingKit.OpenStripZ);
        var centre = under with { Y = Terrain.ActiveTerrain!.SampleWorldHeight(under) + 12f };
        var ramp = new SceneObject("Test Slope");
        ramp.Placement.SetPositionAndRotation(centre, tilt);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 60f);

        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var car = d.Car;
        var body = d.Body();
        car.Placement.SetPositionAndRotation(centre + up * 0.8f, tilt);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        car.gasInput = car.brakeInput = car.steerInput = 0f;
        car.handbrakeInput = 1f;
        return -Vector3.Transform(Vector3.UnitZ, tilt);
    }
}
