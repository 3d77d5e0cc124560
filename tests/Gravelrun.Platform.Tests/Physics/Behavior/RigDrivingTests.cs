/*
 * Compares the simulated car with results worked out by hand from mass, wheel radius, slope and
 * friction. Many tests take a settled rig from RigOnGround, apply motor, brake or steering input,
 * let the first steps pass where the change would disturb the reading, and then measure over a
 * fixed time. Tests that need another mass, wheel tuning or start position build the scene
 * themselves. A step lasts 0.02 s, so 500 steps are 10 s.
 */
using Gravelrun.Platform.Physics;

namespace Gravelrun.Platform.Tests.Physics.Behavior;

/// <summary>The 1,500 kg rig on flat ground and slopes: rest, load, traction, braking, steering.</summary>
public class RigDrivingTests
{
    const float G = 9.81f;
    // Rig wheels: r 0.35, m 20 → I = 1.225 kg·m²; four of them add ΣI/r² = 40 kg of rolling inertia.
    const float RollingMass = 1500f + 4f * 1.225f / (0.35f * 0.35f);

    /// <summary>
    /// Negated so that a positive angle lifts the nose: a turn of −15° about +X takes forward (0,
    /// 0, 1) to about (0, 0.26, 0.97).
    /// </summary>
    static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);

    /// <summary>Rig standing on a ground plane tilted by <paramref name="tilt"/>, settled.</summary>
    static (PhysicsScene scene, BoxCarRig rig) RigOnGround(Quaternion tilt, bool brakes = false, float settle = 1.5f)
    {
        // The spawn point is tilted with the ground, so the rig starts 0.81 m along the plane's
        // normal at any angle. The scene passes to the caller, who has to dispose it; the tests do
        // so with a using on the returned value.
        var s = new PhysicsScene();
        s.Ground(0, 600, tilt);
        var rig = new BoxCarRig(s, Vector3.Transform(new Vector3(0, 0.81f, 0), tilt), tilt);
        // Brakes go on before the settling time, otherwise the rig would already be rolling on a
        // slope when it is handed back.
        if (brakes) rig.Brake(3000);
        s.Seconds(settle);
        return (s, rig);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_rest_on_flat_ground_it_moves_less_than_a_millimetre_in_ten_seconds(bool allowSleep)
    {
        // Settling is cut to 0.1 s so that the sleep setting is in place before the two seconds of
        // rest. With sleep off, the contacts have to hold the rig still on every step.
        var (s, rig) = RigOnGround(Quaternion.Identity, settle: 0.1f);
        using var _ = s;
        s.World.World.AllowDeactivation = allowSleep;
        s.Seconds(2f);
        var start = rig.Position;
        // Peak speed and lost contact are recorded per step, because a jitter that returns to its
        // starting point would leave the drift at zero.
        float maxSpeed = 0;
        bool everAirborne = false;
        for (int i = 0; i < 500; i++)
        {
            s.Steps(1);
            maxSpeed = MathF.Max(maxSpeed, rig.Body.Velocity.Length());
            foreach (var w in rig.Wheels) everAirborne |= !w.IsGrounded;
        }
        float drift = Vector3.Distance(rig.Position, start);
        Assert.True(drift < 0.001f, $"a resting rig should stay within 1 mm over 10 s, moved {drift * 1000:F3} mm");
        Assert.True(maxSpeed < 0.001f, $"a resting rig should have no speed, saw {maxSpeed:F5} m/s");
        Assert.False(everAirborne, "no wheel should lose the ground while resting");
    }

    [Fact]
    public void Resting_load_equals_the_weight_and_each_wheel_sits_at_its_target_position()
    {
        var (s, rig) = RigOnGround(Quaternion.Identity, settle: 3f);
        using var _ = s;
        float total = 0;
        foreach (var w in rig.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit), "every wheel should be grounded");
            total += hit.Force;
            float compression = w.SuspensionDistance - w.Extension;
            Assert.True(MathF.Abs(compression - 0.15f) < 0.002f, $"the spring should rest at its target (0.15 m compressed), was {compression:F4} m");
        }
        Assert.True(MathF.Abs(total - 1500f * G) < 0.01f * 1500f * G, $"the wheels should carry the weight {1500 * G:F0} N, carried {total:F0} N");
    }

    [Fact]
    public void Sprung_masses_follow_the_centre_of_mass()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, 0));
        rig.Body.CenterOfMass = new Vector3(0, 0, 0.3f);
        s.Seconds(3f);
        // Front axle 1.05 m ahead of the centre of mass, rear 1.65 m behind: front carries 1.65/2.7 of the mass.
        float front = 1500f * 1.65f / 2.7f / 2f;
        // 1500 × 1.65 / 2.7 / 2 ≈ 458 kg on each front wheel, which leaves about 292 kg for each
        // rear one.
        Assert.True(MathF.Abs(rig.FrontLeft.SprungMass - front) < 0.02f * front, $"front sprung mass should be {front:F0} kg, was {rig.FrontLeft.SprungMass:F0}");
        rig.FrontLeft.GetGroundHit(out var fh);
        rig.Wheels[2].GetGroundHit(out var rh);
        Assert.True(MathF.Abs(fh.Force - front * G) < 0.03f * front * G, $"front wheel load should match its sprung mass, {fh.Force:F0} N vs {front * G:F0} N");
        Assert.True(rh.Force < fh.Force, "the rear wheels should carry less than the front ones");
    }

    [Theory]
    [InlineData(15f, 0f)]   // nose up
    [InlineData(-15f, 0f)]  // nose down
    [InlineData(0f, 10f)]   // cross slope
    public void With_brakes_on_it_holds_on_a_slope(float pitch, float roll)
    {
        var tilt = Pitch(pitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
        var (s, rig) = RigOnGround(tilt, brakes: true);
        using var _ = s;
        var start = rig.Position;
        for (int i = 0; i < 500; i++)
        {
            s.Steps(1);
            // Exactly zero, not nearly: even a tiny residual spin would let the rig creep
            // downhill.
            foreach (var w in rig.Wheels) Assert.True(w.Rpm == 0f, "braked wheels should not turn");
        }
        float drift = Vector3.Distance(rig.Position, start);
        Assert.True(drift < 0.001f, $"the braked rig should hold on the slope, moved {drift * 1000:F3} mm in 10 s");
    }

    /// <summary>A handbrake: only the rear wheels braked, the front ones free, and the body kept awake so sleep
    /// cannot hide a creep. Heavy wheels and forces at the contact make the passes' residual largest.</summary>
    [Theory]
    [InlineData(15f, 20f, 0.3f)]
    [InlineData(15f, 75f, 0f)]
    [InlineData(-15f, 75f, 0f)]
    public void On_its_rear_brakes_alone_it_does_not_creep_down_a_slope(float pitch, float wheelMass, float forceHeight)
    {
        var s = new PhysicsScene();
        using var _ = s;
        s.World.World.AllowDeactivation = false;
        var tilt = Pitch(pitch);
        s.Ground(0, 600, tilt);
        var rig = new BoxCarRig(s, Vector3.Transform(new Vector3(0, 0.81f, 0), tilt), tilt, tune: w => { w.Mass = wheelMass; w.ForceAppPointDistance = forceHeight; });
        // The rear pair has to hold the whole downhill pull: 1500 × 9.81 × sin 15° ≈ 3809 N, or
        // about 667 N·m per wheel at a 0.35 m radius, well within 3000.
        rig.Wheels[2].BrakeTorque = rig.Wheels[3].BrakeTorque = 3000f;
        s.Seconds(2f);
        var start = rig.Position;
        s.Seconds(10f);
        float drift = Vector3.Distance(rig.Position, start);
        // The limit is 0.1 mm, ten times tighter than in the slope test with all brakes on, so
        // that a slow steady creep still fails.
        Assert.True(drift < 0.0001f, $"the rig on its rear brakes should hold, it crept {drift * 1000:F3} mm in 10 s");
        Assert.True(rig.Wheels[2].Rpm == 0f && rig.Wheels[3].Rpm == 0f, "the braked wheels should not turn");
    }

    [Fact]
    public void Without_brakes_it_rolls_down_a_slope_at_the_rolling_acceleration()
    {
        var (s, rig) = RigOnGround(Pitch(15f), brakes: true);
        using var _ = s;
        rig.Brake(0);
        // Five steps let the release of the brakes die away; after that the change in velocity
        // over one second is the acceleration itself.
        s.Steps(5);
        var v0 = rig.Body.Velocity;
        s.Seconds(1f);
        float a = (rig.Body.Velocity - v0).Length();
        // Gravity pulls on the 1500 kg, but the wheels' spin has to be accelerated as well: 2.539
        // × 1500 / 1540 ≈ 2.473 m/s².
        float expected = G * MathF.Sin(15f * MathF.PI / 180f) * 1500f / RollingMass;
        Assert.True(MathF.Abs(a - expected) < 0.03f * expected, $"free wheels should roll at {expected:F3} m/s², got {a:F3}");
    }

    [Fact]
    public void Weak_brakes_on_a_slope_slow_the_roll_without_locking()
    {
        var (s, rig) = RigOnGround(Pitch(15f), brakes: true);
        using var _ = s;
        // Standing still would take about 333 N·m per wheel on this slope, so 100 N·m slows the
        // rig but cannot hold it.
        rig.Brake(100f);
        s.Steps(10);
        var v0 = rig.Body.Velocity;
        s.Seconds(2f);
        float a = (rig.Body.Velocity - v0).Length() / 2f;
        // Downhill pull less the brake force at the four rims: (3809 − 1143) / 1540 ≈ 1.73 m/s².
        float expected = (1500f * G * MathF.Sin(15f * MathF.PI / 180f) - 4f * 100f / 0.35f) / RollingMass;
        Assert.True(MathF.Abs(a - expected) < 0.05f * expected, $"brake-limited roll should accelerate at {expected:F3} m/s², got {a:F3}");
        float rim = MathF.Abs(rig.FrontLeft.Rpm) * 2f * MathF.PI / 60f * 0.35f;
        float speed = rig.Body.Velocity.Length();
        Assert.True(MathF.Abs(rim - speed) < 0.05f * speed, $"the wheels should keep rolling (rim {rim:F3} vs ground {speed:F3} m/s)");
    }

    [Fact]
    public void Full_motor_torque_accelerates_it_and_the_rim_speed_matches_the_ground_speed()
    {
        var (s, rig) = RigOnGround(Quaternion.Identity);
        using var _ = s;
        rig.Motor(400f);
        s.Steps(5);
        float v0 = rig.ForwardSpeed;
        s.Seconds(3f);
        float a = (rig.ForwardSpeed - v0) / 3f;
        float expected = 4f * 400f / 0.35f / RollingMass;
        Assert.True(MathF.Abs(a - expected) < 0.05f * expected, $"4 × 400 N·m should give {expected:F3} m/s², got {a:F3}");
        rig.FrontLeft.GetGroundHit(out var hit);
        // About 0.3 of each wheel's load has to pass through the tyre, which takes some slip but
        // stays well short of spinning.
        Assert.InRange(hit.ForwardSlip, 0.03f, 0.15f);

        // The slip at 400 N·m may reach 15 %, far more than the 3 % allowed below, so the torque
        // is cut before rim and ground speed are compared.
        rig.Motor(150f);
        s.Seconds(2f);
        float v = rig.ForwardSpeed;
        foreach (var w in rig.Wheels)
        {
            float rim = w.Rpm * 2f * MathF.PI / 60f * w.Radius;
            Assert.True(MathF.Abs(rim - v) < 0.03f * v, $"rim speed {rim:F3} m/s should be within 3 % of ground speed {v:F3} m/s while not skidding");
        }
    }

    [Fact]
    public void Locked_brakes_at_60_kmh_stop_it_sliding_in_the_distance_the_friction_gives()
    {
        var (s, rig) = RigOnGround(Quaternion.Identity);
        using var _ = s;
        float v0 = 60f / 3.6f;
        rig.Body.Velocity = new Vector3(0, 0, v0);
        // The wheels are spun up to 16.67 / 0.35 ≈ 47.6 rad/s so that the rig starts out rolling;
        // otherwise it would begin with the tyres already sliding.
        foreach (var w in rig.Wheels) w.Omega = v0 / w.Radius;
        s.Steps(1);
        float z0 = rig.Position.Z, vStart = rig.ForwardSpeed;
        rig.Brake(10000f);
        int steps = 0;
        float minSpeed = float.MaxValue;
        while (rig.ForwardSpeed > 0.01f && steps < 1000)
        {
            s.Steps(1);
            steps++;
            // A locked wheel has no rim speed while the ground still moves past it, which is a
            // slip of −1. The check stops at 2 m/s, so the last moments before standstill are left
            // out.
            if (rig.ForwardSpeed > 2f)
                foreach (var w in rig.Wheels)
                {
                    w.GetGroundHit(out var hit);
                    Assert.InRange(hit.ForwardSlip, -1.02f, -0.9f);
                }
        }
        float distance = rig.Position.Z - z0;
        // Stopping makes the body rock on its springs, so a second passes before the lowest speed
        // is recorded.
        s.Seconds(1f);
        for (int i = 0; i < 50; i++) { s.Steps(1); minSpeed = MathF.Min(minSpeed, rig.ForwardSpeed); }
        // Sliding on the forward curve's asymptote (0.5 at slip −1).
        float expected = vStart * vStart / (2f * G * 0.5f);
        // With v = 16.67 m/s the formula gives 277.8 / 9.81 ≈ 28.3 m, so the 15 % tolerance is a
        // little over 4 m.
        Assert.True(MathF.Abs(distance - expected) < 0.15f * expected, $"stopping distance should be about {expected:F1} m, was {distance:F1} m");
        Assert.True(minSpeed > -0.01f, $"a stopped, braked rig should not roll back (saw {minSpeed:F3} m/s)");
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void Positive_steer_turns_clockwise_seen_from_above(float steer)
    {
        var (s, rig) = RigOnGround(Quaternion.Identity);
        using var _ = s;
        rig.Body.Velocity = new Vector3(0, 0, 3f);
        foreach (var w in rig.Wheels) w.Omega = 3f / w.Radius;
        rig.Motor(60f);
        rig.Steer(steer);
        s.Seconds(3f);
        var heading = rig.Body.Placement.Forward;
        // Clockwise from above: +Z (forward) turns towards +X (right), i.e. positive yaw rate about +Y.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(rig.Body.AngularVelocity.Y));
        // The sign of the heading is meaningful only below half a turn. On a circle of about 10 m
        // the rig covers roughly 11 m in 3 s, some 60°.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(heading.X));
        float radius = rig.Body.Velocity.Length() / MathF.Abs(rig.Body.AngularVelocity.Y);
        // Turning radius from wheelbase and steering angle: 2.7 / tan 15° ≈ 10.1 m, the same for
        // left and right since both cases steer by 15°.
        float expected = BoxCarRig.Wheelbase / MathF.Tan(15f * MathF.PI / 180f);
        Assert.True(MathF.Abs(radius - expected) < 0.1f * expected, $"turn radius should be about {expected:F1} m, was {radius:F1} m");
    }

    [Fact]
    public void Accelerates_from_standstill_past_250_kmh_and_stays_stable()
    {
        using var s = new PhysicsScene();
        s.Ground(0, 6000);
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, -2500f));
        s.Seconds(1f);
        rig.Motor(2500f);
        float maxRoll = 0, maxYawRate = 0;
        int guard = 0;
        // The counter ends the run after 3000 steps, or 60 s, so a rig that never gets to 69.4 m/s
        // fails the assertion below instead of looping forever.
        while (rig.ForwardSpeed < 250f / 3.6f && guard++ < 3000)
        {
            s.Steps(1);
            // The X part of the up vector is the sine of the roll while the rig heads along +Z, so
            // the 0.01 limit is about 0.6°.
            maxRoll = MathF.Max(maxRoll, MathF.Abs(rig.Body.Placement.Up.X));
            maxYawRate = MathF.Max(maxYawRate, MathF.Abs(rig.Body.AngularVelocity.Y));
            Assert.True(RigidBody.IsFinite(rig.Position), "the rig's state should stay finite");
        }
        Assert.True(rig.ForwardSpeed >= 250f / 3.6f, $"the rig should reach 250 km/h, reached {rig.ForwardSpeed * 3.6f:F0} km/h");
        rig.Motor(0);
        // These two seconds of coasting do not enter the peaks; they count towards the sideways
        // drift and the ground contact checked below.
        s.Seconds(2f);
        Assert.True(maxYawRate < 0.01f, $"straight-line driving should not yaw, max yaw rate {maxYawRate:F4} rad/s");
        Assert.True(maxRoll < 0.01f, "the rig should stay level");
        Assert.True(MathF.Abs(rig.Position.X) < 0.5f, $"the rig should run straight, drifted {rig.Position.X:F2} m sideways");
        foreach (var w in rig.Wheels) Assert.True(w.IsGrounded, "all wheels should stay on the ground at speed");
    }

    [Fact]
    public void Sliding_sideways_it_slows_at_the_sideways_grip_without_oscillating()
    {
        var (s, rig) = RigOnGround(Quaternion.Identity);
        using var _ = s;
        rig.Body.Velocity = new Vector3(5f, 0, 0); // to the rig's right
        // One step has to pass before the ground hit reflects the new velocity.
        s.Steps(1);
        rig.FrontLeft.GetGroundHit(out var hit);
        Assert.True(hit.SidewaysSlip > 0.5f, $"sliding right gives a positive slip angle, was {hit.SidewaysSlip:F3}");
        float v0 = rig.Body.Velocity.X;
        // 0.3 s at 7.36 m/s² takes about 2.2 m/s off the initial 5, so the rig is still sliding at
        // the end and the average does not include the stop.
        s.Seconds(0.3f);
        float decel = (v0 - rig.Body.Velocity.X) / 0.3f;
        // Slip angle near 90°: the sideways curve is on its asymptote, 0.75.
        Assert.True(MathF.Abs(decel - 0.75f * G) < 0.1f * 0.75f * G, $"sideways deceleration should be about {0.75f * G:F2} m/s², was {decel:F2}");
        float minVx = float.MaxValue;
        for (int i = 0; i < 150; i++) { s.Steps(1); minVx = MathF.Min(minVx, rig.Body.Velocity.X); }
        // Only the body rolling back on its springs moves it back a little; the tyres do not shimmy.
        Assert.True(minVx > -0.05f * 5f, $"the slide stops without swinging back hard (min {minVx:F3} m/s)");
        Assert.True(MathF.Abs(rig.Body.Velocity.X) < 0.01f, $"and comes to rest ({rig.Body.Velocity.X:F3} m/s)");
    }

    [Fact]
    public void Huge_motor_torque_spins_the_wheels_but_drive_stays_within_the_grip()
    {
        var (s, rig) = RigOnGround(Quaternion.Identity);
        using var _ = s;
        // 5000 / 0.35 ≈ 14,300 N at each rim against a wheel load of about 3,680 N, far beyond
        // what the tyre can pass on.
        rig.Motor(5000f);
        s.Steps(10);
        float v0 = rig.ForwardSpeed;
        s.Seconds(1f);
        float a = rig.ForwardSpeed - v0;
        rig.FrontLeft.GetGroundHit(out var hit);
        Assert.True(hit.ForwardSlip > 0.25f, $"the wheels should spin (slip {hit.ForwardSlip:F2})");
        Assert.True(a <= 1.0f * G * 1.05f, $"acceleration cannot beat the tyres' peak grip: {a:F2} m/s²");
        // The lower limit sits below the 0.5 that the forward curve keeps when sliding, so wheels
        // that spin can still meet it.
        Assert.True(a > 0.4f * G, $"but the car still accelerates hard: {a:F2} m/s²");
        foreach (var w in rig.Wheels) Assert.True(float.IsFinite(w.Rpm) && MathF.Abs(w.Omega) <= 400f, "spin stays finite and capped");
    }

    [Fact]
    public void A_six_wheeled_rig_rests_level_on_its_sprung_masses()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, 0), null, 3000f);
        foreach (var z in new[] { 0f })
            foreach (var x in new[] { -0.8f, 0.8f })
            {
                var wo = s.Object("Middle", Vector3.Zero, rig.Body.Owner);
                // The mount is 0.3 m below the body's centre. With 0.15 m of travel left at the
                // target and a 0.35 m radius, the centre rests about 0.80 m up, 1 cm below the
                // spawn height.
                wo.Placement.LocalPosition = new Vector3(x, -0.3f, z);
                var w = wo.AddComponent<PhysicsWheel>();
                w.Radius = 0.35f; w.SuspensionDistance = 0.3f; w.Suspension = new SuspensionSpring(35000f, 4500f, 0.5f);
            }
        s.Seconds(3f);
        var all = rig.Body.Owner.GetComponentsInChildren<PhysicsWheel>();
        Assert.Equal(6, all.Length);
        float total = 0;
        foreach (var w in all)
        {
            total += w.SprungMass;
            Assert.True(MathF.Abs(w.SprungMass - 500f) < 5f, $"a symmetric six-wheeler shares the mass evenly, got {w.SprungMass:F1} kg");
            // Load over stiffness would give 4905 / 35000 ≈ 0.140 m for the added wheels, outside
            // the 3 mm allowed, so a wheel has to settle at its target and not where a bare spring
            // would.
            Assert.True(MathF.Abs((w.SuspensionDistance - w.Extension) - 0.15f) < 0.003f, "every wheel rests at its target");
        }
        Assert.Equal(3000f, total, 1);
        Assert.True(rig.Body.Placement.Up.Y > 0.99999f && rig.Body.Velocity.Length() < 0.001f, "level and at rest");
    }

    [Fact]
    public void Negative_motor_torque_reverses_with_the_same_rolling_and_braking()
    {
        var (s, rig) = RigOnGround(Quaternion.Identity);
        using var _ = s;
        rig.Motor(-150f);
        s.Seconds(2f);
        float v = rig.ForwardSpeed;
        Assert.True(v < -1f, $"the rig should reverse, speed {v:F2} m/s");
        float rim = rig.FrontLeft.Rpm * 2f * MathF.PI / 60f * 0.35f;
        Assert.True(MathF.Abs(rim - v) < 0.03f * MathF.Abs(v), $"rim speed {rim:F3} should match {v:F3} m/s in reverse too");
        rig.Motor(0f);
        rig.Brake(10000f);
        // Three steps let the brakes lock the wheels while the rig still moves backwards; a much
        // later sample could find it stopped, with no slide to read.
        s.Steps(3);
        rig.FrontLeft.GetGroundHit(out var hit);
        Assert.True(hit.ForwardSlip > 0.9f, $"a locked wheel sliding backwards has slip near +1, was {hit.ForwardSlip:F2}");
        s.Seconds(2f);
        Assert.True(MathF.Abs(rig.ForwardSpeed) < 0.01f, "and it stops");
    }
}
