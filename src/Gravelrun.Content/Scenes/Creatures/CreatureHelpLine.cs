using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Content.Scenes.Creatures;

/// <summary>One line under the top bar naming the creature scene's keys (the foot of the screen holds the needs
/// display); the Help tab has the rest.</summary>
public sealed class CreatureHelpLine : Behaviour
{
    public const string Text =
        "Esc mouse/menus   Click select   X/Y prev/next   C camera   WASD move (Shift run)   Space jump   LMB attack   E idle   F eat/drink   Q sleep";
    /// <summary>The menu's "Reset" is the only way out of the scene; a new player would not guess it.</summary>
    public const string WayOut = "File > Reset: back to the main menu";

    GuiStyle? _style;

    protected override void OnGui()
    {
        _style ??= new GuiStyle(ImmediateGui.Skin.Label) { FontSize = 12, Alignment = TextAlignment.MiddleCenter };
        float w = GameInput.ScreenWidth;
        // A dark strip under the small text keeps it readable over the bright sky and grass.
        ImmediateGui.FillRect(new Rect(w * 0.625f - 345f, 51f, 690f, 34f), new Color(0.04f, 0.05f, 0.06f, 0.6f));
        ImmediateGui.Color = new Color(1f, 1f, 1f, 0.92f);
        ImmediateGui.Label(new Rect(w / 4f, 52f, w * 0.75f, 16f), Text, _style);
        ImmediateGui.Label(new Rect(w / 4f, 68f, w * 0.75f, 16f), WayOut, _style);
        ImmediateGui.Color = Color.White;
    }
}
