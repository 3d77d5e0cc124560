/*
 * Tests the Compsognathus template from the outside: its hierarchy and bone paths, bone axes,
 * meshes, physics and audio parts, animation graph and clips. Each test creates a Spawned, which
 * owns an engine of its own, makes sure the template exists there and puts one copy at the origin.
 * Tests then set animation parameters or turn bones, run frames of 0.02 s and measure bone
 * positions relative to the creature. The expected signs, names and orders are what the posing and
 * species code depend on, so a change to the template has to keep them.
 */
using Gravelrun.Content.Templates.Creatures;
using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using static Gravelrun.Content.Templates.Creatures.CompsognathusSkeleton;

namespace Gravelrun.Game.Tests.CreatureBody.Behavior;

/// <summary>The Compsognathus template: what the creature code relies on finding, and clips that do what they are named.</summary>
public class CompsognathusTemplateTests
{
    /// <summary>
    /// The runner is a field initializer and so exists before the constructor body, which needs its
    /// engine for the template. Disposing the runner is the only cleanup.
    /// </summary>
    sealed class Spawned : IDisposable
    {
        public readonly HeadlessRunner Run = new(frameSeconds: 0.02f);
        public readonly SceneObject Template, Creature;
        public readonly AnimationController Anim;

        public Spawned()
        {
            Template = CompsognathusTemplate.Ensure(Run.Engine);
            Creature = Objects.Instantiate(Template, new Vector3(0, 0, 0), Quaternion.Identity);
            Anim = Creature.GetComponent<AnimationController>()!;
        }

        /// <summary>
        /// A missing bone throws with its path, so a failing test names the bone and not just a
        /// null.
        /// </summary>
        public SceneObject Bone(string path) => Creature.FindChild(path) ?? throw new InvalidOperationException(path);
        /// <summary>
        /// Measured in the creature's own space, so where the creature stands or faces doesn't
        /// enter the result.
        /// </summary>
        public Vector3 Local(string path) => Creature.Placement.InverseTransformPoint(Bone(path).Placement.Position);

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_spawn_template_is_an_active_creature_under_an_inactive_holder_with_every_bone_the_species_looks_up()
    {
        using var s = new Spawned();
        // The template is active itself but switched off through its holder: it stays dormant in
        // the scene, while a copy made without that parent is active at once.
        Assert.True(s.Template.ActiveSelf);
        Assert.False(s.Template.ActiveInHierarchy);
        Assert.False(s.Template.Parent!.ActiveSelf);
        Assert.True(s.Template.Parent.SurvivesSceneLoad);
        Assert.Same(s.Template, s.Run.Engine.Assets.Get<SceneObject>(CompsognathusTemplate.Name));
        Assert.True(s.Creature.ActiveInHierarchy);
        Assert.Equal("Compsognathus", s.Creature.Name);

        // These links are checked by child index, so adding an object before Comp or root breaks
        // them even if all the names remain.
        var first = s.Creature.GetChild(0);
        Assert.Equal("Comp", first.Name);
        Assert.Equal("Carnivorous", first.Tag);
        Assert.Equal("root", first.GetChild(0).Name);
        // Collects all missing paths before asserting, so one failure lists them together.
        var missing = CompsognathusTemplate.SpeciesBonePaths.Where(p => s.Creature.FindChild(p) == null).ToList();
        Assert.Empty(missing);
        // Spelled out in full to pin the constants themselves; the search above only shows that
        // constants and hierarchy agree with each other.
        Assert.Equal("Comp/root/pelvis/right leg0/right leg1/right foot0/right foot1", RightFoot1);
        Assert.Equal("Comp/root/spine0/spine1/spine2/spine3/spine4/spine5/neck0/neck1/neck2/neck3/head", Head);
        Assert.Equal("jaw0", s.Bone(Head).GetChild(0).Name);
        Assert.Equal(0, s.Run.Log.ErrorCount);
    }

