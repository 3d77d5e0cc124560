/*
 * Answers ray casts, sphere sweeps and sphere overlaps against the engine's dynamic tree and
 * reports the hits as colliders. Each query applies pending collider changes, writes its filter
 * into the shared _q fields and then searches; the pre-filters and the overlap loop read those
 * fields through Accepts. A world can therefore run only one query at a time, and a filter
 * callback must not start another. Sphere sweeps leave heightfields out of the tree search and
 * test the terrains in a loop of their own.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Filter state for the cast in progress; the delegates are made once so casts do not allocate.
    int _qMask;
    bool _qTriggers;
    JBody? _qIgnore;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;

    /// <summary>
    /// A proxy that maps to no collider is refused. The layer is masked to 0..31, so layer 3 tests
    /// the bit worth 8 and layer 33 tests the same bit as layer 1.
    /// </summary>
    bool Accepts(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        if (c == null) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        if ((_qMask & (1 << (c.Owner.Layer & 31))) == 0) return false;
        if (_qIgnore != null && proxy is RigidBodyShape s && s.RigidBody == _qIgnore) return false;
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);
    // A ray that starts inside a shape reports a zero normal: such a shape is not in the ray's way.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0;
    /// <summary>
    /// Heightfields are refused because SphereCast tests them itself through the terrain list.
    /// </summary>
    bool SweepPre(IDynamicTreeProxy proxy) => proxy is not HeightfieldProxy && Accepts(proxy);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggers triggers, JBody? ignore)
    {
        hit = default;
        if (_disposed) return false;
        FlushDirty();
        float len = direction.Length();
        // Written as a negation so that a NaN distance is turned away too.
        if (len < 1e-12f || !float.IsFinite(len) || !RigidBody.IsFinite(origin) || !(maxDistance > 0)) return false;
        // A unit direction makes lambda a distance: (0, 0, 5) becomes (0, 0, 1), and lambda 3 then
        // means 3 units away.
        var dir = direction / len;
        _qMask = layerMask; _qTriggers = triggers == QueryTriggers.Collide; _qIgnore = ignore;
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector n;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            ok = World.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out n, out lambda);
        else
            ok = World.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out n, out lambda);
        _qIgnore = null;
        if (!ok) return false;
        var c = proxy == null ? null : ColliderOf(proxy);
        if (c == null) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = Vector3.Normalize(n);
        hit.Distance = lambda;
        hit.Collider = c;
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (_disposed) return false;
        FlushDirty();
        float len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len) || !(radius > 0) || !(maxDistance > 0) || !RigidBody.IsFinite(origin)) return false;
        var dir = direction / len;
        // An unbounded sweep is cut at 10,000 units; an unbounded ray has no such limit.
        float reach = float.IsPositiveInfinity(maxDistance) ? 1e4f : maxDistance;
        _qMask = layerMask; _qTriggers = triggers == QueryTriggers.Collide; _qIgnore = null;
        bool found = false;
        JVector o = origin, d = dir;
        if (World.DynamicTree.SweepCastSphere(radius, o, d, reach, _sweepPre, null, out var proxy, out _, out var pB, out var normal, out var lambda))
        {
            var c = proxy == null ? null : ColliderOf(proxy);
            if (c != null)
            {
                found = true;
                hit.Point = pB;
                // The engine's normal is negated. If it is zero, the hit faces back along the
                // sweep: direction (0, 0, 1) gives (0, 0, -1).
                var nn = -(Vector3)normal;
                hit.Normal = nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : -dir;
                hit.Distance = lambda;
                hit.Collider = c;
                // The terrains below are searched only up to the best hit so far: after a tree hit
                // at 8, a terrain replaces it only within 8, and the next one is then held to that
                // shorter distance.
                reach = lambda;
            }
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            // Accepts does not run for terrains, so the layer test is repeated here.
            if (t.Proxy == null || (layerMask & (1 << (t.Owner.Layer & 31))) == 0) continue;
            if (t.Proxy.SphereCast(origin, radius, dir, reach, out var th))
            {
                found = true;
                th.Collider = t;
                hit = th;
                reach = th.Distance;
            }
        }
        return found;
    }

    /// <summary>Colliders touching the sphere (each once) are added to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = ~0,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (_disposed) return 0;
        FlushDirty();
        int before = results.Count;
        // Radius zero is allowed here, unlike in SphereCast; NaN is not.
        if (!(radius >= 0) || !RigidBody.IsFinite(centre)) return 0;
        _qMask = layerMask; _qTriggers = triggers == QueryTriggers.Collide; _qIgnore = null;
        _candidates.Clear();
        var r = new JVector(radius);
        // The box search is only a coarse pass. With radius 2, something at offset (1.9, 1.9, 1.9)
        // lies in the box but about 3.3 away, and the exact tests below drop it.
        World.DynamicTree.Query(_candidates, new JBoundingBox(centre - (Vector3)r, centre + (Vector3)r));
        var sphere = new SphereSupport(radius);
        JVector cpos = centre;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!Accepts(proxy)) continue;
            var c = ColliderOf(proxy)!;
            // A collider with several shapes is added once. One that the caller's list already
            // held is neither added nor counted.
            if (results.Contains(c)) continue;
            if (proxy is RigidBodyShape s)
            {
                var b = s.RigidBody;
                if (!NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, b.Orientation, cpos, b.Position)) continue;
                results.Add(c);
            }
            else if (proxy is HeightfieldProxy h)
            {
                if (h.SphereTouches(centre, radius)) results.Add(c);
            }
        }
        _candidates.Clear();
        return results.Count - before;
    }

    /// <summary>Nearest point of the collider's bounds to <paramref name="point"/>.</summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        // Clamps each axis separately, so a point inside the bounds comes back unchanged.
        var b = c.Bounds;
        return Vector3.Clamp(point, b.Min, b.Max);
    }

    internal readonly struct SphereSupport : ISupportMappable
    {
        readonly float _r;
        public SphereSupport(float r) { _r = r; }

        public void SupportMap(in JVector direction, out JVector result)
        {
            float l = direction.Length();
            // A direction too short to normalise gets an arbitrary point on the surface, which
            // avoids dividing by zero.
            result = l > 1e-12f ? direction * (_r / l) : new JVector(_r, 0, 0);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
