/*
 * Checks the volumes, pitches and lifetimes of the car's sound sources. Mixer tests build a car
 * with SoundRig, write its revs, gas, speed or direction, then call MixEngine, MixWindAndBrakes or
 * MixReversing directly, so no frame can change those values before they are read. The remaining
 * tests step whole frames to check waking, switching off and on, missing clips, and whether engine
 * starts and gear changes leave extra source objects under the car.
 */
using Gravelrun.Game.Vehicle;
using Gravelrun.Platform.Audio;
using static Gravelrun.Game.Tests.Vehicle.Damage.DamageKit;
using AudioType = Gravelrun.Game.Vehicle.Velk_CarControllerV3.AudioType;

namespace Gravelrun.Game.Tests.Vehicle.Damage;

public class VehicleSoundTests
{
    /// <summary>
    /// The layout and clips are set in the tuning callback, and one step runs before the rig is
    /// handed over so that the sources exist when a test reads them.
    /// </summary>
    static TestRig SoundRig(HeadlessRunner run, AudioType type)
    {
        var assets = run.Engine.Assets;
        var rig = Rig(car =>
        {
            car.audioType = type;
            car.engineClipIdle = assets.Get<AudioClip>("engine_idle");
            car.engineClipLow = assets.Get<AudioClip>("engine_low");
            car.engineClipMed = assets.Get<AudioClip>("engine_mid");
            car.engineClipHigh = assets.Get<AudioClip>("engine_high");
        });
        run.Step();
        return rig;
    }

    /// <summary>
    /// Takes revs as a share of a fixed 6000 maximum, so 0.5 means 3000 rpm. The fuel input is set
    /// along with the running flag, so a stopped engine is stopped in both.
    /// </summary>
    static void Mix(Velk_CarControllerV3 car, float rpmOfMax, float gas, bool running = true)
    {
        car.maxEngineRPM = 6000f;
        car.engineRPM = rpmOfMax * 6000f;
        car.gasInput = gas;
        car.engineRunning = running;
        car.fuelInput = running ? 1f : 0f;
        car.MixEngine();
    }

    [Fact]
    public void Two_layers_at_half_revs_full_throttle_play_the_low_layer_at_0_53125_and_nothing_else()
    {
        using var run = Runner(out _);
        var car = SoundRig(run, AudioType.TwoSource).Car;
        Mix(car, 0.5f, 1f);
        // 0.53125 is 0.85 x 0.625. Crossing half revs from below makes the low layer drop from
        // about 0.85 to this value, and the second mix below pins the other side of that step.
        Assert.Equal(0.53125f, car.engineSoundLow!.Volume, 5);
        Assert.Equal(0f, car.engineSoundHigh!.Volume, 5);
        Assert.Equal(0f, car.engineSoundLowOff!.Volume, 5);
        Assert.Equal(0f, car.engineSoundHighOff!.Volume, 5);

        // Just below half revs the low layer is nearly full: the documented step.
        Mix(car, 0.4999f, 1f);
        Assert.Equal(0.85f, car.engineSoundLow.Volume, 3);
    }

    [Fact]
    public void Three_layers_at_full_revs_off_the_throttle_play_only_the_off_load_layers()
    {
        using var run = Runner(out _);
        var car = SoundRig(run, AudioType.ThreeSource).Car;
        Mix(car, 1f, 0f);
        // With the throttle closed at full revs, each lower off-load layer has half the volume of
        // the one above: 0.85, 0.425, 0.2125.
        Assert.Equal(0.85f, car.engineSoundHighOff!.Volume, 5);
        Assert.Equal(0.425f, car.engineSoundMedOff!.Volume, 5);
        Assert.Equal(0.2125f, car.engineSoundLowOff!.Volume, 5);
        Assert.Equal(0f, car.engineSoundHigh!.Volume + car.engineSoundMed!.Volume + car.engineSoundLow!.Volume, 5);
        // Off-load layers are the on-load clips through a 3 kHz low-pass.
        var filter = car.engineSoundMedOff.Owner.GetComponent<LowPassFilter>();
        Assert.Equal(3000f, filter!.CutoffFrequency);
        Assert.Same(car.engineClipMed, car.engineSoundMedOff.Clip);
    }

