using System.Diagnostics;
using Gravelrun.Content;
using Gravelrun.Content.Scenes.Legacy;
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Diagnostics;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Bench;

/// <summary>
/// The classic game's benches. "legacy-autopilot": every road driven headless by the autopilot, one line per road
/// (finished or why not, seconds of driving) and the count of finished roads. "legacy-level-fps": every road in a
/// 1280x720 window with the autopilot driving and the overlay drawn; the median frame rate per road and the worst
/// road's median (a road's scene name as argument measures that one alone). "legacy-play": in the window, from the main menu's extras to the end of road 1, once driven with
/// the keys and once with the mouse alone, with screenshots along the way (into the folder given, or a temp one).
/// </summary>
public static class LegacyBench
{
    const float MaxSeconds = 90f;

    public static int RunAutopilot(string[] args)
    {
        int finished = 0;
        var sw = Stopwatch.StartNew();
        double simulated = 0;
        foreach (var course in LegacyCourses.All)
        {
            using var run = new HeadlessRunner(null, GameContent.Boot, frameSeconds: 1f / 60f);
            run.LoadScene(course.SceneName);
            run.Step(2);
            var pilot = LegacyAutopilot.Take(run.Engine) ?? throw new InvalidOperationException($"{course.SceneName} has no classic car");
            var car = pilot.car!;
            int frames = 0;
            while (frames < MaxSeconds * 60 && run.Engine.Scenes.ActiveName == course.SceneName && !car.Owner.IsDestroyed) { run.Step(); frames++; }
            string end = run.Engine.Scenes.ActiveName;
            bool ok = end != course.SceneName;
            string what = ok ? $"finished, then '{end}'" : car.Owner.IsDestroyed ? "hit an obstacle" : "out of time";
            if (ok) finished++;
            simulated += frames / 60.0;
            Console.WriteLine($"legacy-autopilot-{course.SceneName}: {what} after {frames / 60f:F1} s");
        }
        Console.WriteLine($"legacy-autopilot-finished: {finished}/{LegacyCourses.All.Count}");
        Console.WriteLine($"legacy-autopilot-simulated-seconds-per-second: {simulated / sw.Elapsed.TotalSeconds:F1}");
        return finished == LegacyCourses.All.Count ? 0 : 1;
    }

