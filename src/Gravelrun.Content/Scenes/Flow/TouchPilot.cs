using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Input;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>
/// Plays the touch overlay with the keyboard alone, as a player at a desktop would: it takes a path autopilot's
/// advice (gas, brake, steer) and holds or lets go of the keys bound to virtual fingers, watching what the
/// overlay reads back (pedal values, the wheel's angle, the tilt) to decide the next frame's keys. Used by the
/// driving tests and the window drive.
/// </summary>
public sealed class TouchPilot
{
    readonly Action<Key, bool> _setKey;
    /// <summary>Degrees the wheel may be off its target before the pilot turns it.</summary>
    public float WheelTolerance = 8f;
    /// <summary>Steer difference the arrows and tilt may leave before the pilot corrects.</summary>
    public float SteerTolerance = 0.08f;

    public TouchPilot(Action<Key, bool> setKey) { _setKey = setKey; }

    /// <summary>Decides the keys for the next frame.</summary>
    public void Frame(PathAutopilot advice, Velk_MobileButtons overlay, Velk_Settings settings, float tiltX)
    {
        Pedal(Key.W, advice.gas, overlay.gasButton);
        Pedal(Key.S, advice.brake, overlay.brakeButton);
        float want = advice.steer;
        bool left = false, right = false;
        switch (settings.mobileController)
        {
            case Velk_Settings.MobileController.TouchScreen:
            {
                float now = (overlay.rightButton?.Value ?? 0f) - (overlay.leftButton?.Value ?? 0f);
                right = want - now > SteerTolerance;
                left = want - now < -SteerTolerance;
                break;
            }
            case Velk_Settings.MobileController.Gyro:
            {
                float sens = settings.gyroSensitivity == 0f ? 1f : settings.gyroSensitivity;
                float target = Math.Clamp(want / sens, -1f, 1f);
                right = target - tiltX > SteerTolerance / sens;
                left = target - tiltX < -SteerTolerance / sens;
                break;
            }
            case Velk_Settings.MobileController.SteeringWheel:
            {
                var wheel = overlay.steeringWheel;
                if (wheel == null) break;
                float target = Math.Clamp(want, -1f, 1f) * wheel.steeringWheelMaximumsteerAngle;
                float err = target - wheel.steeringWheelAngle;
                if (err > WheelTolerance) right = true;
                else if (err < -WheelTolerance) left = true;
                // Both keys keep the finger where it is, so the wheel holds its turn.
                else if (MathF.Abs(target) > WheelTolerance) left = right = true;
                break;
            }
        }
        _setKey(Key.Left, left);
        _setKey(Key.Right, right);
    }

    /// <summary>Lets go of every key the pilot uses.</summary>
    public void Release()
    {
        foreach (var k in (ReadOnlySpan<Key>)[Key.W, Key.S, Key.Left, Key.Right]) _setKey(k, false);
    }

    void Pedal(Key key, float wanted, Velk_UIController? pedal)
    {
        // A pedal ramps while held and falls when let go: hold it while it reads less than wanted.
        float now = pedal?.Value ?? 0f;
        _setKey(key, wanted > 0.02f && (wanted >= 0.98f || now < wanted));
    }
}
