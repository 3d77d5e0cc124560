using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Content.Templates;

/// <summary>
/// Vehicles for the level: the look plus the driving rig. The root and every object holding one of the vehicle's
/// colliders carry the tag "Car": the level's lines and zones look for it on the collider's object.
/// </summary>
public static partial class VehicleTemplates
{
    public static SceneObject ForDriving(VehicleKind kind, SceneObject? parent = null)
    {
        var root = VehicleLooks.Build(kind, parent);
        root.Tag = "Car";
        bool equipped = false;
        EquipForDriving(kind, root, ref equipped);
        if (!equipped) AddPlainBody(kind, root);
        FitCamera(kind, root);
        TagColliders(root);
        return root;
    }

    /// <summary>The lines and zones of a level know the vehicle by the tag of the object its collider sits on.</summary>
    static void TagColliders(SceneObject o)
    {
        if (o.GetComponent<Collider>() is { IsTrigger: false }) o.Tag = "Car";
        for (int i = 0; i < o.ChildCount; i++) TagColliders(o.GetChild(i));
    }

    /// <summary>Implemented beside the camera rigs: the camera mounts and the chase distance.</summary>
    static partial void FitCamera(VehicleKind kind, SceneObject vehicle);

    /// <summary>Implemented beside the vehicle code: adds the controller, wheels and tuning, and sets equipped.</summary>
    static partial void EquipForDriving(VehicleKind kind, SceneObject vehicle, ref bool equipped);

    /// <summary>A body and collider without a drive train, so the level works before a rig is fitted.</summary>
    static void AddPlainBody(VehicleKind kind, SceneObject vehicle)
    {
        var look = VehicleLooks.Measures(kind);
        var box = vehicle.AddComponent<BoxCollider>();
        box.Size = new System.Numerics.Vector3(look.Width, look.Height * 0.8f, look.Length);
        box.Center = new System.Numerics.Vector3(0, box.Size.Y / 2, 0);
        var body = vehicle.AddComponent<RigidBody>();
        body.Mass = kind == VehicleKind.Scooter ? 350f : 1500f;
        body.CenterOfMass = look.CenterOfMass;
    }
}
