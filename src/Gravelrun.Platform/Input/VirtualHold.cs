using System.Numerics;

namespace Gravelrun.Platform.Input;

/// <summary>A key binding that holds a finger on a spot of the screen while any of its keys is held.</summary>
public sealed class VirtualHold
{
    public required Key[] Keys;
    /// <summary>Where the finger goes, in touch coordinates (bottom-left origin); null while there is nothing to press.</summary>
    public required Func<Vector2?> Target;
    internal int FingerId;
    internal bool Held;
    internal Vector2 Position;
}
