using Gravelrun.Platform.Core;
using Gravelrun.Platform.Services;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.game_flow;

/// <summary>Level buttons under lock images; stores the chosen level and opens the level scene.</summary>
public class LevelSelection : Behaviour
{
    public SceneObject? loadingPanel;
    /// <summary>Entry i lies over the button of level i + 1.</summary>
    public SceneObject?[] levlock = [];

    protected override void OnStart()
    {
        int unlocked = Prefs.GetInt("unlocked_levels", 0);
        Log.Info("Here here" + unlocked);
        Clock.TimeScale = 1f;
        App.SleepTimeout = FlowCommon.NeverSleep;
        loadingPanel?.SetActive(false);
        for (int i = 0; i < levlock.Length; i++)
            levlock[i]?.SetActive(!(unlocked >= i));
    }

    protected override void OnFrame() => FlowCommon.ApplySoundSwitch();

    public void LevelSelect(int a)
    {
        loadingPanel?.SetActive(true);
        Prefs.SetInt("level_num", a);
        Invoke(nameof(LevelSelectionMain), 0.5f);
    }

    public void LevelSelectionMain() => Scenes.Load("level1");

    public void BackBtn() => Scenes.Load("CarLevel");
}
