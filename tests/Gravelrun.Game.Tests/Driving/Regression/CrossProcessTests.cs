using Gravelrun.Content.Templates;
using Gravelrun.Platform.Core;

namespace Gravelrun.Game.Tests.Driving.Regression;

/// <summary>The same scripted drives in two separate processes end in the same state, bit for bit.</summary>
public class CrossProcessTests
{
    internal const string DrivesTask = "drive-hashes";

    /// <summary>Every level with every vehicle, the autopilot driving four seconds: one line per drive.</summary>
    internal static IEnumerable<string> DriveHashes()
    {
        GameLog.ConsoleLevel = LogLevel.Error;
        // Over the ramps rather than round them: more contacts, more for the solver to order.
        LevelDrive.AvoidRamps = false;
        for (int level = 1; level <= 10; level++)
        for (int car = 0; car < 4; car++)
        {
            using var d = new LevelDrive(level, car);
            d.Seconds(4f);
            yield return $"level {level} vehicle {car}: {DeterminismTests.StateHash(d.Car)}";
        }
    }

    [Fact]
    public async Task Forty_drives_end_identical_in_two_processes()
    {
        // Side by side: the two processes are as independent as two runs of the game.
        var runs = await Task.WhenAll(Task.Run(() => ChildProcess.Run(DrivesTask)), Task.Run(() => ChildProcess.Run(DrivesTask)));
        var (a, b) = (runs[0], runs[1]);
        Assert.True(a.Code == 0, a.Errors);
        Assert.True(b.Code == 0, b.Errors);
        var first = a.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var second = b.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(40, first.Length);
        var differing = first.Zip(second).Where(p => p.First != p.Second).Select(p => $"{p.First} / {p.Second}").ToList();
        Assert.True(differing.Count == 0, $"{40 - differing.Count}/40 identical; differing: {string.Join("; ", differing)}");
    }
}
