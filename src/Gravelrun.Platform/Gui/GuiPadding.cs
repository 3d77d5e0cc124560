/*
 * Holds four edge insets and applies them to a rectangle.
 */
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

public struct GuiPadding
{
    public float Left, Right, Top, Bottom;
    public GuiPadding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    /// <summary>
    /// Sizes stop at 0: width 6 with 4 left and 4 right gives 0, not -2.
    /// </summary>
    public readonly Rect Shrink(Rect r) => new(r.X + Left, r.Y + Top, Math.Max(0, r.Width - Left - Right), Math.Max(0, r.Height - Top - Bottom));
}
