using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

// Keyboard focus over the retained UI: arrows and Tab move a visible focus between the buttons a pointer could
// press right now, Enter or Space presses the focused one, Escape presses the top-most button marked Cancel.
// The press goes through the same click delivery as a pointer's, so a screen cannot tell the two apart.
public sealed partial class UiScreen
{
    // A menu screen that loads the next one shows no buttons for a few frames (the loading panel); after this many
    // frames without any, the player is driving, and the focus no longer comes back by itself.
    const int KeyboardModeFrames = 90;
    static readonly Color FocusRing = new(1f, 0.86f, 0.3f, 1f);
    static readonly Color FocusShadow = new(0f, 0f, 0f, 0.75f);

    readonly List<UiButton> _focusable = new();
    readonly PointerEvent _keyEvent = new();
    UiButton? _focus;
    Vector2 _focusCentre;
    bool _keyboardMode, _coveredBefore, _hasFocusCentre;
    int _framesWithoutButtons;

    /// <summary>The button the keyboard focus is on, or null while the focus is not shown.</summary>
    public UiButton? Focused => _focus;

    internal bool IsFocused(SceneObject o) => _focus != null && _focus.OwnerOrNull == o;

    /// <summary>Puts the keyboard focus on a button (null hides it).</summary>
    public void Focus(UiButton? button)
    {
        _focus = button;
        if (button != null) { _keyboardMode = true; _focusCentre = CentreOf(button); _hasFocusCentre = true; }
    }

    internal void KeyboardStep(InputState input)
    {
        // A full-screen ad takes the keys, and Escape that closed it this frame must not also go back a screen.
        bool covered = _system.OverlayCovers(new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.5f));
        bool blocked = covered || _coveredBefore;
        _coveredBefore = covered;
        if (PointerPressed(input)) { _focus = null; _keyboardMode = false; }

        int dx = 0, dy = 0;
        if (input.WentDown(Key.Left)) dx = -1;
        else if (input.WentDown(Key.Right)) dx = 1;
        else if (input.WentDown(Key.Up)) dy = -1;
        else if (input.WentDown(Key.Down)) dy = 1;
        bool tab = input.WentDown(Key.Tab);
        bool press = input.WentDown(Key.Enter) || input.WentDown(Key.KeypadEnter) || input.WentDown(Key.Space);
        bool cancel = input.WentDown(Key.Escape);
        bool navigate = tab || dx != 0 || dy != 0;
        if (!_keyboardMode && !navigate && !cancel) return;

        // The focus may have been hidden, covered or switched off since the last frame.
        if (_focus != null && !CanFocus(_focus)) _focus = null;
        if (_focus == null || navigate || cancel) CollectFocusable();
        if (_focusable.Count == 0)
        {
            if (++_framesWithoutButtons >= KeyboardModeFrames) _keyboardMode = false;
            return;
        }
        _framesWithoutButtons = 0;
        if (blocked) return;

