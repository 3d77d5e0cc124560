/*
 * Loads the level scene with keyboard control and takes each of the four selectable vehicles
 * through the same drive: start, forward, right turn, stop and reverse. The helper stores the
 * choices, loads the scene and returns the runner with the active vehicle. The phases of the test
 * build on each other, as the turn needs the speed gained before it and the reverse phase begins
 * with the car still rolling forward.
 */
using Gravelrun.Content;
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.Tests.Vehicle.Behavior;

/// <summary>The real level scene with the keyboard variant of the settings: each vehicle wakes and drives from the keys.</summary>
public class LevelKeyboardDriveTests
{
    /// <summary>
    /// The caller receives the runner undisposed and has to dispose it. The controller type and
    /// both preferences are written before the scene loads, because the level picks its vehicle
    /// while starting up.
    /// </summary>
    static (HeadlessRunner run, Velk_CarControllerV3 car) StartLevel(int vehicle)
    {
        var run = new HeadlessRunner(setup: GameContent.Boot, frameSeconds: 0.02f);
        run.Engine.Settings.Set("velkControllerType", "Keyboard");
        Prefs.SetInt("selectedCar", vehicle);
        Prefs.SetInt("level_num", 1);
        run.LoadScene("3");
        run.Step(2);
        var car = Velk_SceneManager.Instance.activePlayerVehicle;
        Assert.True(car != null, "the level's chosen vehicle should become the active player vehicle");
        return (run, car!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Chosen_vehicle_wakes_at_the_start_and_answers_the_keys(int vehicle)
    {
        var (run, car) = StartLevel(vehicle);
        // Takes over the runner from the helper, so it is disposed even when an assertion fails.
        using var _ = run;
        Assert.True(car.engineRunning, "the engine runs from the start");
        Assert.NotNull(car.engineTorqueCurve);
        var start = Objects.Find("startingPoint1")!.Placement.Position;
        Assert.True(Vector3.Distance(start, car.Placement.Position) < 3f, "the vehicle stands on the level's start point");
        run.RunSeconds(1f);

        run.HoldKey(Key.W);
        run.RunSeconds(4f);
        Assert.True(car.speed > 15f, $"holding W should drive the vehicle forward, speed {car.speed:F1} km/h");
        Assert.True(car.direction == 1, "forwards");

        float yawBefore = car.Placement.EulerAngles.Y;
        run.HoldKey(Key.D);
        run.RunSeconds(1f);
        run.ReleaseKey(Key.D);
        // The yaw can pass 360 during the turn: going from 355 to 5 is a turn of 10 degrees, where
        // plain subtraction would give -350.
        float turned = Gravelrun.Game.common.Helpers.angleDiff(yawBefore, car.Placement.EulerAngles.Y);
        Assert.True(turned > 5f, $"D should turn the vehicle right (clockwise from above), turned {turned:F1} degrees");

        run.ReleaseKey(Key.W);
        run.HoldKey(Key.S);
        // The time needed to stop differs between vehicles, so this waits for the direction to
        // change, for at most 12 seconds.
        Assert.True(run.RunUntil(() => car.direction == -1, 12f), "holding S should stop the vehicle and then engage reverse");
        run.RunSeconds(2f);
        // The velocity is turned into the car's own axes because the heading has changed; world Z
        // would no longer tell forward from backward.
        var back = car.Placement.InverseTransformDirection(car.rigid!.Velocity).Z;
        Assert.True(back < -0.5f, $"held S in reverse should drive backwards, local forward speed {back:F2} m/s");
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(nameof(Velk_CarControllerV3)));
    }
}
