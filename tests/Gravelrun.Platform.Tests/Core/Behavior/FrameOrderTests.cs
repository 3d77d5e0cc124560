/*
 * Pins down the order and timing of the engine's frame loop by running a headless engine and
 * comparing what its hooks record. Small behaviours and an engine system write into one shared
 * list, so the list's order is the order in which the loop called them. The remaining tests drive
 * the clock with chosen frame lengths and time scales, then check the number of physics steps and
 * the times reported. The order lists are exact: moving a phase of the loop means changing them
 * too.
 */
using System.Collections;

namespace Gravelrun.Platform.Tests.Core.Behavior;

public class FrameOrderTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> Events = new();
        public string Id = "a";
        protected internal override void OnCreate() => Events.Add(Id + ":create");
        protected internal override void OnEnable() => Events.Add(Id + ":enable");
        protected internal override void OnStart() => Events.Add(Id + ":start");
        protected internal override void OnPhysicsStep() => Events.Add(Id + ":physics");
        protected internal override void OnFrame() => Events.Add(Id + ":frame");
        protected internal override void OnLateFrame() => Events.Add(Id + ":late");
        protected internal override void OnGui() => Events.Add(Id + ":gui");
        protected internal override void OnDisable() => Events.Add(Id + ":disable");
        protected internal override void OnDestroy() => Events.Add(Id + ":destroy");
    }

    sealed class RoutineRecorder : Behaviour
    {
        public List<string> Events = new();
        protected internal override void OnStart()
        {
            // Each routine starts with a yield, so starting it records nothing; its first event
            // shows which phase of the loop resumes that kind of wait.
            StartRoutine(EveryFrame());
            StartRoutine(AtEndOfFrame());
            StartRoutine(AfterPhysics());
        }
        IEnumerator EveryFrame() { while (true) { yield return null; Events.Add("routine:frame"); } }
        IEnumerator AtEndOfFrame() { while (true) { yield return Wait.EndOfFrame; Events.Add("routine:end"); } }
        IEnumerator AfterPhysics() { while (true) { yield return Wait.PhysicsStep; Events.Add("routine:physics"); } }
    }

    sealed class SystemRecorder : EngineSystem
    {
        public List<string> Events = new();
        protected internal override void FrameBegin() => Events.Add("system:begin");
        protected internal override void PhysicsStep(float dt) => Events.Add("system:physics");
        protected internal override void Animate() => Events.Add("system:animate");
        protected internal override void Render() => Events.Add("system:render");
        protected internal override void FrameEnd() => Events.Add("system:end");
    }

    [Fact]
    public void One_frame_runs_callbacks_in_the_fixed_order()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        var events = new List<string>();
        var sys = new SystemRecorder { Events = events };
        run.Engine.AddSystem(sys);
        var o = Objects.Create("a");
        // The object is inactive while it is wired up, so waking waits until the shared list is in
        // place. Otherwise the create and enable events would land in the recorder's own default
        // list and be missing from the comparison.
        o.SetActive(false);
        o.AddComponent<Recorder>().Events = events;
        o.AddComponent<RoutineRecorder>().Events = events;
        Assert.Empty(events);
        o.SetActive(true);
        run.Step();
        Assert.Equal(new[] { "a:create", "a:enable", "system:begin", "a:start", "a:physics", "routine:physics", "system:physics", "a:frame", "system:animate", "a:late", "system:render", "a:gui", "routine:end", "system:end" }, events);

        events.Clear();
        run.Step();
        // "routine:frame" appears only from this second frame: the routine began in OnStart during
        // the first, and a null yield waits for the next frame. The physics and end-of-frame waits
        // were already due within the first frame.
        Assert.Equal(new[] { "system:begin", "a:physics", "routine:physics", "system:physics", "a:frame", "routine:frame", "system:animate", "a:late", "system:render", "a:gui", "routine:end", "system:end" }, events);

        events.Clear();
        // Destroy only marks the object here. It still takes part in the next frame, and its
        // disable and destroy callbacks come after "system:end".
        Objects.Destroy(o);
        Assert.Empty(events);
        run.Step();
        Assert.Equal(new[] { "a:disable", "a:destroy" }, events.Where(e => e.StartsWith("a:disable") || e.StartsWith("a:destroy")));
        Assert.Equal("system:end", events[events.IndexOf("a:disable") - 1]);
    }

    sealed class StepCounter : Behaviour
    {
        public int Steps;
        public List<float> Deltas = new();
        /// <summary>
        /// DeltaTime is read inside the step, where it must be the fixed 0.02 s whatever the length
        /// or scale of the surrounding frame.
        /// </summary>
        protected internal override void OnPhysicsStep() { Steps++; Deltas.Add(Clock.DeltaTime); }
    }

    /// <summary>
    /// Steps come from scaled time added up over the frames: two frames of 0.1 s at half speed give
    /// 0.1 s, so 0.1 / 0.02 = 5 steps. The 2 s frame counts as 1/3 s, which holds 16 whole steps
    /// (0.32 s).
    /// </summary>
    [Theory]
    // frame length, time scale, frames, physics steps expected (fixed step 0.02 s)
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.1f, 1f, 1, 5)]       // several steps in one long frame
    [InlineData(0.01f, 1f, 10, 5)]     // a step every other frame
    [InlineData(0.1f, 0f, 5, 0)]       // stopped time: no steps at all
    [InlineData(0.1f, 0.5f, 2, 5)]     // half speed: half the steps
    [InlineData(2f, 1f, 1, 16)]        // a hitch: catch-up stops at the 1/3 s bound
    public void Physics_steps_follow_scaled_time_with_a_bounded_catch_up(float frame, float scale, int frames, int expected)
    {
        using var run = new HeadlessRunner(frameSeconds: frame);
        var c = Objects.Create("c").AddComponent<StepCounter>();
        Clock.TimeScale = scale;
        run.Step(frames);
        Assert.Equal(expected, c.Steps);
        Assert.All(c.Deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void A_long_frame_is_clamped_and_the_backlog_does_not_spill_over()
    {
        using var run = new HeadlessRunner(frameSeconds: 5f);
        var c = Objects.Create("c").AddComponent<StepCounter>();
        run.Step();
        // The bound applies to the scaled delta, while the unscaled one still reports the real 5
        // s.
        Assert.Equal(1f / 3f, Clock.DeltaTime, 5);
        Assert.Equal(5f, Clock.UnscaledDeltaTime);
        int first = c.Steps;
        run.Backend.FrameSeconds = 0.02f;
        run.Step();
        // After the hitch the simulation goes back to one step per 0.02 s frame, no burst of leftovers.
        Assert.InRange(c.Steps - first, 1, 2);
        // About 0.013 s is left after 16 steps; with the next 0.02 s frame that makes one step and
        // a remainder. The ranges leave room for float rounding at a step boundary.
        Assert.InRange(first, 16, 17);
    }

    [Fact]
    public void Clock_reports_scaled_unscaled_and_level_times()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.05f, setup: e => e.Scenes.Register(0, "empty", _ => { }));
        run.Step(4);
        Assert.Equal(0.2f, Clock.Time, 4);
        // Loading restarts the level time but not the game time, which goes on from 0.2 s.
        run.LoadScene("empty");
        Clock.TimeScale = 0.5f;
        run.Step(2);
        Assert.Equal(0.025f, Clock.DeltaTime, 5);
        Assert.Equal(0.05f, Clock.UnscaledDeltaTime, 5);
        Assert.Equal(0.05f, Clock.TimeSinceLevelLoad, 4);
        // 0.2 s before the load plus two frames of 0.05 s at half speed: 0.2 + 2 * 0.025 = 0.25.
        // Level time holds just the last 0.05 s.
        Assert.Equal(0.25f, Clock.Time, 4);
        Clock.TimeScale = 0f;
        run.Step(3);
        Assert.Equal(0f, Clock.DeltaTime);
        Assert.Equal(0.25f, Clock.Time, 4);
        // 4 + 2 + 3 frames: stopped frames still count, and the scene load adds none.
        Assert.Equal(9, Clock.FrameCount);
    }
}
