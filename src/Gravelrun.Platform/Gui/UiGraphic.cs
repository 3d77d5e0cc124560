using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

/// <summary>A UI element that draws into its <see cref="RectPlacement"/> and, when <see cref="RaycastTarget"/>, catches pointers.</summary>
public abstract class UiGraphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;
    /// <summary>Tint set by a button or slider on the element (its state colour).</summary>
    [NonSerialized] internal Color StateTint = Color.White;

    internal abstract void Draw(in UiDrawContext ctx);

    internal Color Effective(float alpha)
    {
        var c = Color * StateTint;
        return c.WithAlpha(c.A * alpha);
    }
}
