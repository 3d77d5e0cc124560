namespace Gravelrun.Content.Scenes.Flow;

/// <summary>The screens of the game's flow in the build list (registered by the boot): indices 0 to 3 are fixed
/// (the flow loads them by index and by name), the ad test screen goes at the end.</summary>
public static class FlowScenes
{
    public const int MenuIndex = 0, ShowroomIndex = 1, LevelSelectIndex = 2, LevelIndex = 3;
    public const string MenuName = "Menu", ShowroomName = "CarLevel", LevelSelectName = "LevelSelect", LevelName = "level1";
    /// <summary>Far past the other scenes so it stays last whatever else is added.</summary>
    public const int AdTestIndex = 90;
    public const string AdTestName = "AdTest";

}
