/*
 * Exercises the ad plugin through its public calls: loading with a delay, full-screen ads, banners
 * placed on a 1280 by 720 screen, rewarded videos and the second ad network. Start creates the
 * runner, hooks a Recorder to the plugin's handlers, calls Init and steps once. Tests then make
 * requests, let time run, click, and step again before they read the recorded events. GameButton
 * lies under the ads and counts the clicks that get through to the game.
 */
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Services.Ads;

namespace Gravelrun.Platform.Tests.Ads.Behavior;

public class AdPluginTests
{
    /// <summary>A game screen with one big button under where ads appear.</summary>
    sealed class GameButton : Behaviour
    {
        public int Clicks;
        protected internal override void OnGui()
        {
            // The button fills the whole screen, so a click anywhere that no ad takes raises the
            // count.
            if (ImmediateGui.Button(new Rect(0, 0, 1280, 720), "play")) Clicks++;
        }
    }

    sealed class Recorder
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Returns a handler that remembers its kind and writes kind, event name and message with
        /// colons between them, such as "banner:onAdLoaded:defaultBanner". The tests match on these
        /// prefixes or split at the colons.
        /// </summary>
        public AdEventHandler For(string kind) => (name, msg) => Events.Add($"{kind}:{name}:{msg}");
    }

    /// <summary>
    /// The handlers are attached before Init, so nothing reported from then on is missed. The
    /// caller takes over the runner and has to dispose it.
    /// </summary>
    static (HeadlessRunner Run, AdPlugin Ads, Recorder Log) Start()
    {
        var run = new HeadlessRunner();
        var ads = AdPlugin.Instance;
        var rec = new Recorder();
        ads.BannerEventHandler = rec.For("banner");
        ads.InterstitialEventHandler = rec.For("interstitial");
        ads.RewardedVideoEventHandler = rec.For("rewarded");
        ads.NativeBannerEventHandler = rec.For("native");
        ads.Init("unit-banner", "unit-inter");
        run.Step();
        return (run, ads, rec);
    }

    [Fact]
    public void Interstitial_loads_after_the_delay_covers_the_screen_and_reports_its_close()
    {
        var (run, ads, rec) = Start();
        using var _ = run;
        var game = Objects.Create("menu").AddComponent<GameButton>();
        // Like the game: every close asks for the next interstitial.
        ads.InterstitialEventHandler = (name, msg) =>
        {
            // This handler replaces the one from Start and leaves out the message, so the entries
            // below can be compared as whole strings.
            rec.Events.Add($"interstitial:{name}");
            // Calls back into the plugin from inside its own event, so closing has to be finished
            // far enough to accept a new load.
            if (name == AdEvents.Closed) ads.LoadInterstitial();
        };

        ads.LoadInterstitial();
        run.Step();
        Assert.False(ads.IsInterstitialReady(), "an interstitial is not ready right after the request");
        // Together with the next wait this brackets the load delay: not ready after about 0.8 s,
        // ready after about 1.1 s.
        run.RunSeconds(0.8f);
        Assert.False(ads.IsInterstitialReady(), "still loading before the delay has passed");
        run.RunSeconds(0.3f);
        Assert.True(ads.IsInterstitialReady(), "ready once the load delay has passed");
        Assert.Contains("interstitial:" + AdEvents.Loaded, rec.Events);

        Assert.True(ads.ShowInterstitial());
        Assert.False(ads.IsInterstitialReady(), "showing uses the loaded ad up");
        run.Step();
        Assert.Equal(AdKind.Interstitial, ads.ShowingFullScreen);
        // This point is over the game's button but outside the Close button, so it must neither
        // close the ad nor reach the game.
        run.Click(640, 400);
        Assert.True(ads.IsFullScreenShowing, "a click beside the Close button leaves the ad up");
        Assert.Equal(0, game.Clicks);

        // Taken before the close, so that the reload made by the handler shows up as exactly one
        // more request.
        int requests = ads.InterstitialLoadRequests;
        var close = ads.CloseButtonRect;
        run.Click(close.Center.X, close.Center.Y);
        Assert.False(ads.IsFullScreenShowing, "the Close button takes the ad down");
        // The click that closes the ad must not also press the game's button beneath it.
        Assert.Equal(0, game.Clicks);
        // The ad goes down with the click itself, but the Closed event is read only after another
        // step.
        run.Step();
        Assert.Equal(1, rec.Events.Count(e => e == "interstitial:" + AdEvents.Closed));
        Assert.Equal(requests + 1, ads.InterstitialLoadRequests);
        // The same point that the ad blocked before now reaches the game.
        run.Click(640, 400);
        Assert.Equal(1, game.Clicks);
    }

    [Fact]
    public void Escape_closes_a_full_screen_ad()
    {
        var (run, ads, rec) = Start();
        using var _ = run;
        ads.LoadInterstitial();
        run.RunSeconds(1.1f);
        ads.ShowInterstitial();
        run.Step();
        run.TapKey(Key.Escape);
        Assert.False(ads.IsFullScreenShowing);
        run.Step();
        // Interstitial events carry the unit id given to Init as their message, where banner
        // events carry the banner's name.
        Assert.Contains("interstitial:" + AdEvents.Closed + ":unit-inter", rec.Events);
    }

    [Fact]
    public void Show_without_a_loaded_ad_does_nothing_and_loading_twice_loads_once()
    {
        var (run, ads, rec) = Start();
        using var _ = run;
        Assert.False(ads.ShowInterstitial(), "nothing to show before a load");
        ads.LoadInterstitial();
        run.RunSeconds(0.5f);
        ads.LoadInterstitial();
        // 1.1 s have now passed since the first request but only 0.6 s since the second, so the ad
        // is ready only if the first delay kept running.
        run.RunSeconds(0.6f);
        Assert.True(ads.IsInterstitialReady(), "a second request does not restart the delay");
        Assert.Equal(1, rec.Events.Count(e => e.StartsWith("interstitial:" + AdEvents.Loaded)));
    }

    /// <summary>
    /// Centred banners take half the free space: (1280 - 320) / 2 = 480. Bottom ones sit at the
    /// screen height less their own height and the margin: 720 - 100 - 5 = 615. The margin moves a
    /// banner only vertically, so the top right one with margin 10 has x = 1280 - 320 = 960 and y =
    /// 10. The smart banner takes the full width.
    /// </summary>
    [Theory]
    [InlineData(AdSize.Banner, AdPosition.BottomCenter, 0, 480, 670, 320, 50)]
    [InlineData(AdSize.Banner, AdPosition.TopCenter, 0, 480, 0, 320, 50)]
    [InlineData(AdSize.Banner, AdPosition.TopRight, 10, 960, 10, 320, 50)]
    [InlineData(AdSize.LargeBanner, AdPosition.BottomLeft, 5, 0, 615, 320, 100)]
    [InlineData(AdSize.MediumRectangle, AdPosition.Center, 0, 490, 235, 300, 250)]
    [InlineData(AdSize.SmartBanner, AdPosition.BottomCenter, 0, 0, 670, 1280, 50)]
    public void Banners_sit_where_asked_relative_to_the_screen(AdSize size, AdPosition pos, int margin, float x, float y, float w, float h)
    {
        var (run, ads, _) = Start();
        using var __ = run;
        ads.ShowBannerRelative(size, pos, margin, "defaultBanner");
        Assert.Equal(new Rect(x, y, w, h), ads.FindBanner("defaultBanner")!.ScreenRect(1280, 720));
    }

    [Fact]
    public void Banners_are_replaced_hidden_removed_and_outlive_scene_loads()
    {
        var run = new HeadlessRunner(setup: e =>
        {
            e.Scenes.Register(0, "a", _ => Objects.Create("a"));
            e.Scenes.Register(1, "b", _ => Objects.Create("b"));
        });
        using var _ = run;
        var ads = AdPlugin.Instance;
        var events = new List<string>();
        ads.BannerEventHandler = (n, m) => events.Add(n + " " + m);
        ads.Init("unit-banner", "unit-inter");
        run.LoadScene("a");
        ads.ShowBannerRelative(AdSize.Banner, AdPosition.BottomCenter, 0, "defaultBanner");
        // Showing a banner under a name already in use replaces the old one, so one banner
        // remains, at the new place.
        ads.ShowBannerAbsolute(AdSize.Banner, 20, 300, "defaultBanner");
        Assert.Single(ads.Banners);
        Assert.Equal(new Rect(20, 300, 320, 50), ads.FindBanner("defaultBanner")!.ScreenRect(1280, 720));

        // The banner belongs to the plugin and not to scene "a", so it must still be visible in
        // scene "b".
        run.LoadScene("b");
        run.Step();
        Assert.Single(ads.VisibleBanners());
        ads.HideBanner("defaultBanner");
        Assert.Empty(ads.VisibleBanners());
        ads.ShowBanner("defaultBanner");
        Assert.Single(ads.VisibleBanners());
        ads.RemoveBanner("defaultBanner");
        // Removing a banner that is already gone does nothing and reports nothing.
        ads.RemoveBanner("defaultBanner");
        run.Step();
        Assert.Empty(ads.Banners);
        // Each of the two show calls with a size reports a load. Hiding and showing again by name
        // add no event, and the double removal adds just one.
        Assert.Equal(new[] { "onAdLoaded defaultBanner", "onAdLoaded defaultBanner", "onAdRemoved defaultBanner" }, events);
    }

    [Fact]
    public void A_click_on_a_native_banner_is_reported_and_does_not_reach_the_game()
    {
        var (run, ads, rec) = Start();
        using var _ = run;
        var game = Objects.Create("menu").AddComponent<GameButton>();
        ads.ShowNativeBannerRelative(320, 120, AdPosition.BottomCenter, 0, "unit-native", "defaultNativeBanner");
        var r = ads.FindNativeBanner("defaultNativeBanner")!.ScreenRect(1280, 720);
        Assert.Equal(new Rect(480, 600, 320, 120), r);
        // The centre of the banner, (640, 660), also lies over the game's button, so a count of 0
        // shows that the banner kept the click.
        run.Click(r.Center.X, r.Center.Y);
        run.Step();
        Assert.Equal(0, game.Clicks);
        Assert.Contains("native:" + AdEvents.Clicked + ":defaultNativeBanner", rec.Events);
        run.Click(100, 100);
        Assert.Equal(1, game.Clicks);
        ads.RemoveNativeBanner("defaultNativeBanner");
        Assert.Null(ads.FindNativeBanner("defaultNativeBanner"));
    }

    [Fact]
    public void Requests_before_initialising_or_without_a_unit_fail_through_the_handlers()
    {
        using var run = new HeadlessRunner();
        var ads = AdPlugin.Instance;
        var events = new List<string>();
        ads.InterstitialEventHandler = (n, m) => events.Add("old " + n);
        // Assigning a handler replaces the previous one, so no "old" entry may appear in the list
        // below.
        ads.InterstitialEventHandler = (n, m) => events.Add("i " + n);
        ads.BannerEventHandler = (n, m) => events.Add("b " + n);
        ads.NativeBannerEventHandler = (n, m) => events.Add("n " + n);
        ads.LoadInterstitial();
        ads.ShowBannerRelative(AdSize.Banner, AdPosition.BottomCenter, 0, "x");
        ads.Init("unit", "");
        ads.LoadInterstitial();
        ads.ShowNativeBannerAbsolute(0, 120, 0, 0, "unit-native", "n");
        run.Step();
        // The failures arrive in the order of the calls: interstitial and banner before Init, then
        // the interstitial after it and the native banner with a width of 0.
        Assert.Equal(new[] { "i onAdFailedToLoad", "b onAdFailedToLoad", "i onAdFailedToLoad", "n onAdFailedToLoad" }, events);
        Assert.Empty(ads.Banners);
        // Longer than the load delay, so a refused request that had started loading after all
        // would be ready by now.
        run.RunSeconds(1.5f);
        Assert.False(ads.IsInterstitialReady());
    }

    /// <summary>
    /// The time needed for the reward lies between the two cases: closing after 2 s pays nothing,
    /// after 6 s it does.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(6f, true)]
    public void A_rewarded_video_pays_only_when_watched_long_enough(float watched, bool rewarded)
    {
        var (run, ads, rec) = Start();
        using var _ = run;
        ads.LoadRewardedVideo("unit-reward");
        run.RunSeconds(1.1f);
        Assert.True(ads.IsRewardedVideoReady());
        Assert.True(ads.ShowRewardedVideo());
        run.RunSeconds(watched);
        var close = ads.CloseButtonRect;
        run.Click(close.Center.X, close.Center.Y);
        run.Step();
        // Keeps the part between the first two colons, the event name, so the test compares the
        // order of events: the reward comes before the close.
        var tail = rec.Events.Where(e => e.StartsWith("rewarded:")).Select(e => e.Split(':')[1]).ToArray();
        var expected = rewarded
            ? new[] { AdEvents.Loaded, AdEvents.Opened, AdEvents.Rewarded, AdEvents.Closed }
            : new[] { AdEvents.Loaded, AdEvents.Opened, AdEvents.Closed };
        Assert.Equal(expected, tail);
    }

    [Fact]
    public void The_second_network_shows_a_loaded_ad_and_returns_at_once()
    {
        var (run, ads, rec) = Start();
        using var _ = run;
        Assert.False(FullScreenAdNetwork.ShowAdAndExit(), "nothing shows before a load");
        FullScreenAdNetwork.LoadAd();
        run.RunSeconds(1.1f);
        Assert.True(FullScreenAdNetwork.ShowAdAndExit());
        // The second network's ad takes up the same full-screen place that the plugin tracks for
        // its own ads.
        Assert.Equal(AdKind.NetworkFullScreen, ads.ShowingFullScreen);
        Assert.False(run.Engine.App.QuitRequested, "showing the ad never quits the game");
        // An interstitial can load behind the ad on screen, but showing it is refused while that
        // ad is up.
        ads.LoadInterstitial();
        run.RunSeconds(1.1f);
        Assert.False(ads.ShowInterstitial(), "one full-screen ad at a time");
        var close = ads.CloseButtonRect;
        run.Click(close.Center.X, close.Center.Y);
        Assert.False(ads.IsFullScreenShowing);
        Assert.DoesNotContain(rec.Events, e => e.Contains(AdEvents.Closed));
    }
}
