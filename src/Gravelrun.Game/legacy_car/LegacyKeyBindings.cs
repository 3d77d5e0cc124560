using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.legacy_car;

/// <summary>
/// Lets the keyboard play the older car's touch controls: keys hold virtual fingers on the pedals, the gear
/// indicator and the reverse button, and Left/Right turn a finger round the on-screen wheel, so the controls
/// see ordinary touches.
/// </summary>
public sealed class LegacyKeyBindings : Behaviour
{
    public ScreenTexture? gasPedal, brakePedal, gear;
    public Direction? wheel;
    public vites? reverse;

    public static readonly Key[] GasKeys = [Key.Up, Key.W];
    public static readonly Key[] BrakeKeys = [Key.Down, Key.S];
    public static readonly Key[] LeftKeys = [Key.Left, Key.A];
    public static readonly Key[] RightKeys = [Key.Right, Key.D];
    public static readonly Key[] GearKeys = [Key.G];
    public static readonly Key[] ReverseKeys = [Key.R];

    public const string HelpText = "W/Up gas   S/Down brake   A/D or Left/Right turn the wheel   G gear   R reverse   Esc pause";

    [NonSerialized] readonly List<VirtualHold> _holds = new();
    [NonSerialized] VirtualTurn? _turn;

    protected override void OnEnable()
    {
        var input = Engine.Input;
        HoldOn(input, GasKeys, () => gasPedal);
        HoldOn(input, BrakeKeys, () => brakePedal);
        HoldOn(input, GearKeys, () => gear);
        _holds.Add(input.AddHold(new VirtualHold
        {
            Keys = ReverseKeys,
            Target = () =>
            {
                if (reverse == null || !reverse.IsLive) return null;
                int w = GameInput.ScreenWidth, h = GameInput.ScreenHeight;
                var c = vites.ScreenRect(w, h).Center;
                return new Vector2(c.X, h - c.Y);
            },
        }));
        if (wheel != null)
        {
            _turn = input.AddTurn(new VirtualTurn
            {
                Left = LeftKeys,
                Right = RightKeys,
                Center = () => wheel != null && wheel.IsLive ? wheel.wheelCenter : null,
                Radius = MathF.Max(40f, wheel.wheelSize * 0.35f),
                // The wheel's full lock is 500°, about a second of the key. The wheel reads an unsigned angle, so a
                // step across the top or bottom of the circle counts short: the finger goes on to 700° (short of
                // the top, where it would rest on the vertical and count a step backwards).
                DegreesPerSecond = 500f,
                MaxDegrees = 700f,
            });
        }
    }

    void HoldOn(InputState input, Key[] keys, Func<ScreenTexture?> element)
    {
        _holds.Add(input.AddHold(new VirtualHold
        {
            Keys = keys,
            Target = () =>
            {
                var e = element();
                if (e == null || !e.IsLive) return null;
                var r = e.TouchRect;
                return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            },
        }));
    }

    protected override void OnDisable()
    {
        // Lifting the fingers lets go of whatever they held.
        var input = Engine.Input;
        foreach (var h in _holds) input.RemoveBinding(h);
        _holds.Clear();
        if (_turn != null) input.RemoveBinding(_turn);
        _turn = null;
    }
}
