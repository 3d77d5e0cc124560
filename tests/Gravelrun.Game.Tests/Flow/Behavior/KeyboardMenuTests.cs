using System.Globalization;
using Gravelrun.Content;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.Tests.Flow.Behavior;

/// <summary>
/// Every menu of both flows played with the keyboard alone: arrows and Tab move the focus, Enter or Space
/// presses, Escape goes back. Each case is a script of key taps with checks in between:
/// "focus:Name" (or "focus:none"), "shows:Name", "hides:Name", "scene:Index", "pref:key=value", and "load"
/// to wait for the next scene.
/// </summary>
public class KeyboardMenuTests
{
    [Theory]
    // Main menu: the first key shows the focus on PLAY without moving it, then arrows and Tab move it.
    [InlineData("0", "", "focus:none Down focus:PlayButton Down focus:SoundOnButton Right focus:ExtrasButton Left Up focus:PlayButton")]
    [InlineData("0", "", "Tab focus:PlayButton Tab focus:SoundOnButton Tab focus:ExtrasButton LeftShift+Tab LeftShift+Tab LeftShift+Tab focus:QuitButton")]
    [InlineData("0", "", "Down Enter shows:LoadingPanel load scene:1")]
    [InlineData("0", "", "Escape shows:QuitPanel hides:MainMenu Escape shows:MainMenu hides:QuitPanel")]
    [InlineData("0", "", "Down Down Right Enter shows:ExtrasPanel hides:MainMenu Escape shows:MainMenu focus:PlayButton")]
    [InlineData("0", "", "Down Down Right Space shows:ExtrasPanel Escape Down Down Down Down Right Enter focus:QuitNoButton Enter shows:MainMenu")]
    // Showroom: the focus starts on PLAY; buying a vehicle and playing it, and Escape for back.
    [InlineData("1", "coins=1500", "Down focus:PlayButton Up focus:NextButton Enter pref:selectedCar=1 Down focus:BuyButton1 Enter pref:lockedcar1=1 pref:coins=0 focus:PlayButton Enter load scene:2 pref:selectedCar=1")]
    [InlineData("1", "", "Escape load scene:0")]
    // Level selection: locked levels cannot take the focus; it starts on the newest open level.
    [InlineData("2", "", "Right focus:LevelButton1 Right Down Right focus:LevelButton1 Up focus:BackButton")]
    [InlineData("2", "unlocked_levels=2", "Down focus:LevelButton3 Left focus:LevelButton2 Enter pref:level_num=2 load scene:3")]
    [InlineData("2", "", "Escape load scene:1")]
    // The level: arrows and Tab drive and touch no button; the pause panel takes the focus.
    [InlineData("3", "", "Down Tab Right focus:none Escape shows:PausePanel Down focus:ResumeButton Enter hides:PausePanel focus:none")]
    // The classic game: its own Escape rules hold (nothing on the car and level panels); BACK is pressed there.
    [InlineData("MainMenu", "", "Down focus:PlayButton Enter shows:CarSelection Escape shows:CarSelection Down Enter shows:Mainmenu hides:CarSelection hides:Quit")]
    [InlineData("MainMenu", "", "Escape shows:Quit shows:Mainmenu Down focus:QuitNoButton Enter hides:Quit")]
    [InlineData("MainMenu", "", "Down Down Enter shows:LevelSelection Escape shows:LevelSelection focus:Level1 Down focus:LevelsBackButton Enter hides:LevelSelection shows:Mainmenu")]
    [InlineData("levelMenu", "", "Down focus:Level1 Right focus:Level1 Enter load scene:7")]
    [InlineData("scene1", "", "Down focus:none Escape shows:Pause Down focus:ResumeButton Enter hides:Pause shows:Gameplay")]
    public void Menus_work_from_the_keyboard_alone(string scene, string prefs, string script)
    {
        using var run = new HeadlessRunner(null, GameContent.Boot);
        foreach (var p in prefs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = p.Split('=');
            run.Engine.Prefs.SetInt(kv[0], int.Parse(kv[1], CultureInfo.InvariantCulture));
        }
        run.LoadScene(scene);
        run.Step(3);
        string done = "";
        int loadsBeforeKey = run.Engine.Scenes.LoadCount;
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Play(run, token, done, ref loadsBeforeKey);
            done += " " + token;
        }
        Assert.True(run.Log.ErrorCount == 0, "the run should log no error");
    }

    /// <summary>A new player's first run with the keyboard alone: menu, showroom, level 1 to its finish, on to level 2.</summary>
    [Fact]
    public void A_whole_run_from_the_menu_to_the_next_level_needs_no_mouse()
    {
        using var g = new FlowGame();
        int loads = g.Engine.Scenes.LoadCount;
        void Keys(string script) { foreach (var k in script.Split(' ')) Play(g.Runner, k, script, ref loads); }
        // Once the keys are in use the focus comes along to each new screen, on its main button.
        Keys("Down Enter load scene:1 focus:PlayButton Enter load scene:2 focus:LevelButton1 Enter load scene:3");
        g.Runner.RunSeconds(3f);
        var lv = Gravelrun.Content.Scenes.Levels.LevelData.Get(1)!;
        LevelTriggerTests.Drop(g, lv.StartLine.Center - new Vector3(0, lv.StartLine.Size.Y / 2 - 0.5f, 0));
        LevelTriggerTests.Drop(g, lv.Finish.Center - new Vector3(0, lv.Finish.Size.Y / 2 - 0.5f, 0));
        Assert.True(g.Visible("LevelClearPanel"), "the finish should show the clear panel");
        // The arrows were driving a moment ago: the focus waits for a key before it shows, on NEXT LEVEL.
        Keys("focus:none Down focus:NextLevelButton Enter load scene:3 pref:level_num=2 pref:coins=500 hides:LevelClearPanel");
        Assert.Equal(1f, Clock.TimeScale);
        // Failing level 2 (Escape keeps the failed panel) and leaving for the levels with the keys.
        g.Runner.RunSeconds(2f);
        GameplayManager.instance!.LevelFailed();
        Keys("shows:LevelFailedPanel Escape shows:LevelFailedPanel Down focus:RestartButton Down focus:LevelSelectionButton Enter load scene:2");
        // Leaving a second finished run shows the interstitial the first one loaded; Escape closes it, and only that.
        var ads = g.Engine.System<Gravelrun.Platform.Services.Ads.AdPlugin>();
        Assert.True(ads.IsFullScreenShowing, "the interstitial should be up over level selection");
        Keys("Down focus:none Escape scene:2 Down focus:LevelButton2");
        Assert.False(ads.IsFullScreenShowing, "Escape should have closed the ad");
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(g.Runner.Log.ErrorCount == 0, "the run should log no error");
    }

    /// <summary>A full-screen ad takes the keys: the menu under it does not move, and the Escape that closes it
    /// does not also open the quit question.</summary>
    [Fact]
    public void An_ad_over_the_menu_keeps_the_keys_from_the_buttons_under_it()
    {
        using var g = new FlowGame();
        int loads = g.Engine.Scenes.LoadCount;
        var ads = g.Engine.System<Gravelrun.Platform.Services.Ads.AdPlugin>();
        ads.LoadInterstitial();
        Assert.True(g.Runner.RunUntil(ads.IsInterstitialReady, 5f), "the interstitial should load");
        Assert.True(ads.ShowInterstitial());
        g.Frames();
        foreach (var k in "Down Enter focus:none hides:LoadingPanel Escape hides:QuitPanel shows:MainMenu".Split(' ')) Play(g.Runner, k, "with the ad up", ref loads);
        Assert.False(ads.IsFullScreenShowing, "Escape should close the ad");
        foreach (var k in "Down focus:PlayButton".Split(' ')) Play(g.Runner, k, "once the ad is closed", ref loads);
    }

    static void Play(HeadlessRunner run, string token, string done, ref int loadsBeforeKey)
    {
        run.Engine.MakeCurrent();
        string where = $"after '{done.Trim()}'";
        int colon = token.IndexOf(':');
        if (colon < 0)
        {
            if (token == "load")
            {
                int from = loadsBeforeKey;
                Assert.True(run.RunUntil(() => run.Engine.Scenes.LoadCount != from, 3f), $"a new scene should load {where}");
                loadsBeforeKey = run.Engine.Scenes.LoadCount;
                run.Step(3);
                return;
            }
            loadsBeforeKey = run.Engine.Scenes.LoadCount;
            var keys = token.Split('+');
            var key = Enum.Parse<Key>(keys[^1]);
            if (keys.Length > 1) run.HoldKey(Enum.Parse<Key>(keys[0]));
            run.TapKey(key);
            if (keys.Length > 1) run.ReleaseKey(Enum.Parse<Key>(keys[0]));
            run.Step();
            return;
        }
        string kind = token[..colon], arg = token[(colon + 1)..];
        var focus = GuiSystem.Of(run.Engine).Ui.Focused;
        switch (kind)
        {
            case "focus":
                Assert.True((arg == "none" ? null : arg) == focus?.Owner.Name, $"the focus should be on {arg} {where}, not on {focus?.Owner.Name ?? "nothing"}");
                break;
            case "shows":
                Assert.True(Objects.Find(arg) != null, $"{arg} should show {where}");
                break;
            case "hides":
                Assert.True(Objects.Find(arg) == null, $"{arg} should be hidden {where}");
                break;
            case "scene":
                Assert.Equal(int.Parse(arg, CultureInfo.InvariantCulture), run.Engine.Scenes.ActiveIndex);
                break;
            case "pref":
                var kv = arg.Split('=');
                Assert.True(int.Parse(kv[1], CultureInfo.InvariantCulture) == run.Engine.Prefs.GetInt(kv[0], 0),
                    $"\"{kv[0]}\" should be {kv[1]} {where}, not {run.Engine.Prefs.GetInt(kv[0], 0)}");
                break;
            default:
                throw new ArgumentException($"unknown check '{token}'");
        }
    }
}
