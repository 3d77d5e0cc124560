/*
 * Covers rigid bodies whose pose is also changed by animation or game code. Each test builds a
 * creature from scene objects, with the rigid body on the root and, where bones matter, colliders
 * on children, then steps the scene and reads poses, bounds or sleep state. Several steps may be
 * needed before a result shows, since animation must pose the bones before their colliders can
 * follow. Gravity is switched off wherever falling would blur the result.
 */
using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Platform.Tests.Physics.Behavior;

/// <summary>Bodies posed by animation and game code: tilt lock, colliders on moving bones, rescaling.</summary>
public class CreatureBodyTests
{
    /// <summary>
    /// Euler angles read back as 0 to 360, so a slight backward tilt looks large: 350 becomes -10.
    /// Without this the tilt limits would fail on tiny negative angles.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tilt_lock_holds_pitch_and_roll_under_torque_and_leaves_yaw_free(bool locked)
    {
        using var s = new PhysicsScene();
        var o = s.Object("Creature", new Vector3(0, 5, 0));
        o.AddComponent<CapsuleCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.LockTilt = locked;
        for (int i = 0; i < 30; i++)
        {
            rb.AddTorque(new Vector3(3f, 2f, -3f));
            // Pushing one metre above the origin adds a pitch torque of its own, (0, 1, 0) × (0,
            // 0, 2) = (2, 0, 0), so the lock is tried against an off-centre force as well as a
            // direct torque.
            rb.AddForceAtPosition(new Vector3(0, 0, 2f), o.Placement.Position + new Vector3(0, 1, 0));
            s.Steps(1);
        }
        var e = o.Placement.EulerAngles;
        float tilt = MathF.Max(MathF.Abs(Signed(e.X)), MathF.Abs(Signed(e.Z)));
        if (locked)
        {
            Assert.True(tilt < 0.01f, $"locked body tilted to {e}");
            Assert.True(MathF.Abs(Signed(e.Y)) > 5f, $"yaw should still turn, is {e.Y}");
            // The spin itself must be exactly zero, not just the angle, so no pitch velocity is
            // left stored in the body.
            Assert.Equal(0f, rb.AngularVelocity.X);
        }
        else Assert.True(tilt > 5f, $"a free body tips under the same torque (is {e})");
    }

