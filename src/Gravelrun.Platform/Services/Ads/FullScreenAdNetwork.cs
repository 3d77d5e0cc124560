using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Services.Ads;

/// <summary>
/// The second ad network, simulated: load a full-screen ad, then show it and leave. "Leave" means the call
/// returns at once and the caller carries on (the ad covers the screen until closed); it never quits the game.
/// It has no listener: nothing is reported back.
/// </summary>
public static class FullScreenAdNetwork
{
    static AdPlugin Plugin => Engine.Current.System<AdPlugin>();

    /// <summary>Starts loading an ad; it is ready after the plug-in's load delay.</summary>
    public static void LoadAd() => Plugin.LoadNetworkAd();

    public static bool IsAdReady => Plugin.IsNetworkAdReady;

    /// <summary>Shows the loaded ad and returns at once: true if one was shown.</summary>
    public static bool ShowAdAndExit() => Plugin.ShowNetworkAd();
}
