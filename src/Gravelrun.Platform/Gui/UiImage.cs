using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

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
