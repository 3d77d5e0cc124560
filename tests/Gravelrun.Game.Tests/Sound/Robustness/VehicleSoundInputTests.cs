/*
 * Checks that the car's sound copes with missing pieces: engine sound switched off, no brake
 * torque, and clip names that cannot be found. The first two tests call a mix method directly on a
 * rig from SoundRig. The last drives a whole vehicle and hands it a collision, so that each
 * missing clip is asked for, then compares the log with the names used.
 */
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Audio;
using static Gravelrun.Game.Tests.Damage.DamageKit;
using static Gravelrun.Game.Tests.Sound.VehicleSoundKit;
using AudioType = Gravelrun.Game.vehicle.Velk_CarControllerV3.AudioType;

namespace Gravelrun.Game.Tests.Sound.Robustness;

public class VehicleSoundInputTests
{
    [Fact]
    public void With_sound_off_only_idle_reverse_wind_and_brake_exist_and_the_mix_runs()
    {
        using var run = Runner(out _);
        var car = SoundRig(run, AudioType.Off).Car;
        Assert.Null(car.engineSoundHigh);
        Assert.Null(car.engineSoundHighOff);
        Assert.NotNull(car.engineSoundIdle);
        Assert.NotNull(car.reversingSound);
        Assert.NotNull(car.windSound);
        Assert.NotNull(car.brakeSound);
        Mix(car, 0.1f, 0f);
        // At a tenth of maximum revs the idle volume is 0.9, so idle is still mixed when the
        // engine layers are null.
        Assert.Equal(0.9f, car.engineSoundIdle!.Volume, 4);
        run.Step(50);
    }

    [Fact]
    public void No_brakes_at_all_give_silent_brakes_rather_than_a_stuck_volume()
    {
        using var run = Runner(out _);
        var car = SoundRig(run, AudioType.ThreeSource).Car;
        // Starting from a volume other than zero shows that the mix writes the zero itself.
        car.brakeSound!.Volume = 0.07f;
        car.brakeTorque = 0f;
        car.MixWindAndBrakes();
        Assert.Equal(0f, car.brakeSound.Volume);
    }

    [Fact]
    public void Clip_names_the_settings_do_not_have_are_logged_once_each_and_the_vehicle_drives_silent()
    {
        using var run = Runner(out _, s =>
        {
            s.windClipName = "no_wind";
            s.brakeClipName = "no_brake";
            s.reversingClipName = "no_beep";
            s.crashClipNames = ["no_crash", "no_crash2"];
            s.gearShiftingClipNames = ["no_shift"];
            s.controllerType = Velk_Settings.ControllerType.Mobile; // the test holds the gas itself
        });
        run.Engine.Assets.SetPlaceholder<AudioClip>(null!);
        // Counted before the car is built, so errors logged earlier do not enter the total below.
        int errors = run.Engine.Log.ErrorCount;
        var rig = Rig();
        run.Step(50);
        rig.Car.gasInput = 1f;
        run.Step(150);
        Assert.True(rig.Car.speed > 5f, $"the vehicle still drives ({rig.Car.speed:F1} km/h)");
        var wall = Wall(NoseFront(rig) + new Vector3(0, 0, 20f));
        // The hit is passed in by hand, so the crash happens without the car having to cover the
        // distance to the wall.
        rig.Car.ReceiveCollision(Hit(rig, wall, rig.Car.Placement.Forward * -20f, -rig.Car.Placement.Forward, NoseFront(rig)));
        run.Step(10);

        var lines = run.Engine.Log.Lines.Select(l => l.Message).ToList();
        // The quotes are part of the search: without them 'no_crash' would also match the line for
        // 'no_crash2' and Single would fail.
        foreach (var name in new[] { "no_wind", "no_brake", "no_beep", "no_crash", "no_crash2", "no_shift" })
            Assert.Single(lines, l => l.Contains($"'{name}'"));
        // Six names give six errors, so the drive and the crash added no others.
        Assert.Equal(errors + 6, run.Engine.Log.ErrorCount);
        Assert.Null(rig.Car.crashSound);
        Assert.False(rig.Car.repaired, "the dent does not need the crash sound");
    }
}