    [Fact]
    public void A_locked_body_knocked_against_a_wall_stays_upright()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var wall = s.Object("Wall", new Vector3(0, 1, 3)).AddComponent<BoxCollider>();
        wall.Size = new Vector3(6, 2, 0.5f);
        var o = s.Object("Creature", new Vector3(0.4f, 0.6f, 0));
        var cap = o.AddComponent<CapsuleCollider>();
        // Direction 2 lays the capsule along z, so its nose reaches 0.75 ahead of the centre and
        // meets the wall first.
        cap.Direction = 2;
        cap.Radius = 0.3f;
        cap.Height = 1.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.LockTilt = true;
        // The push is repeated before each step, which keeps the body pressed against the wall for
        // the whole run.
        for (int i = 0; i < 100; i++) { rb.AddForce(new Vector3(0, 0, 40f)); s.Steps(1); }
        var e = o.Placement.EulerAngles;
        Assert.True(MathF.Abs(Signed(e.X)) < 0.01f && MathF.Abs(Signed(e.Z)) < 0.01f, $"tilted to {e} against the wall");
        // The wall's near face is at 3 - 0.25 = 2.75, so a body that had passed through would be
        // beyond this limit.
        Assert.True(o.Placement.Position.Z < 2.8f, "the wall stopped it");
    }

    [Fact]
    public void A_collider_on_an_animated_bone_follows_the_pose()
    {
        using var s = new PhysicsScene();
        var creature = s.Object("Creature", new Vector3(0, 10, 0));
        var body = creature.AddComponent<RigidBody>();
        body.UseGravity = false;
        creature.AddComponent<SphereCollider>().Radius = 0.3f;
        // The clip finds its bone by the path "root/neck", so these names and their nesting must
        // match the key and SkeletonRoot below.
        var root = new SceneObject("root", creature);
        var neck = new SceneObject("neck", root);
        var head = new SceneObject("head", neck);
        head.Placement.LocalPosition = new Vector3(0, 0, 1f);
        var headCollider = head.AddComponent<SphereCollider>();
        headCollider.Radius = 0.2f;

        var graph = new AnimationGraph("bob") { SkeletonRoot = "root" };
        // A single key at time 0 holds the same pose for the whole clip, so the result does not
        // depend on when it is read.
        graph.AddState("B|Nod", new AnimationClip("nod", 1f).Key("root/neck", 0f, new Vector3(90, 0, 0)));
        var anim = creature.AddComponent<AnimationController>();
        anim.Graph = graph;
        s.Steps(3);
        // Neck pitched 90 degrees: the head (1 m along z) now hangs below the neck.
        var c = headCollider.Bounds.Center;
        Assert.True(Vector3.Distance(c, new Vector3(0, 9, 0)) < 0.05f, $"head collider at {c}");
        // The ray asks the physics world itself, which shows that the shape used for queries has
        // moved along with the reported bounds.
        Assert.True(s.World.Raycast(new Vector3(0, 9, -3), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(headCollider, hit.Collider);
    }

    sealed class KeepsAsleep : Behaviour
    {
        /// <summary>
        /// Sends the body back to sleep in every physics step while this behaviour is enabled.
        /// </summary>
        protected internal override void OnPhysicsStep() => GetComponent<RigidBody>()!.Sleep();
    }

    [Fact]
    public void A_body_sent_to_sleep_stays_asleep_while_its_bones_animate_and_wakes_when_struck()
    {
        using var s = new PhysicsScene();
        var creature = s.Object("Creature", new Vector3(0, 2, 0));
        var rb = creature.AddComponent<RigidBody>();
        rb.UseGravity = false;
        creature.AddComponent<SphereCollider>().Radius = 0.3f;
        var root = new SceneObject("root", creature);
        var tail = new SceneObject("tail", root);
        tail.Placement.LocalPosition = new Vector3(0, 0, -0.8f);
        tail.AddComponent<SphereCollider>().Radius = 0.1f;
        var graph = new AnimationGraph("wag") { SkeletonRoot = "root" };
        // The root swings between -40 and 40 degrees, and the tail 0.8 behind it sweeps from side
        // to side, so a child collider keeps moving under the sleeping body.
        graph.AddState("W|Wag", new AnimationClip("wag", 0.5f).Key("root", 0f, new Vector3(0, -40, 0)).Key("root", 0.5f, new Vector3(0, 40, 0)));
        creature.AddComponent<AnimationController>().Graph = graph;
        var sleeper = creature.AddComponent<KeepsAsleep>();
        s.Steps(30);
        Assert.True(rb.IsSleeping, "the wagging tail must not wake a body kept asleep");

        // This has to be off before the strike, or the body would be put back to sleep in each
        // step.
        sleeper.Enabled = false;
        var ball = s.Box(new Vector3(0, 2, 3), new Vector3(0.3f), 1f, "Ball");
        ball.UseGravity = false;
        // The gap is 3 - 0.15 - 0.3 = 2.55, which takes about 0.43 s at 6 per second, well within
        // the 2 s limit.
        ball.Velocity = new Vector3(0, 0, -6f);
        Assert.True(s.Runner.RunUntil(() => !rb.IsSleeping, 2f), "a body striking it wakes it");
    }

    [Fact]
    public void Rescaling_a_body_or_a_trigger_rebuilds_their_shapes()
    {
        using var s = new PhysicsScene();
        var creature = s.Object("Creature", new Vector3(0, 10, 0));
        var rb = creature.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var bone = new SceneObject("tail", creature);
        bone.Placement.LocalPosition = new Vector3(0, 0, -1f);
        var tail = bone.AddComponent<SphereCollider>();
        tail.Radius = 0.25f;
        var trigger = s.Object("Water", new Vector3(20, 0, 0)).AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // This step builds the shapes at their first scale, so the change below has to replace
        // existing ones.
        s.Steps(1);
        Assert.InRange(tail.Bounds.Size.X, 0.49f, 0.51f);

        // Scaling the creature affects the bone's offset as well as its radius: the tail's width
        // goes from 0.5 to 1 and its centre from z = -1 to -2. The trigger has no rigid body, so
        // it covers the other case.
        creature.Placement.LocalScale = new Vector3(2f);
        trigger.Owner.Placement.LocalScale = new Vector3(3f);
        s.Steps(1);
        Assert.InRange(tail.Bounds.Size.X, 0.99f, 1.01f);
        Assert.True(Vector3.Distance(tail.Bounds.Center, new Vector3(0, 10, -2)) < 0.01f, $"tail at {tail.Bounds.Center}");
        Assert.InRange(trigger.Bounds.Size.Y, 2.99f, 3.01f);
    }
}
