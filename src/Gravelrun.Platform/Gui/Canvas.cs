using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// The root of a retained-mode screen overlay. Its children with a <see cref="RectPlacement"/> are laid out in
/// canvas units (origin bottom left, y up) and drawn over the 3D view; canvases draw in <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(800, 600);
    /// <summary>0 follows the width, 1 the height; in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight;
    public float ScaleFactor = 1f;
    public int SortOrder;
    [NonSerialized] internal int RegistrationOrder;

    /// <summary>Window pixels per canvas unit for a window of this size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        float lw = MathF.Log2(Math.Max(1, screenWidth) / ReferenceResolution.X);
        float lh = MathF.Log2(Math.Max(1, screenHeight) / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Scale for the current window.</summary>
    public float Scale => ScaleFor(GuiSystem.ScreenWidth(Engine), GuiSystem.ScreenHeight(Engine));

    /// <summary>The canvas size in canvas units for the current window.</summary>
    public Vector2 Size
    {
        get
        {
            int w = GuiSystem.ScreenWidth(Engine), h = GuiSystem.ScreenHeight(Engine);
            float s = ScaleFor(w, h);
            return new Vector2(w / s, h / s);
        }
    }

    internal override void BecameLive() => GuiSystem.Of(Engine).Ui.Register(this);
    internal override void BecameDormant() => Engine.TryGetSystem<GuiSystem>()?.Ui.Unregister(this);

    /// <summary>The root canvas above an object, or null.</summary>
    public static Canvas? Above(SceneObject o)
    {
        Canvas? found = null;
        for (var p = o; p != null; p = p.Parent)
            if (p.TryGetComponent<Canvas>(out var c)) found = c;
        return found;
    }
}
