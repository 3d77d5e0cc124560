using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// The six planes of a view-projection matrix (row-vector convention, OpenGL clip volume -w..w), each stored so
/// that points inside give a non-negative value. Works for oblique near planes too.
/// </summary>
public struct Frustum
{
    public Vector4 Left, Right, Bottom, Top, Near, Far;

    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            Left = c4 + c1, Right = c4 - c1,
            Bottom = c4 + c2, Top = c4 - c2,
            Near = c4 + c3, Far = c4 - c3,
        };
    }

    public readonly bool Contains(Vector3 p) =>
        Side(Left, p) >= 0 && Side(Right, p) >= 0 && Side(Bottom, p) >= 0 &&
        Side(Top, p) >= 0 && Side(Near, p) >= 0 && Side(Far, p) >= 0;

    /// <summary>False only when the box lies wholly outside one plane (conservative: may keep a box just outside a corner).</summary>
    public readonly bool Intersects(in Bounds b) =>
        Keeps(Left, b) && Keeps(Right, b) && Keeps(Bottom, b) && Keeps(Top, b) && Keeps(Near, b) && Keeps(Far, b);

    static float Side(Vector4 p, Vector3 v) => p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W;

    static bool Keeps(Vector4 p, in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + r >= 0;
    }
}
