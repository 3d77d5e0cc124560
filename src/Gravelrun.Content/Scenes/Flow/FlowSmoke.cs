using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenes.Flow;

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
        // As if the gate had been crossed, so the clear panel has a time to show.
        SmokePlan.At(FlowScenes.LevelName, 101, (e, _) => { GameplayManager.instance?.Resume(); if (GameplayManager.instance is { } gm) gm.timebool = true; });
        // As the finish does: level 1 cleared opens level 2, so NEXT LEVEL shows.
        SmokePlan.At(FlowScenes.LevelName, 138, (e, _) => { e.Prefs.SetInt("unlocked_levels", Math.Max(1, e.Prefs.GetInt("unlocked_levels", 0))); GameplayManager.instance?.LevelClear(); },
            "3-level1-clear.png", (e, _) => Shown(e, "gameIn_canvas/LevelClearPanel/Box/NextLevelButton") ?? Shown(e, "gameIn_canvas/LevelClearPanel/Box/ClearTime"));
        SmokePlan.At(FlowScenes.LevelName, 139, (e, _) => GameplayManager.instance?.Restart());
        SmokePlan.At(FlowScenes.LevelName, 141, (e, _) => GameplayManager.instance?.LevelFailed(LevelBarriers.IntoTheWater), "3-level1-failed.png",
            (e, _) => GameplayManager.instance?.failReasonText?.Text == LevelBarriers.IntoTheWater ? null : "the failed panel should name the reason");
        SmokePlan.At(FlowScenes.LevelName, 142, (e, _) => GameplayManager.instance?.Restart());
        SmokePlan.At(FlowScenes.ShowroomName, 120, (e, _) => JeepSelection.instance?.next(), "1-CarLevel-locked.png");
        SmokePlan.At(FlowScenes.ShowroomName, 121, (e, _) => JeepSelection.instance?.prev());
        // BUY with too few coins on a fresh install: the note says why nothing happened.
        SmokePlan.At(FlowScenes.ShowroomName, 124, (e, _) => JeepSelection.instance?.next());
        SmokePlan.At(FlowScenes.ShowroomName, 126, (e, _) => Objects.Find("ShowroomCanvas/BuyButton1")?.GetComponent<Platform.Gui.UiButton>()?.OnClick.Invoke(),
            "1-CarLevel-not-enough-coins.png", (e, _) => Shown(e, "ShowroomCanvas/NotEnoughCoins"));
        SmokePlan.At(FlowScenes.ShowroomName, 127, (e, _) => JeepSelection.instance?.prev());
        SmokePlan.At(FlowScenes.MenuName, 120, (e, _) => Objects.Find("MenuCanvas/MainMenu/ExtrasButton")?.GetComponent<Platform.Gui.UiButton>()?.OnClick.Invoke(), "0-Menu-extras.png");
        SmokePlan.At(FlowScenes.MenuName, 121, (e, _) => Objects.Find("MenuCanvas/ExtrasPanel/ExtrasBackButton")?.GetComponent<Platform.Gui.UiButton>()?.OnClick.Invoke());

        // The keyboard focus on the menu: the first arrow shows it on PLAY.
        SmokePlan.At(FlowScenes.MenuName, 150, (_, input) => input.TapKey(Platform.Input.Key.Down));
        SmokePlan.At(FlowScenes.MenuName, 154, null, "0-Menu-keyboard.png",
            (e, _) => Platform.Gui.GuiSystem.Of(e).Ui.Focused?.Owner.Name == "PlayButton" ? null : "an arrow key should put the focus on PLAY");
        SmokePlan.At(FlowScenes.MenuName, 156, (_, input) => input.TapKey(Platform.Input.Key.Down));
    }

    static string? Shown(Engine e, string path)
    {
        e.MakeCurrent();
        return Objects.Find(path) is { ActiveInHierarchy: true } ? null : $"'{path}' should be on screen";
    }
}
