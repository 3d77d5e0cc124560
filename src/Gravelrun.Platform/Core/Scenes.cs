/*
 * Holds no state: each member looks up Engine.Current afresh, so calls and values follow whichever
 * engine is current at that moment.
 */
namespace Gravelrun.Platform.Core;

/// <summary>Scene loading as game code sees it.</summary>
public static class Scenes
{
    public static void Load(int index) => Engine.Current.Scenes.Load(index);
    public static void Load(string name) => Engine.Current.Scenes.Load(name);
    public static int ActiveIndex => Engine.Current.Scenes.ActiveIndex;
    public static string ActiveName => Engine.Current.Scenes.ActiveName;
    public static int Count => Engine.Current.Scenes.BuildList.Count;
}
