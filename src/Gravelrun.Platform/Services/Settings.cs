/*
 * Forwards each read to the current engine's settings, looked up on every call; a key not yet
 * there is added with the caller's default.
 */
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Services;

/// <summary>Settings as game code sees them.</summary>
public static class Settings
{
    static SettingsFile S => Engine.Current.Settings;
    public static string GetString(string key, string defaultValue) => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => S.GetFloat(key, defaultValue);
}
