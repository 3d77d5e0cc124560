/*
 * Checks single rigid bodies against short hand calculations with a step of 0.02 s. Tests about
 * forces, spin and poses use Floating, whose body has no gravity to disturb the numbers; those
 * about falling, contact and sleep create ordinary boxes. Several tests run a step before acting,
 * so the body is already being simulated when the force or reading comes. Writes to a body or its
 * placement take effect in the next step, so the assertions follow at least one.
 */
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using P = Gravelrun.Platform.Physics.Physics;

namespace Gravelrun.Platform.Tests.Physics.Behavior;

/// <summary>Plain bodies: forces and their modes, velocities, centre of mass, drag, kinematics, sleep, placement sync.</summary>
public class RigidBodyTests
{
    /// <summary>
    /// Removes what would blur a hand calculation: gravity, angular drag and a low spin limit. 100
    /// rad/s leaves room for the 10 rad/s of the off-centre push. Callers get the body at the same
    /// point, (0, 10, 0), each time, so several in one scene have to be moved apart.
    /// </summary>
    static RigidBody Floating(PhysicsScene s, float mass = 2f)
    {
        var rb = s.Box(new Vector3(0, 10, 0), Vector3.One, mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.MaxAngularVelocity = 100f;
        return rb;
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_force_acts_within_the_same_step_according_to_its_mode(ForceMode mode, float expectedSpeed)
    {
        using var s = new PhysicsScene();
        var rb = Floating(s);
        s.Steps(1);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        s.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        float x = rb.Placement.Position.X;
        // The velocity changes before the position does within a step: an impulse of 10 N·s on 2
        // kg gives 5 m/s and at once 5 × 0.02 = 0.1 m.
        Assert.True(MathF.Abs(x - expectedSpeed * 0.02f) < 1e-4f, $"the body should already have moved this step ({x})");
        s.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4); // applied once, not again
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Acceleration)]
    public void Torque_in_mass_free_modes_gives_the_angular_velocity_directly(ForceMode mode)
    {
        using var s = new PhysicsScene();
        // The 50 kg would show in the result if mass or inertia entered it; the answer has to be 3
        // rad/s, or 3 × 0.02 = 0.06 for an acceleration.
        var rb = Floating(s, 50f);
        s.Steps(1);
        rb.AddTorque(new Vector3(0, 3f, 0), mode);
        s.Steps(1);
        float expected = mode == ForceMode.VelocityChange ? 3f : 3f * 0.02f;
        Assert.Equal(expected, rb.AngularVelocity.Y, 4);
    }

    [Fact]
    public void A_force_off_the_centre_of_mass_also_turns_the_body()
    {
        using var s = new PhysicsScene();
        var rb = Floating(s, 6f);
        s.Steps(1);
        // Unit cube of 6 kg: I = m(a² + b²)/12 = 1 about each axis.
        rb.AddForceAtPosition(new Vector3(0, 0, 10f), rb.WorldCenterOfMass + new Vector3(1f, 0, 0), ForceMode.Impulse);
        s.Steps(1);
        Assert.Equal(10f / 6f, rb.Velocity.Z, 3);
        // r × F = (1,0,0) × (0,0,10) = (0,−10,0): the body yaws to the left.
        Assert.Equal(-10f, rb.AngularVelocity.Y, 2);
        // A point moves at v + ω × r; at the centre of mass r is zero, so the spin drops out.
        Assert.True(Vector3.Distance(rb.GetPointVelocity(rb.WorldCenterOfMass), rb.Velocity) < 1e-5f, "the centre of mass moves at the body's velocity");
    }

    [Fact]
    public void Free_fall_follows_gravity_without_hidden_damping_and_drag_slows_it()
    {
        using var s = new PhysicsScene();
        var plain = s.Box(new Vector3(0, 500, 0), Vector3.One);
        var draggy = s.Box(new Vector3(5, 500, 0), Vector3.One);
        draggy.Drag = 1f;
        s.Steps(1);
        float v0 = plain.Velocity.Y;
        s.Seconds(2f);
        Assert.True(MathF.Abs(plain.Velocity.Y - v0 + 2f * 9.81f) < 0.01f, $"2 s of fall should add 19.62 m/s, added {v0 - plain.Velocity.Y:F3}");
        // Both speeds are negative, so greater means slower: the dragged body must fall at less
        // than 90 % of the plain one's speed.
        Assert.True(draggy.Velocity.Y > plain.Velocity.Y * 0.9f, "drag should slow the fall noticeably");
        // Gravity is a static setting, changed here while the bodies are falling; the next second
        // has to add 1 m/s instead of 9.81.
        Gravelrun.Platform.Physics.Physics.Gravity = new Vector3(0, -1f, 0);
        float before = plain.Velocity.Y;
        s.Seconds(1f);
        Assert.True(MathF.Abs(plain.Velocity.Y - before + 1f) < 0.01f, "a new gravity should apply at once");
    }

