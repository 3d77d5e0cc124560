using Gravelrun.Game.Flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Flow;

/// <summary>Screenshots of flow states a plain scene load does not reach.</summary>
public static class FlowSmoke
{
    public static void Plan()
    {
        // The level scene shows nothing until a level is chosen: choose level 1 and start it afresh.
        SmokePlan.At(FlowScenes.LevelName, 0, (e, _) =>
        {
            e.Prefs.SetInt("level_num", 1);
            e.Scenes.LoadNow(e.Scenes.Find(FlowScenes.LevelIndex)!);
        });
        SmokePlan.At(FlowScenes.LevelName, 100, (e, _) => GameplayManager.instance?.LevelPause(), "3-level1-pause.png");
        SmokePlan.At(FlowScenes.LevelName, 101, (e, _) => GameplayManager.instance?.Resume());
        SmokePlan.At(FlowScenes.LevelName, 140, (e, _) => GameplayManager.instance?.LevelFailed(), "3-level1-failed.png");
        SmokePlan.At(FlowScenes.LevelName, 141, (e, _) => GameplayManager.instance?.LevelClear(), "3-level1-clear.png");
        SmokePlan.At(FlowScenes.LevelName, 142, (e, _) => GameplayManager.instance?.Restart());
        SmokePlan.At(FlowScenes.ShowroomName, 120, (e, _) => JeepSelection.instance?.next(), "1-CarLevel-locked.png");
        SmokePlan.At(FlowScenes.ShowroomName, 121, (e, _) => JeepSelection.instance?.prev());
        SmokePlan.At(FlowScenes.MenuName, 120, (e, _) => Objects.Find("MenuCanvas/MainMenu/ExtrasButton")?.GetComponent<Platform.Gui.UiButton>()?.OnClick.Invoke(), "0-Menu-extras.png");
        SmokePlan.At(FlowScenes.MenuName, 121, (e, _) => Objects.Find("MenuCanvas/ExtrasPanel/ExtrasBackButton")?.GetComponent<Platform.Gui.UiButton>()?.OnClick.Invoke());
    }
}
