using Gravelrun.Content.Sound;
using Gravelrun.Content.Templates;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Game.Tests.Damage;

/// <summary>
/// The test rig with dentable body panels (a nose panel across the front, a door panel on the right), the game's
/// sounds and spark template, and scripted hits delivered the way the physics delivers them.
/// </summary>
static class DamageKit
{
    /// <summary>Front face of the nose panel (vehicle frame): the rig's hull ends at z 2.1.</summary>
    public const float NoseZ = 2.1f;
    public const float PanelY = 0.35f;

    public static HeadlessRunner Runner(out Velk_Settings settings, Action<Velk_Settings>? tune = null)
    {
        var run = new HeadlessRunner(setup: GameSounds.RegisterAll, frameSeconds: 0.02f);
        VehicleAssets.Ensure(run.Engine);
        settings = new Velk_Settings
        {
            contactParticlesName = VehicleAssets.ContactSparksName,
            crashClipNames = ["crash", "crash2", "crash3"],
            windClipName = "wind",
            brakeClipName = "brake",
            reversingClipName = "reverse_beep",
            gearShiftingClipNames = ["gear_shift"],
            runEngineAtAwake = true,
        };
        tune?.Invoke(settings);
        Velk_Settings.SetInstance(settings);
        return run;
    }

    /// <summary>A rig whose body is a nose panel and a right door panel (each 10 cm cells), both from
    /// the shared nose mesh when given, as the game's looks share theirs.</summary>
    public static BoxCarRig Rig(Action<Velk_CarControllerV3>? tune = null, Mesh? sharedNose = null, Vector3? start = null)
    {
        return new BoxCarRig(car =>
        {
            var body = new SceneObject("Body", car.Owner);
            AddPanel(body, "Nose", sharedNose ?? NoseMesh(), new Vector3(0f, PanelY, NoseZ - 0.05f));
            AddPanel(body, "Door", PanelBuilder.SubdividedBox(new Vector3(0.1f, 0.6f, 2f), 0.1f), new Vector3(0.85f, PanelY, 0f));
            tune?.Invoke(car);
        }, start: start);
    }

    public static Mesh NoseMesh() => PanelBuilder.SubdividedBox(new Vector3(1.6f, 0.6f, 0.1f), 0.1f, 0f, "nose");

    static void AddPanel(SceneObject parent, string name, Mesh mesh, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Placement.LocalPosition = at;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    public static MeshRenderer Panel(BoxCarRig rig, string name) =>
        rig.Car.Owner.FindChild("Body/" + name)!.GetComponent<MeshRenderer>()!;

    /// <summary>A static box the hits come from.</summary>
    public static BoxCollider Wall(Vector3 at, int layer = 0)
    {
        var wall = new SceneObject("Wall") { Layer = layer };
        wall.Placement.Position = at;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 3f, 0.5f);
        return box;
    }

    /// <summary>A hit as the physics reports it to the vehicle: other side's velocity relative to the vehicle,
    /// contacts with normals pointing into the vehicle.</summary>
    public static Collision Hit(BoxCarRig rig, Collider other, Vector3 relativeVelocity, Vector3 normal, params Vector3[] points)
    {
        var hull = rig.Car.Owner.GetComponent<Collider>()!;
        var c = new Collision { Collider = other, ThisCollider = hull, RelativeVelocity = relativeVelocity };
        foreach (var p in points)
            c.Contacts.Add(new ContactPoint { Point = p, Normal = normal, ThisCollider = hull, OtherCollider = other });
        return c;
    }

    /// <summary>World point on the middle of the nose's front face.</summary>
    public static Vector3 NoseFront(BoxCarRig rig) => rig.Car.Placement.TransformPoint(new Vector3(0f, PanelY, NoseZ));

    /// <summary>Largest distance of any vertex from its undamaged place, over every deformable mesh.</summary>
    public static float DeepestDent(Velk_CarControllerV3 car, out Vector3 offset)
    {
        float most = 0f;
        offset = Vector3.Zero;
        for (int m = 0; m < car.deformableMeshFilters.Length; m++)
        {
            var mesh = car.deformableMeshFilters[m]!.Mesh!;
            var o = car.originalMeshData![m].meshVerts;
            for (int i = 0; i < o.Length; i++)
            {
                var d = mesh.Vertices[i] - o[i];
                if (d.Length() > most) { most = d.Length(); offset = d; }
            }
        }
        return most;
    }

    public static bool AnyNaN(Velk_CarControllerV3 car)
    {
        foreach (var r in car.deformableMeshFilters)
            if (r?.Mesh is { } m)
                foreach (var v in m.Vertices)
                    if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return true;
        return false;
    }
}
