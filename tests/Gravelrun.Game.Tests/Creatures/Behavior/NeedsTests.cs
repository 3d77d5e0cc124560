/*
 * Checks the counters that creatures keep from frame to frame: loop, which times the needs cycle
 * and the removal of a dead body, and currframe, the animation frame index. The tests set a
 * counter just short of its limit, or on it, instead of waiting for it, then step one or a few
 * frames and read the result. Input and animator state are set before the step, because the
 * creature only reacts during a frame.
 */
using Gravelrun.Game.Creatures;

namespace Gravelrun.Game.Tests.Creatures.Behavior;

/// <summary>Needs cycle, animation frame index and the removal of dead bodies, in the creature scene.</summary>
public class NeedsTests
{
    [Theory]
    [InlineData(0, 0.9f)]   // standing: −0.1 for the empty need, +1 for resting
    [InlineData(1, 0.9f)]
    [InlineData(2, -0.1f)]  // running: no rest
    public void A_needs_cycle_with_no_water_heals_unless_running(int move, float expectedChange)
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        s.Health = 50f;
        s.Water = 0f;
        s.Food = s.Fatigue = 80f;
        // With the counter at its limit, the next frame runs the cycle and sets it back to 0.
        // Health goes from 50 to 50.9 at rest or walking, and to 49.9 when running.
        s.loop = shared.NeedsCycle;
        s.anm.SetInt("Move", move);
        g.Frames();
        Assert.Equal(50f + expectedChange, s.Health, 3);
        Assert.Equal(0, s.loop);
        if (move != 0) Assert.True(s.Food < 80f && s.Fatigue < 80f, "moving should use food and rest");
        else Assert.True(s.Food == 80f && s.Fatigue == 80f, "standing still uses nothing");
    }

    [Fact]
    public void Between_cycles_needs_hold_and_the_counter_runs()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        s.loop = 10;
        s.Health = 70f;
        g.Frames(5);
        Assert.Equal(15, s.loop);
        Assert.Equal(70f, s.Health);
    }

    [Fact]
    public void Frame_index_stays_within_a_cycle_and_restarts_after_15()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        g.Runner.HoldKey(Platform.Input.Key.W);
        bool sawTop = false, sawZero = false;
        // 240 frames are four seconds of walking, enough to see both ends of the index.
        for (int i = 0; i < 240; i++)
        {
            g.Frames();
            Assert.InRange(s.currframe, 0f, 15f);
            sawTop |= s.currframe >= 14f;
            sawZero |= s.currframe == 0f;
        }
        Assert.True(sawTop && sawZero, "walking should run the frame index through a whole cycle");

        s.currframe = 15f;
        s.lastframe = 7f;
        g.Frames();
        Assert.Equal(0f, s.currframe);
        Assert.Equal(-1f, s.lastframe);
    }

    [Fact]
    public void A_transition_past_half_way_restarts_the_frame_index()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        g.Runner.HoldKey(Platform.Input.Key.W);
        Assert.True(g.Runner.RunUntil(() => s.anm.TransitionProgress > 0.5f, 3f), "walking off should blend into the walk");
        // The wait stops on the frame in which the blend passes one half, so one more frame is run
        // for the creature to act on it.
        g.Frames();
        Assert.Equal(0f, s.currframe);
    }

    [Theory]
    [InlineData(1, 3, 2)]   // before the selected one: the same creature stays selected
    [InlineData(2, 2, 1)]   // the selected one: the previous is selected
    [InlineData(0, 0, 3)]   // the selected first one: the new last is selected
    [InlineData(4, 1, 1)]   // after the selected one: nothing moves
    public void A_dead_body_leaves_after_its_time_keeping_the_selection(int dead, int selected, int expected)
    {
        using var g = new CreatureGame();
        var m = g.Manager;
        m.RealtimeGame = true;
        Assert.Equal(5, m.dinoList.Count);
        // Only a selection that survives can be compared afterwards, so this is null when the
        // selected creature is the one that dies.
        var keep = selected != dead ? m.dinoList[selected] : null;
        m.dino = selected;
        var body = g.Creature(dead);
        body.Health = 0f;
        // One short of the removal time, which grows with the body's size. The next frame still
        // keeps the body, and the two after it must remove it.
        body.loop = (int)(body.size * 10000f) - 1;
        g.Frames();
        Assert.Equal(5, m.dinoList.Count);
        Assert.Equal(0f, body.Water);
        g.Frames(2);
        Assert.Equal(4, m.dinoList.Count);
        Assert.True(body.Owner.IsDestroyed, "the body should be gone from the scene");
        Assert.Equal(expected, m.dino);
        if (keep != null) Assert.Same(keep, m.dinoList[m.dino]);
    }

    [Fact]
    public void A_creature_brought_back_above_zero_health_lives_on()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        s.Health = 0f;
        g.Frames(30);
        s.Health = 60f;
        // The counter also ran while the creature was dead, so it is zeroed to make 20 frames read
        // as exactly 20.
        s.loop = 0;
        g.Frames(20);
        Assert.Equal(20, s.loop);
        Assert.False(s.Owner.IsDestroyed);
    }
}
