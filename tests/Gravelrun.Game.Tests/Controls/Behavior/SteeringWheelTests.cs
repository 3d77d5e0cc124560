/*
 * Tests the on-screen steering wheel: how a circling finger becomes an angle, how the angle
 * becomes a rounded steer value, and how the wheel runs back when let go. Wheel() prepares a kit
 * in the wheel scheme, and each test takes over its disposal. Tests either drag the mouse round
 * the centre, one frame per step of at most 10 degrees, or write steeringWheelAngle directly to
 * start from a known angle. Angles count clockwise as positive, while the picture's rotation has
 * the opposite sign.
 */
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Gui;
using MobileController = Gravelrun.Game.vehicle.Velk_Settings.MobileController;

namespace Gravelrun.Game.Tests.Controls.Behavior;

/// <summary>The on-screen wheel of the level's overlay, turned with the mouse through the real pointer stream.</summary>
public class SteeringWheelTests
{
    const float Grip = 100f; // pixels from the centre where the finger holds the rim

    /// <summary>
    /// Hands back the kit undisposed, so the caller must put it in a using. The extra frame and the
    /// check on Shown make a wrong scheme fail here and not as a puzzling angle later. The centre
    /// is in touch space, as Around and MouseTo expect.
    /// </summary>
    static (OverlayKit kit, Velk_UISteeringWheelController wheel, Vector2 centre) Wheel(float frameSeconds = 0.02f)
    {
        var kit = new OverlayKit(MobileController.SteeringWheel, frameSeconds: frameSeconds);
        kit.Run.Step();
        var wheel = kit.Element<Velk_UISteeringWheelController>("SteeringWheel");
        Assert.True(kit.Shown("SteeringWheel"), "the wheel scheme should show the wheel");
        return (kit, wheel, kit.Element<RectPlacement>("SteeringWheel").ScreenPosition);
    }

    /// <summary>
    /// The maximum is 270 degrees, so 90 / 270 = 0.333, published as 0.33. Pressing alone must
    /// leave the angle at 0: only movement after the press turns the wheel.
    /// </summary>
    [Fact]
    public void Quarter_turn_clockwise_steers_right_by_a_third()
    {
        var (kit, wheel, c) = Wheel();
        using var _ = kit;
        kit.MouseDown(OverlayKit.Around(c, 0f, Grip));
        Assert.True(wheel.isSteeringWheelPressed(), "pressing the rim should grab the wheel");
        Assert.Equal(0f, wheel.steeringWheelAngle);

        kit.DragAround(c, 0f, 90f, Grip);
        kit.Run.Step();
        Assert.InRange(wheel.steeringWheelAngle, 89f, 91f);
        Assert.Equal(0.33f, wheel.input);
        Assert.True(MathF.Abs(wheel.Owner.GetComponent<RectPlacement>()!.WorldRotation + wheel.steeringWheelAngle) < 0.01f,
            "the picture should turn clockwise on screen by the wheel's angle");
        Assert.True(MathF.Abs(kit.Car.steerInput - 0.33f) < 1e-4f, $"the vehicle should steer right by 0.33, got {kit.Car.steerInput}");
    }

    /// <summary>
    /// A finger at 400 degrees is at the same point as at 40, so the wheel has to add up the change
    /// of each frame. It reaches 270 after 27 steps and drops the other 130 degrees. Three steps
    /// back then give 240; a sum kept beyond the stop would be 370 and still read 270.
    /// </summary>
    [Fact]
    public void Turning_past_the_maximum_holds_at_it_and_turning_back_acts_at_once()
    {
        var (kit, wheel, c) = Wheel();
        using var _ = kit;
        kit.MouseDown(OverlayKit.Around(c, 0f, Grip));
        kit.DragAround(c, 0f, 400f, Grip);
        Assert.Equal(270f, wheel.steeringWheelAngle);
        Assert.Equal(1f, wheel.input);

        // 130 degrees past the stop; the first 30 back must already count.
        kit.DragAround(c, 400f, 370f, Grip);
        Assert.InRange(wheel.steeringWheelAngle, 239f, 241f);
    }

