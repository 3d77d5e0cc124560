using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

/// <summary>What a UI graphic needs to draw itself: its window rectangle and transform, the inherited alpha and scale.</summary>
internal struct UiDrawContext
{
    public IGuiPainter Painter;
    public Rect WindowRect;
    public Matrix3x2 World;
    public float Alpha;
    public float Scale;
    public TextLayout Text;
}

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

/// <summary>A texture (or a plain colour when none) stretched over the element, tinted, turned with its placement.</summary>
public sealed class UiImage : UiGraphic
{
    public Texture? Texture;
    /// <summary>Part of the texture, 0..1 with the origin at the bottom left.</summary>
    public Rect Uv = new(0, 0, 1, 1);
    public bool PreserveAspect;
    /// <summary>Rounded corners for plain-colour images, in canvas units.</summary>
    public float CornerRadius;

    internal override void Draw(in UiDrawContext ctx)
    {
        var c = Effective(ctx.Alpha);
        if (c.A <= 0) return;
        var p = ctx.Painter;
        var r = ctx.WindowRect;
        if (Texture != null)
        {
            if (PreserveAspect && Texture.Width > 0 && Texture.Height > 0 && r.Height > 0)
            {
                float aspect = Texture.Width * Uv.Width / (Texture.Height * Uv.Height);
                if (r.Width / r.Height > aspect) { float w = r.Height * aspect; r = new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
                else { float h = r.Width / aspect; r = new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
            }
            p.DrawTexture(Texture, r, Uv, c);
        }
        else if (CornerRadius > 0) p.FillRoundedRect(r, CornerRadius * ctx.Scale, c);
        else p.FillRect(r, c);
    }
}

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
