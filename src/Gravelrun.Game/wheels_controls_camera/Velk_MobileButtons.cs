/*
 * Turns the touch overlay into driving inputs for the player vehicle. Start-up either records
 * where the brake pedal sits or, when the settings do not choose mobile control, hides the
 * controls and disables the component so the frame code stops. Each frame first shows the elements
 * of the chosen scheme, then gathers their values, then writes them to the active vehicle. The
 * boost buttons depend on a flag read from the vehicle at the end of the previous frame, so they
 * follow a vehicle change one frame late.
 */
using System.Numerics;
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Services;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// The touch overlay: shows the elements of the chosen scheme, hides the rest, and every frame turns the pedals,
/// buttons, wheel, stick or tilt into the player vehicle's raw inputs. Off for good (everything hidden) unless
/// the settings ask for touch controls.
/// </summary>
public sealed class Velk_MobileButtons : Behaviour
{
    [NonSerialized] Velk_Settings? VelkSettingsInstance;
    Velk_Settings VelkSettings => VelkSettingsInstance ??= Velk_Settings.Instance;

    public Velk_UIController? gasButton;
    public Velk_UIController? gradualGasButton;
    /// <summary>Required.</summary>
    public Velk_UIController? brakeButton;
    /// <summary>Required.</summary>
    public Velk_UIController? leftButton;
    /// <summary>Required.</summary>
    public Velk_UIController? rightButton;
    /// <summary>Required for the wheel scheme.</summary>
    public Velk_UISteeringWheelController? steeringWheel;
    public Velk_UIController? handbrakeButton;
    public Velk_UIController? NOSButton;
    public Velk_UIController? NOSButtonSteeringWheel;
    /// <summary>The camera drag panel; not used here.</summary>
    public Velk_UIDrag? drag;
    public SceneObject? gearButton;
    public Velk_UIJoystick? joystick;

    [NonSerialized] float gasInput;
    [NonSerialized] float brakeInput;
    [NonSerialized] float leftInput;
    [NonSerialized] float rightInput;
    [NonSerialized] float steeringWheelInput;
    [NonSerialized] float handbrakeInput;
    /// <summary>
    /// Rests at 1, the lower bound of the clamp in OnFrame, while the other inputs rest at 0.
    /// </summary>
    [NonSerialized] float NOSInput = 1f;
    [NonSerialized] float gyroInput;
    [NonSerialized] float joystickInput;
    [NonSerialized] bool canUseNos;
    [NonSerialized] Vector3 orgBrakeButtonPos;
    /// <summary>
    /// Brake pedal position before the tilt scheme moves it; RestoreBrake writes it back.
    /// </summary>
    [NonSerialized] Vector2 _orgBrakeAnchored;

    /// <summary>Whether the player vehicle last seen has nitrous (the boost buttons show).</summary>
    public bool CanUseNos => canUseNos;

    protected override void OnStart()
    {
        if (VelkSettings.controllerType == Velk_Settings.ControllerType.Mobile)
        {
            // This has to be read before the first OnFrame, because the tilt scheme overwrites the
            // pedal's position there.
            var rp = Rect(brakeButton);
            if (rp != null)
            {
                var p = rp.ScreenPosition;
                orgBrakeButtonPos = new Vector3(p.X, p.Y, 0f);
                _orgBrakeAnchored = rp.AnchoredPosition;
            }
            return;
        }
        Hide(gasButton);
        Hide(gradualGasButton);
        Hide(leftButton);
        Hide(rightButton);
        Hide(brakeButton);
        Hide(steeringWheel);
        Hide(handbrakeButton);
        Hide(NOSButton);
        Hide(NOSButtonSteeringWheel);
        gearButton?.SetActive(false);
        Hide(joystick);
        // With the component disabled OnFrame no longer runs, so the vehicle's inputs are left to
        // other sources.
        Enabled = false;
    }

