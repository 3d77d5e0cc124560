using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;

namespace Gravelrun.Game.periphery;

/// <summary>Makes the vehicle package's audio sources, each on its own child object.</summary>
public static class Velk_CreateAudioSource
{
    /// <summary>The container under a vehicle that holds its sound objects.</summary>
    public const string ContainerName = "All Audio Sources";

    /// <summary>
    /// A new source on a new object named <paramref name="audioName"/>, kept under the owner's
    /// "All Audio Sources" container so that shared sources can be found again by path.
    /// </summary>
    public static AudioSource NewAudioSource(SceneObject go, string audioName, float minDistance, float maxDistance,
        float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var container = go.FindChild(ContainerName);
        if (container == null)
        {
            container = new SceneObject(go.Engine, ContainerName, go);
            container.Placement.LocalPosition = System.Numerics.Vector3.Zero;
            container.Placement.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        var holder = new SceneObject(go.Engine, audioName, container);
        holder.Placement.LocalPosition = System.Numerics.Vector3.Zero;
        var source = new AudioSource
        {
            MinDistance = minDistance,
            MaxDistance = maxDistance,
            Loop = loop,
            // A loop that plays from the start plays again when its vehicle is switched off and on; a source
            // that waits for its event stays quiet until it comes.
            PlayOnAwake = loop && playNow,
            DestroyWhenFinished = destroyAfterFinished && !loop,
            // Vehicle sounds sit in the world: they fade with distance to the listener.
            SpatialBlend = 1f,
        };
        holder.AddComponent(source);
        source.Volume = volume;
        source.Clip = audioClip;
        if (playNow) source.Play();
        return source;
    }

    /// <summary>A low-pass filter on the source's object: everything the source plays loses what lies above
    /// <paramref name="freq"/> Hz.</summary>
    public static LowPassFilter NewLowPassFilter(AudioSource source, float freq)
    {
        var filter = source.Owner.AddComponent<LowPassFilter>();
        filter.CutoffFrequency = freq;
        return filter;
    }

    /// <summary>A high-pass filter on the source's object, corner <paramref name="freq"/> Hz and resonance
    /// <paramref name="level"/>.</summary>
    public static HighPassFilter NewHighPassFilter(AudioSource source, float freq, float level)
    {
        var filter = source.Owner.AddComponent<HighPassFilter>();
        filter.CutoffFrequency = freq;
        filter.Resonance = level;
        return filter;
    }
}
