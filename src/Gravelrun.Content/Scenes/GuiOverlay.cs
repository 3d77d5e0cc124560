/*
 * Puts an immediate-mode panel and a retained canvas on screen together, so both ways of drawing a
 * GUI can be seen side by side. Build paints two textures in code, gives them to both halves, and
 * attaches small behaviours that do the work from then on. Panel keeps its control values in
 * fields and redraws everything in OnGui, while the canvas elements are created once and change
 * through callbacks. DragWheel and PedalTint update the retained wheel and the screen-texture
 * pedal every frame.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes;

/// <summary>
/// Both GUIs on one screen, for the rendering sandbox: an immediate-mode panel on the left (box, toolbar, toggle,
/// slider, scroll view, sheet icons by texture coordinates, a turned wheel) and a retained canvas on the right
/// (buttons, a locked button, a slider, labels, a faded group, a wheel turned by dragging, a screen texture).
/// </summary>
public static class GuiOverlay
{
    public static void Build()
    {
        var icons = IconSheet();
        var wheelArt = WheelTexture(128);

        // Setup must follow at once: the panel's texture fields are null until then, and OnGui
        // draws with them.
        Objects.Create("Immediate Panel").AddComponent<Panel>().Setup(icons, wheelArt);

        var canvas = UiBuild.Canvas("Overlay Canvas", 1280, 720, 0.5f);
        var panel = UiBuild.Image(canvas.Owner, "Retained Panel", new Color(0.05f, 0.06f, 0.08f, 0.72f)).At(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(300, 250));
        panel.CornerRadius = 10;
        // With the pivot in the panel's own top right corner, the offset of -10, -10 leaves a
        // margin of 10 to the canvas corner.
        panel.Rect().Pivot = new Vector2(1, 1);
        UiBuild.Text(panel.Owner, "Title", "Retained UI", 22).At(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(280, 30));
        var count = UiBuild.Text(panel.Owner, "Count", "Clicks: 0", 18, TextAlignment.MiddleLeft).At(new Vector2(0, 1), new Vector2(160, -70), new Vector2(130, 30));
        // The callback captures this local, so the count lives as long as the button does. It is
        // raised before the text is made, so the first press shows 1.
        int clicks = 0;
        UiBuild.Button(panel.Owner, "PressButton", "Press", () => count.Text = "Clicks: " + ++clicks, 20).At(new Vector2(0, 1), new Vector2(15, -55), new Vector2(130, 40)).Rect().Pivot = new Vector2(0, 1);
        var locked = UiBuild.Button(panel.Owner, "LockedButton", "Locked", null, 20).At(new Vector2(0, 1), new Vector2(15, -105), new Vector2(130, 40));
        locked.Rect().Pivot = new Vector2(0, 1);
        locked.Interactable = false;
        // The listener below runs only on a change, so this text has to agree with the slider's
        // starting value of 60.
        var value = UiBuild.Text(panel.Owner, "Value", "Volume 60 %", 18, TextAlignment.MiddleLeft).At(new Vector2(0, 1), new Vector2(160, -125), new Vector2(130, 30));
        var slider = UiBuild.Slider(panel.Owner, "VolumeSlider", 0, 100, 60).At(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(270, 22));
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(v => value.Text = "Volume " + (int)v + " %");
        var faded = UiBuild.Image(panel.Owner, "Faded", new Color(0.25f, 0.6f, 0.3f)).At(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(270, 34));
        faded.CornerRadius = 6;
        faded.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The label is a child of the faded image, so the group's alpha covers it as well.
        UiBuild.Text(faded.Owner, "Label", "Canvas group at half alpha", 16).Fill();

        var wheel = UiBuild.Image(canvas.Owner, "Steering Wheel", Color.White, wheelArt).At(new Vector2(1, 0), new Vector2(-130, 130), new Vector2(200, 200));
        wheel.Rect().Pivot = new Vector2(0.5f, 0.5f);
        wheel.Owner.AddComponent<CanvasGroup>();
        // DragWheel fetches this trigger in OnStart and uses it without a null check, so the wheel
        // needs both components.
        wheel.Owner.AddComponent<EventTrigger>();
        wheel.Owner.AddComponent<DragWheel>();

        // Reached from the main menu's extras panel, so it needs its own way back.
        UiBuild.Button(canvas.Owner, "MenuButton", "MAIN MENU", () => Platform.Core.Scenes.Load(0), 20)
            .At(new Vector2(0.5f, 1), new Vector2(0, -38), new Vector2(200, 48));

        var pedal = Objects.Create("Pedal").AddComponent<ScreenTexture>();
        pedal.Texture = icons;
        pedal.ViewportPosition = new Vector2(1, 0);
        // Measured from the viewport point above: the pedal runs from 380 to 290 pixels left of
        // the right edge.
        pedal.PixelInset = new Rect(-380, 30, 90, 130);
        pedal.Owner.AddComponent<PedalTint>();
    }

    /// <summary>Four coloured quarters and a white corner, for drawing by texture coordinates.</summary>
    static Texture IconSheet()
    {
        var t = new Texture("gui icons", 64, 64) { Filter = TextureFilter.Point };
        var quarters = new[] { new Color(0.9f, 0.25f, 0.2f), new Color(0.95f, 0.8f, 0.2f), new Color(0.55f, 0.55f, 0.6f), new Color(0.2f, 0.8f, 0.9f) };
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            // The row half adds 0 or 2 and the column half 0 or 1: x 40, y 10 gives index 1, and x
            // 10, y 50 gives index 2.
            var c = quarters[(y < 32 ? 0 : 2) + (x < 32 ? 0 : 1)];
            // Offsets from the middle of the pixel's own 32-pixel quarter, so each quarter gets a
            // white dot about 6 pixels in radius.
            int dx = x % 32 - 16, dy = y % 32 - 16;
            if (dx * dx + dy * dy < 40) c = Color.White;
            if (x < 6 && y >= 58) c = Color.White;
            t.SetPixel(x, y, c);
        }
        return t;
    }

    /// <summary>A ring with three spokes and a marker at the top, so its turn is visible.</summary>
    static Texture WheelTexture(int n)
    {
        var t = new Texture("steering wheel", n, n);
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Row 0 counts as the top, so dy is positive upwards. Dividing by c makes r 1 at the
            // middle of each side and more than 1 in the corners, which stay clear.
            float dx = x - c, dy = c - y, r = MathF.Sqrt(dx * dx + dy * dy) / c;
            // Degrees clockwise from straight up, so the marker test below covers 8 degrees either
            // side of the top.
            float a = MathF.Atan2(dx, dy) * 180f / MathF.PI;
            bool ring = r is > 0.78f and < 0.98f;
            // The && parts bind before ||, giving a bar below the centre, a slanted bar and a hub
            // disc. The limit of 0.8 reaches past the ring's inner edge at 0.78, so the bars join
            // the ring without a gap.
            bool spoke = r < 0.8f && (MathF.Abs(dx) < n * 0.04f && dy < 0 || MathF.Abs(dy + dx * 0.58f) < n * 0.04f && dy > -2 && MathF.Abs(dx) > 1 || r < 0.22f);
            bool mark = ring && MathF.Abs(a) < 8f;
            var col = mark ? new Color(0.95f, 0.6f, 0.15f) : ring || spoke ? new Color(0.12f, 0.13f, 0.15f) : Color.Clear;
            // Lightens the outer rim, but leaves the marker its full depth.
            if (ring && !mark && r > 0.94f) col = new Color(0.3f, 0.32f, 0.36f);
            t.SetPixel(x, y, col);
        }
        return t;
    }

    /// <summary>The immediate-mode half of the overlay.</summary>
    sealed class Panel : Behaviour
    {
        static readonly string[] Tabs = { "View", "Fog", "Info" };
        static readonly string[] Rows = Enumerable.Range(1, 12).Select(i => "Scroll row " + i).ToArray();
        Texture _icons = null!, _wheel = null!;
        GuiStyle? _large;
        int _tab;
        bool _spin = true;
        float _speed = 0.5f;
        Vector2 _scroll;
        float _angle;

        public void Setup(Texture icons, Texture wheel) { _icons = icons; _wheel = wheel; }

        protected override void OnFrame()
        {
            // Full speed is 180 degrees a second, so the starting value of 0.5 turns the wheel 90
            // degrees a second.
            if (_spin) _angle += Clock.DeltaTime * 180f * _speed;
        }

        protected override void OnGui()
        {
            // Made on the first OnGui call and kept, rather than built anew on each pass.
            _large ??= new GuiStyle(ImmediateGui.Skin.Box) { FontSize = 16 };
            ImmediateGui.Box(new Rect(10, 10, 260, 390), "Immediate GUI", _large);
            // The colour stays in force for whatever is drawn next, so each tint here is followed
            // by a return to white.
            ImmediateGui.Color = Color.Yellow;
            // Immediate-mode controls keep no value themselves: each returns the new one, which
            // must be stored and passed in again next time.
            _tab = ImmediateGui.Toolbar(new Rect(20, 36, 240, 22), _tab, Tabs);
            ImmediateGui.Color = Color.White;
            _spin = ImmediateGui.Toggle(new Rect(20, 66, 240, 20), _spin, " Turn the wheel");
            ImmediateGui.Label(new Rect(20, 90, 240, 20), "Speed");
            _speed = ImmediateGui.HorizontalSlider(new Rect(20, 110, 240, 20), _speed, 0f, 1f);
            // The content is 12 rows of 22, 264 high, in a view of 96, so there is something to
            // scroll. Rows are placed relative to the content until EndScrollView.
            _scroll = ImmediateGui.BeginScrollView(new Rect(20, 138, 240, 96), _scroll, new Rect(0, 0, 220, Rows.Length * 22));
            for (int i = 0; i < Rows.Length; i++)
                if (i % 3 == 0) ImmediateGui.Button(new Rect(0, i * 22, 220, 20), Rows[i]);
                else ImmediateGui.Label(new Rect(4, i * 22, 216, 20), Rows[i]);
            ImmediateGui.EndScrollView();
            float s = 32;
            for (int i = 0; i < 4; i++)
                ImmediateGui.DrawTextureWithTexCoords(new Rect(20 + i * (s + 6), 244, s, s), _icons, new Rect(i % 2 * 0.5f, i < 2 ? 0.5f : 0f, 0.5f, 0.5f));
            ImmediateGui.DrawTextureWithTexCoords(new Rect(20, 284, 170, 8), _icons, new Rect(0, 0, 0.1f, 0.1f), alphaBlend: false);
            ImmediateGui.Color = Color.Green;
            // Drawn over the full-length bar, so its width shows the speed: 85 of 170 at 0.5.
            ImmediateGui.DrawTextureWithTexCoords(new Rect(20, 284, 170 * _speed, 8), _icons, new Rect(0, 0, 0.1f, 0.1f), alphaBlend: false);
            ImmediateGui.Color = Color.White;
            // The rotation alters the matrix for all later drawing; without putting this copy
            // back, the label below would turn too. The pivot 225, 345 is the centre of the
            // wheel's rectangle.
            var keep = ImmediateGui.Matrix;
            ImmediateGui.RotateAroundPivot(_angle, new Vector2(225, 345));
            ImmediateGui.DrawTexture(new Rect(185, 305, 80, 80), _wheel);
            ImmediateGui.Matrix = keep;
            ImmediateGui.Label(new Rect(20, 300, 160, 90), "Sheet parts by texture coordinates, a tinted bar and a wheel turned about its centre.");
        }
    }

    /// <summary>Turns the wheel image to follow a dragging pointer and lets it spring back when released.</summary>
    sealed class DragWheel : Behaviour
    {
        RectPlacement _rect = null!;
        float _angle, _grab;
        bool _held;

        protected override void OnStart()
        {
            _rect = GetComponent<RectPlacement>()!;
            var trigger = GetComponent<EventTrigger>()!;
            // Keeps the gap between pointer and wheel so the wheel does not jump when grabbed.
            // Taken at 90 with the wheel at 30, the gap is 60, and dragging to 120 turns the wheel
            // to 60.
            trigger.Add(PointerEventKind.PointerDown, e => { e.Use(); _held = true; _grab = AngleOf(e.Position) - _angle; });
            trigger.Add(PointerEventKind.Drag, e => { e.Use(); _angle = Math.Clamp(AngleOf(e.Position) - _grab, -270f, 270f); });
            trigger.Add(PointerEventKind.PointerUp, _ => _held = false);
        }

        float AngleOf(Vector2 p)
        {
            var d = p - _rect.ScreenPosition;
            return MathF.Atan2(d.X, d.Y) * 180f / MathF.PI; // clockwise from up
        }

        protected override void OnFrame()
        {
            // Returns by 20 degrees a frame and snaps to 0 once within 20, which stops it swinging
            // past: 50, 30, 10, 0.
            if (!_held) _angle = MathF.Abs(_angle) <= 20f ? 0f : _angle - MathF.Sign(_angle) * 20f;
            // The angle is kept clockwise while the placement's rotation counts the other way,
            // hence the minus.
            _rect.WorldRotation = -_angle;
        }
    }

    /// <summary>Lights the pedal while a touch (or the mouse) is on it.</summary>
    sealed class PedalTint : Behaviour
    {
        ScreenTexture _tex = null!;
        protected override void OnStart() => _tex = GetComponent<ScreenTexture>()!;

        protected override void OnFrame()
        {
            // Starts false every frame, so the pedal dims again as soon as no touch is on it; one
            // hit among several touches is enough to light it.
            bool on = false;
            for (int i = 0; i < GameInput.TouchCount; i++)
                if (_tex.HitTest(GameInput.GetTouch(i).Position)) on = true;
            _tex.Color = on ? Color.White : new Color(0.65f, 0.65f, 0.65f);
        }
    }
}
