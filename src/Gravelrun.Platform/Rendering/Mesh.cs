using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// Triangle geometry kept on the CPU and uploaded by the graphics device on first draw. Triangles are wound
/// clockwise seen from their front (our left-handed world), so a face normal is cross(b - a, c - a).
/// Changing the streams in place and calling <see cref="MarkChanged"/> updates the device buffers in place; a
/// different vertex or index count uploads afresh.
/// </summary>
public sealed class Mesh
{
    /// <summary>The device draws 16-bit indices, so one mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65536;

    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    int[] _triangles = Array.Empty<int>();
    SubMeshRange[] _subMeshes = Array.Empty<SubMeshRange>();

    public string Name;
    public Bounds Bounds;
    /// <summary>Streams changed since the device last saw the mesh.</summary>
    public MeshChannels Dirty { get; private set; } = MeshChannels.All;
    /// <summary>Hint that the streams change often (dynamic device buffers).</summary>
    public bool Dynamic;
    /// <summary>Draw only the first N triangles (-1: all); lets pooled geometry draw just its live part.</summary>
    public int DrawTriangleCount = -1;
    [NonSerialized] public object? DeviceHandle;

    public Mesh(string name = "mesh") { Name = name; }

    /// <summary>Setting the vertices also refits <see cref="Bounds"/>, so culling never works from a stale box
    /// (editing the array in place and calling <see cref="MarkChanged"/> leaves the bounds to the editor).</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Dirty |= MeshChannels.Positions; RecalculateBounds(); }
    }
    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Dirty |= MeshChannels.Normals; } }
    public Vector2[] Uvs { get => _uvs; set { _uvs = value ?? Array.Empty<Vector2>(); Dirty |= MeshChannels.Uvs; } }
    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Dirty |= MeshChannels.Colors; } }
    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); Dirty |= MeshChannels.Triangles; } }

    /// <summary>Index runs that renderers with several materials draw one material each; empty: the whole mesh is one.</summary>
    public SubMeshRange[] SubMeshes { get => _subMeshes; set => _subMeshes = value ?? Array.Empty<SubMeshRange>(); }
    public int SubMeshCount => Math.Max(1, _subMeshes.Length);

    /// <summary>The index run of a submesh (the whole mesh when it has none).</summary>
    public SubMeshRange GetSubMesh(int index) =>
        _subMeshes.Length == 0 ? new SubMeshRange(0, _triangles.Length) : _subMeshes[index];

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Marks streams edited in place for upload before the next draw.</summary>
    public void MarkChanged(MeshChannels channels) => Dirty |= channels;

    /// <summary>Called by the device once it holds the current streams.</summary>
    public void ClearDirty() => Dirty = MeshChannels.None;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length) _normals = new Vector3[_vertices.Length];
        else Array.Clear(_normals);
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)_vertices.Length || (uint)b >= (uint)_vertices.Length || (uint)c >= (uint)_vertices.Length) continue;
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : Vector3.UnitY;
        }
        Dirty |= MeshChannels.Normals;
    }

    /// <summary>Checks the streams agree; returns a reason when the mesh cannot be drawn.</summary>
    public string? Validate()
    {
        int n = _vertices.Length;
        if (n > MaxVertices) return $"{n} vertices (at most {MaxVertices})";
        if (_normals.Length != 0 && _normals.Length != n) return "normal count differs from vertex count";
        if (_uvs.Length != 0 && _uvs.Length != n) return "uv count differs from vertex count";
        if (_colors.Length != 0 && _colors.Length != n) return "colour count differs from vertex count";
        if (_triangles.Length % 3 != 0) return "triangle index count is not a multiple of 3";
        foreach (int i in _triangles) if ((uint)i >= (uint)n) return $"triangle index {i} outside the {n} vertices";
        foreach (var r in _subMeshes)
            if (r.FirstIndex < 0 || r.IndexCount < 0 || r.FirstIndex % 3 != 0 || r.IndexCount % 3 != 0 || r.FirstIndex + r.IndexCount > _triangles.Length)
                return $"submesh {r} is not a run of whole triangles inside the {_triangles.Length} indices";
        return null;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
