/*
 * Exercises the car controller's driving aids: anti-roll bar, drift angle, stability program,
 * traction helper and drift yaw torque. The pure arithmetic cases pass bare numbers to one method
 * or set fields on a dormant car, so no simulation step is needed. The physical cases put a box
 * car on the ground, let it settle, and then either drive it or set the body's velocities by hand
 * before calling one aid directly. In those cases the order is always settle, set up, act, read,
 * because wheel contact and body velocity only change when the runner steps.
 */
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Vehicle.Behavior;

public class DrivingAidTests
{
    [Theory]
    // travel A, grounded A, travel B, grounded B, expected push on A, on B (stiffness 5000)
    [InlineData(1f, false, 0.4f, true, 0f, 3000f)]     // one wheel in the air: only the grounded one is pushed
    [InlineData(0.4f, true, 1f, false, 3000f, 0f)]     // mirrored
    [InlineData(0.5f, true, 0.5f, true, 0f, 0f)]       // level: no force
    [InlineData(0.7f, true, 0.3f, true, -2000f, 2000f)]
    [InlineData(1f, false, 1f, false, 0f, 0f)]
    public void Anti_roll_bar_pushes_the_compressed_side_up(float ta, bool ga, float tb, bool gb, float wantA, float wantB)
    {
        // The bar force is the travel difference times the stiffness: (0.7 - 0.3) x 5000 = 2000,
        // pulling the extended side down and pushing the compressed side up. A wheel off the
        // ground gets 0, so travels of 1 and 0.4 leave only the +3000 on the grounded wheel.
        Velk_CarControllerV3.BarForces(ta, ga, tb, gb, 5000f, out float a, out float b);
        Assert.True(MathF.Abs(a - wantA) < 1e-3f && MathF.Abs(b - wantB) < 1e-3f, $"expected pushes ({wantA}, {wantB}), got ({a}, {b})");
    }

    [Theory]
    [InlineData(9f, 0.5f, true, 0f)]
    [InlineData(11f, 0.5f, true, 0.375f)]
    [InlineData(11f, -0.2f, false, -0.15f)]
    [InlineData(10f, 0.5f, true, 0f)]     // "above 10" is strict
    public void Drift_angle_needs_more_than_10_kmh(float kmh, float slip, bool drifting, float angle)
    {
        using var run = VehicleKit.Runner(out _);
        var car = VehicleKit.Dormant();
        car.speed = kmh;
        // Above 10 km/h the angle is the slip times 0.75, so 0.5 gives 0.375. The flag and the
        // angle are separate results: a slip of -0.2 leaves the flag clear but still yields -0.15.
        car.DriftMeasure(slip);
        Assert.Equal(drifting, car.driftingNow);
        Assert.True(MathF.Abs(car.driftAngle - angle) < 1e-6f, $"drift angle at {kmh} km/h with slip {slip} should be {angle}, got {car.driftAngle}");
    }

    [Theory]
    [InlineData(0.25f, 0f, true, false)]     // exactly the threshold counts as understeer
    [InlineData(0.2499f, 0f, false, false)]
    [InlineData(0f, -0.3f, false, true)]
    [InlineData(-0.4f, 0.4f, true, true)]
    public void Stability_program_flags_slipping_axles(float front, float rear, bool under, bool over)
    {
        using var run = VehicleKit.Runner(out _);
        var car = VehicleKit.Dormant();
        // Each axle is judged by the size of its slip, whatever its sign, which is why -0.3 at the
        // rear counts as oversteer. Both flags may be set together, and ESPAct must be their
        // logical or.
        car.ESPDecision(front, rear);
        Assert.True(car.underSteering == under && car.overSteering == over && car.ESPAct == (under || over),
            $"front {front} rear {rear}: under {under}, over {over}; got under {car.underSteering}, over {car.overSteering}, act {car.ESPAct}");
        Assert.Equal(front, car.frontSlip);
        Assert.Equal(rear, car.rearSlip);
    }

    [Fact]
    public void Travel_reads_the_suspension_and_an_airborne_wheel_as_fully_extended()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(start: new Vector3(0f, 0.5f, 0f));
        // The car is set down slightly above its rest height, so the springs need time to settle
        // before the travel is read.
        run.RunSeconds(1.5f);
        float resting = Velk_CarControllerV3.Travel(rig.FL.GetComponent<PhysicsWheel>()!, out bool grounded);
        Assert.True(grounded, "a wheel of a car at rest touches the ground");
        Assert.InRange(resting, 0.05f, 0.95f);

