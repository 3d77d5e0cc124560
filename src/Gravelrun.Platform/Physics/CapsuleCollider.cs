/*
 * Supplies a capsule along a chosen local axis to Collider.CreateShapes, or a sphere once scaling
 * leaves no straight part. Every setter calls Changed, so a registered collider is rebuilt with
 * the new values.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gravelrun.Platform.Physics;

public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    float _height = 2f;
    /// <summary>Total height including both caps.</summary>
    public float Height { get => _height; set { _height = value; Changed(); } }
    int _direction = 1;
    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction { get => _direction; set { _direction = value; Changed(); } }

    internal override RigidBodyShape? CreateBasicShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRot)
    {
        localCenter = Center * scale;
        var a = Abs(scale);
        float axisScale, radiusScale;
        switch (Direction)
        {
            case 0:
                // The engine's capsule stands along Y, so a quarter turn about Z lays it along X.
                localRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                axisScale = a.X; radiusScale = MathF.Max(a.Y, a.Z); break;
            case 2:
                localRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                axisScale = a.Z; radiusScale = MathF.Max(a.X, a.Y); break;
            default:
                localRot = Quaternion.Identity;
                axisScale = a.Y; radiusScale = MathF.Max(a.X, a.Z); break;
        }
        float r = MathF.Max(1e-3f, Radius * radiusScale);
        // CapsuleShape takes the straight part without caps: radius 0.5 and height 2 give 1 at
        // unit scale, but scale (2, 1, 1) gives r = 1 and length 0, hence a sphere.
        float length = MathF.Max(0f, Height * axisScale - 2f * r);
        return length < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, length);
    }
}
