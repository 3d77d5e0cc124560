/*
 * Checks how Objects.Instantiate copies an object tree with its components. BuildTemplate makes a
 * truck whose fields refer to parts inside the tree, to a road outside it and to mutable
 * containers. In the copy, inside references must lead to the copy's own parts, the road must stay
 * the same object, and the arrays, lists, dictionary and nested Gear must be new. The second test
 * follows a template that is switched off, whose copy must not wake until it is activated.
 */
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Tests.Core.Api;

public class TemplateCopyTests
{
    [Serializable]
    public sealed class Gear { public float ratio; public float[] table = Array.Empty<float>(); public SceneObject? mount; }

    public struct WheelSlot { public SceneObject? wheel; public float radius; }

    public sealed class Vehicle : Behaviour
    {
        public SceneObject? wheel;               // inside the subtree
        public Seat? seat;                       // a component inside the subtree
        public SceneObject? road;                // outside: kept
        public float[] ratios = { 3f, 2f };
        public List<Seat> seats = new();
        public Gear gear = new();
        public WheelSlot slot;
        public Dictionary<string, SceneObject> byName = new();
        public Vehicle? self;
        /// <summary>
        /// Left out of the copy: the template sets 99, but the copy has the initializer's 7.
        /// </summary>
        [NonSerialized] public int runtimeHandle = 7;
        public int seenWheelsOnCreate = -1;
        /// <summary>
        /// Counts seats at the moment of waking: -1 means OnCreate has not run, and 1 means the
        /// list was already filled when it did.
        /// </summary>
        protected internal override void OnCreate() => seenWheelsOnCreate = seats.Count;
    }

    public sealed class Seat : Behaviour { public Vehicle? vehicle; }

    /// <summary>
    /// Takes the road from the caller so that it lies outside the tree being copied. The references
    /// form circles, from vehicle to seat and back and from the vehicle to itself, so copying has
    /// to map each part to one counterpart instead of following links endlessly.
    /// </summary>
    static Vehicle BuildTemplate(SceneObject road)
    {
        var root = Objects.Create("Truck");
        var wheel = Objects.Create("Wheel", root);
        var cab = Objects.Create("Cab", root);
        var v = root.AddComponent<Vehicle>();
        var seat = cab.AddComponent<Seat>();
        seat.vehicle = v;
        v.wheel = wheel;
        v.seat = seat;
        v.road = road;
        v.seats.Add(seat);
        v.gear = new Gear { ratio = 4f, table = new[] { 1f, 2f }, mount = cab };
        v.slot = new WheelSlot { wheel = wheel, radius = 0.4f };
        v.byName["cab"] = cab;
        v.self = v;
        v.runtimeHandle = 99;
        wheel.Placement.LocalPosition = new Vector3(1, 0, 2);
        root.Placement.LocalRotation = Rotation.Euler(0, 90, 0);
        return v;
    }

    [Fact]
    public void A_copy_points_at_its_own_parts_and_shares_nothing_mutable()
    {
        using var run = new HeadlessRunner();
        var road = Objects.Create("Road");
        var t = BuildTemplate(road);
        // The position given here replaces the root's own, while the wheel below keeps its local
        // one.
        var copyRoot = Objects.Instantiate(t.Owner, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copyRoot.GetComponent<Vehicle>()!;

        var copyWheel = copyRoot.FindChild("Wheel")!;
        var copyCab = copyRoot.FindChild("Cab")!;
        Assert.Same(copyWheel, c.wheel);
        Assert.Same(copyCab.GetComponent<Seat>(), c.seat);
        Assert.Same(c, c.seat!.vehicle);
        Assert.Same(c, c.self);
        Assert.Same(road, c.road);
        Assert.Same(c.seat, Assert.Single(c.seats));
        Assert.Same(copyWheel, c.slot.wheel);
        Assert.Equal(0.4f, c.slot.radius);
        Assert.Same(copyCab, c.byName["cab"]);
        Assert.Same(copyCab, c.gear.mount);

        Assert.NotSame(t.ratios, c.ratios);
        Assert.NotSame(t.seats, c.seats);
        Assert.NotSame(t.gear, c.gear);
        Assert.NotSame(t.gear.table, c.gear.table);
        Assert.NotSame(t.byName, c.byName);
        // Writing to the copy proves the separation: the template must still read 3 and 1.
        c.ratios[0] = 9f;
        c.gear.table[0] = 9f;
        Assert.Equal(3f, t.ratios[0]);
        Assert.Equal(1f, t.gear.table[0]);

        Assert.Equal(7, c.runtimeHandle);
        Assert.Equal(1, c.seenWheelsOnCreate);   // fields were in place before the copy woke
        Assert.Equal(new Vector3(1, 0, 2), copyWheel.Placement.LocalPosition);
        Assert.Equal(new Vector3(10, 0, 0), copyRoot.Placement.Position);
        // The template stays in the scene as the first root of its name.
        Assert.Same(t.Owner, road.Engine.Scenes.Roots.First(r => r.Name == "Truck"));
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_wakes_when_switched_on()
    {
        using var run = new HeadlessRunner();
        var t = BuildTemplate(Objects.Create("Road"));
        t.Owner.SetActive(false);
        // The template may have woken while it was built. Resetting the value makes the copy start
        // from -1, so a later change can only come from the copy's own waking.
        t.seenWheelsOnCreate = -1;
        var copy = Objects.Instantiate(t.Owner);
        var c = copy.GetComponent<Vehicle>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(-1, c.seenWheelsOnCreate);
        copy.SetActive(true);
        Assert.Equal(1, c.seenWheelsOnCreate);

        // Copying by component hands back the copy's matching component.
        var second = Objects.Instantiate(c);
        Assert.NotSame(c, second);
        // The whole object was copied along with the component, so the wheel is the new copy's own
        // and not that of c.
        Assert.Same(second.Owner.FindChild("Wheel"), second.wheel);
    }
}
