/*
 * Guards the number of sound objects a car keeps under its audio container. One test restarts the
 * engine ten times and expects no start sound object to remain. The other drives through several
 * gears and expects the same shift source throughout. Both find the container by its name and
 * count children by theirs, so renaming either in the game code affects these tests.
 */
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Audio;
using static Gravelrun.Game.Tests.Damage.DamageKit;

namespace Gravelrun.Game.Tests.Sound.Regression;

public class VehicleSoundObjectTests
{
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
        // Gives the last start sounds time to end and be removed before the count.
        run.RunSeconds(3f);

        Assert.True(rig.Car.engineRunning);
        var container = rig.Car.Owner.FindChild(Velk_CreateAudioSource.ContainerName)!;
        int left = 0;
        // Destroyed children are left out of the count, so only objects still alive are treated as
        // left behind.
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
        int startGear = rig.Car.currentGear;
        run.RunSeconds(8f);

        // Requires at least two changes of gear first; without them the single-source checks below
        // would prove nothing about reuse.
        Assert.True(rig.Car.currentGear >= startGear + 2, $"the drive should change gear a few times (gear {rig.Car.currentGear})");
        Assert.Same(gearSound, rig.Car.gearShiftingSound);
        var container = rig.Car.Owner.FindChild(Velk_CreateAudioSource.ContainerName)!;
        int sources = 0;
        for (int i = 0; i < container.ChildCount; i++) if (container.GetChild(i).Name == "Gear Shifting AudioSource") sources++;
        Assert.Equal(1, sources);
    }
}
