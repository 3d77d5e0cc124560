using System.Numerics;
using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using static Gravelrun.Content.Templates.Creatures.CompsognathusSkeleton;

namespace Gravelrun.Content.Templates.Creatures;

/// <summary>
/// The spawn template "Compsognathus": an active creature object under an inactive holder that outlives scene
/// loads, registered in the engine's assets. It carries the skeleton ("Comp" tagged "Carnivorous", its first
/// child the root bone), three skinned levels of detail in a level-of-detail group, the animation controller,
/// bone colliders ("root" body capsule, "head", "jaw0", three tail pieces), a water trigger, two audio sources
/// (0 voice, 1 body) and a rigid body without engine gravity and with its tilt locked (the creature code supplies
/// its weight and keeps it aligned with the ground).
/// </summary>
public static partial class CompsognathusTemplate
{
    public const string Name = "Compsognathus";
    public const string HolderName = "Creature Templates";
    public const string RegimeTag = "Carnivorous";

    /// <summary>Every bone the species code looks up, by its path under the creature.</summary>
    public static readonly string[] SpeciesBonePaths = BuildSpeciesPaths();

    static string[] BuildSpeciesPaths()
    {
        var list = new List<string> { RightLeg0, RightLeg1, RightFoot0, RightFoot1, LeftLeg0, LeftLeg1, LeftFoot0, LeftFoot1 };
        list.AddRange(Tail);
        list.AddRange(Spine);
        list.Add(LeftArm);
        list.Add(RightArm);
        list.AddRange(Neck);
        list.Add(Head);
        return list.ToArray();
    }

    /// <summary>Adds the creature behaviours to the template; supplied by the creature game.</summary>
    static partial void AddBehaviours(SceneObject creature, CompsognathusParts parts);

    /// <summary>The registered template, made on first use.</summary>
    public static SceneObject Ensure(Engine engine)
    {
        var existing = engine.Assets.TryGet<SceneObject>(Name);
        if (existing != null && !existing.IsDestroyed) return existing;
        var holder = new SceneObject(engine, HolderName);
        holder.SetActive(false);
        holder.MarkSurvivesSceneLoad();
        var creature = Build(engine, holder, out var parts);
        AddBehaviours(creature, parts);
        engine.Assets.Register(Name, creature);
        return creature;
    }

    /// <summary>Builds one creature object (the template's content) under <paramref name="parent"/>.</summary>
    public static SceneObject Build(Engine engine, SceneObject? parent, out CompsognathusParts parts)
    {
        var creature = new SceneObject(engine, Name, parent);
        var bones = CompsognathusSkeleton.Build(creature, RegimeTag);
        foreach (var path in SpeciesBonePaths)
            if (creature.FindChild(path) == null) engine.Log.Error($"Compsognathus template: no bone at '{path}'.");
        var jaw = creature.FindChild(Head);
        if (jaw != null && (jaw.ChildCount == 0 || jaw.GetChild(0).Name != "jaw0"))
            engine.Log.Error($"Compsognathus template: the jaw is not the first child of '{Head}'.");

        var skins = new List<Texture>();
        for (int i = 0; i < CompsognathusLooks.SkinCount; i++) skins.Add(Registered(engine, $"Comp skin {(char)('A' + i)}", i, CompsognathusLooks.MakeSkin));
        var eyes = new List<Texture>();
        for (int i = 0; i < CompsognathusLooks.EyeCount; i++) eyes.Add(Registered(engine, $"Comp eyes {i}", i, CompsognathusLooks.MakeEye));
        var body = Material.Lit(Color.White, skins[0]);
        body.Name = "Comp body";
        var eye = Material.Lit(Color.White, eyes[0]);
        eye.Name = "Comp eyes";

        var bonePlacements = new Placement[bones.Count];
        for (int i = 0; i < bones.Count; i++) bonePlacements[i] = bones[i].Placement;
        var levels = new List<SkinnedMeshRenderer>();
        for (int level = 0; level < CompsognathusLooks.LevelCount; level++)
        {
            var o = new SceneObject(engine, "LOD" + level, creature);
            var r = o.AddComponent<SkinnedMeshRenderer>();
            r.Skin = CompsognathusLooks.BuildMesh(level, creature, bones, o.Placement);
            r.Bones = bonePlacements;
            r.Materials = new[] { body, eye };
            r.Material = body;
            levels.Add(r);
        }
        var lod = creature.AddComponent<LodGroup>();
        lod.Renderers = levels.ToArray();
        lod.ScreenHeights = new[] { 0.22f, 0.07f, 0f };

        var graph = CompsognathusStates.Build();
        var anim = creature.AddComponent<AnimationController>();
        anim.Graph = graph;
        anim.Bind(); // reports a clip key on a bone that does not exist, once, naming its path

        AddColliders(creature);
        AddAudio(creature);
        var rb = creature.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.LockTilt = true;
        rb.Mass = 1f;
        rb.Drag = 4f;
        rb.AngularDrag = 4f;

        parts = new CompsognathusParts(graph, skins, eyes, levels);
        return creature;
    }

    /// <summary>The engine's texture of that name, made and registered once.</summary>
    static Texture Registered(Engine engine, string name, int index, Func<int, Texture> make)
    {
        var t = engine.Assets.TryGet<Texture>(name);
        if (t != null) return t;
        t = make(index);
        t.Name = name;
        engine.Assets.Register(name, t);
        return t;
    }

    static void AddColliders(SceneObject creature)
    {
        // Body capsule along the root bone (its y points forward); it clears the ground with the feet on it.
        var root = creature.FindChild(Root)!;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Direction = 1;
        capsule.Radius = 0.075f;
        capsule.Height = 0.42f;
        capsule.Center = new Vector3(0, 0.06f, 0.01f);

        var head = creature.FindChild(Head)!.AddComponent<SphereCollider>();
        head.Radius = 0.035f;
        head.Center = new Vector3(0, 0.03f, 0);
        var jaw = creature.FindChild(Jaw)!.AddComponent<SphereCollider>();
        jaw.Radius = 0.022f;
        jaw.Center = new Vector3(0, 0.05f, 0.004f);
        float[] tailRadius = { 0.034f, 0.026f, 0.018f };
        for (int i = 0; i < 3; i++)
        {
            var tail = creature.FindChild(Tail[1 + i * 2])!.AddComponent<SphereCollider>();
            tail.Radius = tailRadius[i];
            tail.Center = new Vector3(0, 0.03f, 0);
        }

        // Water detection: a trigger around the body, meeting water volumes.
        var trigger = creature.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.3f;
        trigger.Center = new Vector3(0, HipHeight, 0);
    }

    static void AddAudio(SceneObject creature)
    {
        for (int i = 0; i < 2; i++)
        {
            var a = creature.AddComponent<AudioSource>();
            a.PlayOnAwake = false;
            a.MinDistance = 2f;
            a.MaxDistance = 60f;
            a.SpatialBlend = 1f;
        }
    }
}
