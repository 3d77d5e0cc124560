/*
 * Covers the canvas-based UI: layout and scaling, clicks, sliders, drags, several pointers at
 * once, overlays and drawing. Tests build a small element tree with UiBuild, step a headless
 * engine so that input and drawing are processed, and then check rectangles, callbacks or recorded
 * draw calls. Two coordinate systems meet here: anchored positions, ScreenPosition and event
 * positions grow upwards from the bottom left, while ScreenRect, the mouse and draw calls grow
 * downwards from the top left. Expected values therefore often contain 720 - y. Drag leaves the
 * mouse button down, so a test releases it itself when it needs the end of the gesture.
 */
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using static Gravelrun.Platform.Tests.Gui.GuiFixtures;

namespace Gravelrun.Platform.Tests.Gui.Behavior;

public class RetainedUiTests
{
    /// <summary>A 1280x720 canvas (scale 1 at the default window) with one button in the middle.</summary>
    static (Canvas canvas, UiButton button) Screen(Action onClick)
    {
        var canvas = UiBuild.Canvas("Canvas");
        // The first vector given to At serves as both anchor and pivot, so (0.5, 0.5) with no
        // offset centres the button over x 540..740 and y 320..400.
        var button = UiBuild.Button(canvas.Owner, "PlayButton", "Play", onClick).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        return (canvas, button);
    }

