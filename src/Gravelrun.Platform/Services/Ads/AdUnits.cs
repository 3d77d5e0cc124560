/*
 * Looks up ad unit identifiers in Settings on each read, so nothing is cached here. AdPlugin keeps
 * the identifiers given to Init, so a later change to a setting reaches it only through another
 * Init call.
 */
namespace Gravelrun.Platform.Services.Ads;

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
