/*
 * Checks when behaviours wake, run, stop and die as objects are switched on and off or destroyed.
 * Probe logs its lifecycle callbacks to a list owned by the test and counts its frame, physics and
 * late calls, so both order and amount of work can be asserted. Switching an object calls back at
 * once, while Objects.Destroy waits for the end of a frame. Tests therefore clear the list between
 * phases and look at it before or after a step as the case needs.
 */
namespace Gravelrun.Platform.Tests.Core.Behavior;

public class ActivationTests
{
    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Callbacks are not logged while this is null; tests that only count frames leave it so.
        /// </summary>
        public List<string>? Events;
        public int Frames, Physics, Lates;
        string Id => Owner.Name;
        protected internal override void OnCreate() => Events?.Add(Id + ":create");
        protected internal override void OnEnable() => Events?.Add(Id + ":enable");
        protected internal override void OnDisable() => Events?.Add(Id + ":disable");
        protected internal override void OnDestroy() => Events?.Add(Id + ":destroy");
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnPhysicsStep() => Physics++;
        protected internal override void OnLateFrame() => Lates++;
    }

    /// <summary>
    /// Builds the tree switched off, so that the probes have their list before OnCreate runs; the
    /// last SetActive then wakes all three. The events this logs stay in the list until the test
    /// clears it.
    /// </summary>
    static (Probe Parent, Probe Child, Probe Grandchild) Tree(List<string> events)
    {
        var root = Objects.Create("parent");
        root.SetActive(false);
        var child = Objects.Create("child", root);
        var grand = Objects.Create("grandchild", child);
        var p = root.AddComponent<Probe>(); p.Events = events;
        var c = child.AddComponent<Probe>(); c.Events = events;
        var g = grand.AddComponent<Probe>(); g.Events = events;
        root.SetActive(true);
        return (p, c, g);
    }

    [Fact]
    public void Deactivating_a_parent_stops_every_descendant_until_it_comes_back()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        var events = new List<string>();
        var (p, c, g) = Tree(events);
        // Waking runs from the top down, and a node finishes create and enable before its child
        // begins.
        Assert.Equal(new[] { "parent:create", "parent:enable", "child:create", "child:enable", "grandchild:create", "grandchild:enable" }, events);
        run.Step(2);
        events.Clear();

        p.Owner.SetActive(false);
        // Switching off runs the other way, deepest first, so a child gets its callback before its
        // parent does.
        Assert.Equal(new[] { "grandchild:disable", "child:disable", "parent:disable" }, events);
        Assert.False(g.Owner.ActiveInHierarchy);
        Assert.True(g.Owner.ActiveSelf, "the child's own flag is untouched");
        run.Step(5);
        // The counts are still those of the first two steps: the five steps while inactive added
        // nothing.
        Assert.All(new[] { p, c, g }, b => Assert.Equal((2, 2, 2), (b.Frames, b.Physics, b.Lates)));

        events.Clear();
        c.Owner.SetActive(false);   // switched off while its parent is off: stays off when the parent returns
        p.Owner.SetActive(true);
        Assert.Equal(new[] { "parent:enable" }, events);
        run.Step();
        // The parent gets its third frame, while the child's own flag holds it and the grandchild
        // at 2.
        Assert.Equal((3, 2, 2), (p.Frames, c.Frames, g.Frames));
        c.Owner.SetActive(true);
        run.Step();
        Assert.Equal((4, 3, 3), (p.Frames, c.Frames, g.Frames));
        // The list was cleared before the objects came back, so this shows that enabling again
        // does not create again.
        Assert.DoesNotContain(events, e => e.EndsWith(":create"));
    }

    [Fact]
    public void Disabling_one_behaviour_leaves_its_neighbours_running()
    {
        using var run = new HeadlessRunner();
        var o = Objects.Create("o");
        var a = o.AddComponent<Probe>();
        var b = o.AddComponent<Probe>();
        run.Step();
        a.Enabled = false;
        run.Step(3);
        // Both ran in the first frame, then only b in the next three: 1 against 1 + 3 = 4.
        Assert.Equal((1, 4), (a.Frames, b.Frames));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_subtree_children_first()
    {
        using var run = new HeadlessRunner();
        var events = new List<string>();
        var (p, c, g) = Tree(events);
        run.Step();
        events.Clear();
        Objects.Destroy(p.Owner);
        Assert.NotNull(Objects.Find("parent/child"));
        Assert.Empty(events);
        run.Step();
        // The whole subtree is disabled before any of it is destroyed, with children first in both
        // passes.
        Assert.Equal(new[] { "grandchild:disable", "child:disable", "parent:disable", "grandchild:destroy", "child:destroy", "parent:destroy" }, events);
        Assert.True(c.Owner.IsDestroyed && c.IsDestroyed);
        Assert.Null(Objects.Find("parent"));
        Assert.DoesNotContain(p.Owner, run.Engine.Scenes.Roots);
        Assert.Equal(2, p.Frames);   // its last frame still ran
    }

    [Fact]
    public void Destroy_immediate_and_component_destroy()
    {
        using var run = new HeadlessRunner();
        var events = new List<string>();
        var (p, c, _) = Tree(events);
        events.Clear();
        // No step is needed here: on return the subtree has had its callbacks and is gone from its
        // parent's children.
        Objects.DestroyImmediate(c.Owner);
        Assert.Equal(new[] { "grandchild:disable", "child:disable", "grandchild:destroy", "child:destroy" }, events);
        Assert.Empty(p.Owner.Children);

        var extra = p.Owner.AddComponent<Probe>();
        // Destroying a component spares its owner. The first probe remains, and the extra one
        // leaves the component list with the next step.
        Objects.Destroy(extra);
        Assert.Same(p, p.Owner.GetComponent<Probe>());
        run.Step();
        Assert.Single(p.Owner.Components);
        Assert.True(extra.IsDestroyed);
    }

    [Fact]
    public void A_timed_destroy_happens_even_while_the_object_is_inactive()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1f);
        var o = Objects.Create("temp");
        // With frames of 0.1 s, 0.2 s have passed after two steps and 0.4 s after four. The third
        // is not checked, where summed floats could land on either side of 0.3.
        Objects.Destroy(o, 0.3f);
        o.SetActive(false);
        run.Step(2);
        Assert.False(o.IsDestroyed);
        run.Step(2);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void An_object_that_never_woke_is_destroyed_without_callbacks()
    {
        using var run = new HeadlessRunner();
        var events = new List<string>();
        var o = Objects.Create("sleeper");
        // Switched off before the probe is added, so the probe does not wake. Without create and
        // enable there is nothing for disable and destroy to undo.
        o.SetActive(false);
        o.AddComponent<Probe>().Events = events;
        Objects.Destroy(o);
        run.Step();
        Assert.Empty(events);
        Assert.True(o.IsDestroyed);
    }

    sealed class SwitchesItselfOff : Behaviour
    {
        protected internal override void OnEnable() => Owner.SetActive(false);
    }

    [Fact]
    public void A_component_switching_its_object_off_while_waking_keeps_the_rest_asleep()
    {
        using var run = new HeadlessRunner();
        var events = new List<string>();
        var o = Objects.Create("o");
        o.SetActive(false);
        // Added first, so it wakes before the probe and switches the object off from inside
        // SetActive(true). Waking has to notice this and stop, or the later probe and the child
        // would log create and enable on an inactive object.
        o.AddComponent<SwitchesItselfOff>();
        var later = o.AddComponent<Probe>();
        later.Events = events;
        var child = Objects.Create("kid", o).AddComponent<Probe>();
        child.Events = events;
        o.SetActive(true);
        run.Step();
        Assert.False(o.ActiveInHierarchy);
        Assert.Empty(events);
        Assert.Equal(0, later.Frames + child.Frames);
    }
}