    [Fact]
    public void Bone_frames_bend_the_body_the_way_the_posing_code_expects()
    {
        using var s = new Spawned();
        s.Run.Step();
        // A right turn: the posing code post-multiplies every spine, neck and head bone by -t about z, and every tail bone by +t.
        var headBefore = s.Local(Head);
        var tipBefore = s.Local(Tail[8]);
        // Each bone is turned in its own frame and carries the bones after it, so the small turns
        // add up along the chain to a visible swing at the end. No frame runs between turning and
        // measuring, so the difference comes from these rotations alone.
        foreach (var p in Spine.Concat(Neck).Append(Head)) s.Bone(p).Placement.LocalRotation *= Rotation.Euler(0, 0, -3);
        foreach (var p in Tail) s.Bone(p).Placement.LocalRotation *= Rotation.Euler(0, 0, 3);
        Assert.True(s.Local(Head).X > headBefore.X + 0.02f, $"the head should swing right: {headBefore} -> {s.Local(Head)}");
        Assert.True(s.Local(Tail[8]).X < tipBefore.X - 0.02f, $"the tail should swing left: {tipBefore} -> {s.Local(Tail[8])}");

        // Lifting the head: -x on the spine tips the chain up.
        s.Run.Step();
        // Taken anew after the frame, so the lift is compared with the pose that frame left and
        // not with the one from before the turn.
        var up = s.Local(Head);
        foreach (var p in Neck) s.Bone(p).Placement.LocalRotation *= Rotation.Euler(-8, 0, 0);
        Assert.True(s.Local(Head).Y > up.Y + 0.01f, "a negative pitch raises the head");

        // The jaw opens about +x: its tip drops.
        s.Run.Step();
        var jaw = s.Bone(Jaw).Placement;
        // A point 0.08 along the jaw. Turning by 32 degrees moves it about 0.044, of which more
        // than 0.03 must be downwards.
        var tip = jaw.TransformPoint(new Vector3(0, 0.08f, 0));
        jaw.LocalRotation *= Rotation.Euler(32, 0, 0);
        Assert.True(jaw.TransformPoint(new Vector3(0, 0.08f, 0)).Y < tip.Y - 0.03f, "the jaw opens downwards");
    }

    [Fact]
    public void Three_skinned_levels_of_detail_each_with_a_body_and_an_eye_material()
    {
        using var s = new Spawned();
        var levels = s.Creature.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.Equal(3, levels.Length);
        var lod = s.Creature.GetComponent<LodGroup>()!;
        // The group must list the renderers in hierarchy order, as the loop below relies on that
        // order running from finest to coarsest.
        Assert.Equal(levels, lod.Renderers);
        int previous = int.MaxValue;
        foreach (var r in levels)
        {
            // One material for each submesh; slot 0 is the body skin, which the skin test below
            // replaces.
            Assert.Equal(2, r.MaterialCount);
            Assert.Equal(2, r.Skin!.BindMesh.SubMeshCount);
            Assert.Null(r.Skin.BindMesh.Validate());
            int tris = r.Skin.BindMesh.TriangleCount;
            Assert.True(tris < previous, "each level has fewer triangles");
            previous = tris;
        }
        Assert.InRange(levels[0].Skin!.BindMesh.TriangleCount, 1000, 2000);
        Assert.Equal(3, CompsognathusLooks.SkinCount);
        Assert.Equal(9, CompsognathusLooks.EyeCount);
        // The body stands on the ground: bounds from the feet to the head.
        var b = levels[0].WorldBounds;
        Assert.InRange(b.Min.Y, -0.02f, 0.03f);
        Assert.InRange(b.Max.Y, 0.5f, 0.7f);
    }

    [Fact]
    public void Physics_and_audio_parts_are_in_place()
    {
        using var s = new Spawned();
        var rb = s.Creature.GetComponent<RigidBody>()!;
        Assert.False(rb.UseGravity);
        Assert.True(rb.LockTilt);
        Assert.Equal(2, s.Creature.GetComponents<AudioSource>().Length);
        var colliders = s.Creature.GetComponentsInChildren<Collider>();
        // The solid parts are found by collider name, while the trigger has to sit on the creature
        // object itself.
        foreach (var name in new[] { "root", "head", "jaw0", "tail1", "tail3", "tail5" })
            Assert.Contains(colliders, c => c.Name == name && !c.IsTrigger);
        Assert.Contains(colliders, c => c.IsTrigger && c.Owner == s.Creature);
        Assert.All(colliders, c => Assert.True(c.Layer != 8 && c.Layer != 9, "creature colliders stay off the ground and tree layers"));
        // Standing on a ground at its origin's height, the body capsule clears it.
        s.Run.Step(2);
        // The creature was spawned at height 0 and has gravity off, so the capsule's height is
        // measured from its own origin.
        var capsule = colliders.First(c => c.Name == "root");
        Assert.True(capsule.Bounds.Min.Y > 0.1f, $"capsule bottom at {capsule.Bounds.Min.Y}");
    }

