using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Game.periphery;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenarios;

/// <summary>Level 1 seen through each camera view in turn, the player's vehicle in sight in every one.</summary>
public static class CameraViewScenario
{
    public static Scenario Create()
    {
        var s = new Scenario("scenario-camera-views", "Level 1 through each camera view", e => LevelStage.Build(e, 1, 0));
        // Away from the start gate, which would hide the vehicle from the roadside and cinematic mounts.
        s.Wait("wait for the start", 0.5f)
         .Step("hold the gas", ctx => ctx.Hold(Platform.Input.Key.W))
         .Until("drive off the line", ctx => ctx.Car().speed > 25f, 8f, ctx => $"{ctx.Car().speed:0} km/h");
        // The chase view last, so the closing shot shows it eased back.
        Velk_Camera.CameraMode[] modes =
        [
            Velk_Camera.CameraMode.TOP, Velk_Camera.CameraMode.CINEMATIC, Velk_Camera.CameraMode.FIXED,
            Velk_Camera.CameraMode.WHEEL, Velk_Camera.CameraMode.FPS, Velk_Camera.CameraMode.TPS,
        ];
        foreach (var mode in modes)
        {
            s.Step($"switch to {mode}", _ => Rig()?.ChangeCamera(mode))
             // Long enough for the field of view to ease most of the way.
             .Wait($"settle in {mode}", 0.2f)
             .Assert($"vehicle in sight in {mode}", _ => InSight(mode) == null, _ => InSight(mode)!);
        }
        return s;
    }

    static Velk_Camera? Rig() => Velk_SceneManager.Existing?.activePlayerCamera;

    static string? InSight(Velk_Camera.CameraMode mode)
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
