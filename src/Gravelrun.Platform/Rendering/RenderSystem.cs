using System.Numerics;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// Renders every live camera once per frame in depth order: the camera object's before-render callbacks, culling
/// by layer mask and view, the about-to-be-drawn callbacks of each visible renderer's object, the draws (opaque
/// first, then transparent back to front), the after-render callbacks. Without a window the same steps run and
/// only the draws are skipped, so game code that reacts to rendering behaves the same in tests.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    public override int Order => SystemOrder.Render;

    static Material? _defaultMaterial;

    readonly List<Camera> _cameras = new();
    readonly List<Renderer> _renderers = new();
    readonly List<Renderer> _preparing = new();
    // Live since the last render: their meshes go to the device then, not when the camera first turns to them.
    readonly List<Renderer> _joined = new();
    readonly List<Light> _lights = new();
    readonly HashSet<string> _globalKeywords = new();
    Camera[] _order = new Camera[8];
    Renderer[] _transparent = new Renderer[64];
    readonly HashSet<Camera> _rendering = new();
    readonly HashSet<Camera> _reportedTargets = new();
    Renderer[] _opaque = new Renderer[256];
    // Sort keys beside the renderers: sorting by a float key array allocates nothing (a comparer would).
    float[] _opaqueKeys = new float[256];
    float[] _transparentKeys = new float[64];

    public static RenderSystem For(Engine? engine = null) => (engine ?? Engine.Current).System<RenderSystem>();

    /// <summary>White lit material for renderers without one.</summary>
    public static Material DefaultMaterial => _defaultMaterial ??= new Material(Shader.Lit, "default");

    public SceneLook Look { get; private set; } = new();
    /// <summary>The opaque draws go to the device's renderer in portions this long, and once more when they end: the
    /// software renderer's pixel threads start on a portion while the next is still being issued, instead of all
    /// waiting for the frame's end (a fifth more frames in the level drive).</summary>
    const int FlushEveryDraws = 16;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public Camera? CurrentCamera { get; private set; }
    public int GlobalKeywordVersion { get; private set; }
    /// <summary>Renderers drawn (or, headless, that would have been drawn) since the frame began.</summary>
    public int RenderersDrawnThisFrame { get; private set; }
    /// <summary>Pixels the frame's draws cover, summed over draws (each the screen rectangle of its bounds; also
    /// counted headless). Against <see cref="ViewportPixelsThisFrame"/> it is the frame's overdraw.</summary>
    public long PixelsDrawnThisFrame { get; private set; }
    /// <summary>Pixels of every camera viewport rendered this frame.</summary>
    public long ViewportPixelsThisFrame { get; private set; }
    /// <summary>Estimated layers of pixels drawn per viewport pixel this frame (the sky not counted: it shades only
    /// what the draws left).</summary>
    public float OverdrawThisFrame => ViewportPixelsThisFrame == 0 ? 0f : PixelsDrawnThisFrame / (float)ViewportPixelsThisFrame;

    Matrix4x4 _areaViewProjection;
    int _areaWidth, _areaHeight;

    /// <summary>The device, when a window is open.</summary>
    public IGraphicsDevice? Device => (Engine.Backend as IGraphicsHost)?.Graphics;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.OwnerOrNull != null && c.Owner.CompareTag("MainCamera")) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light used for the frame: the scene's sun if live, else the first live directional light.</summary>
    public Light? Sun
    {
        get
        {
            if (Look.Sun is { IsLive: true } s) return s;
            foreach (var l in _lights) if (l.Kind == LightKind.Directional) return l;
            return null;
        }
    }

    // ------------------------------------------------------------ registration

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddLight(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void RemoveLight(Light l) => _lights.Remove(l);

    internal void AddRenderer(Renderer r)
    {
        if (_renderers.Contains(r)) return;
        _renderers.Add(r);
        if (r.NeedsFramePreparation) _preparing.Add(r);
        _joined.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        _renderers.Remove(r);
        _preparing.Remove(r);
        _joined.Remove(r);
    }

    public void EnableGlobalKeyword(string k) { if (_globalKeywords.Add(k)) GlobalKeywordVersion++; }
    public void DisableGlobalKeyword(string k) { if (_globalKeywords.Remove(k)) GlobalKeywordVersion++; }
    public bool IsGlobalKeywordEnabled(string k) => _globalKeywords.Contains(k);

    /// <summary>Frees a texture's device copy at once (no-op without a window).</summary>
    public static void ReleaseDeviceResources(Texture texture)
    {
        var engine = Engine.CurrentOrNull;
        var device = engine == null ? null : (engine.Backend as IGraphicsHost)?.Graphics;
        if (device != null) device.Release(texture);
        else texture.DeviceHandle = null;
    }

    public static void ReleaseDeviceResources(Mesh mesh)
    {
        var engine = Engine.CurrentOrNull;
        var device = engine == null ? null : (engine.Backend as IGraphicsHost)?.Graphics;
        if (device != null) device.Release(mesh);
        else mesh.DeviceHandle = null;
    }

    protected internal override void SceneUnloaded()
    {
        Look = new SceneLook();
        _reportedTargets.Clear();
        GraphicsState.InvertCulling = false;
        GraphicsState.Wireframe = false;
    }

    // ------------------------------------------------------------ the frame

    protected internal override void Render()
    {
        RenderersDrawnThisFrame = 0;
        PixelsDrawnThisFrame = 0;
        ViewportPixelsThisFrame = 0;
        float dt = Engine.Time.FrameDelta;
        for (int i = 0; i < _preparing.Count; i++)
        {
            var r = _preparing[i];
            try { r.PrepareFrame(dt); }
            catch (Exception e) { Engine.ReportException(r, e); }
        }
        if (_joined.Count > 0) PrepareJoined();

        int n = _cameras.Count;
        if (_order.Length < n) _order = new Camera[Math.Max(n, _order.Length * 2)];
        _cameras.CopyTo(_order);
        // Stable insertion sort by depth: equal depths keep the order the cameras came live in.
        for (int i = 1; i < n; i++)
        {
            var c = _order[i];
            int j = i - 1;
            while (j >= 0 && _order[j].Depth > c.Depth) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = c;
        }
        for (int i = 0; i < n; i++)
        {
            var c = _order[i];
            _order[i] = null!;
            if (c.IsLive) RenderCamera(c);
        }
        if (Device is { } device) Engine.Profile.ReportTriangles(device.TrianglesThisFrame);
    }

    void PrepareJoined()
    {
        if (Device is { } device)
            for (int i = 0; i < _joined.Count; i++)
            {
                var r = _joined[i];
                try { r.PrepareDevice(device); }
                catch (Exception e) { Engine.ReportException(r, e); }
            }
        _joined.Clear();
    }

    /// <summary>Renders one camera now; a camera already rendering is not re-entered.</summary>
    public void RenderCamera(Camera camera)
    {
        if (camera.IsDestroyed || camera.OwnerOrNull == null || !_rendering.Add(camera)) return;
        var previous = CurrentCamera;
        CurrentCamera = camera;
        try
        {
            CallCameraBehaviours(camera, before: true);
            var view = camera.WorldToCameraMatrix;
            var projection = camera.ProjectionMatrix;
            var frustum = camera.HasCustomCulling ? camera.CullingFrustum : Frustum.FromMatrix(view * projection);
            camera.LastFrustum = frustum;
            var visible = camera.Visible;
            visible.Clear();
            // Room for every renderer at once, so turning towards more of the scene than ever grows no list mid-drive.
            if (visible.Capacity < _renderers.Count) visible.Capacity = _renderers.Count;
            int mask = camera.CullingMask;
            for (int i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                // The level-of-detail test first: it spares the unchosen levels their bounds.
                if (r.IsLive && (r.Lod == null || r.Lod.Selects(r, camera)) && r.PassesCull(mask, frustum)) visible.Add(r);
            }
            // About-to-be-drawn callbacks run before the pass opens, so they may render other cameras (reflections).
            for (int i = 0; i < visible.Count; i++) CallWillBeDrawn(visible[i]);
            DrawVisible(camera, view, projection);
            CallCameraBehaviours(camera, before: false);
        }
        finally
        {
            CurrentCamera = previous;
            _rendering.Remove(camera);
        }
    }

    void DrawVisible(Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var visible = camera.Visible;
        long frame = Engine.Time.FrameCount;
        var device = Device;
        if (camera.TargetTexture is { IsReleased: true } gone)
        {
            // Drawing would bring a destroyed texture back to life; the callbacks above still ran.
            if (_reportedTargets.Add(camera)) Engine.Log.Warning($"{camera} renders into {gone}, which was destroyed; nothing is drawn.");
            device = null;
        }
        RenderPass pass = default;
        if (device != null)
        {
            pass = BuildPass(camera, view, projection);
            device.BeginPass(pass);
        }
        var eye = pass.CameraPosition;
        if (device == null) eye = camera.Placement.Position;
        var rect = camera.PixelRect;
        _areaViewProjection = view * projection;
        _areaWidth = (int)rect.Width;
        _areaHeight = (int)rect.Height;
        ViewportPixelsThisFrame += (long)_areaWidth * _areaHeight;
        int transparent = 0, opaque = 0;
        // Where the see-through draws read the scene depth: the device copies the depth for that area only.
        Rect depthArea = default;
        try
        {
            for (int i = 0; i < visible.Count; i++)
            {
                var r = visible[i];
                if (!r.IsLive) continue;
                var b = r.WorldBounds;
                if (r.Material is { IsTransparent: true })
                {
                    r.SortDistance = Vector3.DistanceSquared(b.Center, eye);
                    if (transparent == _transparent.Length)
                    {
                        Array.Resize(ref _transparent, transparent * 2);
                        Array.Resize(ref _transparentKeys, transparent * 2);
                    }
                    _transparentKeys[transparent] = -r.SortDistance;
                    _transparent[transparent++] = r;
                    if (pass.DepthTexture && r.Material.Shader.ReadsSceneDepth)
                        depthArea = DrawArea.Union(depthArea, DrawArea.ScreenRect(b, _areaViewProjection, _areaWidth, _areaHeight));
                    continue;
                }
                // Nearest first (by the closest point of the box), so the depth test spares hidden pixels the shading.
                var outside = Vector3.Max(Vector3.Abs(eye - b.Center) - b.Extents, Vector3.Zero);
                r.SortDistance = outside.LengthSquared();
                if (opaque == _opaque.Length)
                {
                    Array.Resize(ref _opaque, opaque * 2);
                    Array.Resize(ref _opaqueKeys, opaque * 2);
                }
                // An earlier queue goes first whatever its distance: surfaces laid over others (a road on the
                // ground) draw before them, so the depth test spares the covered pixels.
                int queue = r.Material?.RenderQueue ?? 2000;
                _opaqueKeys[opaque] = queue == 2000 ? r.SortDistance : r.SortDistance + (queue - 2000) * 1e9f;
                _opaque[opaque++] = r;
            }
            if (opaque > 1) Array.Sort(_opaqueKeys, _opaque, 0, opaque);
            for (int i = 0; i < opaque; i++)
            {
                DrawOne(device, camera, _opaque[i], pass, frame);
                _opaque[i] = null!;
                if (i % FlushEveryDraws == FlushEveryDraws - 1) device?.Flush();
            }
            device?.Flush();
            // The sky after the opaque geometry: only the pixels it left are shaded, and see-through things
            // drawn next blend over it.
            device?.DrawBackground();
            device?.BeginTransparent(depthArea);
            if (transparent > 1) Array.Sort(_transparentKeys, _transparent, 0, transparent);
            for (int i = 0; i < transparent; i++)
            {
                DrawOne(device, camera, _transparent[i], pass, frame);
                _transparent[i] = null!;
            }
        }
        finally
        {
            device?.EndPass();
        }
    }

    void DrawOne(IGraphicsDevice? device, Camera camera, Renderer r, in RenderPass pass, long frame)
    {
        r.LastDrawnFrame = frame;
        RenderersDrawnThisFrame++;
        if (!r.CountsOwnArea) CountDrawArea(r.WorldBounds);
        if (device == null) return;
        try { r.Draw(device, camera, pass); }
        catch (Exception e) { Engine.ReportException(r, e); }
    }

    /// <summary>Adds one draw's pixels (the screen rectangle of <paramref name="worldBounds"/>) to the frame's count.</summary>
    internal void CountDrawArea(in Bounds worldBounds) =>
        PixelsDrawnThisFrame += DrawArea.Pixels(worldBounds, _areaViewProjection, _areaWidth, _areaHeight);

    RenderPass BuildPass(Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var target = camera.TargetTexture;
        var r = camera.PixelRect;
        var look = Look;
        var pass = new RenderPass
        {
            Target = target,
            X = (int)r.X,
            Y = (int)r.Y,
            Width = (int)r.Width,
            Height = (int)r.Height,
            Clear = camera.ClearFlags,
            Background = camera.BackgroundColor,
            SkyColor = look.SkyColor,
            HorizonColor = look.HorizonColor,
            Clouds = look.Clouds,
            View = view,
            Projection = projection,
            CameraPosition = camera.Placement.Position,
            DepthTexture = target == null && (camera.DepthTextureMode & DepthTextureMode.Depth) != 0,
        };
        ref var l = ref pass.Lighting;
        l.Ambient = look.AmbientLight;
        l.Fog = look.Fog;
        l.FogColor = look.FogColor;
        l.FogStart = look.FogStartDistance;
        l.FogEnd = look.FogEndDistance;
        l.Time = (float)Engine.Time.GameTime;
        var sun = Sun;
        if (sun != null)
        {
            l.LightDirection = Vector3.Normalize(sun.Direction);
            l.LightColor = sun.Color * sun.Intensity;
            if (sun.Cookie != null)
            {
                float s = 1f / MathF.Max(0.001f, sun.CookieSize);
                var right = sun.Placement.Right * s;
                var up = sun.Placement.Up * s;
                l.Cookie = sun.Cookie;
                l.CookieU = new Vector4(right, 0f);
                l.CookieV = new Vector4(up, 0f);
            }
        }
        return pass;
    }

    static void CallCameraBehaviours(Camera camera, bool before)
    {
        var comps = camera.Owner.Components;
        var flag = before ? Callbacks.BeforeRender : Callbacks.AfterRender;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.Overrides & flag) == 0 || !b.IsLive) continue;
            if (before) b.Engine.Safely(b, static x => ((Behaviour)x).OnBeforeRender());
            else b.Engine.Safely(b, static x => ((Behaviour)x).OnAfterRender());
        }
    }

    static void CallWillBeDrawn(Renderer r)
    {
        if (!r.IsLive) return;
        var comps = r.Owner.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.Overrides & Callbacks.WillBeDrawn) == 0 || !b.IsLive) continue;
            b.Engine.Safely(b, static x => ((Behaviour)x).OnWillBeDrawn());
        }
    }
}
