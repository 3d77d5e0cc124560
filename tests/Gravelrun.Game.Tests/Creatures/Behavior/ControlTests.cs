/*
 * Drives the selected creature through held keys, the left stick and stepped frames, then reads
 * the outcome from its animator integers and its need values. The Move and Idle integers are the
 * main evidence: Move is 1 for walking, 2 for running, 3 for jumping and plus or minus 10 for
 * turning on the spot. Movement tests first call Lined, because the result depends on the angle
 * between the creature and the camera. Keys stay down until released, so one hold covers all the
 * frames that follow.
 */
using Gravelrun.Game.Creatures;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Game.Tests.Creatures.Behavior;

/// <summary>The player's control of the selected creature: walking and running, jumping, actions and their needs.</summary>
public class ControlTests
{
    /// <summary>The selected creature facing the way the camera looks, so "forward" needs no turn.</summary>
    static shared Lined(CreatureGame g)
    {
        var s = g.Selected;
        var m = g.Manager;
        var camYaw = m.Placement.EulerAngles.Y;
        // Only the camera's yaw is copied. Its pitch is left out so that the creature stays
        // upright.
        s.Placement.Rotation = Rotation.Euler(0f, camYaw, 0f);
        m.vx = camYaw;
        return s;
    }

    [Theory]
    [InlineData(new[] { Key.W }, 1)]                 // W walks: without Shift the keys never reach the run threshold
    [InlineData(new[] { Key.W, Key.LeftShift }, 2)]  // Shift runs
    [InlineData(new[] { Key.Up }, 2)]                // arrows run: the threshold is low when no W/A/S/D key is held
    public void Keys_walk_run_or_turn_round(Key[] keys, int move)
    {
        using var g = new CreatureGame();
        var s = Lined(g);
        foreach (var k in keys) g.Runner.HoldKey(k);
        // Thirty frames let the input build up, so the walking case shows that W alone stays below
        // the run threshold even when held.
        g.Frames(30);
        Assert.Equal(move, s.anm.GetInt("Move"));
    }

    [Fact]
    public void Straight_back_turns_round_on_the_spot_then_walks_the_new_way()
    {
        using var g = new CreatureGame();
        var s = Lined(g);
        float camYaw = g.Manager.Placement.EulerAngles.Y;
        g.Runner.HoldKey(Key.S);
        // Lined leaves the creature facing the camera's way, so S asks for a heading 180 degrees
        // off, which is past the 135 degree limit. The sign of Move is ignored because the turn
        // may go either way.
        g.Frames(2);
        // Beyond 135 degrees from where the creature faces: a turn on the spot, not a walk.
        Assert.Equal(10, Math.Abs(s.anm.GetInt("Move")));
        Assert.True(g.Runner.RunUntil(() => s.anm.GetInt("Move") == 1, 3f), "once turned round the creature should walk");
        // The wanted heading is the camera's yaw plus 180. Walking may start before the turn is
        // complete, so the check allows the same 135 degrees that separate a walk from a turn.
        float off = MathF.Abs(Gravelrun.Game.common.Helpers.angleDiff(camYaw + 180f, s.Placement.EulerAngles.Y));
        Assert.True(off <= 135f, $"the creature should face away from the camera ({off} degrees off)");
    }

    [Fact]
    public void A_full_stick_runs()
    {
        using var g = new CreatureGame();
        var s = Lined(g);
        g.Runner.SetLeftStick(new Vector2(0f, -1f));
        g.Frames(5);
        Assert.Equal(2, s.anm.GetInt("Move"));
    }

    [Fact]
    public void Space_on_the_ground_jumps_and_the_creature_leaves_the_ground()
    {
        using var g = new CreatureGame();
        var s = Lined(g);
        // The creature has to settle first, since the jump is expected from the ground and y must
        // be its standing height.
        Assert.True(g.Runner.RunUntil(() => s.IsOnGround, 2f), "the creature should stand on the ground");
        Assert.True(s.CanJump, "the Compsognathus can jump");
        float y = s.Placement.Position.Y;
        g.Runner.HoldKey(Key.Space);
        g.Frames();
        Assert.Equal(3, s.anm.GetInt("Move"));
        float top = y;
        // The highest point is tracked frame by frame, because the creature may have landed again
        // by the end of the 90 frames.
        for (int i = 0; i < 90; i++) { g.Frames(); top = MathF.Max(top, s.Placement.Position.Y); }
        Assert.True(top > y + 0.1f, $"the jump should lift the body (from {y} to at most {top})");
    }

