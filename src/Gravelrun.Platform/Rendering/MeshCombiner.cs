using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// Gathers meshes with their materials and placements and builds one mesh per material, so parts that move
/// together cost one draw. Materials alike in everything but colour share one white copy and each part's colour
/// goes into its vertex colours (every shader multiplies the two). A material whose share passes the vertex limit
/// of a mesh gets several meshes. Build-time work: it allocates freely.
/// </summary>
public sealed class MeshCombiner
{
    /// <summary>One built mesh and the material to draw it with.</summary>
    public readonly record struct Combined(Mesh Mesh, Material Material);

    readonly record struct Piece(Mesh Mesh, Material Material, Matrix4x4 Transform, bool FlipWinding);

    readonly List<Piece> _pieces = new();

    /// <summary>False keeps every distinct material apart (no colours baked).</summary>
    public bool BakeColours = true;

    public int PieceCount => _pieces.Count;

    /// <summary>A mesh drawn with <paramref name="material"/> at <paramref name="transform"/> (into the combined frame).</summary>
    public void Add(Mesh mesh, Material material, in Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        _pieces.Add(new Piece(mesh, material, transform, transform.GetDeterminant() < 0f));
    }

    /// <summary>
    /// Every enabled mesh renderer on <paramref name="root"/> and its active children, placed in root's frame.
    /// <paramref name="include"/> can leave renderers out (their own placement keeps them apart, say).
    /// </summary>
    public void AddRenderers(SceneObject root, Func<MeshRenderer, bool>? include = null)
    {
        var toRoot = root.Placement.WorldToLocal;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.Mesh == null || (include != null && !include(r))) continue;
            var m = r.Placement.LocalToWorld * toRoot;
            _pieces.Add(new Piece(r.Mesh, r.Material ?? RenderSystem.DefaultMaterial, m, (m.GetDeterminant() < 0f) ^ r.InvertCulling));
        }
    }

    /// <summary>The combined meshes, in the order their materials were first added.</summary>
    public Combined[] Build(string name = "combined")
    {
        // Group the pieces: by material, then (baking) materials alike but for colour fall into one group.
        var groups = new List<(Material First, List<Piece> Pieces, bool Mixed)>();
        foreach (var p in _pieces)
        {
            int g = groups.FindIndex(x => ReferenceEquals(x.First, p.Material) || (BakeColours && AlikeButColour(x.First, p.Material)));
            if (g < 0) { groups.Add((p.Material, new List<Piece> { p }, false)); continue; }
            var (first, list, mixed) = groups[g];
            list.Add(p);
            groups[g] = (first, list, mixed || !ReferenceEquals(first, p.Material));
        }

        var result = new List<Combined>();
        foreach (var (first, pieces, mixed) in groups)
        {
            // One material in the group draws as it is; several share a white copy and bake their colours.
            var material = mixed ? new Material(first) { Color = Color.White } : first;
            int start = 0;
            while (start < pieces.Count)
            {
                int end = start, vertices = 0;
                while (end < pieces.Count && (end == start || vertices + pieces[end].Mesh.VertexCount <= Mesh.MaxVertices))
                    vertices += pieces[end++].Mesh.VertexCount;
                string meshName = result.Count == 0 ? name : $"{name} {result.Count}";
                result.Add(new Combined(Merge(pieces, start, end, vertices, mixed, meshName), material));
                start = end;
            }
        }
        return result.ToArray();
    }

    static Mesh Merge(List<Piece> pieces, int start, int end, int vertexCount, bool bake, string name)
    {
        bool anyNormals = false, anyUvs = false, anyColours = bake;
        int indexCount = 0;
        for (int i = start; i < end; i++)
        {
            var m = pieces[i].Mesh;
            anyNormals |= m.Normals.Length == m.VertexCount;
            anyUvs |= m.Uvs.Length == m.VertexCount;
            anyColours |= m.Colors.Length == m.VertexCount;
            indexCount += DrawnIndices(m);
        }
        var positions = new Vector3[vertexCount];
        var normals = anyNormals ? new Vector3[vertexCount] : Array.Empty<Vector3>();
        var uvs = anyUvs ? new Vector2[vertexCount] : Array.Empty<Vector2>();
        var colours = anyColours ? new Color[vertexCount] : Array.Empty<Color>();
        var triangles = new int[indexCount];

        int v0 = 0, t0 = 0;
        for (int i = start; i < end; i++)
        {
            var (mesh, material, m, flip) = pieces[i];
            int n = mesh.VertexCount;
            var src = mesh.Vertices;
            for (int k = 0; k < n; k++) positions[v0 + k] = Vector3.Transform(src[k], m);
            if (anyNormals)
            {
                // Normals go through the inverse transpose, so a scaled part still shades right.
                var nm = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
                var sn = mesh.Normals;
                bool has = sn.Length == n;
                for (int k = 0; k < n; k++)
                {
                    var t = has ? Vector3.TransformNormal(sn[k], nm) : Vector3.UnitY;
                    float len = t.Length();
                    normals[v0 + k] = len > 1e-12f ? t / len : Vector3.UnitY;
                }
            }
            if (anyUvs && mesh.Uvs.Length == n) Array.Copy(mesh.Uvs, 0, uvs, v0, n);
            if (anyColours)
            {
                var tint = bake ? material.Color : Color.White;
                var sc = mesh.Colors;
                bool has = sc.Length == n;
                for (int k = 0; k < n; k++)
                {
                    var c = has ? sc[k] : Color.White;
                    colours[v0 + k] = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
                }
            }
            var tri = mesh.Triangles;
            int count = DrawnIndices(mesh);
            for (int k = 0; k + 2 < count; k += 3)
            {
                int a = tri[k], b = tri[k + 1], c = tri[k + 2];
                // A mirrored placement turns the winding over; swapping two corners turns it back.
                if (flip) (b, c) = (c, b);
                triangles[t0 + k] = v0 + a;
                triangles[t0 + k + 1] = v0 + b;
                triangles[t0 + k + 2] = v0 + c;
            }
            v0 += n;
            t0 += count;
        }

        return new Mesh(name)
        {
            Vertices = positions,
            Normals = normals,
            Uvs = uvs,
            Colors = colours,
            Triangles = triangles,
        };
    }

    static int DrawnIndices(Mesh m)
    {
        int all = m.Triangles.Length - m.Triangles.Length % 3;
        return m.DrawTriangleCount >= 0 ? Math.Min(all, m.DrawTriangleCount * 3) : all;
    }

    /// <summary>Same shader, queue, keywords, textures and other properties; only the colour may differ.</summary>
    static bool AlikeButColour(Material a, Material b) =>
        ReferenceEquals(a.Shader, b.Shader) && a.RenderQueueOverride == b.RenderQueueOverride
        && a.EnabledKeywords.Count == b.EnabledKeywords.Count && a.EnabledKeywords.All(b.IsKeywordEnabled)
        && SameEntries(a.Floats, b.Floats) && SameEntries(a.Vectors, b.Vectors) && SameTextures(a.Textures, b.Textures);

    static bool SameEntries<T>(Dictionary<string, T> a, Dictionary<string, T> b) where T : IEquatable<T>
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || !v.Equals(w)) return false;
        return true;
    }

    static bool SameTextures(Dictionary<string, Texture?> a, Dictionary<string, Texture?> b)
    {
        // An unset slot and a slot set to null both draw white.
        foreach (var (k, v) in a)
            if (!ReferenceEquals(v, b.GetValueOrDefault(k))) return false;
        foreach (var (k, v) in b)
            if (!ReferenceEquals(v, a.GetValueOrDefault(k))) return false;
        return true;
    }
}
