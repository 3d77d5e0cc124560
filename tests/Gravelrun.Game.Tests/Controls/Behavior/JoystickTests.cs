/*
 * Drags the on-screen stick with a simulated mouse and follows the result from the stick's vector
 * to the knob's position and the vehicle's steering. Offsets are given in multiples of the stick's
 * radius, so the cases do not depend on its size on screen.
 */
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Gui;
using MobileController = Gravelrun.Game.vehicle.Velk_Settings.MobileController;

namespace Gravelrun.Game.Tests.Controls.Behavior;

/// <summary>The on-screen stick dragged with the mouse.</summary>
public class JoystickTests
{
    /// <summary>
    /// The vector is limited by its length, not axis by axis. A drag of (-3, -3) therefore keeps
    /// its direction and ends at length 1, which is 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 1f, 0f)]      // twice the radius to the right: clamped to the rim
    [InlineData(0f, 0.5f, 0f, 0.5f)]  // half way up: in proportion
    [InlineData(-3f, -3f, -0.7071f, -0.7071f)]
    public void Drag_deflects_in_proportion_up_to_the_rim(float dx, float dy, float ex, float ey)
    {
        using var kit = new OverlayKit(MobileController.Joystick);
        var stick = kit.Element<Velk_UIJoystick>("Joystick");
        var knob = kit.Element<RectPlacement>("Handle");
        var c = kit.Element<RectPlacement>("Joystick").ScreenPosition;
        float r = kit.Element<RectPlacement>("Joystick").ScreenRect.Width / 2f;

        kit.MouseDown(c);
        kit.MouseTo(c + new Vector2(dx, dy) * r * 0.5f); kit.Run.Step();
        kit.MouseTo(c + new Vector2(dx, dy) * r); kit.Run.Step();
        Assert.True(Vector2.Distance(stick.InputVector, new Vector2(ex, ey)) < 1e-3f, $"expected ({ex}, {ey}), got {stick.InputVector}");
        Assert.True(Vector2.Distance(knob.AnchoredPosition, new Vector2(ex, ey) * r) < 0.01f, $"the knob should sit at {new Vector2(ex, ey) * r}, is at {knob.AnchoredPosition}");
        // The vehicle's steer is read after one more frame, which lets the overlay pass the
        // stick's value on.
        kit.Run.Step();
        Assert.True(MathF.Abs(kit.Car.steerInput - ex) < 1e-3f, "the stick's x steers the vehicle");

        kit.MouseUp();
        Assert.Equal(Vector2.Zero, stick.InputVector);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }
}