        // With gravity off and the velocity cleared, the car stays where it is lifted instead of
        // falling back towards the ground.
        rig.Body.UseGravity = false;
        rig.Car.Placement.Position += new Vector3(0f, 3f, 0f);
        rig.Body.Velocity = Vector3.Zero;
        // The wheel contact is refreshed by stepping, so reading straight after the move could
        // still report the old ground contact.
        run.Step(2);
        float lifted = Velk_CarControllerV3.Travel(rig.FL.GetComponent<PhysicsWheel>()!, out grounded);
        Assert.False(grounded);
        // An exact 1 matters because the anti-roll bar takes this number as the travel of a wheel
        // hanging free.
        Assert.Equal(1f, lifted);
    }

    [Fact]
    public void Straight_drive_on_level_ground_needs_no_aid()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(start: new Vector3(0f, 0.5f, 0f));
        var car = rig.Car;
        run.RunSeconds(1f);
        // The throttle is written once and has to last the whole three seconds, which works
        // because the touch settings leave the raw fields to other writers.
        car.gasInput = 0.7f;
        run.RunSeconds(3f);
        Assert.True(car.speed > 10f, $"the car should be moving, speed {car.speed}");
        Assert.False(car.ESPAct, "no stability intervention driving straight");
        Assert.False(car.driftingNow, "no drift driving straight");
        Assert.True(rig.FL.tractionHelpedSidewaysStiffness > 0.999f && rig.FR.tractionHelpedSidewaysStiffness > 0.999f,
            $"front grip factors should stay at 1, got {rig.FL.tractionHelpedSidewaysStiffness} / {rig.FR.tractionHelpedSidewaysStiffness}");
        Assert.True(MathF.Abs(car.Placement.Position.X) < 0.5f, $"the car should run straight, drifted {car.Placement.Position.X} m sideways");
    }

    [Fact]
    public void Traction_helper_softens_front_grip_when_steering_against_a_yawing_slide()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(start: new Vector3(0f, 0.5f, 0f));
        var car = rig.Car;
        run.RunSeconds(1f);
        // No step runs from here to the end of the test, so the helper sees exactly the velocities
        // and steer angles set below.
        car.Enabled = false;

        // Sliding to the right of the heading while yawing; front wheels steered left (against the slide's sign rule).
        rig.Body.Velocity = Vector3.Normalize(new Vector3(1f, 0f, 2f)) * 10f;
        rig.Body.AngularVelocity = new Vector3(0f, 2f, 0f);
        rig.FL.GetComponent<PhysicsWheel>()!.SteerAngle = 20f;
        rig.FR.GetComponent<PhysicsWheel>()!.SteerAngle = 20f;
        car.TractionHelper();

        // The velocity (1, 0, 2) points about 26.6 degrees to the right of the car's +Z heading.
        Assert.True(car.angle < 0f, $"sliding right of the heading gives a negative angle, got {car.angle}");
        // The expected factor is built from the car's own strength and yaw rate, so retuning the
        // strength does not break the test. The clamp keeps the factor between 0 and 1.
        float expected = 1f - Math.Clamp(car.tractionHelperStrength * MathF.Abs(car.angularVelo), 0f, 1f);
        Assert.True(MathF.Abs(rig.FL.tractionHelpedSidewaysStiffness - expected) < 1e-4f,
            $"front-left grip factor should be {expected}, got {rig.FL.tractionHelpedSidewaysStiffness}");
        // Guards the comparison above: if the yaw term were zero, a helper that did nothing would
        // also match with a factor of 1.
        Assert.True(expected < 1f, "the factor should be below 1 while yawing");

        // Only the steering flips while the slide and yaw stay the same. The factor must return to
        // exactly 1, so a softened value may not linger from the previous call.
        rig.FL.GetComponent<PhysicsWheel>()!.SteerAngle = -20f;
        car.TractionHelper();
        Assert.Equal(1f, rig.FL.tractionHelpedSidewaysStiffness);
    }

    [Theory]
    [InlineData(1f, 1, 1f)]       // steering right with throttle: yaw right (positive about +Y)
    [InlineData(-1f, 1, -1f)]
    [InlineData(1f, -1, -1f)]     // in reverse the push turns the other way
    [InlineData(0f, 1, 0f)]
    public void Drift_yaw_torque_follows_steering_throttle_and_direction(float steer, int direction, float expectedSign)
    {
        using var run = VehicleKit.TouchRunner(out _);
        // Two identical cars rolling side by side; only one gets the push, so the tyres' own yaw forces cancel out.
        var pushed = new BoxCarRig(start: new Vector3(-10f, 0.5f, 0f));
        var plain = new BoxCarRig(start: new Vector3(10f, 0.5f, 0f));
        run.RunSeconds(1f);
        foreach (var rig in new[] { pushed, plain })
        {
            // A disabled controller does not run its own updates, so the direct call below is the
            // only yaw push and the inputs set here stay put.
            rig.Car.Enabled = false;
            rig.Car.gasInput = 1f;
            rig.Car.brakeInput = 1f; // the automatic box's throttle in reverse
            rig.Car.direction = direction;
            rig.Car.steerInput = steer;
            rig.Body.Velocity = Vector3.UnitZ * 8f;
            rig.Body.AngularVelocity = Vector3.Zero;
        }
        run.Step();

        // The torque is only queued on the body here; the yaw rate changes in the step that
        // follows, so it is read after that step.
        pushed.Car.DriftYawTorque();
        run.Step();

        // Subtracting the plain car's yaw rate removes what the tyres do to both cars and leaves
        // the effect of the push.
        float difference = pushed.Body.AngularVelocity.Y - plain.Body.AngularVelocity.Y;
        if (expectedSign == 0f) Assert.True(MathF.Abs(difference) < 1e-4f, $"no yaw push expected, got {difference}");
        else Assert.True(MathF.Sign(difference) == expectedSign && MathF.Abs(difference) > 0.005f,
            $"the yaw rate should change with sign {expectedSign}, changed {difference}");
    }
}