        if (cancel)
        {
            for (int i = _focusable.Count - 1; i >= 0; i--)
                if (_focusable[i].Cancel) { Activate(_focusable[i]); return; }
            if (!navigate && !_keyboardMode) return;
        }
        if (_focus == null)
        {
            // The screen changed under the focus: its first button, or on the same screen the button nearest to
            // where the focus was. The key that brings the focus back does not also move it.
            if (!navigate && !_keyboardMode) return;
            _keyboardMode = true;
            Focus(Marked() ?? (_hasFocusCentre ? Nearest(_focusCentre) : First()));
            return;
        }
        if (tab) Focus(Step(_focus, input.Held(Key.LeftShift) || input.Held(Key.RightShift) ? -1 : 1));
        else if (dx != 0 || dy != 0) Focus(Towards(_focus, new Vector2(dx, dy)) ?? _focus);
        else if (press) Activate(_focus);
    }

    static bool PointerPressed(InputState input)
    {
        foreach (ref readonly var t in input.Touches)
            if (!t.IsVirtual && t.Phase == TouchPhase.Began) return true;
        return input.MouseWentDown(0);
    }

    void Activate(UiButton b)
    {
        var o = b.Owner;
        var e = _keyEvent;
        e.PointerId = -100;
        e.IsVirtual = true;
        e.PositionTopLeft = CentreOf(b);
        e.Position = new Vector2(e.PositionTopLeft.X, _screenHeight - e.PositionTopLeft.Y);
        e.PressPosition = e.Position;
        e.Delta = Vector2.Zero;
        e.IsDragging = false;
        e.PressTarget = o;
        e.ResetUsed();
        Send(o, e, Kind.Click);
    }

    static Vector2 CentreOf(UiButton b) => b.Owner.GetComponent<RectPlacement>()?.ScreenCenterTopLeft ?? Vector2.Zero;

    /// <summary>Live, interactable, in a subtree that takes keyboard focus, and the top-most thing under its centre.</summary>
    bool CanFocus(UiButton b)
    {
        if (b.IsDestroyed || !b.IsLive || !b.Owner.ActiveInHierarchy || !b.IsInteractable()) return false;
        for (var o = b.OwnerOrNull; o != null; o = o.Parent)
            if (o.TryGetComponent<CanvasGroup>(out var g) && g.IsLive && !g.KeyboardFocus) return false;
        var rp = b.Owner.GetComponent<RectPlacement>();
        if (rp == null) return false;
        var c = rp.ScreenCenterTopLeft;
        if (_system.OverlayCovers(c)) return false;
        return FindHandler<IPointerClickHandler>(Raycast(c)) == b.Owner;
    }

    void CollectFocusable()
    {
        _focusable.Clear();
        SortCanvases();
        // By index: the hit tests below sort the same (already sorted) list again.
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsLive && IsRootCanvas(_canvases[i])) Collect(_canvases[i].Owner);
    }

    void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { KeyboardFocus: false } g && g.IsLive) return;
            if (comps[i] is UiButton b && CanFocus(b)) _focusable.Add(b);
        }
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    /// <summary>Reading order: rows from the top, left to right within a row.</summary>
    static bool ReadsBefore(Vector2 a, Vector2 b) => a.Y < b.Y - 12f || MathF.Abs(a.Y - b.Y) <= 12f && a.X < b.X;

    UiButton First()
    {
        UiButton best = _focusable[0];
        foreach (var b in _focusable)
            if (ReadsBefore(CentreOf(b), CentreOf(best))) best = b;
        return best;
    }

    /// <summary>The first button in reading order marked to take the focus first, if one is showing.</summary>
    UiButton? Marked()
    {
        UiButton? best = null;
        foreach (var b in _focusable)
            if (b.FocusFirst && (best == null || ReadsBefore(CentreOf(b), CentreOf(best)))) best = b;
        return best;
    }

    /// <summary>A new scene: the focus starts over from the screen's first button.</summary>
    void ForgetFocus()
    {
        if (_focus != null && !_focus.IsDestroyed) return;
        _focus = null;
        _hasFocusCentre = false;
    }

    UiButton Nearest(Vector2 p)
    {
        UiButton best = _focusable[0];
        float bestD = float.MaxValue;
        foreach (var b in _focusable)
        {
            float d = Vector2.DistanceSquared(CentreOf(b), p);
            if (d < bestD) { bestD = d; best = b; }
        }
        return best;
    }

    /// <summary>The next (or previous) button in reading order, wrapping round.</summary>
    UiButton Step(UiButton from, int direction)
    {
        var f = CentreOf(from);
        UiButton? next = null, wrap = null;
        foreach (var b in _focusable)
        {
            if (b == from) continue;
            var c = CentreOf(b);
            bool after = direction > 0 ? ReadsBefore(f, c) : ReadsBefore(c, f);
            if (after && (next == null || (direction > 0 ? ReadsBefore(c, CentreOf(next)) : ReadsBefore(CentreOf(next), c)))) next = b;
            if (wrap == null || (direction > 0 ? ReadsBefore(c, CentreOf(wrap)) : ReadsBefore(CentreOf(wrap), c))) wrap = b;
        }
        return next ?? wrap ?? from;
    }

    /// <summary>
    /// The closest button in that direction. Left and right stay within the row (the buttons beside the focus);
    /// up and down go to any button above or below, the sideways gap between them counting double.
    /// </summary>
    UiButton? Towards(UiButton from, Vector2 dir)
    {
        var f = RectOf(from);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _focusable)
        {
            if (b == from) continue;
            var r = RectOf(b);
            float along = Vector2.Dot(r.Center - f.Center, dir);
            // Past the focus's own edge: a button level with it is not "below" it.
            if (along <= (dir.X != 0 ? f.Width : f.Height) * 0.5f) continue;
            float side = dir.X != 0
                ? MathF.Max(0f, MathF.Max(r.Y - f.YMax, f.Y - r.YMax))
                : MathF.Max(0f, MathF.Max(r.X - f.XMax, f.X - r.XMax));
            if (dir.X != 0 && side > 0f) continue;
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    static Rect RectOf(UiButton b) => b.Owner.GetComponent<RectPlacement>()?.ScreenRect ?? default;

    void DrawFocus(IGuiPainter painter)
    {
        var b = _focus;
        if (b == null || b.IsDestroyed || !b.Owner.ActiveInHierarchy) return;
        var rp = b.Owner.GetComponent<RectPlacement>();
        if (rp == null) return;
        var r = rp.ScreenRect;
        painter.SetTransform(Matrix3x2.Identity);
        painter.OutlineRect(new Rect(r.X - 7, r.Y - 7, r.Width + 14, r.Height + 14), 3f, FocusShadow);
        painter.OutlineRect(new Rect(r.X - 5, r.Y - 5, r.Width + 10, r.Height + 10), 3f, FocusRing);
    }
}
