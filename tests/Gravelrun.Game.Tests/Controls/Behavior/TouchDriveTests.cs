using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Content.Templates;
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;

namespace Gravelrun.Game.Tests.Controls.Behavior;

/// <summary>
/// The real level scene with the shipped touch settings: the keyboard alone plays the overlay through virtual
/// fingers (the real pointer stream), and each control scheme brings the vehicle to the finish.
/// </summary>
public class TouchDriveTests
{
    public static TheoryData<int, int> Runs()
    {
        // Levels 1 to 5, each in tilt (0), arrow buttons (1) and steering wheel (2).
        var runs = new TheoryData<int, int>();
        for (int level = 1; level <= 5; level++)
            for (int controls = 0; controls <= 2; controls++) runs.Add(level, controls);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_scheme_drives_the_first_levels_to_the_finish_from_the_keys(int level, int controls)
    {
        using var drive = new LevelDrive(level, 0, touchOverlay: true);
        drive.Engine.Prefs.SetInt("controls", controls);
        var autopilot = drive.Autopilot!;
        autopilot.writeInputs = false;
        drive.Engine.MakeCurrent();
        var overlay = Objects.FindObjectOfType<Velk_MobileButtons>();
        Assert.True(overlay != null && overlay.IsLive, "the level's touch overlay should be live with the touch settings");
        var pilot = new TouchPilot((k, down) => { if (down) drive.Runner.HoldKey(k); else drive.Runner.ReleaseKey(k); });
        var settings = Velk_Settings.Instance;

        float steerSeen = 0f, gasSeen = 0f, furthestOff = 0f;
        for (int i = 0; i < 100 * 50 && !drive.Cleared && !drive.Failed; i++)
        {
            pilot.Frame(autopilot, overlay!, settings, drive.Engine.Input.Acceleration.X);
            drive.Seconds(LevelDrive.Step);
            steerSeen = MathF.Max(steerSeen, MathF.Abs(drive.Car.steerInput));
            gasSeen = MathF.Max(gasSeen, drive.Car.gasInput);
            if (i % 10 == 0) furthestOff = MathF.Max(furthestOff, drive.Level.DistanceToPath(drive.Car.Placement.Position, out _));
        }
        // Round ramps and rocks the line leaves the middle, but never the track's surroundings.
        Assert.True(furthestOff < drive.Level.Width, $"level {level}, scheme {controls}: the vehicle should keep to the track (strayed {furthestOff:0.0} m)");
        Assert.True(drive.Cleared, $"level {level}, scheme {controls}: the level should be cleared (failed {drive.Failed}, {drive.SimSeconds:F0} s, progress {autopilot.Progress:F0} of {autopilot.PathLength:F0} m, speed {drive.Car.speed:F0} km/h)");
        Assert.True(gasSeen > 0.9f && steerSeen > 0.1f, $"the overlay should have written gas ({gasSeen:F2}) and steering ({steerSeen:F2})");
    }
}
