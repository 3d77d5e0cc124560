using System.Numerics;

namespace Gravelrun.Platform.Input;

/// <summary>
/// What a backend reports for one frame: held keys and buttons, pointer and stick state, and the presses that
/// came and went since the last report (taps). Edges (went down, went up) are derived by <see cref="InputState"/>.
/// </summary>
public sealed class RawInput
{
    public const int KeyCount = 512;
    public readonly bool[] Keys = new bool[KeyCount];
    /// <summary>Keys that went down and up within the frame (short taps); they count as pressed for one frame.</summary>
    public readonly bool[] Taps = new bool[KeyCount];
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Buttons that went down and up again since the last report.</summary>
    public readonly bool[] MouseTaps = new bool[3];
    /// <summary>Mouse position, top-left origin, window pixels.</summary>
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float Wheel;
    public bool HasMouse = true;
    public Vector2 LeftStick, RightStick;
    public float LeftTrigger, RightTrigger;
    public readonly bool[] GamepadButtons = new bool[16];
    public bool GamepadConnected;
    /// <summary>Real touches (top-left origin) where the window reports them; most desktops report none.</summary>
    public int RealTouchCount;
    public readonly Vector2[] RealTouches = new Vector2[10];
    /// <summary>Touches that began and ended since the last report (top-left origin).</summary>
    public int BriefTouchCount;
    public readonly Vector2[] BriefTouches = new Vector2[10];
    public int ScreenWidth = 1280, ScreenHeight = 720;
    /// <summary>A device acceleration reading supplied directly (tests, a real sensor); overrides key and stick tilt.</summary>
    public Vector3? Tilt;

    public void CopyTo(RawInput o)
    {
        Array.Copy(Keys, o.Keys, KeyCount);
        Array.Copy(Taps, o.Taps, KeyCount);
        Array.Copy(MouseButtons, o.MouseButtons, MouseButtons.Length);
        Array.Copy(MouseTaps, o.MouseTaps, MouseTaps.Length);
        o.MousePosition = MousePosition; o.MouseDelta = MouseDelta; o.Wheel = Wheel; o.HasMouse = HasMouse;
        o.LeftStick = LeftStick; o.RightStick = RightStick; o.LeftTrigger = LeftTrigger; o.RightTrigger = RightTrigger;
        Array.Copy(GamepadButtons, o.GamepadButtons, GamepadButtons.Length);
        o.GamepadConnected = GamepadConnected;
        o.RealTouchCount = RealTouchCount;
        Array.Copy(RealTouches, o.RealTouches, RealTouches.Length);
        o.BriefTouchCount = BriefTouchCount;
        Array.Copy(BriefTouches, o.BriefTouches, BriefTouches.Length);
        o.ScreenWidth = ScreenWidth; o.ScreenHeight = ScreenHeight; o.Tilt = Tilt;
    }
}
