using static Gravelrun.Game.legacy_car.GUIManager;

namespace Gravelrun.Content.Scenes.Legacy;

/// <summary>The older game's scenes in the build list, at consecutive indices after the current flow (its "next
/// level" loads the following index).</summary>
public static class LegacyScenes
{
    public const int MainMenuIndex = 4, LevelMenuIndex = 5, EndMenuIndex = 6, FirstLevelIndex = 7;
    public const string MainMenuName = "MainMenu", LevelMenuName = "levelMenu", EndMenuName = "mainMenu";
    public static int LastIndex => FirstLevelIndex + LegacyCourses.All.Count - 1;

    public static bool Contains(int index) => index >= MainMenuIndex && index <= LastIndex;

    public static IEnumerable<SceneListing> Listings()
    {
        yield return new(MainMenuIndex, MainMenuName, LegacyMenuScene.Builder(MainStates.MENU));
        yield return new(LevelMenuIndex, LevelMenuName, LegacyMenuScene.Builder(MainStates.LEVELS));
        yield return new(EndMenuIndex, EndMenuName, LegacyMenuScene.Builder(MainStates.MENU));
        foreach (var c in LegacyCourses.All)
            yield return new(FirstLevelIndex + c.Number - 1, c.SceneName, LegacyLevelScene.Builder(c.Number));
    }
}
