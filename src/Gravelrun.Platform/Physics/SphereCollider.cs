/*
 * Builds a Jitter sphere from a scaled centre and radius; setting either calls Changed().
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gravelrun.Platform.Physics;

public sealed class SphereCollider : Collider
{
    Vector3 _center;
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    internal override RigidBodyShape? CreateBasicShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRot)
    {
        localCenter = Center * scale;
        localRot = Quaternion.Identity;
        var a = Abs(scale);
        // The largest axis scale wins, so radius 0.5 at scale (1, -3, 2) gives 1.5; zero scale
        // still yields 0.001.
        return new SphereShape(MathF.Max(1e-3f, Radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
    }
}
