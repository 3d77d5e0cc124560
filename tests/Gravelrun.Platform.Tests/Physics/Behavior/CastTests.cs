/*
 * Checks what rays, lines, spheres and overlap queries find in a small physics scene. Each test
 * builds its own PhysicsScene, places colliders in it and queries through the static P alias.
 * Tests that move an object or add a body step the scene before casting, so the query sees the new
 * pose. Expected distances follow from the shapes' half sizes, which the builder below keeps the
 * same for every wall.
 */
using Gravelrun.Platform.Physics;
using P = Gravelrun.Platform.Physics.Physics;

namespace Gravelrun.Platform.Tests.Physics.Behavior;

/// <summary>Ray, line and sphere casts and overlap queries: what they hit, layer masks, triggers.</summary>
public class CastTests
{
    /// <summary>
    /// The box is 0.5 thick and centred on z, so its near face is at z - 0.25. It spans y from 0 to
    /// 2, and rays cast at height 1 meet it in the middle.
    /// </summary>
    static BoxCollider Wall(PhysicsScene s, string name, float z, int layer, bool trigger = false)
    {
        var o = s.Object(name, new Vector3(0, 1, z));
        o.Layer = layer;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(4, 2, 0.5f);
        c.IsTrigger = trigger;
        return c;
    }

    [Fact]
    public void A_ray_reports_point_normal_distance_and_collider_of_the_nearest_hit()
    {
        using var s = new PhysicsScene();
        var near = Wall(s, "Near", 5f, 0);
        Wall(s, "Far", 10f, 0);
        // The direction has length 2 on purpose. The distance still comes back in world units, 5 -
        // 0.25 = 4.75, and not as a multiple of the direction, which would be 2.375.
        Assert.True(P.Raycast(new Vector3(0, 1, 0), new Vector3(0, 0, 2f), out var hit, 100f));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.75f, hit.Distance, 3);
        Assert.True(Vector3.Distance(hit.Point, new Vector3(0, 1, 4.75f)) < 1e-3f, $"hit point should be on the near face, was {hit.Point}");
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < 1e-3f, $"normal should face the ray, was {hit.Normal}");
        Assert.Null(hit.RigidBody);
        Assert.False(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 4f), "the wall is beyond the maximum distance");
        Assert.False(P.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out _), "nothing behind the ray's origin");
    }

    [Theory]
    [InlineData(~0, "Near")]
    [InlineData(1 << 9, "Far")]
    [InlineData(1 << 3, null)]
    [InlineData(0, null)]
    public void Layer_masks_filter_casts(int mask, string? expected)
    {
        using var s = new PhysicsScene();
        // The layer number is the bit tested in the mask. With 1 << 9 the ray passes through Near
        // on layer 8 and reports Far, and 1 << 3 matches neither wall.
        Wall(s, "Near", 5f, 8);
        Wall(s, "Far", 10f, 9);
        bool any = P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f, mask);
        Assert.Equal(expected != null, any);
        if (expected != null) Assert.Equal(expected, hit.Collider.Owner.Name);
        // A linecast takes an end point where a raycast takes a direction and length. This one
        // ends at z = 20, beyond both walls.
        Assert.Equal(expected != null, P.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 20), out var line, mask));
        if (expected != null) Assert.Equal(expected, line.Collider.Owner.Name);
    }

    [Fact]
    public void Triggers_are_skipped_unless_asked_for_and_a_ray_starting_inside_a_shape_ignores_it()
    {
        using var s = new PhysicsScene();
        Wall(s, "Zone", 3f, 0, trigger: true);
        Wall(s, "Solid", 6f, 0);
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("Solid", hit.Collider.Owner.Name);
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 100f, ~0, QueryTriggers.Collide));
        Assert.Equal("Zone", hit.Collider.Owner.Name);
        // The origin is the centre of the solid wall, which runs from z = 5.75 to 6.25, and
        // nothing else stands further along.
        Assert.True(P.Raycast(new Vector3(0, 1, 6f), Vector3.UnitZ, out _, 100f) == false, "a ray from inside the solid wall does not hit it");
    }

    [Fact]
    public void Casts_see_moved_static_colliders_and_bodies_with_their_child_shapes()
    {
        using var s = new PhysicsScene();
        var wall = Wall(s, "Wall", 5f, 0);
        wall.Owner.Placement.Position = new Vector3(0, 1, 12f);
        s.Steps(1);
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(11.75f, hit.Distance, 2);

        var body = s.Box(new Vector3(10, 0, 0), Vector3.One, 5f, "Body");
        body.UseGravity = false;
        var arm = s.Object("Arm", Vector3.Zero, body.Owner);
        // The body's own box reaches only 0.5 above its centre, so a ray at height 3 can hit
        // nothing but the arm. The hit names the child's collider but the parent's rigid body.
        arm.Placement.LocalPosition = new Vector3(0, 3, 0);
        var armCollider = arm.AddComponent<SphereCollider>();
        s.Steps(1);
        Assert.True(P.Raycast(new Vector3(10, 3, -5), Vector3.UnitZ, out hit));
        Assert.Same(armCollider, hit.Collider);
        Assert.Same(body, hit.RigidBody);
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void A_sphere_cast_stops_a_radius_short_and_overlap_finds_each_collider_once()
    {
        using var s = new PhysicsScene();
        s.Ground();
        Assert.True(P.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out var hit, 20f));
        // The distance is how far the sphere's centre travels: 5 down to the ground less the
        // radius of 0.5. A plain ray would report 5.
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.True(hit.Normal.Y > 0.99f, "the normal faces the caster");

        var mesh = s.Object("Ramp", new Vector3(0, 0, 20));
        var mc = mesh.AddComponent<MeshCollider>();
        mc.Vertices = new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(2, 1, 2), new Vector3(-2, 1, 2) };
        mc.Indices = new[] { 0, 2, 1, 0, 3, 2 };
        var list = new List<Collider>();
        int n = P.OverlapSphere(new Vector3(0, 0.5f, 20), 1f, list);
        // The two are the ground and the ramp. Both of the ramp's triangles are within reach, yet
        // its collider counts once.
        Assert.Equal(2, n);
        Assert.Contains(mc, list);
        list.Clear();
        Assert.Equal(0, P.OverlapSphere(new Vector3(0, 10, 20), 1f, list));
    }

    [Fact]
    public void A_static_triangle_mesh_is_solid_from_both_sides()
    {
        using var s = new PhysicsScene();
        var o = s.Object("Sheet", Vector3.Zero);
        var mc = o.AddComponent<MeshCollider>();
        mc.Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) };
        mc.Indices = new[] { 0, 1, 2, 0, 2, 3 }; // wound facing down
        // The off-centre point keeps the ray away from the diagonal x = z, the edge that the two
        // triangles share.
        Assert.True(P.Raycast(new Vector3(0.3f, 3, 0.1f), -Vector3.UnitY, out _), "hit from above");
        Assert.True(P.Raycast(new Vector3(0.3f, -3, 0.1f), Vector3.UnitY, out _), "hit from below");
        // The box starts with its underside 0.5 above the sheet and comes to rest with its centre
        // at half its height, 0.5.
        var box = s.Box(new Vector3(1, 1, 1), Vector3.One);
        s.Seconds(1.5f);
        Assert.True(MathF.Abs(box.Placement.Position.Y - 0.5f) < 0.03f, $"a box lands on the sheet, at {box.Placement.Position.Y:F3}");
    }
}
