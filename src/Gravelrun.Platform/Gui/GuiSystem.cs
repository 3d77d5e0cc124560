using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// Runs both GUIs. At the start of a frame the pointer stream (mouse, touches, virtual fingers) is routed to the
/// retained UI; in the GUI part of the frame the canvases and screen textures are drawn and then every live
/// behaviour's <c>OnGui</c> runs once for layout, once per input event and once to repaint.
/// </summary>
public sealed class GuiSystem : EngineSystem
{
    struct QueuedEvent
    {
        public GuiEventType Type;
        public Vector2 Position, Delta;
        public int Button, Pointer;
        public Key Key;
    }

    /// <summary>Late in every hook: the GUI draws over what the cameras drew.</summary>
    public override int Order => SystemOrder.Gui;

    /// <summary>Where the GUI draws; the window backend puts a real painter here, headless runs keep the null one.</summary>
    public IGuiPainter Painter { get; set; } = new NullGuiPainter();

    internal ImmediateGuiContext Immediate { get; }
    public UiScreen Ui { get; }

    QueuedEvent[] _events = new QueuedEvent[32];
    int _eventCount;
    readonly Action<Behaviour> _callOnGui;

    public GuiSystem()
    {
        Immediate = new ImmediateGuiContext(this);
        Ui = new UiScreen(this);
        _callOnGui = CallOnGui;
    }

    protected internal override void Started() => Engine.GuiHandledBySystem = true;

    protected internal override void FrameBegin() => Ui.RoutePointers(Engine.Input);

    protected internal override void SceneUnloaded()
    {
        Immediate.ClearAllHot();
        Ui.ForgetDeadTargets();
    }

    protected internal override void Gui()
    {
        var input = Engine.Input;
        var painter = Painter;
        painter.BeginFrame(input.ScreenWidth, input.ScreenHeight);
        try
        {
            // After the frame's behaviours, so a key that a screen reads itself has been seen by it first.
            Ui.KeyboardStep(input);
            Ui.Draw(painter, input.ScreenWidth, input.ScreenHeight);
            RunImmediatePasses(input);
        }
        finally
        {
            painter.SetTransform(Matrix3x2.Identity);
            painter.SetScissor(null);
            painter.EndFrame();
        }
    }

    // ------------------------------------------------------------ immediate mode

    void RunImmediatePasses(InputState input)
    {
        var ctx = Immediate;
        ctx.Mouse = input.Raw.HasMouse ? input.MousePositionTopLeft : null;
        ctx.MouseButtonHeld = input.MouseHeld(0);
        CollectEvents(input);
        var ev = ctx.Event;
        ImmediateGui.Active = ctx;
        try
        {
            ev.Set(GuiEventType.Layout);
            ev.ScreenPosition = input.MousePositionTopLeft;
            ev.Delta = Vector2.Zero;
            RunPass();
            for (int i = 0; i < _eventCount; i++)
            {
                ref var q = ref _events[i];
                ev.Set(q.Type);
                ev.ScreenPosition = q.Position;
                ev.Delta = q.Delta;
                ev.Button = q.Button;
                ev.PointerId = q.Pointer;
                ev.Key = q.Key;
                RunPass();
                // A control that vanished while held must not keep the pointer.
                if (q.Type == GuiEventType.MouseUp) ctx.ClearHot(q.Pointer);
            }
            ev.Set(GuiEventType.Repaint);
            ev.ScreenPosition = input.MousePositionTopLeft;
            ev.Delta = Vector2.Zero;
            ev.PointerId = 0;
            ev.Button = 0;
            ctx.ForcePainterSync();
            RunPass();
        }
        finally
        {
            ImmediateGui.Active = null;
            ev.Set(GuiEventType.Ignore);
        }
    }

    void RunPass()
    {
        var type = Immediate.Event.Type;
        bool input = type is not (GuiEventType.Layout or GuiEventType.Repaint);
        if (input) RunOverlays();
        Engine.Loop.Run(Engine.Loop.Gui, _callOnGui);
        if (!input) RunOverlays();
        Immediate.EndPass();
    }

    readonly List<IGuiOverlay> _overlays = new();

    /// <summary>Adds a layer that takes input before, and paints over, every behaviour's GUI.</summary>
    public void AddOverlay(IGuiOverlay overlay) { if (!_overlays.Contains(overlay)) _overlays.Add(overlay); }
    public void RemoveOverlay(IGuiOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>Whether any overlay lies over a window point (top-left origin).</summary>
    internal bool OverlayCovers(Vector2 pointTopLeft)
    {
        for (int i = 0; i < _overlays.Count; i++)
        {
            try { if (_overlays[i].Covers(pointTopLeft)) return true; }
            catch (Exception e) { Engine.ReportException(_overlays[i], e); }
        }
        return false;
    }

    void RunOverlays()
    {
        for (int i = 0; i < _overlays.Count; i++)
        {
            var o = _overlays[i];
            Immediate.BeginOwner(o);
            try { o.OnOverlayGui(); }
            catch (Exception e) { Engine.ReportException(o, e); }
            Immediate.EndPass();
        }
    }

    void CallOnGui(Behaviour b)
    {
        Immediate.BeginOwner(b);
        b.OnGui();
    }

    void Queue(GuiEventType type, Vector2 pos, Vector2 delta, int button, int pointer, Key key = Key.None)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new QueuedEvent { Type = type, Position = pos, Delta = delta, Button = button, Pointer = pointer, Key = key };
    }

    void CollectEvents(InputState input)
    {
        _eventCount = 0;
        int h = input.ScreenHeight;
        foreach (ref readonly var t in input.Touches)
        {
            var pos = new Vector2(t.Position.X, h - t.Position.Y);
            var delta = new Vector2(t.DeltaPosition.X, -t.DeltaPosition.Y);
            switch (t.Phase)
            {
                case TouchPhase.Began: Queue(GuiEventType.MouseDown, pos, Vector2.Zero, 0, t.FingerId); break;
                case TouchPhase.Moved: Queue(GuiEventType.MouseDrag, pos, delta, 0, t.FingerId); break;
                case TouchPhase.Ended:
                case TouchPhase.Cancelled: Queue(GuiEventType.MouseUp, pos, delta, 0, t.FingerId); break;
            }
        }
        var mouse = input.MousePositionTopLeft;
        for (int b = 1; b < 3; b++)
        {
            // Right and middle buttons are separate pointers so they never take over a left-button press.
            if (input.MouseWentDown(b)) Queue(GuiEventType.MouseDown, mouse, Vector2.Zero, b, -b);
            if (input.MouseWentUp(b)) Queue(GuiEventType.MouseUp, mouse, Vector2.Zero, b, -b);
        }
        if (input.MouseWheel != 0) Queue(GuiEventType.ScrollWheel, mouse, new Vector2(0, -input.MouseWheel), 0, 0);
        for (int k = 1; k < RawInput.KeyCount; k++)
            if (input.WentDown((Key)k)) Queue(GuiEventType.KeyDown, mouse, Vector2.Zero, 0, 0, (Key)k);
    }

    /// <summary>The window size now: the backend's, or the last polled one while the backend has none.</summary>
    internal static int ScreenWidth(Engine e) { int w = e.Backend.ScreenWidth; return w > 0 ? w : e.Input.ScreenWidth; }
    internal static int ScreenHeight(Engine e) { int h = e.Backend.ScreenHeight; return h > 0 ? h : e.Input.ScreenHeight; }

    /// <summary>The running engine's GUI system, created on first use.</summary>
    public static GuiSystem Of(Engine engine) => engine.System<GuiSystem>();
}
