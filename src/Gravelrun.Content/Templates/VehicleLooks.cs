using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Templates;

/// <summary>
/// Builds what a vehicle looks like: a body from primitives merged into a few meshes, four wheel models as their own children
/// ("Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" under "Wheels"), a centre-of-mass marker "COM" and camera
/// mounts under "CameraMounts". The showroom shows these as they are; the level adds the driving rig to them.
/// </summary>
public static partial class VehicleLooks
{
    public static readonly string[] WheelNames = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];

    public static VehicleMeasures Measures(VehicleKind kind) => kind switch
    {
        VehicleKind.Truck => new(kind, "Truck", 4.9f, 2.1f, 2.0f, 0.5f, 0.38f, 3.1f, 1.78f, new Vector3(0, 0.75f, 0.05f)),
        VehicleKind.Combat => new(kind, "Combat", 3.8f, 2.0f, 1.6f, 0.46f, 0.36f, 2.6f, 1.72f, new Vector3(0, 0.6f, -0.1f)),
        VehicleKind.ArmyCar => new(kind, "ArmyCar", 4.3f, 2.0f, 1.9f, 0.47f, 0.34f, 2.75f, 1.7f, new Vector3(0, 0.72f, 0)),
        _ => new(kind, "Scooter", 2.2f, 1.25f, 1.2f, 0.32f, 0.26f, 1.32f, 1.0f, new Vector3(0, 0.5f, 0)),
    };

    /// <summary>The look of one vehicle as a child of <paramref name="parent"/> (or a root).</summary>
    public static SceneObject Build(VehicleKind kind, SceneObject? parent = null)
    {
        var look = Measures(kind);
        var root = Objects.Create(look.Name, parent);
        var body = Objects.Create("Body", root);
        BuildBody(look, body);
        var wheels = Objects.Create("Wheels", root);
        var centers = look.WheelCenters;
        for (int i = 0; i < 4; i++)
        {
            var w = Objects.Create(WheelNames[i], wheels);
            w.Placement.LocalPosition = centers[i];
            BuildWheel(look, w, i % 2 == 1);
        }
        var com = Objects.Create("COM", root);
        com.Placement.LocalPosition = look.CenterOfMass;
        var mounts = Objects.Create("CameraMounts", root);
        var hood = Objects.Create("HoodCamera", mounts);
        // Over the hood, in front of the windscreen.
        hood.Placement.LocalPosition = new Vector3(0, look.Height * 0.9f, look.Length * 0.3f);
        var wheelCam = Objects.Create("WheelCamera", mounts);
        wheelCam.Placement.LocalPosition = new Vector3(-look.Width / 2 - 0.15f, look.WheelRadius * 1.2f, look.Wheelbase / 2 - look.WheelRadius * 2.2f);
        var chase = Objects.Create("ChaseTarget", mounts);
        chase.Placement.LocalPosition = new Vector3(0, look.Height * 0.6f, 0);
        return root;
    }

    // Merged once per thread and shared by every look of the same vehicle, like the part meshes they come from.
    [ThreadStatic] static Dictionary<string, MeshCombiner.Combined[]>? _merged;

    static MeshCombiner.Combined[] Merged(string key, Action<Parts> build, bool boundsAboutOrigin = false)
    {
        _merged ??= new Dictionary<string, MeshCombiner.Combined[]>();
        if (_merged.TryGetValue(key, out var m)) return m;
        var parts = new Parts();
        build(parts);
        m = parts.Meshes.Build(key);
        if (boundsAboutOrigin)
            foreach (var (mesh, _) in m)
            {
                var reach = Vector3.Max(Vector3.Abs(mesh.Bounds.Min), Vector3.Abs(mesh.Bounds.Max));
                mesh.Bounds = Bounds.FromMinMax(-reach, reach);
            }
        return _merged[key] = m;
    }

    static void BuildBody(VehicleMeasures look, SceneObject body) =>
        AddDraws(body, Merged("body " + look.Kind, p => BodyParts(look, p)));

    // Each wheel draws as its own mesh, so the rig can spin and steer it. The rig pivots a wheel on the centre of
    // its renderers' boxes: a box about the hub keeps that pivot on the hub although the spokes stand out on one side.
    static void BuildWheel(VehicleMeasures look, SceneObject wheel, bool rightSide) =>
        AddDraws(wheel, Merged($"wheel {look.Kind} {(rightSide ? "right" : "left")}", p => WheelParts(look, p, rightSide), boundsAboutOrigin: true));

    /// <summary>One child per merged mesh, named for what it is: "Shell" (lit), "Lamps" (glowing), "Glass".</summary>
    static void AddDraws(SceneObject parent, MeshCombiner.Combined[] draws)
    {
        foreach (var (mesh, material) in draws)
        {
            string name = material.IsTransparent ? "Glass" : ReferenceEquals(material.Shader, Shader.Unlit) ? "Lamps" : "Shell";
            if (parent.FindChild(name) != null) name += " " + parent.ChildCount;
            var r = Objects.Create(name, parent).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
        }
    }
}
