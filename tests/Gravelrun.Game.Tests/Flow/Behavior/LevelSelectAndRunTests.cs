/*
 * Follows the player from level selection into a level and out again through the panels.
 * StartLevel is the shared way in, also used by the other level tests: it stores the prefs, loads
 * the selection scene, presses the level button and waits for the level scene. Scene 0 is the main
 * menu, 2 the level selection and 3 the level itself, whichever level was chosen. Tests then steer
 * GameplayManager directly or click buttons, and check the panels, the time scale, the audio pause
 * and the prefs. Failing or clearing a level sets the time scale to 0, while pausing leaves it at
 * 1.
 */
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.Tests.Flow.Behavior;

public class LevelSelectAndRunTests
{
    /// <summary>
    /// With 0 cleared only level 1 is open, with 4 cleared levels 1 to 5 are, and with 9 all ten
    /// are. A count of 25, beyond the last level, must not lock anything either.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(25)]
    public void Locks_cover_every_level_past_the_next_one(int unlocked)
    {
        using var g = new FlowGame();
        g.SetPref("unlocked_levels", unlocked);
        // The pref is written before the scene loads, so the locks are set up from it.
        g.Runner.LoadScene("2");
        g.Frames();
        for (int n = 1; n <= 10; n++)
            Assert.True(g.Visible("Lock" + n) == (n > unlocked + 1), $"with {unlocked} cleared, level {n} should be {(n > unlocked + 1 ? "locked" : "open")}");
        Assert.True(g.Runner.Log.Contains("Here here" + unlocked));
    }

    [Fact]
    public void A_level_button_stores_its_number_at_once_and_opens_the_level_after_half_a_second()
    {
        using var g = new FlowGame(startScene: 2);
        // Three cleared levels make level 4 the last open one, so its button takes the click.
        g.SetPref("unlocked_levels", 3);
        g.Runner.LoadScene("2");
        g.Frames();
        g.Click("LevelButton4");
        Assert.Equal(4, g.Pref("level_num"));
        Assert.True(g.Visible("LoadingPanel"));
        g.Runner.RunSeconds(0.4f);
        Assert.Equal(2, g.Scene);
        // Together with the check at 0.4 s this places the change of scene between 0.4 and 0.7 s
        // after the click.
        Assert.True(g.Runner.RunUntil(() => g.Scene == 3, 0.3f));
        // Level 4 also opens the scene named level1; the stored level_num decides which level is
        // switched on inside it.
        Assert.Equal("level1", g.Engine.Scenes.ActiveName);
    }

