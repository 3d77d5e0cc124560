using Gravelrun.Game.game_flow;
using Gravelrun.Game.Tests.Flow.Behavior;

namespace Gravelrun.Game.Tests.Flow.Regression;

/// <summary>The countdown shows a new text every frame; in a running level that must not leave garbage behind.</summary>
public class CountdownLabelTests
{
    [Fact]
    public void Countdown_texts_within_the_level_countdown_are_made_once_and_read_right()
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        var gm = GameplayManager.instance!;
        Assert.True(gm.remainingtime > 20f, "level 1 should have a countdown of more than 20 s");

        var first = gm.timer_label(12.34f);
        gm.timer_label(20.5f);
        Assert.Equal("00:12:34", first);
        Assert.Same(first, gm.timer_label(12.34f));

        // Warm the path once, then a second of distinct hundredths must allocate nothing.
        gm.timer_label(19.99f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) gm.timer_label(18f - i * 0.01f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"countdown texts inside the countdown should come ready-made, {allocated} bytes were allocated");

        // Outside the prepared range (the last frame below zero) the text is still built correctly.
        Assert.Equal("00:00:-02", gm.timer_label(-0.02f));
        Assert.Equal("59:59:99", gm.timer_label(3599.995f));
    }
}
