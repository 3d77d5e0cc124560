/*
 * Gives game code static access to the input state owned by the current engine, keeping no state
 * of its own. Edges, mouse motion and the wheel cover the running physics step when read inside
 * one, and the current frame otherwise.
 */
using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Input;

/// <summary>Input as game code sees it.</summary>
public static class GameInput
{
    static InputState S => Engine.Current.Input;

    public static bool GetKey(Key k) => S.Held(k);
    public static bool GetKeyDown(Key k) => S.WentDown(k);
    public static bool GetKeyUp(Key k) => S.WentUp(k);
    public static bool AnyKeyDown => S.AnyKeyDown();
    /// <summary>
    /// An unregistered name yields 0 instead of throwing.
    /// </summary>
    public static float GetAxis(string name) => S.Axis(name);
    public static float GetAxisRaw(string name) => S.AxisRaw(name);
    /// <summary>
    /// Buttons run from 0 to 2; other numbers read as false.
    /// </summary>
    public static bool GetMouseButton(int b) => S.MouseHeld(b);
    public static bool GetMouseButtonDown(int b) => S.MouseWentDown(b);
    public static bool GetMouseButtonUp(int b) => S.MouseWentUp(b);
    /// <summary>Bottom-left origin, like touches.</summary>
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static float MouseWheel => S.MouseWheel;
    public static int TouchCount => S.TouchCount;
    /// <summary>
    /// Keep i below TouchCount, since later slots may still hold touches from earlier frames.
    /// </summary>
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static Vector3 Acceleration => S.Acceleration;
    public static bool CursorLocked { get => S.CursorLocked; set => S.CursorLocked = value; }
    public static bool CursorVisible { get => S.CursorVisible; set => S.CursorVisible = value; }
    public static int ScreenWidth => S.ScreenWidth;
    public static int ScreenHeight => S.ScreenHeight;
}
