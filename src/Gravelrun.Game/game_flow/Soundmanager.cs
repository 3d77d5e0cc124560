using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;

namespace Gravelrun.Game.game_flow;

/// <summary>Background music and the button click of a screen.</summary>
public class Soundmanager : Behaviour
{
    [ThreadStatic] static Soundmanager? _instanceOfSoundmanager;
    /// <summary>The live one of this scene, per engine thread (tests run engines side by side).</summary>
    public static Soundmanager? instanceOfSoundmanager { get => _instanceOfSoundmanager; set => _instanceOfSoundmanager = value; }

    public AudioClip? bgMusic;
    public AudioClip? buttonClick;
    [NonSerialized] public AudioSource? bgMusicAudioSource;
    [NonSerialized] public AudioSource? buttonClickSource;

    protected override void OnCreate()
    {
        bgMusicAudioSource = getAudioSource(bgMusic, true, true, 0.3f);
        buttonClickSource = getAudioSource(buttonClick, false, false, 0.1f);
    }

    protected override void OnStart()
    {
        instanceOfSoundmanager = this;
        bgMusicAudioSource?.Play();
    }

    // A destroyed one is no scene's any more, and holding it would keep its whole engine alive on this thread.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceOfSoundmanager, this)) instanceOfSoundmanager = null;
    }

    public AudioSource getAudioSource(AudioClip? clip, bool loop, bool playAwake, float vol)
    {
        var source = Owner.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnAwake = playAwake;
        source.Volume = vol;
        return source;
    }

    public void playButtonClickSound() => buttonClickSource?.Play();
}