    public static int RunLevelFps(string[] args)
    {
        const int warmup = 90, frames = 600;
        if (GameWindow.Open("legacy-level-fps") is not { } window) return 1;
        var backend = window.Backend;
        using var engine = window.Engine;
        double worst = double.MaxValue;
        string worstName = "";
        int problems = 0;
        // One road by name ("scene4"), or all of them.
        string? only = args.Length > 1 ? args[1] : null;
        foreach (var course in LegacyCourses.All)
        {
            if (backend.CloseRequested) break;
            if (only != null && course.SceneName != only) continue;
            engine.Scenes.LoadNow(engine.Scenes.Find(course.SceneName)!);
            engine.RunFrame();
            engine.RunFrame();
            var pilot = LegacyAutopilot.Take(engine)!;
            for (int i = 0; i < warmup; i++) engine.RunFrame();
            var seconds = new double[frames];
            var triangles = new int[frames];
            var device = RenderSystem.For(engine).Device!;
            var sw = new Stopwatch();
            // The course builds its scene name on each read: asked inside the loop it was the 40 bytes per frame.
            string scene = course.SceneName;
            int n = 0;
            var stageBytes = new long[FrameProfile.StageCount];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (; n < frames && !backend.CloseRequested && engine.Scenes.ActiveName == scene; n++)
            {
                sw.Restart();
                engine.RunFrame();
                seconds[n] = sw.Elapsed.TotalSeconds;
                triangles[n] = device.TrianglesThisFrame;
                for (int st = 0; st < stageBytes.Length; st++) stageBytes[st] += engine.Profile.StageBytes((FrameStage)st);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (n < frames / 2) { Console.Error.WriteLine($"legacy-level-fps bench: {course.SceneName} ended after {n} frames"); problems++; continue; }
            var order = Enumerable.Range(0, n).OrderBy(i => seconds[i]).ToArray();
            double median = 1.0 / seconds[order[n / 2]];
            Console.WriteLine($"legacy-level-fps-{course.SceneName}: {median:F1} (triangles {triangles[order[n / 2]]}, bytes per frame {bytes / n}, car at {pilot.car!.CurrentSpeed:F0} km/h)");
            // Which stages of the frame allocated, over the whole run, when any did (what the bench itself
            // allocates between frames shows in the total only).
            if (bytes > 0) Console.WriteLine($"legacy-level-fps-{course.SceneName}-bytes-by-stage: {bytes} in {n} frames; {string.Join(", ", Enum.GetValues<FrameStage>().Where(st => stageBytes[(int)st] > 0).Select(st => $"{st} {stageBytes[(int)st]}"))}");
            if (median < worst) { worst = median; worstName = course.SceneName; }
        }
        Console.WriteLine($"legacy-level-fps-worst-level: {worstName}");
        Console.WriteLine($"legacy-level-fps: {worst:F1}");
        try { Directory.Delete(engine.DataDirectory!, true); } catch { /* temporary files only */ }
        return problems + engine.Log.ErrorCount;
    }

    public static int RunPlay(string[] args)
    {
        string shots = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "gravelrun-legacy-play");
        Directory.CreateDirectory(shots);
        if (GameWindow.Open("legacy-play") is not { } window) return 1;
        var backend = window.Backend;
        using var engine = window.Engine;
        int failures = 0;
        foreach (bool keys in new[] { true, false })
        {
            string how = keys ? "keys" : "mouse";
            engine.Prefs.DeleteAll();
            engine.Scenes.LoadNow(engine.Scenes.Resolve("0")!);
            var s = backend.Script;
            s.ReleaseAll();
            var frames = 0;
            void Frames(int n) { for (int i = 0; i < n && !backend.CloseRequested; i++) { engine.RunFrame(); frames++; } }
            void Click(string name)
            {
                engine.MakeCurrent();
                var p = Objects.Find(name)?.GetComponent<RectPlacement>() ?? throw new InvalidOperationException($"'{name}' is not on screen");
                var c = p.ScreenCenterTopLeft;
                s.MoveMouse(c.X, c.Y);
                Frames(1);
                s.MouseButton(0, true);
                Frames(2);
                s.MouseButton(0, false);
                Frames(20);
            }
            void Shot(string name) { backend.RequestScreenshot(Path.Combine(shots, $"{how}-{name}.png")); Frames(1); }
            Frames(30);
            Click("ExtrasButton");
            Shot("1-extras");
            Click("Extra_MainMenu");
            Frames(10);
            Shot("2-classic-menu");
            Click("PlayButton");
            Click("DriveButton");
            Shot("3-roads");
            Click("Level1");
            Frames(10);
            engine.MakeCurrent();
            var car = Objects.FindObjectOfType<jCar>();
            var course = LegacyCourses.Get(1);
            if (car == null || engine.Scenes.ActiveName != course.SceneName) { Console.Error.WriteLine($"legacy-play ({how}): road 1 did not open"); failures++; continue; }
            if (keys) s.HoldKey(Key.W);
            else
            {
                var gas = Objects.Find("GasPedal")!.GetComponent<ScreenTexture>()!.ScreenRect.Center;
                s.MoveMouse(gas.X, gas.Y);
                Frames(1);
                s.MouseButton(0, true);
            }
            int start = frames;
            bool shotDriving = false;
            while (engine.Scenes.ActiveName == course.SceneName && frames - start < MaxSeconds * 60 && !backend.CloseRequested)
            {
                if (keys && !car.Owner.IsDestroyed)
                {
                    var p = car.Placement.Position;
                    float off = course.ToCourse(p.X, p.Z).Y;
                    if (off > 1.5f) s.HoldKey(Key.A); else s.ReleaseKey(Key.A);
                    if (off < -1.5f) s.HoldKey(Key.D); else s.ReleaseKey(Key.D);
                }
                if (!shotDriving && frames - start > 360) { Shot("4-driving"); shotDriving = true; }
                Frames(1);
            }
            s.ReleaseAll();
            Frames(30);
            Shot("5-after-finish");
            // The finish shows a full-screen ad over the level menu: a player closes it (Escape or its Close button).
            if (Platform.Services.Ads.AdPlugin.Instance.IsFullScreenShowing)
            {
                if (keys) { s.TapKey(Key.Escape); Frames(2); }
                else
                {
                    var close = Platform.Services.Ads.AdPlugin.Instance.CloseButtonRect.Center;
                    s.MoveMouse(close.X, close.Y);
                    Frames(1);
                    s.MouseButton(0, true);
                    Frames(2);
                    s.MouseButton(0, false);
                    Frames(5);
                }
                Shot("6-ad-closed");
            }
            bool done = engine.Scenes.ActiveName == LegacyScenes.LevelMenuName && engine.Prefs.GetInt("sahne2", 0) == 1;
            Console.WriteLine($"legacy-play-{how}: {(done ? "finished road 1" : "did not finish road 1")} in {(frames - start) / 60f:F1} s of driving");
            if (!done) failures++;
        }
        Console.WriteLine($"legacy-play-screenshots: {shots}");
        try { Directory.Delete(engine.DataDirectory!, true); } catch { /* temporary files only */ }
        return failures + engine.Log.ErrorCount;
    }
}
