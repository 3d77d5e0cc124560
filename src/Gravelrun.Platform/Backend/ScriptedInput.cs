using System.Numerics;
using Gravelrun.Platform.Input;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// Input laid over the window's real input (the smoke run's script): held keys and buttons are added to what the
/// devices report, and a scripted mouse position replaces the real one while it is set.
/// </summary>
public sealed class ScriptedInput
{
    public readonly bool[] Keys = new bool[RawInput.KeyCount];
    public readonly bool[] Taps = new bool[RawInput.KeyCount];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] MouseTaps = new bool[3];
    /// <summary>Top-left window pixels; null leaves the real pointer in charge.</summary>
    public Vector2? MousePosition;
    Vector2? _lastMouse;

    public void HoldKey(Key k) => Keys[(int)k] = true;
    public void ReleaseKey(Key k) => Keys[(int)k] = false;
    public void TapKey(Key k) => Taps[(int)k] = true;
    public void MoveMouse(float x, float y) => MousePosition = new Vector2(x, y);
    public void MouseButton(int button, bool down) => MouseButtons[button] = down;
    /// <summary>A click pressed and released before the next frame.</summary>
    public void TapMouse(int button) => MouseTaps[button] = true;

    public void ReleaseAll()
    {
        Array.Clear(Keys);
        Array.Clear(Taps);
        Array.Clear(MouseButtons);
        Array.Clear(MouseTaps);
        MousePosition = null;
        _lastMouse = null;
    }

    /// <summary>Merges the script into a frame's raw input; taps last one frame.</summary>
    public void ApplyTo(RawInput raw)
    {
        for (int i = 0; i < RawInput.KeyCount; i++)
        {
            if (Keys[i]) raw.Keys[i] = true;
            if (Taps[i]) raw.Taps[i] = true;
        }
        Array.Clear(Taps);
        for (int i = 0; i < 3; i++)
        {
            if (MouseButtons[i]) raw.MouseButtons[i] = true;
            if (MouseTaps[i]) raw.MouseTaps[i] = true;
        }
        Array.Clear(MouseTaps);
        if (MousePosition is { } p)
        {
            raw.MouseDelta = _lastMouse is { } last ? p - last : Vector2.Zero;
            raw.MousePosition = p;
            _lastMouse = p;
        }
    }
}
