using Gravelrun.Game.Vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;

namespace Gravelrun.Content.Flow;

/// <summary>Screenshots of the touch overlay in each control scheme while the car drives, after the camera views.</summary>
public static class ControlsSmoke
{
    public static readonly int First = CameraSmoke.FirstFrame + Enum.GetValues<Velk_Camera.CameraMode>().Length * CameraSmoke.FramesPerView + 4;

    public static void Plan()
    {
        string level = FlowScenes.LevelName;
        // The level needs these frames beyond the plain load; the other scenes just run a little longer.
        SmokePlan.FramesPerScene = Math.Max(SmokePlan.FramesPerScene, First + 90);
        SmokePlan.At(level, First, (e, s) => { e.Prefs.SetInt("controls", 0); s.HoldKey(Key.W); s.HoldKey(Key.D); });
        SmokePlan.At(level, First + 30, null, "3-level1-scheme-0.png", (e, _) => Expect(e, Velk_Settings.MobileController.Gyro, "BrakeButton") ?? BrakeInPlaceOfLeft(e));
        SmokePlan.At(level, First + 31, (e, s) => { e.Prefs.SetInt("controls", 1); s.ReleaseKey(Key.D); s.HoldKey(Key.Right); });
        SmokePlan.At(level, First + 55, null, "3-level1-scheme-1.png", (e, _) => Expect(e, Velk_Settings.MobileController.TouchScreen, "LeftButton", "RightButton"));
        SmokePlan.At(level, First + 56, (e, s) => { e.Prefs.SetInt("controls", 2); s.ReleaseKey(Key.Right); });
        // A finger already down when the wheel appears is not a grab: press once it is there.
        SmokePlan.At(level, First + 60, (e, s) => s.HoldKey(Key.D));
        SmokePlan.At(level, First + 80, null, "3-level1-scheme-2.png", (e, _) => Expect(e, Velk_Settings.MobileController.SteeringWheel, "SteeringWheel"));
        SmokePlan.At(level, First + 81, (e, s) => { s.ReleaseKey(Key.D); s.ReleaseKey(Key.W); });
    }

    static string? BrakeInPlaceOfLeft(Engine e)
    {
        e.MakeCurrent();
        var brake = Objects.Find("ControllerCanvas/BrakeButton")?.GetComponent<Platform.Gui.RectPlacement>();
        var left = Objects.FindIncludingInactive("LeftButton")?.GetComponent<Platform.Gui.RectPlacement>();
        if (brake == null || left == null) return "the brake and left buttons should exist";
        float d = System.Numerics.Vector2.Distance(brake.ScreenPosition, left.ScreenPosition);
        return d < 1f ? null : $"in the tilt scheme the brake should sit where the left button was, {d:F0} px away";
    }

    /// <summary>The overlay shows the scheme's elements and its gas pedal drives the car.</summary>
    static string? Expect(Engine e, Velk_Settings.MobileController scheme, params string[] shown)
    {
        e.MakeCurrent();
        var settings = Velk_Settings.Instance;
        if (settings.mobileController != scheme) return $"the scheme should be {scheme}, is {settings.mobileController}";
        foreach (var name in shown)
            if (Objects.Find("ControllerCanvas/" + name) == null) return $"'{name}' should be on screen in the {scheme} scheme";
        var car = Velk_SceneManager.Existing?.activePlayerVehicle;
        if (car == null) return "there should be a player vehicle";
        if (car.gasInput < 0.5f) return $"the held gas key should press the gas pedal, gas {car.gasInput:F2}";
        return null;
    }
}
