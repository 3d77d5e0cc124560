/*
 * Draws the live root canvases and then the screen textures, and turns touches and mouse hover
 * into events on scene objects. Drawing and hit testing walk the object tree with the same layout
 * arithmetic, the first back to front and the second front to back, so both must change together.
 * RoutePointers takes each touch through Press, Move and Release; these pick their targets with
 * FindHandler and deliver through Send. The targets stored at the press also answer IsPressed and
 * IsHovered, which the tints read. ForgetDeadTargets clears references to destroyed objects from
 * that shared state.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// The retained UI of one engine: the live canvases and screen textures, drawing them, and routing every pointer
/// of the stream to the top-most element under it. The element that takes a pointer's press keeps that pointer
/// (drag, release, end of drag) until it lifts, even when it moves off the element.
/// </summary>
public sealed partial class UiScreen
{
    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public float DragThreshold = 5f;

    /// <summary>
    /// StateFor makes one of these per finger id. Release only resets it, so a later press with the
    /// same id reuses the object and its Event.
    /// </summary>
    sealed class PointerState
    {
        public int Id;
        /// <summary>
        /// Down lasts from Press to Release, Seen is cleared and set again in each RoutePointers
        /// call, and Dragging turns true only once the drag has really begun.
        /// </summary>
        public bool Down, Seen, Dragging;
        public Vector2 Position;
        /// <summary>
        /// All three are resolved once, at the press, by walking up from the hit, and may be
        /// different objects: a label's parent can take the click while a list further up takes the
        /// drag.
        /// </summary>
        public SceneObject? Press, Click, Drag;
        /// <summary>
        /// Refilled for each step of this pointer, so a handler that keeps the reference will see
        /// later values in it.
        /// </summary>
        public readonly PointerEvent Event = new();
    }

    readonly GuiSystem _system;
    readonly List<Canvas> _canvases = new();
    readonly List<ScreenTexture> _textures = new();
    /// <summary>
    /// Counts canvases and textures together and only grows, which makes it a unique tie-breaker
    /// between equal sort orders.
    /// </summary>
    int _registrations;
    readonly List<PointerState> _pointers = new();
    readonly TextLayout _text = new();
    /// <summary>
    /// _hoverObject is the element actually hit; _hoverClick is the nearest click handler at or
    /// above it, which is what highlighting compares with.
    /// </summary>
    SceneObject? _hoverClick, _hoverObject;
    readonly PointerEvent _hoverEvent = new();
    /// <summary>
    /// Needed by Fill to flip y. Draw and RoutePointers both refresh it, so positions follow a
    /// resized window.
    /// </summary>
    int _screenHeight = 720;

    internal UiScreen(GuiSystem system) { _system = system; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// Registering twice keeps the first order number. After an Unregister the canvas gets a new,
    /// higher number and so moves in front of others with the same SortOrder.
    /// </summary>
    internal void Register(Canvas c) { if (!_canvases.Contains(c)) { c.RegistrationOrder = _registrations++; _canvases.Add(c); } }
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(ScreenTexture t) { if (!_textures.Contains(t)) { t.RegistrationOrder = _registrations++; _textures.Add(t); } }
    internal void Unregister(ScreenTexture t) => _textures.Remove(t);

    /// <summary>
    /// Leaves the list back to front. With orders 0, 5, 2 the last step lifts out the 2, shifts the
    /// 5 right and drops the 2 between them.
    /// </summary>
    void SortCanvases()
    {
        // Sort orders may change at any time; an insertion sort on a nearly sorted short list costs nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder;
    }

    void SortTextures()
    {
        for (int i = 1; i < _textures.Count; i++)
        {
            var t = _textures[i];
            int j = i - 1;
            while (j >= 0 && Before(t, _textures[j])) { _textures[j + 1] = _textures[j]; j--; }
            _textures[j + 1] = t;
        }
        static bool Before(ScreenTexture a, ScreenTexture b) => a.DrawOrder < b.DrawOrder || a.DrawOrder == b.DrawOrder && a.RegistrationOrder < b.RegistrationOrder;
    }

    /// <summary>
    /// A canvas nested under a live one is reached by the outer canvas's own walk, so starting from
    /// it as well would draw it twice. When the outer canvas is not live, the nested one counts as
    /// a root.
    /// </summary>
    static bool IsRootCanvas(Canvas c)
    {
        for (var p = c.Owner.Parent; p != null; p = p.Parent)
            if (p.TryGetComponent<Canvas>(out var outer) && outer.IsLive) return false;
        return true;
    }

    // ------------------------------------------------------------ drawing

    internal void Draw(IGuiPainter painter, int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        SortCanvases();
        foreach (var c in _canvases)
        {
            if (!c.IsLive || !IsRootCanvas(c)) continue;
            float scale = c.ScaleFor(screenWidth, screenHeight);
            // Layout runs in canvas units: a 1280x720 window at scale 2 gives a 640x360 root
            // rectangle, which ToWindow later turns into pixels.
            var rect = new Rect(0, 0, screenWidth / scale, screenHeight / scale);
            DrawObject(painter, c.Owner, rect, Matrix3x2.Identity, 1f, scale, screenHeight, isCanvasRoot: true);
        }
        // The walk leaves the last object's transform in the painter, and the textures below are
        // placed directly by their ScreenRect.
        painter.SetTransform(Matrix3x2.Identity);
        SortTextures();
        foreach (var t in _textures)
        {
            if (!t.IsLive || t.Texture == null) continue;
            painter.DrawTexture(t.Texture, t.ScreenRect, GuiPainterExtensions.WholeTexture, t.Color);
        }
        DrawFocus(painter);
    }

    /// <summary>
    /// Paints the object, then its children in order, so children and later siblings end up on top.
    /// Alpha is passed by value: a group fades its own subtree and leaves its siblings alone.
    /// </summary>
    void DrawObject(IGuiPainter painter, SceneObject o, Rect parentRect, Matrix3x2 parentWorld, float alpha, float scale, int sh, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy) return;
        RectPlacement? rp = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is RectPlacement p) rp = p;
            else if (c is CanvasGroup g && g.IsLive) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        }
        // A root canvas fills the given rectangle whatever its own placement says, and an object
        // without a placement hands its parent's rectangle on unchanged.
        var rect = isCanvasRoot || rp == null ? parentRect : rp.LayoutIn(parentRect);
        var windowRect = RectPlacement.ToWindow(rect, scale, sh);
        // With row vectors the left matrix applies first: the object's own transform, then its
        // parent's. Swapping them would misplace children of rotated or scaled parents.
        var world = rp == null || isCanvasRoot ? parentWorld : rp.LocalMatrix(windowRect) * parentWorld;
        if (alpha > 0.001f)
        {
            var ctx = new UiDrawContext { Painter = painter, WindowRect = windowRect, World = world, Alpha = alpha, Scale = scale, Text = _text };
            // The transform is sent to the painter only when something on this object draws, and
            // then once for all its components.
            bool transformSet = false;
            // Tints go first in a separate pass, because a selectable may come after its graphic
            // in component order.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiSelectable s && s.IsLive) s.ApplyTint(this);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsLive) continue;
                if (c is UiGraphic g)
                {
                    if (!transformSet) { painter.SetTransform(world); transformSet = true; }
                    g.Draw(ctx);
                }
                else if (c is UiSlider sl && sl.DrawsItself)
                {
                    if (!transformSet) { painter.SetTransform(world); transformSet = true; }
                    sl.DrawDefault(ctx, this);
                }
            }
        }
        // Passing false makes a nested canvas use its own placement like any other child.
        for (int i = 0; i < o.ChildCount; i++)
            DrawObject(painter, o.GetChild(i), rect, world, alpha, scale, sh, false);
    }

    // ------------------------------------------------------------ hit testing

    /// <summary>The top-most element under a window point (top-left origin) that catches pointers, or null.</summary>
    public SceneObject? Raycast(Vector2 pointTopLeft)
    {
        var engine = _system.Engine;
        int sw = GuiSystem.ScreenWidth(engine), sh = GuiSystem.ScreenHeight(engine);
        // SortOrder may have changed since the last Draw, so the order is brought up to date
        // before it decides who is on top.
        SortCanvases();
        // Runs from the front canvas backwards and stops at the first hit. Screen textures are not
        // tested.
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsLive || !IsRootCanvas(c)) continue;
            float scale = c.ScaleFor(sw, sh);
            var rect = new Rect(0, 0, sw / scale, sh / scale);
            var hit = HitObject(c.Owner, pointTopLeft, rect, Matrix3x2.Identity, scale, sh, true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Repeats the layout steps of DrawObject without painting. Alpha plays no part, so a faded
    /// element can still be hit.
    /// </summary>
    static SceneObject? HitObject(SceneObject o, Vector2 point, Rect parentRect, Matrix3x2 parentWorld, float scale, int sh, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy) return null;
        RectPlacement? rp = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Takes the whole subtree out of hit testing, including any group further down that
            // does block raycasts.
            if (c is RectPlacement p) rp = p;
            else if (c is CanvasGroup g && g.IsLive && !g.BlocksRaycasts) return null;
        }
        var rect = isCanvasRoot || rp == null ? parentRect : rp.LayoutIn(parentRect);
        var windowRect = RectPlacement.ToWindow(rect, scale, sh);
        var world = rp == null || isCanvasRoot ? parentWorld : rp.LocalMatrix(windowRect) * parentWorld;
        // Children draw over their parent, later siblings over earlier ones.
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitObject(o.GetChild(i), point, rect, world, scale, sh, false);
            if (hit != null) return hit;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A slider that draws itself needs no graphic to be hit; other elements need a graphic
            // with RaycastTarget set.
            bool target = c is UiGraphic { RaycastTarget: true } || c is UiSlider { DrawsItself: true };
            if (target && c.IsLive && RectPlacement.Contains(windowRect, world, point)) return o;
        }
        return null;
    }

    // ------------------------------------------------------------ routing

    PointerState StateFor(int id)
    {
        foreach (var p in _pointers) if (p.Id == id) return p;
        var s = new PointerState { Id = id };
        _pointers.Add(s);
        return s;
    }

    internal void RoutePointers(InputState input)
    {
        _screenHeight = input.ScreenHeight;
        // Whatever is still unseen after the touches are handled has vanished from the stream and
        // is released below.
        foreach (var p in _pointers) p.Seen = false;
        foreach (ref readonly var t in input.Touches)
        {
            var s = StateFor(t.FingerId);
            s.Seen = true;
            s.Event.IsVirtual = t.IsVirtual;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    // A new press on a finger still held first ends the old one at its last
                    // position, so the old target gets its Up.
                    if (s.Down) Release(s, s.Position);
                    Press(s, t.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    // A finger first met in mid-movement is treated as pressing here.
                    if (!s.Down) Press(s, t.Position);
                    else Move(s, t.Position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Cancelled:
                    // The final move comes first so that a drag receives the last delta. A
                    // cancelled touch ends just like a lifted one, click included.
                    if (s.Down) { Move(s, t.Position); Release(s, t.Position); }
                    break;
            }
        }
        // A finger that vanished without an end still lets go.
        foreach (var p in _pointers)
            if (p.Down && !p.Seen) Release(p, p.Position);
        // Hover comes last, so it hits the interface as the press and release handlers have left
        // it.
        UpdateHover(input);
    }

    /// <summary>
    /// Copies the pointer's current state into its event, so callers must update Dragging before
    /// calling. The used mark is cleared each time.
    /// </summary>
    void Fill(PointerState s, Vector2 pos, Vector2 delta)
    {
        var e = s.Event;
        e.PointerId = s.Id;
        e.Position = pos;
        // Touch positions count y from the bottom: at height 720, y 100 becomes 620 from the top.
        e.PositionTopLeft = new Vector2(pos.X, _screenHeight - pos.Y);
        e.Delta = delta;
        e.IsDragging = s.Dragging;
        e.PressTarget = s.Press;
        e.ResetUsed();
    }

    void Press(PointerState s, Vector2 pos)
    {
        s.Down = true;
        s.Dragging = false;
        s.Position = pos;
        s.Event.PressPosition = pos;
        // Must precede the hit test, which reads the PositionTopLeft computed here.
        Fill(s, pos, Vector2.Zero);
        // Under an overlay all targets stay null but the pointer is still down, so sliding out of
        // the overlay does not press what lies beneath.
        var hit = _system.OverlayCovers(s.Event.PositionTopLeft) ? null : Raycast(s.Event.PositionTopLeft);
        var down = FindHandler<IPointerDownHandler>(hit);
        s.Click = FindHandler<IPointerClickHandler>(hit);
        s.Drag = FindHandler<IDragHandler>(hit);
        // An object that only handles clicks still counts as pressed and can show its pressed
        // tint.
        s.Press = down ?? s.Click;
        // Fill ran before the target was known, so the event is completed here.
        s.Event.PressTarget = s.Press;
        if (down != null) Send(down, s.Event, Kind.Down);
    }

    void Move(PointerState s, Vector2 pos)
    {
        var delta = pos - s.Position;
        if (delta == Vector2.Zero) return;
        // Updated even below the threshold, so Delta is only the latest step. With a threshold of
        // 5, two moves of 3 in one line start the drag at distance 6 with a delta of 3.
        s.Position = pos;
        if (s.Drag == null) return;
        if (!s.Dragging)
        {
            // Sliders follow the pointer from the first movement, without the threshold.
            bool immediate = s.Drag.TryGetComponent<UiSlider>(out _);
            if (!immediate && Vector2.Distance(pos, s.Event.PressPosition) < DragThreshold) return;
            s.Dragging = true;
            Fill(s, pos, delta);
            if (IsAlive(s.Drag)) Send(s.Drag, s.Event, Kind.BeginDrag);
        }
        // Filled again to clear the used mark left by BeginDrag. The target is checked again too,
        // since that handler may have destroyed or hidden it.
        Fill(s, pos, delta);
        if (IsAlive(s.Drag)) Send(s.Drag!, s.Event, Kind.Drag);
    }

    /// <summary>
    /// Sends Up, then Click, then EndDrag, and clears the state only afterwards, so handlers still
    /// see the pointer as pressed and dragging.
    /// </summary>
    void Release(PointerState s, Vector2 pos)
    {
        Fill(s, pos, Vector2.Zero);
        if (IsAlive(s.Press)) Send(s.Press!, s.Event, Kind.Up);
        if (s.Click != null && IsAlive(s.Click))
        {
            // The hit is taken anew after Up. Comparing click handlers rather than hits lets a
            // press on a button's label and a release on its edge count as a click.
            var over = _system.OverlayCovers(s.Event.PositionTopLeft) ? null : FindHandler<IPointerClickHandler>(Raycast(s.Event.PositionTopLeft));
            if (over == s.Click) Send(s.Click, s.Event, Kind.Click);
        }
        if (s.Dragging && IsAlive(s.Drag)) Send(s.Drag!, s.Event, Kind.EndDrag);
        s.Down = false;
        s.Dragging = false;
        s.Press = s.Click = s.Drag = null;
    }

    static bool IsAlive(SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;

    void UpdateHover(InputState input)
    {
        // Without a mouse, or under an overlay, the hit is null, which sends Exit to the element
        // hovered before.
        SceneObject? hit = input.Raw.HasMouse && !_system.OverlayCovers(input.MousePositionTopLeft) ? Raycast(input.MousePositionTopLeft) : null;
        if (hit == _hoverObject) return;
        var e = _hoverEvent;
        e.PointerId = 0;
        e.PositionTopLeft = input.MousePositionTopLeft;
        e.Position = input.MousePosition;
        e.ResetUsed();
        var oldEnter = FindHandler<IPointerExitHandler>(_hoverObject);
        var newEnter = FindHandler<IPointerEnterHandler>(hit);
        // Moving between two children of one button resolves to the same object on both sides, so
        // neither Exit nor Enter is sent.
        if (oldEnter != null && IsAlive(oldEnter) && oldEnter != newEnter) Send(oldEnter, e, Kind.Exit);
        if (newEnter != null && newEnter != FindHandler<IPointerEnterHandler>(_hoverObject)) Send(newEnter, e, Kind.Enter);
        _hoverObject = hit;
        _hoverClick = FindHandler<IPointerClickHandler>(hit);
    }

    internal bool IsHovered(SceneObject o) => _hoverClick == o && !IsPressedByOther(o);
    bool IsPressedByOther(SceneObject o)
    {
        // Only pointer 0, the id hover events also carry, suppresses the highlight of other
        // elements while it holds one.
        foreach (var p in _pointers) if (p.Down && p.Press != null && p.Press != o && p.Id == 0) return true;
        return false;
    }

    internal bool IsPressed(SceneObject o)
    {
        // Checks Click as well, so a button shows as pressed when a child took the press itself.
        foreach (var p in _pointers) if (p.Down && (p.Press == o || p.Click == o)) return true;
        return false;
    }

    /// <summary>Whether any pointer is held on this element.</summary>
    public bool IsHeld(SceneObject o) => IsPressed(o);

    internal void ForgetDeadTargets()
    {
        foreach (var p in _pointers)
        {
            if (p.Press != null && p.Press.IsDestroyed) p.Press = null;
            if (p.Click != null && p.Click.IsDestroyed) p.Click = null;
            // Ends the drag without an EndDrag; the pointer stays down but no longer drags
            // anything.
            if (p.Drag != null && p.Drag.IsDestroyed) { p.Drag = null; p.Dragging = false; }
        }
        if (_hoverObject != null && _hoverObject.IsDestroyed) { _hoverObject = null; _hoverClick = null; }
        ForgetFocus();
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _textures.RemoveAll(static t => t.IsDestroyed);
    }

    // ------------------------------------------------------------ delivery

    enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag, Enter, Exit }

    /// <summary>The first object from <paramref name="o"/> up that has a live component handling <typeparamref name="T"/>.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsLive) return o;
        }
        return null;
    }

    /// <summary>Every live component of the object that handles the event gets it, in component order.</summary>
    void Send(SceneObject o, PointerEvent e, Kind kind)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked just before each delivery, so a component switched off by an earlier handler
            // is skipped.
            if (!c.IsLive) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: if (c is IPointerDownHandler d) d.OnPointerDown(e); break;
                    case Kind.Up: if (c is IPointerUpHandler u) u.OnPointerUp(e); break;
                    case Kind.Click: if (c is IPointerClickHandler k) k.OnPointerClick(e); break;
                    case Kind.BeginDrag: if (c is IBeginDragHandler b) b.OnBeginDrag(e); break;
                    case Kind.Drag: if (c is IDragHandler g) g.OnDrag(e); break;
                    case Kind.EndDrag: if (c is IEndDragHandler x) x.OnEndDrag(e); break;
                    case Kind.Enter: if (c is IPointerEnterHandler n) n.OnPointerEnter(e); break;
                    case Kind.Exit: if (c is IPointerExitHandler t) t.OnPointerExit(e); break;
                }
            }
            catch (Exception ex) { _system.Engine.ReportException(c, ex); }
        }
    }
}
