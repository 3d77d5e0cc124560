/*
 * Checks the text and the bar that the driving overlay shows. Each test builds an OverlayKit, sets
 * the vehicle or control scheme, runs a frame so the display refreshes, and then looks up the
 * interface elements by name and reads them.
 */
using Gravelrun.Platform.Gui;
using ControllerType = Gravelrun.Game.vehicle.Velk_Settings.ControllerType;
using MobileController = Gravelrun.Game.vehicle.Velk_Settings.MobileController;

namespace Gravelrun.Game.Tests.Controls.Behavior;

/// <summary>The driving display and the key help line read the player vehicle and the settings.</summary>
public class DisplayTests
{
    /// <summary>
    /// Speed is rounded to a whole number, so 12.6 shows 13. Gears count from 0 inside the vehicle
    /// and from 1 on screen, with R for direction -1 and N when neutral is set, whatever the gear.
    /// The bar is engine speed over the 7000 maximum, held at 1: 3500 gives 0.5, and 7700 would
    /// give 1.1 but shows 1.
    /// </summary>
    [Theory]
    [InlineData(87.4f, 1, 2, false, 3500f, "87", "3", 0.5f)]
    [InlineData(12.6f, -1, 0, false, 1400f, "13", "R", 0.2f)]
    [InlineData(0f, 1, 0, true, 7700f, "0", "N", 1f)]
    public void Display_shows_speed_gear_and_engine_speed(float speed, int direction, int gear, bool neutral, float rpm, string shownSpeed, string shownGear, float bar)
    {
        using var kit = new OverlayKit(MobileController.TouchScreen);
        kit.Car.speed = speed;
        kit.Car.direction = direction;
        kit.Car.currentGear = gear;
        kit.Car.NGear = neutral;
        kit.Car.maxEngineRPM = 7000f;
        kit.Car.engineRPM = rpm;
        kit.Run.Step();
        Assert.Equal(shownSpeed, kit.Element<UiText>("Speed").Text);
        Assert.Equal(shownGear, kit.Element<UiText>("Gear").Text);
        Assert.True(MathF.Abs(kit.Element<RectPlacement>("RpmFill").AnchorMax.X - bar) < 1e-4f, $"the engine-speed bar should fill {bar}");
    }

    /// <summary>
    /// The last row keeps a touch scheme set while the controller type is Keyboard, so the type
    /// must decide the wording: boost is on F there and on Shift for the touch schemes.
    /// </summary>
    [Theory]
    [InlineData(ControllerType.Mobile, MobileController.Gyro, false, "tilt")]
    [InlineData(ControllerType.Mobile, MobileController.TouchScreen, false, "steer")]
    [InlineData(ControllerType.Mobile, MobileController.SteeringWheel, false, "wheel")]
    [InlineData(ControllerType.Mobile, MobileController.Gyro, true, "Shift boost")]
    [InlineData(ControllerType.Keyboard, MobileController.SteeringWheel, true, "F boost")]
    public void Help_line_names_the_keys_of_the_scheme(ControllerType type, MobileController scheme, bool nitrous, string mentions)
    {
        using var kit = new OverlayKit(scheme, type, nos: nitrous);
        kit.Run.Step();
        var text = kit.Element<UiText>("ControlsHelp").Text;
        Assert.Contains(mentions, text);
        Assert.Contains("W", text);
        Assert.Contains("R reset", text);
        Assert.Contains("G repair", text);
        // Boost is offered only where the vehicle has something to boost with.
        Assert.Equal(nitrous, text.Contains("boost", StringComparison.Ordinal));
    }
}
