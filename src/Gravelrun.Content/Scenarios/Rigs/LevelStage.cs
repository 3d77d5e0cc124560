using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenarios.Rigs;

/// <summary>
/// The real level scene with a given level, vehicle and control scheme. The choices go through the preference
/// store, as the menus would set them; the player's own choices come back when the scenario is left.
/// </summary>
public static class LevelStage
{
    public static void Build(Engine engine, int level, int car, int? controls = null)
    {
        var keep = new SceneObject("Scenario Preferences");
        var restore = keep.AddComponent<RestorePreferences>();
        restore.Set(engine.Prefs, "level_num", level);
        restore.Set(engine.Prefs, "selectedCar", car);
        restore.Set(engine.Prefs, "unlocked_levels", Math.Max(engine.Prefs.GetInt("unlocked_levels", 0), level - 1));
        if (controls is { } c) restore.Set(engine.Prefs, "controls", c);
        LevelScene.Build(engine);
    }
}
