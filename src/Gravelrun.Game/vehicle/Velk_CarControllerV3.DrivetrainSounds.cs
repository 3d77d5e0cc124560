using Gravelrun.Game.periphery;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.vehicle;

// The drive train's own sounds: gear changes, the starter, the turbo whistle, nitrous and its blow-off.
public partial class Velk_CarControllerV3
{
    public AudioClip[] gearShiftingClips => VelkSettings.gearShiftingClips;
    public AudioClip[] crashClips => VelkSettings.crashClips;
    public AudioClip? reversingClip => VelkSettings.reversingClip;
    public AudioClip? windClip => VelkSettings.windClip;
    public AudioClip? brakeClip => VelkSettings.brakeClip;
    public AudioClip? NOSClip => VelkSettings.NOSClip;
    public AudioClip? turboClip => VelkSettings.turboClip;
    public SceneObject? contactSparkle => VelkSettings.contactParticles;

    partial void GearShiftingSound()
    {
        var clips = gearShiftingClips;
        if (clips.Length == 0) return;
        // One source per vehicle, made at wake-up and reused: a gear change in the middle of a drive makes no object.
        var source = gearShiftingSound ??= NewGearShiftingSource();
        source.Clip = clips[randomInt(0, clips.Length)];
        source.Volume = VelkSettings.maxGearShiftingSoundVolume;
        if (!source.IsPlaying) source.Play();
    }

    AudioSource NewGearShiftingSource() => Velk_CreateAudioSource.NewAudioSource(Owner, "Gear Shifting AudioSource", 0f, 0.5f,
        VelkSettings.maxGearShiftingSoundVolume, null, false, false, false);

    partial void EngineStartSound()
    {
        engineStartSound = Velk_CreateAudioSource.NewAudioSource(Owner, "Engine Start AudioSource", 5f, 10f, 1f,
            engineStartClip, false, true, true);
        if (engineStartSound.IsPlaying) engineStartSound.Stop();
        engineStartSound.Play();
    }

    partial void TurboSound()
    {
        float dt = Clock.DeltaTime;
        if (turboSound == null)
        {
            turboSound = Velk_CreateAudioSource.NewAudioSource(Owner, "Turbo Sound AudioSource", 0.1f, 0.5f, 0f,
                turboClip, true, true, false);
            Velk_CreateAudioSource.NewHighPassFilter(turboSound, 10000f, 10f);
        }

        // A boost falling from a high level blows off once.
        if (turboBoost >= 25f && turboBoost < 30f * turboSound.Volume)
        {
            var blow = EnsureBlowSound();
            if (!blow.IsPlaying) PlayBlowOff(blow);
        }

        turboSound.Volume = lerp(turboSound.Volume, turboBoost / 30f, 5f * dt);
        turboSound.Pitch = lerp(clamp(turboSound.Pitch, 2f, 3f), 2f * turboBoost / 30f, 5f * dt);
    }

    partial void NOSSoundsEnsure()
    {
        NOSSound ??= Velk_CreateAudioSource.NewAudioSource(Owner, "NOS Sound AudioSource", 5f, 10f, 1f, NOSClip, true, false, false);
        EnsureBlowSound();
    }

    partial void NOSFiringSound()
    {
        if (NOSSound != null && !NOSSound.IsPlaying) NOSSound.Play();
    }

    partial void NOSStoppedSound()
    {
        if (NOSSound == null || !NOSSound.IsPlaying) return;
        NOSSound.Stop();
        PlayBlowOff(EnsureBlowSound());
    }

    // The turbo needs the blow-off source too, also on a car without nitrous.
    AudioSource EnsureBlowSound() =>
        blowSound ??= Velk_CreateAudioSource.NewAudioSource(Owner, "NOS Blow", 1f, 10f, 1f, null, false, false, false);

    void PlayBlowOff(AudioSource blow)
    {
        var clips = VelkSettings.blowoutClip;
        if (clips.Length == 0) return; // nothing to play rather than an empty pick
        blow.Clip = clips[randomInt(0, clips.Length)];
        blow.Play();
    }
}
