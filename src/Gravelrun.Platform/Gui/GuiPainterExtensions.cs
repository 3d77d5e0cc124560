/*
 * Shortens common painter calls: the text overloads pass start 0 and the full length, so the
 * string must not be null, and the texture overload draws the whole image with the interface's
 * default alpha blending.
 */
using System.Numerics;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

public static class GuiPainterExtensions
{
    public static readonly Rect WholeTexture = new(0, 0, 1, 1);

    public static void DrawText(this IGuiPainter p, string text, Vector2 topLeft, float fontSize, Color color) =>
        p.DrawText(text, 0, text.Length, topLeft, fontSize, color);

    public static float MeasureText(this IGuiPainter p, string text, float fontSize) =>
        p.MeasureText(text, 0, text.Length, fontSize);

    public static void DrawTexture(this IGuiPainter p, Texture texture, Rect dest, Color tint) =>
        p.DrawTexture(texture, dest, WholeTexture, tint);
}
