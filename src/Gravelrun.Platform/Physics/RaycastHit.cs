using System.Numerics;

namespace Gravelrun.Platform.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
}