    [Fact]
    public void A_stopped_engine_is_silent_with_two_layers_while_the_one_layer_mix_keeps_its_off_load_sound()
    {
        using var run = Runner(out _);
        var two = SoundRig(run, AudioType.TwoSource).Car;
        Mix(two, 0f, 0f, running: false);
        foreach (var s in new[] { two.engineSoundHigh, two.engineSoundLow, two.engineSoundHighOff, two.engineSoundLowOff, two.engineSoundIdle })
            Assert.Equal(0f, s!.Volume);

        // The two layouts differ on purpose in this test: the same stopped state that silences
        // every two-layer source leaves the one-layer off-load source at 0.85.
        var one = SoundRig(run, AudioType.OneSource).Car;
        Mix(one, 0f, 0f, running: false);
        Assert.Equal(0.85f, one.engineSoundHighOff!.Volume, 5);
        Assert.Equal(0f, one.engineSoundHigh!.Volume);
    }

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
        // At a tenth of the maximum revs the idle source is expected at 0.9, so idle still fades
        // with revs although the engine layers are absent.
        Assert.Equal(0.9f, car.engineSoundIdle!.Volume, 4);
        // No assertion follows these frames. They let the regular update run with the layer
        // sources null, where an unguarded access would throw.
        run.Step(50);
    }

    [Fact]
    public void Wind_at_150_kmh_plays_at_0_05_with_a_pitch_that_wanders_within_0_9_to_1()
    {
        using var run = Runner(out _);
        var car = SoundRig(run, AudioType.ThreeSource).Car;
        // A set drops repeated values, so its size counts the distinct pitches among the 200
        // mixes. More than 50 proves fresh draws while leaving room for chance repeats.
        var pitches = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            // The speed is written again on each pass, so the expected volume rests on 150 km/h
            // alone.
            car.speed = 150f;
            car.MixWindAndBrakes();
            Assert.Equal(0.05f, car.windSound!.Volume, 5);
            Assert.InRange(car.windSound.Pitch, 0.9f, 1f);
            pitches.Add(car.windSound.Pitch);
        }
        Assert.True(pitches.Count > 50, "the wind's pitch is drawn anew every frame");
    }

    [Fact]
    public void No_brakes_at_all_give_silent_brakes_rather_than_a_stuck_volume()
    {
        using var run = Runner(out _);
        var car = SoundRig(run, AudioType.ThreeSource).Car;
        // A non-zero volume is planted first. Starting from silence, the test could not tell a mix
        // that writes zero from one that leaves the volume untouched.
        car.brakeSound!.Volume = 0.07f;
        car.brakeTorque = 0f;
        car.MixWindAndBrakes();
        Assert.Equal(0f, car.brakeSound.Volume);
    }

    [Theory]
    [InlineData(6)] // the first shift speed
    [InlineData(1)] // a one-gear box: its first-gear top speed stands in
    public void Reversing_at_the_first_gear_speed_beeps_at_full_volume_and_pitch_and_stops_when_leaving_reverse(int gears)
    {
        using var run = Runner(out _);
        var car = SoundRig(run, AudioType.ThreeSource).Car;
        car.totalGears = gears;
        car.autoGenerateGearCurves = true;
        // A step is needed after changing the gear count so that the speed tables are rebuilt to
        // the new size before they are read.
        run.Step();
        // A one-gear box has an empty shift table, since the table holds one entry fewer than the
        // gears. The pattern also rejects a null table, and both cases fall back to the first top
        // speed.
        float first = car.targetSpeedForGear is { Length: > 0 } t ? t[0] : car.maxSpeedForGear![0];
        // A first speed of zero would leave the car standing, and full volume at that speed would
        // prove nothing.
        Assert.True(first > 0f);

        car.direction = -1;
        // Driving at exactly the reference speed makes the ratio 1, hence the expected volume and
        // pitch of 1.
        car.speed = first;
        car.MixReversing();
        Assert.True(car.reversingSound!.IsPlaying);
        Assert.Equal(1f, car.reversingSound.Volume);
        Assert.Equal(1f, car.reversingSound.Pitch);

        car.direction = 1;
        car.MixReversing();
        Assert.False(car.reversingSound.IsPlaying);
        Assert.Equal(0f, car.reversingSound.Volume);
        Assert.Equal(0f, car.reversingSound.Pitch);
    }

    [Fact]
    public void Loops_are_heard_again_after_the_vehicle_is_switched_off_and_on()
    {
        // Switching the owner off stops the loops, and they must be started again on activation.
        // Two steps after each switch give the change time to take effect.
        using var run = Runner(out _);
        var rig = SoundRig(run, AudioType.ThreeSource);
        run.Step(5);
        rig.Car.Owner.SetActive(false);
        run.Step(2);
        Assert.False(rig.Car.windSound!.IsPlaying);
        rig.Car.Owner.SetActive(true);
        run.Step(2);
        Assert.True(rig.Car.windSound.IsPlaying);
        Assert.True(rig.Car.brakeSound!.IsPlaying);
        Assert.True(rig.Car.engineSoundIdle!.IsPlaying);
        Assert.True(rig.Car.engineSoundLowOff!.IsPlaying);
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
        // Clears the substitute clip so that an unknown name yields no sound at all. This has to
        // happen before the rig is built, because the car may look up its clips as it wakes.
        run.Engine.Assets.SetPlaceholder<AudioClip>(null!);
        // The baseline is taken before the car exists, so the count at the end covers its waking,
        // its drive and the crash.
        int errors = run.Engine.Log.ErrorCount;
        var rig = Rig();
        run.Step(50);
        rig.Car.gasInput = 1f;
        run.Step(150);
        Assert.True(rig.Car.speed > 5f, $"the vehicle still drives ({rig.Car.speed:F1} km/h)");
        var wall = Wall(NoseFront(rig) + new Vector3(0, 0, 20f));
        // The collision is handed to the car directly, with a relative speed of 20 against its
        // heading, so the test need not drive into the wall. It comes before the log is read so
        // that lookups made on impact are counted too.
        rig.Car.ReceiveCollision(Hit(rig, wall, rig.Car.Placement.Forward * -20f, -rig.Car.Placement.Forward, NoseFront(rig)));
        run.Step(10);

        var lines = run.Engine.Log.Lines.Select(l => l.Message).ToList();
        // The quotes are part of the search: without them, no_crash would also match the line for
        // no_crash2 and Single would fail.
        foreach (var name in new[] { "no_wind", "no_brake", "no_beep", "no_crash", "no_crash2", "no_shift" })
            Assert.Single(lines, l => l.Contains($"'{name}'"));
        // Three single names, two crash names and one shift name make 6. The exact total also
        // rules out unrelated errors.
        Assert.Equal(errors + 6, run.Engine.Log.ErrorCount);
        Assert.Null(rig.Car.crashSound);
        Assert.False(rig.Car.repaired, "the dent does not need the crash sound");
    }

    [Theory]
    [InlineData(false)] // no starter clip: each start used to leave its source behind for ever
    [InlineData(true)]
    public void Ten_engine_starts_leave_no_sound_object_behind(bool withClip)
    {
        using var run = Runner(out _);
        var rig = Rig(car => car.engineStartClip = withClip ? run.Engine.Assets.Get<AudioClip>("engine_start") : null);
        run.Step();
        for (int i = 0; i < 10; i++)
        {
            rig.Car.KillEngine();
            rig.Car.StartEngine();
            run.Step(20);
        }
        // Gives the last start sound time to finish and be removed before the leftovers are
        // counted.
        run.RunSeconds(3f);

        // Shows that the starts really took effect, so an empty container is not the result of
        // starts that did nothing.
        Assert.True(rig.Car.engineRunning);
        var container = rig.Car.Owner.FindChild(Velk_CreateAudioSource.ContainerName)!;
        int left = 0;
        for (int i = 0; i < container.ChildCount; i++)
            if (container.GetChild(i) is { IsDestroyed: false, Name: "Engine Start AudioSource" }) left++;
        Assert.Equal(0, left);
    }

    [Fact]
    public void Gear_changes_reuse_one_sound_source()
    {
        using var run = Runner(out _, s => s.controllerType = Velk_Settings.ControllerType.Mobile);
        var rig = Rig();
        run.Step(50);
        var gearSound = rig.Car.gearShiftingSound;
        Assert.NotNull(gearSound);
        rig.Car.gasInput = 1f;
        // The starting gear is recorded after the settling steps, so the later check measures
        // shifts made during the eight-second drive.
        int startGear = rig.Car.currentGear;
        run.RunSeconds(8f);

        Assert.True(rig.Car.currentGear >= startGear + 2, $"the drive should change gear a few times (gear {rig.Car.currentGear})");
        Assert.Same(gearSound, rig.Car.gearShiftingSound);
        var container = rig.Car.Owner.FindChild(Velk_CreateAudioSource.ContainerName)!;
        int sources = 0;
        // Compared with the engine start test, destroyed children are counted as well, so a source
        // replaced and still listed would raise the number above 1.
        for (int i = 0; i < container.ChildCount; i++) if (container.GetChild(i).Name == "Gear Shifting AudioSource") sources++;
        Assert.Equal(1, sources);
    }
}
