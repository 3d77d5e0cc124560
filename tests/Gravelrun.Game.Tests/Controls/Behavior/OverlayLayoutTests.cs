/*
 * Checks what the touch overlay shows and writes for each control scheme. Each test builds its own
 * OverlayKit, whose constructor wakes the overlay, registers the vehicle and runs one frame, so
 * the first layout is in place when the test starts. A test then changes the shared settings or
 * the vehicle's fields and steps the engine before it looks again, because the overlay picks up
 * such changes in a frame and not at the assignment.
 */
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using ControllerType = Gravelrun.Game.vehicle.Velk_Settings.ControllerType;
using MobileController = Gravelrun.Game.vehicle.Velk_Settings.MobileController;

namespace Gravelrun.Game.Tests.Controls.Behavior;

/// <summary>Which elements each scheme shows, the brake pedal's move in the tilt scheme, and the overlay switched off.</summary>
public class OverlayLayoutTests
{
    /// <summary>
    /// The names are a comma-separated list split without trimming, so a space after a comma would
    /// become part of a name. Shown is false both for an inactive element and for a name not found,
    /// so a renamed element must be renamed in the hidden lists too. The kit's vehicle has no
    /// nitrous here.
    /// </summary>
    [Theory]
    [InlineData(MobileController.TouchScreen, "LeftButton,RightButton,GasButton,BrakeButton", "SteeringWheel,Joystick,NOSButtonSteeringWheel")]
    [InlineData(MobileController.Gyro, "GasButton,BrakeButton", "LeftButton,RightButton,SteeringWheel,Joystick")]
    [InlineData(MobileController.SteeringWheel, "SteeringWheel,GasButton,BrakeButton", "LeftButton,RightButton,Joystick,NOSButton")]
    [InlineData(MobileController.Joystick, "Joystick,GasButton,BrakeButton", "LeftButton,RightButton,SteeringWheel")]
    public void Each_scheme_shows_its_elements_and_hides_the_others(MobileController scheme, string shown, string hidden)
    {
        using var kit = new OverlayKit(scheme);
        kit.Run.Step();
        foreach (var n in shown.Split(',')) Assert.True(kit.Shown(n), $"{scheme} should show {n}");
        foreach (var n in hidden.Split(',')) Assert.False(kit.Shown(n), $"{scheme} should hide {n}");
    }

    /// <summary>
    /// One kit goes through three states in turn: nitrous with buttons, nitrous with the wheel,
    /// then the wheel without nitrous. The scheme must still be SteeringWheel in the last step, as
    /// that is the layout whose boost button was showing.
    /// </summary>
    [Fact]
    public void Boost_button_of_the_scheme_shows_only_for_a_vehicle_with_nitrous()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen, nos: true);
        kit.Run.Step();
        Assert.True(kit.Shown("NOSButton"), "a vehicle with nitrous gets the boost button");
        kit.Settings.mobileController = MobileController.SteeringWheel;
        kit.Run.Step();
        Assert.True(kit.Shown("NOSButtonSteeringWheel") && !kit.Shown("NOSButton"), "the wheel layout has its own boost button");
        kit.Car.useNOS = false;
        kit.Run.Step(2);
        Assert.False(kit.Shown("NOSButtonSteeringWheel"), "without nitrous no boost button shows");
    }

    [Fact]
    public void Tilt_scheme_puts_the_brake_where_the_left_arrow_was_and_the_arrows_bring_it_back_at_once()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen);
        var brake = kit.Element<RectPlacement>("BrakeButton");
        var left = kit.Element<RectPlacement>("LeftButton");
        // Taken after the kit's first frame, so this is the brake's place in the arrow layout and
        // the value it must return to.
        var setUp = brake.ScreenPosition;
        Assert.True(Vector2.Distance(setUp, left.ScreenPosition) > 100f, "the layout keeps the brake away from the arrows");

        kit.Settings.mobileController = MobileController.Gyro;
        kit.Run.Step();
        // The arrow is hidden by now, but its placement can still be read. Half a pixel of
        // tolerance absorbs float rounding in the layout.
        Assert.True(Vector2.Distance(brake.ScreenPosition, left.ScreenPosition) < 0.5f, "in the tilt scheme the brake takes the left arrow's place");
        Assert.False(kit.Shown("LeftButton"));

        kit.Settings.mobileController = MobileController.TouchScreen;
        kit.Run.Step();
        Assert.True(kit.Shown("LeftButton") && kit.Shown("RightButton"), "the arrows come back");
        Assert.True(Vector2.Distance(brake.ScreenPosition, setUp) < 0.5f, "in the same frame the brake returns to its own place");
    }

    [Theory]
    [InlineData(ControllerType.Keyboard)]
    [InlineData(ControllerType.Custom)]
    public void Without_touch_controls_the_overlay_hides_everything_and_writes_nothing(ControllerType type)
    {
        // Nitrous is on so that the boost buttons are hidden by the controller type and not by a
        // vehicle that lacks it.
        using var kit = new OverlayKit(MobileController.TouchScreen, type, nos: true);
        foreach (var n in new[] { "GasButton", "BrakeButton", "LeftButton", "RightButton", "HandbrakeButton", "NOSButton", "NOSButtonSteeringWheel", "SteeringWheel", "Joystick" })
            Assert.False(kit.Shown(n), $"{type}: {n} should be hidden");
        Assert.False(kit.Overlay.Enabled, "the overlay switches itself off");

        // Uneven marker values: if the overlay wrote even once during the 25 frames with keys
        // held, the exact comparisons below would fail. The dormant vehicle doesn't change them
        // itself.
        kit.Car.gasInput = 0.123f;
        kit.Car.steerInput = -0.321f;
        kit.Run.HoldKey(Key.W);
        kit.Run.HoldKey(Key.Right);
        kit.Run.RunSeconds(0.5f);
        Assert.Equal(0.123f, kit.Car.gasInput);
        Assert.Equal(-0.321f, kit.Car.steerInput);
    }

    [Theory]
    [InlineData(0, MobileController.TouchScreen)]
    [InlineData(1, MobileController.Gyro)]
    [InlineData(2, MobileController.SteeringWheel)]
    [InlineData(3, MobileController.Joystick)]
    [InlineData(4, MobileController.SteeringWheel)] // unknown index: unchanged
    [InlineData(-1, MobileController.SteeringWheel)]
    public void Scheme_index_picks_the_scheme_and_unknown_ones_change_nothing(int index, MobileController expected)
    {
        using var kit = new OverlayKit(MobileController.SteeringWheel);
        // The setting changes within the call, so it is read before a frame runs; only the layout
        // waits for the next frame. Starting from the wheel, 4 and -1 must leave the wheel.
        kit.Overlay.SetMobileController(index);
        Assert.Equal(expected, kit.Settings.mobileController);
        kit.Run.Step();
        if (expected == MobileController.Joystick) Assert.True(kit.Shown("Joystick"), "the next frame lays out the new scheme");
    }

    /// <summary>
    /// The kit registers a vehicle but no camera. The call must not throw, and the frame after it
    /// must leave the error log empty.
    /// </summary>
    [Fact]
    public void Camera_change_without_a_player_camera_does_nothing()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen);
        kit.Overlay.ChangeCamera();
        kit.Run.Step();
        Assert.Equal(0, kit.Run.Log.ErrorCount);
    }
}
