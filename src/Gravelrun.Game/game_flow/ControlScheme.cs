using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.game_flow;

static class ControlScheme
{
    /// <summary>The chosen scheme's button stops taking presses; the other two take them again.</summary>
    public static void Mark(UiButton? chosen, UiButton? tilt, UiButton? buttons, UiButton? wheel)
    {
        if (tilt != null) tilt.Interactable = tilt != chosen;
        if (buttons != null) buttons.Interactable = buttons != chosen;
        if (wheel != null) wheel.Interactable = wheel != chosen;
    }
}
