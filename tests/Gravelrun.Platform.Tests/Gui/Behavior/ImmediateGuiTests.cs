/*
 * Drives the immediate-mode controls through a headless engine and checks both their return values
 * and the draw calls they record. A test hands its GUI code to Probe, steps once, feeds pointer or
 * key input, steps again, and then reads captured locals or the painter. The callback runs several
 * times in a step, once for layout, once for each event and once for repaint, so counters in it
 * must only move when a control reports an action. Values such as a toggle state or scroll offset
 * live in the test's locals and are passed back in on each pass.
 */
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using static Gravelrun.Platform.Tests.Gui.GuiFixtures;

namespace Gravelrun.Platform.Tests.Gui.Behavior;

public class ImmediateGuiTests
{
    static readonly Rect ButtonRect = new(100, 100, 200, 40);

    [Theory]
    [InlineData(150, 120, 150, 120, 1)] // press and release inside
    [InlineData(150, 120, 600, 500, 0)] // released outside
    [InlineData(600, 500, 150, 120, 0)] // pressed outside, released over it
    public void Button_acts_once_per_click_on_release_inside(float downX, float downY, float upX, float upY, int expected)
    {
        using var run = Runner();
        int clicks = 0; long clickFrame = -1;
        Probe(() => { if (ImmediateGui.Button(ButtonRect, "Go")) { clicks++; clickFrame = Clock.FrameCount; } });
        run.Step();
        run.MoveMouse(downX, downY);
        run.MouseButton(0, true);
        run.Step();
        Assert.Equal(0, clicks); // a press alone never clicks
        run.Step(3);
        run.MoveMouse(upX, upY);
        run.Step();
        Assert.Equal(0, clicks);
        run.MouseButton(0, false);
        run.Step();
        // Read straight after the step that delivers the release, so it names the frame in which
        // the click has to be reported. The five extra steps that follow would expose a click that
        // repeats.
        long releaseFrame = Clock.FrameCount;
        run.Step(5);
        Assert.True(expected == clicks, $"expected {expected} click(s), got {clicks}");
        if (expected == 1) Assert.Equal(releaseFrame, clickFrame);
    }

    [Fact]
    public void Disabled_controls_ignore_the_pointer_and_a_used_event_stops_later_controls()
    {
        using var run = Runner();
        int first = 0, second = 0, disabled = 0;
        Probe(() =>
        {
            // Two buttons over the same spot: the first in code order takes the press.
            if (ImmediateGui.Button(ButtonRect, "A")) first++;
            if (ImmediateGui.Button(ButtonRect, "B")) second++;
            // Enabled applies to the controls called after it, so only C is disabled. It is set
            // back because the callback runs again for the next pass.
            ImmediateGui.Enabled = false;
            if (ImmediateGui.Button(new Rect(400, 100, 100, 40), "C")) disabled++;
            ImmediateGui.Enabled = true;
        });
        run.Step();
        // (150, 120) lies in both stacked buttons and only A may count it; (450, 120) lies in C,
        // which spans x 400..500 and must ignore it.
        run.Click(150, 120);
        run.Click(450, 120);
        Assert.Equal((1, 0, 0), (first, second, disabled));
    }

    [Fact]
    public void Toggle_flips_on_click_and_toolbar_selects_the_clicked_cell()
    {
        using var run = Runner();
        bool on = false;
        int tab = -1;
        var tabs = new[] { "File", "Dinosaurs", "Options", "Help" };
        Probe(() =>
        {
            // The controls return the new value instead of storing it. Dropping either assignment
            // would lose the click on the next pass.
            on = ImmediateGui.Toggle(new Rect(10, 10, 140, 20), on, " Wireframe");
            tab = ImmediateGui.Toolbar(new Rect(0, 30, 1280, 20), tab, tabs);
        });
        run.Step();
        run.Click(50, 20);
        Assert.True(on, "one click should switch the toggle on");
        run.Click(50, 20);
        Assert.False(on, "a second click should switch it off");
        run.Click(2.5f * 320, 40); // third cell of four across 1280 px
        Assert.Equal(2, tab);
        // The last pixel of the bar still belongs to the fourth cell: 1279 / 320 is 3.99, which
        // gives index 3.
        run.Click(1279, 40);
        Assert.Equal(3, tab);
    }

    [Fact]
    public void Horizontal_slider_follows_a_drag_and_stays_in_range()
    {
        using var run = Runner();
        float value = 0.1f;
        var r = new Rect(250, 120, 140, 20);
        Probe(() => value = ImmediateGui.HorizontalSlider(r, value, 0.1f, 10f));
        run.Step();
        // Drag leaves the button down, so the next two drags continue the same hold until the
        // explicit release further down.
        Drag(run, 260, 130, 320, 130, 6);
        float mid = value;
        Drag(run, 320, 130, 380, 130, 6);
        Assert.True(value > mid && mid > 0.1f, $"the value should grow while dragging right ({mid} then {value})");
        Drag(run, 380, 130, 1000, 130, 4); // past the end
        // The slider ends at x 390 and the pointer at 1000, so the value must stop at the upper
        // limit of 10 and not run on.
        Assert.Equal(10f, value, 3);
        run.MouseButton(0, false);
        run.Step();
        // The pointer crosses the slider (x 250..390) on its way from 700 to 100, but the press
        // was outside, so the slider does not own the drag.
        Drag(run, 700, 130, 100, 130, 4); // a drag that starts elsewhere does not move it
        Assert.Equal(10f, value, 3);
    }

