using Gravelrun.Content;
using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Bench;

/// <summary>The whole game in a fixed-step, unthrottled 1280x720 window, muted, with a throw-away data folder:
/// what the benches that drive the real game need.</summary>
static class GameWindow
{
    /// <summary>Null (with the reason printed) when there is no display to open a window on.</summary>
    public static (RaylibBackend Backend, Engine Engine)? Open(string bench)
    {
        string? problem = RaylibBackend.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine($"{bench} bench: " + problem.Replace("dotnet run --project src/Gravelrun", $"dotnet run -c Release --project bench/Gravelrun.Bench -- {bench}"));
            return null;
        }
        GameLog.ConsoleLevel = LogLevel.Warning;
        AudioOptions.Muted = true;
        var backend = new RaylibBackend { FixedFrameSeconds = 1f / 60f };
        string dataDir = Path.Combine(Path.GetTempPath(), $"gravelrun-{bench}-" + Environment.ProcessId);
        var engine = new Engine(backend, new EngineOptions { DataDirectory = dataDir });
        GameContent.Boot(engine);
        backend.Open(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Resizable = false, Title = $"Gravelrun {bench} bench" });
        GuiSystem.Of(engine).Painter = new RaylibGuiPainter(RaylibGuiPainter.DefaultFontPath) { TextureResolver = backend.ResolveTexture };
        engine.System<AudioSystem>().Muted = true;
        return (backend, engine);
    }

    /// <summary>The level scene on <paramref name="level"/> with <paramref name="car"/>, the path autopilot at the wheel.
    /// The touch overlay stays on screen but stops writing the player's inputs, which would override the autopilot's.</summary>
    public static PathAutopilot DriveLevel(Engine engine, int level, int car = 0)
    {
        engine.Prefs.SetInt("selectedCar", car);
        engine.Prefs.SetInt("level_num", level);
        engine.Scenes.LoadNow(engine.Scenes.Find(FlowScenes.LevelName)!);
        engine.RunFrame();
        engine.RunFrame();
        var gm = GameplayManager.instance ?? throw new InvalidOperationException("the level scene has no GameplayManager");
        var vehicle = gm.cars[car]!;
        engine.MakeCurrent();
        if (Objects.FindObjectOfType<Velk_MobileButtons>() is { } overlay) overlay.Enabled = false;
        var pilot = vehicle.AddComponent<PathAutopilot>();
        pilot.vehicle = vehicle.GetComponent<Velk_CarControllerV3>();
        pilot.SetPath(LevelData.Get(level)!.Path);
        return pilot;
    }
}
