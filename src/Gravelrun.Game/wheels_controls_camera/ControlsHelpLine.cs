/*
 * Picks the help text for the active input scheme and writes it to the label. Every late frame it
 * folds the controller type, the mobile scheme and the player vehicle's nitrous flag into one
 * number, and touches the label only when that number differs from the last one shown.
 */
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>One short line naming the keys that play the current control scheme; boost is named only for a
/// vehicle with nitrous.</summary>
public sealed class ControlsHelpLine : Behaviour
{
    public UiText? label;

    [NonSerialized] Velk_Settings? VelkSettingsInstance;
    Velk_Settings VelkSettings => VelkSettingsInstance ??= Velk_Settings.Instance;
    /// <summary>
    /// Real keys are never negative, so -1 makes the first frame with a label write its text.
    /// </summary>
    [NonSerialized] int _shown = -1;

    public const string Tilt = "W/Up gas   S/Down brake   A/D or Left/Right tilt   Space handbrake";
    public const string Buttons = "W/Up gas   S/Down brake   A/D or Left/Right steer   Space handbrake";
    public const string Wheel = "W/Up gas   S/Down brake   A/D or Left/Right turn the wheel   Space handbrake";
    public const string Keyboard = "W/S gas and brake   A/D steer   Space handbrake";
    public const string Stick = "W/Up gas   S/Down brake   drag the stick to steer   Space handbrake";
    const string Boost = "   Shift boost", KeyboardBoost = "   F boost", Tail = "   C camera   R reset   G repair   P pause";

    /// <summary>
    /// Pairs in the row order OnLateFrame expects: the plain line first, its boost version right
    /// after.
    /// </summary>
    static readonly string[] Lines =
    [
        Buttons + Tail, Buttons + Boost + Tail, Tilt + Tail, Tilt + Boost + Tail, Wheel + Tail, Wheel + Boost + Tail,
        Stick + Tail, Stick + Boost + Tail, Keyboard + Tail, Keyboard + KeyboardBoost + Tail,
    ];

    protected override void OnLateFrame()
    {
        var s = VelkSettings;
        bool nitrous = Velk_SceneManager.Existing?.activePlayerVehicle?.useNOS == true;
        // Mobile schemes use 0 to 3; adding 100 keeps Keyboard (100) and Custom (102) apart from
        // them.
        int scheme = s.controllerType != Velk_Settings.ControllerType.Mobile ? 100 + (int)s.controllerType : (int)s.mobileController;
        int key = scheme * 2 + (nitrous ? 1 : 0);
        // A missing label returns before _shown is set, so a label assigned later still gets its
        // text.
        if (key == _shown || label == null) return;
        _shown = key;
        // Custom has no line and clears the label. Gyro with nitrous gives row 2, then Lines[3].
        int row = scheme switch
        {
            (int)Velk_Settings.MobileController.TouchScreen => 0,
            (int)Velk_Settings.MobileController.Gyro => 2,
            (int)Velk_Settings.MobileController.SteeringWheel => 4,
            (int)Velk_Settings.MobileController.Joystick => 6,
            100 => 8,
            _ => -1,
        };
        label.Text = row < 0 ? "" : Lines[row + (nitrous ? 1 : 0)];
    }
}
