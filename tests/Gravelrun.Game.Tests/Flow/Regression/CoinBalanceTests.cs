using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.Tests.Flow.Behavior;

namespace Gravelrun.Game.Tests.Flow.Regression;

/// <summary>The finish pays into a 32-bit balance: near its top the pay must not wrap the balance negative.</summary>
public class CoinBalanceTests
{
    [Theory]
    [InlineData(int.MaxValue - 500, int.MaxValue)]
    [InlineData(int.MaxValue - 499, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-700, -200)]
    public void Finishing_never_wraps_the_balance(int before, int after)
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        g.SetPref("coins", before);
        var lv = LevelData.Get(1)!;
        LevelTriggerTests.Drop(g, lv.Finish.Center - new Vector3(0, lv.Finish.Size.Y / 2 - 0.5f, 0));
        Assert.True(g.Visible("LevelClearPanel"), "the finish should clear the level");
        Assert.True(g.Pref("coins") == after, $"{before} coins plus the pay should be {after}, not {g.Pref("coins")}");
    }
}
