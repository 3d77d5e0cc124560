/*
 * Tests wheels mounted on a four-wheeled box rig, together with the friction curve they use.
 * Airborne tests hold the body still so that only spin and pose change, which lets results be
 * compared with closed formulas. Ground tests let the rig settle first, then read the ground hit,
 * the world pose and the motion of the body. Expected values assume a physics step of 0.02 s, so a
 * different step would break the spin and pose checks. The curve tests need no scene.
 */
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Platform.Tests.Physics.Behavior;

/// <summary>Single-wheel behaviour: spin, reports, the visual pose, the friction curve and ground contact shape.</summary>
public class WheelBehaviourTests
{
    /// <summary>
    /// A kinematic body ignores gravity, so the rig stays at 50 m for as long as a test runs and
    /// its wheels touch nothing.
    /// </summary>
    static BoxCarRig Lifted(PhysicsScene s)
    {
        var rig = new BoxCarRig(s, new Vector3(0, 50f, 0));
        rig.Body.IsKinematic = true; // hang in the air
        return rig;
    }

    [Fact]
    public void An_airborne_wheel_spins_up_from_its_motor_and_a_brake_stops_it_without_reversing()
    {
        using var s = new PhysicsScene();
        var rig = Lifted(s);
        var w = rig.FrontLeft;
        // With damping off, the motor is the only torque and the speed grows linearly, which the
        // formula below requires.
        w.WheelDampingRate = 0f;
        w.MotorTorque = 100f;
        s.Steps(10);
        float inertia = 0.5f * w.Mass * w.Radius * w.Radius;
        // Ten steps of 0.02 s give the 0.2 s of motor time; inertia is that of a solid disc, half
        // the mass times the radius squared.
        float expected = 100f / inertia * 0.2f;
        Assert.True(MathF.Abs(w.Omega - expected) < 1e-3f * expected, $"dω/dt should be T/I: expected {expected:F2} rad/s, got {w.Omega:F2}");
        Assert.False(w.IsGrounded, "a wheel in the air is not grounded");
        Assert.False(w.GetGroundHit(out var hit), "no ground hit in the air");
        Assert.Equal(0f, hit.Force);

        w.MotorTorque = 0f;
        w.BrakeTorque = 100f;
        float last = w.Omega;
        // The brake torque equals the earlier motor torque, so it needs about ten steps to undo
        // the spin. The remaining steps show that the wheel stays at zero and is not pushed
        // backwards.
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            Assert.True(w.Omega <= last && w.Omega >= 0f, $"a brake only slows the wheel towards zero (was {last}, now {w.Omega})");
            last = w.Omega;
        }
        Assert.Equal(0f, w.Omega);
    }

    [Fact]
    public void Spin_damping_decays_an_airborne_wheel_geometrically()
    {
        using var s = new PhysicsScene();
        var rig = Lifted(s);
        var w = rig.FrontLeft;
        w.WheelDampingRate = 2f;
        w.Omega = 50f;
        s.Steps(20);
        float inertia = 0.5f * w.Mass * w.Radius * w.Radius;
        // Each step divides the speed by 1 + damping * 0.02 / inertia, so twenty steps divide it
        // by that factor to the twentieth power. Dividing can never flip the sign, however strong
        // the damping.
        float expected = 50f / MathF.Pow(1f + 2f * 0.02f / inertia, 20);
        Assert.True(MathF.Abs(w.Omega - expected) < 1e-3f * 50f, $"damped spin should be {expected:F3}, was {w.Omega:F3}");
    }

    [Fact]
    public void Ground_hit_reports_a_consistent_contact_frame_and_the_ground_collider()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, 0), Rotation.Euler(0, 30, 0));
        rig.Steer(20f);
        s.Seconds(1.5f);
        var w = rig.FrontLeft;
        Assert.True(w.GetGroundHit(out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f, "flat ground has an upward normal");
        Assert.True(MathF.Abs(Vector3.Dot(hit.ForwardDir, hit.Normal)) < 1e-4f && MathF.Abs(Vector3.Dot(hit.SidewaysDir, hit.Normal)) < 1e-4f,
            "forward and sideways directions lie in the ground plane");
        // Rig yawed 30°, wheel steered 20° more: forward = (sin 50°, 0, cos 50°), sideways to its right.
        var expectedFwd = new Vector3(MathF.Sin(50f * MathF.PI / 180f), 0, MathF.Cos(50f * MathF.PI / 180f));
        Assert.True(Vector3.Distance(hit.ForwardDir, expectedFwd) < 0.01f, $"forward direction should follow body yaw plus steer, was {hit.ForwardDir}");
        // Z cross X is +Y, so a positive Y here means sideways lies on the right; a left-pointing
        // vector would give a negative one.
        Assert.True(Vector3.Cross(hit.ForwardDir, hit.SidewaysDir).Y > 0, "sideways points to the right of forward (as +X is right of +Z)");

        w.GetWorldPose(out var hub, out var rot);
        Assert.True(MathF.Abs(hub.Y - w.Radius) < 0.01f, $"the hub should sit one radius above the ground, was at {hub.Y:F3}");
        Assert.True(Vector3.Distance(hit.Point, hub - Vector3.UnitY * w.Radius) < 0.01f, "the hit point should be right under the hub");
        // The pose also contains the spin, which would tilt this vector and shorten its flat part.
        // The comparison works because the wheel of a parked rig has hardly turned.
        var wheelFwd = Vector3.Transform(Vector3.UnitZ, rot);
        Assert.True(Vector3.Distance(new Vector3(wheelFwd.X, 0, wheelFwd.Z), expectedFwd) < 0.01f, "the visual pose includes the steer angle");
    }

    [Fact]
    public void The_visual_pose_spins_with_the_wheel_and_hangs_at_full_travel_in_the_air()
    {
        using var s = new PhysicsScene();
        var rig = Lifted(s);
        var w = rig.FrontLeft;
        w.Omega = MathF.PI / 2f / 0.02f / 10f; // a quarter turn in 10 steps
        // Any damping would slow the wheel and leave it short of the quarter turn.
        w.WheelDampingRate = 0f;
        s.Steps(10);
        w.GetWorldPose(out var hub, out var rot);
        // The anchor is the top of the suspension travel in world space; the hub hangs below it by
        // the current extension.
        var anchor = w.Placement.TransformPoint(w.Center);
        Assert.True(MathF.Abs(anchor.Y - hub.Y - w.SuspensionDistance) < 1e-4f, "an airborne wheel hangs at full suspension travel");
        var top = Vector3.Transform(Vector3.UnitY, rot);
        Assert.True(top.Z > 0.99f, $"rolling forward a quarter turn brings the top of the wheel to the front, got {top}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 1f)]    // extremum
    [InlineData(0.1f, 0.75f)] // rising part: τ(2−τ) at τ = 0.5
    [InlineData(0.5f, 0.75f)] // asymptote
    [InlineData(3f, 0.75f)]   // flat after the asymptote
    [InlineData(-0.2f, 1f)]   // sign does not matter
    public void Friction_curve_passes_its_points(float slip, float expected)
    {
        // The default curve has its extremum at slip 0.2 with value 1 and its asymptote at slip
        // 0.5 with value 0.75.
        var c = FrictionCurve.DefaultSideways;
        Assert.Equal(expected, c.Evaluate(slip), 4);
    }

    [Fact]
    public void Friction_curve_rises_then_eases_without_overshoot()
    {
        // The arguments are extremum slip and value, asymptote slip and value, then stiffness,
        // which scales the output: the peak is 1 * 2 = 2 and the tail 0.5 * 2 = 1.
        var c = new FrictionCurve(0.4f, 1f, 0.8f, 0.5f, 2f);
        float prev = 0;
        for (float x = 0.01f; x < 0.4f; x += 0.01f) { Assert.True(c.Evaluate(x) >= prev, "rising up to the extremum"); prev = c.Evaluate(x); }
        for (float x = 0.4f; x < 2f; x += 0.01f)
        {
            float v = c.Evaluate(x);
            Assert.InRange(v, 1f - 1e-4f, 2f + 1e-4f); // between asymptote and extremum, times stiffness 2
        }
        Assert.Equal(2f, c.Peak, 4);
    }

    [Fact]
    public void A_wheel_meeting_a_step_rides_up_onto_it()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The box is 40 m long and centred at z = 28, so it starts at 8; centred at half its
        // height, it has its top at 0.12 m.
        var stepObj = s.Object("Step", new Vector3(0, 0.06f, 8f + 20f));
        stepObj.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.12f, 40f); // 12 cm kerb starting at z = 8
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, 0));
        s.Seconds(1f);
        rig.Motor(300f);
        // Stopping at z = 14 puts the body 6 m past the edge, so the rear wheels have climbed too.
        // The time limit turns a stuck rig into a failure instead of an endless run.
        bool climbed = s.Runner.RunUntil(() => rig.Position.Z > 14f, 10f);
        Assert.True(climbed, $"the rig should drive over the kerb, stuck at z = {rig.Position.Z:F2}");
        s.Seconds(0.5f);
        foreach (var w in rig.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit), "all wheels on the kerb");
            Assert.True(MathF.Abs(hit.Point.Y - 0.12f) < 0.01f, $"wheels should stand on top of the kerb, hit at {hit.Point.Y:F3}");
        }
        // The starting height of 0.81 m plus the 0.12 m kerb is about 0.93 m, so 0.9 is out of
        // reach on flat ground.
        Assert.True(rig.Position.Y > 0.9f, "the chassis rises with the kerb");
    }

    [Fact]
    public void A_sleeping_vehicle_wakes_when_driven()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, 0));
        rig.Body.Sleep();
        s.Steps(5);
        Assert.True(rig.Body.IsSleeping, "an undisturbed sleeping vehicle stays asleep");
        // Torque is the only thing that changes here; nothing in the test wakes the body directly
        // or touches its velocity.
        rig.Motor(300f);
        s.Seconds(1f);
        Assert.False(rig.Body.IsSleeping, "motor torque wakes the vehicle");
        Assert.True(rig.ForwardSpeed > 1f, "and it drives off");
    }

    [Fact]
    public void A_copied_vehicle_simulates_on_its_own()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, 0));
        s.Seconds(1f);
        // The copy stands 10 m to the side, so the two vehicles cannot touch and any movement
        // comes from their own wheels.
        var copy = Objects.Instantiate(rig.Body.Owner, new Vector3(10, 0.81f, 0), Quaternion.Identity);
        var copyBody = copy.GetComponent<RigidBody>()!;
        var copyWheels = copy.GetComponentsInChildren<PhysicsWheel>();
        Assert.Equal(4, copyWheels.Length);
        foreach (var w in copyWheels) w.MotorTorque = 300f;
        s.Seconds(2f);
        Assert.True(Vector3.Dot(copyBody.Velocity, Vector3.UnitZ) > 2f, "the copy drives off on its own wheels");
        Assert.True(rig.Body.Velocity.Length() < 0.01f, "the original stays parked");
        // The copied wheels and box must point at the copy's body; a reference kept to the source
        // would drive the parked vehicle instead.
        Assert.Same(copyBody, copyWheels[0].AttachedRigidBody);
        Assert.Same(copyBody, copy.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void Wheel_size_and_travel_scale_with_the_wheel_objects_height()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = new BoxCarRig(s, new Vector3(0, 1.3f, 0));
        // Only the height scale changes. It doubles the 0.35 m radius to 0.7 and the 0.3 m travel
        // to 0.6, which is why the rig starts higher than in the other ground tests.
        foreach (var w in rig.Wheels) w.Placement.LocalScale = new Vector3(1f, 2f, 1f);
        s.Seconds(2f);
        var fl = rig.FrontLeft;
        Assert.True(fl.GetGroundHit(out var hit));
        fl.GetWorldPose(out var hub, out _);
        Assert.True(MathF.Abs(hub.Y - 0.7f) < 0.01f, $"a 0.35 m wheel at height scale 2 has its hub 0.7 m up, was {hub.Y:F3}");
        // Extension is measured from the top of the travel, so compression is the full scaled
        // travel minus it.
        float compression = 0.6f - fl.Extension;
        Assert.True(MathF.Abs(compression - 0.3f) < 0.005f, $"travel scales too: rests at half of 0.6 m, compressed {compression:F3}");
        rig.Motor(150f);
        s.Seconds(2f);
        // Turns revolutions per minute into rad/s, then into rim speed at the scaled radius. With
        // the unscaled 0.35 m the result would be half the ground speed, far outside the 3% left
        // for slip.
        float rim = fl.Rpm * 2f * MathF.PI / 60f * 0.7f;
        Assert.True(MathF.Abs(rim - rig.ForwardSpeed) < 0.03f * rig.ForwardSpeed, $"rolling uses the scaled radius: rim {rim:F3} vs ground {rig.ForwardSpeed:F3} m/s");
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    public void Hitting_a_kerb_at_speed_lifts_the_car_without_launching_it(float speed)
    {
        using var s = new PhysicsScene();
        s.Ground(0, 800);
        var kerb = s.Object("Kerb", new Vector3(0, 0.09f, 30f + 100f));
        kerb.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.18f, 200f); // 18 cm step at z = 30
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, 0));
        s.Seconds(1f);
        rig.Body.Velocity = new Vector3(0, 0, speed);
        // Spin is matched to the ground speed so the wheels roll from the start; at 12 m/s a 0.35
        // m wheel needs about 34 rad/s. Left at zero, they would skid and slow the car before the
        // kerb.
        foreach (var w in rig.Wheels) w.Omega = speed / w.Radius;
        rig.Motor(200f);
        float maxRise = 0f, maxSpin = 0f;
        // The condition also gathers the peaks while the run goes on, since a short jolt at the
        // kerb would be gone by the end.
        bool over = s.Runner.RunUntil(() =>
        {
            maxRise = MathF.Max(maxRise, rig.Body.Velocity.Y);
            maxSpin = MathF.Max(maxSpin, rig.Body.AngularVelocity.Length());
            return rig.Position.Z > 36f;
        }, 15f);
        Assert.True(over, $"the rig should get over the kerb, stuck at z = {rig.Position.Z:F2}");
        // Gives the suspension time to settle, as a wheel may still be off the ground just after
        // the climb.
        s.Seconds(1f);
        Assert.True(maxRise < 2.5f, $"the step should lift the car, not launch it (rose at {maxRise:F2} m/s)");
        Assert.True(maxSpin < 3f, $"no wild tumbling (max {maxSpin:F2} rad/s)");
        foreach (var w in rig.Wheels) Assert.True(w.IsGrounded, "all four wheels end up on top of the kerb");
    }
}
