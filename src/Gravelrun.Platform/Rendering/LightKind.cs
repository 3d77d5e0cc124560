/*
 * Sorts lights by kind; Directional is zero, so it is the default.
 */
namespace Gravelrun.Platform.Rendering;

public enum LightKind { Directional, Point, Spot }
