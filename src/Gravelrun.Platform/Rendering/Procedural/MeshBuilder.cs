/*
 * Turns shape parameters into Mesh objects. Each maker fills its own Builder with vertices, then
 * with triangles that refer to them by index, and finishes in Builder.Build, so calls share no
 * state. A triangle (a, b, c) shows the side that cross(b - a, c - a) points to. Box, Quad,
 * PlaneGrid and Extrude get this right by corner order alone, while Sphere, Cylinder, Capsule and
 * Wedge depend on OrientOutward, which must run after the last triangle is added and before Build.
 */
using System.Numerics;

namespace Gravelrun.Platform.Rendering.Procedural;

/// <summary>
/// Procedural meshes, centred on the origin unless said otherwise, wound clockwise seen from outside, with
/// normals, texture coordinates (v up) and bounds filled in.
/// </summary>
public static class MeshBuilder
{
    /// <summary>An axis-aligned box with flat faces (four vertices per face).</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size * 0.5f;
        var b = new Builder();
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        return b.Build(name, recalculateNormals: false);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// Projects the half size onto the face's own axes. For half (1, 2, 3) and n = +X with up = +Y,
    /// right is +Z, so the centre is (1, 0, 0) and the bottom-left corner is (1, -2, -3). Abs keeps
    /// the extents positive when an axis is negative; n and up must be perpendicular unit axes.
    /// </summary>
    static void Face(Builder b, Vector3 n, Vector3 up, Vector3 half)
    {
        // Right as seen by someone looking at the face from outside.
        var right = Vector3.Cross(n, up);
        var c = n * MathF.Abs(Vector3.Dot(n, half));
        var r = right * MathF.Abs(Vector3.Dot(right, half));
        var u = up * MathF.Abs(Vector3.Dot(up, half));
        b.Quad(c - r - u, c - r + u, c + r + u, c + r - u, n);
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        // Rows run from the bottom pole (v = 0) to the top. Each row has segments + 1 vertices,
        // the last lying on the first, so that u can reach 1 at the seam instead of jumping back
        // to 0. The defaults give 17 rows of 25.
        for (int j = 0; j <= rings; j++)
        {
            float v = j / (float)rings;
            float phi = MathF.PI * v;
            for (int i = 0; i <= segments; i++)
            {
                float u = i / (float)segments;
                float theta = MathF.Tau * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Vertex(n * radius, n, new Vector2(u, v));
            }
        }
        // A pole row is a single point repeated, so one triangle of each cell touching it has no
        // area and is dropped.
        b.GridTriangles(0, segments + 1, rings + 1, skipDegenerate: true);
        // This call is required: theta grows to the left as seen from outside, so the grid's
        // triangles start out facing inwards.
        b.OrientOutward(static p => Vector3.Zero);
        return b.Build(name, recalculateNormals: false);
    }

