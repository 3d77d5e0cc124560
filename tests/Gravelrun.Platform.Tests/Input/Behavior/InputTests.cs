/*
 * Exercises polled input through a headless engine: key edges, smoothed axes, touches made from
 * the mouse or raw fingers, virtual fingers driven by keys, and tilt. Tests change device state on
 * the runner, call Step, and read the result through the static GameInput, so nothing changes
 * until a step has run. The frame length is fixed in the tests where a value ramps over time,
 * which makes the expected numbers exact. Scripted positions have their origin at the top left,
 * while GameInput reports them from the bottom left.
 */
using Gravelrun.Platform.Input;

namespace Gravelrun.Platform.Tests.Input.Behavior;

public class InputTests
{
    [Fact]
    public void Keys_report_down_held_and_up_on_the_right_frames()
    {
        using var run = new HeadlessRunner();
        run.HoldKey(Key.Space);
        run.Step();
        Assert.True(GameInput.GetKeyDown(Key.Space) && GameInput.GetKey(Key.Space) && !GameInput.GetKeyUp(Key.Space));
        run.Step();
        Assert.True(!GameInput.GetKeyDown(Key.Space) && GameInput.GetKey(Key.Space));
        run.ReleaseKey(Key.Space);
        run.Step();
        Assert.True(GameInput.GetKeyUp(Key.Space) && !GameInput.GetKey(Key.Space));
        run.Step();
        Assert.False(GameInput.GetKeyUp(Key.Space));

        // A tap shorter than a frame still shows as down and up once.
        run.TapKey(Key.Escape);
        // The release is visible here without a Step in the test, so TapKey has already run the
        // frame that showed the press.
        Assert.True(!GameInput.GetKeyDown(Key.Escape) && GameInput.GetKeyUp(Key.Escape));
        run.Step();
        Assert.False(GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyUp(Key.Escape) || GameInput.GetKey(Key.Escape));
        Assert.False(GameInput.GetKey(Key.None));
    }

