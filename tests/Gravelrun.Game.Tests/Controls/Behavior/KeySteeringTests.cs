using Gravelrun.Content.Templates;
using Gravelrun.Game.Tests.Driving;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.Tests.Controls.Behavior;

/// <summary>A steering key turns the vehicle about as far in every control scheme: the keys play the arrows,
/// tip the emulated phone or turn a finger round the wheel, and each of those must come to the same.</summary>
public class KeySteeringTests
{
    /// <summary>Heading change (degrees) of the truck at about 40 km/h from holding Right for <paramref name="press"/>
    /// seconds, measured 1.5 s after letting go.</summary>
    static float Swing(int controls, float press)
    {
        using var d = new LevelDrive(1, (int)VehicleKind.Truck, autopilot: false, touchOverlay: true);
        d.Engine.Prefs.SetInt("controls", controls);
        d.PlaceOnGround(-300f, DrivingKit.OpenStripZ, 90f);
        d.Seconds(0.3f);
        d.Runner.HoldKey(Key.W);
        float t = 0f;
        while (d.Car.speed < 40f && t < 20f) { d.Seconds(0.02f); t += 0.02f; }
        d.Runner.ReleaseKey(Key.W);
        float before = d.Car.Yaw();
        d.Runner.HoldKey(Key.D);
        d.Seconds(press);
        d.Runner.ReleaseKey(Key.D);
        d.Seconds(1.5f);
        float turned = d.Car.Yaw() - before;
        if (turned > 180f) turned -= 360f;
        if (turned < -180f) turned += 360f;
        return turned;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void A_key_press_turns_the_vehicle_as_far_in_every_scheme(float press)
    {
        float tilt = Swing(0, press), buttons = Swing(1, press), wheel = Swing(2, press);
        string seen = $"tilt {tilt:0.0}°, buttons {buttons:0.0}°, wheel {wheel:0.0}° for a {press} s press";
        Assert.True(buttons > 2f, "the arrow buttons should turn the truck right: " + seen);
        foreach (float other in new[] { tilt, wheel })
            Assert.True(other > buttons * 0.75f && other < buttons * 1.33f, "every scheme should turn within a third of the buttons: " + seen);
    }
}
