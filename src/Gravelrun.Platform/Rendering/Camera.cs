using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// A view into the scene. Live cameras render every frame in <see cref="Depth"/> order; a disabled camera renders
/// only when <see cref="Render"/> is called. Matrices follow System.Numerics' row-vector convention (v' = v * M).
/// The world-to-camera matrix maps into an OpenGL-style camera space (x right, y up, looking down -z), and the
/// projection maps that to the -w..w clip volume; both can be set by hand and reset to the computed ones.
/// Screen points are in pixels with the origin at the bottom left; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic;
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    /// <summary>Layers drawn: bit n set draws objects in layer n.</summary>
    public int CullingMask = -1;
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);
    /// <summary>Cameras render from lowest to highest depth.</summary>
    public float Depth;
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;
    /// <summary>The part of the target drawn into, 0..1 from the bottom left.</summary>
    public Rect Rect = new(0, 0, 1, 1);
    public DepthTextureMode DepthTextureMode;
    /// <summary>Levels of detail added for this camera, on terrains and level-of-detail groups (reflections and small
    /// monitors can draw coarser).</summary>
    public int LodBias;

    [NonSerialized] float? _aspect;
    [NonSerialized] bool _customView, _customProjection, _customCulling;
    [NonSerialized] Matrix4x4 _view, _projection;
    [NonSerialized] Frustum _culling;
    [NonSerialized] internal readonly List<Renderer> Visible = new();
    [NonSerialized] internal Frustum LastFrustum;

    // ------------------------------------------------------------ size

    int TargetWidth => TargetTexture?.Width ?? Math.Max(1, OwnerOrNull?.Engine.Backend.ScreenWidth ?? 1);
    int TargetHeight => TargetTexture?.Height ?? Math.Max(1, OwnerOrNull?.Engine.Backend.ScreenHeight ?? 1);

    /// <summary>The viewport in target pixels, bottom-left origin.</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            return new Rect(Rect.X * w, Rect.Y * h, Math.Max(1f, Rect.Width * w), Math.Max(1f, Rect.Height * h));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>Width over height; computed from the viewport unless set.</summary>
    public float Aspect
    {
        get { if (_aspect is { } a) return a; var r = PixelRect; return r.Width / r.Height; }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    // ------------------------------------------------------------ matrices

    public Matrix4x4 WorldToCameraMatrix
    {
        get => _customView ? _view : ComputedWorldToCamera();
        set { _view = value; _customView = true; }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get => _customProjection ? _projection : ComputedProjection();
        set { _projection = value; _customProjection = true; }
    }

    public bool HasCustomWorldToCamera => _customView;
    public bool HasCustomProjection => _customProjection;
    public void ResetWorldToCameraMatrix() => _customView = false;
    public void ResetProjectionMatrix() => _customProjection = false;

    /// <summary>What culling tests renderers against: the planes of view then projection, unless set (a narrower
    /// volume for a pass of which only part of the picture is used, such as what a mirror can show).</summary>
    public Frustum CullingFrustum
    {
        get => _customCulling ? _culling : Frustum.FromMatrix(ViewProjectionMatrix);
        set { _culling = value; _customCulling = true; }
    }

    public bool HasCustomCulling => _customCulling;
    public void ResetCullingFrustum() => _customCulling = false;

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Invert(WorldToCameraMatrix, out var m) ? m : Matrix4x4.Identity;

    /// <summary>View then projection: world point to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    Matrix4x4 ComputedWorldToCamera()
    {
        var p = Placement;
        // Our world is left-handed with +z forward; camera space looks down -z, so the last step flips z.
        return Matrix4x4.CreateTranslation(-p.Position) *
               Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(p.Rotation)) *
               Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    Matrix4x4 ComputedProjection() => Orthographic
        ? OrthographicMatrix(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>OpenGL-style perspective (row-vector form).</summary>
    public static Matrix4x4 PerspectiveMatrix(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Rotation.Deg2Rad * 0.5f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>OpenGL-style orthographic projection (row-vector form).</summary>
    public static Matrix4x4 OrthographicMatrix(float halfHeight, float aspect, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (halfHeight * aspect);
        m.M22 = 1f / halfHeight;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>
    /// This camera's projection with its near plane replaced by <paramref name="clipPlane"/> (camera space,
    /// (nx, ny, nz, d) with points kept where n·p + d > 0), far plane adjusted to keep depth in range
    /// (Lengyel's oblique near-plane clipping).
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane) => ObliqueMatrix(ProjectionMatrix, clipPlane);

    public static Matrix4x4 ObliqueMatrix(Matrix4x4 projection, Vector4 clipPlane)
    {
        // Work in column-vector form where the rows are the clip coordinates' equations.
        var p = Matrix4x4.Transpose(projection);
        if (!Matrix4x4.Invert(p, out var inverse)) return projection;
        var corner = new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f);
        // q = the far corner of the view volume opposite the plane, in camera space.
        var q = new Vector4(
            inverse.M11 * corner.X + inverse.M12 * corner.Y + inverse.M13 * corner.Z + inverse.M14 * corner.W,
            inverse.M21 * corner.X + inverse.M22 * corner.Y + inverse.M23 * corner.Z + inverse.M24 * corner.W,
            inverse.M31 * corner.X + inverse.M32 * corner.Y + inverse.M33 * corner.Z + inverse.M34 * corner.W,
            inverse.M41 * corner.X + inverse.M42 * corner.Y + inverse.M43 * corner.Z + inverse.M44 * corner.W);
        float dot = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(dot) < 1e-12f) return projection;
        var c = clipPlane * (2f / dot);
        // Third row = c - fourth row, so clip z = -w exactly on the plane.
        p.M31 = c.X - p.M41;
        p.M32 = c.Y - p.M42;
        p.M33 = c.Z - p.M43;
        p.M34 = c.W - p.M44;
        return Matrix4x4.Transpose(p);
    }

    // ------------------------------------------------------------ conversions

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Viewport point (0..1 from the bottom left) at distance z in front of the camera, to world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        ViewLine(viewport.X, viewport.Y, out var a, out var b);
        // Point on the line whose camera-space depth is z.
        float t = MathF.Abs(b.Z - a.Z) < 1e-12f ? 0f : (-viewport.Z - a.Z) / (b.Z - a.Z);
        var view = a + (b - a) * t;
        return Vector3.Transform(view, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z));
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        ViewLine(viewport.X, viewport.Y, out var a, out var b);
        var toWorld = CameraToWorldMatrix;
        var wa = Vector3.Transform(a, toWorld);
        var wb = Vector3.Transform(b, toWorld);
        return new Ray(wa, wb - wa);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        return ViewportPointToRay(new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The camera-space points on the near and far planes under a viewport point.</summary>
    void ViewLine(float vx, float vy, out Vector3 near, out Vector3 far)
    {
        if (!Matrix4x4.Invert(ProjectionMatrix, out var inv)) inv = Matrix4x4.Identity;
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        var a = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inv);
        var b = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        near = new Vector3(a.X, a.Y, a.Z) / a.W;
        far = new Vector3(b.X, b.Y, b.Z) / b.W;
    }

    /// <summary>Whether a world box can be seen (frustum only; layers are the renderer's business).</summary>
    public bool CanSee(in Bounds worldBounds) => CullingFrustum.Intersects(worldBounds);

    // ------------------------------------------------------------ rendering

    /// <summary>Renders this camera now (to its target texture or the screen), whether or not it is enabled.</summary>
    public void Render() => RenderSystem.For(Engine).RenderCamera(this);

    public static Camera? Main => Engine.CurrentOrNull == null ? null : RenderSystem.For().MainCamera;
    /// <summary>The camera rendering right now (inside before-render, about-to-draw and after-render callbacks).</summary>
    public static Camera? Current => Engine.CurrentOrNull == null ? null : RenderSystem.For().CurrentCamera;
    public static IReadOnlyList<Camera> AllCameras => RenderSystem.For().Cameras;

    internal override void BecameLive() => RenderSystem.For(Engine).AddCamera(this);
    internal override void BecameDormant() => RenderSystem.For(Engine).RemoveCamera(this);
    internal override void AfterCopied() { _customView = _customProjection = _customCulling = false; _aspect = null; }
}
