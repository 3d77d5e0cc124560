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
