using Gravelrun.Platform.Core;
using Gravelrun.Platform.Services.Ads;

namespace Gravelrun.Game.game_flow;

/// <summary>The ads of a flow screen: a bottom banner (removed again in the level scene) and interstitials on request.</summary>
public class ads_code : Behaviour
{
    [ThreadStatic] static ads_code? _instance;
    /// <summary>The live one of this scene, per engine thread (tests run engines side by side).</summary>
    public static ads_code? instance { get => _instance; set => _instance = value; }

    public const string BannerName = "defaultBanner";

    [NonSerialized] public AdPlugin? ad;

    // A destroyed one is no scene's any more, and holding it would keep its whole engine alive on this thread.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        instance = this;
        Log.Info("ads_code: start");
        initAds();
        show_ads_banner_bottom();
        // No banner while driving.
        if (Scenes.ActiveIndex == 3) hide_ads_banner();
    }

    public void initAds()
    {
        ad = AdPlugin.Instance;
        ad.BannerEventHandler = onBannerEvent;
        ad.InterstitialEventHandler = onInterstitialEvent;
        ad.RewardedVideoEventHandler = onRewardedVideoEvent;
        ad.NativeBannerEventHandler = onNativeBannerEvent;
        ad.Init(AdUnits.Banner, AdUnits.Interstitial);
        ad.SetGender(AdGender.Male);
        Log.Info("ads_code: ads initialised");
    }

    public void show_ads_banner_bottom() => ad?.ShowBannerRelative(AdSize.Banner, AdPosition.BottomCenter, 0, BannerName);

    public void show_ads_banner_top() => ad?.ShowBannerRelative(AdSize.Banner, AdPosition.TopCenter, 0, BannerName);

    public void hide_ads_banner() => ad?.RemoveBanner(BannerName);

    /// <summary>Shows an interstitial when one is loaded, else asks for one (so the first request shows nothing).</summary>
    public void show_ads_init()
    {
        if (ad == null) return;
        if (ad.IsInterstitialReady()) ad.ShowInterstitial();
        else ad.LoadInterstitial();
    }

    public void onInterstitialEvent(string eventName, string msg)
    {
        if (eventName == AdEvents.Closed) ad?.LoadInterstitial();
    }

    public void onBannerEvent(string eventName, string msg) => Log.Info("handler onBannerEvent---" + eventName + "   " + msg);

    public void onRewardedVideoEvent(string eventName, string msg) => Log.Info("handler onRewardedVideoEvent---" + eventName + "  rewarded: " + msg);

    public void onNativeBannerEvent(string eventName, string msg) => Log.Info("handler onNativeBannerEvent---" + eventName + "   " + msg);
}
