using System.Diagnostics;
using System.Numerics;
using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;

namespace Gravelrun.Bench;

/// <summary>
/// One vehicle on flat ground, every aid and option of the controller on (turbo, nitrous, fuel, heat), full
/// throttle with weaving steering: time and bytes of the controller's own physics-step work, and the whole
/// simulation's throughput.
/// </summary>
public static class VehicleBench
{
    public static int Run(string[] args)
    {
        int steps = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 5_000;
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        var settings = new Velk_Settings { controllerType = Velk_Settings.ControllerType.Mobile, dontUseSkidmarks = true };
        Velk_Settings.SetInstance(settings);
        var car = Build();
        run.RunSeconds(1f);
        car.gasInput = 1f;
        car.boostInput = 2.5f;

        // Warm up through the gears, then on until blocks of steps take the same time (steady state).
        int step = 0;
        for (; step < 1500; step++) { car.steerInput = 0.05f * MathF.Sin(step * 0.05f); run.Step(); }
        var warm = SteadyState.WarmUp(() =>
        {
            for (int i = 0; i < 500; i++, step++) { car.steerInput = 0.05f * MathF.Sin(step * 0.05f); run.Step(); }
            // The ground is long but not endless: back to the start, keeping the speed.
            if (car.Placement.Position.Z > 10000f) car.Placement.Position -= new Vector3(0f, 0f, 29000f);
        }, minSeconds: 2, maxSeconds: 20);
        Console.WriteLine($"vehicle-warm-up: {SteadyState.Describe(warm)}");

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) { car.steerInput = 0.05f * MathF.Sin(i * 0.05f); run.Step(); }
        wall.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        float speed = car.speed;
        // The controller's own work, called directly on the running car.
        car.Enabled = false;
        long cBytes0 = GC.GetAllocatedBytesForCurrentThread();
        var own = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            car.SetTorqueCurves(); car.Engine(); car.GearBox(); car.Clutch(); car.AntiRollBars(); car.DriftVariables();
            car.Turbo(); car.NOS(); car.Fuel(); car.EngineHeat(); car.SteerHelper(); car.TractionHelper(); car.ESPCheck(0f);
        }
        own.Stop();
        long cBytes = GC.GetAllocatedBytesForCurrentThread() - cBytes0;

        double simSeconds = steps * 0.02;
        Console.WriteLine($"vehicle-sim-seconds-per-wall-second: {simSeconds / wall.Elapsed.TotalSeconds:F1}");
        Console.WriteLine($"vehicle-bytes-allocated-per-step: {bytes / (double)steps:F2}");
        Console.WriteLine($"vehicle-controller-ns-per-step: {own.Elapsed.TotalMilliseconds * 1e6 / steps:F0}");
        Console.WriteLine($"vehicle-controller-bytes-per-step: {cBytes / (double)steps:F2}");
        Console.WriteLine($"vehicle-final-speed-kmh: {speed:F1}");
        return 0;
    }

    // The vehicle tests' box car, on ground long enough for the whole run.
    static Velk_CarControllerV3 Build() => new BoxCarRig(car =>
    {
        car.useTurbo = true;
        car.useNOS = true;
        car.useFuelConsumption = true;
        car.useEngineHeat = true;
    }, start: new Vector3(0f, 0.5f, -19000f), groundSize: new Vector3(40000f, 2f, 40000f)).Car;
}