    [Fact]
    public void Scroll_view_clips_to_its_area_and_offsets_its_content()
    {
        using var run = Runner();
        // Starts scrolled down by 100, so the first frame already has an offset to check without
        // any wheel input.
        var scroll = new Vector2(0, 100);
        int clicks = 0;
        var position = new Rect(320, 180, 400, 200);
        Probe(() =>
        {
            // The content is 380 wide and the view 400, so a vertical bar of up to 16 px still
            // leaves the 384 px or more that the content needs across.
            scroll = ImmediateGui.BeginScrollView(position, scroll, new Rect(0, 0, 380, 600));
            ImmediateGui.Label(new Rect(10, 150, 200, 20), "row");
            if (ImmediateGui.Button(new Rect(10, 0, 200, 20), "top")) clicks++;
            ImmediateGui.EndScrollView();
            ImmediateGui.Label(new Rect(0, 0, 100, 20), "outside");
        });
        run.Step();
        var painter = Painter(run);
        var row = painter.FindText("row") ?? throw new Xunit.Sdk.XunitException("the label inside the view was not drawn");
        var topLeft = Vector2.Transform(row.Rect.Position, row.Transform);
        // Content y 150 scrolled by 100 lands 50 px below the view's top (plus the label's padding).
        Assert.InRange(topLeft.Y, 180 + 50, 180 + 50 + 4);
        Assert.InRange(topLeft.X, 330, 334);
        var clip = row.Scissor ?? throw new Xunit.Sdk.XunitException("content inside a scroll view must be clipped");
        Assert.Equal(position.X, clip.X);
        Assert.Equal(position.Y, clip.Y);
        Assert.True(clip.Width < position.Width && clip.Width >= position.Width - 16, "the vertical bar takes its width off the clip");
        // Drawn after EndScrollView, this label must carry no clip, which shows that the view's
        // clip ends with it.
        Assert.Null(painter.FindText("outside")!.Value.Scissor);

        // The "top" button (content y 0..20) is scrolled out above the view: a click on its spot misses.
        run.Click(420, 170);
        Assert.Equal(0, clicks);
        // The wheel scrolls back to the top, and the same button is then hit inside the view.
        run.MoveMouse(500, 250);
        // The pointer was first moved into the view (x 320..720, y 180..380), and the wheel must
        // bring the offset to exactly 0.
        run.Wheel(10);
        run.Step();
        Assert.Equal(0f, scroll.Y);
        // With no offset the button covers window x 330..530 and y 180..200, so this point is in
        // its middle.
        run.Click(420, 190);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Matrix_scales_a_virtual_screen_for_drawing_and_hit_testing()
    {
        // A 480x320 layout on a 960x640 window: the (400, 55, 50, 100) button covers x 800..900, y 110..310.
        using var run = Runner(960, 640);
        int clicks = 0;
        Probe(() =>
        {
            ImmediateGui.Matrix = Matrix3x2.CreateScale(960 / 480f, 640 / 320f);
            if (ImmediateGui.Button(new Rect(400, 55, 50, 100), "")) clicks++;
        });
        run.Step();
        // The first two clicks are 5 px inside opposite corners. The next two are 5 px outside the
        // left and bottom edges: 795 / 2 = 397.5 is short of 400, and 315 / 2 = 157.5 is beyond
        // 155. Only two may count.
        run.Click(805, 115);
        run.Click(895, 305);
        run.Click(795, 200);
        run.Click(850, 315);
        Assert.Equal(2, clicks);
        var drawn = Painter(run).Calls.First(c => c.Kind is GuiDrawKind.RoundedRect or GuiDrawKind.FillRect);
        Assert.Equal(new Vector2(800, 110), drawn.WindowTopLeft);
    }

    [Fact]
    public void Rotate_around_pivot_turns_the_drawing_clockwise_and_texture_coordinates_pass_through()
    {
        using var run = Runner();
        var tex = new Texture("sheet", 64, 64);
        Probe(() =>
        {
            var keep = ImmediateGui.Matrix;
            ImmediateGui.RotateAroundPivot(90, new Vector2(100, 100));
            ImmediateGui.DrawTexture(new Rect(100, 50, 10, 10), tex);
            // Without this the second texture would be turned as well, and the identity check
            // below would fail.
            ImmediateGui.Matrix = keep;
            ImmediateGui.Color = Color.Green;
            ImmediateGui.DrawTextureWithTexCoords(new Rect(0, 0, 30, 30), tex, new Rect(0.5f, 0, 0.5f, 0.5f), alphaBlend: false);
            ImmediateGui.Color = Color.White;
        });
        run.Step();
        var calls = Painter(run).Calls.Where(c => c.Kind == GuiDrawKind.Texture).ToList();
        Assert.Equal(2, calls.Count);
        // A point 50 px above the pivot turns a quarter clockwise to 50 px right of it.
        var p = Vector2.Transform(new Vector2(100, 50), calls[0].Transform);
        Assert.Equal(150, p.X, 3);
        Assert.Equal(100, p.Y, 3);
        Assert.True(calls[1].Transform.IsIdentity, "restoring the kept matrix undoes the turn");
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 0.5f), calls[1].Uv);
        Assert.False(calls[1].AlphaBlend);
        Assert.Equal(Color.Green, calls[1].Color);
    }

    [Fact]
    public void Passes_run_layout_then_each_event_then_repaint()
    {
        using var run = Runner();
        var seen = new List<GuiEventType>();
        Probe(() => seen.Add(ImmediateGui.CurrentEvent.Type));
        run.Step();
        Assert.Equal(new[] { GuiEventType.Layout, GuiEventType.Repaint }, seen);
        seen.Clear();
        // The move adds no event of its own to the expected list; only the press and the key tap
        // get a pass between layout and repaint.
        run.MoveMouse(10, 10);
        run.MouseButton(0, true);
        run.Backend.Script.Taps[(int)Key.Space] = true;
        run.Step();
        Assert.Equal(new[] { GuiEventType.Layout, GuiEventType.MouseDown, GuiEventType.KeyDown, GuiEventType.Repaint }, seen);
    }

    /// <summary>
    /// Headless text is half the font size wide per character. The 15 letters of the second label
    /// take 97.5 px at size 13 and 90 px at size 12, so 12 is the largest whole size within 92 px.
    /// The 22 letters of the third take 154 px at size 14.
    /// </summary>
    [Theory]
    [InlineData("showbanner", 14f, false)] // fits as it is (70 px in the headless metrics)
    [InlineData("showRewardVideo", 12f, false)]  // 105 px at 14 px: shrinks to fit the 92 px inside the button
    [InlineData("showRewardVideoAndMore", 14f, true)] // far too long: keeps its size and is cut
    public void A_button_label_a_little_too_long_shrinks_and_a_much_longer_one_is_cut(string label, float size, bool cut)
    {
        using var run = Runner();
        Probe(() => ImmediateGui.Button(new Rect(120, 0, 100, 60), label));
        run.Step();
        var text = Painter(run).FindText(label) ?? throw new Xunit.Sdk.XunitException("the label was not drawn");
        Assert.Equal(size, text.FontSize);
        Assert.Equal(cut, text.Scissor != null);
    }

    [Theory]
    [InlineData(20f, 1)]  // one line high: stays on one line, cut at the sides
    [InlineData(60f, 3)]  // room for several lines: wraps at spaces
    public void Labels_wrap_only_where_a_second_line_fits(float height, int lines)
    {
        using var run = Runner();
        // 14 px text in the headless metrics is 7 px a character: "Nothing to eat" (14 chars) is 98 px.
        Probe(() => ImmediateGui.Label(new Rect(0, 0, 110, height), "Nothing to eat or drink found..."));
        run.Step();
        var texts = Painter(run).Calls.Where(c => c.Kind == GuiDrawKind.Text).ToList();
        Assert.Equal(lines, texts.Count);
        // The whole text is 32 characters, or 224 px, so a single line in a 110 px box has to be
        // clipped.
        if (lines == 1) Assert.NotNull(texts[0].Scissor);
        else Assert.Equal("Nothing to eat", texts[0].DrawnText);
    }

    [Fact]
    public void Styles_carry_font_size_and_text_is_aligned_in_the_box()
    {
        using var run = Runner();
        GuiStyle? large = null;
        Probe(() =>
        {
            // Built inside the callback on its first pass and then kept, so later passes reuse the
            // one style copied from the skin's box.
            large ??= new GuiStyle(ImmediateGui.Skin.Box) { FontSize = 16 };
            ImmediateGui.Box(new Rect(0, 0, 1280, 50), "Press any key to select this dino ", large);
            ImmediateGui.Button(new Rect(0, 100, 200, 40), "Spawn");
        });
        run.Step();
        var painter = Painter(run);
        var title = painter.FindText("Press any key to select this dino ")!.Value;
        Assert.Equal(16, title.FontSize);
        var spawn = painter.FindText("Spawn")!.Value;
        // The button is given no style, so its text must use the skin's own size; the 16 set on
        // the copied style must not leak into it.
        Assert.Equal(ImmediateGui.Skin.FontSize, (int)spawn.FontSize);
        // Centred: equal room on both sides within a pixel.
        float left = spawn.Rect.X - 0, right = 200 - spawn.Rect.XMax;
        Assert.InRange(left - right, -1.5f, 1.5f);
    }
}
