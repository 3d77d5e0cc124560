namespace Gravelrun.Platform.Services.Ads;

/// <summary>An ad event as the plug-in delivers it to a registered handler.</summary>
public delegate void AdEventHandler(string eventName, string message);

/// <summary>Banner sizes in screen pixels (smart banners take the screen's width).</summary>
public enum AdSize { Banner, SmartBanner, LargeBanner, MediumRectangle, Leaderboard }

/// <summary>Where a relative banner sits on the screen.</summary>
public enum AdPosition { TopLeft, TopCenter, TopRight, MiddleLeft, Center, MiddleRight, BottomLeft, BottomCenter, BottomRight }

public enum AdGender { Unknown, Male, Female }

public enum AdKind { Banner, NativeBanner, Interstitial, RewardedVideo, NetworkFullScreen }

/// <summary>The event names the plug-in delivers.</summary>
public static class AdEvents
{
    public const string Loaded = "onAdLoaded";
    public const string FailedToLoad = "onAdFailedToLoad";
    public const string Opened = "onAdOpened";
    public const string Clicked = "onAdClicked";
    public const string Closed = "onAdClosed";
    public const string Rewarded = "onAdRewarded";
    public const string Removed = "onAdRemoved";
}

/// <summary>Ad unit identifiers: settings (the file beside the preferences), with simulated defaults.</summary>
public static class AdUnits
{
    public static string Banner => Settings.GetString("adUnit.banner", "sim-banner-0001");
    public static string Interstitial => Settings.GetString("adUnit.interstitial", "sim-interstitial-0001");
    public static string TestBanner => Settings.GetString("adUnit.test.banner", "sim-test-banner");
    public static string TestInterstitial => Settings.GetString("adUnit.test.interstitial", "sim-test-interstitial");
    public static string TestRewardedVideo => Settings.GetString("adUnit.test.rewardedVideo", "sim-test-rewarded");
    public static string TestNativeBanner => Settings.GetString("adUnit.test.nativeBanner", "sim-test-native");
}
