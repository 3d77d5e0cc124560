using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

/// <summary>The look of one kind of immediate-mode control. Copy one to change a detail: <c>new GuiStyle(skin.Box) { FontSize = 16 }</c>.</summary>
public sealed class GuiStyle
{
    public string Name;
    public GuiStyleState Normal = new(), Hover = new(), Active = new();
    public GuiStyleState OnNormal = new(), OnHover = new(), OnActive = new();
    /// <summary>Text size in GUI pixels; 0 takes the skin's default size.</summary>
    public int FontSize;
    public TextAlignment Alignment = TextAlignment.MiddleLeft;
    public GuiPadding Padding = new(4, 4, 2, 2);
    public float CornerRadius = 3f;
    public Color Border = Color.Clear;
    /// <summary>Breaks text at spaces to fit the width.</summary>
    public bool WordWrap;
    /// <summary>Cuts text at the control's edge.</summary>
    public bool Clip = true;

    public GuiStyle(string name = "") { Name = name; }

    public GuiStyle(GuiStyle o)
    {
        Name = o.Name;
        Normal = new(o.Normal); Hover = new(o.Hover); Active = new(o.Active);
        OnNormal = new(o.OnNormal); OnHover = new(o.OnHover); OnActive = new(o.OnActive);
        FontSize = o.FontSize; Alignment = o.Alignment; Padding = o.Padding; CornerRadius = o.CornerRadius;
        Border = o.Border; WordWrap = o.WordWrap; Clip = o.Clip;
    }

    internal GuiStyleState StateFor(bool on, bool hover, bool active) =>
        on ? (active ? OnActive : hover ? OnHover : OnNormal) : (active ? Active : hover ? Hover : Normal);

    public override string ToString() => $"GuiStyle '{Name}'";
}
