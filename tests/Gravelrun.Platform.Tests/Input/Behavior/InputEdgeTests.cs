/*
 * Scripts presses shorter than a frame and checks how they reach polling, physics steps and GUI
 * buttons. Input is set on the runner or its backend script first, and a Step then turns it into
 * edges that can be read, so the order is always script, step, read. A tap is spread over frames:
 * down in one, up in the next. The randomised test keeps its own tally of what it scripted and
 * compares it with a behaviour that counts in both callbacks.
 */
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using static Gravelrun.Platform.Tests.Gui.GuiFixtures;

namespace Gravelrun.Platform.Tests.Input.Behavior;

/// <summary>Presses that come and go between two frames, and input read in physics steps.</summary>
public class InputEdgeTests
{
    /// <summary>
    /// Picks which device Tap scripts and Record reads, so one sequence of steps serves all three.
    /// </summary>
    public enum Pointer { Key, MouseButton, Touch }

    [Theory]
    [InlineData(Pointer.Key)]
    [InlineData(Pointer.MouseButton)]
    [InlineData(Pointer.Touch)]
    public void A_press_released_within_one_frame_shows_down_then_up(Pointer kind)
    {
        using var run = new HeadlessRunner();
        var s = run.Backend.Script;
        var seen = new List<string>();
        void Tap()
        {
            if (kind == Pointer.Key) s.Taps[(int)Key.N] = true;
            else if (kind == Pointer.MouseButton) s.MouseTaps[0] = true;
            else s.BriefTouches[s.BriefTouchCount++] = new Vector2(40, 50);
        }
        // Adds one string per frame, joining every edge it sees. A frame that showed both edges
        // would read "downup" and fail the comparison, and "?" stands for a touch phase that
        // should not occur here.
        void Record()
        {
            var i = run.Engine.Input;
            if (kind == Pointer.Key) seen.Add($"{(i.WentDown(Key.N) ? "down" : "")}{(i.WentUp(Key.N) ? "up" : "")}{(i.Held(Key.N) ? "+held" : "")}");
            else if (kind == Pointer.MouseButton) seen.Add($"{(i.MouseWentDown(0) ? "down" : "")}{(i.MouseWentUp(0) ? "up" : "")}{(i.MouseHeld(0) ? "+held" : "")}");
            else seen.Add(i.TouchCount == 0 ? "" : i.GetTouch(0).Phase == TouchPhase.Began ? "down+held" : i.GetTouch(0).Phase == TouchPhase.Ended ? "up" : "?");
        }

        Tap(); run.Step(); Record();
        run.Step(); Record();
        run.Step(); Record();
        // Two taps in a row: the second waits while the first's release shows, and is not lost.
        Tap(); run.Step(); Record();
        // This tap arrives just as the first one's release is due. For a key the entries from
        // index 3 on run "down+held", "up", "down+held", "up", "", so the second press shows one
        // frame late.
        Tap(); run.Step(); Record();
        run.Step(); Record();
        run.Step(); Record();
        run.Step(); Record();

        string[] expected = kind == Pointer.Touch
            // Each touch is its own finger: the second begins in the frame the first ends (listed first).
            ? new[] { "down+held", "up", "", "down+held", "up", "up", "", "" }
            : new[] { "down+held", "up", "", "down+held", "up", "down+held", "up", "" };
        Assert.Equal(expected, seen);
        if (kind == Pointer.Touch) Assert.Equal(0, run.Engine.Input.TouchCount);
    }

    [Fact]
    public void A_held_key_let_go_and_tapped_in_one_frame_reports_the_release_and_the_new_press()
    {
        using var run = new HeadlessRunner();
        run.HoldKey(Key.W);
        run.Step(2);
        // The key is already down, so a tap scripted along with the release cannot show at once.
        // The next three steps read up, down, then up again.
        run.ReleaseKey(Key.W);
        run.Backend.Script.Taps[(int)Key.W] = true;
        run.Step();
        Assert.True(GameInput.GetKeyUp(Key.W) && !GameInput.GetKey(Key.W));
        run.Step();
        Assert.True(GameInput.GetKeyDown(Key.W) && GameInput.GetKey(Key.W));
        run.Step();
        Assert.True(GameInput.GetKeyUp(Key.W));
    }

    /// <summary>Counts what it sees in frames and in physics steps.</summary>
    sealed class Counter : Behaviour
    {
        /// <summary>
        /// The Frame fields are summed in OnFrame and the Step fields in OnPhysicsStep, so the same
        /// input is tallied twice and the totals can be compared.
        /// </summary>
        public int FrameDowns, FrameUps, StepDowns, StepUps, StepClicks, FrameClicks;
        public Vector2 StepMotion, FrameMotion;
        public float StepWheel, FrameWheel, StepAxisX;

