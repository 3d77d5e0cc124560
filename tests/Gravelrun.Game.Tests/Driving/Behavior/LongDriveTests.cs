/*
 * Soaks the simulation for 600 simulated seconds: 540 s of autopilot laps on the path from Oval,
 * 20 s to stop on the handbrake, and 40 s parked. AssertFinite runs after each second of the laps
 * and once at the end, so a number going bad is reported near the time it happens. The phases
 * share one vehicle, so the parked check starts from a state worn by the long drive.
 */
using Gravelrun.Content.Templates;

namespace Gravelrun.Game.Tests.Driving.Behavior;

/// <summary>Ten minutes at the wheel: the numbers stay finite and the parked vehicle stays put.</summary>
public class LongDriveTests
{
    /// <summary>Laps of a 760 m oval on the open ground between the levels.</summary>
    static Vector3[] Oval(int laps)
    {
        // Each lap is two 660 m straights joined by half circles of 15 m radius, about 1414 m. The
        // straight loops stop short of their end (the first at x = 310), and the arc's k = 0 point
        // supplies the corner. The second arc ends where the next lap begins.
        var pts = new List<Vector3>();
        const float left = -330f, right = 330f, south = DrivingKit.OpenStripZ - 15f, radius = 15f;
        for (int lap = 0; lap < laps; lap++)
        {
            for (float x = left; x < right; x += 20f) pts.Add(new Vector3(x, 0f, south));
            for (int k = 0; k <= 8; k++)
            {
                float a = -MathF.PI / 2 + k * MathF.PI / 8;
                pts.Add(new Vector3(right + radius * MathF.Cos(a), 0f, south + radius + radius * MathF.Sin(a)));
            }
            for (float x = right; x > left; x -= 20f) pts.Add(new Vector3(x, 0f, south + 2 * radius));
            for (int k = 0; k <= 8; k++)
            {
                float a = MathF.PI / 2 + k * MathF.PI / 8;
                pts.Add(new Vector3(left + radius * MathF.Cos(a), 0f, south + radius + radius * MathF.Sin(a)));
            }
        }
        return pts.ToArray();
    }

    /// <summary>
    /// Covers body, drive train and wheels, since a NaN can start in one of them before it reaches
    /// the position.
    /// </summary>
    static void AssertFinite(LevelDrive d, string when)
    {
        var body = d.Body();
        var car = d.Car;
        Assert.True(DrivingKit.IsFinite(car.Placement.Position) && DrivingKit.IsFinite(body.Velocity) && DrivingKit.IsFinite(body.AngularVelocity),
            $"the vehicle's state should stay finite ({when}): {car.Placement.Position} {body.Velocity} {body.AngularVelocity}");
        Assert.True(float.IsFinite(car.engineRPM) && float.IsFinite(car.speed) && float.IsFinite(car.clutchInput), $"the drive train should stay finite ({when})");
        foreach (var w in car.allWheelColliders)
            Assert.True(float.IsFinite(w.wheelRPMToSpeed) && float.IsFinite(w.totalSlip) && float.IsFinite(w.compression), $"{w.Name} should stay finite ({when})");
    }

    [Fact]
    public void TenMinutesOfDrivingThenParkedWithoutCreep()
    {
        using var d = new LevelDrive(1, (int)VehicleKind.Combat);
        var car = d.Car;
        d.PlaceOnGround(-330f, DrivingKit.OpenStripZ - 15f, 90f);
        // Twelve laps are about 17 km, while 540 s at 90 km/h cover 13.5 km at most, so the path
        // outlasts the drive.
        d.Autopilot!.SetPath(Oval(12));
        d.Autopilot.cruiseSpeed = 90f;
        float driven = 0f;
        var last = car.Placement.Position;
        for (int s = 0; s < 540; s++)
        {
            d.Seconds(1f);
            AssertFinite(d, $"after {s + 1} s");
            // Adds up straight lines between one-second positions, which cuts corners slightly and
            // so understates the distance.
            driven += Vector3.Distance(last, car.Placement.Position);
            last = car.Placement.Position;
        }
        Assert.True(driven > 5000f, $"nine minutes of laps should cover more than 5 km (drove {driven:0} m)");
        // A dot product of 0.8 allows a lean of about 37 degrees.
        Assert.True(Vector3.Dot(car.Placement.Up, Vector3.UnitY) > 0.8f, "the vehicle should still be on its wheels");

        // Switched off before the inputs are set, because the autopilot writes these same inputs.
        d.Autopilot.Enabled = false;
        car.gasInput = 0f;
        car.steerInput = 0f;
        car.handbrakeInput = 1f;
        d.Seconds(20f);
        Assert.True(car.speed < 0.1f, $"the parked vehicle should be at rest ({car.speed} km/h)");
        var parked = car.Placement.Position;
        var heading = car.Placement.Rotation;
        d.Seconds(40f);
        AssertFinite(d, "parked");
        float creep = Vector3.Distance(parked, car.Placement.Position);
        Assert.True(creep < 0.01f, $"the parked vehicle should not creep (moved {creep * 1000f:0.0} mm in 40 s)");
        Assert.True(Gravelrun.Platform.Mathematics.Rotation.Angle(heading, car.Placement.Rotation) < 0.1f, "the parked vehicle should not turn");
    }
}
