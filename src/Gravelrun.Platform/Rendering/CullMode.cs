/*
 * Picks which triangle faces are skipped; an unset field means Back, the zero value.
 */
namespace Gravelrun.Platform.Rendering;

public enum CullMode { Back, Front, Off }
