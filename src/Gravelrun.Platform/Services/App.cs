/*
 * Forwards static calls to the engine that is current at the time of each call, keeping no state
 * itself.
 */
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Services;

/// <summary>Application services as game code sees them.</summary>
public static class App
{
    static AppServices S => Engine.Current.App;
    public static void Quit() => S.Quit();
    /// <summary>
    /// True can also mean the address was only recorded, which happens while LaunchBrowser is off.
    /// </summary>
    public static bool OpenUrl(string address) => S.OpenUrl(address);
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
    /// <summary>
    /// Clamped to 0..5, so setting 9 reads back as 5.
    /// </summary>
    public static int QualityLevel { get => S.QualityLevel; set => S.QualityLevel = value; }
    public static bool IsHeadless => Engine.Current.Backend.IsHeadless;
    public static bool IsFullScreen => Engine.Current.Backend.IsFullScreen;
    public static void ToggleFullScreen() => Engine.Current.Backend.ToggleFullScreen();
    public static Core.RandomSource Random => Engine.Current.Random;
}
