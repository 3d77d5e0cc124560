/*
 * Checks what a vehicle does when it is hit: dents, sparks, crash sound and the player collision
 * event. Most tests build a rig, step the runner, and hand a made-up collision to
 * ReceiveCollision, which fixes the speed, normal and contact points exactly; one test drives into
 * a wall through the physics instead. Dents are judged against originalMeshData, the vertex
 * positions before damage, and the repaired flag turns false once a dent is made. Stepping before
 * the hit matters, as the vehicle sets itself up during the run.
 */
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using static Gravelrun.Game.Tests.Damage.DamageKit;

namespace Gravelrun.Game.Tests.Damage.Behavior;

public class CollisionDamageTests
{
    [Fact]
    public void Head_on_hit_at_20_dents_the_nose_inward_by_up_to_0_4_falling_to_nothing_at_half_a_metre()
    {
        using var run = Runner(out _);
        var rig = Rig();
        run.Step();
        var wall = Wall(NoseFront(rig) + new Vector3(0, 0, 0.25f));
        var contact = NoseFront(rig);
        rig.Car.ReceiveCollision(Hit(rig, wall, new Vector3(0, 0, -20f), new Vector3(0, 0, -1f), contact));

        Assert.False(rig.Car.repaired);
        var nose = Panel(rig, "Nose");
        // originalMeshData runs parallel to deformableMeshFilters, so the nose's place in one
        // finds its vertices in the other.
        int index = Array.IndexOf(rig.Car.deformableMeshFilters, nose);
        var original = rig.Car.originalMeshData![index].meshVerts;
        // Vertices are stored in the panel's own space, so the contact is brought there before
        // distances are taken.
        var local = nose.Placement.InverseTransformPoint(contact);
        for (int i = 0; i < original.Length; i++)
        {
            var moved = nose.Mesh!.Vertices[i] - original[i];
            float d = Vector3.Distance(local, original[i]);
            // The push falls linearly from |localVector| = 20 × 0.02 at the contact to 0 at the dent radius; the
            // roughening adds at most 1/500.
            float expected = d < 0.5f ? 0.4f * (0.5f - d) / 0.5f : 0f;
            // A vertex 0.25 m from the contact should move 0.4 × 0.25 / 0.5 = 0.2 m. The margin is
            // the 0.002 of roughening plus a little for rounding.
            Assert.InRange(moved.Length(), expected - 0.0021f, expected + 0.0021f);
            // The direction is only checked where the push clearly outweighs the roughening, which
            // could turn a tiny move either way.
            if (expected > 0.01f) Assert.True(moved.Z < 0f, $"vertex {i} should be pushed into the body, moved {moved}");
        }
        Assert.Equal(new Vector3(0, 0, -0.4f), rig.Car.localVector, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_real_wall_hit_through_the_physics_dents_into_the_body()
    {
        using var run = Runner(out _);
        var rig = Rig();
        run.Step(20);
        Wall(rig.Car.Placement.Position + new Vector3(0, 0.5f, 5f));
        rig.Body.Velocity = new Vector3(0, 0, 20f);
        // Steps until the first dent and gives up after 50 steps, so a hit that never comes fails
        // the assertion below instead of hanging.
        for (int i = 0; i < 50 && rig.Car.repaired; i++) run.Step();

        Assert.False(rig.Car.repaired, "a 20 m/s hit should dent the vehicle");
        float deepest = DeepestDent(rig.Car, out var offset);
        Assert.True(deepest > 0.1f, $"deepest dent {deepest:F3} m");
        // The physics reports the wall's velocity relative to the vehicle, so the dent points backwards, into the body.
        Assert.True(offset.Z < -0.05f, $"the deepest dent should point into the body, is {offset}");
        Assert.False(AnyNaN(rig.Car));
    }

    /// <summary>
    /// The hit comes from below, with both the normal and the relative velocity along the vehicle's
    /// up direction. Such a landing must leave the meshes alone while sparks and sound still play.
    /// </summary>
    [Fact]
    public void Flat_landing_leaves_no_dent_but_throws_sparks_and_sounds_the_crash()
    {
        using var run = Runner(out _);
        var rig = Rig();
        run.Step();
        var ground = rig.Ground.GetComponent<Collider>()!;
        var under = rig.Car.Placement.TransformPoint(new Vector3(0, -0.1f, 0));
        rig.Car.ReceiveCollision(Hit(rig, ground, new Vector3(0, 12f, 0), rig.Car.Placement.Up, under));

        Assert.True(rig.Car.repaired);
        Assert.Equal(0f, DeepestDent(rig.Car, out _));
        Assert.All(rig.Car.contactSparkeList, e => Assert.True(e.IsPlaying));
        Assert.Equal(5, rig.Car.contactSparkeList.Count);
        Assert.True(rig.Car.crashSound!.IsPlaying);
    }

    [Fact]
    public void No_vertex_ever_ends_further_than_maximumDamage_from_its_place_however_many_hits()
    {
        using var run = Runner(out _);
        var rig = Rig();
        run.Step();
        var wall = Wall(new Vector3(0, 0, 50f));
        // The fixed seed gives the same 300 hits on each run, so a failure can be repeated.
        var rng = new Random(1234);
        // Maps a random number from 0 up to 1 onto lo to hi: 0.75 in the range -60 to 60 gives 30.
        float R(float lo, float hi) => lo + (hi - lo) * (float)rng.NextDouble();
        for (int hit = 0; hit < 300; hit++)
        {
            var normal = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            var relative = new Vector3(R(-60, 60), R(-60, 60), R(-60, 60));
            var p1 = rig.Car.Placement.TransformPoint(new Vector3(R(-1, 1), R(-0.1f, 0.8f), R(-1.2f, 2.2f)));
            var p2 = p1 + new Vector3(R(-0.3f, 0.3f), R(-0.3f, 0.3f), R(-0.3f, 0.3f));
            rig.Car.ReceiveCollision(Hit(rig, wall, relative, normal, p1, p2));
        }

        float deepest = DeepestDent(rig.Car, out _);
        // Without deep dents the limit below would hold trivially, so this makes sure the hits
        // came near it.
        Assert.True(deepest > 0.3f, $"300 hits should have dented something deeply (deepest {deepest:F3})");
        Assert.True(deepest <= 0.5f + 1e-4f, $"no vertex beyond maximumDamage 0.5, deepest {deepest:F5}");
        Assert.False(AnyNaN(rig.Car));
    }

    [Fact]
    public void A_layer_outside_the_damage_filter_raises_the_event_but_gives_no_sparks_dent_or_sound()
    {
        using var run = Runner(out _);
        _ = Velk_SceneManager.Instance;
        // The mask holds all layers except 9, the layer the wall is put on below.
        var rig = Rig(car => car.damageFilter = ~(1 << 9));
        run.Step(2);
        Assert.Same(rig.Car, Velk_SceneManager.Existing?.activePlayerVehicle);
        int events = 0;
        // The handler is kept in a variable so that the same delegate can be removed afterwards.
        // The event is static, and a handler left on it would go on counting in other tests.
        Velk_CarControllerV3.onVelkPlayerCollision counter = (_, _) => events++;
        Velk_CarControllerV3.OnVelkPlayerCollision += counter;
        try
        {
            var wall = Wall(NoseFront(rig) + new Vector3(0, 0, 0.25f), layer: 9);
            rig.Car.ReceiveCollision(Hit(rig, wall, new Vector3(0, 0, -20f), new Vector3(0, 0, -1f), NoseFront(rig)));
        }
        finally { Velk_CarControllerV3.OnVelkPlayerCollision -= counter; }

        Assert.Equal(1, events);
        Assert.True(rig.Car.repaired);
        Assert.Equal(0f, DeepestDent(rig.Car, out _));
        Assert.All(rig.Car.contactSparkeList, e => Assert.False(e.IsPlaying));
        Assert.False(rig.Car.crashSound!.IsPlaying);
    }

    [Theory]
    [InlineData(false, true)]   // no parent at all: the crash sounds
    [InlineData(true, false)]   // the first contact is on the carrier's own collider: dents and sparks, no sound
    public void Crash_sound_depends_on_whose_collider_took_the_hit(bool carriedOnParentCollider, bool sounds)
    {
        using var run = Runner(out _);
        var rig = Rig();
        run.Step();
        var wall = Wall(NoseFront(rig) + new Vector3(0, 0, 0.25f));
        var hit = Hit(rig, wall, new Vector3(0, 0, -20f), new Vector3(0, 0, -1f), NoseFront(rig));
        if (carriedOnParentCollider)
        {
            var carrier = new SceneObject("Carrier");
            var deck = carrier.AddComponent<BoxCollider>();
            rig.Car.Owner.SetParent(carrier);
            var c = hit.Contacts[0];
            c.ThisCollider = deck;
            // The changed contact is written back so that the hit carries the deck as the
            // vehicle's side of the contact.
            hit.Contacts[0] = c;
        }
        rig.Car.ReceiveCollision(hit);

        Assert.False(rig.Car.repaired);
        Assert.True(rig.Car.contactSparkeList[0].IsPlaying);
        Assert.Equal(sounds, rig.Car.crashSound!.IsPlaying);
    }

    /// <summary>
    /// One hit fires all five emitters. While they play, the later hits, each 0.1 m further along,
    /// must not move them; after the sparks have died, a new hit takes all five to its own contact.
    /// </summary>
    [Fact]
    public void Six_quick_hits_on_five_emitters_fire_one_burst_and_the_pool_fires_again_once_its_sparks_die()
    {
        using var run = Runner(out _);
        var rig = Rig();
        run.Step(100); // settled, so the emitters riding on the vehicle stay where they were fired
        var wall = Wall(new Vector3(0, 0, 50f));
        var sparks = rig.Car.contactSparkeList;
        Assert.Equal(5, sparks.Count);
        var first = NoseFront(rig);
        rig.Car.ReceiveCollision(Hit(rig, wall, new Vector3(0, 0, -8f), new Vector3(0, 0, -1f), first));
        for (int hit = 1; hit < 6; hit++)
        {
            run.Step();
            rig.Car.ReceiveCollision(Hit(rig, wall, new Vector3(0, 0, -8f), new Vector3(0, 0, -1f), first + new Vector3(0.1f * hit, 0, 0)));
        }
        // The margin of 1 cm allows for the small movement of the vehicle during the five steps
        // between the hits.
        Assert.All(sparks, e => Assert.Equal(first, e.Placement.Position, new Vector3Comparer(0.01f)));
        Assert.All(sparks, e => Assert.True(e.AliveCount > 0, "each emitter threw sparks"));

        // A burst is short: its sparks die within a second and the emitters are free again.
        run.Step(60);
        Assert.All(sparks, e => Assert.False(e.IsPlaying));
        var second = NoseFront(rig) + new Vector3(-0.5f, 0, 0);
        rig.Car.ReceiveCollision(Hit(rig, wall, new Vector3(0, 0, -8f), new Vector3(0, 0, -1f), second));
        Assert.All(sparks, e => Assert.Equal(second, e.Placement.Position, new Vector3Comparer(1e-4f)));
        Assert.All(sparks, e => Assert.True(e.IsPlaying));
    }

    [Fact]
    public void Two_vehicles_sharing_their_body_meshes_never_see_each_others_dents()
    {
        using var run = Runner(out _);
        var shared = NoseMesh();
        // A copy is taken because a dent written into the shared mesh would otherwise change the
        // values it is compared with.
        var before = (Vector3[])shared.Vertices.Clone();
        var a = Rig(sharedNose: shared);
        var b = Rig(sharedNose: shared, start: new Vector3(10f, 0.75f, 0f));
        // Something else still drawing the shared mesh, as the showroom does.
        var showroom = new SceneObject("Showroom nose").AddComponent<MeshRenderer>();
        showroom.Mesh = shared;
        run.Step();
        var wall = Wall(NoseFront(a) + new Vector3(0, 0, 0.25f));
        a.Car.ReceiveCollision(Hit(a, wall, new Vector3(0, 0, -20f), new Vector3(0, 0, -1f), NoseFront(a)));

        Assert.True(DeepestDent(a.Car, out _) > 0.3f);
        Assert.Equal(0f, DeepestDent(b.Car, out _));
        // Each vehicle must work on its own copy of the mesh; a shared one would show the dent on
        // both vehicles and in the showroom.
        Assert.NotSame(Panel(a, "Nose").Mesh, Panel(b, "Nose").Mesh);
        Assert.Equal(before, shared.Vertices);
        Assert.Same(shared, showroom.Mesh);
        Assert.True(Panel(a, "Nose").Mesh!.Dynamic);
    }

    /// <summary>
    /// Three renderers are added under the vehicle: an active one, one on an inactive object, and
    /// one below a wheel. Only the first may be gathered, and it must have its one matching set of
    /// original vertices.
    /// </summary>
    [Fact]
    public void The_default_gather_takes_the_body_parts_and_leaves_the_wheels_out()
    {
        using var run = Runner(out _);
        var rig = new BoxCarRig(car =>
        {
            var body = new SceneObject("Body", car.Owner);
            body.AddComponent<MeshRenderer>().Mesh = NoseMesh();
            var hidden = new SceneObject("Switched off", car.Owner);
            hidden.AddComponent<MeshRenderer>().Mesh = NoseMesh();
            hidden.SetActive(false);
            new SceneObject("Tyre", car.FrontLeftWheelTransform!.Owner).AddComponent<MeshRenderer>().Mesh = NoseMesh();
        });
        run.Step();

        var gathered = Assert.Single(rig.Car.deformableMeshFilters);
        Assert.Equal("Body", gathered!.Owner.Name);
        Assert.Single(rig.Car.originalMeshData!);
    }
}

/// <summary>
/// Treats two vectors as equal when they lie no further apart than the tolerance, for positions
/// that carry rounding or slight movement.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal vectors must have equal hashes, and nearness can link any two vectors through others
    /// in between, so a constant is the only hash that keeps the rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
