namespace Gravelrun.Platform.Input;

/// <summary>
/// One finger. Positions are in screen pixels with the origin at the bottom left (the phone convention the game's
/// touch code expects); the GUI converts to its top-left coordinates.
/// </summary>
public struct Touch
{
    public int FingerId;
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 DeltaPosition;
    public TouchPhase Phase;
    public int TapCount;
    /// <summary>True for fingers held by key bindings rather than a real pointer.</summary>
    public bool IsVirtual;
}
