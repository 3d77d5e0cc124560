using System.Numerics;

namespace Gravelrun.Platform.Physics;

/// <summary>One contact point of a collision.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points towards the receiving object.</summary>
    public Vector3 Normal;
    public Collider ThisCollider;
    public Collider OtherCollider;
    public float Separation;
}
