/*
 * Checks that keyboard keys work the touch overlay by pressing its elements, so a key goes through
 * the same controls as a real finger. The tests hold and release keys on the runner, let time pass
 * for the controls to ramp, and read the pressed state, value or wheel angle. They cover single
 * keys in several schemes, opposing keys on the steering wheel, and an overlay that is hidden
 * while a key is down.
 */
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Input;
using MobileController = Gravelrun.Game.vehicle.Velk_Settings.MobileController;

namespace Gravelrun.Game.Tests.Controls.Behavior;

/// <summary>Keys play the overlay through virtual fingers: each key presses what is on screen in the scheme.</summary>
public class KeyBindingTests
{
    [Theory]
    [InlineData(MobileController.TouchScreen, Key.W, "GasButton")]
    [InlineData(MobileController.TouchScreen, Key.Up, "GasButton")]
    [InlineData(MobileController.TouchScreen, Key.S, "BrakeButton")]
    [InlineData(MobileController.TouchScreen, Key.Left, "LeftButton")]
    [InlineData(MobileController.TouchScreen, Key.D, "RightButton")]
    [InlineData(MobileController.TouchScreen, Key.Space, "HandbrakeButton")]
    [InlineData(MobileController.TouchScreen, Key.LeftShift, "NOSButton")]
    [InlineData(MobileController.SteeringWheel, Key.RightShift, "NOSButtonSteeringWheel")]
    [InlineData(MobileController.Gyro, Key.Down, "BrakeButton")] // the brake has moved; the finger follows it
    public void Key_holds_a_finger_on_its_element(MobileController scheme, Key key, string element)
    {
        // Nitrous is fitted for each row because the boost buttons are among the targets.
        using var kit = new OverlayKit(scheme, nos: true);
        kit.Run.Step(2);
        var target = kit.Element<Velk_UIController>(element);
        kit.Run.HoldKey(key);
        // The button's value ramps up and down over time, so the test waits for it to reach
        // exactly 1, and later exactly 0.
        kit.Run.RunSeconds(0.4f);
        Assert.True(target.pressing && target.Value == 1f, $"{key} should hold {element} in the {scheme} scheme (value {target.Value})");
        kit.Run.ReleaseKey(key);
        kit.Run.RunSeconds(0.3f);
        Assert.True(!target.pressing && target.Value == 0f, $"letting go of {key} should release {element}");
    }

    [Fact]
    public void Arrow_keys_turn_the_wheel_both_hold_it_and_letting_go_springs_it_back()
    {
        using var kit = new OverlayKit(MobileController.SteeringWheel);
        kit.Run.Step(2);
        var wheel = kit.Element<Velk_UISteeringWheelController>("SteeringWheel");
        kit.Run.HoldKey(Key.Right);
        kit.Run.RunSeconds(0.3f);
        float turned = wheel.steeringWheelAngle;
        Assert.True(turned > 60f, $"Right should turn the wheel clockwise, angle {turned}");
        kit.Run.Step();
        Assert.True(kit.Car.steerInput > 0.2f, $"and steer the vehicle right, steer {kit.Car.steerInput}");

        // Right is still down here, so the two keys oppose each other and the finger stops where
        // it is instead of returning to the centre.
        kit.Run.HoldKey(Key.Left);
        // The wheel catches up with the stopped finger, then stays.
        kit.Run.RunSeconds(0.1f);
        turned = wheel.steeringWheelAngle;
        kit.Run.RunSeconds(0.3f);
        Assert.True(MathF.Abs(wheel.steeringWheelAngle - turned) < 10f, $"both keys should hold the turn ({turned} became {wheel.steeringWheelAngle})");

        // Left has been down all along, so releasing Right lets it take over. The wheel has to
        // travel from its clockwise turn through 0 to beyond -60, which is why this wait is
        // longer.
        kit.Run.ReleaseKey(Key.Right);
        kit.Run.RunSeconds(0.6f);
        Assert.True(wheel.steeringWheelAngle < -60f, $"Left alone should turn it back and on anticlockwise, angle {wheel.steeringWheelAngle}");

        kit.Run.ReleaseKey(Key.Left);
        kit.Run.RunSeconds(0.3f);
        // With no key left the virtual finger lifts, and the wheel must come to rest at exactly 0
        // and no longer count as held.
        Assert.Equal(0f, wheel.steeringWheelAngle);
        Assert.False(wheel.isSteeringWheelPressed());
    }

    [Fact]
    public void Hiding_the_overlay_lifts_the_fingers_so_nothing_stays_pressed()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen);
        var gas = kit.Overlay.gasButton!;
        kit.Run.HoldKey(Key.W);
        kit.Run.RunSeconds(0.4f);
        Assert.True(gas.pressing);

        // The key is released while the canvas is inactive, so the pedal cannot count on seeing
        // the release. The finger has to be lifted by the hiding itself.
        kit.Canvas.SetActive(false);
        kit.Run.Step(2);
        kit.Run.ReleaseKey(Key.W);
        kit.Canvas.SetActive(true);
        kit.Run.RunSeconds(0.4f);
        Assert.True(!gas.pressing && gas.Value == 0f, "a pedal held when the overlay went away must not come back pressed");

        // Pressing again shows that lifting the finger did not leave the key binding dead.
        kit.Run.HoldKey(Key.W);
        kit.Run.RunSeconds(0.4f);
        Assert.True(gas.pressing, "the keys work again once the overlay is back");
    }
}
