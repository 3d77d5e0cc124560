/*
 * Drives a box car on extreme suspension and tyre settings and checks that the simulation stays
 * bounded. Both tests pass Legacy to BoxCarRig as its wheel tuning, then advance the scene in
 * single steps and hand the rig to a Watch after each one. Watch fails at once on a non-finite
 * state and keeps running peaks, which the tests compare with fixed limits at the end.
 */
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Platform.Tests.Physics.Behavior;

/// <summary>
/// The older car's tuning: a soft, nearly undamped spring, 3 kg wheels and friction values far outside the usual
/// range (sideways extremum 9,000,000 at stiffness 0.1). The point is stability, not grip.
/// </summary>
public class LegacyValuesTests
{
    static void Legacy(PhysicsWheel w)
    {
        w.Radius = 0.25f;
        w.Mass = 3f;
        w.SuspensionDistance = 0.2f;
        w.Suspension = new SuspensionSpring(1000f, 2f, 0.5f);
        w.ForceAppPointDistance = 0f;
        w.ForwardFriction = new FrictionCurve(2f, 1f, 20f, 5000f, 0.1f);
        w.SidewaysFriction = new FrictionCurve(0.2f, 9000000f, 2f, 7500f, 0.1f);
    }

    /// <summary>
    /// Peaks only grow, so one instance covers several phases of a test, and a spike lasting a
    /// single step still counts. The finite check comes first so that a NaN is reported at the step
    /// where it appears, not later as a failed limit.
    /// </summary>
    sealed class Watch
    {
        public float MaxSpeed, MaxSpin;
        public void See(BoxCarRig rig)
        {
            Assert.True(RigidBody.IsFinite(rig.Position) && RigidBody.IsFinite(rig.Body.Velocity) && RigidBody.IsFinite(rig.Body.AngularVelocity),
                "the car's state should stay finite");
            foreach (var w in rig.Wheels) Assert.True(float.IsFinite(w.Rpm), "wheel spin should stay finite");
            MaxSpeed = MathF.Max(MaxSpeed, rig.Body.Velocity.Length());
            MaxSpin = MathF.Max(MaxSpin, rig.Body.AngularVelocity.Length());
        }
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(3000f)]
    public void Drives_straight_and_stops_without_blowing_up(float mass)
    {
        using var s = new PhysicsScene();
        s.Ground(0, 3000);
        var rig = new BoxCarRig(s, new Vector3(0, 0.7f, 0), null, mass, Legacy);
        var watch = new Watch();
        for (int i = 0; i < 100; i++) { s.Steps(1); watch.See(rig); }
        foreach (var w in rig.Wheels)
        {
            float compression = w.SuspensionDistance - w.Extension;
            Assert.InRange(compression, 0f, w.SuspensionDistance + 0.005f);
        }

        float yaw0 = Rotation.ToEuler(rig.Body.Placement.Rotation).Y;
        rig.FrontLeft.MotorTorque = 300f;
        rig.FrontRight.MotorTorque = 300f;
        for (int i = 0; i < 500; i++) { s.Steps(1); watch.See(rig); }
        Assert.True(rig.ForwardSpeed > 3f, $"the car should drive off, speed {rig.ForwardSpeed:F2} m/s");
        float yaw = Rotation.ToEuler(rig.Body.Placement.Rotation).Y;
        // Wraps the difference into −180..180 before its size is taken: from 359° to 1° gives −358
        // + 540 = 182, then 182 − 180 = 2°, not 358°.
        float turned = MathF.Abs(((yaw - yaw0 + 540f) % 360f) - 180f);
        Assert.True(turned < 1f, $"driving straight should keep the heading, turned {turned:F2}°");

        rig.Motor(0f);
        rig.Brake(2000f);
        // The watch sits inside the condition, so the braking phase is sampled too, each time the
        // condition is tested.
        bool stopped = s.Runner.RunUntil(() => { watch.See(rig); return MathF.Abs(rig.ForwardSpeed) < 0.05f; }, 60f);
        Assert.True(stopped, $"braking should stop the car, still at {rig.ForwardSpeed:F2} m/s");
        Assert.True(watch.MaxSpeed < 100f && watch.MaxSpin < 20f, $"no blow-up: max speed {watch.MaxSpeed:F1} m/s, max spin {watch.MaxSpin:F1} rad/s");
    }

    [Fact]
    public void Hard_steering_at_speed_and_a_drop_stay_finite()
    {
        using var s = new PhysicsScene();
        s.Ground(0, 3000);
        var rig = new BoxCarRig(s, new Vector3(0, 0.7f, 0), null, 1000f, Legacy);
        var watch = new Watch();
        s.Seconds(1f);
        rig.Body.Velocity = new Vector3(0, 0, 20f);
        // 20 / 0.25 = 80 rad/s matches the rims to the ground, so any slide comes from the
        // steering and not from wheels at the wrong spin.
        foreach (var w in rig.Wheels) w.Omega = 20f / w.Radius;
        rig.Steer(30f);
        for (int i = 0; i < 200; i++) { s.Steps(1); watch.See(rig); }
        rig.Steer(0f);
        // Height, rotation and velocities are reset by hand, so the drop starts level and from
        // rest; the wheels keep whatever spin the steering phase left them.
        rig.Body.Placement.Position = new Vector3(rig.Position.X, 1.7f, rig.Position.Z);
        rig.Body.Placement.Rotation = Quaternion.Identity;
        rig.Body.Velocity = Vector3.Zero;
        rig.Body.AngularVelocity = Vector3.Zero;
        for (int i = 0; i < 200; i++) { s.Steps(1); watch.See(rig); }
        Assert.True(watch.MaxSpeed < 100f && watch.MaxSpin < 20f, $"no blow-up: max speed {watch.MaxSpeed:F1} m/s, max spin {watch.MaxSpin:F1} rad/s");
        foreach (var w in rig.Wheels) Assert.True(w.IsGrounded, "after the drop the car stands on its wheels again");
    }
}
