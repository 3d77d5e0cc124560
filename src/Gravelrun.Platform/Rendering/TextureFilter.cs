/*
 * Offers two texture filter modes; Point is zero, hence the default.
 */
namespace Gravelrun.Platform.Rendering;

public enum TextureFilter { Point, Bilinear }
