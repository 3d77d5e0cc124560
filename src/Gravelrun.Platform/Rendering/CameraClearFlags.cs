/*
 * Picks one way to clear before a camera draws; the values are exclusive choices, not bits to
 * combine.
 */
namespace Gravelrun.Platform.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }
