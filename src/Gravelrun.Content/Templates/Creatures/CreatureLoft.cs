using System.Numerics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Templates.Creatures;

/// <summary>
/// Builds a skinned creature mesh out of tubes lofted along bone chains and small domes, with two submeshes (0
/// body, 1 eyes). Each ring of a tube is moved by the bone whose segment it lies on, blended half-and-half with
/// the neighbouring bone at each joint, so joints bend smoothly.
/// </summary>
public sealed class CreatureLoft
{
    readonly List<Vector3> _vertices = new();
    readonly List<Vector2> _uvs = new();
    readonly List<BoneWeights> _weights = new();
    readonly List<Vector3> _centres = new();
    readonly List<int>[] _triangles = { new(), new() };

    /// <summary>One joint of a chain: where it is, its cross-section half width and half height, and the bone
    /// that owns the segment starting here (the last joint's bone is ignored).</summary>
    public readonly record struct Joint(Vector3 Position, float HalfWidth, float HalfHeight, int Bone);

    public int TriangleCount => (_triangles[0].Count + _triangles[1].Count) / 3;

    /// <summary>
    /// A tube through the joints, <paramref name="ringsPerSegment"/> rings per segment and <paramref name="sides"/>
    /// vertices round each ring (u = 0 on top, 0.5 underneath), closed at both ends.
    /// </summary>
    public void Tube(IReadOnlyList<Joint> joints, int ringsPerSegment, int sides, Vector3 reference, float metresPerV = 0.25f, int submesh = 0)
    {
        int segments = joints.Count - 1;
        if (segments < 1) return;
        var ringCentres = new List<Vector3>();
        int first = _vertices.Count;
        float along = 0f;
        Vector3 previous = joints[0].Position;
        for (int s = 0; s < segments; s++)
        {
            int rings = s == segments - 1 ? ringsPerSegment + 1 : ringsPerSegment;
            for (int k = 0; k < rings; k++)
            {
                float u = k / (float)ringsPerSegment;
                var a = joints[s];
                var b = joints[s + 1];
                var centre = Vector3.Lerp(a.Position, b.Position, u);
                along += Vector3.Distance(previous, centre);
                previous = centre;
                var tangent = Tangent(joints, s, u);
                var side = Vector3.Cross(reference, tangent);
                if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(Vector3.UnitZ, tangent);
                side = Vector3.Normalize(side);
                var up = Vector3.Normalize(Vector3.Cross(tangent, side));
                float hw = float.Lerp(a.HalfWidth, b.HalfWidth, u);
                float hh = float.Lerp(a.HalfHeight, b.HalfHeight, u);
                var w = WeightAt(joints, s, u);
                for (int i = 0; i <= sides; i++)
                {
                    float t = i / (float)sides;
                    float angle = t * MathF.Tau;
                    var p = centre + up * (MathF.Cos(angle) * hh) + side * (MathF.Sin(angle) * hw);
                    Add(p, new Vector2(t, along / metresPerV), w, centre);
                }
                ringCentres.Add(centre);
            }
        }
        int ringCount = ringCentres.Count;
        int stride = sides + 1;
        var tris = _triangles[submesh];
        for (int r = 0; r + 1 < ringCount; r++)
        for (int i = 0; i < sides; i++)
        {
            int a = first + r * stride + i, b = a + 1, c = a + stride, d = c + 1;
            Triangle(tris, a, c, b);
            Triangle(tris, b, c, d);
        }
        // Caps: fans to the end rings' centres, facing out of the tube's ends.
        Cap(tris, first, sides, ringCentres[0], ringCentres[Math.Min(1, ringCount - 1)] - ringCentres[0]);
        Cap(tris, first + (ringCount - 1) * stride, sides, ringCentres[^1], ringCentres[Math.Max(0, ringCount - 2)] - ringCentres[^1]);
    }