    [Fact]
    public void Finger_in_the_dead_zone_holds_the_wheel_and_leaving_it_does_not_jump()
    {
        var (kit, wheel, c) = Wheel();
        using var _ = kit;
        kit.MouseDown(OverlayKit.Around(c, 0f, Grip));
        kit.DragAround(c, 0f, 90f, Grip);
        float held = wheel.steeringWheelAngle;

        // Into the dead zone on the right, round to its top, then straight out upwards.
        kit.MouseTo(c + new Vector2(3f, 0f)); kit.Run.Step();
        // The finger's direction goes from 90 to 0 degrees while the wheel must stay still. The
        // wheel has to keep following that direction in the zone: if it remembered the 90 from
        // before, moving out at the top would turn it back by a quarter.
        kit.MouseTo(c + new Vector2(0f, 3f)); kit.Run.Step();
        Assert.Equal(held, wheel.steeringWheelAngle);
        kit.MouseTo(c + new Vector2(0f, Grip)); kit.Run.Step();
        Assert.True(MathF.Abs(wheel.steeringWheelAngle - held) < 1f,
            $"leaving the dead zone where the finger already points should not turn the wheel: {held} became {wheel.steeringWheelAngle}");
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    public void Released_wheel_returns_by_twenty_degrees_a_frame_whatever_the_frame_length(float frameSeconds)
    {
        var (kit, wheel, _) = Wheel(frameSeconds);
        using var __ = kit;
        var rect = wheel.Owner.GetComponent<RectPlacement>()!;

        // Written with no finger on the wheel, so the return starts in the next frame: 30, 10,
        // then 0, since the last step stops at the centre and doesn't overshoot to -10.
        wheel.steeringWheelAngle = 30f;
        kit.Run.Step();
        Assert.Equal(10f, wheel.steeringWheelAngle);
        Assert.Equal(-10f, rect.WorldRotation);
        kit.Run.Step();
        Assert.Equal(0f, wheel.steeringWheelAngle);
        Assert.True(rect.WorldRotation == -10f, "the frame that reaches the centre does not redraw yet");
        Assert.Equal(0f, wheel.input);
        kit.Run.Step();
        Assert.Equal(0f, rect.WorldRotation);

        // 13 frames take off 260 and leave 10, which the 14th clears. That is 0.28 s at the short
        // frame and 1.4 s at the long one.
        wheel.steeringWheelAngle = 270f;
        for (int frame = 1; frame <= 13; frame++)
        {
            kit.Run.Step();
            Assert.Equal(270f - 20f * frame, wheel.steeringWheelAngle);
        }
        kit.Run.Step();
        Assert.True(wheel.steeringWheelAngle == 0f, "the 14th frame after letting go at 270 should reach the centre");
    }

    /// <summary>
    /// 33.75 / 270 = 0.125 tells halves to even (0.12) from halves upwards (0.13), and 0.135 tells
    /// rounding (0.14) from cutting off (0.13). No frame may run between setting the angle and
    /// reading the value, or the released wheel would first turn back by 20 degrees.
    /// </summary>
    [Theory]
    [InlineData(33.75f, 270f, 0.12f)]  // exactly 12.5 hundredths: to the even 12
    [InlineData(36.45f, 270f, 0.14f)]  // 13.5 hundredths: to the even 14
    [InlineData(12.5f, 100f, 0.12f)]
    [InlineData(13.5f, 100f, 0.14f)]
    [InlineData(-33.75f, 270f, -0.12f)]
    [InlineData(89.1f, 270f, 0.33f)]
    [InlineData(-270f, 270f, -1f)]
    public void Published_value_has_two_decimals_with_halves_to_even(float angle, float max, float expected)
    {
        var (kit, wheel, _) = Wheel();
        using var __ = kit;
        wheel.steeringWheelMaximumsteerAngle = max;
        wheel.steeringWheelAngle = angle;
        Assert.Equal(expected, wheel.GetSteeringWheelInput());
    }

    [Fact]
    public void Tap_without_a_drag_keeps_the_wheel_held_until_a_drag_ends()
    {
        var (kit, wheel, c) = Wheel();
        using var _ = kit;
        // Set just before the press, whose frame must already count as held, or 40 would be left.
        // Released, 60 degrees would be gone in three frames, so the ten below prove the hold.
        wheel.steeringWheelAngle = 60f;
        var top = OverlayKit.Around(c, 0f, Grip);
        kit.MouseDown(top);
        kit.MouseUp();
        kit.Run.Step(10);
        Assert.True(wheel.isSteeringWheelPressed(), "a tap produces no end of drag, so the wheel stays held");
        Assert.Equal(60f, wheel.steeringWheelAngle);

        kit.MouseDown(top);
        kit.DragAround(c, 0f, 20f, Grip);
        kit.MouseUp();
        // The drag brought the angle to about 80, which takes four or so frames to run back; the
        // release frame and these six leave room.
        kit.Run.Step(6);
        Assert.False(wheel.isSteeringWheelPressed());
        Assert.Equal(0f, wheel.steeringWheelAngle);
    }

    [Fact]
    public void Leaving_the_wheel_scheme_while_held_drops_the_steer_at_once()
    {
        var (kit, wheel, c) = Wheel();
        using var _ = kit;
        kit.MouseDown(OverlayKit.Around(c, 0f, Grip));
        kit.DragAround(c, 0f, 90f, Grip);
        kit.Run.Step();
        Assert.True(kit.Car.steerInput > 0.3f, $"the turned wheel should steer the vehicle, steer {kit.Car.steerInput}");

        kit.Settings.mobileController = MobileController.TouchScreen;
        // The mouse is still down. An ordinary return would have 50 degrees left after two frames
        // and still steer by 0.19, so a zero here means the wheel was reset.
        kit.Run.Step(2);
        Assert.False(kit.Shown("SteeringWheel"), "the buttons scheme hides the wheel");
        Assert.Equal(0f, wheel.input);
        Assert.False(wheel.isSteeringWheelPressed());
        Assert.True(kit.Car.steerInput == 0f, $"the hidden wheel should no longer steer, steer {kit.Car.steerInput}");
    }
}