        protected internal override void OnFrame()
        {
            if (GameInput.GetKeyDown(Key.Space)) FrameDowns++;
            if (GameInput.GetKeyUp(Key.Space)) FrameUps++;
            if (GameInput.GetMouseButtonDown(0)) FrameClicks++;
            FrameMotion += GameInput.MouseDelta;
            FrameWheel += GameInput.MouseWheel;
        }

        protected internal override void OnPhysicsStep()
        {
            if (GameInput.GetKeyDown(Key.Space)) StepDowns++;
            if (GameInput.GetKeyUp(Key.Space)) StepUps++;
            if (GameInput.GetMouseButtonDown(0)) StepClicks++;
            StepMotion += GameInput.MouseDelta;
            StepWheel += GameInput.MouseWheel;
            StepAxisX += GameInput.GetAxis("Mouse X");
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Physics_steps_see_every_press_release_and_motion_exactly_once_at_any_frame_rate(int fps)
    {
        using var run = new HeadlessRunner(frameSeconds: 1f / fps);
        var c = Objects.Create("counter").AddComponent<Counter>();
        // Seeding with the frame rate makes each case replay the same sequence on every run.
        var random = new Random(fps);
        var truth = Vector2.Zero;
        float wheel = 0;
        int taps = 0, holds = 0, clicks = 0;
        run.MoveMouse(600, 300);
        run.Step(3);
        // The jump to (600, 300) counts as motion in the steps above, so the sums are cleared
        // before the tracked movement starts.
        c.FrameMotion = c.StepMotion = Vector2.Zero;
        c.StepAxisX = 0;
        // Each round adds one tap or one hold, never both, so exactly 100 presses are scripted
        // however the random choices fall.
        while (taps + holds < 100)
        {
            // A mix of taps inside one frame and presses held for a few frames, with the mouse moving throughout.
            if (random.Next(2) == 0) { run.Backend.Script.Taps[(int)Key.Space] = true; taps++; }
            else { run.HoldKey(Key.Space); holds++; }
            if (random.Next(3) == 0) { run.Backend.Script.MouseTaps[0] = true; clicks++; }
            int frames = 1 + random.Next(6);
            for (int f = 0; f < frames; f++)
            {
                var move = new Vector2(random.Next(-20, 21), random.Next(-20, 21));
                // Script positions grow downwards while MouseDelta grows upwards, so Y is negated:
                // a move of (5, -3) adds (5, 3) to the truth.
                truth += new Vector2(move.X, -move.Y);
                run.MoveMouse(run.Backend.Script.MousePosition.X + move.X, run.Backend.Script.MousePosition.Y + move.Y);
                if (random.Next(4) == 0) { run.Wheel(1); wheel++; }
                run.Step();
                // Let go after the first step, so a hold is down for one scripted frame. At least
                // one frame runs per round, so the release is always reached.
                if (f == 0) run.ReleaseKey(Key.Space);
            }
            // Two further frames let the release show before the next round presses again.
            run.Step(2);
        }
        // Let the last frames' edges reach a step.
        run.Step(fps / 25 + 2);

        Assert.Equal((100, 100, clicks), (c.FrameDowns, c.FrameUps, c.FrameClicks));
        Assert.Equal((100, 100, clicks), (c.StepDowns, c.StepUps, c.StepClicks));
        Assert.Equal(truth, c.FrameMotion);
        Assert.Equal(truth, c.StepMotion);
        // The axis is the mouse motion scaled by 0.1. It is compared to two decimals because it is
        // a long sum of rounded floats.
        Assert.Equal(truth.X * 0.1f, c.StepAxisX, 2);
        Assert.Equal((wheel, wheel), (c.FrameWheel, c.StepWheel));
    }

    [Fact]
    public void Buttons_of_both_kinds_take_a_click_pressed_and_released_within_one_frame()
    {
        using var run = Runner();
        int immediate = 0, retained = 0;
        Probe(() => { if (ImmediateGui.Button(new Rect(100, 100, 200, 40), "Go")) immediate++; });
        var canvas = UiBuild.Canvas("Canvas");
        UiBuild.Button(canvas.Owner, "PlayButton", "Play", () => retained++).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        run.Step();
        // The two points hit different buttons: (150, 120) is inside the immediate one, and (640,
        // 360) is the middle of the retained one. Five rounds therefore give five clicks each.
        for (int i = 0; i < 5; i++)
        {
            run.QuickClick(150, 120);
            run.QuickClick(640, 360);
        }
        Assert.Equal((5, 5), (immediate, retained));
    }
}
