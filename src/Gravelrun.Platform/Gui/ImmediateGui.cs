using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// The immediate-mode GUI as behaviours use it from <c>OnGui</c>. Each frame runs a layout pass, one pass per
/// input event and a repaint pass, so a control is a call that both reacts to the current event and draws itself.
/// Rectangles are GUI pixels from the top-left corner, transformed by <see cref="Matrix"/>.
/// </summary>
public static class ImmediateGui
{
    [ThreadStatic] internal static ImmediateGuiContext? Active;

    static ImmediateGuiContext C =>
        Active ?? (Engine.CurrentOrNull is { } e ? e.System<GuiSystem>().Immediate : throw new InvalidOperationException("No engine is running on this thread."));

    /// <summary>The event of the pass being run (<see cref="GuiEventType.Ignore"/> outside the GUI passes).</summary>
    public static GuiEvent CurrentEvent => C.Event;

    public static GuiSkin Skin { get => C.Skin; set => C.Skin = value ?? C.DefaultSkin; }
    /// <summary>Tint of everything drawn (backgrounds, text, textures).</summary>
    public static Color Color { get => C.Color; set => C.Color = value; }
    public static Color BackgroundColor { get => C.BackgroundColor; set => C.BackgroundColor = value; }
    public static Color ContentColor { get => C.ContentColor; set => C.ContentColor = value; }
    /// <summary>False greys controls out and makes them ignore input.</summary>
    public static bool Enabled { get => C.Enabled; set => C.Enabled = value; }

    /// <summary>GUI space to window pixels; row-vector convention (p' = p * Matrix).</summary>
    public static Matrix3x2 Matrix { get => C.Matrix; set => C.Matrix = value; }

    /// <summary>Turns everything drawn later by <paramref name="degrees"/> (clockwise on screen) about a GUI point.</summary>
    public static void RotateAroundPivot(float degrees, Vector2 pivot)
    {
        var c = C;
        c.Matrix = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, pivot + c.Offset) * c.Matrix;
    }

    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivot)
    {
        var c = C;
        c.Matrix = Matrix3x2.CreateScale(scale, pivot + c.Offset) * c.Matrix;
    }

    /// <summary>A matrix that lays the GUI out on a virtual screen of the given size.</summary>
    public static Matrix3x2 VirtualScreen(float width, float height, int screenWidth, int screenHeight) =>
        Matrix3x2.CreateScale(screenWidth / width, screenHeight / height);

    public static int GetControlId() => C.NextId();

    // ------------------------------------------------------------ controls

    public static void Box(Rect r, string? text = null, GuiStyle? style = null) => C.Box(r, text, null, style ?? C.Skin.Box);
    public static void Box(Rect r, Texture image, GuiStyle? style = null) => C.Box(r, null, image, style ?? C.Skin.Box);
    public static void Label(Rect r, string? text, GuiStyle? style = null) => C.Label(r, text, null, style ?? C.Skin.Label);
    public static void Label(Rect r, Texture image, GuiStyle? style = null) => C.Label(r, null, image, style ?? C.Skin.Label);

    /// <summary>True once per click: on the release of a press that began on the button, when released over it.</summary>
    public static bool Button(Rect r, string? text, GuiStyle? style = null) => C.Button(r, text, null, style ?? C.Skin.Button);
    public static bool Button(Rect r, Texture image, GuiStyle? style = null) => C.Button(r, null, image, style ?? C.Skin.Button);

    /// <summary>Returns the new state: flipped on a click.</summary>
    public static bool Toggle(Rect r, bool value, string? text, GuiStyle? style = null) => C.Toggle(r, value, text, style ?? C.Skin.Toggle);

    public static float HorizontalSlider(Rect r, float value, float left, float right, GuiStyle? slider = null, GuiStyle? thumb = null) =>
        C.HorizontalSlider(r, value, left, right, slider ?? C.Skin.Slider, thumb ?? C.Skin.SliderThumb);

    /// <summary>A row of buttons of equal width; returns the selected index (changed by a click).</summary>
    public static int Toolbar(Rect r, int selected, string[] texts, GuiStyle? style = null) => C.Toolbar(r, selected, texts, style ?? C.Skin.Toolbar);

    /// <summary>
    /// Starts a clipped, scrolled area: content drawn until <see cref="EndScrollView"/> is laid out in
    /// <paramref name="view"/> coordinates and shows through <paramref name="position"/>. Returns the new scroll position.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view, bool alwaysShowHorizontal = false,
        bool alwaysShowVertical = false, GuiStyle? background = null) =>
        C.BeginScrollView(position, scroll, view, alwaysShowHorizontal, alwaysShowVertical, background ?? C.Skin.ScrollView);

    public static void EndScrollView() => C.EndScrollView();

    public static void DrawTexture(Rect r, Texture? texture, GuiScaleMode mode = GuiScaleMode.StretchToFill, bool alphaBlend = true) =>
        C.DrawTexture(r, texture, mode, alphaBlend);

    /// <summary>Draws part of a texture: <paramref name="texCoords"/> in 0..1 with the origin at the bottom left.</summary>
    public static void DrawTextureWithTexCoords(Rect r, Texture? texture, Rect texCoords, bool alphaBlend = true) =>
        C.DrawTextureWithTexCoords(r, texture, texCoords, alphaBlend);

    /// <summary>A plain filled rectangle in the current tint.</summary>
    public static void FillRect(Rect r, Color color) => C.FillRect(r, color);
}