    [Fact]
    public void The_body_drives_its_placement_and_setting_the_placement_teleports_it()
    {
        using var s = new PhysicsScene();
        var rb = Floating(s);
        rb.Velocity = new Vector3(1, 0, 0);
        s.Seconds(1f);
        Assert.True(MathF.Abs(rb.Placement.Position.X - 1f) < 1e-3f, "the placement follows the body");
        rb.Placement.Position = new Vector3(100, 20, 0);
        rb.Placement.Rotation = Rotation.Euler(0, 90, 0);
        s.Steps(1);
        // 100 + 1 × 0.02 = 100.02: the step starts from the written position and keeps the old
        // world velocity, which the 90° turn does not redirect.
        Assert.True(MathF.Abs(rb.Placement.Position.X - 100.02f) < 1e-3f, $"the body continues from where the placement put it, at {rb.Placement.Position}");
        Assert.True(Rotation.Angle(rb.Placement.Rotation, Rotation.Euler(0, 90, 0)) < 0.1f, "and with its rotation");
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Centre_of_mass_is_settable_and_pushing_through_it_does_not_turn_the_body()
    {
        using var s = new PhysicsScene();
        var rb = Floating(s);
        Assert.True(rb.CenterOfMass.Length() < 1e-5f, "a centred box has its centre of mass at the middle");
        rb.Placement.Rotation = Rotation.Euler(0, 90, 0);
        rb.CenterOfMass = new Vector3(0, 0, 0.4f);
        s.Steps(1);
        var expected = rb.Placement.Position + new Vector3(0.4f, 0, 0); // local +Z is world +X after the yaw
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, expected) < 1e-4f, $"world centre of mass should be {expected}, was {rb.WorldCenterOfMass}");
        rb.AddForceAtPosition(new Vector3(0, 5, 0), rb.WorldCenterOfMass, ForceMode.Impulse);
        s.Steps(1);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f, "a push through the centre of mass should not turn the body");
        var start = rb.Placement.Position;
        s.Steps(10);
        // Only X is compared, because the upward impulse of 5 N·s on 2 kg leaves the body rising
        // at 2.5 m/s.
        Assert.True(MathF.Abs(rb.Placement.Position.X - start.X) < 1e-4f, "the object does not jump when the centre of mass moves");
    }

    [Fact]
    public void Maximum_angular_velocity_caps_the_spin()
    {
        using var s = new PhysicsScene();
        var rb = Floating(s);
        // Replaces the 100 rad/s from Floating. With no angular drag the spin stays at the cap
        // instead of decaying below it.
        rb.MaxAngularVelocity = 3f;
        rb.AngularVelocity = new Vector3(0, 50, 0);
        s.Steps(2);
        Assert.True(MathF.Abs(rb.AngularVelocity.Length() - 3f) < 1e-3f, $"spin should be capped at 3 rad/s, was {rb.AngularVelocity.Length()}");
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_pushes_dynamic_bodies_when_moved()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The underside hangs 0.1 m over the ground, so a fall would show in the height check.
        var pusher = s.Box(new Vector3(0, 0.6f, 0), new Vector3(1, 1, 1), 10f, "Pusher");
        pusher.IsKinematic = true;
        var crate = s.Box(new Vector3(2, 0.5f, 0), Vector3.One, 1f, "Crate");
        s.Seconds(0.5f);
        Assert.True(MathF.Abs(pusher.Placement.Position.Y - 0.6f) < 1e-5f, "a kinematic body does not fall");
        for (int i = 0; i < 100; i++)
        {
            // Each target is set from the current position, so 100 moves of 0.03 m add up to 3 m
            // only if the steps carry the body all the way. The facing sides start 1 m apart, so
            // contact comes after about 34 steps.
            pusher.MovePosition(pusher.Placement.Position + new Vector3(0.03f, 0, 0));
            s.Steps(1);
        }
        Assert.True(MathF.Abs(pusher.Placement.Position.X - 3f) < 0.01f, $"MovePosition should carry the kinematic body to 3 m, at {pusher.Placement.Position.X:F3}");
        Assert.True(crate.Placement.Position.X > 3.3f, $"the crate should be pushed ahead, at {crate.Placement.Position.X:F2}");
    }

    [Fact]
    public void Sleep_holds_until_something_wakes_the_body()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0, 10, 0), Vector3.One);
        s.Steps(2);
        rb.Sleep();
        s.Steps(20);
        Assert.True(rb.IsSleeping, "a body sent to sleep stays asleep");
        // Twenty steps of free fall would lower it by about 0.8 m; rounding to one decimal leaves
        // room for the two steps it fell before sleeping.
        Assert.Equal(10f, rb.Placement.Position.Y, 1);
        rb.WakeUp();
        s.Steps(20);
        Assert.False(rb.IsSleeping, "WakeUp wakes it");
        Assert.True(rb.Placement.Position.Y < 9.8f, "and it falls again");
        rb.Sleep();
        s.Steps(3);
        rb.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        s.Steps(3);
        Assert.False(rb.IsSleeping, "a force wakes a sleeping body");
    }

    [Fact]
    public void Switching_collision_detection_off_lets_the_body_pass_through()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var solid = s.Box(new Vector3(0, 2, 0), Vector3.One);
        var ghost = s.Box(new Vector3(3, 2, 0), Vector3.One);
        ghost.DetectCollisions = false;
        // Free fall for 1.5 s covers about 11 m, so the ghost ends far below the −2 m limit unless
        // something catches it.
        s.Seconds(1.5f);
        Assert.True(MathF.Abs(solid.Placement.Position.Y - 0.5f) < 0.02f, "the solid box lands on the ground");
        Assert.True(ghost.Placement.Position.Y < -2f, "the ghost box falls through");
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_and_fades_with_distance()
    {
        using var s = new PhysicsScene();
        var near = Floating(s, 1f);
        // Moved before the first step; left where Floating puts them, the three bodies would start
        // inside one another and be pushed apart.
        near.Placement.Position = new Vector3(2, 10, 0);
        var far = Floating(s, 1f);
        far.Placement.Position = new Vector3(-6, 10, 0);
        var outside = Floating(s, 1f);
        outside.Placement.Position = new Vector3(0, 10, 20);
        s.Steps(1);
        var centre = new Vector3(0, 10, 0);
        // The bodies are 2, 6 and 20 m from the centre against a reach of 10, so the last one must
        // keep a velocity of exactly zero.
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(100f, centre, 10f, 0f, ForceMode.Impulse);
        s.Steps(1);
        Assert.True(near.Velocity.X > 0 && far.Velocity.X < 0, "bodies are pushed away from the centre");
        Assert.True(near.Velocity.Length() > far.Velocity.Length(), "the push fades with distance");
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Continuous_collision_stops_a_fast_body_at_a_thin_wall(bool continuous)
    {
        using var s = new PhysicsScene();
        var wall = s.Object("Wall", new Vector3(0, 0, 10));
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 0.1f);
        var bullet = s.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), 1f);
        bullet.UseGravity = false;
        bullet.ContinuousCollision = continuous;
        // 60 m/s is 1.2 m per step, while box and wall overlap only for centres between z = 9.7
        // and 10.3. The eighth step ends at 9.6 and the ninth at 10.8, so checks at the step ends
        // alone never see a contact.
        bullet.Velocity = new Vector3(0, 0, 60f);
        s.Seconds(0.5f);
        if (continuous) Assert.True(bullet.Placement.Position.Z < 10f, $"with continuous collision the wall holds, body at z = {bullet.Placement.Position.Z:F2}");
        else Assert.True(bullet.Placement.Position.Z > 10f, "without it a 60 m/s body skips a 10 cm wall (why vehicles have it on)");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_box_moves_less_than_a_millimetre_in_ten_seconds_even_kept_awake(bool onTerrain)
    {
        using var s = new PhysicsScene();
        // With sleep off the contacts have to hold the box on each step, and on the terrain also
        // against a slope of 5 cm per metre.
        s.World.World.AllowDeactivation = false;
        if (onTerrain) s.Terrain(65, new Vector3(64, 10, 64), (x, z) => 1f + 0.05f * x, new Vector3(-32, 0, -32));
        else s.Ground();
        var box = s.Box(new Vector3(0.3f, 3f, 0.2f), new Vector3(1, 0.5f, 2), 50f);
        s.Seconds(2f);
        var start = box.Placement.Position;
        s.Seconds(10f);
        float drift = Vector3.Distance(box.Placement.Position, start);
        Assert.True(drift < 0.001f, $"a resting box should stay within 1 mm over 10 s, moved {drift * 1000:F3} mm");
    }

    [Fact]
    public void A_child_collider_moving_inside_its_body_takes_its_shape_along()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(300, 10, 300), new Vector3(1, 1, 1), 20f, "Creature");
        body.UseGravity = false;
        // The jaw gets a collider but no body of its own, so its shape belongs to the parent's
        // body.
        var jaw = s.Object("jaw0", Vector3.Zero, body.Owner);
        jaw.Placement.LocalPosition = new Vector3(0, 0, 1.5f);
        var jc = jaw.AddComponent<SphereCollider>();
        jc.Radius = 0.25f;
        s.Steps(2);
        Assert.True(P.Raycast(new Vector3(300, 10, 305), -Vector3.UnitZ, out var hit));
        Assert.Same(jc, hit.Collider);
        // The sphere's near side is at z = 300 + 1.5 + 0.25 = 301.75, which is 3.25 m from the
        // ray's start at 305.
        Assert.Equal(3.25f, hit.Distance, 2);

        jaw.Placement.LocalPosition = new Vector3(0, 0, 2.5f); // the bone swings forward
        s.Steps(1);
        Assert.True(P.Raycast(new Vector3(300, 10, 305), -Vector3.UnitZ, out hit));
        Assert.Same(jc, hit.Collider);
        Assert.Equal(2.25f, hit.Distance, 2);
        Assert.True(Vector3.Distance(body.Placement.Position, new Vector3(300, 10, 300)) < 1e-4f, "moving a part does not move the body");
    }

    [Fact]
    public void Re_parenting_a_collider_moves_it_into_or_out_of_a_body()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0, 10, 0), Vector3.One, 10f, "Carrier");
        body.UseGravity = false;
        var part = s.Object("Part", new Vector3(5, 10, 0));
        var pc = part.AddComponent<BoxCollider>();
        s.Steps(1);
        Assert.Null(pc.AttachedRigidBody);
        // A collider belongs to the body above it in the hierarchy, so changing the parent changes
        // the attachment; two steps pass before it is read.
        part.SetParent(body.Owner);
        s.Steps(2);
        Assert.Same(body, pc.AttachedRigidBody);
        body.Velocity = new Vector3(0, 0, 1f);
        s.Seconds(1f);
        Assert.True(MathF.Abs(part.Placement.Position.Z - 1f) < 0.05f, "the part rides with its new body");
        // The ray goes down at x = 5, so it also shows that the part kept its world position when
        // it was attached to a body at x = 0.
        Assert.True(P.Raycast(new Vector3(5, 20, part.Placement.Position.Z), -Vector3.UnitY, out var hit) && hit.Collider == pc, "and its shape is there");
        part.SetParent(null);
        s.Steps(2);
        Assert.Null(pc.AttachedRigidBody);
    }

    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps()
    {
        using var s = new PhysicsScene();
        var rb = Floating(s);
        rb.Interpolate = true;
        rb.Velocity = new Vector3(1, 0, 0);
        s.Steps(3);
        // Frames of 0.03 s against 0.02 s steps: the frame ends halfway to the next step.
        s.Runner.Backend.FrameSeconds = 0.03f;
        // One 0.02 s step fits into the frame and 0.01 s, half a step, is left over. At 1 m/s the
        // drawn position is therefore x − 0.02 + 0.5 × 0.02 = x − 0.01.
        s.Steps(1);
        rb.GetInterpolatedPose(out var drawn, out _);
        float x = rb.Placement.Position.X;
        Assert.True(MathF.Abs(drawn.X - (x - 0.01f)) < 1e-4f, $"drawn halfway between the last two steps ({x - 0.02f:F3}..{x:F3}), was {drawn.X:F4}");
        rb.Interpolate = false;
        rb.GetInterpolatedPose(out drawn, out _);
        // With interpolation off the pose is the placement's own, so the comparison needs no
        // tolerance.
        Assert.Equal(x, drawn.X);
    }
}