    /// <summary>A shallow dome facing <paramref name="facing"/>, textured with the whole texture across its face.</summary>
    public void Dome(Vector3 centre, Vector3 facing, float radius, int bone, int rings, int sides, int submesh)
    {
        facing = Vector3.Normalize(facing);
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(facing.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY, facing));
        var up = Vector3.Cross(facing, side);
        var w = BoneWeights.One(bone);
        var inner = centre - facing * radius * 0.6f;
        int first = _vertices.Count;
        Add(centre + facing * radius * 0.55f, new Vector2(0.5f, 0.5f), w, inner);
        for (int r = 1; r <= rings; r++)
        {
            float polar = r / (float)rings * (MathF.PI * 0.5f);
            float ring = MathF.Sin(polar), depth = MathF.Cos(polar);
            for (int i = 0; i < sides; i++)
            {
                float a = i / (float)sides * MathF.Tau;
                var dir = side * MathF.Cos(a) * ring + up * MathF.Sin(a) * ring;
                var p = centre + dir * radius + facing * (depth * radius * 0.55f);
                Add(p, new Vector2(0.5f + MathF.Cos(a) * ring * 0.5f, 0.5f - MathF.Sin(a) * ring * 0.5f), w, inner);
            }
        }
        var tris = _triangles[submesh];
        for (int i = 0; i < sides; i++) Triangle(tris, first, first + 1 + i, first + 1 + (i + 1) % sides);
        for (int r = 1; r < rings; r++)
        for (int i = 0; i < sides; i++)
        {
            int a = first + 1 + (r - 1) * sides + i, b = first + 1 + (r - 1) * sides + (i + 1) % sides;
            int c = a + sides, d = b + sides;
            Triangle(tris, a, c, b);
            Triangle(tris, b, c, d);
        }
    }

    /// <summary>The mesh (in the frame the joints were given in) with its skin, for bones bound with <paramref name="bindPoses"/>.</summary>
    public SkinnedMesh Build(string name, Matrix4x4[] bindPoses)
    {
        var all = new List<int>(_triangles[0].Count + _triangles[1].Count);
        all.AddRange(_triangles[0]);
        all.AddRange(_triangles[1]);
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Uvs = _uvs.ToArray(),
            Triangles = all.ToArray(),
            SubMeshes = new[] { new SubMeshRange(0, _triangles[0].Count), new SubMeshRange(_triangles[0].Count, _triangles[1].Count) },
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return new SkinnedMesh(mesh, _weights.ToArray(), bindPoses);
    }

    void Add(Vector3 p, Vector2 uv, BoneWeights w, Vector3 centre)
    {
        _vertices.Add(p);
        _uvs.Add(uv);
        _weights.Add(w);
        _centres.Add(centre);
    }

    void Cap(List<int> tris, int ringStart, int sides, Vector3 centre, Vector3 inward)
    {
        int c = _vertices.Count;
        Add(centre, new Vector2(0.5f, _uvs[ringStart].Y), _weights[ringStart], centre + inward);
        for (int i = 0; i < sides; i++) Triangle(tris, c, ringStart + i, ringStart + i + 1);
    }

    /// <summary>Adds a triangle wound to face away from the centre line (clockwise seen from outside).</summary>
    void Triangle(List<int> tris, int a, int b, int c)
    {
        var pa = _vertices[a];
        var n = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        var outward = (pa + _vertices[b] + _vertices[c]) / 3f - (_centres[a] + _centres[b] + _centres[c]) / 3f;
        if (Vector3.Dot(n, outward) < 0f) { tris.Add(a); tris.Add(c); tris.Add(b); }
        else { tris.Add(a); tris.Add(b); tris.Add(c); }
    }

    static Vector3 Tangent(IReadOnlyList<Joint> j, int s, float u)
    {
        var here = j[s + 1].Position - j[s].Position;
        var before = s > 0 ? j[s].Position - j[s - 1].Position : here;
        var after = s + 2 < j.Count ? j[s + 2].Position - j[s + 1].Position : here;
        var t = u < 0.5f ? Vector3.Lerp(before, here, 0.5f + u) : Vector3.Lerp(here, after, u - 0.5f);
        return t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitZ;
    }

    static BoneWeights WeightAt(IReadOnlyList<Joint> j, int s, float u)
    {
        int bone = j[s].Bone;
        if (u < 0.5f && s > 0 && j[s - 1].Bone != bone) return BoneWeights.Two(j[s - 1].Bone, bone, 0.5f + u);
        if (u > 0.5f && s + 2 < j.Count && j[s + 1].Bone != bone) return BoneWeights.Two(bone, j[s + 1].Bone, u - 0.5f);
        return BoneWeights.One(bone);
    }
}