    [Fact]
    public void Key_axes_ramp_up_snap_on_reversal_and_fall_back()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1f);
        run.HoldKey(Key.D);
        run.Step();
        // One frame of 0.1 s gives 0.3, a ramp of 3 per second, while the raw axis is at 1
        // straight away. Five more frames would reach 1.8, so the exact 1 below also shows the
        // clamp.
        Assert.Equal(0.3f, GameInput.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, GameInput.GetAxisRaw("Horizontal"));
        run.Step(5);
        Assert.Equal(1f, GameInput.GetAxis("Horizontal"));
        run.ReleaseKey(Key.D);
        // Left drives the same axis as D, so swapping them between two steps is a direct reversal.
        // Without the snap the next value would be 1 - 0.3 = 0.7.
        run.HoldKey(Key.Left);
        run.Step();
        // Reversing snaps through zero first rather than crawling back across it.
        Assert.Equal(-0.3f, GameInput.GetAxis("Horizontal"), 4);
        run.ReleaseKey(Key.Left);
        run.Step(2);
        Assert.Equal(0f, GameInput.GetAxis("Horizontal"));
        // An unknown axis name reads as zero and does not throw.
        Assert.Equal(0f, GameInput.GetAxis("No such axis"));

        // Opposite keys held together cancel: 1 - 1 = 0.
        run.HoldKey(Key.W);
        run.HoldKey(Key.S);
        run.Step();
        Assert.Equal(0f, GameInput.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void A_gamepad_stick_feeds_the_same_axes_past_its_dead_zone()
    {
        using var run = new HeadlessRunner();
        // X is inside the dead zone and reads 0. Y is outside it and comes through at its full
        // 0.8, with only the sign turned round.
        run.SetLeftStick(new Vector2(0.1f, -0.8f));
        run.Step();
        Assert.Equal(0f, GameInput.GetAxis("Horizontal"));
        Assert.Equal(0.8f, GameInput.GetAxis("Vertical"), 4);   // stick up is positive
        // Stepping here first makes (100, 100) the starting point, so only the next move is
        // measured. That move is 10 right and 10 up, and at 0.1 per pixel it gives 1 on both axes.
        run.MoveMouse(100, 100);
        run.Step();
        run.MoveMouse(110, 90);
        run.Step();
        Assert.Equal(1f, GameInput.GetAxis("Mouse X"), 4);
        Assert.Equal(1f, GameInput.GetAxis("Mouse Y"), 4);     // mouse up is positive
        run.Step();
        Assert.Equal(0f, GameInput.GetAxis("Mouse X"));
    }

    [Fact]
    public void The_left_button_is_finger_zero_with_phases_and_a_bottom_left_origin()
    {
        using var run = new HeadlessRunner(height: 720);
        var phases = new List<(TouchPhase, Vector2)>();
        // Frames with no touch add nothing, so the fifth call below leaves four entries. A finger
        // that lingered after Ended would add a fifth and fail the comparison.
        void Record() { if (GameInput.TouchCount > 0) phases.Add((GameInput.GetTouch(0).Phase, GameInput.GetTouch(0).Position)); }
        run.MoveMouse(100, 20);
        run.MouseButton(0, true);
        run.Step(); Record();
        run.Step(); Record();
        run.MoveMouse(130, 60);
        run.Step(); Record();
        // Y is flipped against the height: 720 - 20 = 700 and 720 - 60 = 660, so moving the mouse
        // down by 40 gives a delta of -40.
        Assert.Equal(new Vector2(30, -40), GameInput.GetTouch(0).DeltaPosition);
        run.MouseButton(0, false);
        run.Step(); Record();
        run.Step(); Record();
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(100, 700)),
            (TouchPhase.Stationary, new Vector2(100, 700)),
            (TouchPhase.Moved, new Vector2(130, 660)),
            (TouchPhase.Ended, new Vector2(130, 660)),
        }, phases);
        Assert.Equal(0, GameInput.TouchCount);
        Assert.Equal(new Vector2(130, 660), GameInput.MousePosition);
        Assert.Equal(new Vector2(130, 60), run.Engine.Input.MousePositionTopLeft);
    }

    [Fact]
    public void A_virtual_hold_puts_a_finger_on_its_target_while_a_key_is_held()
    {
        using var run = new HeadlessRunner();
        // The lambda captures this variable, not its value, so assigning target later moves or
        // hides the binding's finger without touching the binding.
        Vector2? target = new Vector2(1100, 120);
        var hold = run.Engine.Input.AddHold(new VirtualHold { Keys = new[] { Key.Up, Key.W }, Target = () => target });
        run.Step();
        Assert.Equal(0, GameInput.TouchCount);
        run.HoldKey(Key.W);
        run.Step();
        var t = GameInput.GetTouch(0);
        Assert.Equal((TouchPhase.Began, new Vector2(1100, 120), true), (t.Phase, t.Position, t.IsVirtual));
        run.Step();
        Assert.Equal(TouchPhase.Stationary, GameInput.GetTouch(0).Phase);
        run.ReleaseKey(Key.W);
        run.Step();
        Assert.Equal(TouchPhase.Ended, GameInput.GetTouch(0).Phase);
        run.Step();
        Assert.Equal(0, GameInput.TouchCount);

        // No target (the pedal is hidden): no finger, even with the key down.
        target = null;
        run.HoldKey(Key.Up);
        run.Step();
        Assert.Equal(0, GameInput.TouchCount);

        // Removing a binding while its finger is down lifts the finger instead of dropping it.
        target = new Vector2(50, 50);
        // Up is still held from the step above, so the finger begins because the target came back
        // and not because of a new key press.
        run.Step();
        Assert.Equal(TouchPhase.Began, GameInput.GetTouch(0).Phase);
        // Kept from before the removal, to prove that the finger that ends is the same one that
        // began.
        int id = GameInput.GetTouch(0).FingerId;
        run.Engine.Input.RemoveBinding(hold);
        run.Step();
        Assert.Equal((id, TouchPhase.Ended), (GameInput.GetTouch(0).FingerId, GameInput.GetTouch(0).Phase));
        run.Step();
        Assert.Equal(0, GameInput.TouchCount);
    }

    [Fact]
    public void Virtual_fingers_keep_distinct_ids_after_bindings_come_and_go()
    {
        using var run = new HeadlessRunner();
        var input = run.Engine.Input;
        var a = input.AddHold(new VirtualHold { Keys = new[] { Key.A }, Target = () => new Vector2(1, 1) });
        input.AddHold(new VirtualHold { Keys = new[] { Key.B }, Target = () => new Vector2(2, 2) });
        // Removing the first binding before adding the third is the case that could repeat an id.
        // If ids came from the number of bindings, B would get 1 and, after the removal, C would
        // get 1 as well.
        input.RemoveBinding(a);
        input.AddHold(new VirtualHold { Keys = new[] { Key.C }, Target = () => new Vector2(3, 3) });
        run.HoldKey(Key.B);
        run.HoldKey(Key.C);
        run.Step();
        Assert.Equal(2, GameInput.TouchCount);
        Assert.NotEqual(GameInput.GetTouch(0).FingerId, GameInput.GetTouch(1).FingerId);
    }

    [Fact]
    public void A_virtual_turn_moves_a_finger_clockwise_round_the_wheel_for_right()
    {
        // At 360 degrees per second a frame of 0.125 s turns the finger by 45 degrees.
        using var run = new HeadlessRunner(frameSeconds: 0.125f);
        var centre = new Vector2(200, 200);
        run.Engine.Input.AddTurn(new VirtualTurn { Left = new[] { Key.Left }, Right = new[] { Key.Right }, Center = () => centre, Radius = 50, DegreesPerSecond = 360, MaxDegrees = 270 });
        run.HoldKey(Key.Right);
        run.Step();
        var t = GameInput.GetTouch(0);
        // Y grows upwards here, so the top of the wheel is the centre's Y plus the radius: 200 +
        // 50 = 250. The first frame only puts the finger down and does not turn it.
        Assert.Equal((TouchPhase.Began, new Vector2(200, 250)), (t.Phase, t.Position));   // put down at the top
        run.Step(2);
        // Two frames of 45 degrees: a quarter turn clockwise ends at the right of the centre.
        Assert.True(Vector2.Distance(new Vector2(250, 200), GameInput.GetTouch(0).Position) < 1e-3f, $"{GameInput.GetTouch(0).Position}");
        Assert.Equal(TouchPhase.Moved, GameInput.GetTouch(0).Phase);
        // Twelve turning frames would make 540 degrees. The limit stops the finger at 270
        // clockwise from the top, which is the left side at (150, 200).
        run.Step(10);
        Assert.True(Vector2.Distance(new Vector2(150, 200), GameInput.GetTouch(0).Position) < 1e-3f, "clamped at 270 degrees");
        run.ReleaseKey(Key.Right);
        run.Step();
        Assert.Equal(TouchPhase.Ended, GameInput.GetTouch(0).Phase);
        run.HoldKey(Key.Left);
        // One frame to touch down at the top and two to turn 90 degrees the other way. Starting
        // from the old 270 degrees would not be a fresh turn.
        run.Step(3);
        Assert.True(GameInput.GetTouch(0).Position.X < 200, "left turns anticlockwise from the top again");
    }

    [Fact]
    public void Tilt_follows_the_keys_smoothly_within_one_g_and_the_stick_directly()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1f);
        Assert.Equal(0f, GameInput.Acceleration.X);
        run.HoldKey(Key.Right);
        run.Step();
        // Tilt moves by 0.25 per frame of 0.1 s, or 2.5 per second.
        Assert.Equal(0.25f, GameInput.Acceleration.X, 4);
        run.Step(10);
        Assert.Equal(1f, GameInput.Acceleration.X, 4);
        Assert.True(GameInput.Acceleration.Length() <= 1.0001f, "a reading of about one g");
        run.ReleaseKey(Key.Right);
        run.HoldKey(Key.A);
        // Two frames take the reading from 1 to 0.5. Unlike the key axes, tilt does not snap
        // through zero when the direction reverses.
        run.Step(2);
        Assert.Equal(0.5f, GameInput.Acceleration.X, 4);
        run.ReleaseKey(Key.A);
        run.SetLeftStick(new Vector2(-0.6f, 0));
        run.Step(10);
        Assert.Equal(-0.6f, GameInput.Acceleration.X, 4);
        // The stick is still pushed to -0.6, so reading back exactly this vector shows that an
        // explicit tilt takes precedence over it.
        run.SetTilt(new Vector3(0.3f, -0.5f, -0.8f));
        run.Step();
        Assert.Equal(new Vector3(0.3f, -0.5f, -0.8f), GameInput.Acceleration);
    }
}

