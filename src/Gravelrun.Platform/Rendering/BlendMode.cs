/*
 * Says how a draw mixes with what lies behind it; an unset field means Opaque, the zero value.
 */
namespace Gravelrun.Platform.Rendering;

public enum BlendMode { Opaque, Alpha, Additive }
