/*
 * Puts a height grid into the physics world without a body: two triangles per cell, built from the
 * heights when a query needs them. Collide turns a shape's bounding box into a range of cells and
 * registers contacts itself, while RayCast steps from cell to cell along the ray and stops at the
 * first hit. The sphere queries skip the triangles and compare with the interpolated height under
 * the centre. All of them rely on the origin and box cached by UpdateBounds, which must run again
 * once IsStale is true.
 */
using System.Numerics;
using Gravelrun.Platform.Terrains;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gravelrun.Platform.Physics;

/// <summary>
/// The terrain in the broad phase: one proxy covering the whole height grid. Contacts are made on demand for
/// the triangles under each awake dynamic shape that overlaps it, with the face normal (no internal-edge
/// bumps); rays walk the grid cell by cell.
/// </summary>
internal sealed class HeightfieldProxy : IDynamicTreeProxy, IRayCastable
{
    public readonly TerrainCollider Collider;
    readonly Terrain _terrain;
    readonly TerrainData _data;
    readonly World _world;
    /// <summary>
    /// Start of a block of ids reserved from the physics world, two per cell, so each triangle has
    /// a fixed id of its own. A grid of 4 by 4 cells takes 32.
    /// </summary>
    readonly ulong _baseId;
    readonly ulong _idCount;
    Vector3 _origin;
    JBoundingBox _box;

    public HeightfieldProxy(TerrainCollider collider, Terrain terrain, World world)
    {
        Collider = collider;
        _terrain = terrain;
        // The terrain must already have its data here: the id block is sized from the resolution
        // once and does not follow a later change.
        _data = terrain.Data!;
        _world = world;
        int cells = _data.Resolution - 1;
        _idCount = (ulong)(2 * cells * cells);
        (_baseId, _) = World.RequestId((int)_idCount);
        UpdateBounds();
    }

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => _box;

    /// <summary>
    /// The end is exclusive: with a base of 1000 and 32 ids, 1000 to 1031 belong to this terrain.
    /// </summary>
    public bool OwnsId(ulong id) => id >= _baseId && id < _baseId + _idCount;

    int _dataVersion, _poseVersion;

    /// <summary>The heights or the terrain's position changed since the bounds were taken.</summary>
    public bool IsStale => _data.Version != _dataVersion || _terrain.Placement.Version != _poseVersion;

    public void UpdateBounds()
    {
        _dataVersion = _data.Version;
        _poseVersion = _terrain.Placement.Version;
        _origin = _terrain.Placement.Position;
        var s = _data.Size;
        // The centimetre above and below keeps a perfectly flat terrain from having a box of no
        // thickness.
        _box = new JBoundingBox(_origin + new Vector3(0, _data.MinHeight - 0.01f, 0),
            _origin + new Vector3(s.X, _data.MaxHeight + 0.01f, s.Z));
    }

    /// <summary>
    /// Heights lie row by row along x, so at resolution 5 the sample (2, 3) is at index 17. Both
    /// indices may reach Resolution - 1, one more than the last cell.
    /// </summary>
    float H(int x, int z) => _data.Heights[z * _data.Resolution + x];

    /// <summary>World corners of a cell: a = (x, z), b = (x+1, z), c = (x, z+1), d = (x+1, z+1).</summary>
    void Corners(int x, int z, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        float dx = _data.CellSizeX, dz = _data.CellSizeZ;
        float x0 = _origin.X + x * dx, z0 = _origin.Z + z * dz, oy = _origin.Y;
        a = new Vector3(x0, oy + H(x, z), z0);
        b = new Vector3(x0 + dx, oy + H(x + 1, z), z0);
        c = new Vector3(x0, oy + H(x, z + 1), z0 + dz);
        d = new Vector3(x0 + dx, oy + H(x + 1, z + 1), z0 + dz);
    }

