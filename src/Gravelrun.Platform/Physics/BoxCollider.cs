/*
 * Supplies the box shape for Collider.CreateShapes, with centre and size scaled along the object's
 * own axes; both setters call Changed so a registered collider gets rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gravelrun.Platform.Physics;

public sealed class BoxCollider : Collider
{
    Vector3 _center;
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }

    internal override RigidBodyShape? CreateBasicShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRot)
    {
        localCenter = Center * scale;
        localRot = Quaternion.Identity;
        // Mirrored scales turn positive, and flat sides keep 1e-3.
        var s = Vector3.Max(Abs(Size * scale), new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
