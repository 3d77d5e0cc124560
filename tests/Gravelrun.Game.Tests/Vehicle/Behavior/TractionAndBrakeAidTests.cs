/*
 * Drives a rig on its wheels to check the brake, traction and steering aids through their visible
 * effects: wheel torque and slip, the ABSAct and TCSAct flags, body velocity and the pose of the
 * steering wheel model. TouchRunner selects the Mobile controller type, so gas, brake and steering
 * values written by a test are the ones the car uses. Each test first runs the simulation briefly
 * to let the car settle, then sets its input or state and measures. The steering helper test calls
 * SteerHelper by hand instead, to control the two headings it compares.
 */
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Vehicle.Behavior;

/// <summary>Anti-lock brakes, traction control and the steering helper on the test rig.</summary>
public class TractionAndBrakeAidTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Anti_lock_releases_a_locking_wheel_only_when_switched_on(bool abs)
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(car => { car.ABS = abs; car.brakeTorque = 20000f; }, start: new Vector3(0f, 0.5f, 0f));
        var car = rig.Car;
        run.RunSeconds(1f);
        // The speed is given in metres per second: 60 km/h / 3.6 = 16.67. Setting it directly
        // avoids a long run-up.
        rig.Body.Velocity = car.Placement.Forward * (60f / 3.6f);
        car.brakeInput = 1f;

        var fl = rig.FL.GetComponent<PhysicsWheel>()!;
        bool released = false, actSeen = false;
        int lockedRun = 0, longestLock = 0;
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            // The pedal stays at 1 throughout the loop, so a brake torque of exactly zero means
            // the aid let go of the wheel.
            if (fl.BrakeTorque == 0f) released = true;
            actSeen |= car.ABSAct;
            // A wheel counts as locked when it touches the ground with forward slip below -0.9. A
            // step in the air or with less slip resets the run: slips of -0.95, -0.95, -0.2 give
            // runs of 1, 2, 0 and a longest lock of 2.
            bool locked = fl.GetGroundHit(out var hit) && hit.ForwardSlip < -0.9f;
            lockedRun = locked ? lockedRun + 1 : 0;
            longestLock = Math.Max(longestLock, lockedRun);
        }
        if (abs)
        {
            Assert.True(released && actSeen, "with ABS a locking front wheel should be released at least once");
            Assert.True(longestLock <= 3, $"with ABS the front wheel should never stay locked (locked for {longestLock} steps in a row)");
        }
        else
        {
            Assert.False(released, "without ABS the brake is never released");
            Assert.False(actSeen, "without ABS the flag stays off");
            Assert.True(longestLock > 10, $"without ABS the huge brake should keep the wheel locked (locked for {longestLock} steps)");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Traction_control_acts_on_wheelspin_only_when_switched_on(bool tcs)
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(car => { car.TCS = tcs; car.engineTorque = 9000f; }, start: new Vector3(0f, 0.5f, 0f));
        var car = rig.Car;
        run.RunSeconds(1f);
        car.gasInput = 1f;
        bool actSeen = false;
        // The flag may rise and fall between steps, so it is gathered over all 150 steps rather
        // than read at the end.
        for (int i = 0; i < 150; i++) { run.Step(); actSeen |= car.TCSAct; }
        Assert.True(actSeen == tcs, $"TCS {(tcs ? "on" : "off")}: the traction-control flag should {(tcs ? "" : "never ")}rise under wheelspin");
    }

    [Fact]
    public void Steering_helper_makes_its_markers_and_skips_the_velocity_turn_across_the_yaw_wrap()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(start: new Vector3(0f, 0.5f, 0f));
        var car = rig.Car;
        run.RunSeconds(1f);
        Assert.NotNull(car.steeringDirection);
        Assert.Equal("Steering Direction", car.steeringDirection!.Owner.Name);
        Assert.Equal(new Vector3(1f, 2f, 0f), car.steeringDirection.LocalPosition);
        Assert.Equal(new Vector3(-1f, 2f, 0f), car.velocityDirection!.LocalPosition);
        Assert.Equal(new Vector3(0.1f, 0.1f, 3f), car.velocityDirection.LocalScale);
        Assert.Same(car.Owner, car.velocityDirection.Owner.Parent);

        // No frame is stepped from here on, so the two direct SteerHelper calls below are what can
        // turn the velocity. The heading is 3 degrees while the body moves straight along +Z.
        car.Enabled = false;
        car.steerHelperLinearVelStrength = 1f;
        car.Placement.Rotation = Rotation.Euler(0f, 3f, 0f);
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);

        car.oldRotation = 358f; // yaw went 358 -> 3: across the wrap
        car.SteerHelper();
        Assert.True(MathF.Abs(rig.Body.Velocity.X) < 1e-4f, $"across the wrap the velocity must not be turned, got {rig.Body.Velocity}");
        // The remembered yaw must be updated even when the turn is skipped, or the next call would
        // compare against 358 again.
        Assert.Equal(3f, car.oldRotation, 3);

        car.oldRotation = 1f; // yaw went 1 -> 3: turn the velocity by 2 x 1 x 0.5 = 1 degree
        car.SteerHelper();
        // With X first, Atan2 measures the angle from +Z towards +X, which is the yaw direction:
        // at speed 10, a one-degree turn gives X of about 0.17.
        float turned = MathF.Atan2(rig.Body.Velocity.X, rig.Body.Velocity.Z) * Rotation.Rad2Deg;
        Assert.True(MathF.Abs(turned - 1f) < 0.05f, $"the velocity should turn 1 degree with the heading, turned {turned}");
    }

    [Fact]
    public void Steering_wheel_model_turns_with_the_front_wheels()
    {
        using var run = VehicleKit.TouchRunner(out _);
        SceneObject? wheelModel = null;
        var rig = new BoxCarRig(car =>
        {
            // The model is tilted 20 degrees before the car wakes, so that a lost rest pose would
            // show up in the result.
            wheelModel = new SceneObject("Steering Wheel", car.Owner);
            wheelModel.Placement.LocalRotation = Rotation.Euler(20f, 0f, 0f);
            car.SteeringWheel = wheelModel.Placement;
            car.steeringWheelRotateAround = Velk_CarControllerV3.SteeringWheelRotateAround.ZAxis;
        }, start: new Vector3(0f, 0.5f, 0f));
        var car = rig.Car;
        run.RunSeconds(0.5f);
        var rest = car.orgSteeringWheelRot;
        Assert.True(Rotation.Angle(rest, Rotation.Euler(20f, 0f, 0f)) < 0.01f, "the rest pose is captured on first use");

        rig.Body.Velocity = car.Placement.Forward * 2f;
        car.steerInput = 0.5f;
        run.RunSeconds(0.3f);
        float steer = rig.FL.GetComponent<PhysicsWheel>()!.SteerAngle;
        Assert.True(steer > 5f, $"the front wheels should steer right, at {steer}");
        // The turn is multiplied on the right of the rest pose, so it goes about the model's own
        // tilted axis. With a multiplier of 3, wheels at 10 degrees turn the model by 30.
        var expected = rest * Rotation.AngleAxis(steer * car.steeringWheelAngleMultiplier, Vector3.UnitZ);
        Assert.True(Rotation.Angle(expected, wheelModel!.Placement.LocalRotation) < 0.5f,
            "the steering wheel should be turned by three times the wheel angle about its forward axis");
    }
}
