/*
 * Checks that a GUI callback or pointer handler that throws gets its message logged and does not
 * spoil what comes after it. One test breaks an immediate-mode pass through a probe; the other
 * breaks a retained image's handler, then destroys the image while the button is still down. Both
 * end by clicking an unrelated button, because a click that gets through shows that the shared
 * state recovered.
 */
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;
using static Gravelrun.Platform.Tests.Gui.GuiFixtures;

namespace Gravelrun.Platform.Tests.Gui.Robustness;

public class GuiFaultTests
{
    [Fact]
    public void A_behaviour_that_throws_mid_scroll_view_leaves_the_next_one_unclipped_and_untransformed()
    {
        using var run = Runner();
        int clicks = 0;
        Probe(() =>
        {
            // The throw below leaves the scroll view open and the rotation and clear colour set,
            // so there is a clip, a matrix and a colour to leak. The asserts on Scissor, Transform
            // and alpha match these one for one.
            ImmediateGui.BeginScrollView(new Rect(0, 0, 50, 50), Vector2.Zero, new Rect(0, 0, 40, 400));
            ImmediateGui.RotateAroundPivot(45, new Vector2(25, 25));
            ImmediateGui.Color = Color.Clear;
            throw new InvalidOperationException("menu bug");
        });
        Probe(() => { if (ImmediateGui.Button(new Rect(300, 300, 100, 40), "Fine")) clicks++; });
        run.Step();
        run.Click(350, 320);
        Assert.Equal(1, clicks);
        var fine = Painter(run).FindText("Fine")!.Value;
        Assert.Null(fine.Scissor);
        Assert.True(fine.Transform.IsIdentity, "the matrix of a failed behaviour must not leak");
        Assert.Equal(1f, fine.Color.A);
        Assert.Contains(run.Log.Lines, l => l.Message.Contains("menu bug"));
    }

    [Fact]
    public void Elements_that_vanish_or_throw_while_held_do_not_break_the_pointer_stream()
    {
        using var run = Runner();
        var canvas = UiBuild.Canvas("Canvas");
        // Anchored at the middle with no offset, so it covers the centre of the 1280 by 720
        // screen, where the press at (640, 360) lands.
        var doomed = UiBuild.Image(canvas.Owner, "Doomed", Color.White).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var t = doomed.Owner.AddComponent<EventTrigger>();
        t.Add(PointerEventKind.PointerDown, _ => throw new InvalidOperationException("handler bug"));
        int ups = 0;
        t.Add(PointerEventKind.PointerUp, _ => ups++);
        int clicks = 0;
        UiBuild.Button(canvas.Owner, "Other", "Other", () => clicks++).At(new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));
        run.Step();
        run.MoveMouse(640, 360);
        run.MouseButton(0, true);
        run.Step();
        Assert.Contains(run.Log.Lines, l => l.Message.Contains("handler bug"));
        Objects.Destroy(doomed.Owner);
        run.Step();
        run.MouseButton(0, false);
        run.Step();
        Assert.Equal(0, ups); // destroyed before the release: nothing is delivered to it
        Assert.True(run.ClickUi("Other"), "the next click goes through as usual");
        Assert.Equal(1, clicks);
    }
}
