using Gravelrun.Game.Vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Flow;

/// <summary>One screenshot of the level per camera view, each checked for the player's vehicle being in sight.</summary>
public static class CameraSmoke
{
    public const int FirstFrame = 146, FramesPerView = 14;

    public static void Plan()
    {
        // The chase view last, so the scene's own closing shot is in it again with its view eased back.
        Velk_Camera.CameraMode[] modes =
        [
            Velk_Camera.CameraMode.TOP, Velk_Camera.CameraMode.CINEMATIC, Velk_Camera.CameraMode.FIXED,
            Velk_Camera.CameraMode.WHEEL, Velk_Camera.CameraMode.FPS, Velk_Camera.CameraMode.TPS,
        ];
        for (int i = 0; i < modes.Length; i++)
        {
            var mode = modes[i];
            int at = FirstFrame + i * FramesPerView;
            SmokePlan.At(FlowScenes.LevelName, at, (e, _) => Rig()?.ChangeCamera(mode));
            // Late enough in the view for the field of view to have eased most of the way.
            SmokePlan.At(FlowScenes.LevelName, at + FramesPerView - 2, null, $"3-level1-camera-{mode}.png", (e, _) => VehicleInSight(mode));
        }
    }

    static Velk_Camera? Rig() => Velk_SceneManager.Existing?.activePlayerCamera;

    static string? VehicleInSight(Velk_Camera.CameraMode mode)
    {
        var rig = Rig();
        var car = rig?.playerCar;
        var cam = rig?.thisCam;
        if (rig == null || car == null || cam == null) return "the level should have a camera rig following the player's vehicle";
        if (rig.cameraMode != mode) return $"the rig should be in the {mode} view (is in {rig.cameraMode})";
        foreach (var r in car.Owner.GetComponentsInChildren<MeshRenderer>())
            if (r.IsVisibleFrom(cam)) return null;
        return $"the player's vehicle should be in sight in the {mode} view";
    }
}
