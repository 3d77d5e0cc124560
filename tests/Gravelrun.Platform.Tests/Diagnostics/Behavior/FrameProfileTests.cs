/*
 * Checks the engine's diagnostics by running frames in a headless engine and reading what they
 * leave behind: stage times and physics step counts in the profile, the overlay's view flags and
 * the error log. These values come from completed frames, so each engine test steps before it
 * asserts. The number formatting test needs no engine and calls the formatter directly.
 */
using Gravelrun.Platform.Diagnostics;
using Gravelrun.Platform.Input;

namespace Gravelrun.Platform.Tests.Diagnostics.Behavior;

public class FrameProfileTests
{
    sealed class SlowFrame : Behaviour
    {
        protected internal override void OnFrame() => Thread.Sleep(3);
    }

    [Fact]
    public void Time_spent_in_frame_callbacks_lands_in_the_frame_stage_and_steps_are_counted()
    {
        // 1/30 s frames with the 0.02 s step: one or two physics steps a frame.
        using var run = new HeadlessRunner(frameSeconds: 1f / 30f);
        run.Engine.MakeCurrent();
        new SceneObject("slow").AddComponent<SlowFrame>();
        run.Step(10);
        var p = run.Engine.Profile;
        Assert.True(p.StageMs(FrameStage.Frame) >= 2.5f, $"a 3 ms frame callback should show in the frame stage, got {p.StageMs(FrameStage.Frame):0.00} ms");
        Assert.True(p.StageMs(FrameStage.Render) < 2.5f, "the sleep must not be booked to another stage");
        // Two frames cover 2/30 s, which is 3.33 steps of 0.02 s, so a neighbouring pair runs 3 or
        // 4 steps although a single frame may run 1 or 2.
        Assert.InRange(p.PhysicsSteps() + p.PhysicsSteps(1), 3, 4);
        float stages = 0f;
        foreach (var s in Enum.GetValues<FrameStage>()) stages += p.StageMs(s);
        Assert.True(MathF.Abs(stages - p.FrameMs()) < 0.5f, $"the stages ({stages:0.00} ms) should add up to the frame ({p.FrameMs():0.00} ms)");
    }

    [Fact]
    public void F3_and_F4_switch_the_overlay_views_and_a_shown_overlay_runs_its_gui_cleanly()
    {
        using var run = new HeadlessRunner();
        var overlay = DeveloperOverlay.Install(run.Engine);
        run.Step();
        run.TapKey(Key.F3);
        run.TapKey(Key.F4);
        Assert.True(overlay.ShowStats && overlay.ShowWheels);
        run.Step(5);
        Assert.Equal(0, run.Log.ErrorCount);
        run.TapKey(Key.F3);
        Assert.False(overlay.ShowStats);
    }

    [Theory]
    [InlineData(0f, "0.00")]
    [InlineData(12.346f, "12.35")]
    [InlineData(float.NaN, "?")]
    [InlineData(-1f, "<0")]
    [InlineData(1e9f, "many")]
    public void Numbers_are_shown_from_kept_texts(float value, string expected)
    {
        Assert.Equal(expected, NumberText.Hundredths(value));
        // From 0 up to 100 both calls must return the same string object, not merely equal text.
        if (float.IsFinite(value) && value >= 0 && value < 100) Assert.Same(NumberText.Hundredths(value), NumberText.Hundredths(value));
    }
}
