using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

/// <summary>
/// Base of every collision shape on a scene object. A collider joins the physics world while it is live; it
/// becomes a shape of the nearest live <see cref="RigidBody"/> in its parents, or a static body of its own.
/// Triggers never push: they live on a body of their own that the world only uses for overlap queries.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; Changed(); } }
    /// <summary>Matched by reference (ground kinds compare materials).</summary>
    public PhysicsMaterial? Material;

    // Engine-side state; never copied with templates.
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal RigidBody? Host;
    [NonSerialized] internal JBody? Body;
    [NonSerialized] internal readonly List<RigidBodyShape> Shapes = new();
    [NonSerialized] internal int PoseVersion = -1;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal int Id;
    // How the shape sits in this object's frame, and where the object sat in its body's frame at the last build:
    // child colliders that move inside a body (animated bones, moving parts) follow without a rebuild.
    [NonSerialized] internal Vector3 LocalCenter;
    [NonSerialized] internal Quaternion LocalRot = Quaternion.Identity;
    [NonSerialized] internal Vector3 BuiltRelPos;
    [NonSerialized] internal Quaternion BuiltRelRot = Quaternion.Identity;
    [NonSerialized] internal bool MovesInBody;
    /// <summary>World scale the shapes of a collider with its own body were built at.</summary>
    [NonSerialized] internal Vector3 BuiltScale = Vector3.One;

    /// <summary>The body this collider belongs to, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => Host;

    public int Layer => Owner.Layer;

    /// <summary>World-space box around the collider (empty at the object's position when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (this is TerrainCollider { Proxy: { } hf })
            {
                var tb = hf.WorldBoundingBox;
                return Bounds.FromMinMax(tb.Min, tb.Max);
            }
            if (Shapes.Count == 0) return new Bounds(Placement.Position, Vector3.Zero);
            var bb = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var o = Shapes[i].WorldBoundingBox;
                bb = new JBoundingBox(JVector.Min(bb.Min, o.Min), JVector.Max(bb.Max, o.Max));
            }
            return Bounds.FromMinMax(bb.Min, bb.Max);
        }
    }

    /// <summary>The point on the collider closest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => World?.ClosestPoint(this, point) ?? point;

    internal override void BecameLive()
    {
        World = Engine.System<PhysicsWorld>();
        World.AddCollider(this);
    }

    internal override void BecameDormant() => World?.RemoveCollider(this);

    internal override void AfterCopied()
    {
        World = null; Host = null; Body = null; PoseVersion = -1; Registered = false;
    }

    /// <summary>Rebuilds the shapes (before the next step or query), e.g. after the object's scale changed.</summary>
    public void Refresh() => Changed();

    /// <summary>Shape settings changed: the world rebuilds this collider before it next steps or answers a query.</summary>
    protected void Changed() { if (Registered) World!.MarkDirty(this); }

    /// <summary>
    /// Adds this collider's shapes, expressed in the host frame: <paramref name="hostRot"/> and
    /// <paramref name="hostPos"/> map this object's (scaled) local frame into the host body's frame.
    /// </summary>
    internal virtual void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Quaternion hostRot, Vector3 hostPos)
    {
        var basic = CreateBasicShape(scale, out var localCenter, out var localRot);
        if (basic == null) return;
        LocalCenter = localCenter;
        LocalRot = localRot;
        var offset = hostPos + Vector3.Transform(localCenter, hostRot);
        var rot = hostRot * localRot;
        bool identity = MathF.Abs(rot.W) > 0.999999f;
        if (identity && offset.LengthSquared() < 1e-12f && !MovesInBody) into.Add(basic);
        else into.Add(new TransformedShape(basic, offset, JMatrix.CreateFromQuaternion(rot)));
    }

    /// <summary>The untransformed convex shape, its centre and rotation in this object's scaled local frame.</summary>
    internal abstract RigidBodyShape? CreateBasicShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRot);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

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
        var s = Vector3.Max(Abs(Size * scale), new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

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
        return new SphereShape(MathF.Max(1e-3f, Radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
    }
}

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
        float length = MathF.Max(0f, Height * axisScale - 2f * r);
        return length < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, length);
    }
}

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
        if (Vertices.Length < 4) return null;
        var pts = new JVector[Vertices.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = Vertices[i] * scale;
        return new PointCloudShape(pts);
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Quaternion hostRot, Vector3 hostPos)
    {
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
            if ((uint)i0 >= (uint)Vertices.Length || (uint)i1 >= (uint)Vertices.Length || (uint)i2 >= (uint)Vertices.Length) continue;
            var a = hostPos + Vector3.Transform(Vertices[i0] * scale, hostRot);
            var b = hostPos + Vector3.Transform(Vertices[i1] * scale, hostRot);
            var c = hostPos + Vector3.Transform(Vertices[i2] * scale, hostRot);
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            triangles.Add(new JTriangle(a, b, c));
            if (DoubleSided) triangles.Add(new JTriangle(a, c, b));
        }
        if (triangles.Count == 0) return;
        var mesh = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }
}