    /// <summary>Opens level <paramref name="level"/> with vehicle <paramref name="car"/> the way level selection does.</summary>
    internal static FlowGame StartLevel(int level, int car = 0, string? dir = null)
    {
        var g = new FlowGame(dir, startScene: 2);
        g.SetPref("selectedCar", car);
        // Opens just enough levels for the button to work: level 7 needs 6 cleared. Math.Max keeps
        // a higher count already stored in a reused directory.
        g.SetPref("unlocked_levels", Math.Max(g.Pref("unlocked_levels"), level - 1));
        // Loads the selection scene again, because the game started in it before these prefs were
        // written.
        g.Runner.LoadScene("2");
        g.Frames();
        g.Click("LevelButton" + level);
        Assert.True(g.Runner.RunUntil(() => g.Scene == 3, 2f), "the level scene should load");
        g.Frames();
        // The caller owns the returned game and must dispose it.
        return g;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 3)]
    [InlineData(10, 2)]
    public void The_level_start_switches_on_the_chosen_level_and_vehicle_at_its_start(int level, int car)
    {
        using var g = StartLevel(level, car);
        var gm = GameplayManager.instance!;
        var data = LevelData.Get(level)!;
        for (int n = 1; n <= 10; n++)
            Assert.True(gm.levels_objects[n]!.ActiveSelf == (n == level), $"only level {level} should be switched on (level {n} is {gm.levels_objects[n]!.ActiveSelf})");
        for (int i = 0; i < 4; i++) Assert.Equal(i == car, gm.cars[i]!.ActiveSelf);
        var vehicle = gm.cars[car]!;
        Assert.True(Vector3.Distance(vehicle.Placement.Position, data.StartPoint) < 1.5f, $"the vehicle should stand at startingPoint{level}");
        Assert.Equal(level.ToString(), g.Text("misiontxt"));
        Assert.Equal(data.Name, g.Text("LevelName"));
        // The full countdown is in place from the start, but the HUD shows dashes until the start
        // line sets the clock going.
        Assert.Equal(data.Countdown, gm.remainingtime);
        Assert.False(gm.timebool, "the countdown waits for the start line");
        Assert.Equal("--:--:--", g.Text("RemainingTime"));
        Assert.False(g.Visible("gameIn_canvas"));
        Assert.True(g.Runner.Log.Contains("other here" + level));
    }

    /// <summary>
    /// 65.5 s is 1 minute, 5 seconds and 50 hundredths. As a float 9.07 lies just below that value,
    /// so plain truncation would show 06 instead of 07. Slightly below zero, the minus sign appears
    /// in the hundredths only.
    /// </summary>
    [Theory]
    [InlineData(65.5f, "01:05:50")]
    [InlineData(0f, "00:00:00")]
    [InlineData(125.25f, "02:05:25")]
    [InlineData(9.07f, "00:09:07")]
    [InlineData(-0.02f, "00:00:-02")]
    public void Timer_text_is_minutes_seconds_hundredths(float seconds, string text)
    {
        using var g = new FlowGame(startScene: 3);
        var gm = GameplayManager.instance!;
        Assert.Equal(text, gm.timer_label(seconds));
        // The call also leaves its result in Timer_text.
        Assert.Equal(text, gm.Timer_text);
    }

    [Fact]
    public void Running_out_of_time_fails_the_level_and_stops_time()
    {
        using var g = StartLevel(1);
        var gm = GameplayManager.instance!;
        var line = LevelData.Get(1)!.StartLine;
        LevelTriggerTests.Drop(g, line.Center - new Vector3(0, line.Size.Y / 2 - 0.5f, 0), 0.1f);
        Assert.True(gm.timebool, "the start line should start the clock");
        // With 0.5 s left, running 0.3 s leaves about 0.2 s, so the panel must still be hidden; it
        // has to appear within the next second.
        gm.remainingtime = 0.5f;
        g.Runner.RunSeconds(0.3f);
        Assert.False(g.Visible("LevelFailedPanel"));
        Assert.StartsWith("00:00:", g.Text("RemainingTime"));
        Assert.True(g.Runner.RunUntil(() => g.Visible("LevelFailedPanel"), 1f), "the failed panel should show when the time is up");
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.False(g.Visible("ControllerCanvas"));
        float left = gm.remainingtime;
        g.Frames(30);
        // An exact comparison of floats works here because a stopped clock subtracts nothing
        // during the 30 frames.
        Assert.Equal(left, gm.remainingtime);
        Assert.True(left <= 0);
        Assert.False(g.Visible("LevelClearPanel") || g.Visible("PausePanel"));
    }

    [Fact]
    public void Pausing_keeps_the_clock_running_until_it_fails()
    {
        using var g = StartLevel(2);
        var gm = GameplayManager.instance!;
        // Starts the clock by hand, so the test does not depend on the start line.
        gm.timebool = true;
        gm.remainingtime = 2f;
        g.Click("PauseButton");
        Assert.True(g.Visible("PausePanel") && !g.Visible("ControllerCanvas"));
        // Pausing silences the audio but leaves the time scale at 1, and this is why the countdown
        // goes on.
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(AudioListener.Pause);
        float before = gm.remainingtime;
        g.Runner.RunSeconds(1f);
        Assert.True(before - gm.remainingtime > 0.9f, "the countdown should run behind the pause panel");

        g.Click("ResumeButton");
        Assert.True(!g.Visible("PausePanel") && g.Visible("ControllerCanvas") && !AudioListener.Pause);
        g.Click("PauseButton");
        // About 1 s of the 2 s is left after the run above, so the failure falls well within this
        // limit.
        Assert.True(g.Runner.RunUntil(() => g.Visible("LevelFailedPanel"), 2f), "time running out during the pause should fail the level");
        Assert.False(g.Visible("PausePanel"), "the failed panel replaces the pause panel");
    }

    /// <summary>
    /// Each row holds a panel, a button on it and the number of the scene that button must load.
    /// </summary>
    public static TheoryData<string, string, int> PanelButtons => new()
    {
        { "LevelFailedPanel", "RestartButton", 3 }, { "LevelFailedPanel", "LevelSelectionButton", 2 }, { "LevelFailedPanel", "MainMenuButton", 0 },
        { "LevelClearPanel", "RestartButton", 3 }, { "LevelClearPanel", "LevelSelectionButton", 2 }, { "LevelClearPanel", "MainMenuButton", 0 },
        { "PausePanel", "RestartButton", 3 }, { "PausePanel", "LevelSelectionButton", 2 }, { "PausePanel", "MainMenuButton", 0 },
    };

    [Theory]
    [MemberData(nameof(PanelButtons))]
    public void Every_panel_leads_back_into_the_game(string panel, string button, int scene)
    {
        using var g = StartLevel(1);
        var gm = GameplayManager.instance!;
        if (panel == "LevelFailedPanel") gm.LevelFailed();
        else if (panel == "LevelClearPanel") gm.LevelClear();
        else g.Click("PauseButton");
        g.Frames();
        // The full path is needed because all three panels have buttons with the same names.
        g.Click("gameIn_canvas/" + panel + "/Box/" + button);
        // A restart goes from scene 3 to scene 3, so the number alone would match at once. Waiting
        // until no load is pending makes sure the new scene is really there.
        Assert.True(g.Runner.RunUntil(() => g.Scene == scene && !g.Engine.Scenes.LoadPending, 1f), $"{button} on the {panel} should load scene {scene}");
        g.Frames(2);
        Assert.Equal(1f, Clock.TimeScale);
        if (scene == 3)
        {
            // Reads the instance again, since gm was taken before the reload.
            Assert.False(GameplayManager.instance!.timebool, "a restart starts the run afresh");
            Assert.False(AudioListener.Pause);
        }
    }

    [Fact]
    public void In_level_scheme_buttons_start_unmarked_and_store_the_scheme()
    {
        using var g = StartLevel(1);
        foreach (var b in new[] { "TiltButton", "ButtonsButton", "WheelButton" })
            Assert.True(g.Get(b).GetComponent<UiButton>()!.Interactable, $"{b} should take presses at the start");
        g.Click("WheelButton");
        // The wheel scheme is stored as 2 and the buttons scheme as 1. The chosen button stops
        // taking presses, and choosing another one frees it again.
        Assert.Equal(2, g.Pref("controls"));
        Assert.False(g.Get("WheelButton").GetComponent<UiButton>()!.Interactable);
        g.Click("ButtonsButton");
        Assert.Equal(1, g.Pref("controls"));
        Assert.True(g.Get("WheelButton").GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void Holding_Q_in_a_level_keeps_all_progress()
    {
        using var g = StartLevel(3);
        g.SetPref("coins", 4200);
        g.SetPref("lockedcar2", 1);
        // The key is held for 20 frames, so an action bound to holding it, and not just to the
        // first press, would show up too.
        g.Runner.HoldKey(Key.Q);
        g.Frames(20);
        g.Runner.ReleaseKey(Key.Q);
        Assert.Equal(4200, g.Pref("coins"));
        Assert.Equal(1, g.Pref("lockedcar2"));
        Assert.Equal(3, g.Pref("level_num"));
    }
}
