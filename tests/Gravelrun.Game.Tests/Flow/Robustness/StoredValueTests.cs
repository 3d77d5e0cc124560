using Gravelrun.Game.game_flow;

namespace Gravelrun.Game.Tests.Flow.Robustness;

/// <summary>Stored values the screens never write (an edited or damaged preference file) must not break a run.</summary>
public class StoredValueTests
{
    [Theory]
    [InlineData(7, 1, 0, 1)]
    [InlineData(-1, 2, 0, 2)]
    [InlineData(2, 15, 2, 1)]
    [InlineData(1, 0, 1, 1)]
    [InlineData(3, 4, 3, 4)]
    public void The_level_scene_copes_with_values_out_of_range(int storedCar, int storedLevel, int activeCar, int playedLevel)
    {
        using var g = new FlowGame(startScene: 0);
        g.SetPref("selectedCar", storedCar);
        g.SetPref("level_num", storedLevel);
        g.Runner.LoadScene("3");
        g.Frames(30);
        var gm = GameplayManager.instance!;
        Assert.True(gm.cars[activeCar]!.ActiveSelf, $"vehicle {activeCar} should be the one in play");
        // A level that is not there gives the first one, as if chosen: started straight into the scene, it plays.
        for (int n = 1; n < gm.levels_objects.Length; n++)
            Assert.True(gm.levels_objects[n]!.ActiveSelf == (n == playedLevel), $"level {n} should be {(n == playedLevel ? "on" : "off")}");
        Assert.Equal(playedLevel, g.Pref("level_num"));
        Assert.True(g.Runner.Log.ErrorCount == 0, "bad stored values should be logged as warnings, not fail: " + string.Join(" | ", g.Runner.Log.Lines.Select(l => l.Message)));
        Assert.True(storedCar is >= 0 and < 4 && storedLevel is >= 1 and <= 10 || g.Runner.Log.WarningCount > 0, "the odd value should be reported");
        Assert.Equal(storedCar, g.Pref("selectedCar"));
    }
}
