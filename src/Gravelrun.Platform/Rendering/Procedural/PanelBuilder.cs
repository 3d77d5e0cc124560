using System.Numerics;

namespace Gravelrun.Platform.Rendering.Procedural;

/// <summary>
/// Meshes made of flat panels, each split into cells no larger than <see cref="CellSize"/> and holding its own
/// vertices. The cells give an edit (a dent) vertices to move anywhere on a panel; the own vertices keep the
/// shading flat across panel seams. Panels face away from the inside point they are given, whatever the order
/// of their corners, which suits convex parts.
/// </summary>
public sealed class PanelBuilder
{
    readonly List<Vector3> _p = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _t = new();

    /// <summary>Longest cell edge in metres; 0 or less keeps every panel in one cell.</summary>
    public float CellSize;

    public PanelBuilder(float cellSize) { CellSize = cellSize; }

    public int VertexCount => _p.Count;

    int Cells(float length) => CellSize > 0f ? Math.Max(1, (int)MathF.Ceiling(length / CellSize - 1e-4f)) : 1;

    /// <summary>A four-cornered flat panel, corners in order round its edge.</summary>
    public void Panel(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, d - a);
        if (n.LengthSquared() < 1e-16f) return;
        if (Vector3.Dot(n, (a + b + c + d) * 0.25f - inside) < 0f) { (b, d) = (d, b); n = -n; }
        n = Vector3.Normalize(n);
        int nu = Cells(MathF.Max(Vector3.Distance(a, d), Vector3.Distance(b, c)));
        int nv = Cells(MathF.Max(Vector3.Distance(a, b), Vector3.Distance(d, c)));
        int first = _p.Count;
        for (int j = 0; j <= nv; j++)
        for (int i = 0; i <= nu; i++)
        {
            float u = i / (float)nu, v = j / (float)nv;
            var bottom = Vector3.Lerp(a, d, u);
            var top = Vector3.Lerp(b, c, u);
            _p.Add(Vector3.Lerp(bottom, top, v));
            _n.Add(n);
            _uv.Add(new Vector2(u, v));
        }
        int row = nu + 1;
        for (int j = 0; j < nv; j++)
        for (int i = 0; i < nu; i++)
        {
            int p0 = first + j * row + i, p1 = p0 + row, p2 = p1 + 1, p3 = p0 + 1;
            // Clockwise seen from the front: a, b (up the panel), c.
            _t.Add(p0); _t.Add(p1); _t.Add(p2);
            _t.Add(p0); _t.Add(p2); _t.Add(p3);
        }
    }

    /// <summary>A flat three-cornered panel, split into rows of cells.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-16f) return;
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) { (b, c) = (c, b); n = -n; }
        n = Vector3.Normalize(n);
        int k = Cells(MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(a, c))));
        int first = _p.Count;
        // Vertex (i, j) = a + (b - a) i / k + (c - a) j / k for i + j <= k, stored row by row of j.
        for (int j = 0; j <= k; j++)
        for (int i = 0; i <= k - j; i++)
        {
            _p.Add(a + (b - a) * (i / (float)k) + (c - a) * (j / (float)k));
            _n.Add(n);
            _uv.Add(new Vector2(i / (float)k, j / (float)k));
        }
        int Index(int i, int j) => first + j * (k + 1) - j * (j - 1) / 2 + i;
        for (int j = 0; j < k; j++)
        for (int i = 0; i < k - j; i++)
        {
            _t.Add(Index(i, j)); _t.Add(Index(i + 1, j)); _t.Add(Index(i, j + 1));
            if (i + j < k - 1) { _t.Add(Index(i + 1, j)); _t.Add(Index(i + 1, j + 1)); _t.Add(Index(i, j + 1)); }
        }
    }

    /// <summary>
    /// A box with its edges cut off at <paramref name="bevel"/> (0 for sharp edges), centred on
    /// <paramref name="center"/> and turned by <paramref name="rotation"/>.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, float bevel = 0f)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float r = Math.Clamp(bevel, 0f, 0.9f * MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var e = h - new Vector3(r);
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), rotation);

        for (int axis = 0; axis < 3; axis++)
        for (int s = -1; s <= 1; s += 2)
        {
            // The face across this axis, inset on the other two by the bevel.
            Vector3 C(float bSign, float cSign)
            {
                var v = Vector3.Zero;
                Set(ref v, axis, s * Get(h, axis));
                Set(ref v, (axis + 1) % 3, bSign * Get(e, (axis + 1) % 3));
                Set(ref v, (axis + 2) % 3, cSign * Get(e, (axis + 2) % 3));
                return P(v.X, v.Y, v.Z);
            }
            Panel(C(-1, -1), C(1, -1), C(1, 1), C(-1, 1), center);
        }
        if (r <= 0f) return;

        for (int a = 0; a < 3; a++)
        for (int b = a + 1; b < 3; b++)
        {
            int c = 3 - a - b;
            for (int sa = -1; sa <= 1; sa += 2)
            for (int sb = -1; sb <= 1; sb += 2)
            {
                Vector3 E(bool onA, float sc)
                {
                    var v = Vector3.Zero;
                    Set(ref v, a, sa * Get(onA ? h : e, a));
                    Set(ref v, b, sb * Get(onA ? e : h, b));
                    Set(ref v, c, sc * Get(e, c));
                    return P(v.X, v.Y, v.Z);
                }
                Panel(E(true, -1), E(false, -1), E(false, 1), E(true, 1), center);
            }
        }

        for (int sx = -1; sx <= 1; sx += 2)
        for (int sy = -1; sy <= 1; sy += 2)
        for (int sz = -1; sz <= 1; sz += 2)
            Triangle(P(sx * h.X, sy * e.Y, sz * e.Z), P(sx * e.X, sy * h.Y, sz * e.Z), P(sx * e.X, sy * e.Y, sz * h.Z), center);
    }

    /// <summary>A ramp like <see cref="MeshBuilder.Wedge"/>: full height at the back (-z), none at the front (+z).</summary>
    public void Wedge(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var h = Vector3.Abs(size) * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), rotation);
        var p0 = P(-h.X, -h.Y, -h.Z); var p1 = P(h.X, -h.Y, -h.Z);
        var p2 = P(h.X, -h.Y, h.Z); var p3 = P(-h.X, -h.Y, h.Z);
        var t0 = P(-h.X, h.Y, -h.Z); var t1 = P(h.X, h.Y, -h.Z);
        var inside = P(0, -h.Y / 3f, -h.Z / 3f);
        Panel(p0, p3, p2, p1, inside);
        Panel(p1, t1, t0, p0, inside);
        Panel(p3, t0, t1, p2, inside);
        Triangle(p0, t0, p3, inside);
        Triangle(p1, p2, t1, inside);
    }

    public Mesh Build(string name)
    {
        if (_p.Count > Mesh.MaxVertices) throw new InvalidOperationException($"{name}: {_p.Count} vertices (at most {Mesh.MaxVertices}); use larger cells.");
        var m = new Mesh(name)
        {
            Vertices = _p.ToArray(),
            Normals = _n.ToArray(),
            Uvs = _uv.ToArray(),
            Triangles = _t.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A box centred on the origin whose faces are split into cells.</summary>
    public static Mesh SubdividedBox(Vector3 size, float cellSize, float bevel = 0f, string name = "panel box")
    {
        var b = new PanelBuilder(cellSize);
        b.Box(Vector3.Zero, size, Quaternion.Identity, bevel);
        return b.Build(name);
    }

    /// <summary>A ramp centred on the origin whose faces are split into cells.</summary>
    public static Mesh SubdividedWedge(Vector3 size, float cellSize, string name = "panel wedge")
    {
        var b = new PanelBuilder(cellSize);
        b.Wedge(Vector3.Zero, size, Quaternion.Identity);
        return b.Build(name);
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}
