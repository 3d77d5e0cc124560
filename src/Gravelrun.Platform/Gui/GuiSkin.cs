/*
 * Builds the default dark look of the immediate-mode controls. The constructor makes the styles
 * from a few shared colours and sets only what differs from the defaults of GuiStyle and
 * GuiStyleState, so a state not mentioned keeps a clear fill and white text. The fields stay
 * public and writable, so a skin can be restyled after construction.
 */
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

/// <summary>The styles of every immediate-mode control plus the default text size.</summary>
public sealed class GuiSkin
{
    /// <summary>
    /// No style built below sets its own size, so this one value governs them until a style is
    /// changed.
    /// </summary>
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
        // A pressed control takes the same dark fill whether it is on or off, so the accent colour
        // gives way while it is held.
        Button.OnNormal.Fill = accent; Button.OnHover.Fill = accent; Button.OnActive.Fill = buttonDown;
        Toggle = new GuiStyle("toggle") { Alignment = TextAlignment.MiddleLeft, CornerRadius = 2f };
        Toggle.Normal.Fill = button; Toggle.Hover.Fill = buttonHover; Toggle.Active.Fill = buttonDown;
        Toggle.OnNormal.Fill = accent; Toggle.OnHover.Fill = accent; Toggle.OnActive.Fill = buttonDown;
        Label = new GuiStyle("label") { Alignment = TextAlignment.UpperLeft, Padding = new(2, 2, 1, 1), WordWrap = true };
        // Must follow the Button lines, because it copies the fills set there. The copy has its
        // own state objects, so later changes to Button do not reach the toolbar.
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
