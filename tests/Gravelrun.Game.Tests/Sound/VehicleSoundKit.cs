/*
 * Supplies the cars and the engine mix used by the sound tests. SoundRig comes first and returns a
 * car that has run one step; Mix then overwrites its engine state and mixes at once.
 */
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Audio;
using static Gravelrun.Game.Tests.Damage.DamageKit;
using AudioType = Gravelrun.Game.vehicle.Velk_CarControllerV3.AudioType;

namespace Gravelrun.Game.Tests.Sound;

/// <summary>The damage kit's rig with engine clips and a chosen sound layout, and a direct engine mix.</summary>
static class VehicleSoundKit
{
    public static BoxCarRig SoundRig(HeadlessRunner run, AudioType type)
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
    /// The revs are given as a fraction of a 6000 rpm maximum, so 0.5 means 3000 rpm. A stopped
    /// engine also gets zero fuel input. The values stay on the car after the call.
    /// </summary>
    public static void Mix(Velk_CarControllerV3 car, float rpmOfMax, float gas, bool running = true)
    {
        car.maxEngineRPM = 6000f;
        car.engineRPM = rpmOfMax * 6000f;
        car.gasInput = gas;
        car.engineRunning = running;
        car.fuelInput = running ? 1f : 0f;
        car.MixEngine();
    }
}
