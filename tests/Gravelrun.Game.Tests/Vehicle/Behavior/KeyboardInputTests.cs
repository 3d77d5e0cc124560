/*
 * Drives the controller through simulated keys and a stick, and checks the raw fields it fills
 * from them. Each test starts a runner, settles a box car on the ground, changes the input state
 * and then steps, since input is only picked up when a frame runs. Held keys are read as levels,
 * while tapped keys act once per press. The last test covers the controller types that must ignore
 * the keyboard, and the control scheme that is copied from the stored preference in each frame.
 */
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.Tests.Vehicle.Behavior;

/// <summary>The controller's own input path (keyboard controller type) and the per-frame control-scheme write.</summary>
public class KeyboardInputTests
{
    /// <summary>
    /// Half a second lets the car wake up and land before a test touches the input. The runner
    /// stays owned by the caller.
    /// </summary>
    static BoxCarRig Rig(HeadlessRunner run)
    {
        var rig = new BoxCarRig(start: new Vector3(0f, 0.5f, 0f));
        run.RunSeconds(0.5f);
        return rig;
    }

    [Fact]
    public void Axes_fill_throttle_brake_and_steering()
    {
        using var run = VehicleKit.Runner(out _);
        var car = Rig(run).Car;
        run.SetLeftStick(new Vector2(0.3f, 0.4f)); // stick pulled back a little: the Vertical axis reads negative
        run.RunSeconds(0.5f);
        float vertical = GameInput.GetAxis("Vertical");
        Assert.True(vertical < -0.2f, $"the pulled-back stick should read negative on Vertical, got {vertical}");
        // The axis is stored with its sign, and the brake is its exact negative. A pulled-back
        // stick therefore gives a negative throttle and a positive brake, and the clamping to 0
        // only happens in the effective throttle checked at the end.
        Assert.Equal(vertical, car.gasInput);
        Assert.Equal(-vertical, car.brakeInput);
        Assert.Equal(GameInput.GetAxis("Horizontal"), car.steerInput);
        Assert.True(car.steerInput > 0.2f, "the stick to the right steers right");
        Assert.Equal(0f, car._gasInput);
    }

    [Fact]
    public void Keys_work_the_handbrake_boost_lights_indicators_and_neutral()
    {
        using var run = VehicleKit.Runner(out _);
        var car = Rig(run).Car;

        run.HoldKey(Key.Space); run.HoldKey(Key.F); run.HoldKey(Key.K); run.HoldKey(Key.N);
        run.Step();
        Assert.True(car.handbrakeInput == 1f && car.boostInput == 2.5f, "Space holds the handbrake and F asks for nitrous");
        Assert.True(car.highBeamHeadLightsOn && car.NGear, "K holds the high beams and N holds neutral");
        run.ReleaseAllKeys();
        run.Step();
        Assert.True(car.handbrakeInput == 0f && car.boostInput == 1f && !car.highBeamHeadLightsOn && !car.NGear,
            "releasing the keys lets go of all four");

        run.TapKey(Key.L);
        Assert.True(car.lowBeamHeadLightsOn, "L switches the low beams on");
        run.TapKey(Key.L);
        Assert.False(car.lowBeamHeadLightsOn, "and off again");

        run.TapKey(Key.E);
        Assert.Equal(Velk_CarControllerV3.IndicatorsOn.Right, car.indicatorsOn);
        // Pressing the other side's key while an indicator is on switches straight over; only
        // pressing the same key again turns it off.
        run.TapKey(Key.Q);
        Assert.Equal(Velk_CarControllerV3.IndicatorsOn.Left, car.indicatorsOn);
        run.TapKey(Key.Q);
        Assert.Equal(Velk_CarControllerV3.IndicatorsOn.Off, car.indicatorsOn);
        run.TapKey(Key.Z);
        Assert.Equal(Velk_CarControllerV3.IndicatorsOn.All, car.indicatorsOn);

        run.TapKey(Key.I);
        Assert.False(car.engineRunning, "I stops a running engine");
        run.TapKey(Key.I);
        Assert.False(car.engineRunning, "starting takes a second");
        // The extra tenth of a second gets past the one second start delay without depending on
        // the exact frame.
        run.RunSeconds(1.1f);
        Assert.True(car.engineRunning && car.fuelInput == 1f, "the engine runs a second after the key");
    }

    [Fact]
    public void Neutral_and_high_beam_tapped_within_a_frame_end_released_and_the_car_drives()
    {
        using var run = VehicleKit.Runner(out _);
        var car = Rig(run).Car;
        // Both at once, each pressed and let go between two frames.
        run.Backend.Script.Taps[(int)Key.N] = true;
        run.Backend.Script.Taps[(int)Key.K] = true;
        // The press and the release of one tap are seen in different frames: this step reads the
        // keys as down, the next as let go. If the release were lost, the car would stay in
        // neutral and fail the drive check below.
        run.Step();
        Assert.True(car.NGear && car.highBeamHeadLightsOn, "the tap counts as a press");
        run.Step();
        Assert.False(car.NGear || car.highBeamHeadLightsOn, "and its release lets go");

        run.HoldKey(Key.W);
        run.RunSeconds(2f);
        Assert.True(car.speed > 5f, $"out of neutral the car drives off, got {car.speed} km/h");
    }

    [Theory]
    [InlineData(true, 0)]   // automatic: the shift keys do nothing
    [InlineData(false, 1)]  // manual: left Shift shifts up
    public void Shift_keys_work_only_with_the_manual_box(bool automatic, int expectedGear)
    {
        using var run = VehicleKit.Runner(out _, s => s.useAutomaticGear = automatic);
        var car = Rig(run).Car;
        run.TapKey(Key.LeftShift);
        // A shift only completes after the car's own delay, so the wait follows that field plus a
        // small margin. The gear index starts at 0, so one shift up gives 1.
        run.RunSeconds(car.gearShiftingDelay + 0.1f);
        Assert.Equal(expectedGear, car.currentGear);
    }

    [Fact]
    public void Touch_and_custom_types_leave_the_raw_fields_to_others_and_the_scheme_follows_the_store_each_frame()
    {
        foreach (var type in new[] { Velk_Settings.ControllerType.Mobile, Velk_Settings.ControllerType.Custom })
        {
            // Disposed at the end of each pass, so the two controller types do not share a runner.
            using var run = VehicleKit.Runner(out var settings, s => s.controllerType = type);
            var car = Rig(run).Car;
            car.gasInput = 0.6f;
            run.HoldKey(Key.S); run.HoldKey(Key.Space);
            run.RunSeconds(0.3f);
            Assert.True(car.gasInput == 0.6f && car.handbrakeInput == 0f, $"{type}: the controller must not read the keyboard");

            // The stored value 2 selects the steering wheel, and it takes effect at the next step.
            Prefs.SetInt("controls", 2);
            run.Step();
            Assert.Equal(Velk_Settings.MobileController.SteeringWheel, settings.mobileController);
            // The next step must overwrite this, so changing the scheme for good means writing the
            // preference and not the setting.
            settings.mobileController = Velk_Settings.MobileController.Joystick; // another writer
            run.Step();
            Assert.Equal(Velk_Settings.MobileController.SteeringWheel, settings.mobileController);
        }
    }
}
