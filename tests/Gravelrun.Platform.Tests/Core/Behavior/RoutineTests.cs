/*
 * Tests routines and delayed calls: when each kind of wait resumes, what ends a routine, and when
 * a finished handle may be reused. Most tests give a Host a body, which it starts from its first
 * frame or physics callback; others start routines directly from the test. StartRoutine runs the
 * body at once up to its first yield, and the engine resumes it in later passes. Events carry the
 * host's own frame number, so expected strings such as "a@2" state the exact frame of a resume.
 */
using System.Collections;

namespace Gravelrun.Platform.Tests.Core.Behavior;

public class RoutineTests
{
    /// <summary>Runs whatever routine the test hands it, from its first frame callback.</summary>
    sealed class Host : Behaviour
    {
        public Func<Host, IEnumerator>? Body;
        public Func<Host, IEnumerator>? PhysicsBody;
        public List<string> Events = new();
        public int Frame;
        protected internal override void OnFrame()
        {
            Frame++;
            // The field is cleared before the start, so the body is launched once even though this
            // callback runs every frame.
            if (Body != null) { var b = Body; Body = null; StartRoutine(b(this)); }
        }
        /// <summary>
        /// Launches from inside a physics step, which the test of the physics wait needs.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            if (PhysicsBody != null) { var b = PhysicsBody; PhysicsBody = null; StartRoutine(b(this)); }
        }
        /// <summary>
        /// Called by name through Invoke and InvokeRepeating.
        /// </summary>
        public void Ping() => Events.Add($"ping@{Frame}");
    }

    static Host NewHost() => Objects.Create("host").AddComponent<Host>();

    [Fact]
    public void One_frame_wait_resumes_in_the_next_frame_not_the_same_one()
    {
        using var run = new HeadlessRunner();
        var h = NewHost();
        h.Body = x => Frames(x);
        static IEnumerator Frames(Host x)
        {
            x.Events.Add($"begin@{x.Frame}");
            yield return null;
            x.Events.Add($"a@{x.Frame}");
            yield return null;
            x.Events.Add($"b@{x.Frame}");
        }
        run.Step(4);
        // The body begins inside frame 1's callback, before that frame's resume pass, yet its null
        // wait is not served there: each yield costs one full frame. The fourth step shows nothing
        // more happens.
        Assert.Equal(new[] { "begin@1", "a@2", "b@3" }, h.Events);
    }

    [Fact]
    public void Seconds_wait_counts_scaled_time_and_stalls_while_time_is_stopped()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1f);
        var h = NewHost();
        h.Body = x => After(x, 0.5f);
        static IEnumerator After(Host x, float s) { yield return Wait.Seconds(s); x.Events.Add($"done@{x.Frame}"); }
        // Leaves the wait partly served: 0.3 s of game time has passed and it is due at 0.6 s. The
        // ten stopped frames raise the host's frame number but not game time, so three more
        // running frames end at frame 3 + 10 + 3 = 16.
        run.Step(3);
        Clock.TimeScale = 0f;
        run.Step(10);
        Assert.Empty(h.Events);
        Clock.TimeScale = 1f;
        run.Step(3);
        // Started at frame 1 (t = 0.1); 0.5 s more of game time passes at frame 6 of running time.
        Assert.Equal(new[] { "done@16" }, h.Events);
    }

    [Fact]
    public void Real_seconds_wait_ignores_the_time_scale()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1f);
        var h = NewHost();
        Clock.TimeScale = 0f;
        h.Body = x => Real(x);
        static IEnumerator Real(Host x) { yield return Wait.RealSeconds(0.3f); x.Events.Add($"done@{x.Frame}"); }
        run.Step(6);
        // Started in frame 1, and 0.3 s of real time is three frames of 0.1 s, hence frame 4
        // although game time stands still.
        Assert.Equal(new[] { "done@4" }, h.Events);
    }

    [Fact]
    public void Physics_step_wait_resumes_once_per_step_and_asked_inside_a_step_means_the_next_one()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1f);   // five steps per frame
        var h = NewHost();
        long startStep = -1;
        var steps = new List<long>();
        h.PhysicsBody = x => Steps(x);
        IEnumerator Steps(Host x)
        {
            // The step in which the routine starts. Physics waits are served after the physics
            // callbacks of the same step, so a wait asked for here must be held back to startStep
            // + 1.
            startStep = run.Engine.Time.PhysicsStepCount;
            for (int i = 0; i < 7; i++)
            {
                yield return Wait.PhysicsStep;
                steps.Add(run.Engine.Time.PhysicsStepCount);
            }
        }
        // Two frames hold ten steps, more than the seven waits after the starting step need, and
        // they carry the routine across a frame boundary.
        run.Step(2);
        Assert.Equal(Enumerable.Range(1, 7).Select(i => startStep + i), steps);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_the_after_frame_callbacks_of_the_same_frame()
    {
        using var run = new HeadlessRunner();
        var o = Objects.Create("o");
        var h = o.AddComponent<Host>();
        var late = o.AddComponent<LateMarker>();
        late.Events = h.Events;
        h.Body = x => End(x);
        static IEnumerator End(Host x) { yield return Wait.EndOfFrame; x.Events.Add($"end@{x.Frame}"); }
        run.Step();
        Assert.Equal(new[] { "late@1", "end@1" }, h.Events);
    }

    sealed class LateMarker : Behaviour
    {
        public List<string> Events = new();
        int _n;
        /// <summary>
        /// Marks the first late callback only, which is why the frame number in the text can be
        /// fixed.
        /// </summary>
        protected internal override void OnLateFrame() { if (_n++ == 0) Events.Add("late@1"); }
    }

    [Fact]
    public void Several_routines_run_side_by_side_and_nested_ones_finish_before_the_outer_goes_on()
    {
        using var run = new HeadlessRunner();
        var h = NewHost();
        h.Body = x => Outer(x);
        static IEnumerator Outer(Host x)
        {
            var other = x.StartRoutine(Ticker(x, "t", 3));
            // Yielding an enumerator runs it as a nested routine, while yielding a handle, as
            // further down, waits for a routine already running on its own.
            yield return Inner(x);
            x.Events.Add($"after-inner@{x.Frame}");
            yield return other;
            x.Events.Add($"after-other@{x.Frame}");
        }
        static IEnumerator Inner(Host x)
        {
            x.Events.Add($"inner@{x.Frame}");
            yield return null;
            x.Events.Add($"inner@{x.Frame}");
        }
        static IEnumerator Ticker(Host x, string name, int n)
        {
            for (int i = 0; i < n; i++) { x.Events.Add($"{name}@{x.Frame}"); yield return null; }
        }
        run.Step(6);
        // In frame 2 Inner ends and Outer goes on at once, with no extra frame in between. The
        // ticker yields after "t@3" and finds its loop over in frame 4, so the wait on its handle
        // ends there.
        Assert.Equal(new[] { "t@1", "inner@1", "t@2", "inner@2", "after-inner@2", "t@3", "after-other@4" }, h.Events);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_when_stopped_by_hand()
    {
        using var run = new HeadlessRunner();
        var h = NewHost();
        DelayedRoutine? counting = null;
        int ticks = 0, selfStopped = 0;
        h.Body = x => Starter(x);
        IEnumerator Starter(Host x)
        {
            counting = x.StartRoutine(Forever());
            x.StartRoutine(SwitchOff(x));
            yield break;
        }
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        IEnumerator SwitchOff(Host x)
        {
            yield return null;
            yield return null;
            x.Owner.SetActive(false);
            // Deactivating the owner does not cut the running code short: the body goes on to its
            // next yield and is never resumed after it. That makes the expected count 1.
            selfStopped++;
            yield return null;
            selfStopped++;   // must never run: the object went inactive
        }
        run.Step(3);
        // Ticks are read after the frame that switched the object off, so any later increase would
        // mean the routine survived.
        int atSwitchOff = ticks;
        run.Step(5);
        Assert.Equal(atSwitchOff, ticks);
        Assert.Equal(1, selfStopped);
        Assert.True(counting!.IsDone, "a routine of a deactivated object is finished");

        h.Owner.SetActive(true);
        // Reactivated objects can run new routines; this one is then ended through its handle
        // instead of through its object.
        var again = h.StartRoutine(Forever());
        run.Step(2);
        int before = ticks;
        h.StopRoutine(again);
        run.Step(3);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void A_routine_stopped_earlier_in_the_same_resume_pass_does_not_run()
    {
        using var run = new HeadlessRunner();
        var a = NewHost();
        var b = Objects.Create("b").AddComponent<Host>();
        int bRuns = 0;
        IEnumerator KillB() { yield return null; b.Owner.SetActive(false); }
        IEnumerator CountB() { yield return null; bRuns++; yield return null; bRuns++; }
        // Started first, so it is resumed first. CountB is due in the very same pass, and b must
        // be checked again just before its resume, not just when the pass begins.
        a.StartRoutine(KillB());
        b.StartRoutine(CountB());
        run.Step(3);
        Assert.Equal(0, bRuns);
    }

    [Fact]
    public void Exceptions_in_a_routine_are_logged_and_end_only_that_routine()
    {
        using var run = new HeadlessRunner();
        var h = NewHost();
        int other = 0;
        IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Fine() { while (true) { other++; yield return null; } }
        h.StartRoutine(Boom());
        h.StartRoutine(Fine());
        run.Step(4);
        // Fine counts once when started and once per resume, so four frames give at least 4
        // whether or not the first of them already resumes it.
        Assert.True(other >= 4);
        Assert.Equal(1, run.Log.ErrorCount);
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_after_their_delay_repeat_and_cancel()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1f);
        var h = NewHost();
        run.Step();
        // Asked for at 0.1 s (frame 1), so due at 0.6 s, in frame 6. Eight steps leave room for a
        // second call, which must not come.
        h.Invoke("Ping", 0.5f);
        Assert.True(h.IsInvoking("Ping"));
        run.Step(8);
        Assert.Equal(new[] { "ping@6" }, h.Events);
        Assert.False(h.IsInvoking("Ping"));

        h.Events.Clear();
        // Now at frame 9: the first call comes 0.2 s later in frame 11, then one every 0.3 s in
        // frames 14 and 17. The next would be in frame 20, inside the five frames run after the
        // cancel.
        h.InvokeRepeating("Ping", 0.2f, 0.3f);
        run.Step(8);
        Assert.Equal(new[] { "ping@11", "ping@14", "ping@17" }, h.Events);
        h.CancelInvoke("Ping");
        run.Step(5);
        Assert.Equal(3, h.Events.Count);

        h.Invoke("NoSuchMethod", 0.1f);
        // No step has run since the call, so an unknown name is reported at once, not when the
        // delay is over.
        Assert.Equal(1, run.Log.ErrorCount);
    }

    [Fact]
    public void Delayed_calls_die_with_their_object()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1f);
        var h = NewHost();
        var events = h.Events;
        // The delay is two frames, longer than the one frame a destroyed object lasts, so the call
        // falls due after the object has gone.
        h.Invoke("Ping", 0.2f);
        Objects.Destroy(h.Owner);
        run.Step(5);
        Assert.Empty(events);
        Assert.Equal(0, run.Log.ErrorCount);
    }

    static IEnumerator Tagged(Host x, string tag, float seconds)
    {
        x.Events.Add($"{tag}-begin@{x.Frame}");
        yield return Wait.Seconds(seconds);
        x.Events.Add($"{tag}-end@{x.Frame}");
    }

    [Fact]
    public void A_finished_handle_carries_the_next_routine_with_the_timing_of_a_fresh_one()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1f);
        var h = NewHost();
        run.Step(1);
        var first = h.StartRoutine(Tagged(h, "a", 0.2f));
        run.Step(4);
        Assert.True(first.IsDone);

        // Passing a finished handle lets StartRoutine use it again and return the same object.
        // IsDone then turns false, so whoever kept the old reference now sees the new routine.
        var second = h.StartRoutine(Tagged(h, "b", 0.2f), first);
        // A control without a reused handle: "c" must begin and end in the same frames as "b",
        // from 5 to 7.
        var fresh = h.StartRoutine(Tagged(h, "c", 0.2f));
        Assert.Same(first, second);
        Assert.False(second.IsDone);
        run.Step(4);
        Assert.True(second.IsDone);
        Assert.Equal(new[] { "a-begin@1", "a-end@3", "b-begin@5", "c-begin@5", "b-end@7", "c-end@7" }, h.Events);
        Assert.True(fresh.IsDone);
    }

    [Fact]
    public void A_handle_still_held_by_a_wait_or_by_another_behaviour_is_not_reused()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1f);
        var h = NewHost();
        var other = NewHost();
        run.Step(1);
        // Still waiting: the new routine gets its own handle and both run to their end.
        var waiting = h.StartRoutine(Tagged(h, "a", 0.2f));
        // The handle passed in is only an offer; if it cannot be reused, a new one comes back.
        // Callers must therefore keep the returned handle, not the one they passed.
        var next = h.StartRoutine(Tagged(h, "b", 0.3f), waiting);
        Assert.NotSame(waiting, next);

        // Stopped but still in the wait list until it is next looked at: reusing it would run the new body from
        // the old entry as well.
        var stopped = h.StartRoutine(Tagged(h, "s", 0.2f));
        h.StopRoutine(stopped);
        var afterStop = h.StartRoutine(Tagged(h, "t", 0.2f), stopped);
        Assert.NotSame(stopped, afterStop);

        // Someone else's finished handle stays theirs.
        var theirs = other.StartRoutine(Tagged(other, "o", 0f));
        run.Step(2);
        Assert.True(theirs.IsDone);
        Assert.NotSame(theirs, h.StartRoutine(Tagged(h, "u", 0.1f), theirs));

        run.Step(5);
        // "s" begins but has no end, as it was stopped. "u" starts after frame 3 and waits 0.1 s,
        // so it ends in frame 4 together with "b", whose 0.3 s ran from frame 1.
        Assert.Equal(new[] { "a-begin@1", "b-begin@1", "s-begin@1", "t-begin@1", "a-end@3", "t-end@3", "u-begin@3", "b-end@4", "u-end@4" }, h.Events);
        Assert.True(waiting.IsDone && next.IsDone && afterStop.IsDone);
    }
}
