namespace Gravelrun.Bench;

/// <summary>
/// Runs one named benchmark: <c>dotnet run -c Release --project bench/Gravelrun.Bench -- NAME [args]</c>.
/// Each prints one <c>key: value</c> line per figure. To add one, put a static <c>int Run(string[] args)</c>
/// in its own file and add a line to <see cref="Benches"/>.
/// </summary>
public static class Program
{
    static readonly SortedDictionary<string, Func<string[], int>> Benches = new(StringComparer.Ordinal)
    {
        ["animation"] = AnimationBench.Run,
        ["audio"] = _ => AudioBench.Run(),
        ["autopilot"] = LevelBench.RunAutopilot,
        ["creature-fps"] = CreatureFpsBench.Run,
        ["flow"] = FlowBench.Run,
        ["gui"] = GuiBench.Run,
        ["level"] = LevelBench.RunLevel,
        ["level-costs"] = LevelCostsBench.Run,
        ["level-fps"] = LevelFpsBench.Run,
        ["legacy-autopilot"] = LegacyBench.RunAutopilot,
        ["legacy-level-fps"] = LegacyBench.RunLevelFps,
        ["legacy-play"] = LegacyBench.RunPlay,
        ["level-vs-raw"] = LevelVsRawBench.Run,
        ["loop"] = LoopBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["reload"] = ReloadBench.Run,
        ["storage"] = StorageBench.Run,
        ["render"] = RenderBench.Run,
        ["scene-memory"] = SceneMemoryBench.Run,
        ["scenery"] = SceneryBench.RunHeadless,
        ["sound"] = SoundBench.Run,
        ["touch-drive"] = TouchDriveBench.Run,
        ["vehicle"] = VehicleBench.Run,
        ["water-fps"] = SceneryBench.RunWaterFps,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benches.TryGetValue(args[0], out var bench))
        {
            if (args.Length > 0) Console.Error.WriteLine($"unknown bench '{args[0]}'");
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Gravelrun.Bench -- NAME");
            Console.Error.WriteLine("benches: " + string.Join(", ", Benches.Keys));
            return 2;
        }
        return bench(args);
    }
}
