/*
 * Benchmarks driving by touch controls in two stages. Run first steps the overlay headless to
 * measure its own cost, then opens a window and calls Drive for each level and scheme. Drive hands
 * its choices to the level scene through the engine's preferences, then loops: the autopilot's
 * advice goes to a TouchPilot, whose key presses enter the backend's script before the engine runs
 * the frame. Measurements go to standard output and a one-line verdict per run to standard error.
 */
using System.Diagnostics;
using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Content.Templates;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Bench;

/// <summary>
/// "touch-drive": level 1 (or the levels given as "N" or "A-B" after the vehicle) in a 1280x720 window, played for each control scheme (tilt, buttons, wheel) with the
/// keyboard alone through the overlay's virtual fingers, the path autopilot only advising. Prints per scheme
/// whether the finish was reached, the countdown seconds used and the median frame rate.
/// </summary>
public static class TouchDriveBench
{
    /// <summary>
    /// Lower bound of a run's length in game seconds; Drive extends it for levels with a long
    /// countdown.
    /// </summary>
    const float MaxSeconds = 90f;

    /// <summary>
    /// Returns 1 when no window opens, otherwise the runs that did not clear plus the engine's
    /// logged errors, so 0 means a clean pass.
    /// </summary>
    public static int Run(string[] args)
    {
        OverlayAlone();
        int car = args.Length > 1 && int.TryParse(args[1], out var c) ? c : 0;
        // Levels "N" or "A-B" (default 1): each driven in every scheme.
        int first = 1, last = 1;
        if (args.Length > 2)
        {
            var parts = args[2].Split('-');
            // Text that does not parse leaves level 1. "3" drives only 3, "2-5" drives 2 to 5, and
            // "5-2" drives only 5 because the end is clamped to no less than the start.
            if (int.TryParse(parts[0], out var a)) first = last = Math.Clamp(a, 1, 10);
            if (parts.Length > 1 && int.TryParse(parts[1], out var b)) last = Math.Clamp(b, first, 10);
        }
        if (GameWindow.Open("touch-drive") is not { } window) return 1;
        var backend = window.Backend;
        using var engine = window.Engine;

        int failures = 0;
        for (int level = first; level <= last; level++)
            for (int scheme = 0; scheme < 3 && !backend.CloseRequested; scheme++)
                if (!Drive(engine, backend, car, scheme, level)) failures++;
        try { Directory.Delete(engine.DataDirectory!, true); } catch { /* temporary files only */ }
        return failures + engine.Log.ErrorCount;
    }

