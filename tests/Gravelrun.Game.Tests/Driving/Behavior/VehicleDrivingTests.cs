/*
 * Puts each vehicle kind through a speed run with a full stop, a turn each way and a recovery from
 * its roof, judged by speed, gear, yaw and up vector. Each test builds its own LevelDrive on level
 * 1 and sets the vehicle down with PlaceOnGround, which also zeroes its velocities and inputs. It
 * then switches the autopilot off, so the inputs come from the test. An input takes effect only as
 * d.Seconds advances the game, so the checks follow such a call. The speed run alone hands control
 * back to the autopilot, through DriveStraight.
 */
using Gravelrun.Content.Templates;

namespace Gravelrun.Game.Tests.Driving.Behavior;

/// <summary>Each of the four vehicles on the open ground of the real level scene.</summary>
public class VehicleDrivingTests
{
    [Theory]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.Combat)]
    [InlineData(VehicleKind.ArmyCar)]
    [InlineData(VehicleKind.Scooter)]
    public void AcceleratesThroughItsGearsToNearTopSpeedAndStopsUnderFullBrake(VehicleKind kind)
    {
        using var d = new LevelDrive(1, (int)kind);
        var car = d.Car;
        d.PlaceOnGround(-520f, DrivingKit.OpenStripZ, 90f);
        d.Autopilot!.Enabled = false;
        // The vehicle is set down 0.3 m above the ground, so it needs the handbrake and two
        // seconds to settle before its standstill is checked.
        car.handbrakeInput = 1f;
        d.Seconds(2f);
        Assert.True(car.speed < 0.5f, $"the {kind} should stand still before the run ({car.speed} km/h)");

        // DriveStraight lays 20 steps of 60 m, so the path runs on to about x = 680, well past the
        // x = 330 where the loop stops.
        d.DriveStraight(new Vector3(520f, 0f, DrivingKit.OpenStripZ), cruise: 1000f);
        var start = car.Placement.Position;
        // at30 stays at -1 if 30 km/h is never reached, which the check on at30 > 0 then reports
        // as a failure.
        int topGear = 0; float top = 0f, t = 0f, at30 = -1f;
        while (t < 60f && car.Placement.Position.X < 330f)
        {
            d.Seconds(0.1f); t += 0.1f;
            topGear = Math.Max(topGear, car.currentGear);
            top = MathF.Max(top, car.speed);
            if (at30 < 0f && car.speed >= 30f) at30 = t;
        }
        Assert.True(at30 > 0f && at30 < 6f, $"the {kind} should reach 30 km/h within 6 s (took {at30} s)");
        // Gears are numbered from zero, so with five gears the top one is 4.
        Assert.True(topGear == car.totalGears - 1, $"the {kind} should shift up to its top gear {car.totalGears - 1} (reached {topGear})");
        Assert.True(top >= 0.9f * car.maxspeed, $"the {kind} should reach 90 % of its {car.maxspeed} km/h (reached {top:0.0} after {Vector3.Distance(start, car.Placement.Position):0} m)");

        d.Autopilot.Enabled = false;
        car.gasInput = 0f;
        car.brakeInput = 1f;
        // Converted to metres per second for the v² / (2a) limit below: 72 km/h is 20 m/s, which
        // allows about 58 m.
        float v0 = car.speed / 3.6f;
        var brakeStart = car.Placement.Position;
        float stopTime = 0f;
        while (car.speed > 1f && stopTime < 15f) { d.Seconds(0.1f); stopTime += 0.1f; }
        float distance = Vector3.Distance(brakeStart, car.Placement.Position);
        Assert.True(car.speed <= 1f, $"full brake should stop the {kind} (still {car.speed:0.0} km/h after 15 s)");
        // At least 0.35 g of deceleration on grass and sand.
        Assert.True(distance < v0 * v0 / (2f * 0.35f * 9.81f), $"the {kind} should stop from {v0 * 3.6f:0} km/h within {v0 * v0 / (2f * 0.35f * 9.81f):0} m (took {distance:0} m)");
    }

    [Theory]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.Combat)]
    [InlineData(VehicleKind.ArmyCar)]
    [InlineData(VehicleKind.Scooter)]
    public void TurnsBothWays(VehicleKind kind)
    {
        using var d = new LevelDrive(1, (int)kind);
        var car = d.Car;
        foreach (float steer in new[] { 1f, -1f })
        {
            // Placing the vehicle anew for each direction clears the speed, heading and inputs
            // left by the turn before.
            d.PlaceOnGround(-300f, DrivingKit.OpenStripZ, 90f);
            d.Autopilot!.Enabled = false;
            d.Seconds(0.5f);
            car.gasInput = 0.6f;
            while (car.speed < 25f) d.Seconds(0.1f);
            float before = car.Yaw();
            car.gasInput = 0.3f;
            car.steerInput = steer;
            d.Seconds(2f);
            float turned = car.Yaw() - before;
            // Yaw wraps at 360, so the difference is brought back to the short way round: from 90
            // to 350 gives 260, which becomes -100, a left turn.
            if (turned > 180f) turned -= 360f;
            if (turned < -180f) turned += 360f;
            // Multiplying by the steering sign makes a turn the right way positive in both
            // directions: -100 * -1 = 100 passes.
            Assert.True(turned * steer > 30f, $"steering {steer} should turn the {kind} {(steer > 0 ? "right" : "left")} by more than 30 degrees in 2 s (turned {turned:0.0})");
            // An up component of 0.8 allows a tilt of about 37 degrees.
            Assert.True(Vector3.Dot(car.Placement.Up, Vector3.UnitY) > 0.8f, $"the {kind} should stay on its wheels in the turn");
            car.steerInput = 0f;
        }
    }

    [Theory]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.Combat)]
    [InlineData(VehicleKind.ArmyCar)]
    [InlineData(VehicleKind.Scooter)]
    public void RightsItselfAfterARollOver(VehicleKind kind)
    {
        using var d = new LevelDrive(1, (int)kind);
        var car = d.Car;
        d.PlaceOnGround(-200f, DrivingKit.OpenStripZ, 37f, roll: 180f);
        d.Autopilot!.Enabled = false;
        d.Seconds(2f);
        // Below -0.5 means tipped more than 120 degrees from upright, which proves there is
        // something to recover from.
        Assert.True(Vector3.Dot(car.Placement.Up, Vector3.UnitY) < -0.5f, $"the {kind} should lie on its roof first");
        d.Seconds(3f);
        Assert.True(Vector3.Dot(car.Placement.Up, Vector3.UnitY) > 0.95f, $"the {kind} should be upright again after 5 s (up {car.Placement.Up})");
        // The recovery has to keep the heading: within 7 degrees of the 37 it was placed with.
        Assert.InRange(car.Yaw(), 30f, 44f);
        d.Seconds(3f);
        car.gasInput = 1f;
        d.Seconds(3f);
        Assert.True(car.speed > 15f, $"the righted {kind} should drive off ({car.speed:0.0} km/h)");
    }
}
