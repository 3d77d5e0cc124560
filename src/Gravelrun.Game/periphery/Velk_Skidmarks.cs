using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.periphery;

/// <summary>
/// The scene's skid marks: one pooled mesh of quads, each quad joining two consecutive sections of a wheel's
/// strip. When the pool is full the oldest marks are reused, so the mesh never grows.
/// </summary>
public sealed partial class Velk_Skidmarks : Behaviour
{
    public int maxMarks = 1024;
    public float markWidth = 0.28f;
    /// <summary>Raised above the ground against flicker.</summary>
    public float groundOffset = 0.02f;
    /// <summary>Sections closer than this to the strip's previous one are not laid.</summary>
    public float minDistance = 0.15f;

    struct Section
    {
        public Vector3 Position, Normal, Left, Right;
        public float Intensity;
        public int LastIndex;
    }

    [NonSerialized] Section[] _sections = [];
    [NonSerialized] int _count;
    [NonSerialized] internal Vector3[] vertices = [];
    [NonSerialized] internal Color[] colors = [];
    [NonSerialized] internal Vector2[] uvs = [];
    [NonSerialized] internal int[] triangles = [];
    [NonSerialized] bool _dirty;

    /// <summary>Sections laid since the scene started (counts past the pool size).</summary>
    public int SectionsLaid => _count;
    public int QuadCount { get; private set; }

    protected override void OnCreate() => EnsurePool();

    void EnsurePool()
    {
        if (_sections.Length == maxMarks && maxMarks > 0) return;
        maxMarks = Math.Max(16, maxMarks);
        _sections = new Section[maxMarks];
        vertices = new Vector3[maxMarks * 4];
        colors = new Color[maxMarks * 4];
        uvs = new Vector2[maxMarks * 4];
        triangles = new int[maxMarks * 6];
        for (int i = 0; i < maxMarks; i++)
        {
            int v = i * 4, t = i * 6;
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 3; triangles[t + 5] = v + 1;
            uvs[v] = new Vector2(0, 0); uvs[v + 1] = new Vector2(1, 0); uvs[v + 2] = new Vector2(0, 1); uvs[v + 3] = new Vector2(1, 1);
        }
        CreateMesh();
    }

    /// <summary>
    /// Lays one section of a strip and returns its index; pass the previous result as lastIndex, or -1 to
    /// begin a new strip.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        EnsurePool();
        if (!(intensity > 0f) || !float.IsFinite(pos.X + pos.Y + pos.Z)) return -1;
        intensity = MathF.Min(intensity, 1f);
        if (normal.LengthSquared() < 1e-8f) normal = Vector3.UnitY; else normal = Vector3.Normalize(normal);
        if (lastIndex >= _sections.Length) lastIndex = -1;

        if (lastIndex != -1 && Vector3.DistanceSquared(_sections[lastIndex].Position, pos + normal * groundOffset) < minDistance * minDistance)
            return lastIndex;

        int index = _count % _sections.Length;
        _count++;
        ref var s = ref _sections[index];
        s.Position = pos + normal * groundOffset;
        s.Normal = normal;
        s.Intensity = intensity;
        s.LastIndex = lastIndex;

        int v = index * 4;
        if (lastIndex != -1 && lastIndex != index)
        {
            ref var last = ref _sections[lastIndex];
            var along = s.Position - last.Position;
            var side = Vector3.Cross(along, normal);
            side = side.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(side);
            var half = side * (markWidth * 0.5f);
            s.Left = s.Position + half;
            s.Right = s.Position - half;
            // The strip's first section had no direction yet; give it this one.
            if (last.LastIndex == -1) { last.Left = last.Position + half; last.Right = last.Position - half; }
            vertices[v] = last.Left; vertices[v + 1] = last.Right; vertices[v + 2] = s.Left; vertices[v + 3] = s.Right;
            var c0 = new Color(1f, 1f, 1f, last.Intensity);
            var c1 = new Color(1f, 1f, 1f, intensity);
            colors[v] = c0; colors[v + 1] = c0; colors[v + 2] = c1; colors[v + 3] = c1;
            if (QuadCount < _sections.Length) QuadCount++;
            GrowBounds(last.Left, s.Right);
            GrowBounds(last.Right, s.Left);
        }
        else
        {
            s.Left = s.Right = s.Position;
            // A strip's first section has no quad; collapse whatever this slot held before.
            vertices[v] = vertices[v + 1] = vertices[v + 2] = vertices[v + 3] = s.Position;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = Color.Clear;
        }
        _dirty = true;
        return index;
    }

    protected override void OnLateFrame()
    {
        if (!_dirty) return;
        _dirty = false;
        UploadMesh();
    }

    [NonSerialized] Mesh? _mesh;
    [NonSerialized] Vector3[] _normals = [];
    [NonSerialized] Bounds _bounds;
    [NonSerialized] bool _haveBounds;

    /// <summary>The pooled mesh the marks are drawn from.</summary>
    public Mesh? Mesh => _mesh;

    void CreateMesh()
    {
        _normals = new Vector3[vertices.Length];
        Array.Fill(_normals, Vector3.UnitY);
        _mesh = new Mesh("Skidmarks") { Dynamic = true, Vertices = vertices, Normals = _normals, Uvs = uvs, Colors = colors, Triangles = triangles, DrawTriangleCount = 0 };
        _haveBounds = false;
        var renderer = GetComponent<MeshRenderer>() ?? Owner.AddComponent<MeshRenderer>();
        renderer.Mesh = _mesh;
        // Dark rubber, blended by the strip's vertex alpha.
        renderer.Material ??= new Material(Shader.Particles, "Skidmarks") { Color = new Color(0.08f, 0.07f, 0.06f, 0.8f) };
    }

    void UploadMesh()
    {
        if (_mesh == null) return;
        _mesh.MarkChanged(MeshChannels.Positions | MeshChannels.Colors);
        _mesh.Bounds = _bounds;
        // Slots past the highest one ever used hold nothing; do not send them to the device.
        _mesh.DrawTriangleCount = Math.Min(_count, _sections.Length) * 2;
    }

    void GrowBounds(Vector3 a, Vector3 b)
    {
        if (!_haveBounds) { _bounds = new Bounds(a, Vector3.Zero); _haveBounds = true; }
        _bounds.Encapsulate(a);
        _bounds.Encapsulate(b);
    }
}
