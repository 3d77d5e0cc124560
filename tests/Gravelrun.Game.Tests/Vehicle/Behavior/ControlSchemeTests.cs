/*
 * Checks how MapControlScheme turns the number stored under "controls" into the touch scheme in
 * the shared settings. The tests write the preference first, then call the method on a dormant car
 * and read the settings or the log. Joystick is the starting scheme because no stored number
 * selects it, so a kept value can be told from a chosen one.
 */
using Gravelrun.Platform.Storage;
using MobileController = Gravelrun.Game.vehicle.Velk_Settings.MobileController;

namespace Gravelrun.Game.Tests.Vehicle.Behavior;

public class ControlSchemeTests
{
    [Theory]
    [InlineData(null, MobileController.Gyro)]          // never chosen: tilt
    [InlineData(0, MobileController.Gyro)]
    [InlineData(1, MobileController.TouchScreen)]
    [InlineData(2, MobileController.SteeringWheel)]
    [InlineData(3, MobileController.Joystick)]         // unknown choice: the previous value stays
    [InlineData(-1, MobileController.Joystick)]
    public void Stored_choice_selects_the_touch_scheme(int? stored, MobileController expected)
    {
        using var run = VehicleKit.Runner(out var settings, s => s.mobileController = MobileController.Joystick);
        // For null nothing is written, so the key is really absent, which is a different case from
        // a stored 0.
        if (stored != null) Prefs.SetInt("controls", stored.Value);
        var car = VehicleKit.Dormant();

        car.MapControlScheme();

        Assert.True(expected == settings.mobileController,
            $"\"controls\" = {stored?.ToString() ?? "absent"} should leave mobileController at {expected}, got {settings.mobileController}");
    }
}

public class ControlSchemeReportTests
{
    [Fact]
    public void An_unknown_stored_choice_is_reported_once_per_value_though_read_every_frame()
    {
        using var run = VehicleKit.Runner(out _, s => s.mobileController = MobileController.Joystick);
        Prefs.SetInt("controls", 9);
        var car = VehicleKit.Dormant();

        // Five calls stand for five frames reading the same bad value; the valid 1 that follows
        // must not repeat the report.
        for (int i = 0; i < 5; i++) car.MapControlScheme();
        Prefs.SetInt("controls", 1);
        car.MapControlScheme();

        const string line = "Stored control scheme 9 is not 0, 1 or 2; keeping Joystick.";
        Assert.True(run.Log.CountOf(line) == 1, $"the bad value should be logged exactly once (got {run.Log.CountOf(line)})");
    }
}
