using System.Numerics;

namespace Gravelrun.Platform.Physics;

/// <summary>How a force or torque given to a body is interpreted.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one physics step, scaled by mass.</summary>
    Force,
    /// <summary>m/s², applied over one physics step, independent of mass.</summary>
    Acceleration,
    /// <summary>N·s, applied at once, scaled by mass.</summary>
    Impulse,
    /// <summary>m/s, applied at once, independent of mass.</summary>
    VelocityChange,
}

/// <summary>Whether casts and overlap queries see trigger colliders.</summary>
public enum QueryTriggers
{
    Ignore,
    Collide,
}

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
