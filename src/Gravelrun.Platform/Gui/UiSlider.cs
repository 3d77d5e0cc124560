/*
 * Turns a pointer position along the element into a value in a range, and shows it by moving
 * anchored parts or drawing its own track. Presses and drags reach FollowPointer, which sets
 * NormalizedValue; that passes through Value to Set, the one place that stores the value, moves
 * the parts and tells listeners. KnobWidth serves both drawing and pointer mapping, which keeps
 * the default knob centred under the pointer.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// A horizontal value picked by pressing and dragging along the element. With <see cref="Fill"/> and
/// <see cref="Handle"/> set it moves those elements; otherwise it draws a default track, fill and knob.
/// </summary>
public sealed class UiSlider : UiSelectable, IPointerDownHandler, IDragHandler
{
    /// <summary>
    /// May be larger than MaxValue, which reverses the slider: with 10 and 0 the left end means 10.
    /// </summary>
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    /// <summary>Stretched from the left edge to the value.</summary>
    public RectPlacement? Fill;
    /// <summary>Placed at the value.</summary>
    public RectPlacement? Handle;
    public Color TrackColor = new(0.05f, 0.06f, 0.08f, 0.85f);
    public Color FillColor = new(0.25f, 0.52f, 0.85f, 0.95f);
    public Color KnobColor = new(0.85f, 0.87f, 0.9f, 1f);
    [NonSerialized] public readonly UiEvent<float> OnValueChanged = new();
    /// <summary>
    /// The value as last set. It can lie outside a range changed later, which is why readers go
    /// through Value.
    /// </summary>
    float _value;

    /// <summary>The value, always inside the range (also when the range was set after the value).</summary>
    public float Value
    {
        // Math.Clamp throws when its bounds are reversed, so they are ordered first.
        get => Math.Clamp(_value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range would divide zero by zero, so it reads as 0.
        get => MaxValue == MinValue ? 0f : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        // Dragging within one whole-number step therefore calls no listeners.
        if (v == _value) return;
        _value = v;
        // Done before notifying, so listeners find the parts already in place.
        PlaceParts();
        if (notify)
        {
            try { OnValueChanged.Invoke(v); }
            catch (Exception ex) { Engine.ReportException(this, ex); }
        }
    }

    void PlaceParts()
    {
        float t = NormalizedValue;
        // Only the x anchors change. Value 4 in 0..10 stretches the fill from 0 to 0.4 and puts
        // the handle at 0.4.
        if (Fill != null) { Fill.AnchorMin = new Vector2(0, Fill.AnchorMin.Y); Fill.AnchorMax = new Vector2(t, Fill.AnchorMax.Y); }
        if (Handle != null) { Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y); Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y); }
    }

    void FollowPointer(PointerEvent e)
    {
        if (!IsLive || !IsInteractable()) return;
        var rp = Owner.GetComponent<RectPlacement>();
        if (rp == null) return;
        rp.Resolve(out _, out var r, out var world, out _);
        var p = e.PositionTopLeft;
        // Takes the pointer back into the element's untransformed space, so rotated or scaled
        // sliders still measure along their own width.
        if (!world.IsIdentity && Matrix3x2.Invert(world, out var inv)) p = Vector2.Transform(p, inv);
        float knob = Handle == null && Fill == null ? KnobWidth(r) : 0f;
        float span = r.Width - knob;
        // The knob's centre travels the width less one knob. At 200x20 the knob is 12 wide, so 100
        // pixels in gives (100 - 6) / 188 = 0.5.
        NormalizedValue = span <= 0 ? 0f : (p.X - r.X - knob / 2) / span;
        e.Use();
    }

    /// <summary>
    /// Six percent of the width, at least 8, but never more than the height.
    /// </summary>
    static float KnobWidth(Rect r) => MathF.Min(r.Height, MathF.Max(8f, r.Width * 0.06f));

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => FollowPointer(e);
    void IDragHandler.OnDrag(PointerEvent e) => FollowPointer(e);

    internal bool DrawsItself => Fill == null && Handle == null;

    internal void DrawDefault(in UiDrawContext ctx, UiScreen screen)
    {
        var p = ctx.Painter;
        var r = ctx.WindowRect;
        var tint = !IsInteractable() ? DisabledColor : screen.IsPressed(Owner) ? PressedColor : screen.IsHovered(Owner) ? HighlightedColor : NormalColor;
        tint = tint.WithAlpha(tint.A * ctx.Alpha);
        float trackH = MathF.Max(3f, r.Height * 0.3f);
        var track = new Rect(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        p.FillRoundedRect(track, trackH / 2, TrackColor * tint);
        float knob = KnobWidth(r);
        // The inverse of FollowPointer: at 0.5 on a width of 200 the knob starts at 94 and is
        // centred on 100.
        float x = r.X + (r.Width - knob) * NormalizedValue;
        // Ends at the knob's centre, where the knob drawn next covers its rounded end.
        p.FillRoundedRect(new Rect(track.X, track.Y, x + knob / 2 - track.X, trackH), trackH / 2, FillColor * tint);
        p.FillRoundedRect(new Rect(x, r.Y, knob, r.Height), knob / 2, KnobColor * tint);
    }

    internal override void AfterCopied() => PlaceParts();
}
