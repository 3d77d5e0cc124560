using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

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

public struct GuiPadding
{
    public float Left, Right, Top, Bottom;
    public GuiPadding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public readonly Rect Shrink(Rect r) => new(r.X + Left, r.Y + Top, Math.Max(0, r.Width - Left - Right), Math.Max(0, r.Height - Top - Bottom));
}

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

/// <summary>The styles of every immediate-mode control plus the default text size.</summary>
public sealed class GuiSkin
{
    public int FontSize = 14;
    public GuiStyle Box, Button, Toggle, Label, Toolbar, Slider, SliderThumb, ScrollView, Scrollbar, ScrollbarThumb;

    public GuiSkin()
    {
        var panel = new Color(0.08f, 0.09f, 0.11f, 0.72f);
        var button = new Color(0.22f, 0.25f, 0.30f, 0.92f);
        var buttonHover = new Color(0.30f, 0.34f, 0.41f, 0.95f);
        var buttonDown = new Color(0.14f, 0.16f, 0.20f, 0.98f);
        var accent = new Color(0.25f, 0.52f, 0.85f, 0.95f);
        var outline = new Color(1f, 1f, 1f, 0.16f);

        Box = new GuiStyle("box") { Alignment = TextAlignment.UpperCenter, Border = outline };
        Box.Normal.Fill = panel;
        Button = new GuiStyle("button") { Alignment = TextAlignment.MiddleCenter, Border = outline };
        Button.Normal.Fill = button; Button.Hover.Fill = buttonHover; Button.Active.Fill = buttonDown;
        Button.OnNormal.Fill = accent; Button.OnHover.Fill = accent; Button.OnActive.Fill = buttonDown;
        Toggle = new GuiStyle("toggle") { Alignment = TextAlignment.MiddleLeft, CornerRadius = 2f };
        Toggle.Normal.Fill = button; Toggle.Hover.Fill = buttonHover; Toggle.Active.Fill = buttonDown;
        Toggle.OnNormal.Fill = accent; Toggle.OnHover.Fill = accent; Toggle.OnActive.Fill = buttonDown;
        Label = new GuiStyle("label") { Alignment = TextAlignment.UpperLeft, Padding = new(2, 2, 1, 1), WordWrap = true };
        Toolbar = new GuiStyle(Button) { Name = "toolbar", CornerRadius = 2f };
        Slider = new GuiStyle("slider") { CornerRadius = 2f };
        Slider.Normal.Fill = new Color(0.05f, 0.06f, 0.08f, 0.85f);
        SliderThumb = new GuiStyle("slider thumb") { CornerRadius = 3f, Border = outline };
        SliderThumb.Normal.Fill = new Color(0.75f, 0.78f, 0.82f, 1f);
        SliderThumb.Hover.Fill = Color.White; SliderThumb.Active.Fill = new Color(0.55f, 0.75f, 1f, 1f);
        ScrollView = new GuiStyle("scroll view") { CornerRadius = 0f };
        Scrollbar = new GuiStyle("scrollbar") { CornerRadius = 3f };
        Scrollbar.Normal.Fill = new Color(0f, 0f, 0f, 0.35f);
        ScrollbarThumb = new GuiStyle("scrollbar thumb") { CornerRadius = 3f };
        ScrollbarThumb.Normal.Fill = new Color(0.6f, 0.63f, 0.68f, 0.9f);
        ScrollbarThumb.Hover.Fill = new Color(0.8f, 0.82f, 0.86f, 1f); ScrollbarThumb.Active.Fill = Color.White;
    }
}