    [Fact]
    public void The_controller_has_the_six_parameters_in_order_and_the_thirty_states()
    {
        using var s = new Spawned();
        var a = s.Anim;
        // Read by index, so the order of the parameters is pinned as well as their names.
        Assert.Equal(new[] { "Attack", "OnGround", "Move", "Idle", "Turn", "Pitch" }, Enumerable.Range(0, a.ParameterCount).Select(i => a.GetParameter(i).Name));
        Assert.True(a.GetBool("OnGround"));
        // The count and the name list work together: a state missing from the graph fails the
        // names, an extra one fails the count.
        Assert.Equal(30, a.Graph!.States.Count);
        Assert.All(CompsognathusStates.Names, n => Assert.True(a.HasState("Comp|" + n), n));
        Assert.All(a.Graph.States, st => Assert.NotEmpty(st.Clip.Tracks));
        Assert.True(a.Current.IsName("Comp|IdleA"));
    }

    /// <summary>
    /// The key holds the parameters to set, separated by commas, and the value the states entered
    /// afterwards. The starting IdleA isn't listed. A route may stop early, since only as many
    /// changes as it names are watched.
    /// </summary>
    public static TheoryData<string, string[]> Routes => new()
    {
        { "Move=1", new[] { "Comp|Walk" } },
        { "Move=2", new[] { "Comp|Run" } },
        { "Move=-1", new[] { "Comp|Walk-" } },
        { "Move=10", new[] { "Comp|Strafe+" } },
        { "Move=-10", new[] { "Comp|Strafe-" } },
        { "Move=3", new[] { "Comp|IdleJumpStart", "Comp|JumpIdle", "Comp|IdleJumpEnd", "Comp|IdleA" } },
        { "Idle=2", new[] { "Comp|IdleC" } },
        { "Idle=5", new[] { "Comp|EatA", "Comp|EatB" } },
        { "Idle=7", new[] { "Comp|ToSleep", "Comp|Sleep" } },
        { "Idle=-1", new[] { "Comp|Die" } },
        { "Attack=1", new[] { "Comp|IdleAtk1", "Comp|IdleAtk2", "Comp|IdleAtk3" } },
        { "Move=2,Attack=1", new[] { "Comp|Run", "Comp|RunAtk1", "Comp|RunAtk2" } },
        { "OnGround=0", new[] { "Comp|JumpIdle" } },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Parameter_values_lead_through_the_states_they_name(string set, string[] route)
    {
        using var s = new Spawned();
        var a = s.Anim;
        foreach (var pair in set.Split(','))
        {
            var kv = pair.Split('=');
            int v = int.Parse(kv[1]);
            // Attack and OnGround are bools in the graph, so the number becomes true for anything
            // but 0. The other parameters take it as an int, negative ones included.
            if (kv[0] is "Attack" or "OnGround") a.SetBool(kv[0], v != 0);
            else a.SetInt(kv[0], v);
        }
        // The states it passes through after leaving the first one, in order.
        var seen = new List<string>();
        string last = a.Current.Name;
        // At most 400 frames, or 8 s. A route that stalls ends with a shorter list and fails the
        // comparison, which then shows how far it came. States are sampled once a frame.
        for (int frame = 0; frame < 400 && seen.Count < route.Length; frame++)
        {
            s.Run.Step();
            if (a.Current.Name != last) seen.Add(last = a.Current.Name);
        }
        Assert.Equal(route, seen);
    }

    [Fact]
    public void Leaving_death_gets_up_again()
    {
        using var s = new Spawned();
        s.Anim.SetInt("Idle", -1);
        // A normalized time above 1 means the death clip has played to its end, so getting up
        // starts from the lying pose. The next two waits must succeed in this order: Die- first,
        // then IdleA.
        Assert.True(s.Run.RunUntil(() => s.Anim.Current.IsName("Comp|Die") && s.Anim.Current.NormalizedTime > 1f, 5f));
        s.Anim.SetInt("Idle", 0);
        Assert.True(s.Run.RunUntil(() => s.Anim.Current.IsName("Comp|Die-"), 1f));
        Assert.True(s.Run.RunUntil(() => s.Anim.Current.IsName("Comp|IdleA"), 3f));
    }

    /// <summary>
    /// Switches to a state, samples a measure after each frame and returns the distance between its
    /// lowest and highest value. It doesn't hold the state: if the parameters lead elsewhere, later
    /// samples come from another clip. For 3 s it takes about 150 samples.
    /// </summary>
    static float Range(Spawned s, string state, Func<float> measure, float seconds)
    {
        s.Anim.SwitchTo(state);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < (int)(seconds / 0.02f); i++)
        {
            s.Run.Step();
            float m = measure();
            lo = MathF.Min(lo, m);
            hi = MathF.Max(hi, m);
        }
        return hi - lo;
    }