    /// <summary>
    /// The scale comes from the width ratio at match 0 and the height ratio at match 1. For
    /// 1280x720 over 800x600 these are 1.6 and 1.2. When both ratios agree, as with 1.5 in the
    /// second row, match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 0f, 1f)]
    [InlineData(1920, 1080, 1280, 720, 0.5f, 1.5f)]
    [InlineData(1280, 720, 640, 360, 0f, 2f)]
    [InlineData(1280, 720, 800, 600, 0f, 1.6f)]  // follows the width
    [InlineData(1280, 720, 800, 600, 1f, 1.2f)]  // follows the height
    [InlineData(1280, 720, 800, 600, 0.5f, 1.3856406f)] // logarithmic blend: sqrt(1.6 * 1.2)
    public void Canvas_scales_from_its_reference_resolution(int screenW, int screenH, float refW, float refH, float match, float scale)
    {
        using var run = Runner(screenW, screenH);
        var canvas = UiBuild.Canvas("Canvas", refW, refH, match);
        // 100x50 units pinned 10 units in from the top-right corner.
        var img = UiBuild.Image(canvas.Owner, "Badge", Color.Red).At(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        run.Step();
        Assert.Equal(scale, canvas.Scale, 4);
        var r = img.Rect().ScreenRect;
        Assert.Equal(100 * scale, r.Width, 3);
        Assert.Equal(50 * scale, r.Height, 3);
        // The 10 unit margin grows with the scale as well: at 1.5 the right edge is 1920 - 15 =
        // 1905.
        Assert.Equal(screenW - 10 * scale, r.XMax, 3);
        Assert.Equal(10 * scale, r.Y, 3);
        // The draw call must use the same rectangle as the layout, so what is seen and what is
        // measured cannot drift apart.
        var drawn = Painter(run).Calls.Single(c => c.Kind == GuiDrawKind.FillRect);
        Assert.Equal(r, drawn.Rect);
    }

    [Fact]
    public void Anchors_stretch_with_the_parent_and_the_pivot_places_the_element()
    {
        using var run = Runner();
        var canvas = UiBuild.Canvas("Canvas");
        // The anchors span 1280x360 and the size is added to that span: 1280 - 40 = 1240 wide and
        // 360 - 20 = 340 high, centred in the lower half. No frame runs before the asserts, so the
        // rectangles must be right as soon as the elements are placed.
        var panel = UiBuild.Element(canvas.Owner, "Panel").Set(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, -20));
        // Pinned to the panel's top-left corner at (20, 370). The offset (5, -5) goes right and,
        // as y grows upwards here, down, which gives (25, 375).
        var child = UiBuild.Element(panel.Owner, "Knob").Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(5, -5), new Vector2(30, 30));
        // Bottom half of the window, 20 px in from the sides and 10 from top and bottom.
        Assert.Equal(new Rect(20, 370, 1240, 340), panel.ScreenRect);
        Assert.Equal(new Rect(25, 375, 30, 30), child.ScreenRect);
        Assert.Equal(new Vector2(25, 720 - 375), child.ScreenPosition); // pivot, bottom-left origin
        Assert.Equal(new Vector2(640, 720 - 540), panel.ScreenCenter);
    }

    [Fact]
    public void Setting_the_screen_position_moves_the_pivot_there_on_a_scaled_canvas()
    {
        using var run = Runner(1920, 1080);
        var canvas = UiBuild.Canvas("Canvas"); // 1280x720 reference: 1.5 pixels per unit
        var brake = UiBuild.Image(canvas.Owner, "Brake", Color.Red).At(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(80, 120));
        var left = UiBuild.Image(canvas.Owner, "Left", Color.Red).At(new Vector2(0, 0), new Vector2(100, 100), new Vector2(80, 120));
        var home = brake.Rect().ScreenPosition;
        // The anchor is the bottom-right corner and 100 units are 150 pixels, so the pivot sits
        // 150 pixels in from the right and up from the bottom.
        Assert.Equal(new Vector2(1920 - 150, 150), home);
        brake.Rect().ScreenPosition = left.Rect().ScreenPosition;
        Assert.Equal(left.Rect().ScreenPosition, brake.Rect().ScreenPosition);
        // The size is 80x120 units, or 120x180 pixels. With the pivot at x 150 and 150 up from the
        // bottom, the box covers x 30..150 and y 750..930 from the top.
        Assert.Equal(new Rect(150 - 120, 1080 - 150 - 180, 120, 180), brake.Rect().ScreenRect); // its bottom-right pivot now sits there
        brake.Rect().ScreenPosition = home;
        // Writing a screen position has to convert pixels back to units measured from the
        // element's own anchor, so the round trip restores the first offset.
        Assert.Equal(new Vector2(-100, 100), brake.Rect().AnchoredPosition);
    }

    [Theory]
    [InlineData(640, 360, 640, 360, 1)]   // press and release on it
    [InlineData(640, 360, 900, 600, 0)]   // slid off before release
    [InlineData(900, 600, 640, 360, 0)]   // pressed elsewhere
    public void Button_acts_once_per_click_on_release_inside(float downX, float downY, float upX, float upY, int expected)
    {
        using var run = Runner();
        int clicks = 0;
        Screen(() => clicks++);
        run.Step();
        run.MoveMouse(downX, downY);
        run.MouseButton(0, true);
        // Three frames with the button held must not count as a click; the counter is only allowed
        // to change after the release.
        run.Step(3);
        run.MoveMouse(upX, upY);
        run.Step();
        Assert.Equal(0, clicks);
        run.MouseButton(0, false);
        run.Step(4);
        Assert.True(expected == clicks, $"expected {expected} click(s), got {clicks}");
    }

    [Fact]
    public void A_button_that_cannot_interact_does_nothing()
    {
        using var run = Runner();
        int clicks = 0;
        var (canvas, button) = Screen(() => clicks++);
        run.Step();

        // Each obstacle is lifted before the next one is set, so every failed click has a single
        // cause. The count checked after the last of them confirms that no callback ran on the
        // way.
        button.Interactable = false;
        Assert.False(run.ClickUi("PlayButton"), "a non-interactable button must not click");
        button.Interactable = true;
        var group = canvas.Owner.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Assert.False(run.ClickUi("PlayButton"), "a canvas group that is not interactable disables the buttons inside");
        group.Interactable = true;
        group.BlocksRaycasts = false;
        Assert.False(run.ClickUi("PlayButton"), "a group that does not block raycasts lets the pointer through");
        group.BlocksRaycasts = true;
        // An image lying over the button takes the pointer (a lock over a level button).
        UiBuild.Image(canvas.Owner, "Lock", Color.Black).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        Assert.False(run.ClickUi("PlayButton"), "a covered button must not click");
        Assert.Equal(0, clicks);
        Objects.Destroy(Objects.Find("Lock"));
        run.Step();
        Assert.True(run.ClickUi("PlayButton"));
        Assert.Equal(1, clicks);
        // Disabled looks: the button's image shows its disabled tint.
        button.Interactable = false;
        // The tint is checked after a frame has run with the button disabled.
        run.Step();
        var img = button.GetComponent<UiImage>()!;
        Assert.Equal(button.DisabledColor, img.StateTint);
    }

    [Fact]
    public void Slider_follows_a_drag_even_off_its_rectangle()
    {
        using var run = Runner();
        var canvas = UiBuild.Canvas("Canvas");
        var slider = UiBuild.Slider(canvas.Owner, "Volume", 0, 100, 0).At(new Vector2(0, 1), new Vector2(100, -100), new Vector2(400, 20));
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // Spans x 100..500 and y 100..120 from the top, so a pointer at r.X + 200 is halfway along
        // and should give about 50.
        var r = slider.Rect().ScreenRect;
        run.Step();
        Drag(run, r.X + 5, r.Center.Y, r.X + 200, r.Center.Y, 5);
        float mid = slider.Value;
        Assert.InRange(mid, 45, 55);
        // Continues the hold from the first drag. The pointer ends 300 px past the right end and
        // 200 px below, yet the slider keeps following it and stops at its maximum of 100.
        Drag(run, r.X + 200, r.Center.Y, r.XMax + 300, r.Center.Y + 200, 5); // past the end and below
        Assert.Equal(100, slider.Value);
        Assert.True(seen.Count >= 3 && seen[^1] == 100, "listeners hear every change");
        run.MouseButton(0, false);
        run.Step();
        slider.Interactable = false;
        Drag(run, r.X + 5, r.Center.Y, r.X + 100, r.Center.Y, 3);
        Assert.Equal(100, slider.Value);
    }

    /// <summary>A layer over the left half of the window that takes every pointer event there.</summary>
    sealed class HalfCover : IGuiOverlay
    {
        public int Clicks;
        public void OnOverlayGui()
        {
            if (ImmediateGui.Button(new Rect(0, 0, 640, 720), "cover")) Clicks++;
        }
        /// <summary>
        /// Has to describe the same area as the button above, x 0..640. This answer keeps canvas
        /// elements from taking the pointer, while the button itself uses up the event for
        /// immediate-mode controls further down.
        /// </summary>
        public bool Covers(Vector2 p) => p.X < 640;
    }

    [Fact]
    public void An_overlay_over_a_canvas_button_takes_the_press_and_the_rest_of_the_canvas_still_works()
    {
        using var run = Runner();
        int under = 0, beside = 0, immediate = 0;
        var canvas = UiBuild.Canvas("Canvas");
        var underButton = UiBuild.Button(canvas.Owner, "Under", "Under", () => under++).At(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(160, 60));
        int downs = 0;
        // Counts raw presses too, because a covered button must not even see the pointer go down,
        // let alone report a click.
        underButton.Owner.AddComponent<EventTrigger>().Add(PointerEventKind.PointerDown, _ => downs++);
        UiBuild.Button(canvas.Owner, "Beside", "Beside", () => beside++).At(new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(160, 60));
        Probe(() => { if (ImmediateGui.Button(new Rect(0, 0, 1280, 720), "everything")) immediate++; });
        var cover = new HalfCover();
        GuiSystem.Of(run.Engine).AddOverlay(cover);
        run.Step();
        Assert.False(run.ClickUi("Under"), "a covered canvas button must not click through the overlay");
        // One click at the covered button reaches the overlay alone: no canvas click, no canvas
        // press and nothing for the full-window immediate button.
        Assert.Equal((0, 0, 1, 0), (under, downs, cover.Clicks, immediate));
        Assert.True(run.ClickUi("Beside"));
        Assert.Equal((1, 1), (beside, immediate)); // the immediate-mode button below sees the uncovered click
        GuiSystem.Of(run.Engine).RemoveOverlay(cover);
        // With the overlay gone the same click lands, so the cover was the only thing blocking it.
        Assert.True(run.ClickUi("Under"));
    }

    sealed class Recorder
    {
        public readonly List<string> Events = new();
        public EventTrigger Attach(SceneObject o)
        {
            var t = o.AddComponent<EventTrigger>();
            // Every pass of the loop has its own kind variable, so each listener records the kind
            // it was added for. Entries look like "Drag:0", where 0 is the mouse.
            foreach (var kind in new[] { PointerEventKind.PointerDown, PointerEventKind.PointerUp, PointerEventKind.BeginDrag, PointerEventKind.Drag, PointerEventKind.EndDrag })
                t.Add(kind, e => Events.Add($"{kind}:{e.PointerId}"));
            return t;
        }
    }

    [Fact]
    public void Event_trigger_gets_down_drag_and_end_drag_in_order_and_keeps_the_pointer_off_the_element()
    {
        using var run = Runner();
        var canvas = UiBuild.Canvas("Canvas");
        var wheel = UiBuild.Image(canvas.Owner, "Wheel", Color.White).At(new Vector2(0, 0), new Vector2(200, 200), new Vector2(200, 200));
        var rec = new Recorder();
        rec.Attach(wheel.Owner);
        var delta = Vector2.Zero;
        var positions = new List<(Vector2 bl, Vector2 tl)>();
        // A second Drag listener on the same trigger. It adds to the recorder's listener and does
        // not replace it, so both see all five drags.
        wheel.Owner.GetComponent<EventTrigger>()!.Add(PointerEventKind.Drag, e => { delta += e.Delta; positions.Add((e.Position, e.PositionTopLeft)); });
        run.Step();
        // The wheel spans x 200..400 and y 320..520 from the top; down at its centre, then far outside it.
        Drag(run, 300, 420, 700, 100, 5);
        run.MouseButton(0, false);
        run.Step();
        Assert.Equal("PointerDown:0", rec.Events[0]);
        Assert.Equal("BeginDrag:0", rec.Events[1]);
        Assert.Equal(5, rec.Events.Count(e => e == "Drag:0"));
        // The release is reported before the end of the drag, and both reach the wheel although
        // the pointer is far outside it by then.
        Assert.Equal(new[] { "PointerUp:0", "EndDrag:0" }, rec.Events.Skip(rec.Events.Count - 2));
        // Deltas add up to the whole move, with y growing upwards.
        Assert.Equal(new Vector2(400, 320), delta);
        var last = positions[^1];
        Assert.Equal(new Vector2(700, 620), last.bl);
        Assert.Equal(new Vector2(700, 100), last.tl);
    }

    [Fact]
    public void A_press_and_release_without_moving_gives_no_drag_events()
    {
        using var run = Runner();
        var canvas = UiBuild.Canvas("Canvas");
        var pad = UiBuild.Image(canvas.Owner, "Pad", Color.White).At(new Vector2(0, 0), new Vector2(200, 200), new Vector2(200, 200));
        var rec = new Recorder();
        rec.Attach(pad.Owner);
        run.Step();
        run.Click(300, 420);
        // Moves 2 px across and 1 px down, about 2.2 px in all, which must still count as a plain
        // press and release.
        Drag(run, 300, 420, 302, 421, 2); // under the drag threshold
        run.MouseButton(0, false);
        run.Step();
        Assert.Equal(new[] { "PointerDown:0", "PointerUp:0", "PointerDown:0", "PointerUp:0" }, rec.Events);
    }

    [Fact]
    public void Two_pointers_hold_two_elements_at_once()
    {
        using var run = Runner();
        var canvas = UiBuild.Canvas("Canvas");
        var gas = UiBuild.Image(canvas.Owner, "Gas", Color.Green).At(new Vector2(1, 0), new Vector2(-150, 150), new Vector2(120, 160));
        var wheel = UiBuild.Image(canvas.Owner, "Wheel", Color.White).At(new Vector2(0, 0), new Vector2(200, 200), new Vector2(240, 240));
        var gasRec = new Recorder();
        gasRec.Attach(gas.Owner);
        var wheelRec = new Recorder();
        wheelRec.Attach(wheel.Owner);
        // The gas pedal is held by a key-bound finger while the mouse turns the wheel.
        run.Engine.Input.AddHold(new VirtualHold { Keys = new[] { Key.W }, Target = () => run.UiCenter("Gas") });
        run.Step();
        run.HoldKey(Key.W);
        run.Step();
        // In window coordinates the wheel covers x 200..440 and y 280..520, so both ends of this
        // drag lie on its edges, well away from the pedal at x 1010..1130.
        Drag(run, 200, 420, 330, 520, 4); // from the top of the wheel round to its right
        Assert.True(run.Engine.System<GuiSystem>().Ui.IsHeld(gas.Owner), "the gas pedal stays held while the wheel turns");
        // The finger does not move, so after the press the pedal has no drag events, and the
        // mouse's own events must not turn up here.
        Assert.Single(gasRec.Events);
        Assert.StartsWith("PointerDown:", gasRec.Events[0]);
        Assert.NotEqual("PointerDown:0", gasRec.Events[0]); // the key-bound finger, not the mouse
        Assert.All(wheelRec.Events, e => Assert.EndsWith(":0", e));
        Assert.Equal("PointerDown:0", wheelRec.Events[0]);
        Assert.Contains("Drag:0", wheelRec.Events);
        run.MouseButton(0, false);
        run.Step();
        Assert.Equal("EndDrag:0", wheelRec.Events[^1]);
        Assert.Single(gasRec.Events); // lifting the mouse does not release the pedal
        run.ReleaseKey(Key.W);
        run.Step();
        Assert.StartsWith("PointerUp:", gasRec.Events[^1]);
        // Exactly one press and one release, although the mouse was pressed, dragged and released
        // in between.
        Assert.Equal(2, gasRec.Events.Count);
    }

    [Fact]
    public void A_turned_element_is_hit_where_it_is_drawn()
    {
        using var run = Runner();
        var canvas = UiBuild.Canvas("Canvas");
        // A tall thin bar through the centre, turned a quarter: it now lies across.
        var bar = UiBuild.Image(canvas.Owner, "Bar", Color.White).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 300));
        bar.Rect().Rotation = 90;
        var ui = run.Engine.System<GuiSystem>().Ui;
        // After the turn the bar covers x 490..790 and y 350..370. The first point is inside only
        // because of the turn; the second would have hit the upright bar, which reached y
        // 210..510.
        Assert.Equal(bar.Owner, ui.Raycast(new Vector2(640 + 120, 360)));
        Assert.Null(ui.Raycast(new Vector2(640, 360 - 120)));
        run.Step();
        var call = Painter(run).Calls.Single(c => c.Kind == GuiDrawKind.FillRect);
        // Counter-clockwise by 90 degrees on screen: the top of the bar swings to the left.
        var top = Vector2.Transform(new Vector2(640, 360 - 150), call.Transform);
        Assert.Equal(640 - 150, top.X, 2);
        Assert.Equal(360, top.Y, 2);
    }

    [Fact]
    public void Screen_texture_hit_test_uses_touch_coordinates()
    {
        using var run = Runner();
        var pedal = Objects.Create("GasPedal").AddComponent<ScreenTexture>();
        pedal.Texture = new Gravelrun.Platform.Rendering.Texture("pedal", 8, 8);
        pedal.ViewportPosition = new Vector2(1, 0);
        // Measured from the bottom-right corner of the window with y upwards: x 1080..1180 and y
        // 20..170. The three points below are inside, too high and too far right.
        pedal.PixelInset = new Rect(-200, 20, 100, 150);
        Assert.True(pedal.HitTest(new Vector2(1280 - 150, 100)));
        Assert.False(pedal.HitTest(new Vector2(1280 - 150, 200)));
        Assert.False(pedal.HitTest(new Vector2(1280 - 50, 100)));
        run.Step();
        var drawn = Painter(run).Calls.Single(c => c.Kind == GuiDrawKind.Texture);
        // The drawn rectangle is measured from the top, so the upper edge at 170 becomes 720 - 170
        // = 550.
        Assert.Equal(new Rect(1080, 720 - 170, 100, 150), drawn.Rect);
        pedal.Owner.SetActive(false);
        Assert.False(pedal.HitTest(new Vector2(1280 - 150, 100)), "a hidden element is not hit");
    }

    [Fact]
    public void Text_scales_with_the_canvas_and_its_shadow_is_drawn_first_and_offset()
    {
        using var run = Runner(1280, 720);
        var canvas = UiBuild.Canvas("Canvas", 640, 360); // two pixels per unit
        var label = UiBuild.Text(canvas.Owner, "Speed", "88 km/h", 20).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40));
        label.ShadowColor = Color.Black;
        run.Step();
        var texts = Painter(run).Calls.Where(c => c.Kind == GuiDrawKind.Text).ToList();
        // One label gives two text calls once its shadow has a colour. The shadow has to come
        // first, or it would cover the text.
        Assert.Equal(2, texts.Count);
        Assert.All(texts, t => Assert.Equal(40f, t.FontSize));
        Assert.Equal(Color.Black, texts[0].Color);
        Assert.Equal(Color.White, texts[1].Color);
        // The shadow is shifted 3 window pixels to the right and 3 down.
        Assert.Equal(texts[1].Rect.X + 3, texts[0].Rect.X, 1);
        Assert.Equal(texts[1].Rect.Y + 3, texts[0].Rect.Y, 1);
    }

    [Fact]
    public void Test_helpers_find_click_and_read_elements_by_name()
    {
        using var run = Runner();
        // The handler looks up the score only when the click happens, so it may be written before
        // the element is created on the next line.
        var (canvas, _) = Screen(() => Objects.Find("Canvas/Score")!.GetComponent<UiText>()!.Text = "clicked");
        UiBuild.Text(canvas.Owner, "Score", "0").At(new Vector2(0, 1), new Vector2(10, -10), new Vector2(200, 40));
        run.Step();
        Assert.Equal(new Vector2(640, 360), run.UiCenterTopLeft("PlayButton"));
        // Accepts a path as well as a bare name. At the window's centre both coordinate systems
        // give (640, 360), so the two helpers agree here.
        Assert.Equal(new Vector2(640, 360), run.UiCenter("Canvas/PlayButton"));
        Assert.Equal("Play", run.UiText("PlayButton"));
        Assert.True(run.ClickUi("PlayButton"));
        Assert.Equal("clicked", run.UiText("Score"));
        // A name that matches nothing must throw, so a misspelt element fails a test at once.
        Assert.Throws<InvalidOperationException>(() => run.UiCenter("Missing"));
        // There is no step after the click, so the click helper has to run the frames that draw
        // the new text.
        Assert.NotNull(Painter(run).FindText("clicked"));
    }
}
