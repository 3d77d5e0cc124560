using Gravelrun.Content;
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
}
