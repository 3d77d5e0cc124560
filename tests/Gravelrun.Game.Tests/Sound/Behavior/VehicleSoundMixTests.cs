/*
 * Checks the volumes and pitches the car controller gives its sound sources. The engine tests
 * build a car through SoundRig, put chosen revs, throttle and engine state into Mix, and read the
 * layer volumes straight afterwards. The wind and reversing tests set speed or direction by hand
 * and call the matching mix method directly. No frame may run between the setup and that call,
 * since a frame could recompute the values set. The last test goes through whole frames instead,
 * because it is about switching the vehicle off and on.
 */
using Gravelrun.Platform.Audio;
using static Gravelrun.Game.Tests.Damage.DamageKit;
using static Gravelrun.Game.Tests.Sound.VehicleSoundKit;
using AudioType = Gravelrun.Game.vehicle.Velk_CarControllerV3.AudioType;

namespace Gravelrun.Game.Tests.Sound.Behavior;

public class VehicleSoundMixTests
{
    [Fact]
    public void Two_layers_at_half_revs_full_throttle_play_the_low_layer_at_0_53125_and_nothing_else()
    {
        // At exactly half revs the low layer plays at 0.53125, which is 0.625 of the 0.85 it has
        // just below half. The volume jumps there rather than fading, so a mix rewritten as a
        // smooth crossfade fails here.
        using var run = Runner(out _);
        var car = SoundRig(run, AudioType.TwoSource).Car;
        Mix(car, 0.5f, 1f);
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
        // With three layers at full revs the off-load volumes halve from layer to layer: 0.85
        // high, 0.425 medium, 0.2125 low.
        using var run = Runner(out _);
        var car = SoundRig(run, AudioType.ThreeSource).Car;
        Mix(car, 1f, 0f);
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
        // Revs, throttle and fuel are all zero here. The one-layer layout still gives 0.85 on its
        // high off-load source, so silence at standstill is not a rule shared by the layouts.
        using var run = Runner(out _);
        var two = SoundRig(run, AudioType.TwoSource).Car;
        Mix(two, 0f, 0f, running: false);
        foreach (var s in new[] { two.engineSoundHigh, two.engineSoundLow, two.engineSoundHighOff, two.engineSoundLowOff, two.engineSoundIdle })
            Assert.Equal(0f, s!.Volume);

        var one = SoundRig(run, AudioType.OneSource).Car;
        Mix(one, 0f, 0f, running: false);
        Assert.Equal(0.85f, one.engineSoundHighOff!.Volume, 5);
        Assert.Equal(0f, one.engineSoundHigh!.Volume);
    }

    [Fact]
    public void Wind_at_150_kmh_plays_at_0_05_with_a_pitch_that_wanders_within_0_9_to_1()
    {
        using var run = Runner(out _);
        var car = SoundRig(run, AudioType.ThreeSource).Car;
        // A set keeps distinct values only. A fixed pitch would leave one entry after 200 passes,
        // so more than 50 shows that it is redrawn between calls.
        var pitches = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            car.speed = 150f;
            car.MixWindAndBrakes();
            Assert.Equal(0.05f, car.windSound!.Volume, 5);
            Assert.InRange(car.windSound.Pitch, 0.9f, 1f);
            pitches.Add(car.windSound.Pitch);
        }
        Assert.True(pitches.Count > 50, "the wind's pitch is drawn anew every frame");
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
        // The step lets the controller rebuild its gear tables for the new gear count. Direction
        // and speed are set only after it, so MixReversing reads them unchanged.
        run.Step();
        // The pattern rejects both a null and an empty shift-speed table, which is the one-gear
        // case, and then falls back to the first gear's top speed.
        float first = car.targetSpeedForGear is { Length: > 0 } t ? t[0] : car.maxSpeedForGear![0];
        Assert.True(first > 0f);

        car.direction = -1;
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
        using var run = Runner(out _);
        var rig = SoundRig(run, AudioType.ThreeSource);
        run.Step(5);
        rig.Car.Owner.SetActive(false);
        run.Step(2);
        // Confirms that switching off really stopped the loop; otherwise the checks below would
        // pass without any restart.
        Assert.False(rig.Car.windSound!.IsPlaying);
        rig.Car.Owner.SetActive(true);
        run.Step(2);
        Assert.True(rig.Car.windSound.IsPlaying);
        Assert.True(rig.Car.brakeSound!.IsPlaying);
        Assert.True(rig.Car.engineSoundIdle!.IsPlaying);
        Assert.True(rig.Car.engineSoundLowOff!.IsPlaying);
    }
}
