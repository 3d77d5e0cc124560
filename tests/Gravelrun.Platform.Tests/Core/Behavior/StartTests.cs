/*
 * Checks when OnStart runs compared with the other callbacks: once per behaviour, ahead of its
 * first physics step or frame, and not while it is disabled. Probes write "id:callback" into a
 * shared list, and the tests compare positions and counts in it. Objects are also made from inside
 * frame and physics callbacks, where the moment of starting is least obvious.
 */
namespace Gravelrun.Platform.Tests.Core.Behavior;

public class StartTests
{
    sealed class Probe : Behaviour
    {
        public List<string> Events = new();
        public string Id = "";
        public Action<Probe>? OnFirstFrame;
        int _frames;
        protected internal override void OnStart() => Events.Add(Id + ":start");
        protected internal override void OnPhysicsStep() => Events.Add(Id + ":physics");
        protected internal override void OnFrame()
        {
            Events.Add(Id + ":frame");
            // The counter rises every frame, so the hook fires in the first one alone.
            if (_frames++ == 0) OnFirstFrame?.Invoke(this);
        }
    }

    static Probe Make(string id, List<string> events, SceneObject? parent = null)
    {
        var o = Objects.Create(id, parent);
        // Inactive until the id and list are set, so no callback can run with the defaults.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.Id = id;
        p.Events = events;
        o.SetActive(true);
        return p;
    }

    [Fact]
    public void Start_runs_once_before_the_first_step_and_frame_even_for_objects_made_mid_frame()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        var events = new List<string>();
        var a = Make("a", events);
        a.OnFirstFrame = _ => Make("b", events);
        run.Step(3);
        Assert.Equal(1, events.Count(e => e == "a:start"));
        Assert.Equal(1, events.Count(e => e == "b:start"));
        int bStart = events.IndexOf("b:start");
        // Made during a's first frame callback: no callbacks of b in that frame, start first thing the next one.
        Assert.True(bStart > events.IndexOf("a:frame"), "b starts after the frame that made it");
        Assert.True(bStart < events.IndexOf("b:physics") && bStart < events.IndexOf("b:frame"), "b starts before any other callback of b");
        // Three frames ran and b was made during the first, so it takes part in frames 2 and 3.
        Assert.Equal(2, events.Count(e => e == "b:frame"));
    }

    [Fact]
    public void A_behaviour_made_in_a_physics_step_starts_before_that_frames_frame_callbacks()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        var events = new List<string>();
        var maker = Objects.Create("maker").AddComponent<MakeInPhysics>();
        maker.Events = events;
        run.Step();
        // Starts are handled again between the physics steps and the frame callbacks. There is no
        // "made:physics", because the frame's single step was already under way when the object
        // was made.
        Assert.Equal(new[] { "made:start", "made:frame" }, events);
    }

    sealed class MakeInPhysics : Behaviour
    {
        public List<string> Events = new();
        /// <summary>
        /// Limits the test to one new object however many steps run.
        /// </summary>
        bool _done;
        protected internal override void OnPhysicsStep()
        {
            if (_done) return;
            _done = true;
            Make("made", Events);
        }
    }

    [Fact]
    public void A_disabled_behaviour_starts_only_when_first_enabled_and_never_again()
    {
        using var run = new HeadlessRunner();
        var events = new List<string>();
        var p = Make("p", events);
        p.Enabled = false;
        run.Step(3);
        Assert.DoesNotContain("p:start", events);
        p.Enabled = true;
        run.Step();
        p.Enabled = false;
        run.Step();
        p.Enabled = true;
        // Switching the object off and on again before the step must not queue a second start.
        p.Owner.SetActive(false);
        p.Owner.SetActive(true);
        run.Step();
        Assert.Equal(1, events.Count(e => e == "p:start"));
        // One frame for each of the two enabled steps; the four disabled ones add none.
        Assert.Equal(2, events.Count(e => e == "p:frame"));
    }
}
