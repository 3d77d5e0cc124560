using System.Numerics;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// The 2D drawing seam of the GUI. Coordinates are GUI pixels (top-left origin) mapped to window pixels by the
/// current <see cref="SetTransform">transform</see>; the scissor is always in window pixels, whatever the
/// transform, because the window backend clips in device space.
/// </summary>
public interface IGuiPainter
{
    /// <summary>Starts the frame's GUI drawing; resets transform and scissor.</summary>
    void BeginFrame(int screenWidth, int screenHeight);
    /// <summary>Ends the frame's GUI drawing (flushes what is pending).</summary>
    void EndFrame();

    /// <summary>GUI space to window pixels for every later call (row-vector convention: p' = p * m).</summary>
    void SetTransform(in Matrix3x2 transform);
    /// <summary>Clips later calls to a window-pixel rectangle; null clips nothing.</summary>
    void SetScissor(Rect? windowPixels);

    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void OutlineRect(Rect rect, float thickness, Color color);

    /// <summary>Draws text[start..start+length] with its top-left at <paramref name="topLeft"/>; no line breaks.</summary>
    void DrawText(string text, int start, int length, Vector2 topLeft, float fontSize, Color color);
    /// <summary>Width of text[start..start+length] on one line, in GUI pixels.</summary>
    float MeasureText(string text, int start, int length, float fontSize);
    /// <summary>Distance between two baselines for this font size.</summary>
    float LineHeight(float fontSize);

    /// <summary>
    /// Draws a part of a texture into a rectangle. <paramref name="uv"/> is in texture coordinates 0..1 with the
    /// origin at the bottom left (0, 0, 1, 1 is the whole image). Without alpha blending the pixels are opaque.
    /// </summary>
    void DrawTexture(Texture texture, Rect dest, Rect uv, Color tint, bool alphaBlend = true);
}
