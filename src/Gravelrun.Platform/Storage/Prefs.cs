/*
 * Passes each call to the current engine's preference store, looked up anew every time. Changes
 * stay in memory until Save or the store's own end-of-frame save writes them.
 */
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Storage;

/// <summary>The preference store as game code sees it.</summary>
public static class Prefs
{
    static PreferenceStore S => Engine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
