using System.Collections;
using System.Diagnostics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;

namespace Gravelrun.Bench;

/// <summary>
/// Cost of the frame loop: per behaviour with a frame callback, per behaviour without any (should be near
/// nothing, as the loop never visits them), and bytes allocated per frame in steady state (should be 0).
/// </summary>
public static class LoopBench
{
    const int Count = 10_000;

    sealed class Ticking : Behaviour
    {
        public int Ticks;
        protected override void OnFrame() => Ticks++;
    }

    sealed class Quiet : Behaviour
    {
        public int Unused = 1;
    }

    /// <summary>Everything a busy scene does every frame: all per-frame callbacks, routines of each wait kind, a delayed call.</summary>
    sealed class Busy : Behaviour
    {
        public int N;
        protected override void OnStart()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryStep());
            StartRoutine(EndOfEveryFrame());
            StartRoutine(Timed());
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
        }
        protected override void OnFrame() => N++;
        protected override void OnLateFrame() => N++;
        protected override void OnPhysicsStep() => N++;
        protected override void OnGui() => N++;
        void Tick() => N++;
        IEnumerator EveryFrame() { while (true) { N++; yield return null; } }
        IEnumerator EveryStep() { while (true) { N++; yield return Wait.PhysicsStep; } }
        IEnumerator EndOfFrame() { while (true) { N++; yield return Wait.EndOfFrame; } }
        IEnumerator EndOfEveryFrame() => EndOfFrame();
        IEnumerator Timed()
        {
            var wait = Wait.Seconds(0.05f); // one instance reused, as the docs ask
            while (true) { N++; yield return wait; }
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 2000;
        double empty = NsPerFrame(_ => { }, frames);
        double ticking = NsPerFrame(root => { for (int i = 0; i < Count; i++) root.AddComponent<Ticking>(); }, frames);
        double quiet = NsPerFrame(root => { for (int i = 0; i < Count; i++) root.AddComponent<Quiet>(); }, frames);
        long bytes = BytesPerFrame(frames);
        double destroyMs = DestroyMs();
        Console.WriteLine($"loop-ns-per-behaviour-with-callback: {Math.Max(0, (ticking - empty) / Count):F2}");
        Console.WriteLine($"loop-ns-per-behaviour-without-callback: {Math.Max(0, (quiet - empty) / Count):F3}");
        Console.WriteLine($"loop-bytes-allocated-per-frame: {bytes}");
        Console.WriteLine($"loop-ms-to-destroy-{Count}-objects: {destroyMs:F2}");
        return 0;
    }

    static double NsPerFrame(Action<SceneObject> fill, int frames)
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        var root = Objects.Create("root");
        fill(root);
        run.Step(200); // warm up: starts, JIT, list growth
        double best = double.MaxValue;
        // Best of a few rounds: the figure is the loop's cost, not the machine's noise.
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            run.Step(frames);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / frames);
        }
        return best;
    }

    /// <summary>A scene of many small objects going away at once (a scene load, a level reset).</summary>
    static double DestroyMs()
    {
        double best = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            using var run = new HeadlessRunner(frameSeconds: 0.02f);
            var objects = new SceneObject[Count];
            for (int i = 0; i < Count; i++) { objects[i] = Objects.Create("o"); objects[i].AddComponent<Ticking>(); }
            run.Step(2);
            var sw = Stopwatch.StartNew();
            foreach (var o in objects) Objects.Destroy(o);
            run.Step();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        return best;
    }

    static long BytesPerFrame(int frames)
    {
        using var run = new HeadlessRunner(frameSeconds: 1f / 60f);
        var root = Objects.Create("root");
        for (int i = 0; i < 1000; i++) root.AddComponent<Ticking>();
        for (int i = 0; i < 1000; i++) root.AddComponent<Quiet>();
        for (int i = 0; i < 100; i++) Objects.Create("busy" + i, root).AddComponent<Busy>();
        // Input that exercises every path: a held key, a virtual finger, the mouse finger and a turn.
        run.Engine.Input.AddHold(new VirtualHold { Keys = new[] { Key.W }, Target = () => new System.Numerics.Vector2(100, 100) });
        run.Engine.Input.AddTurn(new VirtualTurn { Left = new[] { Key.Left }, Right = new[] { Key.Right }, Center = () => new System.Numerics.Vector2(300, 300) });
        run.HoldKey(Key.W);
        run.HoldKey(Key.Right);
        run.MouseButton(0, true);
        run.Step(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            run.MoveMouse(100 + i % 50, 200);
            run.Step();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / frames;
    }
}
