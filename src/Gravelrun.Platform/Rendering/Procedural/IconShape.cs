/*
 * Names eleven icon outlines; Circle is zero, so also the default.
 */
namespace Gravelrun.Platform.Rendering.Procedural;

public enum IconShape { Circle, Ring, Square, Triangle, ArrowUp, ArrowRight, ArrowDown, ArrowLeft, Plus, Cross, Star }
