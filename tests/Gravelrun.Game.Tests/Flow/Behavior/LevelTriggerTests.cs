/*
 * Sets the vehicle, or a stray crate, into the trigger boxes of the shipped levels and checks what
 * GameplayManager does in response. Drop is the shared tool, also used by the other level tests:
 * it moves the selected vehicle, stops it and runs the world long enough for a trigger to fire.
 * The start line starts the clock, the finish pays 500 coins and may open a level, and a failure
 * zone ends the run without pay. The second class checks that vehicles rest on their start without
 * touching any of these.
 */
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;

namespace Gravelrun.Game.Tests.Flow.Behavior;

/// <summary>The start line, finish and failure zones of the real levels, met by the real vehicle body.</summary>
public class LevelTriggerTests
{
    static SceneObject Car => GameplayManager.instance!.cars[Gravelrun.Platform.Storage.Prefs.GetInt("selectedCar", 0)]!;

    /// <summary>Puts the vehicle down at a point (standing upright, at rest) and lets the world run a little.</summary>
    internal static void Drop(FlowGame g, Vector3 at, float seconds = 0.25f)
    {
        // Car and the prefs are reached through statics, so this game's engine is made current
        // before they are read.
        g.Engine.MakeCurrent();
        var car = Car;
        // Moves the position only; the rotation stays as it was, so a vehicle that has tipped over
        // remains so.
        car.Placement.Position = at;
        var body = car.GetComponent<Gravelrun.Platform.Physics.RigidBody>();
        // Without this, speed from an earlier fall or drop would carry the vehicle out of the box
        // it was just placed in.
        if (body != null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        g.Runner.RunSeconds(seconds);
    }

    [Fact]
    public void Crossing_the_start_line_starts_the_clock_and_the_finish_pays_and_opens_the_next_level()
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        var gm = GameplayManager.instance!;
        var lv = LevelData.Get(1)!;
        g.Runner.RunSeconds(0.5f);
        Assert.False(gm.timebool, "standing on the start the clock waits");
        Assert.Equal("--:--:--", g.Text("RemainingTime"));

        // Half a metre above the bottom of the box: inside the trigger, yet near the ground.
        Drop(g, lv.StartLine.Center - new Vector3(0, lv.StartLine.Size.Y / 2 - 0.5f, 0));
        Assert.True(gm.timebool, "the start line should start the countdown");
        Assert.True(g.Runner.Log.Contains("lets Go!!"));
        Assert.NotEqual("--:--:--", g.Text("RemainingTime"));
        Assert.True(gm.remainingtime < lv.Countdown);

        Drop(g, lv.Finish.Center - new Vector3(0, lv.Finish.Size.Y / 2 - 0.5f, 0));
        Assert.True(g.Visible("LevelClearPanel"), "the finish should show the clear panel");
        Assert.Equal(500, g.Pref("coins"));
        Assert.Equal(1, g.Pref("unlocked_levels"));
        Assert.True(g.Runner.Log.Contains("After Complete1"));
        Assert.Equal(0f, Clock.TimeScale);
        float left = gm.remainingtime;
        g.Frames(30);
        Assert.Equal(left, gm.remainingtime);
        // The vehicle is still inside the finish after 30 more frames, and the reward must not be
        // paid twice.
        Assert.Equal(500, g.Pref("coins"));
    }

    /// <summary>
    /// Level 3 with 1 cleared leaves the count at 1, because level 2 comes next. Level 2 with 1
    /// cleared raises it to 2. Level 1 with 5 cleared must not lower it.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(1, 5, 5)]
    public void Finishing_pays_every_time_but_opens_a_level_only_in_order(int level, int unlockedBefore, int unlockedAfter)
    {
        using var g = LevelSelectAndRunTests.StartLevel(level);
        // Replaces the count that StartLevel stored, which is at least level - 1.
        g.SetPref("unlocked_levels", unlockedBefore);
        g.SetPref("coins", 120);
        var lv = LevelData.Get(level)!;
        Drop(g, lv.Finish.Center - new Vector3(0, lv.Finish.Size.Y / 2 - 0.5f, 0));
        Assert.True(g.Visible("LevelClearPanel"));
        // The 120 coins set above plus the 500 for the finish.
        Assert.Equal(620, g.Pref("coins"));
        Assert.Equal(unlockedAfter, g.Pref("unlocked_levels"));
    }

    [Fact]
    public void Every_failure_zone_fails_the_level()
    {
        foreach (var lv in LevelData.Load().Levels)
        {
            for (int i = 0; i < lv.FailZones.Count; i++)
            {
                // A failure stops time, so each zone gets a fresh game. The remainder by 4 varies
                // the vehicle: the first zone of level 3 meets vehicle 3, that of level 4 vehicle
                // 0.
                using var g = LevelSelectAndRunTests.StartLevel(lv.Number, car: (lv.Number + i) % 4);
                var zone = lv.FailZones[i];
                Drop(g, zone.Box.Center);
                Assert.True(g.Visible("LevelFailedPanel"), $"level {lv.Number}: the {zone.Kind} zone {i + 1} should fail the run");
                Assert.Equal(0f, Clock.TimeScale);
                Assert.Equal(0, g.Pref("coins"));
            }
        }
    }

    [Fact]
    public void Nothing_but_the_vehicle_sets_off_a_line()
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        var lv = LevelData.Get(1)!;
        var crate = Objects.Create("StrayCrate");
        crate.Placement.Position = lv.Finish.Center;
        crate.AddComponent<Gravelrun.Platform.Physics.BoxCollider>().Size = new Vector3(1);
        // With a collider and a body the crate takes part in physics as the vehicle does, but it
        // lacks the "Car" tag.
        crate.AddComponent<Gravelrun.Platform.Physics.RigidBody>();
        g.Runner.RunSeconds(0.5f);
        Assert.False(g.Visible("LevelClearPanel"), "only a collider tagged \"Car\" may finish the level");
        Assert.Equal(0, g.Pref("coins"));
    }
}

/// <summary>
/// Covers each of the four vehicles once, on different levels, left alone on the start for three
/// seconds.
/// </summary>
public class LevelStartTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 1)]
    [InlineData(8, 2)]
    [InlineData(10, 3)]
    public void Each_vehicle_settles_upright_on_its_start(int level, int car)
    {
        using var g = LevelSelectAndRunTests.StartLevel(level, car);
        g.Runner.RunSeconds(3f);
        var vehicle = GameplayManager.instance!.cars[car]!;
        var lv = LevelData.Get(level)!;
        var p = vehicle.Placement.Position;
        // Asks the terrain for the ground right under the vehicle, as it may have shifted a little
        // while settling.
        float ground = Gravelrun.Content.Scenes.Levels.LevelTerrain.For(LevelData.Load()).HeightAt(p.X, p.Z);
        Assert.True(MathF.Abs(p.Y - ground) < 0.8f, $"vehicle {car} should stand on the ground at level {level} (root {p.Y:0.00}, ground {ground:0.00})");
        // Both heights are set to 0, so only sideways drift counts; the height has its own check
        // above.
        Assert.True(Vector3.Distance(p with { Y = 0 }, lv.StartPoint with { Y = 0 }) < 1.5f, "standing still it should stay on the start");
        Assert.True(vehicle.Placement.Up.Y > 0.95f, "it should stand upright");
        Assert.False(GameplayManager.instance!.timebool);
        Assert.False(g.Visible("LevelFailedPanel"));
    }
}
