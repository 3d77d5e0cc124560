/*
 * Feeds NaN, infinity, zero directions and broken mesh data to the physics engine and checks that
 * its state stays finite and its queries report no hit. Each test builds its own PhysicsScene,
 * sets the bad values through the public properties and methods, and steps the simulation so that
 * they have a chance to spread. The static queries take no engine argument, so they are called
 * while the test's scene is alive.
 */
using Gravelrun.Platform.Physics;
using P = Gravelrun.Platform.Physics.Physics;

namespace Gravelrun.Platform.Tests.Physics.Robustness;

/// <summary>Values that are not numbers, bad mesh data and odd calls must not poison the simulation.</summary>
public class BadInputTests
{
    [Fact]
    public void Not_a_number_wheel_settings_are_reset_with_a_warning_and_the_car_stays_sound()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, 0));
        rig.FrontLeft.Suspension = new SuspensionSpring(float.NaN, 4500f, 0.5f);
        rig.FrontRight.SidewaysFriction = new FrictionCurve(0.2f, float.PositiveInfinity, 0.5f, 0.75f, 1f);
        rig.Wheels[2].Radius = float.NaN;
        // 100 steps give a bad value time to spread from a wheel to the chassis and let the car
        // settle before its speed is checked.
        s.Seconds(2f);
        Assert.True(RigidBody.IsFinite(rig.Position) && RigidBody.IsFinite(rig.Body.Velocity), "the car's state stays finite");
        Assert.True(rig.Body.Velocity.Length() < 0.01f, "and it still rests");
        Assert.True(float.IsFinite(rig.FrontLeft.Suspension.Spring) && float.IsFinite(rig.Wheels[2].Radius), "bad settings were replaced");
        // One matching line is enough here; the test does not require a warning for each of the
        // three bad settings.
        Assert.Contains(s.Runner.Log.Lines, l => l.ToString().Contains("not a number"));
    }

    [Fact]
    public void Not_a_number_forces_velocities_and_casts_are_ignored()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0, 5, 0), Vector3.One);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.AddTorque(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
        rb.Velocity = new Vector3(float.NaN, 1, 0);
        rb.Mass = float.NaN;
        rb.Drag = float.NaN;
        rb.CenterOfMass = new Vector3(float.NaN, 0, 0);
        s.Steps(5);
        Assert.True(RigidBody.IsFinite(rb.Placement.Position) && RigidBody.IsFinite(rb.Velocity) && RigidBody.IsFinite(rb.AngularVelocity), "no NaN reaches the body");
        Assert.True(float.IsFinite(rb.Mass) && rb.Mass > 0);
        Assert.False(P.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitY, out _));
        // A zero vector has no direction to normalise, so the cast must report a miss.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(P.SphereCast(Vector3.Zero, float.NaN, Vector3.UnitY, out _));
        Assert.Equal(0, P.OverlapSphere(new Vector3(0, float.NaN, 0), 1f, new List<Collider>()));
    }

    [Fact]
    public void Mesh_indices_out_of_range_and_degenerate_triangles_are_skipped()
    {
        using var s = new PhysicsScene();
        var o = s.Object("Mesh", Vector3.Zero);
        var mc = o.AddComponent<MeshCollider>();
        mc.Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) };
        // The fourth vertex has index 3, so 99 and -4 are out of range; 1, 1, 1 has no area and
        // the final 7 starts no full triple.
        mc.Indices = new[] { 0, 2, 1, 0, 3, 2, 0, 1, 99, 1, 1, 1, -4, 0, 1, 7 }; // two good triangles, then junk and a partial one
        // The ray meets the 10 m square away from its diagonal x = z, so it crosses the inside of
        // the first triangle. No step has run yet.
        Assert.True(P.Raycast(new Vector3(1.3f, 3, 0.4f), -Vector3.UnitY, out var hit));
        Assert.Same(mc, hit.Collider);
        var empty = s.Object("Empty", new Vector3(50, 0, 0)).AddComponent<MeshCollider>();
        empty.Vertices = new[] { Vector3.Zero };
        s.Steps(2);
        // The square ends at x 5, so only the mesh at x 50 could be hit here.
        Assert.False(P.Raycast(new Vector3(50, 3, 0), -Vector3.UnitY, out _), "a mesh with nothing usable has no shape");
    }
}
