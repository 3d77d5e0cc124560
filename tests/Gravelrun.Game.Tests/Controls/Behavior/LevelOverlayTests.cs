/*
 * Runs the touch overlay inside a loaded level, where the camera, the pause menu and the settings
 * take part. The first two tests drive level 1 through LevelDrive with the autopilot off and click
 * interface elements by name. The last boots the game content itself, because the controller type
 * has to be set before the scene loads.
 */
using Gravelrun.Content.Templates;
using Gravelrun.Game.periphery;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.Tests.Controls.Behavior;

/// <summary>The overlay inside the real level scene: the camera button, pausing, and keyboard settings.</summary>
public class LevelOverlayTests
{
    [Fact]
    public void Camera_button_moves_the_player_camera_to_its_next_view()
    {
        using var drive = new LevelDrive(1, 0, autopilot: false, touchOverlay: true);
        // The static registry is read next, so this drive's engine is made the current one first.
        drive.Engine.MakeCurrent();
        var rig = Velk_SceneManager.Existing?.activePlayerCamera;
        Assert.True(rig != null, "the level should have a player camera");
        // The mode is compared with its value before the click, so the test does not depend on
        // which view the level starts in or on the order of the views.
        var before = rig!.cameraMode;
        Assert.True(drive.Runner.ClickUi("CameraButton"), "the camera button should take the click");
        drive.Runner.Step();
        Assert.True(rig.cameraMode != before, $"the click should leave the {before} view");
    }

    [Fact]
    public void Pausing_hides_the_overlay_and_lets_go_of_the_pedals()
    {
        using var drive = new LevelDrive(1, 0, autopilot: false, touchOverlay: true);
        drive.Runner.HoldKey(Key.W);
        drive.Seconds(1f);
        Assert.True(drive.Car.gasInput == 1f, $"W should hold the gas pedal, gas {drive.Car.gasInput}");

        Assert.True(drive.Runner.ClickUi("PauseButton"), "the pause button should take the click");
        drive.Seconds(0.5f);
        // W is let go during the pause, while the overlay is hidden. If the pedal kept its finger,
        // the vehicle would still be on full gas after resuming.
        drive.Runner.ReleaseKey(Key.W);
        Assert.True(drive.Runner.ClickUi("ResumeButton"), "the resume button should take the click");
        drive.Seconds(0.5f);
        Assert.True(drive.Car.gasInput == 0f, $"after the pause the gas pedal should be up, gas {drive.Car.gasInput}");
    }

    [Fact]
    public void Keyboard_settings_leave_the_level_without_touch_elements()
    {
        var run = new HeadlessRunner(setup: Content.GameContent.Boot, frameSeconds: 0.02f);
        using var _ = run;
        // Both values must be stored after the boot, which the runner does on construction, and
        // before LoadScene, since the overlay chooses its elements from them.
        run.Engine.Settings.Set("velkControllerType", "Keyboard");
        run.Engine.Prefs.SetInt("level_num", 1);
        run.LoadScene("3");
        run.Step(2);
        var overlay = Objects.FindObjectOfType<Velk_MobileButtons>()!;
        Assert.False(overlay.Enabled, "the overlay switches itself off for the keyboard");
        foreach (var n in new[] { "GasButton", "BrakeButton", "LeftButton", "RightButton", "SteeringWheel", "HandbrakeButton" })
            Assert.True(Objects.Find("ControllerCanvas/" + n) == null, $"{n} should be hidden with keyboard settings");
        // The truck (vehicle 0) has no nitrous, so the keyboard line names no boost key.
        Assert.Contains("A/D steer", run.UiText("ControlsHelp"));
        Assert.DoesNotContain("boost", run.UiText("ControlsHelp"));
        // Finding a visible element under the same canvas also shows that the null results above
        // mean hidden elements and not a wrong path.
        Assert.True(Objects.Find("ControllerCanvas/DrivingDisplay") != null, "the driving display stays");
    }
}
