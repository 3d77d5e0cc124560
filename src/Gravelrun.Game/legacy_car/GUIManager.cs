using Gravelrun.Platform.Core;

namespace Gravelrun.Game.legacy_car;

/// <summary>Holds the menu state of an older panel scene; <see cref="MainManager"/> shows the panel that goes with it.</summary>
public class GUIManager : Behaviour
{
    public enum MainStates
    {
        START = 0,
        MENU = 1,
        GAME = 2,
        GAMEOVER = 3,
        PAUSE = 4,
        MISSIONCOMPLETE = 5,
        OPTIONS = 6,
        LOAD = 7,
        QUIT = 8,
        CARSELECTION = 9,
        LEVELS = 10,
        INFO = 11,
    }

    [ThreadStatic] static GUIManager? _instance;
    /// <summary>The most recently created one; kept after its scene is gone, so readers check <see cref="Component.IsDestroyed"/>.</summary>
    public static GUIManager? instance { get => _instance; set => _instance = value; }

    public MainStates mainstate;

    public static GUIManager? Instance => instance;

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => mainstate = MainStates.START;

    public void ShowMenu() => mainstate = MainStates.MENU;
}
