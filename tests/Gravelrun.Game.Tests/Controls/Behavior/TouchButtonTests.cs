/*
 * Tests how an overlay button turns a press into a value from 0 to 1, and what makes it let go.
 * The press comes from the mouse, from a key that holds a virtual finger, or from a direct OnPress
 * call. While pressed the value climbs frame by frame and after release it falls, but switching
 * the button off or hiding it clears value and press without that fall.
 */
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using MobileController = Gravelrun.Game.vehicle.Velk_Settings.MobileController;

namespace Gravelrun.Game.Tests.Controls.Behavior;

/// <summary>A pedal's value under a finger: the ramps, a switched-off button, a hidden one.</summary>
public class TouchButtonTests
{
    /// <summary>
    /// At 60 frames a second, sensitivity 3 adds 0.05 a frame and gravity 5 takes off 0.083.
    /// MouseDown and MouseUp each run one frame themselves, so they count: 1 + 9 frames give 0.5,
    /// and 1 + 5 frames of fall leave 0.5.
    /// </summary>
    [Fact]
    public void Held_pedal_is_full_after_a_third_of_a_second_and_empty_within_a_fifth_after_release()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen, frameSeconds: 1f / 60f);
        var gas = kit.Overlay.gasButton!;
        kit.MouseDown(kit.Centre("GasButton"));
        Assert.True(gas.pressing, "the mouse on the pedal presses it");
        kit.Run.Step(9); // ten frames held: 10/60 s
        Assert.InRange(gas.Value, 0.49f, 0.51f);
        kit.Run.Step(10);
        Assert.True(gas.Value == 1f, $"a third of a second at sensitivity 3 fills the pedal, got {gas.Value}");

        kit.MouseUp(); // 1/60 s of fall
        kit.Run.Step(5);
        Assert.True(gas.Value is > 0.49f and < 0.51f, $"six frames after release half is left, got {gas.Value}");
        kit.Run.Step(6);
        // Twelve rounded subtractions may leave a tiny rest above 0; one more frame brings it to
        // exactly 0.
        Assert.True(gas.Value < 1e-6f, $"0.2 s at gravity 5 empties it, got {gas.Value}");
        kit.Run.Step();
        Assert.Equal(0f, gas.Value);
        Assert.False(gas.pressing);
    }

    [Fact]
    public void Pedal_switched_off_while_held_drops_to_zero_at_once()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen);
        var gas = kit.Overlay.gasButton!;
        kit.Run.HoldKey(Key.W);
        kit.Run.RunSeconds(0.5f);
        Assert.Equal(1f, gas.Value);

        // The key stays held, so the press would otherwise go on. Falling by gravity, the pedal
        // would still be at 0.9 after this frame of 0.02 s.
        gas.Owner.GetComponent<UiButton>()!.Interactable = false;
        kit.Run.Step();
        Assert.True(gas.Value == 0f && !gas.pressing, $"a non-interactable button lets go at once, not by gravity (value {gas.Value})");
        kit.Run.Step();
        Assert.Equal(0f, kit.Car.gasInput);
    }

    [Fact]
    public void Slider_element_follows_its_knob_only_while_pressed_and_resets_when_switched_off()
    {
        // The extra callback runs before the kit wakes its objects, so the slider and its
        // controller wake together with the overlay.
        using var kit = new OverlayKit(MobileController.TouchScreen, extra: (canvas, _) =>
        {
            var rp = UiBuild.Element(canvas, "Slide");
            rp.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 50));
            rp.Owner.AddComponent<UiSlider>();
            rp.Owner.AddComponent<Velk_UIController>();
        });
        var element = kit.Element<Velk_UIController>("Slide");
        var slider = kit.Element<UiSlider>("Slide");
        var r = kit.Element<RectPlacement>("Slide").ScreenRect;
        // ScreenRect counts y from the top and MouseDown expects it from the bottom, hence the
        // flip. The middle of the slider gives about 0.5.
        kit.MouseDown(new Vector2(r.Center.X, kit.Height - r.Center.Y));
        kit.Run.Step();
        Assert.InRange(element.Value, 0.45f, 0.55f);

        slider.Interactable = false;
        kit.Run.Step();
        Assert.True(element.Value == 0f && slider.Value == 0f && !element.pressing, "a switched-off slider lets go and returns to 0");
    }

    [Fact]
    public void Hidden_pedal_lets_go()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen);
        var brake = kit.Overlay.brakeButton!;
        kit.Run.HoldKey(Key.S);
        kit.Run.RunSeconds(0.5f);
        Assert.Equal(1f, brake.Value);
        // No frame runs before the check, so the clearing must happen inside SetActive.
        brake.Owner.SetActive(false);
        Assert.True(brake.Value == 0f && !brake.pressing, "disabling the element clears its value and press");
    }

    [Fact]
    public void Single_press_event_sets_the_press_state()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen);
        var h = kit.Overlay.handbrakeButton!;
        // No pointer is involved: one call must keep the press until the opposite call, and 0.4 s
        // and 0.3 s leave time for the full climb and fall.
        h.OnPress(true);
        kit.Run.RunSeconds(0.4f);
        Assert.Equal(1f, kit.Car.handbrakeInput);
        h.OnPress(false);
        kit.Run.RunSeconds(0.3f);
        Assert.Equal(0f, kit.Car.handbrakeInput);
    }
}
