using Gravelrun.Platform.Core;

namespace Gravelrun.Game.legacy_car;

/// <summary>
/// Puts an older panel scene in its first state after the load (a menu scene on its menu, a level in play), once,
/// on the first frame; the state starts at START, which shows no panel.
/// </summary>
public sealed class LegacyScreenStart : Behaviour
{
    public GUIManager.MainStates state = GUIManager.MainStates.MENU;
    [NonSerialized] bool _done;

    protected override void OnFrame()
    {
        if (_done) return;
        _done = true;
        var gui = GUIManager.instance;
        if (gui == null || gui.IsDestroyed || gui.mainstate != GUIManager.MainStates.START) return;
        if (state == GUIManager.MainStates.MENU) gui.ShowMenu();
        else gui.mainstate = state;
    }
}