    /// <summary>The overlay on a bare canvas, headless, every scheme played from the keys: what it allocates per frame.</summary>
    static void OverlayAlone()
    {
        using var run = new HeadlessRunner(frameSeconds: 1f / 60f);
        var settings = new Velk_Settings { controllerType = Velk_Settings.ControllerType.Mobile };
        Velk_Settings.SetInstance(settings);
        run.Engine.MakeCurrent();
        var canvas = UiBuild.Canvas("ControllerCanvas", 1280, 720, 0.5f).Owner;
        LevelScene.BuildTouchOverlay(canvas);
        var carObject = new SceneObject("car");
        carObject.SetActive(false);
        var car = carObject.AddComponent<Velk_CarControllerV3>();
        Velk_SceneManager.Instance.RegisterPlayer(car);
        var schemes = new[] { Velk_Settings.MobileController.Gyro, Velk_Settings.MobileController.TouchScreen, Velk_Settings.MobileController.SteeringWheel };
        long bytes = 0; int frames = 0;
        var sw = Stopwatch.StartNew();
        foreach (var scheme in schemes)
        {
            // The canvas is built once; only this field changes between passes.
            settings.mobileController = scheme;
            run.Step(30);
            run.HoldKey(Key.W);
            run.Step(30);
            // The baseline follows 60 settling frames, so what a scheme allocates on first use
            // stays out of the per-frame figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 600; f++)
            {
                // Alternate the steering keys every 40 frames, as a driver would.
                bool right = f / 40 % 2 == 0;
                if (right) { run.HoldKey(Key.Right); run.ReleaseKey(Key.Left); } else { run.HoldKey(Key.Left); run.ReleaseKey(Key.Right); }
                run.Step();
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames += 600;
            run.ReleaseAllKeys();
        }
        sw.Stop();
        Console.WriteLine($"touch-overlay-headless-bytes-allocated-per-frame: {bytes / frames}");
        // The stopwatch also covers the settling frames: 30 + 30 + 600 = 660 per scheme, while the
        // byte count divides by 600.
        Console.WriteLine($"touch-overlay-headless-frames-per-second: {(3 * 660) / sw.Elapsed.TotalSeconds:0}");
    }

    /// <summary>
    /// True only if the clear panel is showing at the end. The car number must be a filled slot in
    /// gm.cars and also a VehicleKind, since it serves as both.
    /// </summary>
    static bool Drive(Engine engine, RaylibBackend backend, int car, int scheme, int level)
    {
        backend.Script.ReleaseAll();
        engine.Prefs.SetInt("selectedCar", car);
        engine.Prefs.SetInt("level_num", level);
        // Only ever raises the stored value: level 3 needs at least 2, and a stored 5 stays 5.
        engine.Prefs.SetInt("unlocked_levels", Math.Max(engine.Prefs.GetInt("unlocked_levels", 0), level - 1));
        engine.Prefs.SetInt("controls", scheme);
        engine.Scenes.LoadNow(engine.Scenes.Find(FlowScenes.LevelName)!);
        engine.RunFrame();
        engine.RunFrame();
        engine.MakeCurrent();
        var gm = GameplayManager.instance ?? throw new InvalidOperationException("the level scene has no GameplayManager");
        var vehicle = gm.cars[car]!;
        var data = LevelData.Get(level)!;
        var advice = vehicle.AddComponent<PathAutopilot>();
        advice.vehicle = vehicle.GetComponent<Velk_CarControllerV3>();
        // If the autopilot wrote inputs itself, the run would no longer prove that the overlay can
        // drive the car.
        advice.writeInputs = false;
        advice.SetPath(data.Path);
        var obstacles = new List<(System.Numerics.Vector3, float, float, float)>();
        foreach (var o in data.Obstacles)
        {
            var size = o.Box.Size;
            if (o.Shape == ObstacleShape.Log) obstacles.Add((o.Box.Center, size.Z * 0.5f, size.Z * 0.5f, 0f));
            else obstacles.Add((o.Box.Center, size.X * 0.5f, size.Z * 0.5f, o.Box.Yaw));
        }
        // The half-length is half the top plus one Length: Top 4 and Length 6 give 8, so 16 in
        // all.
        foreach (var r in data.Ramps) obstacles.Add((r.Center, r.Width * 0.5f, r.Top * 0.5f + r.Length, r.Yaw));
        advice.AvoidObstacles(obstacles.ToArray(), VehicleLooks.Measures((VehicleKind)car).Width * 0.5f + 1.2f);

        var overlay = Objects.FindObjectOfType<Velk_MobileButtons>() ?? throw new InvalidOperationException("the level has no touch overlay");
        var settings = Velk_Settings.Instance;
        var pilot = new TouchPilot((k, down) => { if (down) backend.Script.HoldKey(k); else backend.Script.ReleaseKey(k); });

        // Frames at 60 per second, with ten seconds beyond the countdown: a countdown of 60 gives
        // 5400 frames, one of 120 gives 7800.
        int maxFrames = (int)(MathF.Max(MaxSeconds, data.Countdown + 10f) * 60f);
        float strayed = 0f;
        var seconds = new List<double>(maxFrames);
        var sw = new Stopwatch();
        bool Cleared() => gm.LevelClearPanel?.ActiveInHierarchy == true;
        bool Failed() => gm.LevelFailedPanel?.ActiveInHierarchy == true;
        int n = 0;
        long bytesBefore = 0;
        for (; n < maxFrames && !Cleared() && !Failed() && !backend.CloseRequested; n++)
        {
            // Past the first seconds, so one-off pool growth and first uses do not count.
            if (n == 300) bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            // Runs before the frame so its key changes count in that frame, and before the
            // stopwatch restarts so its own time is left out.
            pilot.Frame(advice, overlay, settings, engine.Input.Acceleration.X);
            sw.Restart();
            engine.RunFrame();
            seconds.Add(sw.Elapsed.TotalSeconds);
            if (n % 10 == 0) strayed = MathF.Max(strayed, data.DistanceToPath(vehicle.Placement.Position, out _));
        }
        // Runs of 300 frames or fewer have no baseline to subtract, so they report 0.
        long bytes = n > 300 ? (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (n - 300) : 0;
        pilot.Release();
        seconds.Sort();
        // The median keeps a few slow frames, such as the first ones, from distorting the rate.
        double fps = seconds.Count == 0 ? 0 : 1.0 / seconds[seconds.Count / 2];
        string name = ((Velk_Settings.MobileController)settings.mobileController).ToString();
        // Level 1 keys carry no level number, so its results are named differently from those of
        // other levels.
        string key = level == 1 ? $"touch-drive-scheme-{scheme}" : $"touch-drive-level-{level}-scheme-{scheme}";
        Console.WriteLine($"{key}-cleared: {(Cleared() ? 1 : 0)}");
        Console.WriteLine($"{key}-countdown-seconds-used: {data.Countdown - gm.remainingtime:F1}");
        Console.WriteLine($"{key}-frames: {n}");
        Console.WriteLine($"{key}-fps: {fps:F1}");
        Console.WriteLine($"{key}-bytes-allocated-per-frame: {bytes}");
        Console.WriteLine($"{key}-furthest-from-the-centre-line-metres: {strayed:F1}");
        Console.Error.WriteLine($"touch-drive: level {level} scheme {scheme} ({name}) {(Cleared() ? "reached the finish" : Failed() ? "failed" : "ran out of frames")} at {advice.Progress:0} of {advice.PathLength:0} m");
        return Cleared();
    }
}
