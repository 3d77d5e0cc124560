using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Templates;

public static partial class VehicleTemplates
{
    /// <summary>The hood and wheel camera mounts of the look, and the vehicle's chase distance and height.</summary>
    static partial void FitCamera(VehicleKind kind, SceneObject vehicle)
    {
        if (vehicle.FindChild("CameraMounts/HoodCamera") is { } hood && hood.GetComponent<Velk_HoodCamera>() == null)
            hood.AddComponent<Velk_HoodCamera>();
        if (vehicle.FindChild("CameraMounts/WheelCamera") is { } wheel && wheel.GetComponent<Velk_WheelCamera>() == null)
            wheel.AddComponent<Velk_WheelCamera>();
        if (vehicle.GetComponent<Velk_CameraConfig>() != null) return;

        // The size rule measured from the vehicle's middle; our vehicles stand on the ground at their origin, so
        // the height is counted from half way up the body instead of from the origin.
        var size = VehicleLooks.Measures(kind);
        float m = MathF.Max(size.Length, MathF.Max(size.Width, size.Height)) * 0.5f;
        var config = vehicle.AddComponent<Velk_CameraConfig>();
        config.automatic = false;
        config.distance = m * 2.75f;
        config.height = MathF.Max(m * 0.6f, 1f) + size.Height * 0.5f;
    }
}
