/*
 * Checks what disposing an engine does to its scene, with a listener that subscribes to a
 * per-thread static on enable and leaves it on disable. A shared helper builds and runs the scene;
 * the tests then dispose the engine and look at callbacks, statics, garbage collection and saved
 * preferences. Disposal must come before those checks, because it is what triggers the disable and
 * destroy callbacks.
 */
using System.Runtime.CompilerServices;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Platform.Tests.Core.Behavior;

/// <summary>
/// Disposing an engine switches its scene off: what its components hung on per-thread statics comes off again,
/// so a thread that runs engine after engine (a test worker) does not keep every one of them alive.
/// </summary>
public class ShutdownTests
{
    /// <summary>
    /// Holds delegates bound to listener instances, so one left behind would keep its component and
    /// all that it references alive as long as the thread. It is null again only when the last
    /// handler is removed.
    /// </summary>
    [ThreadStatic] static Action? s_ticked;

    sealed class Listener : Behaviour
    {
        public List<string>? Events;
        public bool ThrowOnDisable;
        void Tick() { }
        protected internal override void OnEnable() => s_ticked += Tick;
        protected internal override void OnDisable()
        {
            // Unsubscribing comes before the deliberate throw, so a failing listener still leaves
            // the static clean for later tests on this thread.
            s_ticked -= Tick;
            Events?.Add(Owner.Name + ":disable");
            if (ThrowOnDisable) throw new InvalidOperationException("disable failed on purpose");
        }
        protected internal override void OnDestroy() => Events?.Add(Owner.Name + ":destroy");
    }

    static HeadlessRunner Scene(List<string> events, string dataDirectory, bool throwOnDisable = false)
    {
        var run = new HeadlessRunner(dataDirectory, e => e.Scenes.Register(0, "scene", _ =>
        {
            var plain = Objects.Create("plain");
            var child = Objects.Create("child", plain);
            var l = child.AddComponent<Listener>();
            l.Events = events;
            l.ThrowOnDisable = throwOnDisable;
            var kept = Objects.Create("kept");
            // Makes this object outlive scene loads, so disposal has to reach it outside the
            // current scene as well.
            kept.MarkSurvivesSceneLoad();
            kept.AddComponent<Listener>().Events = events;
            Objects.Create("ground").AddComponent<Terrain>();
        }));
        run.LoadScene("scene");
        run.Step(2);
        return run;
    }

    [Fact]
    public void Disposing_switches_off_every_object_and_lets_go_of_per_thread_statics()
    {
        var events = new List<string>();
        string dir = TempDir();
        var run = Scene(events, dir);
        Assert.NotNull(s_ticked);
        Assert.Single(Terrain.ActiveTerrains);
        run.Dispose();
        Assert.Null(s_ticked);
        Assert.Empty(Terrain.ActiveTerrains);
        // Survivors of scene loads go too, each switched off before it is destroyed.
        Assert.Equal(["child:destroy", "child:disable", "kept:destroy", "kept:disable"], events.Order());
        // The comparison above sorts the events and so proves only that they all happened; the
        // order within each object is checked here.
        foreach (var name in new[] { "child", "kept" })
            Assert.True(events.IndexOf(name + ":disable") < events.IndexOf(name + ":destroy"), $"{name} is switched off before it is destroyed");
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_disposed_engine_is_collected_though_its_thread_lives_on()
    {
        var engine = RunAndDispose();
        // One collection may merely queue finalizers, and their objects can be freed only by a
        // later one, hence a few rounds.
        for (int i = 0; i < 3 && engine.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(engine.IsAlive, "nothing should hold a disposed engine");
    }

    /// <summary>
    /// Kept out of line so that the runner and engine live in this method's own stack frame.
    /// Inlined into the test, those locals could still count as roots during the collection and
    /// make it fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference RunAndDispose()
    {
        string dir = TempDir();
        var run = Scene(new List<string>(), dir);
        var engine = new WeakReference(run.Engine);
        run.Dispose();
        Directory.Delete(dir, true);
        return engine;
    }

    [Fact]
    public void A_failing_switch_off_is_logged_and_progress_is_still_saved()
    {
        var events = new List<string>();
        string dir = TempDir();
        var run = Scene(events, dir, throwOnDisable: true);
        run.Engine.Prefs.SetInt("coins", 42);
        // Taken before disposal so that errors logged during it can be read afterwards.
        var log = run.Log;
        run.Dispose();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("disable failed on purpose"));
        // The listener of "child" throws on disable, yet "kept" is still destroyed: one failure
        // does not end the shutdown.
        Assert.Contains("kept:destroy", events);
        // A second engine on the same directory reads the value back from disk, which shows that
        // disposal wrote it.
        using var again = new HeadlessRunner(dir);
        Assert.Equal(42, again.Engine.Prefs.GetInt("coins", 0));
        again.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// A new name for each call, so no test sees preferences saved by another.
    /// </summary>
    static string TempDir() => Path.Combine(Path.GetTempPath(), "gravelrun-shutdown-" + Guid.NewGuid().ToString("N"));
}
