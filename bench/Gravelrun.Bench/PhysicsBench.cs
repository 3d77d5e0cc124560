/*
 * Builds small headless scenes with terrain, wheeled rigs or capsules and prints throughput and
 * allocation figures for the physics simulation. The stepping benchmarks create a fresh runner,
 * fill its engine with objects, step until the cost has settled, and only then time a fixed number
 * of steps. The wheel-cast benchmark steps nothing and times raycasts against the terrain
 * directly. Each runner is disposed when its measurement ends, so no scene carries over into the
 * next figure.
 */
using System.Diagnostics;
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Bench;

/// <summary>Physics throughput: the wheeled rig on a 513×513 terrain, several rigs, a pile of capsules, wheel casts, allocations.</summary>
public static class PhysicsBench
{
    public static int Run(string[] args)
    {
        // This call also fills bytes, which is printed further down, so it has to run before that
        // line.
        Console.WriteLine($"physics-steps-per-second-one-rig: {StepsPerSecond(1, out long bytes):F0}");
        Console.WriteLine($"physics-steps-per-second-four-rigs: {StepsPerSecond(4, out _):F0}");
        Console.WriteLine($"physics-steps-per-second-20-capsules: {CapsuleSteps():F0}");
        Console.WriteLine($"physics-us-per-wheel-cast: {WheelCastMicros():F2}");
        Console.WriteLine($"physics-bytes-allocated-per-step: {bytes}");
        SolveCost.Physics(() => StepsPerSecond(4, out _), () => CapsuleSteps());
        return 0;
    }

    static HeadlessRunner NewRunner()
    {
        // Frame time and fixed step are equal, so one frame stands for one physics step; the
        // callers divide by the frame count on that basis.
        var r = new HeadlessRunner(frameSeconds: 0.02f);
        r.Engine.Time.FixedDeltaTime = 0.02f;
        return r;
    }

    static Terrain HillyTerrain(Engine e)
    {
        var data = new TerrainData(513, new Vector3(1000, 60, 1000));
        // The waves add at most 2.5 + 0.4 to the base of 10, so heights stay between 7.1 and 12.9,
        // well inside the terrain's 60.
        data.SetHeights((x, z) => 10f + 2.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.4f * MathF.Sin(x * 0.31f + z * 0.17f));
        var o = new SceneObject(e, "Terrain");
        var t = o.AddComponent<Terrain>();
        t.Data = data;
        o.AddComponent<TerrainCollider>();
        return t;
    }

    internal static RigidBody Rig(Engine e, Vector3 at)
    {
        var o = new SceneObject(e, "Rig");
        o.Placement.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 1500f;
        rb.MaxAngularVelocity = 50f;
        var spots = new[] { new Vector3(-0.8f, -0.3f, 1.35f), new Vector3(0.8f, -0.3f, 1.35f), new Vector3(-0.8f, -0.3f, -1.35f), new Vector3(0.8f, -0.3f, -1.35f) };
        foreach (var s in spots)
        {
            var wo = new SceneObject(e, "Wheel", o);
            wo.Placement.LocalPosition = s;
            var w = wo.AddComponent<PhysicsWheel>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.3f;
            w.ForceAppPointDistance = 0.3f;
            w.MotorTorque = 150f;
            // Wheels at Z = 1.35 steer by 4 and those at Z = -1.35 stay straight, so a driven rig
            // follows a curve.
            w.SteerAngle = s.Z > 0 ? 4f : 0f;
        }
        return rb;
    }

    static double StepsPerSecond(int rigs, out long bytesPerStep)
    {
        using var r = NewRunner();
        var t = HillyTerrain(r.Engine);
        for (int i = 0; i < rigs; i++)
        {
            // Rigs stand 12 apart, at x = 300, 312 and so on. Each starts 1.2 above the ground
            // sampled under its centre, putting the wheel mounts about 0.9 up.
            var p = new Vector3(300 + 12 * i, 0, 300);
            p.Y = t.SampleWorldHeight(p) + 1.2f;
            Rig(r.Engine, p);
        }
        // Settle and warm up: the first laps grow the contact and arbiter pools once (about 40 KB in total), and
        // the runtime needs a while to compile the hot paths at full optimisation.
        r.Step(500);
        var w = SteadyState.WarmUp(() => r.Step(500), minSeconds: 2);
        if (rigs == 1) Console.WriteLine($"physics-warm-up: {SteadyState.Describe(w)}");
        const int steps = 3000;
        // Counts this thread's allocations only. The division below is on integers, so a total
        // under 3000 bytes reports 0 per step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        r.Step(steps);
        sw.Stop();
        bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        return steps / sw.Elapsed.TotalSeconds;
    }

    static double CapsuleSteps()
    {
        using var r = NewRunner();
        var g = new SceneObject(r.Engine, "Ground");
        g.Placement.Position = new Vector3(0, -1, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 2, 200);
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject(r.Engine, "Capsule" + i);
            // Five columns by four layers through integer division: i = 7 gives column 2 and layer
            // 1, so x = 3 and y = 4.
            o.Placement.Position = new Vector3((i % 5) * 1.5f, 1.5f + (i / 5) * 2.5f, 0);
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f; c.Height = 1.8f;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 80f;
            rb.Velocity = new Vector3(0.5f * (i % 3 - 1), 0, 1f);
        }
        r.Step(50);
        SteadyState.WarmUp(() => r.Step(200), minSeconds: 1, maxSeconds: 10);
        const int steps = 2000;
        var sw = Stopwatch.StartNew();
        r.Step(steps);
        sw.Stop();
        return steps / sw.Elapsed.TotalSeconds;
    }

    /// <summary>One wheel's ground probe: five rays down the suspension across the tyre's profile, on the terrain.</summary>
    static double WheelCastMicros()
    {
        using var r = NewRunner();
        var t = HillyTerrain(r.Engine);
        var w = r.Engine.System<PhysicsWorld>();
        ReadOnlySpan<float> offsets = stackalloc float[] { 0f, -0.45f, 0.45f, -0.85f, 0.85f };
        const float radius = 0.35f, travel = 0.3f;
        const int n = 100000;
        int hits = 0;
        var starts = new Vector3[1000];
        for (int i = 0; i < starts.Length; i++)
        {
            // Start points are worked out before the clock starts, so height sampling is not
            // timed. Each lies 0.35 + 0.15 = 0.5 above the ground, as if the suspension were half
            // extended.
            var p = new Vector3(200 + i * 0.37f, 0, 200 + (i % 37) * 0.29f);
            p.Y = t.SampleWorldHeight(p) + radius + 0.5f * travel;
            starts[i] = p;
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            var anchor = starts[i % starts.Length];
            // Rays begin one radius above the anchor, 0.85 over the ground, and are 1.0 long, so
            // on level ground they reach 0.15 past the surface.
            foreach (var o in offsets)
                if (w.Raycast(anchor + new Vector3(0, radius, o * radius), -Vector3.UnitY, out _, travel + 2f * radius)) hits++;
        }
        sw.Stop();
        // Warns when fewer than four rays in five hit, since misses would make the timing
        // unrepresentative.
        if (hits < n * 4) Console.Error.WriteLine($"warning: only {hits} of {n * 5} wheel rays hit the terrain");
        return sw.Elapsed.TotalMilliseconds * 1000.0 / n;
    }
}
