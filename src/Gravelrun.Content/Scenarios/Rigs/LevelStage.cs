using Gravelrun.Platform.Core;
using Gravelrun.Platform.Storage;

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
        Flow.LevelScene.Build(engine);
    }
}

/// <summary>Puts back the preference values a scenario changed when its scene goes away.</summary>
public sealed class RestorePreferences : Behaviour
{
    readonly List<(string Key, bool Had, int Value)> _old = new();
    [NonSerialized] PreferenceStore? _store;

    public void Set(PreferenceStore store, string key, int value)
    {
        _store = store;
        _old.Add((key, store.HasKey(key), store.GetInt(key, 0)));
        store.SetInt(key, value);
    }

    protected override void OnDestroy()
    {
        if (_store == null) return;
        for (int i = _old.Count - 1; i >= 0; i--)
        {
            var (key, had, value) = _old[i];
            if (had) _store.SetInt(key, value);
            else _store.DeleteKey(key);
        }
    }
}
