using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

/// <summary>How a control looks in one state (normal, hovered, pressed; the "on" variants for toggles and tabs).</summary>
public sealed class GuiStyleState
{
    /// <summary>Stretched over the control when set; otherwise <see cref="Fill"/> is drawn as a rounded rectangle.</summary>
    public Texture? Background;
    public Color Fill = Color.Clear;
    public Color TextColor = Color.White;

    public GuiStyleState() { }
    public GuiStyleState(GuiStyleState o) { Background = o.Background; Fill = o.Fill; TextColor = o.TextColor; }
}
