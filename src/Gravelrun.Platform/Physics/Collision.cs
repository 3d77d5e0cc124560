using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Physics;

/// <summary>A collision as delivered to the behaviours of one side.</summary>
public sealed class Collision
{
    /// <summary>The other side.</summary>
    public Collider Collider = null!;
    /// <summary>This side.</summary>
    public Collider ThisCollider = null!;
    public SceneObject Object => Collider.Owner;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    /// <summary>Velocity of the other side relative to this one at first touch.</summary>
    public Vector3 RelativeVelocity;
    public readonly List<ContactPoint> Contacts = new();
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int i) => Contacts[i];
    /// <summary>Total impulse applied to resolve this contact in the last step.</summary>
    public Vector3 Impulse;
}
