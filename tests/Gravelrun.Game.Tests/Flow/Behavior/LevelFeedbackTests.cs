/*
 * Plays real levels and reads back what the player sees on the panels and the HUD. Each test opens
 * a level through LevelSelectAndRunTests.StartLevel, then uses LevelTriggerTests.Drop to set the
 * vehicle into a start line, finish or failure zone instead of driving there. The clock runs only
 * after the start line has been touched, so tests about time drop the vehicle there first. Results
 * are read from panel visibility, text, stored prefs and the current GameplayManager.
 */
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Flow.Behavior;

/// <summary>What the level tells the player: why a run failed, the time of a clear and the best one, the way on,
/// the pause keys, and the reset that puts a lost vehicle back on the track.</summary>
public class LevelFeedbackTests
{
    /// <summary>
    /// A point half a metre above the bottom of the box, so the vehicle is set down near the ground
    /// and does not fall from the middle. A box 4 m high centred at Y 2 gives Y 0.5.
    /// </summary>
    static Vector3 Inside(LevelBox box) => box.Center - new Vector3(0, box.Size.Y / 2 - 0.5f, 0);

    /// <summary>
    /// Looks the vehicle up again on each read, through the selectedCar pref and the current
    /// manager, so a level scene must be loaded first.
    /// </summary>
    static SceneObject Car => GameplayManager.instance!.cars[Gravelrun.Platform.Storage.Prefs.GetInt("selectedCar", 0)]!;

    [Theory]
    [InlineData("water", "Into the water")]
    [InlineData("drop", "Off the edge")]
    [InlineData("clock", "Time's up")]
    public void The_failed_panel_names_the_reason(string cause, string reason)
    {
        var kind = cause == "water" ? FailKind.Water : FailKind.Drop;
        // Takes the first level that has a zone of the wanted kind, so the test does not depend on
        // which level that is. The clock case needs no zone and uses level 1.
        int level = cause == "clock" ? 1 : LevelData.Load().Levels.First(l => l.FailZones.Any(z => z.Kind == kind)).Number;
        using var g = LevelSelectAndRunTests.StartLevel(level);
        var gm = GameplayManager.instance!;
        var lv = LevelData.Get(level)!;
        if (cause == "clock")
        {
            // The countdown stands still until the start line is met, so without this drop the 0.1
            // s set next would not run out.
            LevelTriggerTests.Drop(g, Inside(lv.StartLine));
            gm.remainingtime = 0.1f;
            g.Runner.RunSeconds(0.3f);
        }
        else
        {
            var zone = lv.FailZones.First(z => z.Kind == kind);
            LevelTriggerTests.Drop(g, zone.Box.Center);
        }
        Assert.True(g.Visible("LevelFailedPanel"), $"{cause} should fail the run");
        Assert.Equal(reason, g.Text("LevelFailedPanel/Box/Note"));
        // The countdown, still at or below zero, repeats its call every frame: the first reason stays.
        g.Frames(5);
        Assert.Equal(reason, gm.failReason);
    }

    /// <summary>
    /// Finishing level 2 with 5 cleared offers level 3, which was open already. Finishing level 3
    /// with 1 cleared does not raise the count, so level 4 stays shut. After level 10 there is no
    /// next level.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 5, true)]
    [InlineData(3, 1, false)]
    [InlineData(10, 9, false)]
    public void Next_level_is_offered_exactly_when_it_is_open(int level, int unlockedBefore, bool offered)
    {
        using var g = LevelSelectAndRunTests.StartLevel(level);
        // Set after StartLevel, which raises the count to at least level - 1 and would otherwise
        // hide the out-of-order case.
        g.SetPref("unlocked_levels", unlockedBefore);
        LevelTriggerTests.Drop(g, Inside(LevelData.Get(level)!.Finish));
        Assert.True(g.Visible("LevelClearPanel"));
        Assert.Equal(offered, g.Visible("LevelClearPanel/Box/NextLevelButton"));
        if (!offered) return;
        g.ClickAndLoad("LevelClearPanel/Box/NextLevelButton", 3);
        Assert.Equal(level + 1, g.Pref("level_num"));
        // The finish stops time, so the next level must start with the time scale back at 1.
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal((level + 1).ToString(), g.Text("misiontxt"));
    }

