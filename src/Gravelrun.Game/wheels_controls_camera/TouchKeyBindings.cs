using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// Lets the keyboard play the touch overlay: keys hold virtual fingers on the pedals and buttons that are on
/// screen, and turn a finger around the steering wheel, so the overlay sees ordinary touches. Up/W gas,
/// Down/S brake, Left/Right (A/D) the arrows or the wheel, Space handbrake, Shift boost.
/// </summary>
public sealed class TouchKeyBindings : Behaviour
{
    public Velk_MobileButtons? overlay;
    /// <summary>Screen pixels from the wheel's centre where the virtual finger turns, as a fraction of the wheel's radius.</summary>
    public float wheelGripRadius = 0.7f;
    /// <summary>
    /// The steering keys play every scheme as they play the arrow buttons: the buttons ramp to full steering at
    /// the settings' button sensitivity (full in a third of a second), so the keys tip the emulated phone only as
    /// far as full steering needs (1 / tilt sensitivity, in g) at the rate that gets there as fast, and turn the
    /// finger round the wheel at that pace through the wheel's full lock.
    /// </summary>
    public static void MatchKeysToButtons(InputState input, Velk_Settings settings, VirtualTurn? turn, float wheelLock)
    {
        float perSecond = MathF.Max(0.5f, settings.UIButtonSensitivity);
        float fullTilt = 1f / MathF.Max(0.1f, settings.gyroSensitivity);
        input.TiltKeyReach = MathF.Min(1f, fullTilt);
        input.TiltRate = input.TiltKeyReach * perSecond;
        if (turn != null) turn.DegreesPerSecond = wheelLock * perSecond;
    }

    public static readonly Key[] GasKeys = [Key.Up, Key.W];
    public static readonly Key[] BrakeKeys = [Key.Down, Key.S];
    public static readonly Key[] LeftKeys = [Key.Left, Key.A];
    public static readonly Key[] RightKeys = [Key.Right, Key.D];
    public static readonly Key[] HandbrakeKeys = [Key.Space];
    public static readonly Key[] BoostKeys = [Key.LeftShift, Key.RightShift];

    [NonSerialized] readonly List<VirtualHold> _holds = new();
    [NonSerialized] VirtualTurn? _turn;

    protected override void OnEnable()
    {
        var o = overlay ?? GetComponent<Velk_MobileButtons>();
        if (o == null) return;
        var input = Engine.Input;
        Hold(input, GasKeys, () => o.gasButton);
        Hold(input, BrakeKeys, () => o.brakeButton);
        Hold(input, LeftKeys, () => o.leftButton);
        Hold(input, RightKeys, () => o.rightButton);
        Hold(input, HandbrakeKeys, () => o.handbrakeButton);
        Hold(input, BoostKeys, () => Shown(o.NOSButton) ? o.NOSButton : o.NOSButtonSteeringWheel);
        var wheel = o.steeringWheel;
        if (wheel != null)
        {
            var rect = wheel.Owner.GetComponent<RectPlacement>();
            _turn = input.AddTurn(new VirtualTurn
            {
                Left = LeftKeys,
                Right = RightKeys,
                Center = () => rect != null && Shown(wheel) && o.IsLive ? rect.ScreenCenter : null,
                Radius = rect != null ? MathF.Max(12f, rect.ScreenRect.Width * 0.5f * wheelGripRadius) : 60f,
                // The wheel itself stops at its own maximum.
                DegreesPerSecond = 360f,
                MaxDegrees = 300f,
            });
        }
        MatchKeysToButtons(input, Velk_Settings.Instance, _turn, wheel?.steeringWheelMaximumsteerAngle ?? 270f);
    }

    void Hold(InputState input, Key[] keys, Func<Component?> element)
    {
        var o = overlay ?? GetComponent<Velk_MobileButtons>();
        _holds.Add(input.AddHold(new VirtualHold
        {
            Keys = keys,
            Target = () =>
            {
                var e = element();
                if (e == null || !Shown(e) || o == null || !o.IsLive) return null;
                var rp = e.Owner.GetComponent<RectPlacement>();
                return rp?.ScreenCenter;
            },
        }));
    }

    static bool Shown(Component? c) => c != null && !c.IsDestroyed && c.Owner.ActiveInHierarchy;

    protected override void OnDisable()
    {
        // Lifting the fingers here lets go of whatever they held, so nothing stays pressed while hidden.
        var input = Engine.Input;
        foreach (var h in _holds) input.RemoveBinding(h);
        _holds.Clear();
        if (_turn != null) input.RemoveBinding(_turn);
        _turn = null;
    }
}
