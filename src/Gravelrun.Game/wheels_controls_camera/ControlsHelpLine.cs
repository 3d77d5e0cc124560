using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.Vehicle;

/// <summary>One short line naming the keys that play the current control scheme.</summary>
public sealed class ControlsHelpLine : Behaviour
{
    public UiText? label;

    [NonSerialized] Velk_Settings? VelkSettingsInstance;
    Velk_Settings VelkSettings => VelkSettingsInstance ??= Velk_Settings.Instance;
    [NonSerialized] int _shown = -1;

    public const string Tilt = "W/Up gas   S/Down brake   A/D or Left/Right tilt   Space handbrake   Shift boost   C camera";
    public const string Buttons = "W/Up gas   S/Down brake   A/D or Left/Right steer   Space handbrake   Shift boost   C camera";
    public const string Wheel = "W/Up gas   S/Down brake   A/D or Left/Right turn the wheel (both hold it)   Space handbrake   Shift boost   C camera";
    public const string Keyboard = "W/S gas and brake   A/D steer   Space handbrake   F boost   C camera";
    public const string Stick = "W/Up gas   S/Down brake   drag the stick to steer   Space handbrake   Shift boost   C camera";

    protected override void OnLateFrame()
    {
        var s = VelkSettings;
        int key = s.controllerType != Velk_Settings.ControllerType.Mobile ? 100 + (int)s.controllerType : (int)s.mobileController;
        if (key == _shown || label == null) return;
        _shown = key;
        label.Text = key switch
        {
            (int)Velk_Settings.MobileController.TouchScreen => Buttons,
            (int)Velk_Settings.MobileController.Gyro => Tilt,
            (int)Velk_Settings.MobileController.SteeringWheel => Wheel,
            (int)Velk_Settings.MobileController.Joystick => Stick,
            100 => Keyboard,
            _ => "",
        };
    }
}
