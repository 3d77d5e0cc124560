using System.Numerics;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// A soft dark patch on the ground under its object: the cheap shadow that keeps things from floating. Each frame
/// (or once, for things that never move) a ray goes down from the object to the ground layers; the patch lies on
/// the surface it hits, turned with the object, and shrinks and fades as the object rises. One small
/// see-through quad per object, so its cost is the few pixels it covers.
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

    const int Shades = 8;
    [ThreadStatic] static Mesh? _quad;
    [ThreadStatic] static Material[]? _materials;
    [ThreadStatic] static Texture? _texture;

    Matrix4x4 _world;
    Bounds _bounds;
    bool _onGround, _placed;
    int _shade;

    /// <summary>The texture the patches use: black with a soft-edged alpha. Set it before the first patch draws.</summary>
    public static Texture? Texture { get => _texture; set { _texture = value; _materials = null; } }

    public bool OnGround => _onGround;
    /// <summary>Where the patch lies, when <see cref="OnGround"/>.</summary>
    public Vector3 GroundPoint => _world.Translation;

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
        _world = new Matrix4x4(x.X, x.Y, x.Z, 0f, up.X, up.Y, up.Z, 0f, z.X, z.Y, z.Z, 0f, at.X, at.Y, at.Z, 1f);
        var extent = new Vector3(MathF.Abs(x.X) + MathF.Abs(z.X), MathF.Abs(x.Y) + MathF.Abs(z.Y), MathF.Abs(x.Z) + MathF.Abs(z.Z)) * 0.5f;
        _bounds = new Bounds { Center = at, Extents = extent + new Vector3(0.01f) };
        _shade = Math.Clamp((int)(rise * Shades), 0, Shades - 1);
    }

    internal override void Draw(IGraphicsDevice device, Camera camera, in RenderPass pass)
    {
        if (!_onGround) return;
        device.DrawMesh(_quad ??= UnitQuad(), MaterialFor(_shade), _world, false);
    }

    /// <summary>Materials from dark (on the ground) to faint (high above it), shared by every patch.</summary>
    static Material MaterialFor(int shade)
    {
        if (_materials == null)
        {
            _texture ??= DefaultTexture();
            _materials = new Material[Shades];
            for (int i = 0; i < Shades; i++)
                _materials[i] = Material.Transparent(new Color(1f, 1f, 1f, 0.62f * (1f - i / (float)Shades)), _texture);
        }
        return _materials[shade];
    }

    static Texture DefaultTexture()
    {
        const int n = 32;
        var t = new Texture("blob shadow", n, n) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float a = Math.Clamp((1f - MathF.Sqrt(u * u + v * v)) / 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(0f, 0f, 0f, a * a * (3f - 2f * a)));
            }
        return t;
    }

    /// <summary>A 1 x 1 quad in the XZ plane, centred, facing up.</summary>
    static Mesh UnitQuad()
    {
        var m = new Mesh("blob shadow quad")
        {
            Vertices = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f) },
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Triangles = new[] { 0, 2, 3, 0, 3, 1 },
        };
        m.RecalculateBounds();
        return m;
    }
}
