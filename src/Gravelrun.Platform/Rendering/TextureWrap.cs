/*
 * Offers two texture wrap modes; Repeat is zero, hence the default.
 */
namespace Gravelrun.Platform.Rendering;

public enum TextureWrap { Repeat, Clamp }
