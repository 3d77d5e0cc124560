/*
 * Checks the numbers that Velk_MobileButtons works out from the overlay's elements and writes into
 * the player vehicle each frame. Tests either set element inputs directly, with the button ramps
 * turned off, or use simulated keys, mouse and tilt, then step and read the vehicle. The last two
 * cover when writing must stop: while the vehicle is held or driven from elsewhere, and when no
 * player vehicle is registered.
 */
using Gravelrun.Game.periphery;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using MobileController = Gravelrun.Game.vehicle.Velk_Settings.MobileController;

namespace Gravelrun.Game.Tests.Controls.Behavior;

/// <summary>What the overlay writes into the player vehicle: pedal sums, the boost multiplier, the summed steer.</summary>
public class OverlayInputTests
{
    /// <summary>
    /// The two boost inputs are added, multiplied by 2.5 and kept between 1 and 2.5. So 0.3 + 0.3
    /// gives 0.6 * 2.5 = 1.5, rest gives 1 instead of 0, and both fully in stays at 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 0f, 1.25f)]
    [InlineData(1f, 0f, 2.5f)]
    [InlineData(0f, 1f, 2.5f)]
    [InlineData(0.3f, 0.3f, 1.5f)]
    [InlineData(1f, 1f, 2.5f)]
    public void Boost_multiplier_is_one_at_rest_and_two_and_a_half_fully_in(float boost, float wheelBoost, float expected)
    {
        // No ramps, so the values set here are the values the overlay reads.
        using var kit = new OverlayKit(MobileController.TouchScreen, nos: true, tune: s => { s.UIButtonSensitivity = 0f; s.UIButtonGravity = 0f; });
        kit.Run.Step();
        kit.Overlay.NOSButton!.input = boost;
        kit.Overlay.NOSButtonSteeringWheel!.input = wheelBoost;
        kit.Run.Step();
        Assert.True(MathF.Abs(kit.Car.boostInput - expected) < 1e-6f, $"boost {boost} + {wheelBoost} should give {expected}, got {kit.Car.boostInput}");
    }

    /// <summary>A second gas element: a slider the finger slides along.</summary>
    static void AddGradualGas(SceneObject canvas, Velk_MobileButtons mb)
    {
        // The slider is centred on the canvas, 300 wide and 60 high. Assigning its controller to
        // gradualGasButton below is what makes the overlay count it as gas.
        var rp = UiBuild.Element(canvas, "GradualGas");
        rp.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        rp.Owner.AddComponent<UiSlider>();
        mb.gradualGasButton = rp.Owner.AddComponent<Velk_UIController>();
    }

    [Fact]
    public void Gas_pedal_and_gradual_gas_add_up_to_two()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen, extra: AddGradualGas);
        var slider = kit.Element<UiSlider>("GradualGas");
        // The rectangle and the mouse measure y from opposite edges of the screen, so the press
        // below flips y using the height. It lands one pixel inside the right edge, which must
        // still read as a full slider.
        var rect = kit.Element<RectPlacement>("GradualGas").ScreenRect;
        // The mouse holds the slider at its far end, a key holds a virtual finger on the pedal.
        kit.MouseDown(new Vector2(rect.X + rect.Width - 1f, kit.Height - rect.Center.Y));
        kit.Run.HoldKey(Key.W);
        kit.Run.RunSeconds(0.5f);
        Assert.Equal(1f, slider.Value);
        Assert.True(kit.Car.gasInput == 2f, $"full pedal plus full slider should give gas 2, got {kit.Car.gasInput}");

        kit.MouseUp();
        kit.Run.Step();
        Assert.Equal(0f, slider.Value);
        // W is still down, so the pedal may go on giving up to 1, and only the slider's share has
        // to disappear.
        Assert.True(kit.Car.gasInput <= 1f, "a released slider springs back to 0");
    }

    /// <summary>
    /// The sensitivity in the kit is 2, as the rows show: 0.4 gives 0.8 and -0.25 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.8f)]
    [InlineData(-0.25f, -0.5f)]
    [InlineData(0.8f, 1.6f)] // not clamped here; the steer limit bounds it
    public void Tilt_steers_by_the_sideways_reading_times_the_sensitivity(float tiltX, float expected)
    {
        using var kit = new OverlayKit(MobileController.Gyro);
        kit.Run.SetTilt(new Vector3(tiltX, -0.6f, -0.8f));
        kit.Run.Step(2);
        Assert.True(MathF.Abs(kit.Car.steerInput - expected) < 1e-5f, $"tilt {tiltX} should steer {expected}, got {kit.Car.steerInput}");

        // The scheme is switched while the tilt reading stays the same, so the steer must drop to
        // 0 because of the scheme and not because the phone was levelled.
        kit.Settings.mobileController = MobileController.TouchScreen;
        kit.Run.Step(2);
        Assert.True(kit.Car.steerInput == 0f, "outside the tilt scheme the tilt does not steer");
    }

    /// <summary>
    /// The inputs are subtracted, not chosen between, so 0.7 right against 0.2 left leaves 0.5 to
    /// the right.
    /// </summary>
    [Fact]
    public void Arrow_buttons_steer_as_right_minus_left()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen, tune: s => { s.UIButtonSensitivity = 0f; s.UIButtonGravity = 0f; });
        kit.Overlay.rightButton!.input = 0.7f;
        kit.Overlay.leftButton!.input = 0.2f;
        kit.Run.Step();
        Assert.True(MathF.Abs(kit.Car.steerInput - 0.5f) < 1e-6f, $"0.7 right and 0.2 left should steer 0.5, got {kit.Car.steerInput}");
    }

    [Theory]
    [InlineData(false, false)] // held at the start
    [InlineData(true, true)]   // an autopilot or replay drives
    public void Held_or_externally_driven_vehicle_gets_nothing(bool canControl, bool external)
    {
        using var kit = new OverlayKit(MobileController.TouchScreen);
        kit.Car.canControl = canControl;
        kit.Car.externalController = external;
        // A value of 0.25 is neither a released nor a full pedal, so if the overlay wrote either
        // one the final assert would notice.
        kit.Car.gasInput = 0.25f;
        kit.Run.HoldKey(Key.W);
        kit.Run.RunSeconds(0.5f);
        Assert.True(kit.Overlay.gasButton!.Value == 1f, "the pedal itself still tracks the finger");
        Assert.Equal(0.25f, kit.Car.gasInput);
    }

    [Fact]
    public void Without_a_player_vehicle_nothing_is_written_and_the_nitrous_flag_is_kept()
    {
        using var kit = new OverlayKit(MobileController.TouchScreen, nos: true);
        kit.Run.Step();
        Assert.True(kit.Overlay.CanUseNos);
        Velk_SceneManager.Instance.DeRegisterPlayer();
        // The flag is cleared only after the vehicle has been deregistered. If the overlay still
        // read this vehicle, CanUseNos would turn false and the boost button would disappear.
        kit.Car.useNOS = false;
        kit.Run.HoldKey(Key.W);
        kit.Run.RunSeconds(0.5f);
        Assert.Equal(0f, kit.Car.gasInput);
        Assert.True(kit.Overlay.CanUseNos, "with no vehicle to read, the last nitrous flag stays");
        Assert.True(kit.Shown("NOSButton"));
    }
}
