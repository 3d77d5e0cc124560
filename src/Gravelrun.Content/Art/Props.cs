using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Content.Art;

/// <summary>
/// Shortcuts for building scenes out of primitives: an object with a mesh renderer, a camera, a sun. Meshes and
/// materials are shared per size and colour, so a scene of many alike props uploads each only once; copy a
/// material (new Material(m)) before changing it for one object.
/// </summary>
public static class Props
{
    [ThreadStatic] static Dictionary<(int Kind, Vector3 Size), Mesh>? _meshes;
    [ThreadStatic] static Dictionary<Color, Material>? _lit;

    public static Material LitColor(Color c)
    {
        _lit ??= new Dictionary<Color, Material>();
        if (!_lit.TryGetValue(c, out var m)) _lit[c] = m = Material.Lit(c);
        return m;
    }

    static Mesh Cached(int kind, Vector3 size, Func<Mesh> make)
    {
        _meshes ??= new Dictionary<(int, Vector3), Mesh>();
        if (!_meshes.TryGetValue((kind, size), out var m)) _meshes[(kind, size)] = m = make();
        return m;
    }

    public static Mesh BoxMesh(Vector3 size) => Cached(0, size, () => MeshBuilder.Box(size));
    public static Mesh SphereMesh(float radius) => Cached(1, new Vector3(radius), () => MeshBuilder.Sphere(radius, 20, 12));
    public static Mesh CylinderMesh(float radius, float height) => Cached(2, new Vector3(radius, height, 0), () => MeshBuilder.Cylinder(radius, height, 20));
    public static Mesh CapsuleMesh(float radius, float height) => Cached(3, new Vector3(radius, height, 0), () => MeshBuilder.Capsule(radius, height, 20, 6));
    /// <summary>A lumpy, faceted boulder about 1 m across (scale it per rock).</summary>
    public static Mesh RockMesh() => Cached(5, Vector3.One, MakeRock);

    [ThreadStatic] static Dictionary<(Color, Texture), Material>? _textured;

    /// <summary>A lit material tinting a texture, shared per colour and texture.</summary>
    public static Material LitTextured(Color c, Texture texture)
    {
        _textured ??= new Dictionary<(Color, Texture), Material>();
        if (!_textured.TryGetValue((c, texture), out var m)) _textured[(c, texture)] = m = Material.Lit(c, texture);
        return m;
    }

    static Mesh MakeRock()
    {
        var m = MeshBuilder.Sphere(0.5f, 10, 7, "rock");
        var v = m.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var d = Vector3.Normalize(v[i]);
            // Bumps from the direction alone, so vertices the sphere repeats along its seam move together.
            float bump = 0.16f * MathF.Sin(d.X * 5.1f + d.Z * 2.3f) * MathF.Cos(d.Y * 4.7f - d.X * 1.9f) + 0.08f * MathF.Sin(d.Z * 9.3f + d.Y * 6.1f);
            var p = d * (0.5f + bump * 0.5f);
            // Flatter underneath, as rocks settle.
            if (p.Y < -0.2f) p.Y = -0.2f + (p.Y + 0.2f) * 0.4f;
            v[i] = p;
        }
        m.Vertices = v;
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    public static Mesh WedgeMesh(Vector3 size) => Cached(4, size, () => MeshBuilder.Wedge(size));

    /// <summary>A scene object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer Mesh(string name, Mesh mesh, Material material, Vector3 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Placement.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public static MeshRenderer Box(string name, Vector3 position, Vector3 size, Color color, SceneObject? parent = null) =>
        Mesh(name, BoxMesh(size), LitColor(color), position, parent);

    public static MeshRenderer Sphere(string name, Vector3 position, float radius, Color color, SceneObject? parent = null) =>
        Mesh(name, SphereMesh(radius), LitColor(color), position, parent);

    public static MeshRenderer Cylinder(string name, Vector3 position, float radius, float height, Color color, SceneObject? parent = null) =>
        Mesh(name, CylinderMesh(radius, height), LitColor(color), position, parent);

    public static MeshRenderer Capsule(string name, Vector3 position, float radius, float height, Color color, SceneObject? parent = null) =>
        Mesh(name, CapsuleMesh(radius, height), LitColor(color), position, parent);

    public static MeshRenderer Wedge(string name, Vector3 position, Vector3 size, Color color, SceneObject? parent = null) =>
        Mesh(name, WedgeMesh(size), LitColor(color), position, parent);

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>; tag it "MainCamera" to make it the main one.</summary>
    public static Camera Camera(string name, Vector3 position, Vector3 target, float fieldOfView = 60f, string tag = "MainCamera")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Placement.Position = position;
        o.Placement.LookAt(target);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fieldOfView;
        return c;
    }

    /// <summary>The directional light, rotated by Euler degrees (x pitches it down).</summary>
    public static Light Sun(Vector3 eulerDegrees, Color? color = null, float intensity = 1f)
    {
        var o = new SceneObject("Sun");
        o.Placement.EulerAngles = eulerDegrees;
        var l = o.AddComponent<Light>();
        l.Kind = LightKind.Directional;
        if (color is { } c) l.Color = c;
        l.Intensity = intensity;
        return l;
    }
}
