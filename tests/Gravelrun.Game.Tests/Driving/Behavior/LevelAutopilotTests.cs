using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Content.Templates;

namespace Gravelrun.Game.Tests.Driving.Behavior;

/// <summary>
/// The path autopilot, writing the same inputs the touch controls do, finishes the real levels within their
/// countdowns. Every level runs here once, with the vehicles taking turns; the bench "autopilot" drives all
/// forty combinations.
/// </summary>
public class LevelAutopilotTests
{
    public static TheoryData<int, VehicleKind> Runs()
    {
        var runs = new TheoryData<int, VehicleKind>();
        foreach (var lv in LevelData.Load().Levels) runs.Add(lv.Number, (VehicleKind)((lv.Number + 1) % 4));
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void AutopilotFinishesTheLevelInTime(int level, VehicleKind kind)
    {
        using var d = new LevelDrive(level, (int)kind);
        var outcome = d.RunToEnd(d.Level.Countdown + 10f);
        Assert.True(outcome == LevelOutcome.Cleared,
            $"level {level} with the {kind} should be cleared, but was {outcome} at {d.Autopilot!.Progress:0} of {d.Autopilot.PathLength:0} m after {d.TimeUsed:0.0} s");
        Assert.True(d.TimeUsed <= d.Level.Countdown, $"level {level} should be cleared within {d.Level.Countdown} s (took {d.TimeUsed:0.0})");
        Assert.Equal(500, d.Engine.Prefs.GetInt("coins", 0));
        Assert.Same(d.Car, Gravelrun.Game.periphery.Velk_SceneManager.Instance.activePlayerVehicle);
    }
}
