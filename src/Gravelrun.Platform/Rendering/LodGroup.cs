using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// Levels of detail: of its renderers (0 the finest) a camera draws exactly one, chosen by how much of the
/// screen's height the object covers. Level i is used while that fraction is at least <see cref="ScreenHeights"/>[i];
/// below every threshold the last level is drawn. Each level of a camera's <see cref="Camera.LodBias"/> halves the
/// fraction. The choice is made once per camera and frame.
/// </summary>
public sealed class LodGroup : Component
{
    Renderer[] _renderers = Array.Empty<Renderer>();

    /// <summary>One renderer per level, 0 the finest. Assign a new array to change them (edits in place are not seen).</summary>
    public Renderer[] Renderers
    {
        get => _renderers;
        set
        {
            Unlink();
            _renderers = value ?? Array.Empty<Renderer>();
            if (IsLive) Link();
        }
    }

    public float[] ScreenHeights = { 0.3f, 0.1f, 0f };
    /// <summary>World size measured on screen; 0 takes the largest side of level 0's bounds.</summary>
    public float Size;

    [NonSerialized] Camera? _camera;
    [NonSerialized] long _frame = -1;
    [NonSerialized] int _level;

    /// <summary>The level the camera drew (or would draw) this frame.</summary>
    public int LevelFor(Camera camera)
    {
        long frame = Engine.Time.FrameCount;
        if (ReferenceEquals(camera, _camera) && frame == _frame) return _level;
        _camera = camera;
        _frame = frame;
        // Each level of the camera's bias counts the object as twice as far, as a terrain's next level is.
        _level = Choose(ScreenFraction(camera) / (1 << Math.Clamp(camera.LodBias, 0, 16)));
        return _level;
    }

    /// <summary>How much of the camera's screen height the object covers (1 = all of it).</summary>
    public float ScreenFraction(Camera camera)
    {
        if (Renderers.Length == 0 || Renderers[0] == null) return 0f;
        var b = Renderers[0].WorldBounds;
        float size = Size > 0 ? Size * MaxAbs(Placement.LossyScale) : 2f * MathF.Max(b.Extents.X, MathF.Max(b.Extents.Y, b.Extents.Z));
        if (camera.Orthographic) return size / MathF.Max(1e-4f, 2f * camera.OrthographicSize);
        float distance = (b.Center - camera.Placement.Position).Length();
        float half = MathF.Tan(camera.FieldOfView * 0.5f * Mathematics.Rotation.Deg2Rad);
        return size / MathF.Max(1e-4f, 2f * distance * half);
    }

    int Choose(float fraction)
    {
        int n = Renderers.Length;
        for (int i = 0; i < n - 1; i++)
            if (i >= ScreenHeights.Length || fraction >= ScreenHeights[i]) return i;
        return Math.Max(0, n - 1);
    }

    static float MaxAbs(System.Numerics.Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Whether the camera draws this renderer of the group now.</summary>
    internal bool Selects(Renderer r, Camera camera)
    {
        int level = LevelFor(camera);
        return (uint)level < (uint)Renderers.Length && ReferenceEquals(Renderers[level], r);
    }

    void Link() { foreach (var r in _renderers) if (r != null) r.Lod = this; }
    void Unlink() { foreach (var r in _renderers) if (r != null && r.Lod == this) r.Lod = null; }

    internal override void BecameLive() => Link();
    internal override void BecameDormant() => Unlink();

    internal override void AfterCopied() { _camera = null; _frame = -1; }
}
