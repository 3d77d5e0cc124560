using System.Numerics;

namespace Gravelrun.Platform.Audio;

/// <summary>Where the mix is heard from this block.</summary>
internal readonly struct ListenerPose
{
    public readonly Vector3 Position;
    public readonly Vector3 Right;
    public readonly bool Present;
    public ListenerPose(Vector3 position, Vector3 right, bool present) { Position = position; Right = right; Present = present; }
}
