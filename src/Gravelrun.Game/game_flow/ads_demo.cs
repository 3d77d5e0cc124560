/*
 * Exercises the ad plug-in by hand, using the test ad units. OnStart fetches the plug-in, attaches
 * the handlers and initialises it; OnGui then draws the buttons and acts on a press in the same
 * call. The plug-in reports back through the handlers, which log each event, and a closed
 * interstitial also starts loading the next one.
 */
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Services.Ads;

namespace Gravelrun.Game.game_flow;

/// <summary>A test screen for the ad plug-in: eight buttons that show and remove each kind of ad.</summary>
public class ads_demo : Behaviour
{
    /// <summary>
    /// The show and remove buttons share these names, so one remove button serves both the relative
    /// and the absolute variant of its kind.
    /// </summary>
    public const string BannerName = "defaultBanner";
    public const string NativeBannerName = "defaultNativeBanner";

    [NonSerialized] public AdPlugin? ad;
    [NonSerialized] GuiStyle? _small;

    protected override void OnStart()
    {
        Log.Info("ads_demo: start");
        ad = AdPlugin.Instance;
        // Handlers are attached before Init, so events raised during initialisation already reach
        // them. Plain assignment replaces a handler set earlier.
        ad.BannerEventHandler = onBannerEvent;
        ad.InterstitialEventHandler = onInterstitialEvent;
        ad.RewardedVideoEventHandler = onRewardedVideoEvent;
        ad.NativeBannerEventHandler = onNativeBannerEvent;
        ad.Init(AdUnits.TestBanner, AdUnits.TestInterstitial);
        ad.SetGender(AdGender.Male);
        Log.Info("ads_demo: ads initialised");
    }

    protected override void OnFrame()
    {
        if (GameInput.GetKeyUp(Key.Escape)) Log.Info(nameof(Key.Escape) + "-----------------");
    }

    protected override void OnGui()
    {
        // ad is null until OnStart has run, and nothing is drawn before that.
        if (ad == null) return;
        // The labels are long for 100-pixel buttons; a smaller face keeps them whole.
        var st = _small ??= new GuiStyle(ImmediateGui.Skin.Button) { FontSize = 11, WordWrap = true };
        // Buttons are 100 wide in columns 120 apart (x = 0, 120, 240), leaving gaps of 20; rows
        // start at y = 0, 100 and 200.
        if (ImmediateGui.Button(new Rect(120, 0, 100, 60), "showInterstitial", st))
        {
            // With nothing loaded, a press only requests an ad; a later press shows it once it is
            // ready.
            if (ad.IsInterstitialReady()) ad.ShowInterstitial();
            else ad.LoadInterstitial();
        }
        if (ImmediateGui.Button(new Rect(240, 0, 100, 60), "showRewardVideo", st))
        {
            // Init takes just the banner and interstitial units, so the rewarded unit is named
            // with each load request.
            if (ad.IsRewardedVideoReady()) ad.ShowRewardedVideo();
            else ad.LoadRewardedVideo(AdUnits.TestRewardedVideo);
        }
        if (ImmediateGui.Button(new Rect(0, 100, 100, 60), "showbanner", st))
            ad.ShowBannerRelative(AdSize.SmartBanner, AdPosition.BottomCenter, 0, BannerName);
        if (ImmediateGui.Button(new Rect(120, 100, 100, 60), "showbannerABS", st))
            ad.ShowBannerAbsolute(AdSize.Banner, 20, 300, BannerName);
        if (ImmediateGui.Button(new Rect(240, 100, 100, 60), "removebanner", st))
            ad.RemoveBanner(BannerName);
        if (ImmediateGui.Button(new Rect(0, 200, 100, 60), "showNative", st))
            ad.ShowNativeBannerRelative(320, 120, AdPosition.BottomCenter, 0, AdUnits.TestNativeBanner, NativeBannerName);
        if (ImmediateGui.Button(new Rect(120, 200, 100, 60), "showNativeABS", st))
            ad.ShowNativeBannerAbsolute(320, 120, 20, 300, AdUnits.TestNativeBanner, NativeBannerName);
        if (ImmediateGui.Button(new Rect(240, 200, 100, 60), "removeNative", st))
            ad.RemoveNativeBanner(NativeBannerName);
    }

    public void onInterstitialEvent(string eventName, string msg)
    {
        Log.Info("handler onInterstitialEvent---" + eventName + "   " + msg);
        // Requests the next interstitial as soon as one closes, so the following press may find it
        // ready.
        if (eventName == AdEvents.Closed) ad?.LoadInterstitial();
    }

    public void onBannerEvent(string eventName, string msg) => Log.Info("handler onBannerEvent---" + eventName + "   " + msg);

    public void onRewardedVideoEvent(string eventName, string msg) => Log.Info("handler onRewardedVideoEvent---" + eventName + "  rewarded: " + msg);

    public void onNativeBannerEvent(string eventName, string msg) => Log.Info("handler onNativeBannerEvent---" + eventName + "   " + msg);
}
