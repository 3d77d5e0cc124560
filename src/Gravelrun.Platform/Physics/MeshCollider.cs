/*
 * Builds collision shapes from a vertex and index array in one of two ways. CreateShapes goes
 * through the base class to a single hull when the mesh is convex or has a host body, and
 * otherwise adds one triangle shape per face. Assigning a property calls Changed; editing an array
 * in place does not, so call Refresh afterwards.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gravelrun.Platform.Physics;

/// <summary>
/// A mesh: convex (a hull of its vertices, may move with a body) or a static triangle mesh. Triangles of a
/// static mesh are made double-sided by default, because the physics engine's triangles only collide from the
/// front and content winding is not guaranteed.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    public Vector3[] Vertices { get => _vertices; set { _vertices = value; Changed(); } }
    int[] _indices = Array.Empty<int>();
    public int[] Indices { get => _indices; set { _indices = value; Changed(); } }
    bool _convex;
    public bool Convex { get => _convex; set { _convex = value; Changed(); } }
    bool _doubleSided = true;
    public bool DoubleSided { get => _doubleSided; set { _doubleSided = value; Changed(); } }

    internal override RigidBodyShape? CreateBasicShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRot)
    {
        localCenter = Vector3.Zero;
        localRot = Quaternion.Identity;
        // A hull with volume needs four points; on null the base CreateShapes adds nothing.
        if (Vertices.Length < 4) return null;
        var pts = new JVector[Vertices.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = Vertices[i] * scale;
        return new PointCloudShape(pts);
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Quaternion hostRot, Vector3 hostPos)
    {
        // A mesh under a moving body becomes a hull even when Convex is false.
        if (Convex || Host != null)
        {
            base.CreateShapes(into, scale, hostRot, hostPos);
            return;
        }
        int tris = Indices.Length / 3;
        if (tris == 0 || Vertices.Length < 3) return;
        var triangles = new List<JTriangle>(DoubleSided ? tris * 2 : tris);
        for (int t = 0; t < tris; t++)
        {
            int i0 = Indices[3 * t], i1 = Indices[3 * t + 1], i2 = Indices[3 * t + 2];
            // The uint cast turns a negative index into a huge one, so one comparison rejects both
            // ends of the range.
            if ((uint)i0 >= (uint)Vertices.Length || (uint)i1 >= (uint)Vertices.Length || (uint)i2 >= (uint)Vertices.Length) continue;
            var a = hostPos + Vector3.Transform(Vertices[i0] * scale, hostRot);
            var b = hostPos + Vector3.Transform(Vertices[i1] * scale, hostRot);
            var c = hostPos + Vector3.Transform(Vertices[i2] * scale, hostRot);
            // Skips slivers, whose normal is undefined; the cross product's length is twice the
            // triangle's area.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            triangles.Add(new JTriangle(a, b, c));
            // Swapping b and c reverses the winding, so this copy faces the other way.
            if (DoubleSided) triangles.Add(new JTriangle(a, c, b));
        }
        if (triangles.Count == 0) return;
        var mesh = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }
}
