/*
 * Plays the menus and levels through FlowGame and checks what the player sees and hears: banners,
 * interstitials, looping music and button clicks. The tests press buttons, let frames run, then
 * read the state of AdPlugin, the Soundmanager or the run's log. Loading a scene or an ad takes
 * time, so those steps wait with RunUntil or RunSeconds before the next check.
 */
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Services.Ads;

namespace Gravelrun.Game.Tests.Flow.Behavior;

public class AdsAndSoundTests
{
    static List<Rect> Banners(FlowGame g) => AdPlugin.Instance.VisibleBanners().Select(b => b.Rect).ToList();

    [Fact]
    public void Menus_show_the_bottom_banner_and_the_level_none()
    {
        using var g = new FlowGame();
        // Each pair is the button to press and the scene it leads to, so the loop checks the
        // banner in scenes 0 and 1 and leaves the game in scene 2.
        foreach (var (button, scene) in new[] { ("PlayButton", 1), ("PlayButton", 2) })
        {
            var banners = Banners(g);
            Assert.True(banners.Count == 1, $"scene {g.Scene} should show one banner");
            // The expected spot is for a 1280 x 720 screen: the banner's bottom edge at 720 and
            // its middle at 640, each within a pixel.
            Assert.True(MathF.Abs(banners[0].Y + banners[0].Height - 720) < 1 && MathF.Abs(banners[0].X + banners[0].Width / 2 - 640) < 1,
                $"the banner should sit at the bottom centre (at {banners[0]})");
            g.ClickAndLoad(button, scene);
        }
        Assert.Single(Banners(g));
        g.Click("LevelButton1");
        Assert.True(g.Runner.RunUntil(() => g.Scene == 3, 2f));
        g.Frames();
        Assert.True(Banners(g).Count == 0, "no banner may show while driving, even after a screen that had one");
        Assert.True(g.Runner.Log.Contains("ads_code: ads initialised"));
    }

    [Fact]
    public void The_creature_game_from_EXTRAS_leaves_the_menus_banner_behind()
    {
        using var g = new FlowGame();
        Assert.Single(Banners(g));
        g.Click("ExtrasButton");
        g.Click("Extra_Creatures");
        Assert.True(g.Runner.RunUntil(() => g.Engine.Scenes.ActiveName == "Creatures", 2f), "EXTRAS should open the creature game");
        g.Frames();
        Assert.True(Banners(g).Count == 0, "the banner would cover the creature's needs bars at the bottom centre");
    }

    /// <summary>
    /// Follows the interstitial through two failed runs: the first restart starts loading an ad,
    /// the second shows it, and closing it loads the next.
    /// </summary>
    [Fact]
    public void The_first_interstitial_request_only_loads_and_the_next_shows_it()
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        var ads = AdPlugin.Instance;
        GameplayManager.instance!.LevelFailed();
        g.Frames();
        g.Click("gameIn_canvas/LevelFailedPanel/Box/RestartButton");
        Assert.False(ads.IsFullScreenShowing, "the first request only asks for an ad");
        Assert.Equal(1, ads.InterstitialLoadRequests);

        // The restart reloads the scene, so this waits for the new GameplayManager as well as the
        // ad, and the instance is read afresh below.
        Assert.True(g.Runner.RunUntil(() => g.Scene == 3 && GameplayManager.instance != null && ads.IsInterstitialReady(), 3f), "the interstitial should load");
        GameplayManager.instance!.LevelFailed();
        g.Frames();
        g.Click("gameIn_canvas/LevelFailedPanel/Box/RestartButton");
        Assert.True(ads.IsFullScreenShowing, "the second request shows the loaded interstitial");

        ads.CloseFullScreenAd();
        g.Frames();
        // Two requests in total: one from the first restart and one from closing the ad.
        Assert.Equal(2, ads.InterstitialLoadRequests);
        // More frames are run so that a repeated request on a later frame would be caught too.
        g.Frames(10);
        Assert.True(ads.InterstitialLoadRequests == 2, "closing asks for exactly one new interstitial");
    }

    [Fact]
    public void The_ad_test_screen_drives_the_plug_in()
    {
        using var g = new FlowGame(startScene: 90);
        var ads = AdPlugin.Instance;
        // This screen is worked by pixel position, so moving its buttons breaks the clicks; the
        // lookups after them show which action each one set off.
        g.Runner.Click(50, 130);
        Assert.NotNull(ads.FindBanner("defaultBanner"));
        g.Runner.Click(290, 130);
        Assert.Null(ads.FindBanner("defaultBanner"));
        g.Runner.Click(170, 230);
        Assert.NotNull(ads.FindNativeBanner("defaultNativeBanner"));
        // The first click only requests the interstitial. Without the 1.5 s for it to load, the
        // second click would have nothing to show.
        g.Runner.Click(170, 30);
        g.Runner.RunSeconds(1.5f);
        g.Runner.Click(170, 30);
        Assert.True(ads.IsFullScreenShowing, "the second showInterstitial shows the ad");
        ads.CloseFullScreenAd();
        g.Frames();
        // The log line shows that the close event reached the screen's handler with the right ad
        // unit, not just that the ad went away.
        Assert.True(g.Runner.Log.Contains("handler onInterstitialEvent---" + AdEvents.Closed + "   " + ads.InterstitialUnitId));
        g.Runner.TapKey(Key.Escape);
        g.Frames();
        Assert.True(g.Runner.Log.Contains("Escape-----------------"));
    }

    [Theory]
    [InlineData(0, "PlayButton")]
    [InlineData(1, "NextButton")]
    [InlineData(2, "LevelButton1")]
    [InlineData(3, "PauseButton")]
    public void Every_flow_screen_plays_music_and_clicks(int scene, string button)
    {
        using var g = new FlowGame(startScene: scene);
        g.Frames(2);
        var sm = Soundmanager.instanceOfSoundmanager!;
        var music = sm.bgMusicAudioSource!;
        Assert.True(music.IsPlaying && music.Loop && music.Volume == 0.3f, $"scene {scene} should loop its music at 0.3");
        Assert.NotNull(music.Clip);
        var click = sm.buttonClickSource!;
        // The click source has to be silent beforehand, or the check after the press would prove
        // nothing.
        Assert.False(click.IsPlaying);
        Assert.Equal(0.1f, click.Volume);
        g.Click(button);
        // A playback time above zero counts too, so the check does not depend on the source still
        // playing at this moment.
        Assert.True(click.IsPlaying || click.Time > 0, $"pressing {button} should play the click");
    }
}
