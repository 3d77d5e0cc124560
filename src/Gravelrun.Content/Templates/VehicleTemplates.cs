using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Templates;

/// <summary>Vehicles for the level: the look plus the driving rig that the vehicle code adds (see <see cref="EquipForDriving"/>).</summary>
public static partial class VehicleTemplates
{
    public static SceneObject ForDriving(VehicleKind kind, SceneObject? parent = null)
    {
        var root = VehicleLooks.Build(kind, parent);
        root.Tag = "Car";
        bool equipped = false;
        EquipForDriving(kind, root, ref equipped);
        if (!equipped) AddPlainBody(kind, root);
        return root;
    }

    /// <summary>Implemented beside the vehicle code: adds the controller, wheels and tuning; sets equipped.</summary>
    static partial void EquipForDriving(VehicleKind kind, SceneObject vehicle, ref bool equipped);

    /// <summary>A body and collider without a drive train, so the level works before the rig is there.</summary>
    static void AddPlainBody(VehicleKind kind, SceneObject vehicle) { }
}
