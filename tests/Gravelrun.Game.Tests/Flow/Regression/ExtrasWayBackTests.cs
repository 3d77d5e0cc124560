namespace Gravelrun.Game.Tests.Flow.Regression;

/// <summary>A scene opened from the extras panel must not strand the player: each has a way back to the menu.</summary>
public class ExtrasWayBackTests
{
    [Theory]
    [InlineData("Extra_RenderTest", 80)]
    [InlineData("Extra_AdTest", 90)]
    public void Every_extras_scene_leads_back_to_the_main_menu(string extra, int scene)
    {
        using var g = new FlowGame();
        g.Click("ExtrasButton");
        g.Click(extra);
        Assert.True(g.Runner.RunUntil(() => g.Scene == scene, 1f), $"'{extra}' should open scene {scene}");
        g.Frames(2);
        g.Click("MenuButton");
        Assert.True(g.Runner.RunUntil(() => g.Scene == 0, 1f), $"the menu button of scene {scene} should lead back to the main menu (now {g.Scene})");
        g.Frames();
        Assert.True(g.Visible("MainMenu"), "the main menu should be on screen again");
    }
}