    [Fact]
    public void Creatures_not_controlled_get_their_controls_zeroed()
    {
        using var g = new CreatureGame();
        var other = g.Creature(1);
        // Non-zero values are planted first, so the zeros read after one frame must have been
        // written by that frame.
        other.anm.SetInt("Move", 2);
        other.anm.SetInt("Idle", 4);
        other.anm.SetFloat("Turn", 3f);
        g.Frames();
        Assert.Equal(0, other.anm.GetInt("Move"));
        Assert.Equal(0, other.anm.GetInt("Idle"));
        Assert.Equal(0f, other.anm.GetFloat("Turn"));

        // In free flight nobody is steered, the selected creature included.
        g.Manager.CameraMode = 0;
        var s = g.Selected;
        g.Runner.HoldKey(Key.W);
        g.Frames(10);
        Assert.Equal(0, s.anm.GetInt("Move"));
    }

    [Fact]
    public void E_with_no_idle_animations_picks_the_first()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        g.Runner.HoldKey(Key.E);
        g.Frames();
        // Set after the frame, so that the frame cannot change it before the direct call below.
        s.rndIdle = 3;
        // The value -3 differs from the other idle arguments, so finding it in Idle shows which
        // argument was picked, and rndIdle must drop from 3 to 1.
        s.GetUserInputs(comp.MAXYAW, comp.MAXPITCH, comp.MAXCROUCH, comp.MAXANG, comp.TANG, -3, 0, -1, 0, 5, 6, 7, 0);
        Assert.Equal(1, s.rndIdle);
        Assert.Equal(-3, s.anm.GetInt("Idle"));
    }

    [Fact]
    public void F_with_nothing_to_eat_or_drink_posts_the_notice_every_frame()
    {
        using var g = new CreatureGame();
        g.Runner.HoldKey(Key.F);
        for (int i = 0; i < 3; i++)
        {
            // Cleared before each frame, so a 1 afterwards comes from that frame and is not left
            // over from the one before.
            g.Manager.message = 0;
            g.Frames();
            Assert.Equal(1, g.Manager.message);
        }
    }

    [Fact]
    public void F_by_a_carcass_eats_until_let_go_without_searching_again()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        var carcass = g.Creature(1);
        carcass.Health = 0f;
        carcass.IsDead = true;
        // Half a scale away is well inside the reach for a carcass, so the first frame with F down
        // finds it.
        carcass.Placement.Position = s.Placement.Position + Vector3.UnitX * (s.scale * 0.5f);
        s.Food = 50f;
        g.Runner.HoldKey(Key.F);
        g.Frames();
        var target = s.vectorTGT;
        Assert.NotEqual(Vector3.Zero, target);
        Assert.Equal(5, s.anm.GetInt("Idle"));
        Assert.Equal("Eat", s.behavior);
        // The carcass is dragged off: the meal goes on at the spot found, with no new search.
        carcass.Placement.Position += Vector3.UnitX * 30f;
        g.Frames(10);
        Assert.Equal(target, s.vectorTGT);
        // One frame before the carcass moved and ten after make eleven meals of 0.05, so Food goes
        // from 50 to 50.55.
        Assert.Equal(50f + 11 * 0.05f, s.Food, 2);

        // Let go of F while E is held: the meal still ends.
        g.Runner.HoldKey(Key.E);
        g.Runner.ReleaseKey(Key.F);
        g.Frames();
        // A zero vectorTGT means that no meal is under way.
        Assert.Equal(Vector3.Zero, s.vectorTGT);
    }

    [Fact]
    public void F_in_shallow_water_drinks_and_Q_sleeps_and_rests()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        s.IsOnWater = true;
        s.Water = 40f;
        g.Runner.HoldKey(Key.F);
        g.Frames(20);
        Assert.Equal(6, s.anm.GetInt("Idle"));
        Assert.Equal("Drink", s.behavior);
        // Twenty frames at 0.05 each raise Water from 40 to 41.
        Assert.Equal(41f, s.Water, 1);
        g.Runner.ReleaseKey(Key.F);
        g.Frames();
        Assert.Equal(0, s.anm.GetInt("Idle"));

        // Despite its name, Fatigue rises as the creature rests, so it starts at 50 to leave room
        // for the gain.
        s.Fatigue = 50f;
        g.Runner.HoldKey(Key.Q);
        Assert.True(g.Runner.RunUntil(() => s.anm.CurrentIs("Comp|Sleep"), 6f), "holding Q should put the creature to sleep");
        Assert.Equal(7, s.anm.GetInt("Idle"));
        // Read only once the sleep animation is playing, so the comparison covers sleep and not
        // the way into it.
        float rested = s.Fatigue;
        g.Frames(20);
        Assert.True(s.Fatigue > rested, "sleeping should restore rest");
    }
}
