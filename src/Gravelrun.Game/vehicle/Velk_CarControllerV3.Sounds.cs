using Gravelrun.Game.periphery;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.vehicle;

// The vehicle's looping sounds: engine layers under load and off load, idle, reversing beeper, wind and brakes.
// Every source is made at wake-up; the mix afterwards only sets volumes and pitches.
public partial class Velk_CarControllerV3
{
    /// <summary>Engine speed the engine pitch runs up to, whatever the vehicle's own top speed.</summary>
    const float EnginePitchRpm = 7000f;
    /// <summary>Corner of the low-pass that turns an on-load clip into its off-load layer.</summary>
    const float OffLoadCutoffHz = 3000f;

    partial void SoundsInitialize()
    {
        switch (audioType)
        {
            case AudioType.OneSource:
                engineSoundHigh = EngineLoop("Engine Sound High AudioSource", 5f, 50f, engineClipHigh);
                engineSoundHighOff = OffLoadLoop("Engine Sound High Off AudioSource", 5f, 50f, engineClipHigh, engineClipHighOff);
                break;
            case AudioType.TwoSource:
            case AudioType.ThreeSource:
                engineSoundHigh = EngineLoop("Engine Sound High AudioSource", 5f, 50f, engineClipHigh);
                engineSoundLow = EngineLoop("Engine Sound Low AudioSource", 5f, 25f, engineClipLow);
                engineSoundHighOff = OffLoadLoop("Engine Sound High Off AudioSource", 5f, 50f, engineClipHigh, engineClipHighOff);
                engineSoundLowOff = OffLoadLoop("Engine Sound Low Off AudioSource", 5f, 25f, engineClipLow, engineClipLowOff);
                if (audioType == AudioType.ThreeSource)
                {
                    engineSoundMed = EngineLoop("Engine Sound Medium AudioSource", 5f, 50f, engineClipMed);
                    engineSoundMedOff = OffLoadLoop("Engine Sound Medium Off AudioSource", 5f, 50f, engineClipMed, engineClipMedOff);
                }
                break;
        }

        engineSoundIdle = EngineLoop("Engine Sound Idle AudioSource", 5f, 25f, engineClipIdle);
        reversingSound = Velk_CreateAudioSource.NewAudioSource(Owner, "Reverse Sound AudioSource", 1f, 10f, 0f, reversingClip, true, false, false);
        windSound = Velk_CreateAudioSource.NewAudioSource(Owner, "Wind Sound AudioSource", 1f, 10f, 0f, windClip, true, true, false);
        brakeSound = Velk_CreateAudioSource.NewAudioSource(Owner, "Brake Sound AudioSource", 1f, 10f, 0f, brakeClip, true, true, false);

        if (useNOS) NOSSound = Velk_CreateAudioSource.NewAudioSource(Owner, "NOS Sound AudioSource", 5f, 10f, 1f, NOSClip, true, false, false);
        if (useNOS || useTurbo) EnsureBlowSound();
        if (useTurbo)
        {
            turboSound = Velk_CreateAudioSource.NewAudioSource(Owner, "Turbo Sound AudioSource", 0.1f, 0.5f, 0f, turboClip, true, true, false);
            Velk_CreateAudioSource.NewHighPassFilter(turboSound, 10000f, 10f);
        }

        // Made here rather than at the first gear change, so the drive itself makes no objects.
        if (gearShiftingClips.Length > 0) gearShiftingSound = NewGearShiftingSource();
    }

    AudioSource EngineLoop(string name, float min, float max, AudioClip? clip) =>
        Velk_CreateAudioSource.NewAudioSource(Owner, name, min, max, 0f, clip, true, true, false);

    /// <summary>The off-load layer: the on-load clip muffled, or its own recording.</summary>
    AudioSource OffLoadLoop(string name, float min, float max, AudioClip? onLoad, AudioClip? offLoad)
    {
        if (!autoCreateEngineOffSounds) return EngineLoop(name, min, max, offLoad);
        var source = EngineLoop(name, min, max, onLoad);
        Velk_CreateAudioSource.NewLowPassFilter(source, OffLoadCutoffHz);
        return source;
    }

    partial void Sounds() => MixWindAndBrakes();
    partial void EngineSounds() => MixEngine();
    partial void ReversingSound() => MixReversing();

