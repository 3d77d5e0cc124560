/*
 * Checks that a settings.json in the data directory can hand the level's vehicle to the keyboard,
 * then drives it with held keys: throttle, steering, handbrake. The autopilot is off, so the
 * movement comes from the keys.
 */
using Gravelrun.Content.Templates;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.Tests.Driving.Behavior;

/// <summary>The development choice in settings.json puts the level's vehicle on the keyboard.</summary>
public class KeyboardVariantTests
{
    [Fact]
    public void SettingsFileChoiceDrivesTheLevelVehicleFromTheKeyboard()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravelrun-keyboard-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Must be written before LevelDrive is created, which is given this directory.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"velkControllerType\": \"Keyboard\" }");
        try
        {
            using var d = new LevelDrive(2, (int)VehicleKind.ArmyCar, autopilot: false, dataDirectory: dir);
            Assert.Equal(Velk_Settings.ControllerType.Keyboard, Velk_Settings.Instance.controllerType);
            var start = d.Car.Placement.Position;
            d.Runner.HoldKey(Key.Up);
            d.Seconds(3f);
            Assert.True(d.Car.speed > 20f, $"holding Up should drive the vehicle ({d.Car.speed:0.0} km/h)");
            float yaw = d.Car.Yaw();
            d.Runner.HoldKey(Key.Right);
            d.Seconds(1f);
            float turned = d.Car.Yaw() - yaw;
            // Heading may wrap while turning right: 350 to 10 degrees gives -340, which becomes
            // 20.
            if (turned < -180f) turned += 360f;
            Assert.True(turned > 5f, $"holding Right should turn right (turned {turned:0.0} degrees)");
            // Lets go of Up and Right first, so the handbrake does not work against the throttle.
            d.Runner.ReleaseAllKeys();
            d.Runner.HoldKey(Key.Space);
            d.Seconds(4f);
            Assert.True(d.Car.speed < 3f, $"the handbrake key should stop the vehicle ({d.Car.speed:0.0} km/h)");
            Assert.True(Vector3.Distance(start, d.Car.Placement.Position) > 10f, "the vehicle should have left its start");
        }
        finally
        {
            // The drive is disposed on leaving the try block, before this runs; a failed delete
            // does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
