using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in canvas units with the origin at the bottom left and
/// y up: the anchors are fractions of the parent (equal anchors pin a point, different ones stretch), the pivot is
/// a fraction of the element, <see cref="AnchoredPosition"/> moves the pivot from the anchor point and
/// <see cref="SizeDelta"/> is the size beyond the anchors' span.
/// </summary>
public sealed class RectPlacement : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>Degrees about the pivot, counter-clockwise on screen.</summary>
    public float Rotation;
    public Vector2 Scale = Vector2.One;

    /// <summary>Sets anchors, pivot, position and size at once.</summary>
    public RectPlacement Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin; AnchorMax = anchorMax; Pivot = pivot; AnchoredPosition = anchoredPosition; SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public RectPlacement Stretch(float margin = 0f) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * margin, -2 * margin));

    /// <summary>Pins the element at one anchor point of the parent (pivot on the same point of the element).</summary>
    public RectPlacement Pin(Vector2 anchor, Vector2 position, Vector2 size) => Set(anchor, anchor, anchor, position, size);

    // ------------------------------------------------------------ layout

    /// <summary>This element's rectangle in canvas units (x, y of the bottom-left corner) inside the parent's.</summary>
    internal Rect LayoutIn(Rect parent)
    {
        var aMin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Local turn and scale about the pivot, in window pixels (y down).</summary>
    internal Matrix3x2 LocalMatrix(Rect windowRect)
    {
        if (Rotation == 0 && Scale == Vector2.One) return Matrix3x2.Identity;
        var pivot = new Vector2(windowRect.X + windowRect.Width * Pivot.X, windowRect.YMax - windowRect.Height * Pivot.Y);
        // Counter-clockwise on a y-down screen is a negative angle.
        return Matrix3x2.CreateScale(Scale, pivot) * Matrix3x2.CreateRotation(-Rotation * MathF.PI / 180f, pivot);
    }

    /// <summary>Computes rectangle (canvas units), window rectangle and window transform by walking up to the canvas.</summary>
    internal void Resolve(out Rect canvasRect, out Rect windowRect, out Matrix3x2 world, out float scale)
    {
        int sw = GuiSystem.ScreenWidth(Engine), sh = GuiSystem.ScreenHeight(Engine);
        var parent = Owner.Parent;
        RectPlacement? parentPlacement = null;
        Canvas? canvas = null;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p.TryGetComponent<RectPlacement>(out var rp)) { parentPlacement = rp; break; }
            if (p.TryGetComponent<Canvas>(out var c)) { canvas = c; break; }
        }
        Rect parentRect;
        Matrix3x2 parentWorld;
        if (parentPlacement != null) parentPlacement.Resolve(out parentRect, out _, out parentWorld, out scale);
        else
        {
            canvas ??= Canvas.Above(Owner);
            scale = canvas?.ScaleFor(sw, sh) ?? 1f;
            parentRect = new Rect(0, 0, sw / scale, sh / scale);
            parentWorld = Matrix3x2.Identity;
        }
        // A root canvas object covers the whole window.
        canvasRect = parentPlacement == null && Owner.TryGetComponent<Canvas>(out _) ? parentRect : LayoutIn(parentRect);
        windowRect = ToWindow(canvasRect, scale, sh);
        world = LocalMatrix(windowRect) * parentWorld;
    }

    internal static Rect ToWindow(Rect canvasRect, float scale, int screenHeight) =>
        new(canvasRect.X * scale, screenHeight - (canvasRect.Y + canvasRect.Height) * scale, canvasRect.Width * scale, canvasRect.Height * scale);

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size { get { Resolve(out var r, out _, out _, out _); return r.Size; } }

    /// <summary>Rectangle in canvas units; x, y is the bottom-left corner.</summary>
    public Rect CanvasRect { get { Resolve(out var r, out _, out _, out _); return r; } }

    /// <summary>Unturned rectangle in window pixels, top-left origin (GUI coordinates).</summary>
    public Rect ScreenRect { get { Resolve(out _, out var r, out _, out _); return r; } }

    /// <summary>
    /// The pivot in window pixels with the origin at the bottom left (the touch convention). Setting it moves the
    /// element there (through <see cref="AnchoredPosition"/>; parents' turns are not undone).
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Resolve(out _, out var r, out var world, out _);
            var p = Vector2.Transform(new Vector2(r.X + r.Width * Pivot.X, r.YMax - r.Height * Pivot.Y), world);
            return new Vector2(p.X, GuiSystem.ScreenHeight(Engine) - p.Y);
        }
        set
        {
            Resolve(out _, out _, out _, out float scale);
            var delta = value - ScreenPosition;
            // Window pixels and canvas units both count y upwards here; only the scale differs.
            AnchoredPosition += delta / (scale > 0 ? scale : 1f);
        }
    }

    /// <summary>Centre in window pixels, bottom-left origin (a spot a virtual finger can press).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var c = ScreenCenterTopLeft;
            return new Vector2(c.X, GuiSystem.ScreenHeight(Engine) - c.Y);
        }
    }

    /// <summary>Centre in window pixels, top-left origin.</summary>
    public Vector2 ScreenCenterTopLeft
    {
        get
        {
            Resolve(out _, out var r, out var world, out _);
            return Vector2.Transform(r.Center, world);
        }
    }

    /// <summary>Rotation on screen including every parent's, counter-clockwise degrees.</summary>
    public float WorldRotation
    {
        get
        {
            float a = Rotation;
            for (var p = Owner.Parent; p != null; p = p.Parent)
                if (p.TryGetComponent<RectPlacement>(out var rp)) a += rp.Rotation;
            return a;
        }
        set => Rotation += value - WorldRotation;
    }

    /// <summary>Whether a window point (top-left origin) lies on the element, turns included.</summary>
    public bool ContainsTopLeft(Vector2 point)
    {
        Resolve(out _, out var r, out var world, out _);
        return Contains(r, world, point);
    }

    /// <summary>Whether a touch-space point (bottom-left origin) lies on the element.</summary>
    public bool Contains(Vector2 touchPoint) => ContainsTopLeft(new Vector2(touchPoint.X, GuiSystem.ScreenHeight(Engine) - touchPoint.Y));

    internal static bool Contains(Rect windowRect, in Matrix3x2 world, Vector2 point)
    {
        if (world.IsIdentity) return windowRect.Contains(point);
        if (!Matrix3x2.Invert(world, out var inv)) return false;
        return windowRect.Contains(Vector2.Transform(point, inv));
    }
}