/// <summary>
/// Feeds the whole list of raw touch points before each step and checks the phases that come from
/// comparing it with the previous frame's list. A point that stays put is Stationary, one that
/// shifts is Moved, and one missing from the new list is reported as Ended for one frame before it
/// disappears.
/// </summary>
public class RealTouchTests
{
    [Fact]
    public void Real_fingers_get_phases_from_frame_to_frame()
    {
        using var run = new HeadlessRunner(height: 720);
        run.SetTouches(new Vector2(10, 20), new Vector2(300, 400));
        run.Step();
        Assert.Equal(2, GameInput.TouchCount);
        Assert.All(new[] { GameInput.GetTouch(0), GameInput.GetTouch(1) }, t => Assert.Equal(Gravelrun.Platform.Input.TouchPhase.Began, t.Phase));
        Assert.Equal(new Vector2(10, 700), GameInput.GetTouch(0).Position);
        run.SetTouches(new Vector2(10, 20), new Vector2(320, 400));
        run.Step();
        Assert.Equal(Gravelrun.Platform.Input.TouchPhase.Stationary, GameInput.GetTouch(0).Phase);
        Assert.Equal((Gravelrun.Platform.Input.TouchPhase.Moved, new Vector2(20, 0)), (GameInput.GetTouch(1).Phase, GameInput.GetTouch(1).DeltaPosition));
        // Only the second finger is left out, so it ends at index 1 while the first is still down.
        run.SetTouches(new Vector2(10, 20));
        run.Step();
        Assert.Equal(Gravelrun.Platform.Input.TouchPhase.Ended, GameInput.GetTouch(1).Phase);
        run.SetTouches();
        run.Step();
        Assert.Equal(Gravelrun.Platform.Input.TouchPhase.Ended, GameInput.GetTouch(0).Phase);
        run.Step();
        Assert.Equal(0, GameInput.TouchCount);
    }
}
