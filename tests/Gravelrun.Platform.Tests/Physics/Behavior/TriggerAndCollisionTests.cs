/*
 * Records the trigger and collision callbacks that objects receive and checks their order, count
 * and contents. Each test builds its own scene, attaches recorders to the objects of interest,
 * lets the simulation step, then reads the logged strings. A log entry joins the kind of event
 * with the name of the other object, so names given during setup are part of what is asserted.
 * Zones are triggers without a rigid body, which means something else in the pair must carry one
 * before anything is reported. The last tests cover layer filtering and friction through positions
 * and speeds instead of events.
 */
using Gravelrun.Platform.Physics;

namespace Gravelrun.Platform.Tests.Physics.Behavior;

/// <summary>Trigger enter/stay/exit and collision enter/stay/exit as behaviours receive them.</summary>
public class TriggerAndCollisionTests
{
    /// <summary>
    /// Logs callbacks in the order they arrive. Collision entries carry a leading c, as in center:
    /// and cstay:, which keeps them apart from trigger entries for the same object.
    /// </summary>
    public sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        public readonly List<Collision> Collisions = new();
        /// <summary>
        /// Holds the value from the latest collision enter only; a second impact overwrites it, so
        /// tests that read it also check that there was just one.
        /// </summary>
        public Vector3 EnterVelocity;
        public Vector3 EnterNormal;
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Owner.Name);
        protected internal override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.Owner.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Owner.Name);
        protected internal override void OnCollisionEnter(Collision c)
        {
            Events.Add("center:" + c.Object.Name);
            EnterVelocity = c.RelativeVelocity;
            // A collision without contact points leaves a zero normal, which then fails any
            // direction check.
            EnterNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero;
        }
        protected internal override void OnCollisionStay(Collision c) => Events.Add("cstay:" + c.Object.Name);
        protected internal override void OnCollisionExit(Collision c) => Events.Add("cexit:" + c.Object.Name);

        /// <summary>
        /// Compares whole strings, so counting enter:Ball does not also pick up center:Ball.
        /// </summary>
        public int Count(string e) => Events.Count(x => x == e);
        public int CountPrefix(string p) => Events.Count(x => x.StartsWith(p, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a box trigger with a recorder on the same object and adds no rigid body. The size is
    /// the full extent: a depth of 2 centred at z = 5 covers z from 4 to 6.
    /// </summary>
    static (BoxCollider zone, Recorder zoneRec) Zone(PhysicsScene s, Vector3 at, Vector3 size)
    {
        var o = s.Object("Zone", at);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return (c, o.AddComponent<Recorder>());
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_enter_once_stay_while_inside_and_exit_once()
    {
        using var s = new PhysicsScene();
        // The zone spans y from 4 to 6. The 0.3 m ball starts at 9, touches it after falling 2.7 m
        // (about 0.74 s) and leaves after 5.3 m (about 1.04 s), well within the two seconds.
        var (_, zoneRec) = Zone(s, new Vector3(0, 5, 0), new Vector3(4, 2, 4));
        var ball = s.Object("Ball", new Vector3(0, 9, 0));
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = ball.AddComponent<RigidBody>();
        var ballRec = ball.AddComponent<Recorder>();
        s.Seconds(2f);

        Assert.Equal(1, zoneRec.Count("enter:Ball"));
        Assert.Equal(1, zoneRec.Count("exit:Ball"));
        Assert.True(zoneRec.Count("stay:Ball") >= 3, "stay is reported while the ball is inside");
        int enter = zoneRec.Events.IndexOf("enter:Ball"), exit = zoneRec.Events.IndexOf("exit:Ball");
        Assert.True(enter < zoneRec.Events.IndexOf("stay:Ball") && zoneRec.Events.LastIndexOf("stay:Ball") < exit, "enter, then stays, then exit");
        // The ball's own recorder must mirror the zone's. Stays are filtered out because their
        // number depends on the step length.
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, ballRec.Events.Where(e => !e.StartsWith("stay")).ToArray());
        // Triggers never push: two seconds of free fall.
        Assert.True(MathF.Abs(rb.Velocity.Y + 2f * 9.81f) < 0.05f, $"the trigger must not slow the ball, v = {rb.Velocity.Y:F3}");
    }

    [Fact]
    public void A_trigger_on_a_deactivated_object_reports_nothing()
    {
        using var s = new PhysicsScene();
        var (zone, zoneRec) = Zone(s, new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        zone.Owner.SetActive(false);
        var body = s.Box(new Vector3(0, 0, 0), Vector3.One, 1f, "Crate");
        // Without gravity the crate stays in the middle of the zone, so only switching the zone on
        // and off can change the overlap.
        body.UseGravity = false;
        var crateRec = body.Owner.AddComponent<Recorder>();
        s.Steps(20);
        Assert.Empty(zoneRec.Events);
        Assert.Empty(crateRec.Events);

        zone.Owner.SetActive(true);
        s.Steps(3);
        Assert.Equal(1, zoneRec.Count("enter:Crate"));
        // Deactivation ends the overlap silently: neither side gets an exit. Code that tracks what
        // is inside a trigger cannot rely on an exit to clear its list in this case.
        zone.Owner.SetActive(false);
        int before = zoneRec.Events.Count;
        s.Steps(10);
        Assert.Equal(before, zoneRec.Events.Count);
        Assert.Equal(0, crateRec.Count("exit:Zone"));
    }

    [Fact]
    public void A_static_collider_and_a_static_trigger_never_report()
    {
        using var s = new PhysicsScene();
        var (_, zoneRec) = Zone(s, Vector3.Zero, new Vector3(4, 4, 4));
        var wall = s.Object("Wall", Vector3.Zero);
        // The two volumes overlap at the origin, but neither object has a rigid body, so the pair
        // produces no events.
        wall.AddComponent<BoxCollider>();
        s.Steps(5);
        Assert.Empty(zoneRec.Events);
    }

    [Fact]
    public void A_moving_sensor_trigger_meets_a_trigger_volume()
    {
        using var s = new PhysicsScene();
        var (_, waterRec) = Zone(s, new Vector3(0, 0, 5), new Vector3(6, 6, 2));
        // Renaming after creation works because recorders read the name when an event arrives, not
        // when they are attached.
        waterRec.Owner.Name = "Water";
        var creature = s.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), 1f, "Creature");
        creature.UseGravity = false;
        var creatureRec = creature.Owner.AddComponent<Recorder>();
        // The sensor is a child without a body of its own and moves with the creature's. Its 0.6 m
        // radius reaches beyond the creature's 0.25 m half-width, so it meets the water first.
        var sensor = s.Object("Sensor", Vector3.Zero, creature.Owner);
        var sc = sensor.AddComponent<SphereCollider>();
        sc.Radius = 0.6f;
        sc.IsTrigger = true;
        var sensorRec = sensor.AddComponent<Recorder>();
        creature.Velocity = new Vector3(0, 0, 5f);
        // At 5 m/s the creature ends at z = 10, clear of the zone that ends at z = 6, so enters
        // and exits are both complete.
        s.Seconds(2f);
        Assert.Equal(1, waterRec.Count("enter:Sensor"));
        Assert.Equal(1, waterRec.Count("exit:Sensor"));
        Assert.Equal(1, waterRec.Count("enter:Creature"));
        Assert.Equal(new[] { "enter:Water", "exit:Water" }, sensorRec.Events.Where(e => !e.StartsWith("stay")).ToArray());
        Assert.Equal(2, creatureRec.Count("enter:Water")); // once for its own box, once for its sensor
        Assert.Equal(5f, creature.Velocity.Z, 3); // neither trigger pushes
    }

    [Fact]
    public void Child_colliders_report_to_their_own_object_and_to_the_body_object()
    {
        using var s = new PhysicsScene();
        var (_, zoneRec) = Zone(s, new Vector3(0, 0, 5), new Vector3(4, 4, 2));
        var car = s.Box(Vector3.Zero, new Vector3(1, 1, 1), 100f, "Car");
        car.UseGravity = false;
        var carRec = car.Owner.AddComponent<Recorder>();
        var bumper = s.Object("Bumper", Vector3.Zero, car.Owner);
        bumper.Placement.LocalPosition = new Vector3(0, 0, 2f);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(1, 0.3f, 0.3f);
        var bumperRec = bumper.AddComponent<Recorder>();
        car.Velocity = new Vector3(0, 0, 2f);
        // In 1.2 s the car moves 2.4 m: the bumper's front goes from 2.15 to 4.55, inside the
        // zone, while the car's own front reaches only 2.9. The car's single enter therefore comes
        // from its child collider.
        s.Seconds(1.2f); // the bumper (at z + 2) reaches the zone (z 4..6) first, the car body does not
        Assert.Equal(1, zoneRec.Count("enter:Bumper"));
        Assert.Equal(1, bumperRec.Count("enter:Zone"));
        Assert.Equal(1, carRec.Count("enter:Zone"));
        // The child has no rigid body, so its collider belongs to the one on the parent.
        Assert.Same(car, bumper.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void Landing_on_the_ground_reports_collision_enter_with_the_impact_and_stay_then_exit_when_lifted()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundRec = ground.Owner.AddComponent<Recorder>();
        var box = s.Box(new Vector3(0, 1.75f, 0), Vector3.One, 2f, "Crate");
        var rec = box.Owner.AddComponent<Recorder>();
        s.Seconds(1f);
        Assert.Equal(1, rec.Count("center:Ground"));
        Assert.Equal(1, groundRec.Count("center:Crate"));
        // Impact comes after about 0.5 s, which leaves roughly 25 steps of 0.02 s at rest; ten is
        // a loose lower limit.
        Assert.True(rec.Count("cstay:Ground") > 10, "resting keeps reporting stay");
        // Dropped 1.25 m: hits at about 5 m/s; the ground comes up at the crate.
        Assert.True(MathF.Abs(rec.EnterVelocity.Y - 4.95f) < 0.5f, $"relative velocity of the ground at impact should be about +4.95 m/s, was {rec.EnterVelocity}");
        Assert.True(rec.EnterNormal.Y > 0.99f, $"the contact normal should push the crate up, was {rec.EnterNormal}");

        // Moving the crate sends nothing by itself; the exit comes from the steps that follow.
        // Three steps are too short for it to fall back from 5 m, so no second landing can blur
        // the counts.
        box.Placement.Position = new Vector3(0, 5, 0);
        s.Steps(3);
        Assert.Equal(1, rec.Count("cexit:Ground"));
        Assert.Equal(1, groundRec.Count("cexit:Crate"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hitting_a_wall_reports_enter_with_the_approach_speed_with_or_without_continuous_collision(bool continuous)
    {
        using var s = new PhysicsScene();
        var wall = s.Object("Wall", new Vector3(0, 0, 6));
        // The near face is at z = 5.5, so the crate's front touches when its centre is at 5, after
        // about 0.56 s at 9 m/s.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 1);
        var crate = s.Box(Vector3.Zero, Vector3.One, 100f, "Crate");
        crate.UseGravity = false;
        crate.ContinuousCollision = continuous;
        var rec = crate.Owner.AddComponent<Recorder>();
        crate.Velocity = new Vector3(0, 0, 9f);
        s.Seconds(1f);
        Assert.Equal(1, rec.Count("center:Wall"));
        // Relative velocity is the other object's minus the receiver's: 0 - 9 = -9 along z.
        Assert.True(MathF.Abs(rec.EnterVelocity.Z + 9f) < 0.2f, $"the wall approaches the crate at 9 m/s, reported {rec.EnterVelocity}");
        Assert.True(rec.EnterNormal.Z < -0.99f, $"the wall pushes the crate back, normal {rec.EnterNormal}");
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_collide()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.Owner.Layer = 8;
        var a = s.Box(new Vector3(0, 2, 0), Vector3.One);
        a.Owner.Layer = 5;
        var b = s.Box(new Vector3(3, 2, 0), Vector3.One);
        b.Owner.Layer = 6;
        // The pair is set as (5, 8) and read back as (8, 5), so the order of arguments must not
        // matter.
        s.World.IgnoreLayerCollision(5, 8);
        Assert.True(s.World.GetIgnoreLayerCollision(8, 5), "the matrix is symmetric");
        s.Seconds(1.5f);
        // Free fall for 1.5 s covers about 11 m, taking the box from 2 m to around -9, far past
        // the limit.
        Assert.True(a.Placement.Position.Y < -2f, "layer 5 ignores the ground and falls through");
        Assert.True(MathF.Abs(b.Placement.Position.Y - 0.5f) < 0.02f, "layer 6 rests on the ground");
    }

    [Fact]
    public void A_material_identity_reaches_the_collision_and_mixes_friction()
    {
        using var s = new PhysicsScene();
        var ice = new PhysicsMaterial("Ice") { DynamicFriction = 0f, StaticFriction = 0f };
        var ground = s.Ground();
        ground.Material = ice;
        var slider = s.Box(new Vector3(0, 0.5f, 0), Vector3.One, 1f);
        slider.Owner.GetComponent<BoxCollider>()!.Material = ice;
        var rough = s.Box(new Vector3(5, 0.5f, 0), Vector3.One, 1f);
        // Both boxes settle before they get their speed, so the slide is measured with contacts
        // already in place.
        s.Seconds(0.5f);
        slider.Velocity = new Vector3(0, 0, 5f);
        rough.Velocity = new Vector3(0, 0, 5f);
        s.Seconds(1f);
        Assert.True(slider.Velocity.Z > 4.8f, $"ice on ice keeps sliding, {slider.Velocity.Z:F2} m/s");
        // Losing over 2 m/s in one second takes a combined friction of roughly 0.2 or more, so one
        // frictionless surface must not cancel the other's grip.
        Assert.True(rough.Velocity.Z < 3f, $"default material on ice still grips, {rough.Velocity.Z:F2} m/s");
        Assert.Same(ice, ground.Material);
    }
}
