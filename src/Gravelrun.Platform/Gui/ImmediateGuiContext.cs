/*
 * Keeps the immediate-mode GUI state of one engine and runs its controls against the event of the
 * current pass. BeginOwner gives an owner a clean state and an id seed, the owner's controls then
 * take ids from NextId in call order, and EndPass undoes any matrix or clip left behind. Input
 * reaches a control through Hit, which maps window pixels back to GUI units, and a pressed control
 * stays tied to its pointer in the hot table from one pass to the next. Drawing happens in the
 * repaint pass through Paint, which hands the matrix, scroll offset and scissor to the painter
 * when they have changed. Since state is matched by id, an owner has to make the same id-taking
 * calls in the same order in every pass between a press and its release.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// State of the immediate-mode GUI of one engine: the current event, matrix, tint, clip stack and which control
/// each pointer holds. <see cref="ImmediateGui"/> is the facade game code calls.
/// </summary>
internal sealed class ImmediateGuiContext
{
    const int MaxPointers = 32;
    /// <summary>
    /// Thickness of a scroll bar in GUI units; BeginScrollView takes it off the visible area on the
    /// side where a bar is shown.
    /// </summary>
    const float ScrollbarSize = 12f;
    /// <summary>
    /// GUI units scrolled per unit of wheel delta, so a delta of 2 moves the content by 48.
    /// </summary>
    const float WheelStep = 24f;

    readonly GuiSystem _system;
    public readonly GuiEvent Event = new();
    public readonly GuiSkin DefaultSkin = new();
    public GuiSkin Skin;

    Matrix3x2 _matrix = Matrix3x2.Identity;
    /// <summary>
    /// Kept in step with _matrix by SetMatrix, so hit tests need not invert the matrix for every
    /// control. Assigning _matrix directly would make clicks land somewhere other than where
    /// controls are drawn.
    /// </summary>
    Matrix3x2 _inverse = Matrix3x2.Identity;
    /// <summary>
    /// Set whenever matrix, offset or scissor changes and cleared by SyncPainter. It starts true so
    /// that the first Paint sends the state even if nothing has changed yet.
    /// </summary>
    bool _painterDirty = true;
    public Color Color = Color.White, BackgroundColor = Color.White, ContentColor = Color.White;
    public bool Enabled = true;

    int _idBase, _idCounter;

    /// <summary>
    /// What PushClip saves and PopClip restores: the scissor and offset of the enclosing area, not
    /// those of the area being opened.
    /// </summary>
    struct ClipFrame { public Rect? Scissor; public Vector2 Offset; }
    readonly ClipFrame[] _clips = new ClipFrame[32];
    int _clipDepth;
    /// <summary>
    /// Clip area in window pixels, already cut to the enclosing clips; null means unclipped. It is
    /// worked out when a clip is pushed, so a later matrix change does not move it.
    /// </summary>
    Rect? _scissor;
    /// <summary>
    /// Sum of the offsets of the open clips, in GUI units, added to a position before the matrix is
    /// applied.
    /// </summary>
    Vector2 _offset;

    /// <summary>
    /// Three parallel arrays form the table of held controls: entry i says which pointer holds
    /// which control and where it was grabbed. Entries below _hotCount are live, the rest are
    /// stale, and their order means nothing because ClearHot fills gaps from the end.
    /// </summary>
    readonly int[] _hotPointer = new int[MaxPointers];
    readonly int[] _hotControl = new int[MaxPointers];
    readonly float[] _hotGrab = new float[MaxPointers];
    int _hotCount;

    /// <summary>Mouse position in window pixels for hover looks; null when there is no mouse.</summary>
    public Vector2? Mouse;
    public bool MouseButtonHeld;

    public ImmediateGuiContext(GuiSystem system)
    {
        _system = system;
        Skin = DefaultSkin;
        Event.Context = this;
    }

    IGuiPainter Painter => _system.Painter;
    public bool IsRepaint => Event.Type == GuiEventType.Repaint;

    // ------------------------------------------------------------ per-owner state

    /// <summary>Every behaviour starts its GUI call from a clean state; its control ids are seeded by its identity.</summary>
    public void BeginOwner(object owner)
    {
        // Multiplying the hash spreads the owners' id ranges: hashes that differ by 1 give bases
        // 7919 apart, so neighbouring owners do not share ids until one takes thousands. Overflow
        // simply wraps. The hash stays the same for an object's lifetime, which gives a control
        // the same id in the next pass.
        _idBase = unchecked(RuntimeHelpers.GetHashCode(owner) * 7919);
        _idCounter = 0;
        Skin = DefaultSkin;
        Color = BackgroundColor = ContentColor = Color.White;
        Enabled = true;
        // The hot table is left alone here, because a press, its drags and its release arrive in
        // separate passes and the hold must outlive this reset.
        _clipDepth = 0;
        _scissor = null;
        _offset = Vector2.Zero;
        SetMatrix(Matrix3x2.Identity);
    }

    public void EndPass()
    {
        // Dropping the whole stack means a scroll view left open by its owner cannot clip or shift
        // what follows. Skin, colours and held controls are untouched.
        _clipDepth = 0;
        _scissor = null;
        _offset = Vector2.Zero;
        SetMatrix(Matrix3x2.Identity);
    }

    public int NextId()
    {
        int id = unchecked(_idBase + ++_idCounter);
        // Zero is reserved for "no control" in GetHot and Hover, so an id that wraps to it becomes
        // 1: a base of -1 with the first counter value 1 gives 0, hence 1.
        return id == 0 ? 1 : id;
    }

    // ------------------------------------------------------------ matrix and clipping

    public Matrix3x2 Matrix
    {
        get => _matrix;
        set => SetMatrix(value);
    }

    void SetMatrix(in Matrix3x2 m)
    {
        _matrix = m;
        // A matrix without an inverse, such as a scale of 0 on one axis, falls back to identity,
        // and hit tests then read window pixels as GUI units.
        if (!Matrix3x2.Invert(m, out _inverse)) _inverse = Matrix3x2.Identity;
        _painterDirty = true;
    }

    /// <summary>Offset of the innermost scroll view in GUI units; pivots given by game code live in that space.</summary>
    public Vector2 Offset => _offset;

    /// <summary>
    /// Exact reverse of ToScreen: undo the matrix first, then the offset. Swapping the two steps
    /// would scale or rotate the scroll offset as well.
    /// </summary>
    public Vector2 ToLocal(Vector2 screen) => Vector2.Transform(screen, _inverse) - _offset;
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local + _offset, _matrix);

    /// <summary>Axis-aligned window-pixel bounds of a GUI rectangle.</summary>
    public Rect ToScreenBounds(Rect r)
    {
        var a = ToScreen(r.Position);
        var b = ToScreen(new Vector2(r.XMax, r.Y));
        var c = ToScreen(new Vector2(r.X, r.YMax));
        var d = ToScreen(new Vector2(r.XMax, r.YMax));
        // All four corners are needed because a rotated or mirrored matrix can put any of them at
        // an extreme. Under rotation the result is larger than the shape itself, so a clip made
        // from it is the enclosing upright box.
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Areas that do not meet give a size of 0 instead of a negative one: spans 0..10 and
        // 20..30 yield x0 = 20, x1 = 10 and width 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Clips to a GUI rectangle and moves the content origin by <paramref name="offset"/> (GUI units).</summary>
    public void PushClip(Rect guiRect, Vector2 offset)
    {
        if (_clipDepth == _clips.Length) throw new InvalidOperationException("Too many nested scroll views.");
        _clips[_clipDepth++] = new ClipFrame { Scissor = _scissor, Offset = _offset };
        // The rectangle is converted before the new offset is added, since it is given in the
        // coordinates of the enclosing area.
        var s = ToScreenBounds(guiRect);
        // Cutting to the outer scissor keeps an inner view from drawing, or taking clicks, beyond
        // the view that contains it.
        _scissor = _scissor is { } outer ? Intersect(outer, s) : s;
        _offset += offset;
        _painterDirty = true;
    }

    public void PopClip()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("EndScrollView without BeginScrollView.");
        var f = _clips[--_clipDepth];
        _scissor = f.Scissor;
        _offset = f.Offset;
        _painterDirty = true;
    }

    public int ClipDepth => _clipDepth;

    void SyncPainter()
    {
        if (!_painterDirty) return;
        _painterDirty = false;
        var p = Painter;
        // With row vectors the left factor applies first, so the offset is added before the
        // matrix, matching ToScreen. The scissor goes over as it is, being in window pixels
        // already.
        p.SetTransform(Matrix3x2.CreateTranslation(_offset) * _matrix);
        p.SetScissor(_scissor);
    }

    /// <summary>Painter with the GUI's transform and scissor applied; only valid in the repaint pass.</summary>
    public IGuiPainter Paint()
    {
        // Call this again after PushClip, PopClip or a matrix change: a painter reference obtained
        // earlier still has the previous transform and scissor set until the next sync.
        SyncPainter();
        return Painter;
    }

    /// <summary>
    /// Needed when the painter's own state was reset behind this context's back.
    /// NullGuiPainter.BeginFrame, for one, returns transform and scissor to their defaults, which
    /// the dirty flag cannot notice.
    /// </summary>
    internal void ForcePainterSync() => _painterDirty = true;

    // ------------------------------------------------------------ hit tests and hot controls

    bool InsideClip(Vector2 screen) => _scissor is not { } s || s.Contains(screen);

    /// <summary>Whether the current pointer event lies inside the rectangle (and inside every scroll view around it).</summary>
    public bool Hit(Rect r) => InsideClip(Event.ScreenPosition) && r.Contains(ToLocal(Event.ScreenPosition));

    public bool Hover(Rect r, int id)
    {
        if (Mouse is not { } m || !Enabled) return false;
        // While pointer 0 holds another control, this one does not light up as the mouse passes
        // over it; the held control itself still can.
        int hot = GetHot(0);
        if (hot != 0 && hot != id) return false;
        return InsideClip(m) && r.Contains(ToLocal(m));
    }

    int Slot(int pointer)
    {
        for (int i = 0; i < _hotCount; i++) if (_hotPointer[i] == pointer) return i;
        return -1;
    }

    /// <summary>
    /// Returns 0 when the pointer holds nothing, which NextId guarantees is not a control's id.
    /// </summary>
    public int GetHot(int pointer) { int s = Slot(pointer); return s < 0 ? 0 : _hotControl[s]; }

    public void SetHot(int pointer, int id, float grab = 0f)
    {
        int s = Slot(pointer);
        if (s < 0)
        {
            // With the table full the hold is dropped without an error, so that press gets no drag
            // or click. A pointer already listed reuses its entry and is not affected.
            if (_hotCount == MaxPointers) return;
            s = _hotCount++;
            _hotPointer[s] = pointer;
        }
        _hotControl[s] = id;
        _hotGrab[s] = grab;
    }

    public float GetGrab(int pointer) { int s = Slot(pointer); return s < 0 ? 0f : _hotGrab[s]; }

    public void ClearHot(int pointer)
    {
        int s = Slot(pointer);
        if (s < 0) return;
        // Moves the last entry into the freed one to keep the live entries packed: clearing
        // pointer 5 from 5, 7, 9 leaves 9, 7. If the last entry is the one removed, it is copied
        // onto itself.
        _hotCount--;
        _hotPointer[s] = _hotPointer[_hotCount];
        _hotControl[s] = _hotControl[_hotCount];
        _hotGrab[s] = _hotGrab[_hotCount];
    }

    /// <summary>
    /// True if any pointer holds the control, so a button looks pressed under any finger, not just
    /// pointer 0.
    /// </summary>
    public bool IsHot(int id)
    {
        for (int i = 0; i < _hotCount; i++) if (_hotControl[i] == id) return true;
        return false;
    }

    /// <summary>
    /// Ends all holds without a click: a release that comes later finds GetHot at 0 and matches no
    /// control.
    /// </summary>
    public void ClearAllHot() => _hotCount = 0;

    /// <summary>Press on down, hold while dragging, act on release inside: true on the release that clicks.</summary>
    public bool ClickBehaviour(int id, Rect r)
    {
        var e = Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (Enabled && e.Button == 0 && Hit(r)) { SetHot(e.PointerId, id); e.Use(); }
                break;
            case GuiEventType.MouseDrag:
                // A drag is consumed even when the pointer has left the rectangle, since the hold
                // lasts until release and moving back inside still allows a click.
                if (GetHot(e.PointerId) == id) e.Use();
                break;
            case GuiEventType.MouseUp:
                if (GetHot(e.PointerId) == id)
                {
                    // The hold ends and the event is consumed wherever the release happens; Hit
                    // then decides whether it counts as a click.
                    ClearHot(e.PointerId);
                    e.Use();
                    return Hit(r);
                }
                break;
        }
        return false;
    }

    // ------------------------------------------------------------ drawing helpers

    Color Faded(Color c) => Enabled ? c : c.WithAlpha(c.A * 0.5f);

    /// <summary>Whether a GUI rectangle is scrolled or clipped out of sight entirely.</summary>
    bool Culled(Rect r) => _scissor is { } s && !s.Overlaps(ToScreenBounds(r));

    public void DrawStyle(Rect r, string? text, Texture? image, GuiStyle style, bool on, bool hover, bool active)
    {
        if (Culled(r)) return;
        var p = Paint();
        var state = style.StateFor(on, hover, active);
        var bg = Faded(Color * BackgroundColor);
        // A background texture wins over the fill colour and is not tinted by it. Border, image
        // and text follow in that order, so text ends up on top.
        if (state.Background != null) p.DrawTexture(state.Background, r, GuiPainterExtensions.WholeTexture, bg);
        else if (state.Fill.A > 0)
        {
            if (style.CornerRadius > 0) p.FillRoundedRect(r, style.CornerRadius, state.Fill * bg);
            else p.FillRect(r, state.Fill * bg);
        }
        if (style.Border.A > 0) p.OutlineRect(r, 1f, style.Border * bg);
        var inner = style.Padding.Shrink(r);
        if (image != null) DrawImageFit(inner, image, Faded(Color * ContentColor));
        if (!string.IsNullOrEmpty(text))
            DrawTextIn(inner, text, FontSize(style), style.Alignment, Faded(state.TextColor * Color * ContentColor), style.WordWrap, style.Clip);
    }

    /// <summary>
    /// Falls back to the current Skin, so swapping the skin also resizes text whose style sets no
    /// size of its own.
    /// </summary>
    public int FontSize(GuiStyle style) => style.FontSize > 0 ? style.FontSize : Skin.FontSize;

    void DrawImageFit(Rect area, Texture image, Color tint)
    {
        if (image.Width <= 0 || image.Height <= 0 || area.Width <= 0 || area.Height <= 0) return;
        // The smaller ratio fits the whole image without distortion, enlarging it if need be:
        // 64x32 in a 100x100 area scales by 1.5625 to 100x50, centred 25 down. The check above
        // avoids dividing by a zero image size.
        float s = MathF.Min(area.Width / image.Width, area.Height / image.Height);
        float w = image.Width * s, h = image.Height * s;
        Paint().DrawTexture(image, new Rect(area.X + (area.Width - w) / 2, area.Y + (area.Height - h) / 2, w, h), GuiPainterExtensions.WholeTexture, tint);
    }

    readonly TextLayout _layout = new();

    /// <summary>Smallest share of its style's size a one-line text may shrink to before it is cut.</summary>
    const float MinShrink = 0.75f;

    public void DrawTextIn(Rect area, string text, int fontSize, TextAlignment align, Color color, bool wrap, bool clip)
    {
        var p = Paint();
        float size = fontSize;
        // Wrapping in a box one line high would only push words out of sight.
        wrap &= area.Height >= 2 * p.LineHeight(size);
        _layout.Break(p, text, size, wrap ? area.Width : float.PositiveInfinity);
        var extent = _layout.Measure(p, text, size);
        // Half a unit of tolerance keeps rounding in the measurement from triggering a shrink. The
        // second test on extent.X guards the division when the area's width is negative and the
        // text measures 0.
        if (!wrap && extent.X > area.Width + 0.5f && extent.X > 0)
        {
            // A label a little too long for its button reads better slightly smaller than cut off.
            float fit = MathF.Floor(size * area.Width / extent.X);
            // For size 16 the limit is 12. Text 100 wide in an area of 90 gets floor(14.4) = 14
            // and is laid out again; in an area of 70 it would get 11, so it stays at 16 and is
            // cut if clip is set.
            if (fit >= size * MinShrink)
            {
                size = fit;
                _layout.Break(p, text, size, float.PositiveInfinity);
                extent = _layout.Measure(p, text, size);
            }
        }
        // Only a too-wide text is cut (at the sides); tall glyphs may overhang the padding.
        bool overflow = clip && extent.X > area.Width + 0.5f;
        // The area grows by the text height above and below so the scissor cuts just the sides,
        // and the zero offset leaves the text where it was. Paint is called again on the next line
        // to pick up this clip.
        if (overflow) PushClip(new Rect(area.X, area.Y - extent.Y, area.Width, area.Height + 2 * extent.Y), Vector2.Zero);
        _layout.Draw(Paint(), text, area, size, align, color);
        if (overflow) PopClip();
    }

    // ------------------------------------------------------------ controls

    public void Box(Rect r, string? text, Texture? image, GuiStyle style)
    {
        // A box takes an id although it has no input, so adding or removing one shifts the ids of
        // the controls after it. Label takes none and can come and go freely.
        NextId();
        if (IsRepaint) DrawStyle(r, text, image, style, false, false, false);
    }

    public void Label(Rect r, string? text, Texture? image, GuiStyle style)
    {
        if (IsRepaint) DrawStyle(r, text, image, style, false, false, false);
    }

    public bool Button(Rect r, string? text, Texture? image, GuiStyle style)
    {
        int id = NextId();
        bool clicked = ClickBehaviour(id, r);
        // Hover and IsHot are asked for here because looks matter only when drawing; the click was
        // settled in an earlier pass.
        if (IsRepaint) DrawStyle(r, text, image, style, false, Hover(r, id), IsHot(id));
        return clicked;
    }

    public bool Toggle(Rect r, bool value, string? text, GuiStyle style)
    {
        int id = NextId();
        // The whole rectangle, text included, is the click target. The flip happens in the release
        // pass, so the caller must store the result and pass it back for the repaint to show it.
        if (ClickBehaviour(id, r)) value = !value;
        if (IsRepaint)
        {
            bool hover = Hover(r, id), active = IsHot(id);
            var state = style.StateFor(value, hover, active);
            // The box is 4 less than the row height, held between 6 and 16: a height of 30 gives
            // 16, 14 gives 10 and 8 gives 6.
            float side = MathF.Min(16f, MathF.Max(6f, r.Height - 4f));
            var box = new Rect(r.X + 2, r.Y + (r.Height - side) / 2, side, side);
            var p = Paint();
            var tint = Faded(Color * BackgroundColor);
            if (state.Background != null) p.DrawTexture(state.Background, box, GuiPainterExtensions.WholeTexture, tint);
            else
            {
                // The fill comes from the normal styles whatever the pointer does; hover and press
                // show as the outline below.
                p.FillRoundedRect(box, style.CornerRadius, (value ? style.OnNormal.Fill : style.Normal.Fill) * tint);
                if (hover || active) p.OutlineRect(box, 1f, Faded(Color.White.WithAlpha(0.5f)));
                if (value)
                {
                    float m = side * 0.28f;
                    p.FillRect(new Rect(box.X + m, box.Y + m, side - 2 * m, side - 2 * m), Faded(state.TextColor * Color * ContentColor));
                }
            }
            if (!string.IsNullOrEmpty(text))
            {
                var textArea = new Rect(box.XMax + 4, r.Y, Math.Max(0, r.XMax - box.XMax - 4), r.Height);
                DrawTextIn(textArea, text, FontSize(style), style.Alignment, Faded(state.TextColor * Color * ContentColor), false, style.Clip);
            }
        }
        return value;
    }

    public float HorizontalSlider(Rect r, float value, float left, float right, GuiStyle slider, GuiStyle thumb)
    {
        int id = NextId();
        // The thumb is 0.7 of the height, held between 8 and 14: a height of 10 gives 8, and 20 or
        // more gives 14.
        float thumbW = MathF.Max(8f, MathF.Min(14f, r.Height * 0.7f));
        var e = Event;
        float ValueAt(float x)
        {
            // The thumb's centre follows the pointer, so usable travel is the width less one
            // thumb. With X 0, width 114, thumb 14 and range 0 to 10, x = 57 gives t = 0.5 and a
            // value of 5. A slider no wider than its thumb yields left.
            float span = r.Width - thumbW;
            float t = span <= 0 ? 0f : Math.Clamp((x - r.X - thumbW / 2) / span, 0f, 1f);
            return left + (right - left) * t;
        }
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (Enabled && e.Button == 0 && Hit(r)) { SetHot(e.PointerId, id); value = ValueAt(ToLocal(e.ScreenPosition).X); e.Use(); }
                break;
            case GuiEventType.MouseDrag:
                if (GetHot(e.PointerId) == id) { value = ValueAt(ToLocal(e.ScreenPosition).X); e.Use(); }
                break;
            case GuiEventType.MouseUp:
                if (GetHot(e.PointerId) == id) { ClearHot(e.PointerId); e.Use(); }
                break;
        }
        if (IsRepaint)
        {
            float lo = MathF.Min(left, right), hi = MathF.Max(left, right);
            // Works for reversed ranges too: left 10, right 0 and value 7.5 give -2.5 / -10 =
            // 0.25. Clamping affects the drawing alone; an out-of-range value is returned
            // unchanged until the user moves the thumb.
            float t = right == left ? 0f : Math.Clamp((Math.Clamp(value, lo, hi) - left) / (right - left), 0f, 1f);
            float trackH = MathF.Max(4f, MathF.Min(6f, r.Height * 0.3f));
            var track = new Rect(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
            var p = Paint();
            var tint = Faded(Color * BackgroundColor);
            var st = slider.StateFor(false, false, false);
            if (st.Background != null) p.DrawTexture(st.Background, track, GuiPainterExtensions.WholeTexture, tint);
            else p.FillRoundedRect(track, slider.CornerRadius, st.Fill * tint);
            float tx = r.X + (r.Width - thumbW) * t;
            // The filled part ends at the thumb's centre, so its edge stays hidden beneath the
            // thumb.
            p.FillRoundedRect(new Rect(track.X, track.Y, tx + thumbW / 2 - track.X, track.Height), slider.CornerRadius,
                Skin.Button.OnNormal.Fill * tint);
            float thumbH = MathF.Min(r.Height, 18f);
            var thumbRect = new Rect(tx, r.Y + (r.Height - thumbH) / 2, thumbW, thumbH);
            bool hover = Hover(r, id), active = IsHot(id);
            var ts = thumb.StateFor(false, hover, active);
            if (ts.Background != null) p.DrawTexture(ts.Background, thumbRect, GuiPainterExtensions.WholeTexture, tint);
            else p.FillRoundedRect(thumbRect, thumb.CornerRadius, ts.Fill * tint);
            if (thumb.Border.A > 0) p.OutlineRect(thumbRect, 1f, thumb.Border * tint);
        }
        return value;
    }

    public int Toolbar(Rect r, int selected, string[] texts, GuiStyle style)
    {
        int n = texts.Length;
        // Avoids dividing by zero; no ids are taken in this case.
        if (n == 0) return selected;
        float w = r.Width / n;
        for (int i = 0; i < n; i++)
        {
            int id = NextId();
            // Whole pixels so neighbouring tabs neither overlap nor leave gaps.
            float x0 = MathF.Round(r.X + w * i), x1 = MathF.Round(r.X + w * (i + 1));
            // Both edges come from the same formula, so one cell's right edge is the next one's
            // left: width 100 in three cells gives edges 0, 33, 67, 100.
            var cell = new Rect(x0, r.Y, x1 - x0, r.Height);
            if (ClickBehaviour(id, cell)) selected = i;
            if (IsRepaint) DrawStyle(cell, texts[i], null, style, i == selected, Hover(cell, id), IsHot(id));
        }
        return selected;
    }

    public Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view, bool alwaysHorizontal, bool alwaysVertical, GuiStyle background)
    {
        // Both ids are taken even when no bar is shown, so a bar appearing or vanishing does not
        // shift the ids of the controls inside.
        int idV = NextId(), idH = NextId();
        bool needV = alwaysVertical || view.Height > position.Height;
        bool needH = alwaysHorizontal || view.Width > position.Width - (needV ? ScrollbarSize : 0);
        // A horizontal bar takes height and may force a vertical one. For a 100x100 position and a
        // 120x95 view, the width needs a bar, and 95 no longer fits in the remaining 88. No
        // further check is needed, as both bars are then on.
        if (needH && !needV) needV = view.Height > position.Height - ScrollbarSize;
        var clip = new Rect(position.X, position.Y, MathF.Max(0, position.Width - (needV ? ScrollbarSize : 0)),
            MathF.Max(0, position.Height - (needH ? ScrollbarSize : 0)));
        float maxX = MathF.Max(0, view.Width - clip.Width), maxY = MathF.Max(0, view.Height - clip.Height);
        var e = Event;
        if (e.Type == GuiEventType.ScrollWheel && Hit(position) && (maxY > 0 || maxX > 0))
        {
            // The wheel scrolls vertically if there is any vertical range, otherwise sideways. The
            // result may overshoot; the clamps below bring it back.
            if (maxY > 0) scroll.Y += e.Delta.Y * WheelStep; else scroll.X += e.Delta.Y * WheelStep;
            e.Use();
        }
        Rect vBar = default, hBar = default;
        if (needV)
        {
            vBar = new Rect(clip.XMax, position.Y, ScrollbarSize, clip.Height);
            scroll.Y = ScrollbarBehaviour(idV, vBar, true, scroll.Y, maxY, clip.Height, view.Height);
        }
        if (needH)
        {
            hBar = new Rect(position.X, clip.YMax, clip.Width, ScrollbarSize);
            scroll.X = ScrollbarBehaviour(idH, hBar, false, scroll.X, maxX, clip.Width, view.Width);
        }
        // Runs in every pass, so a stored position is also pulled back when the content has shrunk
        // or the area has grown.
        scroll.X = Math.Clamp(scroll.X, 0, maxX);
        scroll.Y = Math.Clamp(scroll.Y, 0, maxY);
        if (IsRepaint)
        {
            var st = background.StateFor(false, false, false);
            if (st.Background != null || st.Fill.A > 0) DrawStyle(position, null, null, background, false, false, false);
            // Bars are handled and drawn before PushClip, in the enclosing coordinates, so they
            // neither scroll with the content nor get clipped by it.
            if (needV) DrawScrollbar(idV, vBar, true, scroll.Y, maxY, clip.Height, view.Height);
            if (needH) DrawScrollbar(idH, hBar, false, scroll.X, maxX, clip.Width, view.Width);
        }
        // Puts the view point at the scroll position on the clip's corner: with clip.X 10, view.X
        // 0 and scroll.X 30 the offset is -20, so content at x = 30 appears at 10.
        PushClip(clip, new Vector2(clip.X - view.X - scroll.X, clip.Y - view.Y - scroll.Y));
        return scroll;
    }

    /// <summary>
    /// Must pair with BeginScrollView in every pass, not just repaint, as hit tests depend on the
    /// clip and offset too.
    /// </summary>
    public void EndScrollView() => PopClip();

    static (float start, float length) Thumb(Rect bar, bool vertical, float value, float max, float visible, float content)
    {
        float barLen = vertical ? bar.Height : bar.Width;
        // The thumb covers the visible share of the content, at least 16 long. Bar 100, visible
        // 100 and content 400 give 25; with max 300 and value 150 it starts 37.5 along. Taking the
        // smaller of 16 and the bar length keeps the lower bound from exceeding the upper one, for
        // which Math.Clamp throws.
        float len = content <= 0 ? barLen : Math.Clamp(barLen * visible / content, MathF.Min(16f, barLen), barLen);
        float start = (vertical ? bar.Y : bar.X) + (max <= 0 ? 0 : (barLen - len) * value / max);
        return (start, len);
    }

    float ScrollbarBehaviour(int id, Rect bar, bool vertical, float value, float max, float visible, float content)
    {
        var e = Event;
        var (start, len) = Thumb(bar, vertical, value, max, visible, content);
        float barStart = vertical ? bar.Y : bar.X, barLen = vertical ? bar.Height : bar.Width;
        float ValueFromThumb(float thumbStart) =>
            barLen - len <= 0 ? 0 : Math.Clamp((thumbStart - barStart) / (barLen - len), 0, 1) * max;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (Enabled && e.Button == 0 && Hit(bar))
                {
                    var lp = ToLocal(e.ScreenPosition);
                    float c = vertical ? lp.Y : lp.X;
                    // A press on the thumb remembers where it was gripped, so it does not jump; a
                    // press elsewhere centres the thumb there. With a thumb at 37.5 of length 25,
                    // range 300 and a bar of 100, pressing at 40 grips at 2.5 and keeps 150, while
                    // pressing at 80 uses 12.5 and jumps to 270.
                    float grab = c >= start && c <= start + len ? c - start : len / 2;
                    SetHot(e.PointerId, id, grab);
                    value = ValueFromThumb(c - grab);
                    e.Use();
                }
                break;
            case GuiEventType.MouseDrag:
                if (GetHot(e.PointerId) == id)
                {
                    var lp = ToLocal(e.ScreenPosition);
                    value = ValueFromThumb((vertical ? lp.Y : lp.X) - GetGrab(e.PointerId));
                    e.Use();
                }
                break;
            case GuiEventType.MouseUp:
                if (GetHot(e.PointerId) == id) { ClearHot(e.PointerId); e.Use(); }
                break;
        }
        return value;
    }

    void DrawScrollbar(int id, Rect bar, bool vertical, float value, float max, float visible, float content)
    {
        var p = Paint();
        var tint = Faded(Color * BackgroundColor);
        p.FillRoundedRect(bar, Skin.Scrollbar.CornerRadius, Skin.Scrollbar.Normal.Fill * tint);
        var (start, len) = Thumb(bar, vertical, value, max, visible, content);
        // Inset by 2 on both long sides, which makes the thumb 8 thick in a 12 thick bar.
        var thumb = vertical ? new Rect(bar.X + 2, start, bar.Width - 4, len) : new Rect(start, bar.Y + 2, len, bar.Height - 4);
        var st = Skin.ScrollbarThumb.StateFor(false, Hover(bar, id), IsHot(id));
        p.FillRoundedRect(thumb, Skin.ScrollbarThumb.CornerRadius, st.Fill * tint);
    }

    public void DrawTexture(Rect r, Texture? texture, GuiScaleMode mode, bool alphaBlend)
    {
        if (!IsRepaint || texture == null || texture.Width <= 0 || texture.Height <= 0) return;
        // Takes Color alone; BackgroundColor and ContentColor do not affect textures drawn this
        // way.
        var tint = Faded(Color);
        var uv = GuiPainterExtensions.WholeTexture;
        // A box without height borrows the texture's aspect, which avoids dividing by zero.
        float aspect = (float)texture.Width / texture.Height, boxAspect = r.Height > 0 ? r.Width / r.Height : aspect;
        if (mode == GuiScaleMode.ScaleToFit)
        {
            // Shrinks the target rectangle and centres it: a 200x100 texture in a 100x100 box
            // becomes 100x50, placed 25 down.
            if (boxAspect > aspect) { float w = r.Height * aspect; r = new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
            else { float h = r.Width / aspect; r = new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
        }
        else if (mode == GuiScaleMode.ScaleAndCrop)
        {
            // Keeps the rectangle and trims the texture instead: the same 200x100 texture in a
            // 100x100 box shows u from 0.25 to 0.75 at full height.
            if (boxAspect > aspect) { float f = aspect / boxAspect; uv = new Rect(0, (1 - f) / 2, 1, f); }
            else { float f = boxAspect / aspect; uv = new Rect((1 - f) / 2, 0, f, 1); }
        }
        Paint().DrawTexture(texture, r, uv, tint, alphaBlend);
    }

    public void DrawTextureWithTexCoords(Rect r, Texture? texture, Rect texCoords, bool alphaBlend)
    {
        if (!IsRepaint || texture == null) return;
        Paint().DrawTexture(texture, r, texCoords, Faded(Color), alphaBlend);
    }

    public void FillRect(Rect r, Color c)
    {
        if (IsRepaint) Paint().FillRect(r, Faded(c * Color));
    }
}
