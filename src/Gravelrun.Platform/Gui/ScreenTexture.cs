using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// A texture drawn flat on the screen at a pixel rectangle, for controls that test touches themselves: the
/// rectangle's corner sits at <see cref="ViewportPosition"/> (fractions of the screen, bottom-left origin) moved
/// by <see cref="PixelInset"/> (x, y of the bottom-left corner in pixels, y up; width and height).
/// </summary>
public sealed class ScreenTexture : Component
{
    public Texture? Texture;
    public Color Color = Color.White;
    public Vector2 ViewportPosition;
    public Rect PixelInset = new(0, 0, 64, 64);
    /// <summary>Higher draws later (on top).</summary>
    public int DrawOrder;
    [NonSerialized] internal int RegistrationOrder;

    /// <summary>The rectangle in touch coordinates: x, y is the bottom-left corner, origin at the screen's bottom left.</summary>
    public Rect TouchRect
    {
        get
        {
            int w = GuiSystem.ScreenWidth(Engine), h = GuiSystem.ScreenHeight(Engine);
            return new Rect(ViewportPosition.X * w + PixelInset.X, ViewportPosition.Y * h + PixelInset.Y,
                PixelInset.Width, PixelInset.Height);
        }
    }

    /// <summary>The rectangle in window pixels with a top-left origin.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = TouchRect;
            return new Rect(r.X, GuiSystem.ScreenHeight(Engine) - r.YMax, r.Width, r.Height);
        }
    }

    /// <summary>Whether a touch-space point (bottom-left origin) lies on the texture's rectangle.</summary>
    public bool HitTest(Vector2 touchPoint)
    {
        if (!IsLive) return false;
        var r = TouchRect;
        return touchPoint.X >= r.X && touchPoint.X < r.XMax && touchPoint.Y >= r.Y && touchPoint.Y < r.YMax;
    }

    internal override void BecameLive() => GuiSystem.Of(Engine).Ui.Register(this);
    internal override void BecameDormant() => Engine.TryGetSystem<GuiSystem>()?.Ui.Unregister(this);
}