    [Fact]
    public void The_clear_panel_shows_the_time_and_keeps_the_best_one()
    {
        // Both runs share this directory, so the second game finds the best time that the first
        // one stored.
        string dir = Directory.CreateTempSubdirectory("gravelrun-best-").FullName;
        try
        {
            var lv = LevelData.Get(1)!;
            // Plays one whole run in its own game, disposed on return, and gives back the stored
            // best time in hundredths of a second. The seconds are spent at the start line, so
            // they make up nearly all of the clear time.
            int Clear(float seconds, out string time, out string best)
            {
                using var g = LevelSelectAndRunTests.StartLevel(1, dir: dir);
                LevelTriggerTests.Drop(g, Inside(lv.StartLine), seconds);
                LevelTriggerTests.Drop(g, Inside(lv.Finish));
                Assert.True(g.Visible("LevelClearPanel"));
                time = g.Text("LevelClearPanel/Box/ClearTime");
                best = g.Text("LevelClearPanel/Box/BestTime");
                return g.Pref(GameplayManager.BestTimeKey + "1");
            }

            int first = Clear(2f, out var time1, out var best1);
            // Two seconds at the line plus at most 0.25 s of the finish drop come to roughly 200
            // to 225 hundredths; the range leaves some slack.
            Assert.InRange(first, 200, 260);
            Assert.Equal("TIME  " + GameplayManager.ClearTimeText(first), time1);
            Assert.Equal("NEW BEST TIME!", best1);

            int second = Clear(4f, out var time2, out var best2);
            // The slower second run must leave the stored best as it was, while the panel still
            // shows its own time of about 4 s.
            Assert.Equal(first, second);
            Assert.StartsWith("TIME  00:04", time2);
            Assert.Equal("BEST  " + GameplayManager.ClearTimeText(first), best2);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_clear_without_the_gate_keeps_no_time()
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        LevelTriggerTests.Drop(g, Inside(LevelData.Get(1)!.Finish));
        Assert.Equal("TIME  --:--.--", g.Text("LevelClearPanel/Box/ClearTime"));
        // A run that never started the clock has no time to compare, so it must not be stored as a
        // best.
        Assert.Equal(0, g.Pref(GameplayManager.BestTimeKey + "1"));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Esc_and_P_press_pause_and_then_resume(Key key)
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        var gm = GameplayManager.instance!;
        // Starts the clock, so that the check behind the pause panel has a countdown to watch.
        LevelTriggerTests.Drop(g, Inside(LevelData.Get(1)!.StartLine));
        g.Runner.TapKey(key);
        Assert.True(g.Visible("PausePanel"), $"{key} should open the pause panel");
        float left = gm.remainingtime;
        g.Frames(10);
        Assert.True(gm.remainingtime < left, "the clock keeps running behind the pause panel");
        g.Runner.TapKey(key);
        Assert.False(g.Visible("PausePanel"), $"{key} again should resume");
        Assert.True(g.Visible("ControllerCanvas"));

        // A finished run keeps its own panel.
        gm.LevelFailed(GameplayManager.TimesUp);
        g.Frames();
        g.Runner.TapKey(key);
        Assert.False(g.Visible("PausePanel"));
        Assert.True(g.Visible("LevelFailedPanel"));
    }

    [Fact]
    public void The_gate_hint_shows_until_the_clock_starts()
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        Assert.Contains("gate", g.Text("HudCanvas/GateHint/Text"));
        // Not over the pause panel's edge while paused.
        GameplayManager.instance!.LevelPause();
        g.Frames();
        Assert.False(g.Visible("HudCanvas/GateHint"));
        GameplayManager.instance!.Resume();
        g.Frames();
        Assert.True(g.Visible("HudCanvas/GateHint"));
        LevelTriggerTests.Drop(g, Inside(LevelData.Get(1)!.StartLine));
        Assert.False(g.Visible("HudCanvas/GateHint"), "the hint goes once the clock runs");
    }

    /// <summary>
    /// Runs once with the R key and once with the HUD button, which must give the same result.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_puts_the_vehicle_on_the_track_at_the_last_post_upright_and_at_rest(bool button)
    {
        using var g = LevelSelectAndRunTests.StartLevel(2, car: 1);
        var lv = LevelData.Get(2)!;
        // Along the track to 100 m: past the posts at 30, 54 and 78 m.
        for (float s = 10f; s <= 100f; s += 15f) LevelTriggerTests.Drop(g, lv.PointAt(s) + new Vector3(0, 0.5f, 0), 0.05f);
        // Then off into the grass, on its roof, rolling.
        var car = Car;
        var d = lv.DirectionAt(100f);
        // Swapping X and Z and negating one gives a horizontal vector at right angles to the
        // track, since d.X * d.Z - d.Z * d.X is 0. At 25 m along it the vehicle is well outside
        // the track, and the 180 degree roll puts it on its roof.
        car.Placement.SetPositionAndRotation(lv.PointAt(100f) + new Vector3(d.Z, 0, -d.X) * 25f + new Vector3(0, 1.5f, 0), Gravelrun.Platform.Mathematics.Rotation.Euler(0, 30, 180));
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(4, 0, 3);
        g.Runner.RunSeconds(0.5f);

        if (button) g.Click("HudCanvas/ResetButton"); else g.Runner.TapKey(Key.R);
        var p = car.Placement.Position;
        Assert.True(lv.DistanceToPath(p, out float along) < 0.5f, $"the vehicle should be on the centre line (is {lv.DistanceToPath(p, out _):0.0} m off)");
        // The post at 78 m, give or take a metre, and not the 100 m point where the vehicle left
        // the track.
        Assert.InRange(along, 77f, 79f);
        Assert.True(car.Placement.Up.Y > 0.99f, "upright");
        Assert.True(Vector3.Dot(car.Placement.Forward, lv.DirectionAt(78f)) > 0.95f, "facing the way the track runs");
        Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 0.5f, "at rest");
        // A pose can look right at the moment of the reset and still tip over or roll away, so
        // physics gets a second to act on it.
        g.Runner.RunSeconds(1f);
        Assert.True(car.Placement.Up.Y > 0.95f && lv.DistanceToPath(car.Placement.Position, out _) < 1.5f, "and it stays there, on its wheels");
        Assert.False(g.Visible("LevelFailedPanel"));
    }

    [Fact]
    public void Reset_before_the_first_post_goes_back_to_the_start()
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        var lv = LevelData.Get(1)!;
        // At 20 m, and moved 8 m aside, the vehicle has passed no post yet, so the start point is
        // the only place to go back to.
        LevelTriggerTests.Drop(g, lv.PointAt(20f) + new Vector3(8, 1, 0));
        g.Runner.TapKey(Key.R);
        Assert.True(Vector3.Distance(Car.Placement.Position, lv.StartPoint) < 0.3f);
    }
}
