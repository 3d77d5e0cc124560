using Gravelrun.Content.Templates;
using Gravelrun.Game.game_flow;

namespace Gravelrun.Game.Tests.Flow.Regression;

/// <summary>
/// The flow's one-per-scene managers are found through per-thread statics; a destroyed scene's must not stay
/// there, or every test worker keeps the last engine it ran (a level scene and all it made) until it exits.
/// </summary>
public class SceneSingletonTests
{
    [Fact]
    public void A_disposed_level_leaves_no_manager_behind()
    {
        using (var drive = new LevelDrive(1, 0, autopilot: false))
        {
            Assert.NotNull(GameplayManager.instance);
            Assert.NotNull(Soundmanager.instanceOfSoundmanager);
            Assert.NotNull(ads_code.instance);
        }
        Assert.Null(GameplayManager.instance);
        Assert.Null(Soundmanager.instanceOfSoundmanager);
        Assert.Null(ads_code.instance);
    }

    [Fact]
    public void Leaving_the_showroom_for_a_level_lets_go_of_the_showroom()
    {
        using var g = new Flow.FlowGame();
        // The showroom's own managers are live while it is up...
        g.Runner.LoadScene(Gravelrun.Content.Scenes.Flow.FlowScenes.ShowroomName);
        g.Frames(2);
        var showroom = JeepSelection.instance;
        Assert.NotNull(showroom);
        g.Runner.LoadScene(Gravelrun.Content.Scenes.Flow.FlowScenes.LevelName);
        g.Frames(2);
        // ...and gone with it, while the level's take their place.
        Assert.Null(JeepSelection.instance);
        Assert.NotNull(GameplayManager.instance);
    }
}