    [Fact]
    public void Clips_read_as_what_they_are_named()
    {
        using var s = new Spawned();
        float FootZ() => s.Local(RightFoot1).Z;
        float FootY() => s.Local(RightFoot1).Y;
        float JawOpen()
        {
            // The jaw's rotation relative to the head, so movement of the neck doesn't count.
            // Euler angles above 180 are mapped to negative ones: 350 becomes -10. Without that, a
            // jaw moving between 355 and 5 would seem to open by 350 degrees.
            float x = Rotation.ToEuler(Quaternion.Inverse(s.Bone(Head).Placement.Rotation) * s.Bone(Jaw).Placement.Rotation).X;
            return x > 180 ? x - 360 : x;
        }
        float HipY() => s.Local(Root).Y;

        Assert.True(Range(s, "Comp|IdleA", FootZ, 3f) < 0.01f, "standing keeps the feet planted");
        Assert.True(Range(s, "Comp|Walk", FootZ, 1f) > 0.08f, "walking swings the feet");
        Assert.True(Range(s, "Comp|Walk", FootY, 1f) > 0.015f, "walking lifts the feet");
        Assert.True(Range(s, "Comp|Run", FootZ, 0.5f) > Range(s, "Comp|Walk", FootZ, 1f), "running strides further than walking");
        Assert.True(Range(s, "Comp|IdleAtk1", JawOpen, 0.7f) > 25f, "a bite opens the jaw");
        s.Anim.SetInt("Idle", 4); // idles hold only while their value does
        Assert.True(Range(s, "Comp|IdleE", JawOpen, 2.4f) > 20f, "calling opens the jaw");
        // The value has to match the state before the switch, or the graph would leave Sleep
        // during the ten frames.
        s.Anim.SetInt("Idle", 7);
        s.Anim.SwitchTo("Comp|Sleep");
        s.Run.Step(10);
        Assert.True(HipY() < HipHeight - 0.15f, $"sleeping lies down (hips at {HipY()})");
        s.Anim.SetInt("Idle", -1);
        // 80 frames are 1.6 s for getting from sleep into Die and falling over.
        s.Run.Step(80);
        Assert.True(s.Anim.Current.IsName("Comp|Die"));
        var up = s.Bone(Root).Placement.Up;
        // An up component below 0.5 means the root is tilted by more than 60 degrees from upright.
        Assert.True(MathF.Abs(up.Y) < 0.5f, $"the dead creature lies on its side (root up {up})");
    }

    [Fact]
    public void A_skin_set_on_one_creature_leaves_the_others_alone()
    {
        using var s = new Spawned();
        // Made before the skin changes, so both copies start from the same template materials.
        // Setting a texture on one must reach neither the other nor anything they share.
        var other = Objects.Instantiate(s.Template);
        var skinC = s.Run.Engine.Assets.Get<Texture>("Comp skin C")!;
        foreach (var r in s.Creature.GetComponentsInChildren<SkinnedMeshRenderer>()) r.SetTexture(0, skinC);
        foreach (var r in other.GetComponentsInChildren<SkinnedMeshRenderer>())
            Assert.Equal("Comp skin A", r.GetMaterial(0).MainTexture!.Name);
        Assert.All(s.Creature.GetComponentsInChildren<SkinnedMeshRenderer>(), r => Assert.Same(skinC, r.GetMaterial(0).MainTexture));
    }
}
