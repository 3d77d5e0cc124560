using System.Numerics;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>A hump across the track: a climb of <see cref="Length"/>, a flat top, and the same way down.</summary>
public sealed record Ramp(Vector3 Center, float Yaw, float Width, float Length, float Top, float Height);
