using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenes.Flow;

static class FlowAudio
{
    /// <summary>Adds the screen's music and click sound; the buttons built after this play the click.</summary>
    public static Soundmanager Add(Engine engine, string music)
    {
        var o = Objects.Create("Soundmanager");
        // Clips are set before the component wakes, so its sources get them on creation.
        o.SetActive(false);
        var sm = o.AddComponent<Soundmanager>();
        sm.bgMusic = engine.Assets.TryGet<AudioClip>(music) ?? engine.Assets.TryGet<AudioClip>("music_menu");
        sm.buttonClick = engine.Assets.TryGet<AudioClip>("button_click");
        o.SetActive(true);
        FlowUi.ClickSound = sm;
        return sm;
    }
}
