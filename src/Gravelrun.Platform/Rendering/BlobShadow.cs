using System.Numerics;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// A soft dark patch on the ground under its object: the cheap shadow that keeps things from floating. Each frame
/// (or once, for things that never move) a ray goes down from the object to the ground layers; the patch lies on
/// the surface it hits, turned with the object, and shrinks and fades as the object rises. One small
/// see-through draw per object (nested layers that darken towards the middle), so its cost is the few pixels it
/// covers.
/// </summary>
public sealed class BlobShadow : Renderer
{
    /// <summary>Width (x) and length (z) of the patch in the object's frame, metres.</summary>
    public Vector2 Size = new(2f, 2f);
    /// <summary>Where the patch centres, in the object's frame (only x and z count).</summary>
    public Vector3 Offset;
    /// <summary>Heights above the ground beyond which no patch shows, metres.</summary>
    public float MaxHeight = 6f;
    /// <summary>Layers the ray can land on.</summary>
    public int GroundMask = ~0;
    /// <summary>False for things that never move: the patch is placed once.</summary>
    public bool Moves = true;
    /// <summary>How far above the surface the patch lies, metres (enough to stay clear of the depth test).</summary>
    public float Lift = 0.05f;
    /// <summary>How high the middle of the object stands over its ground, metres: the patch slides that far
    /// along the sunlight, away from the sun, as a real shadow would.</summary>
    public float CasterHeight;

    const int Shades = 8, Layers = 7;
    [ThreadStatic] static Mesh? _blob;
    [ThreadStatic] static Material[]? _materials;

    Matrix4x4 _world;
    Bounds _bounds;
    bool _onGround, _placed;
    int _shade;

    public bool OnGround => _onGround;
    /// <summary>Where the patch lies, when <see cref="OnGround"/>.</summary>
    public Vector3 GroundPoint => _world.Translation;

    /// <summary>The patch mesh (shared) and where it is drawn, for tools that draw the same frame themselves.</summary>
    public static Mesh PatchMesh => _blob ??= BlobMesh();
    public Matrix4x4 PatchMatrix => _world;

    public override Bounds WorldBounds => _onGround ? _bounds : new Bounds(Placement.Position, default);

    internal override bool NeedsFramePreparation => true;

    internal override void PrepareFrame(float deltaTime)
    {
        if (!Moves && _placed) return;
        Place();
    }

    /// <summary>Finds the ground again now (after moving a still object by hand).</summary>
    public void Place()
    {
        _placed = true;
        var centre = Placement.TransformPoint(new Vector3(Offset.X, 0f, Offset.Z));
        var origin = centre + new Vector3(0f, 1f, 0f);
        var world = Engine.TryGetSystem<PhysicsWorld>();
        if (world == null || !world.Raycast(origin, -Vector3.UnitY, out var hit, MaxHeight + 1f, GroundMask) || hit.Normal.Y < 0.3f)
        {
            _onGround = false;
            return;
        }
        float height = MathF.Max(0f, hit.Distance - 1f);
        float rise = Math.Clamp(height / MathF.Max(0.1f, MaxHeight), 0f, 1f);
        _onGround = rise < 1f;
        if (!_onGround) return;
        // Lie on the surface, long side along the object's heading.
        var up = hit.Normal.Y < 0 ? -hit.Normal : hit.Normal;
        var ahead = Placement.Forward;
        ahead -= up * Vector3.Dot(ahead, up);
        if (ahead.LengthSquared() < 1e-6f) ahead = Vector3.Cross(Vector3.UnitX, up);
        ahead = Vector3.Normalize(ahead);
        var right = Vector3.Cross(up, ahead);
        float scale = 1f - 0.35f * rise;
        var x = right * (Size.X * scale);
        var z = ahead * (Size.Y * scale);
        var at = hit.Point + up * Lift;
        var sun = RenderSystem.For(Engine).Sun;
        if (sun != null && CasterHeight > 0f)
        {
            var d = Vector3.Normalize(sun.Direction);
            if (d.Y < -0.2f) at += new Vector3(d.X, 0f, d.Z) * ((CasterHeight + height) / -d.Y);
        }
        _world = new Matrix4x4(x.X, x.Y, x.Z, 0f, up.X, up.Y, up.Z, 0f, z.X, z.Y, z.Z, 0f, at.X, at.Y, at.Z, 1f);
        var extent = new Vector3(MathF.Abs(x.X) + MathF.Abs(z.X), MathF.Abs(x.Y) + MathF.Abs(z.Y), MathF.Abs(x.Z) + MathF.Abs(z.Z)) * 0.5f;
        _bounds = new Bounds { Center = at, Extents = extent + new Vector3(0.01f) };
        _shade = Math.Clamp((int)(rise * Shades), 0, Shades - 1);
        // Through the renderer's material, so the frame sorts the patch with the see-through draws, after the ground.
        Material = MaterialFor(_shade);
    }

    internal override void Draw(IGraphicsDevice device, Camera camera, in RenderPass pass)
    {
        if (!_onGround) return;
        device.DrawMesh(PatchMesh, Material ?? MaterialFor(_shade), _world, false);
    }

    /// <summary>Materials from dark (on the ground) to faint (high above it), shared by every patch.</summary>
    static Material MaterialFor(int shade)
    {
        if (_materials == null)
        {
            _materials = new Material[Shades];
            for (int i = 0; i < Shades; i++)
                _materials[i] = Material.Transparent(new Color(0f, 0f, 0f, 0.13f * (1f - i / (float)Shades)));
        }
        return _materials[shade];
    }

    /// <summary>A 1 x 1 rounded rectangle in the XZ plane, centred, facing up, as nested layers that each darken
    /// a little more: drawn in one go, they fade from the middle out to the rim.</summary>
    static Mesh BlobMesh()
    {
        const int segments = 20;
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int layer = 0; layer < Layers; layer++)
        {
            float size = 1f - layer * (0.6f / Layers);
            int centre = v.Count;
            v.Add(Vector3.Zero);
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.PI * 2f / segments;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                // A squarish outline (superellipse), so long things get long patches with rounded corners.
                v.Add(new Vector3(MathF.Sign(ca) * MathF.Sqrt(MathF.Abs(ca)) * 0.5f * size, 0, MathF.Sign(sa) * MathF.Sqrt(MathF.Abs(sa)) * 0.5f * size));
                t.Add(centre); t.Add(centre + 1 + (i + 1) % segments); t.Add(centre + 1 + i);
            }
        }
        var n = new Vector3[v.Count];
        Array.Fill(n, Vector3.UnitY);
        var m = new Mesh("blob shadow") { Vertices = v.ToArray(), Normals = n, Triangles = t.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}
