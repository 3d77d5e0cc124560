using Gravelrun.Game.Vehicle;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Templates;

public static partial class VehicleTemplates
{
    /// <summary>The hood and wheel camera mounts of the look, and the chase distance taken from the vehicle's size.</summary>
    static partial void FitCamera(SceneObject vehicle)
    {
        if (vehicle.FindChild("CameraMounts/HoodCamera") is { } hood && hood.GetComponent<Velk_HoodCamera>() == null)
            hood.AddComponent<Velk_HoodCamera>();
        if (vehicle.FindChild("CameraMounts/WheelCamera") is { } wheel && wheel.GetComponent<Velk_WheelCamera>() == null)
            wheel.AddComponent<Velk_WheelCamera>();
        if (vehicle.GetComponent<Velk_CameraConfig>() == null) vehicle.AddComponent<Velk_CameraConfig>();
    }
}
