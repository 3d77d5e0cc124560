using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

/// <summary>A text label laid out in the element's rectangle. Sizes are canvas units, so text scales with the canvas.</summary>
public sealed class UiText : UiGraphic
{
    public string Text = "";
    public float FontSize = 14;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public bool WordWrap = true;
    /// <summary>A drop shadow keeps text readable over a busy 3D view; clear draws none.</summary>
    public Color ShadowColor = Color.Clear;
    /// <summary>Shadow offset in canvas units, x right and y down.</summary>
    public Vector2 ShadowOffset = new(1.5f, 1.5f);

    public UiText() { RaycastTarget = false; }

    internal override void Draw(in UiDrawContext ctx)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var c = Effective(ctx.Alpha);
        if (c.A <= 0) return;
        float size = FontSize * ctx.Scale;
        bool wrap = WordWrap && ctx.WindowRect.Height >= 2 * ctx.Painter.LineHeight(size);
        ctx.Text.Break(ctx.Painter, Text, size, wrap ? ctx.WindowRect.Width : float.PositiveInfinity);
        if (ShadowColor.A > 0)
        {
            var shadow = ShadowColor.WithAlpha(ShadowColor.A * c.A);
            var r = ctx.WindowRect;
            var moved = new Rect(r.X + ShadowOffset.X * ctx.Scale, r.Y + ShadowOffset.Y * ctx.Scale, r.Width, r.Height);
            ctx.Text.Draw(ctx.Painter, Text, moved, size, Alignment, shadow, snap: ctx.World.IsIdentity);
        }
        ctx.Text.Draw(ctx.Painter, Text, ctx.WindowRect, size, Alignment, c, snap: ctx.World.IsIdentity);
    }

    public override string ToString() => $"UiText '{Text}' on {OwnerOrNull?.Path}";
}
