/*
 * Checks object placement: world poses worked out through a chain of parents, the Version number
 * that tells of moves, reparenting, and a rotation that is not valid. Reads are mixed in between
 * moves, since a pose already read once must come out fresh after an ancestor changes. Positions
 * are compared through Near, because rotating and scaling leave small float errors.
 */
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Tests.Core.Api;

public class PlacementTests
{
    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_every_parent_move_even_after_reading_in_between()
    {
        using var run = new HeadlessRunner();
        var a = Objects.Create("a");
        var b = Objects.Create("b", a);
        var c = Objects.Create("c", b);
        b.Placement.LocalPosition = new Vector3(0, 0, 1);
        c.Placement.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 2), c.Placement.Position, "grandchild before moving");

        a.Placement.LocalRotation = Rotation.Euler(0, 90, 0);   // yaw right: forward becomes +X
        Near(new Vector3(1, 0, 0), b.Placement.Position, "child after the parent turned");
        a.Placement.LocalPosition = new Vector3(5, 0, 0);       // parent dirty again while child was just read
        b.Placement.LocalScale = new Vector3(2, 2, 2);
        // b sits at 5 + 1 = 6 on X, and its scale of 2 stretches c's local 1 to 2, which gives 8.
        Near(new Vector3(8, 0, 0), c.Placement.Position, "grandchild after parent moved and child scaled");
        Near(new Vector3(6, 0, 0), b.Placement.Position, "child");
        // Forward keeps unit length in spite of the parent's scale.
        Near(Vector3.UnitX, c.Placement.Forward, "grandchild forward");

        c.Placement.Position = new Vector3(0, 0, 0);
        Near(Vector3.Zero, c.Placement.Position, "world position set through two parents");
        // From b at X = 6 back to 0 is -6 along b's forward; divided by the scale of 2 that is -3
        // on local Z.
        Near(new Vector3(0, 0, -3), c.Placement.LocalPosition, "its local position");
        // The point is 4 away from b on world Z. After the yaw, local X points to world -Z, so
        // that is -4, halved by the scale to -2.
        Near(new Vector3(-2, 0, 0), b.Placement.InverseTransformPoint(new Vector3(6, 0, 4)), "inverse point");
    }

    [Fact]
    public void Version_changes_whenever_an_ancestor_moves()
    {
        using var run = new HeadlessRunner();
        var a = Objects.Create("a");
        var b = Objects.Create("b", a);
        var c = Objects.Create("c", b);
        int v0 = c.Placement.Version;
        // Reading must not change the number, or a caller comparing versions would see moves that
        // never happened.
        Assert.Equal(v0, c.Placement.Version);
        a.Placement.LocalPosition = Vector3.One;
        int v1 = c.Placement.Version;
        Assert.NotEqual(v0, v1);
        // Two moves of the parent without reading in between still count as a change.
        b.Placement.LocalPosition = Vector3.UnitX;
        a.Placement.LocalPosition = Vector3.UnitY;
        Assert.NotEqual(v1, c.Placement.Version);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        using var run = new HeadlessRunner();
        var holder = Objects.Create("holder");
        holder.Placement.SetPositionAndRotation(new Vector3(3, 0, 0), Rotation.Euler(0, 45, 0));
        var item = Objects.Create("item");
        item.Placement.Position = new Vector3(1, 2, 3);
        item.SetParent(holder);
        Near(new Vector3(1, 2, 3), item.Placement.Position, "kept world position");
        holder.Placement.Position = new Vector3(13, 0, 0);
        // The holder moved 10 on X without turning, so the item goes from 1 to 11.
        Near(new Vector3(11, 2, 3), item.Placement.Position, "follows its new parent");
        item.SetParent(null, keepWorldPose: false);
        Assert.Contains(item, run.Engine.Scenes.Roots);
        item.SetParent(holder);
        // Putting a parent under its own child would close a loop in the tree, so it must throw.
        Assert.Throws<InvalidOperationException>(() => holder.SetParent(item));
    }

    [Fact]
    public void A_zero_rotation_does_not_poison_the_pose()
    {
        using var run = new HeadlessRunner();
        var a = Objects.Create("a");
        // default is the quaternion (0, 0, 0, 0), which describes no rotation; it must read back
        // as identity.
        a.Placement.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, a.Placement.Rotation);
    }
}
