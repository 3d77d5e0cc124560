/*
 * Set records whether a key existed and its integer value before overwriting it, and OnDestroy
 * writes the records back to the store last passed to Set.
 */
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Content.Scenarios.Rigs;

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
        // Newest first, so a key set twice (0 to 1, then 1 to 2) ends at 0.
        for (int i = _old.Count - 1; i >= 0; i--)
        {
            var (key, had, value) = _old[i];
            if (had) _store.SetInt(key, value);
            else _store.DeleteKey(key);
        }
    }
}
