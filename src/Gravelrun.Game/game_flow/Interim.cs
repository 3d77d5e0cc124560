using Gravelrun.Platform.Core;

// Stand-ins until the UI and audio layers land; removed then.
namespace Gravelrun.Game.Flow.Interim;

public sealed class UiText : Component { public string Text = ""; }
public sealed class UiButton : Component { public bool Interactable = true; public event Action? Click; public void Press() { if (Interactable) Click?.Invoke(); } }
public sealed class AudioClip { public string Name = ""; }
public sealed class AudioSource : Component
{
    public AudioClip? Clip; public bool Loop; public bool PlayOnAwake = true; public float Volume = 1f;
    public bool IsPlaying { get; private set; }
    public int PlayCount;
    public void Play() { IsPlaying = true; PlayCount++; }
    public void Stop() => IsPlaying = false;
}
public static class AudioListener
{
    [ThreadStatic] static float? _volume;
    [ThreadStatic] static bool _pause;
    public static float Volume { get => _volume ?? 1f; set => _volume = value; }
    public static bool Pause { get => _pause; set => _pause = value; }
}