    /// <summary>Wind by speed, brake squeal by how hard the front wheels brake while they turn (every frame).</summary>
    internal void MixWindAndBrakes()
    {
        var settings = VelkSettings;
        if (windSound != null)
        {
            windSound.Volume = lerp(0f, settings.maxWindSoundVolume, speed / 300f);
            windSound.Pitch = randomFloat(0.9f, 1f);
        }
        if (brakeSound == null) return;
        if (direction == 1)
        {
            float fl = _pwFL != null ? _pwFL.BrakeTorque : 0f, fr = _pwFR != null ? _pwFR.BrakeTorque : 0f;
            // No brakes at all means no brake noise (rather than 0 / 0).
            float braking = brakeTorque > 0f ? clamp01((fl + fr) / (2f * brakeTorque)) : 0f;
            brakeSound.Volume = lerp(0f, settings.maxBrakeSoundVolume, braking * clamp01(FrontLeftRpm() / 50f));
        }
        else brakeSound.Volume = 0f;
    }

    /// <summary>Cross-fades the engine layers by engine speed and throttle, all at one pitch (every physics step).</summary>
    internal void MixEngine()
    {
        float r = engineRPM, m = maxEngineRPM, half = 0.5f * m;
        float top = maxEngineSoundVolume;
        float low = clamp01(r < half ? lerp(0f, 1f, r / half) : lerp(1f, 0.25f, r / m)) * top;
        float med = clamp01(r < half ? lerp(-0.5f, 1f, r / half) : lerp(1f, 0.5f, r / m)) * top;
        float high = clamp01(lerp(-1f, 1f, r / m)) * top;
        float g = clamp(_gasInput, 0f, 1f);

        float target = lerp(minEngineSoundPitch, maxEngineSoundPitch, r / EnginePitchRpm);
        // A vehicle without engine layers smooths from its idle source's pitch instead.
        var pitchSource = engineSoundHigh ?? engineSoundIdle;
        float pitch = lerp(pitchSource != null ? pitchSource.Pitch : target, target, 50f * Clock.DeltaTime);

        switch (audioType)
        {
            case AudioType.OneSource:
                Mix(engineSoundHigh, g * top, pitch);
                Mix(engineSoundHighOff, (1f - g) * top, pitch);
                break;
            case AudioType.TwoSource:
            case AudioType.ThreeSource:
                Mix(engineSoundHigh, high * g, pitch);
                Mix(engineSoundLow, low * g, pitch);
                Mix(engineSoundHighOff, high * (1f - g), pitch);
                Mix(engineSoundLowOff, low * (1f - g), pitch);
                KeepPlaying(engineSoundLow);
                if (audioType == AudioType.ThreeSource)
                {
                    Mix(engineSoundMed, med * g, pitch);
                    Mix(engineSoundMedOff, med * (1f - g), pitch);
                    KeepPlaying(engineSoundMed);
                }
                break;
        }
        if (audioType != AudioType.Off) KeepPlaying(engineSoundHigh);

        if (engineSoundIdle != null)
        {
            engineSoundIdle.Volume = lerp(engineRunning ? 1f : 0f, 0f, r / m);
            engineSoundIdle.Pitch = pitch;
        }
    }

    static void Mix(AudioSource? source, float volume, float pitch)
    {
        if (source == null) return;
        source.Volume = volume;
        source.Pitch = pitch;
    }

    static void KeepPlaying(AudioSource? source)
    {
        if (source != null && !source.IsPlaying) source.Play();
    }

    /// <summary>The beeper sounds while reversing, louder and higher with speed (every physics step).</summary>
    internal void MixReversing()
    {
        var beeper = reversingSound;
        if (beeper == null) return;
        if (direction == -1)
        {
            if (!beeper.IsPlaying) beeper.Play();
            // A one-gear box has no shift speeds; its first-gear speed stands in, and no speed at all means silence.
            float first = targetSpeedForGear is { Length: > 0 } || maxSpeedForGear is { Length: > 0 } ? FirstGearShiftSpeed() : 0f;
            float level = first > 0f ? lerp(0f, 1f, speed / first) : 0f;
            beeper.Volume = level;
            beeper.Pitch = level;
        }
        else
        {
            if (beeper.IsPlaying) beeper.Stop();
            beeper.Volume = 0f;
            beeper.Pitch = 0f;
        }
    }
}
