/*
 * Names the inputs an axis can draw its value from.
 */
namespace Gravelrun.Platform.Input;

public enum AxisSource { Keys, MouseX, MouseY, Wheel, LeftStickX, LeftStickY, RightStickX, RightStickY }