    /// <summary>A cylinder standing on the y axis, capped.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float hh = height * 0.5f;
        for (int j = 0; j <= 1; j++)
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments, a = MathF.Tau * u;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Vertex(n * radius + new Vector3(0, j == 0 ? -hh : hh, 0), n, new Vector2(u, j));
        }
        // Only the side vertices exist at this point, which is why the grid starts at 0 and the
        // caps come afterwards.
        b.GridTriangles(0, segments + 1, 2, skipDegenerate: false);
        Cap(b, radius, hh, segments, up: true);
        Cap(b, radius, -hh, segments, up: false);
        // Side triangles are tested against the axis at their own height. For a cap that would
        // give a horizontal offset, whose dot product with the vertical face normal is zero, and
        // the bottom cap would stay facing up; caps are therefore tested against the origin.
        b.OrientOutward(p => new Vector3(0, MathF.Abs(p.Y) >= hh - 1e-4f && IsCapPoint(p, radius) ? 0 : p.Y, 0));
        return b.Build(name, recalculateNormals: false);
    }

    /// <summary>
    /// Expects a triangle's centroid. A cap triangle has one corner on the axis, so its centroid
    /// lies within two thirds of the radius.
    /// </summary>
    static bool IsCapPoint(Vector3 p, float radius) => new Vector2(p.X, p.Z).Length() < radius * 0.999f;

    /// <summary>
    /// The rim gets vertices of its own, because the side's vertices at the same places carry
    /// radial normals and sharing them would round off the edge. The flag up picks the normal only:
    /// both caps are wound facing up, and the caller's OrientOutward turns the lower one.
    /// </summary>
    static void Cap(Builder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            b.Vertex(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), n, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.Triangle(centre, first + i, first + i + 1, n);
    }

    /// <summary>A capsule along the y axis; <paramref name="height"/> is the full length including the caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8, string name = "capsule")
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(2, capRings);
        // A height below twice the radius leaves no straight part, and the result is a sphere of
        // the given radius, taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder();
        // The equator ring is made twice, once for each end of the straight part. With capRings =
        // 8 there are 18 rows: j = 8 and j = 9 both have k = 8 and phi = 90 degrees, but sit at
        // -half and +half.
        int rows = capRings * 2 + 2;
        for (int j = 0; j < rows; j++)
        {
            // Lower hemisphere rings, then the upper ones; the two middle rings bound the straight part.
            bool upper = j > capRings;
            int k = upper ? j - 1 : j;
            float phi = MathF.PI * k / (capRings * 2);
            float yOff = upper ? half : -half;
            for (int i = 0; i <= segments; i++)
            {
                float u = i / (float)segments, theta = MathF.Tau * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                var p = n * radius + new Vector3(0, yOff, 0);
                // Here v follows height, not angle, so a texture isn't squeezed on the straight
                // part. With the default sizes the two equator rings lie at y = -0.5 and 0.5 and
                // get v = 0.25 and 0.75.
                b.Vertex(p, n, new Vector2(u, (p.Y + half + radius) / (2 * (half + radius))));
            }
        }
        b.GridTriangles(0, segments + 1, rows, skipDegenerate: true);
        // The inside point is the nearest one on the core segment: the hemisphere centre for the
        // caps, the axis at the same height for the straight part.
        b.OrientOutward(p => new Vector3(0, Math.Clamp(p.Y, -half, half), 0));
        return b.Build(name, recalculateNormals: false);
    }

    /// <summary>A ramp: full height at the back (-z), zero at the front (+z), flat bottom.</summary>
    public static Mesh Wedge(Vector3 size, string name = "wedge")
    {
        var h = size * 0.5f;
        var b = new Builder();
        var p0 = new Vector3(-h.X, -h.Y, -h.Z); var p1 = new Vector3(h.X, -h.Y, -h.Z);
        var p2 = new Vector3(h.X, -h.Y, h.Z); var p3 = new Vector3(-h.X, -h.Y, h.Z);
        var t0 = new Vector3(-h.X, h.Y, -h.Z); var t1 = new Vector3(h.X, h.Y, -h.Z);
        // The corners of all five faces, as listed, wind inwards; OrientOutward below reverses
        // them without touching the normals given here.
        b.Quad(p0, p3, p2, p1, -Vector3.UnitY);                         // bottom
        b.Quad(p1, t1, t0, p0, -Vector3.UnitZ);                         // back
        // Perpendicular to the slope, which runs along (0, size.Y, -size.Z). For size.Y = 3 and
        // size.Z = 4 this is (0, 0.8, 0.6).
        var slope = Vector3.Normalize(new Vector3(0, size.Z, size.Y));
        b.Quad(p3, t0, t1, p2, slope);                                  // slope
        b.Triangle(p0, t0, p3, -Vector3.UnitX);                         // left side
        b.Triangle(p1, p2, t1, Vector3.UnitX);                          // right side
        // Averages the three corners of the triangular section: y is -h, -h and h, giving -h / 3,
        // and z likewise. The wedge is convex, so each face points away from this point.
        var centroid = new Vector3(0, -h.Y / 3f, -h.Z / 3f);
        b.OrientOutward(_ => centroid);
        return b.Build(name, recalculateNormals: false);
    }

    /// <summary>A flat grid in the XZ plane facing up, optionally lifted by a height function of (x, z).</summary>
    public static Mesh PlaneGrid(float sizeX, float sizeZ, int cellsX, int cellsZ, Func<float, float, float>? height = null, string name = "grid")
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        if ((cellsX + 1) * (cellsZ + 1) > Mesh.MaxVertices) throw new ArgumentException($"A {cellsX}x{cellsZ} grid needs more than {Mesh.MaxVertices} vertices; split it.");
        var b = new Builder();
        for (int j = 0; j <= cellsZ; j++)
        for (int i = 0; i <= cellsX; i++)
        {
            float u = i / (float)cellsX, v = j / (float)cellsZ;
            float x = (u - 0.5f) * sizeX, z = (v - 0.5f) * sizeZ;
            // The height function gets centred coordinates, from minus half to plus half the size,
            // and is called once per vertex.
            b.Vertex(new Vector3(x, height?.Invoke(x, z) ?? 0f, z), Vector3.UnitY, new Vector2(u, v));
        }
        int row = cellsX + 1;
        for (int j = 0; j < cellsZ; j++)
        for (int i = 0; i < cellsX; i++)
        {
            // With two cells along x a row holds three vertices, so the first cell is bl = 0, br =
            // 1, tl = 3, tr = 4. Going to +z before +x makes the faces point up.
            int bl = j * row + i, br = bl + 1, tl = bl + row, tr = tl + 1;
            b.Indices(bl, tl, tr);
            b.Indices(bl, tr, br);
        }
        // A flat grid keeps its exact up normals; only a lifted one needs them worked out from the
        // triangles.
        return b.Build(name, recalculateNormals: height != null);
    }

    /// <summary>
    /// Sweeps a cross-section along a path. The profile is in the section plane (x to the path's right, y up);
    /// faces point to the left of the profile's direction, so a profile running left to right faces up.
    /// v runs along the path in metres divided by <paramref name="metresPerV"/>.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, IReadOnlyList<Vector3> path, float metresPerV = 1f, string name = "extrusion")
    {
        if (profile.Count < 2 || path.Count < 2) throw new ArgumentException("An extrusion needs at least two profile points and two path points.");
        var b = new Builder();
        float along = 0f;
        for (int i = 0; i < path.Count; i++)
        {
            // Inner points take the direction between their two neighbours, so both adjoining
            // stretches share one section at a bend; the ends have just one stretch to follow.
            var fwd = i == 0 ? path[1] - path[0] : i == path.Count - 1 ? path[i] - path[i - 1] : path[i + 1] - path[i - 1];
            // Coinciding points have no direction and fall back to +z. Likewise a vertical path
            // has no sideways direction from the cross product below, and uses +x.
            fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
            var right = Vector3.Cross(Vector3.UnitY, fwd);
            right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
            var up = Vector3.Cross(fwd, right);
            if (i > 0) along += Vector3.Distance(path[i], path[i - 1]);
            for (int k = 0; k < profile.Count; k++)
            {
                var p = path[i] + right * profile[k].X + up * profile[k].Y;
                // u counts profile points evenly, whatever their spacing. With metresPerV = 2, a
                // section 5 metres along gets v = 2.5; the lower limit prevents division by zero.
                b.Vertex(p, up, new Vector2(k / (float)(profile.Count - 1), along / MathF.Max(1e-6f, metresPerV)));
            }
        }
        int n = profile.Count;
        for (int i = 0; i + 1 < path.Count; i++)
        for (int k = 0; k + 1 < n; k++)
        {
            int a = i * n + k, bb = (i + 1) * n + k, c = (i + 1) * n + k + 1, d = i * n + k + 1;
            b.Indices(a, bb, c);
            b.Indices(a, c, d);
        }
        return b.Build(name, recalculateNormals: true);
    }

    /// <summary>A quad in the XY plane facing -z (towards a camera looking along +z), for screens and billboards.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "quad")
    {
        var b = new Builder();
        float w = width * 0.5f, h = height * 0.5f;
        b.Quad(new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0), -Vector3.UnitZ);
        return b.Build(name, recalculateNormals: false);
    }

    /// <summary>Collects vertices and triangles.</summary>
    sealed class Builder
    {
        /// <summary>
        /// Positions, normals and texture coordinates are parallel lists, kept equal in length by
        /// adding through Vertex. The list _t holds vertex indices, three per triangle.
        /// </summary>
        readonly List<Vector3> _p = new();
        readonly List<Vector3> _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _t = new();

        public int Count => _p.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p); _n.Add(n); _uv.Add(uv);
            return _p.Count - 1;
        }

        public void Indices(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

        /// <summary>
        /// The normal is ignored, since the vertices already carry theirs.
        /// </summary>
        public void Triangle(int a, int b, int c, Vector3 _) => Indices(a, b, c);

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            int i = Vertex(a, n, new Vector2(0, 0));
            Vertex(b, n, new Vector2(0, 1));
            Vertex(c, n, new Vector2(1, 0));
            Indices(i, i + 1, i + 2);
        }

        /// <summary>Corners clockwise seen from the front: bottom-left, top-left, top-right, bottom-right.</summary>
        public void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector3 n)
        {
            int i = Vertex(bl, n, new Vector2(0, 0));
            Vertex(tl, n, new Vector2(0, 1));
            Vertex(tr, n, new Vector2(1, 1));
            Vertex(br, n, new Vector2(1, 0));
            Indices(i, i + 1, i + 2);
            Indices(i, i + 2, i + 3);
        }

        /// <summary>
        /// Expects the vertices from first onwards stored row by row without gaps. With 25 columns
        /// the first cell gives (0, 25, 26) and (0, 26, 1).
        /// </summary>
        public void GridTriangles(int first, int columns, int rows, bool skipDegenerate)
        {
            for (int j = 0; j + 1 < rows; j++)
            for (int i = 0; i + 1 < columns; i++)
            {
                int a = first + j * columns + i, b = a + 1, c = a + columns, d = c + 1;
                TryAdd(a, c, d, skipDegenerate);
                TryAdd(a, d, b, skipDegenerate);
            }
        }

        void TryAdd(int a, int b, int c, bool skipDegenerate)
        {
            // The cross product's length is twice the area, so triangles below about 1e-7 by that
            // measure are dropped, whatever the mesh's scale.
            if (skipDegenerate && Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]).LengthSquared() < 1e-14f) return;
            Indices(a, b, c);
        }

        /// <summary>Flips any triangle whose face normal points towards the inside point of its centroid.</summary>
        public void OrientOutward(Func<Vector3, Vector3> insidePoint)
        {
            for (int i = 0; i < _t.Count; i += 3)
            {
                var a = _p[_t[i]]; var b = _p[_t[i + 1]]; var c = _p[_t[i + 2]];
                var centroid = (a + b + c) / 3f;
                var n = Vector3.Cross(b - a, c - a);
                // Swapping two corners reverses the winding. A zero dot product changes nothing,
                // so the inside point must not lie in the triangle's plane.
                if (Vector3.Dot(n, centroid - insidePoint(centroid)) < 0) (_t[i + 1], _t[i + 2]) = (_t[i + 2], _t[i + 1]);
            }
        }

        public Mesh Build(string name, bool recalculateNormals)
        {
            var m = new Mesh(name)
            {
                Vertices = _p.ToArray(),
                Normals = _n.ToArray(),
                Uvs = _uv.ToArray(),
                Triangles = _t.ToArray(),
            };
            if (recalculateNormals) m.RecalculateNormals();
            m.RecalculateBounds();
            return m;
        }
    }
}
