using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>Shows the chosen level's name under its number in the level's HUD.</summary>
public sealed class LevelNameLabel : Behaviour
{
    public UiText? Label;

    protected override void OnStart()
    {
        if (Label != null) Label.Text = LevelData.Get(Prefs.GetInt("level_num", 0))?.Name ?? "";
    }
}
