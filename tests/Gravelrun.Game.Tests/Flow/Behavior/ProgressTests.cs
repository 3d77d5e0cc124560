/*
 * Checks that progress reaches the stored preferences and is read again by a new game, and that a
 * locked level takes no choice. The first test plays from the menu through level 1, quits, then
 * opens a second FlowGame on the same data directory; the second test presses a lock and expects
 * nothing to change.
 */
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;

namespace Gravelrun.Game.Tests.Flow.Behavior;

public class ProgressTests
{
    [Fact]
    public void Progress_survives_quitting_and_starting_again()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravelrun-flow-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new FlowGame(dir))
            {
                // Menu -> showroom -> level selection -> level 1, the way a player goes.
                g.ClickAndLoad("PlayButton", 1);
                g.Click("WheelButton");
                g.ClickAndLoad("PlayButton", 2);
                g.Click("LevelButton1");
                Assert.True(g.Runner.RunUntil(() => g.Scene == 3, 2f));
                g.Frames();
                var lv = LevelData.Get(1)!;
                // Half the box height less 0.5 is taken off the centre, which puts the drop point
                // 0.5 above the bottom of the trigger box.
                LevelTriggerTests.Drop(g, lv.StartLine.Center - new Vector3(0, lv.StartLine.Size.Y / 2 - 0.5f, 0));
                Assert.True(GameplayManager.instance!.timebool, "the start line should start the clock");
                LevelTriggerTests.Drop(g, lv.Finish.Center - new Vector3(0, lv.Finish.Size.Y / 2 - 0.5f, 0));
                Assert.True(g.Visible("LevelClearPanel"));
                Assert.Equal(500, g.Pref("coins"));
                Assert.Equal(1, g.Pref("unlocked_levels"));
                Assert.Equal(2, g.Pref("controls"));
                // The full path picks the button inside the clear panel.
                g.Click("gameIn_canvas/LevelClearPanel/Box/MainMenuButton");
                Assert.True(g.Runner.RunUntil(() => g.Scene == 0, 1f));
                g.Click("QuitButton");
                g.Click("QuitYesButton");
                Assert.True(g.Engine.App.QuitRequested);
            }
            // Starts only after the first game is disposed, so all it knows comes from the
            // directory.
            using (var g = new FlowGame(dir))
            {
                g.ClickAndLoad("PlayButton", 1);
                Assert.Equal("500", g.Text("coins_text"));
                Assert.False(g.Get("WheelButton").GetComponent<Platform.Gui.UiButton>()!.Interactable, "the chosen scheme should be remembered");
                g.ClickAndLoad("PlayButton", 2);
                Assert.False(g.Visible("Lock2"), "level 2 should stay open");
                Assert.True(g.Visible("Lock3"));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_locked_level_cannot_be_chosen()
    {
        using var g = new FlowGame(startScene: 2);
        // Seeded with 1 so that a wrongly accepted press on level 5 would show.
        g.SetPref("level_num", 1);
        // TryClick reports a blocked press, where Click would fail the test.
        Assert.False(g.TryClick("LevelButton5"), "the lock should take the press");
        // Waits longer than the half-second loading delay, so a late scene change would be caught.
        g.Runner.RunSeconds(1f);
        Assert.Equal(2, g.Scene);
        Assert.Equal(1, g.Pref("level_num"));
    }
}