    /// <summary>
    /// Inclusive range of cells under a box, clamped to the grid. With 4 cells of size 2 and the
    /// origin at 0, x from -1 to 5 gives cells 0 to 2. A box wholly outside would still get the
    /// border cells, so callers must rule that out first.
    /// </summary>
    void CellRange(in JBoundingBox bb, out int x0, out int x1, out int z0, out int z1)
    {
        float dx = _data.CellSizeX, dz = _data.CellSizeZ;
        int cells = _data.Resolution - 1;
        x0 = Math.Clamp((int)MathF.Floor((bb.Min.X - _origin.X) / dx), 0, cells - 1);
        x1 = Math.Clamp((int)MathF.Floor((bb.Max.X - _origin.X) / dx), 0, cells - 1);
        z0 = Math.Clamp((int)MathF.Floor((bb.Min.Z - _origin.Z) / dz), 0, cells - 1);
        z1 = Math.Clamp((int)MathF.Floor((bb.Max.Z - _origin.Z) / dz), 0, cells - 1);
    }

    /// <summary>Called from the broad-phase filter: makes contacts with the other proxy; never keeps the pair.</summary>
    public bool Collide(PhysicsWorld pw, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape shape) return false;
        var body = shape.RigidBody;
        // Static, kinematic and sleeping bodies get no contacts from the terrain.
        if (body == null || body.MotionType != MotionType.Dynamic || !body.IsActive) return false;
        var oc = pw.ColliderOf(shape);
        if (oc == null || !pw.ShouldCollide(Collider, oc)) return false;
        var bb = shape.WorldBoundingBox;
        if (bb.Max.X < _box.Min.X || bb.Min.X > _box.Max.X || bb.Max.Z < _box.Min.Z || bb.Min.Z > _box.Max.Z) return false;
        CellRange(bb, out int x0, out int x1, out int z0, out int z1);
        int cells = _data.Resolution - 1;
        var ori = body.Orientation;
        var pos = body.Position;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                Corners(x, z, out var a, out var b, out var c, out var d);
                float top = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
                // The cell's highest corner is below the shape's box, so neither triangle can
                // reach it.
                if (top < bb.Min.Y) continue;
                // The same triangle gets the same id in every step, which gives its contact with a
                // shape a lasting identity. With 4 cells a side, cell (1, 2) uses offsets 18 and
                // 19.
                ulong cellId = _baseId + (ulong)(2 * (z * cells + x));
                // The corner order makes both face normals point up. Swapping two corners would
                // turn the contact normal down and make rays from above miss.
                TryTriangle(a, c, b, cellId, shape, body, ori, pos);
                TryTriangle(b, c, d, cellId + 1, shape, body, ori, pos);
            }
        }
        return false;
    }

    void TryTriangle(Vector3 a, Vector3 b, Vector3 c, ulong id, RigidBodyShape shape, Jitter2.Dynamics.RigidBody body,
        in JQuaternion ori, in JVector pos)
    {
        var tri = new TriangleSupport(a, b, c);
        // The triangle is already in world space, so only the shape needs a pose. The solver's own
        // normal and depth are dropped; the face normal is used instead.
        if (!NarrowPhase.MprEpa(tri, shape, ori, pos, out var pA, out var pB, out _, out _)) return;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        JVector nj = n;
        // The terrain has no body, so the world's null body stands on its side of the contact.
        _world.RegisterContact(id, shape.ShapeId, _world.NullBody, body, pA, pB, nj);
    }

    readonly struct TriangleSupport : ISupportMappable
    {
        readonly JVector _a, _b, _c;
        public TriangleSupport(JVector a, JVector b, JVector c) { _a = a; _b = b; _c = c; }

        /// <summary>
        /// Returns the corner farthest along the direction, which is all the narrow phase needs to
        /// know of a convex shape. Ties go to the earlier corner.
        /// </summary>
        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(_a, direction), db = JVector.Dot(_b, direction), dc = JVector.Dot(_c, direction);
            result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
        }

        public void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);
    }

    // ------------------------------------------------------------ rays

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        Vector3 o = origin, dir = direction;
        // Clip to the box.
        float t0 = 0, t1 = float.PositiveInfinity;
        if (!Slab(o.X, dir.X, _box.Min.X, _box.Max.X, ref t0, ref t1)) return false;
        if (!Slab(o.Y, dir.Y, _box.Min.Y, _box.Max.Y, ref t0, ref t1)) return false;
        if (!Slab(o.Z, dir.Z, _box.Min.Z, _box.Max.Z, ref t0, ref t1)) return false;
        // Still infinite only when the direction is practically zero on all three axes; a finite
        // end keeps the arithmetic below usable.
        if (float.IsPositiveInfinity(t1)) t1 = t0 + 1e6f;

        float dx = _data.CellSizeX, dz = _data.CellSizeZ;
        int cells = _data.Resolution - 1;
        var start = o + dir * t0;
        // An entry point on the far border would give an index one past the last cell, hence the
        // clamp.
        int cx = Math.Clamp((int)MathF.Floor((start.X - _origin.X) / dx), 0, cells - 1);
        int cz = Math.Clamp((int)MathF.Floor((start.Z - _origin.Z) / dz), 0, cells - 1);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        // Ray parameter at which the next cell border on this axis is crossed; tDelta is the gap
        // between later ones. With cells of size 2, a start at x = 1 and dir.X = 0.5, the borders
        // come at 2, 6, 10. An axis without movement stays at infinity and is never stepped.
        float tMaxX = stepX == 0 ? float.PositiveInfinity : (_origin.X + (cx + (stepX > 0 ? 1 : 0)) * dx - o.X) / dir.X;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : (_origin.Z + (cz + (stepZ > 0 ? 1 : 0)) * dz - o.Z) / dir.Z;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : dx / MathF.Abs(dir.X);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : dz / MathF.Abs(dir.Z);
        float tEnter = t0;
        // A straight walk visits at most 2 * cells - 1 cells, 7 of them for 4 cells against a
        // guard of 24, so this only bounds the loop if rounding goes astray.
        int guard = 4 * (cells + 2);
        while (guard-- > 0)
        {
            float tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            // Skip cells the ray passes above.
            float yIn = o.Y + dir.Y * tEnter, yOut = o.Y + dir.Y * tExit;
            Corners(cx, cz, out var a, out var b, out var c, out var d);
            float top = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            if (MathF.Min(yIn, yOut) <= top + 1e-4f)
            {
                float best = float.PositiveInfinity;
                Vector3 bn = default;
                if (RayTriangle(o, dir, a, c, b, out float ta, out var na) && ta < best) { best = ta; bn = na; }
                if (RayTriangle(o, dir, b, c, d, out float tb, out var nb) && tb < best) { best = tb; bn = nb; }
                // Cells are visited in ray order, so the nearer hit of this cell's two triangles
                // ends the search.
                if (best < float.PositiveInfinity && best >= t0 - 1e-4f)
                {
                    lambda = MathF.Max(0f, best);
                    normal = bn;
                    return true;
                }
            }
            // The ray leaves the box inside this cell. A vertical ray also ends here after its
            // single cell, as both borders are at infinity.
            if (tExit >= t1) return false;
            if (tMaxX < tMaxZ) { cx += stepX; tEnter = tMaxX; tMaxX += tDeltaX; }
            else { cz += stepZ; tEnter = tMaxZ; tMaxZ += tDeltaZ; }
            if (cx < 0 || cz < 0 || cx >= cells || cz >= cells) return false;
        }
        return false;
    }

    /// <summary>
    /// Narrows t0..t1 to the part of the ray between two parallel planes; false when nothing is
    /// left. From -2 at speed 0.5, the slab 0 to 8 gives 4 to 20. A ray parallel to the planes
    /// leaves the interval alone and passes only if it starts between them.
    /// </summary>
    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>Front-face ray/triangle test with a small tolerance on the edges (shared edges must not leak).</summary>
    static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var e1 = b - a;
        var e2 = c - a;
        var pvec = Vector3.Cross(d, e2);
        // Positive only when the ray runs against the face normal, so rays from below go through
        // the terrain.
        float det = Vector3.Dot(e1, pvec);
        if (det <= 1e-12f) return false; // back face or parallel
        float inv = 1f / det;
        var tvec = o - a;
        // u and v are the hit's weights for corners b and c; the point is inside when neither is
        // negative and their sum is at most 1.
        float u = Vector3.Dot(tvec, pvec) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1 + eps) return false;
        var qvec = Vector3.Cross(tvec, e1);
        float v = Vector3.Dot(d, qvec) * inv;
        if (v < -eps || u + v > 1 + eps) return false;
        t = Vector3.Dot(e2, qvec) * inv;
        if (t < -1e-5f) return false;
        n = Vector3.Normalize(Vector3.Cross(e1, e2));
        return true;
    }

    // ------------------------------------------------------------ sphere queries (approximate)

    float WorldHeightAt(float x, float z)
    {
        // The data takes fractions of the terrain's size: with the origin at -100 and a width of
        // 200, x = 50 becomes 0.75.
        var s = _data.Size;
        return _origin.Y + _data.GetInterpolatedHeight((x - _origin.X) / s.X, (z - _origin.Z) / s.Z);
    }

    bool Inside(float x, float z) =>
        x >= _origin.X && z >= _origin.Z && x <= _origin.X + _data.Size.X && z <= _origin.Z + _data.Size.Z;

    /// <summary>
    /// Tests the sphere's lowest point against the ground below its centre, so a sphere under the
    /// surface also touches, and one whose centre is off the grid does not.
    /// </summary>
    public bool SphereTouches(Vector3 centre, float radius) =>
        Inside(centre.X, centre.Z) && centre.Y - radius <= WorldHeightAt(centre.X, centre.Z);

    /// <summary>Marches the sphere along the direction until it touches the surface under its centre.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // Only the part of the sweep inside the terrain's box (grown by the radius) can touch it.
        float t0 = 0, t1 = maxDistance;
        var r = new Vector3(radius);
        Vector3 min = (Vector3)_box.Min - r, max = (Vector3)_box.Max + r;
        if (!Slab(origin.X, dir.X, min.X, max.X, ref t0, ref t1) || !Slab(origin.Y, dir.Y, min.Y, max.Y, ref t0, ref t1) ||
            !Slab(origin.Z, dir.Z, min.Z, max.Z, ref t0, ref t1)) return false;
        maxDistance = t1;
        // Half the smaller of radius and cell width, so radius 0.5 over cells of 2 moves by 0.25.
        // The minimum keeps a zero radius from stalling the loop.
        float step = MathF.Max(0.05f, MathF.Min(radius, _data.CellSizeX) * 0.5f);
        float prev = t0;
        // Running one step past the end lets the clamped last sample fall exactly on maxDistance.
        for (float t = t0; t <= maxDistance + step; t += step)
        {
            float tt = MathF.Min(t, maxDistance);
            var c = origin + dir * tt;
            if (Inside(c.X, c.Z) && c.Y - radius <= WorldHeightAt(c.X, c.Z))
            {
                // Bisects between the last free sample and the first touching one; hi stays on the
                // touching side, and 16 halvings shrink a 0.25 step to about 0.000004. If the very
                // first sample touches, both ends are equal and the hit is at t0.
                float lo = prev, hi = tt;
                for (int i = 0; i < 16; i++)
                {
                    float mid = 0.5f * (lo + hi);
                    var m = origin + dir * mid;
                    if (m.Y - radius <= WorldHeightAt(m.X, m.Z)) hi = mid; else lo = mid;
                }
                var hc = origin + dir * hi;
                float h = WorldHeightAt(hc.X, hc.Z);
                hit.Distance = hi;
                // The point reported is the ground straight below the centre, which on a slope is
                // not where the sphere's side would meet it.
                hit.Point = new Vector3(hc.X, h, hc.Z);
                var s = _data.Size;
                hit.Normal = _data.GetInterpolatedNormal((hc.X - _origin.X) / s.X, (hc.Z - _origin.Z) / s.Z);
                return true;
            }
            prev = tt;
            if (tt >= maxDistance) break;
        }
        return false;
    }
}