    protected override void OnFrame()
    {
        var settings = VelkSettings;
        switch (settings.mobileController)
        {
            case Velk_Settings.MobileController.TouchScreen:
                // The steering sum adds the tilt whatever the scheme, so schemes without tilt must
                // zero it or the last reading would go on steering.
                gyroInput = 0f;
                Show(steeringWheel, false);
                Show(NOSButton, canUseNos);
                Show(joystick, false);
                // Show returns true only in the frame the button comes on, so the pedal is put
                // back once after a scheme that hid the button, not every frame.
                if (Show(leftButton, true)) RestoreBrake();
                Show(rightButton, true);
                break;
            case Velk_Settings.MobileController.Gyro:
                // Sideways tilt scaled by the settings; the product is not limited here.
                gyroInput = GameInput.Acceleration.X * settings.gyroSensitivity;
                Show(steeringWheel, false);
                Show(NOSButton, canUseNos);
                Show(joystick, false);
                Show(leftButton, false);
                Show(rightButton, false);
                // The brake pedal takes the place of the hidden left button.
                var brake = Rect(brakeButton);
                var left = Rect(leftButton);
                if (brake != null && left != null) brake.ScreenPosition = left.ScreenPosition;
                break;
            case Velk_Settings.MobileController.SteeringWheel:
                gyroInput = 0f;
                // The left button stays hidden in this scheme, so the wheel coming on is the
                // signal to put the brake pedal back.
                if (Show(steeringWheel, true)) RestoreBrake();
                Show(NOSButton, false);
                Show(NOSButtonSteeringWheel, canUseNos);
                Show(joystick, false);
                Show(leftButton, false);
                Show(rightButton, false);
                break;
            case Velk_Settings.MobileController.Joystick:
                gyroInput = 0f;
                Show(steeringWheel, false);
                Show(NOSButton, canUseNos);
                if (Show(joystick, true)) RestoreBrake();
                Show(leftButton, false);
                Show(rightButton, false);
                break;
        }

        // Both gas pedals feed one input, and an unassigned one adds 0.
        gasInput = GetInput(gasButton) + GetInput(gradualGasButton);
        brakeInput = GetInput(brakeButton);
        leftInput = GetInput(leftButton);
        rightInput = GetInput(rightButton);
        handbrakeInput = GetInput(handbrakeButton);
        // The boost is a factor between 1 and 2.5. A press value up to 0.4 still gives 1, 0.6
        // gives 1.5 and a full press gives 2.5.
        NOSInput = Math.Clamp((GetInput(NOSButton) + GetInput(NOSButtonSteeringWheel)) * 2.5f, 1f, 2.5f);
        if (steeringWheel != null) steeringWheelInput = steeringWheel.input;
        if (joystick != null) joystickInput = joystick.inputVector.X;

        var car = Velk_SceneManager.Existing?.activePlayerVehicle;
        // Without a vehicle the nitrous flag keeps its last value, and so do the boost buttons.
        if (car == null) return;
        // Read before the control check, so the boost buttons also match a vehicle that currently
        // takes no input.
        canUseNos = car.useNOS;
        // A vehicle that is locked or driven by another controller keeps the inputs it has;
        // nothing is zeroed here.
        if (!car.canControl || car.externalController) return;
        car.gasInput = gasInput;
        car.brakeInput = brakeInput;
        // Not clamped: the steer limit of the vehicle and its wheels bounds the result.
        car.steerInput = rightInput - leftInput + steeringWheelInput + gyroInput + joystickInput;
        car.handbrakeInput = handbrakeInput;
        car.boostInput = NOSInput;
    }

    /// <summary>
    /// An unassigned button reads as 0, which lets the optional ones be left out of the layout.
    /// </summary>
    public float GetInput(Velk_UIController? button) => button == null ? 0f : button.input;

    /// <summary>0..3 pick the buttons, tilt, wheel or stick scheme; anything else is ignored.</summary>
    public void SetMobileController(int index)
    {
        // Only the setting changes here; the next OnFrame swaps the visible elements and moves the
        // brake pedal.
        switch (index)
        {
            case 0: VelkSettings.mobileController = Velk_Settings.MobileController.TouchScreen; break;
            case 1: VelkSettings.mobileController = Velk_Settings.MobileController.Gyro; break;
            case 2: VelkSettings.mobileController = Velk_Settings.MobileController.SteeringWheel; break;
            case 3: VelkSettings.mobileController = Velk_Settings.MobileController.Joystick; break;
        }
    }

    public void SetQuality(int index) => App.QualityLevel = index;

    /// <summary>Next mode of the player's camera, when there is one.</summary>
    public void ChangeCamera()
    {
        var cam = Velk_SceneManager.Existing?.activePlayerCamera;
        // The registry can still hold a camera that has been destroyed, so a null test alone is
        // not enough.
        if (cam != null && !cam.IsDestroyed) cam.ChangeCamera();
    }

    /// <summary>
    /// Undoes the tilt scheme's move of the pedal, using the position recorded in OnStart.
    /// </summary>
    void RestoreBrake()
    {
        var rp = Rect(brakeButton);
        if (rp != null) rp.AnchoredPosition = _orgBrakeAnchored;
    }

    static RectPlacement? Rect(Component? c) => c?.Owner.GetComponent<RectPlacement>();

    static void Hide(Component? c) { if (c != null) c.Owner.SetActive(false); }

    /// <summary>Shows or hides an assigned element; true when this call just switched it on.</summary>
    static bool Show(Component? c, bool show)
    {
        if (c == null) return false;
        var o = c.Owner;
        // Nothing is switched when the state already matches, which makes the call cheap enough to
        // repeat every frame.
        if (o.ActiveSelf == show) return false;
        o.SetActive(show);
        // Hiding returns false even though the state changed, so callers react only to an element
        // appearing.
        return show;
    }
}
