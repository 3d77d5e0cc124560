using Gravelrun.Content;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun;

/// <summary>Parses the command line and runs the game in a window (or prints why it cannot).</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"gravelrun: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(CommandLine.Usage); return 0; }

        SceneListing? start = null;
        if (options.Scene != null)
        {
            start = GameContent.FindScene(options.Scene);
            if (start == null)
            {
                Console.Error.WriteLine($"gravelrun: there is no scene '{options.Scene}' in the build list. The scenes are:");
                foreach (var s in GameContent.Scenes) Console.Error.WriteLine($"  {s.Index}  {s.Name}");
                return 2;
            }
        }

        string dataDir = options.DataDir ?? DefaultDataDirectory();
        string? dirProblem = DataDirectoryProblem(dataDir);
        if (dirProblem != null)
        {
            Console.Error.WriteLine($"gravelrun: {dirProblem} Choose another folder with --data-dir DIR.");
            return 1;
        }

        if (options.SmokeDir != null && SmokeDirectoryProblem(options.SmokeDir) is { } smokeProblem)
        {
            // Checked before the window opens: a bad folder is a bad command line.
            Console.Error.WriteLine($"gravelrun: {smokeProblem}. Choose another folder with --smoke DIR.");
            return 2;
        }

        string? problem = RaylibBackend.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine("gravelrun: " + problem);
            return 1;
        }

        AudioOptions.Muted = options.Mute;
        var backend = new RaylibBackend();
        using var engine = new Engine(backend, new EngineOptions { DataDirectory = dataDir, WriteLogFile = true });
        try
        {
            GameContent.Boot(engine);
            var window = new WindowOptions
            {
                Width = options.WidthGiven ? options.Width : WindowSizeSetting(engine, "windowWidth", 1280),
                Height = options.HeightGiven ? options.Height : WindowSizeSetting(engine, "windowHeight", 720),
                Fullscreen = options.Fullscreen,
            };
            if (options.SmokeDir != null)
            {
                // Game time advances by exactly 1/60 s a frame, as fast as the machine draws.
                window.TargetFps = 0;
                backend.FixedFrameSeconds = 1f / 60f;
            }
            backend.Open(window);
            AttachDevices(engine, backend, options);
            engine.Log.Info($"Gravelrun started: data in '{dataDir}', window {backend.ScreenWidth}x{backend.ScreenHeight}.");
            if (options.SmokeDir != null) return Smoke(engine, backend, options.SmokeDir, start);
            // PRIVACY and MORE GAMES open the player's browser (the smoke run above only records the addresses).
            engine.App.LaunchBrowser = true;

            Content.Scenarios.ScenarioDirector.PlayInWindow(backend.Script);
            var first = start ?? GameContent.Scenes[0];
            engine.Scenes.LoadNow(engine.Scenes.Find(first.Index)!);
            while (!backend.CloseRequested && !engine.App.QuitRequested) engine.RunFrame();
            return 0;
        }
        catch (Exception e)
        {
            engine.Log.Error($"Gravelrun stopped: {e}");
            return 1;
        }
    }

    /// <summary>
    /// A window size from the settings. A size no window can have is reported and the default used, so a
    /// slip in the file never opens a sliver of a window.
    /// </summary>
    public static int WindowSizeSetting(Engine engine, string key, int fallback)
    {
        int size = engine.Settings.GetInt(key, fallback);
        if (size > MaxWindowSize)
        {
            // A window that large costs gigabytes before it shows anything; the window is fitted to the screen too.
            engine.Log.Warning($"Settings: '{key}' is {size} pixels, more than {MaxWindowSize}; using {MaxWindowSize}.");
            return MaxWindowSize;
        }
        if (size >= 160) return size;
        engine.Log.Warning($"Settings: '{key}' is {size}, not a size between 160 and {MaxWindowSize} pixels; using {fallback}.");
        return fallback;
    }

    public const int MaxWindowSize = 8192;

    /// <summary>Null when screenshots can be written into the folder (made if need be); otherwise why not.</summary>
    public static string? SmokeDirectoryProblem(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".gravelrun-smoke-probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the smoke run's screenshots into '{dir}': {e.Message}";
        }
    }

    /// <summary>Null when the folder exists or can be made; otherwise why the game cannot keep its files there.</summary>
    public static string? DataDirectoryProblem(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot keep progress and settings in '{dir}': {e.Message}";
        }
    }

    /// <summary>Hands the window's drawing and sound to the systems that use them.</summary>
    static void AttachDevices(Engine engine, RaylibBackend backend, CommandLine options)
    {
        var painter = new RaylibGuiPainter(RaylibGuiPainter.DefaultFontPath, message => engine.Log.Warning(message))
        {
            TextureResolver = backend.ResolveTexture,
        };
        GuiSystem.Of(engine).Painter = painter;
        engine.System<AudioSystem>().Muted = options.Mute;
    }

    /// <summary>The per-user data folder: XDG data home on Linux, the local application data folder elsewhere.</summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, "gravelrun");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Gravelrun");
    }

    /// <summary>
    /// Loads every scene of the build list in order, drives it with a short input script for a few hundred
    /// frames, saves DIR/&lt;index&gt;-&lt;name&gt;.png, and fails when anything logged an error.
    /// </summary>
    static int Smoke(Engine engine, RaylibBackend backend, string dir, SceneListing? only)
    {
        Directory.CreateDirectory(dir);
        GameContent.PlanSmoke();
        int frames = Math.Max(10, SmokePlan.FramesPerScene);
        int expectedSeen = 0;
        foreach (var entry in engine.Scenes.BuildList)
        {
            // With --scene, only that scene: a quick look at one screen while working on it.
            if (only != null && entry.Index != only.Index) continue;
            backend.Script.ReleaseAll();
            long firstLine = engine.Log.Written;
            engine.Scenes.LoadNow(entry);
            if (Content.Scenarios.ScenarioList.Find(entry.Name) is { } scenario)
            {
                SmokeScenario(engine, backend, dir, entry, scenario);
                expectedSeen += CountExpected(engine, entry.Name, firstLine);
                continue;
            }
            for (int f = 0; f < frames && !backend.CloseRequested; f++)
            {
                ScriptFrame(backend.Script, f, backend.ScreenWidth, backend.ScreenHeight);
                foreach (var step in SmokePlan.Steps)
                {
                    if (step.Frame != f || step.Scene != entry.Name) continue;
                    try { step.Action?.Invoke(engine, backend.Script); }
                    catch (Exception e) { engine.Log.Error($"Smoke step at frame {f} of '{entry.Name}' failed: {e}"); }
                    if (step.Screenshot == null) continue;
                    var check = step.Check;
                    backend.RequestScreenshot(Path.Combine(dir, step.Screenshot), check == null ? null : path =>
                    {
                        string? problem;
                        try { problem = check(engine, path); }
                        catch (Exception e) { problem = e.ToString(); }
                        if (problem != null) engine.Log.Error($"Smoke check '{step.Screenshot}' failed: {problem}");
                    });
                }
                if (f == frames - 1) backend.RequestScreenshot(Path.Combine(dir, $"{entry.Index}-{entry.Name}.png"));
                engine.RunFrame();
            }
            expectedSeen += CountExpected(engine, entry.Name, firstLine);
            engine.Log.Info($"Smoke: scene {entry.Index} '{entry.Name}' ran {frames} frames; {engine.Log.ErrorCount - expectedSeen} unexpected errors so far.");
        }
        backend.Script.ReleaseAll();
        int errors = engine.Log.ErrorCount - expectedSeen;
        if (errors > 0)
        {
            Console.Error.WriteLine($"gravelrun: smoke run failed: {errors} error(s) logged (see the log above and gravelrun.log in the data directory).");
            return 1;
        }
        Console.WriteLine($"gravelrun: smoke run passed: {(only == null ? engine.Scenes.BuildList.Count : 1)} scene(s), screenshots in '{Path.GetFullPath(dir)}'.");
        return 0;
    }

    /// <summary>Plays a scenario's steps in the window with a screenshot of the frame that closes each step.</summary>
    static void SmokeScenario(Engine engine, RaylibBackend backend, string dir, SceneEntry entry, Content.Scenarios.Scenario scenario)
    {
        // Each scenario starts on a running clock, as in its own headless runner: one that ends on a panel that
        // stops time must not leave the next one standing still.
        engine.Time.TimeScale = 1f;
        var ctx = Content.Scenarios.ScenarioContext.Window(engine, backend.Script);
        var result = Content.Scenarios.ScenarioPlayer.Play(scenario, ctx, engine.RunFrame, backend.FixedFrameSeconds ?? 1f / 60f, (_, step) =>
            backend.RequestScreenshot(Path.Combine(dir, $"{entry.Index}-{scenario.Name}-{Content.Scenarios.ScenarioList.Slug(step.Name)}.png")));
        if (result.Passed) engine.Log.Info("Smoke: " + result);
        else engine.Log.Error("Smoke: " + result);
        backend.Script.ReleaseAll();
    }

    /// <summary>Counts the provoked errors a scene declared; one that never appeared is itself logged as an error.</summary>
    static int CountExpected(Engine engine, string scene, long firstLine)
    {
        int seen = 0;
        var lines = engine.Log.Lines;
        // The log keeps only its latest lines: count back from the end by what this scene wrote.
        int start = lines.Count - (int)Math.Min(lines.Count, engine.Log.Written - firstLine);
        foreach (var (s, contains) in SmokePlan.ExpectedErrors)
        {
            if (s != scene) continue;
            int found = 0;
            for (int i = start; i < lines.Count; i++)
                if (lines[i].Level == LogLevel.Error && lines[i].Message.Contains(contains, StringComparison.Ordinal)) found++;
            if (found == 0) engine.Log.Error($"Smoke: scene '{scene}' should have logged an error containing \"{contains}\", and did not.");
            seen += found;
        }
        return seen;
    }

    /// <summary>A little of everything a player does: drive forward, steer, move the mouse. No clicks and no
    /// Escape, so each scene stays put for its screenshot unless its own steps say otherwise.</summary>
    static void ScriptFrame(ScriptedInput s, int f, int width, int height)
    {
        if (f == 30) s.HoldKey(Key.W);
        if (f == 90) { s.ReleaseKey(Key.W); s.HoldKey(Key.D); }
        if (f == 120) s.ReleaseKey(Key.D);
        if (f == 130) s.TapKey(Key.Space);
        if (f >= 140 && f < 200)
        {
            float t = (f - 140) / 60f;
            s.MoveMouse(width * (0.3f + 0.4f * t), height * (0.5f + 0.1f * MathF.Sin(t * MathF.Tau)));
        }
        if (f == 200) s.MousePosition = null;
    }
}
