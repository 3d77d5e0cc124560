using Gravelrun.Content.Templates;

namespace Gravelrun.Game.Tests.Driving.Regression;

/// <summary>The same scripted drives in two separate processes end in the same state, bit for bit.</summary>
public class CrossProcessTests
{
    internal const string DrivesTask = "drive-hashes";

    /// <summary>The first two levels with every vehicle, the autopilot driving one to five seconds: forty drives,
    /// one line each. (Two levels keep each process's memory small beside the other test processes.)</summary>
    internal static IEnumerable<string> DriveHashes()
    {
        GameLog.ConsoleLevel = LogLevel.Error;
        // Over the ramps rather than round them: more contacts, more for the solver to order.
        LevelDrive.AvoidRamps = false;
        for (int level = 1; level <= 2; level++)
        for (int car = 0; car < 4; car++)
        for (int seconds = 1; seconds <= 5; seconds++)
        {
            string line;
            using (var d = new LevelDrive(level, car))
            {
                d.Seconds(seconds);
                line = $"level {level} vehicle {car} {seconds} s: {DeterminismTests.StateHash(d.Car)}";
            }
            // The machine runs other test processes: hand each finished level's memory back before the next.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            yield return line;
        }
    }

    [Fact]
    public void Forty_drives_end_identical_in_two_processes()
    {
        // One after the other: each loads the game's content, which needs a good deal of memory at its peak.
        var a = ChildProcess.Run(DrivesTask);
        var b = ChildProcess.Run(DrivesTask);
        Assert.True(a.Code == 0, a.Errors);
        Assert.True(b.Code == 0, b.Errors);
        var first = a.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var second = b.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(40, first.Length);
        var differing = first.Zip(second).Where(p => p.First != p.Second).Select(p => $"{p.First} / {p.Second}").ToList();
        Assert.True(differing.Count == 0, $"{40 - differing.Count}/40 identical; differing: {string.Join("; ", differing)}");
    }
}
