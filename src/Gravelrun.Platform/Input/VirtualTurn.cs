using System.Numerics;

namespace Gravelrun.Platform.Input;

/// <summary>
/// A key binding that turns a finger around a centre (an on-screen wheel): a key puts the finger down at the top
/// of the circle and moves it clockwise (right keys) or anticlockwise (left keys); releasing both lifts it.
/// </summary>
public sealed class VirtualTurn
{
    public required Key[] Left;
    public required Key[] Right;
    public required Func<Vector2?> Center;
    public float Radius = 60f;
    public float DegreesPerSecond = 360f;
    public float MaxDegrees = 300f;
    internal int FingerId;
    internal bool Held;
    internal float Angle; // degrees clockwise from the top
    internal Vector2 Position;
}
