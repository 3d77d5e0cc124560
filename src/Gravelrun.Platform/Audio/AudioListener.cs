using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera: 3D sources fade and pan relative to it. The static
/// volume and pause are global for the running game (the sound switch and the pause screens use them).
/// </summary>
public sealed class AudioListener : Component
{
    [NonSerialized] AudioSystem? _system;

    /// <summary>Global volume 0..1 applied to the whole mix.</summary>
    public static float Volume
    {
        get => System.ListenerVolume;
        set => System.ListenerVolume = value;
    }

    /// <summary>Freezes every source (except those that ignore it) until cleared; they resume where they were.</summary>
    public static bool Pause
    {
        get => System.ListenerPaused;
        set => System.ListenerPaused = value;
    }

    static AudioSystem System => Engine.Current.System<AudioSystem>();

    internal override void BecameLive()
    {
        _system = Engine.System<AudioSystem>();
        _system.Register(this);
    }

    internal override void BecameDormant() => _system?.Unregister(this);

    internal override void AfterCopied() => _system = null;
}
