/*
 * Pins the order of callbacks in a behaviour's first frame: a nested Recorder appends each
 * callback to a shared list, one step is run, and the list is compared as a whole.
 */
namespace Gravelrun.Platform.Tests.Behavior;

public class FrameOrderTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a single test. Clear it before creating objects, or earlier
        /// events end up in the comparison.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Id = "a";
        protected internal override void OnCreate() => Events.Add(Id + ":create");
        protected internal override void OnEnable() => Events.Add(Id + ":enable");
        protected internal override void OnStart() => Events.Add(Id + ":start");
        protected internal override void OnPhysicsStep() => Events.Add(Id + ":physics");
        protected internal override void OnFrame() => Events.Add(Id + ":frame");
        protected internal override void OnLateFrame() => Events.Add(Id + ":late");
        protected internal override void OnDisable() => Events.Add(Id + ":disable");
        protected internal override void OnDestroy() => Events.Add(Id + ":destroy");
    }

    [Fact]
    public void One_frame_runs_callbacks_in_the_fixed_order()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        Recorder.Events.Clear();
        var o = Objects.Create("a");
        var r = o.AddComponent<Recorder>();
        // The default Id is the same, so events logged before this assignment carry the right
        // label too.
        r.Id = "a";
        run.Step();
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:physics", "a:frame", "a:late" }, Recorder.Events);
    }
}
