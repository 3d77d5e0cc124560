using System.Globalization;
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.Scenery;

/// <summary>
/// A flat reflective water surface. Every frame it picks the water shader's level of detail and feature keywords;
/// whenever a camera is about to draw the surface, a reflection camera of its own for that camera renders the
/// mirrored scene, clipped at the water level, into a square texture the material reads as "_ReflectionTex".
/// </summary>
public class QuarnWater4 : Behaviour
{
    /// <summary>The water's own layer: never drawn into a reflection.</summary>
    public const int WaterLayer = 4;
    public const int MinReflectionSize = 1, MaxReflectionSize = 4096;

    public Material? WaterMaterial;
    public WaterQuality WaterQuality = WaterQuality.High;
    public bool EdgeBlend = true;
    public bool GerstnerDisplace = true;
    public bool DisablePixelLights = true;
    public int ReflectionSize = 256;
    public float ClipPlaneOffset = 0.07f;
    public int ReflectLayers = -1;
    public Light? DirectionalLight;
    /// <summary>Levels of detail the reflection cameras skip (terrains and level-of-detail groups): the mirror image
    /// is small and rippled.</summary>
    public int ReflectionLodBias = 2;
    /// <summary>Cull the reflection to what can be seen mirrored in the surface: only the part of the texture under
    /// the surface is ever sampled, and the rest of the mirrored world need not be drawn.</summary>
    public bool CullToSurface = true;
    /// <summary>How far the shader's waves lift the surface above its mesh, metres (kept inside the culling).</summary>
    public float WaveHeight = 0.3f;

    [NonSerialized] internal readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    [NonSerialized] internal RenderTexture? m_ReflectionTexture;
    [NonSerialized] internal int m_OldReflectionTextureSize;
    // One guard per engine thread: every water of a world shares it, parallel test worlds do not.
    [ThreadStatic] static bool s_InsideWater;

    [NonSerialized] readonly List<Camera> _gone = new();
    [NonSerialized] int _reportedSize = int.MinValue;

    /// <summary>Whether a reflection is being rendered right now (by any water).</summary>
    public static bool InsideWater => s_InsideWater;
    public RenderTexture? ReflectionTexture => m_ReflectionTexture;
    public int ReflectionCameraCount => m_ReflectionCameras.Count;

    /// <summary>The reflection camera made for <paramref name="viewer"/>, if there is a live one.</summary>
    public Camera? ReflectionCameraFor(Camera viewer) =>
        m_ReflectionCameras.TryGetValue(viewer, out var c) && !c.IsDestroyed ? c : null;

    public static int LevelOfDetailFor(WaterQuality quality) =>
        quality >= WaterQuality.High ? 501 : quality == WaterQuality.Medium ? 301 : 201;

    // ------------------------------------------------------------ settings, every frame

    protected override void OnFrame()
    {
        var material = WaterMaterial;
        if (material == null) return;
        material.MaximumLod = LevelOfDetailFor(WaterQuality);
        if (DirectionalLight != null)
        {
            var dir = new Vector4(DirectionalLight.Placement.Forward, 0f);
            // Setting an unchanged value would still make the device re-send the material.
            if (material.GetVector("_WorldLightDir") != dir) material.SetVector("_WorldLightDir", dir);
        }
        if (GraphicsSupport.DepthRenderTextures && EdgeBlend)
        {
            Shader.EnableKeyword("WATER_EDGEBLEND_ON");
            Shader.DisableKeyword("WATER_EDGEBLEND_OFF");
            if (Camera.Main is { } main) main.DepthTextureMode |= DepthTextureMode.Depth;
        }
        else
        {
            Shader.EnableKeyword("WATER_EDGEBLEND_OFF");
            Shader.DisableKeyword("WATER_EDGEBLEND_ON");
        }
        if (GerstnerDisplace)
        {
            Shader.EnableKeyword("WATER_VERTEX_DISPLACEMENT_ON");
            Shader.DisableKeyword("WATER_VERTEX_DISPLACEMENT_OFF");
        }
        else
        {
            Shader.EnableKeyword("WATER_VERTEX_DISPLACEMENT_OFF");
            Shader.DisableKeyword("WATER_VERTEX_DISPLACEMENT_ON");
        }
    }

    // ------------------------------------------------------------ reflection, before a camera draws the water

    protected override void OnWillBeDrawn()
    {
        var current = Camera.Current;
        if (WaterMaterial == null || current == null) return;
        // A reflection camera drawing this or another water: no reflections of reflections.
        if (s_InsideWater) return;
        s_InsideWater = true;
        int oldPixelLightCount = GraphicsState.PixelLightCount;
        bool oldInvertCulling = GraphicsState.InvertCulling;
        // Restored whatever the nested render does: a guard left set would stop every water reflecting for good.
        try
        {
            CreateWaterObjects(current, out var reflectionCamera);
            var pos = Placement.Position;
            var normal = Placement.Up;
            if (DisablePixelLights) GraphicsState.PixelLightCount = 0;
            UpdateCameraModes(current, reflectionCamera);

            float d = -Vector3.Dot(normal, pos) - ClipPlaneOffset;
            var reflectionPlane = new Vector4(normal.X, normal.Y, normal.Z, d);
            var reflection = new Matrix4x4();
            CalculateReflectionMatrix(ref reflection, reflectionPlane);
            var oldpos = current.Placement.Position;
            var mirrored = Vector4.Transform(new Vector4(oldpos, 1f), reflection);
            var newpos = new Vector3(mirrored.X, mirrored.Y, mirrored.Z) / mirrored.W;
            // Mirror first, then the viewer's view (row vectors read left to right).
            reflectionCamera.WorldToCameraMatrix = reflection * current.WorldToCameraMatrix;

            var clipPlane = CameraSpacePlane(reflectionCamera, pos, normal, 1f);
            reflectionCamera.ProjectionMatrix = current.CalculateObliqueMatrix(clipPlane);
            if (CullToSurface && MirroredVolume(current, newpos, out var seenThroughSurface))
            {
                // Within the reflection's own view as well: the projection's planes, the side ones replaced.
                var own = Frustum.FromMatrix(reflectionCamera.WorldToCameraMatrix * reflectionCamera.ProjectionMatrix);
                seenThroughSurface.Far = own.Far;
                reflectionCamera.CullingFrustum = seenThroughSurface;
            }
            else reflectionCamera.ResetCullingFrustum();

            reflectionCamera.CullingMask = ReflectLayers & ~(1 << WaterLayer);
            reflectionCamera.TargetTexture = m_ReflectionTexture;

            // The mirror flips every triangle's winding.
            GraphicsState.InvertCulling = !oldInvertCulling;
            reflectionCamera.Placement.Position = newpos;
            var euler = current.Placement.EulerAngles;
            reflectionCamera.Placement.EulerAngles = new Vector3(-euler.X, euler.Y, euler.Z);
            RenderReflection(reflectionCamera);
            reflectionCamera.Placement.Position = oldpos;
            GraphicsState.InvertCulling = oldInvertCulling;

            var shared = GetComponent<Renderer>()?.SharedMaterial;
            if (shared != null && !ReferenceEquals(shared.GetTexture("_ReflectionTex"), m_ReflectionTexture))
                shared.SetTexture("_ReflectionTex", m_ReflectionTexture);
        }
        finally
        {
            GraphicsState.InvertCulling = oldInvertCulling;
            if (DisablePixelLights) GraphicsState.PixelLightCount = oldPixelLightCount;
            s_InsideWater = false;
        }
    }

    /// <summary>
    /// What the surface can mirror for <paramref name="viewer"/>: the part of the world above the water
    /// that is seen from the mirrored eye through the surface's outline (a pyramid with its apex at the mirrored
    /// eye; for an orthographic viewer a prism along the mirrored view). False when the viewer is under the surface
    /// or the surface has no mesh to take its outline from.
    /// </summary>
    bool MirroredVolume(Camera viewer, Vector3 mirroredEye, out Frustum volume)
    {
        volume = default;
        var mesh = GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null) return false;
        var p = Placement;
        var up = p.Up;
        var surface = p.Position;
        if (!viewer.Orthographic && Vector3.Dot(viewer.Placement.Position - surface, up) <= 0f) return false;
        // The outline, widened for the waves' nudging of the mirrored picture.
        var b = mesh.Bounds;
        float mx = b.Extents.X * 1.05f + 0.5f, mz = b.Extents.Z * 1.05f + 0.5f;
        var toWorld = p.LocalToWorld;
        var c0 = Vector3.Transform(b.Center + new Vector3(-mx, 0f, -mz), toWorld);
        var c1 = Vector3.Transform(b.Center + new Vector3(mx, 0f, -mz), toWorld);
        var c2 = Vector3.Transform(b.Center + new Vector3(mx, 0f, mz), toWorld);
        var c3 = Vector3.Transform(b.Center + new Vector3(-mx, 0f, mz), toWorld);
        var centre = Vector3.Transform(b.Center, toWorld);
        var mirroredForward = Vector3.Reflect(viewer.Placement.Forward, up);
        volume.Left = SidePlane(c0, c1, centre, viewer.Orthographic, mirroredEye, mirroredForward);
        volume.Right = SidePlane(c1, c2, centre, viewer.Orthographic, mirroredEye, mirroredForward);
        volume.Bottom = SidePlane(c2, c3, centre, viewer.Orthographic, mirroredEye, mirroredForward);
        volume.Top = SidePlane(c3, c0, centre, viewer.Orthographic, mirroredEye, mirroredForward);
        // Above the water (less the waves' height); no far limit beyond the projection's own.
        var floor = surface - up * WaveHeight;
        volume.Near = new Vector4(up, -Vector3.Dot(up, floor));
        volume.Far = new Vector4(0f, 0f, 0f, 1f);
        return true;
    }

    /// <summary>The plane through an outline edge and the mirrored eye (or the mirrored view direction), facing the outline's centre.</summary>
    static Vector4 SidePlane(Vector3 a, Vector3 b, Vector3 inside, bool orthographic, Vector3 eye, Vector3 forward)
    {
        var towardsEye = orthographic ? -forward : eye - a;
        var n = Vector3.Cross(b - a, towardsEye);
        float len = n.Length();
        if (len < 1e-9f) return new Vector4(0f, 0f, 0f, 1f);
        n /= len;
        if (Vector3.Dot(n, inside - a) < 0f) n = -n;
        return new Vector4(n, -Vector3.Dot(n, a));
    }

    /// <summary>Renders the prepared reflection camera once.</summary>
    protected virtual void RenderReflection(Camera reflectionCamera) => reflectionCamera.Render();

    /// <summary>The reflection camera for <paramref name="currentCamera"/> (made when there is no live one) and
    /// a reflection texture of the current size.</summary>
    internal void CreateWaterObjects(Camera currentCamera, out Camera reflectionCamera)
    {
        int size = CheckedReflectionSize();
        if (m_ReflectionTexture == null || size != m_OldReflectionTextureSize)
        {
            m_ReflectionTexture?.Destroy();
            m_ReflectionTexture = new RenderTexture(size, size, 16, "__WaterReflection" + InstanceId.ToString(CultureInfo.InvariantCulture))
            {
                IsPowerOfTwo = true,
            };
            m_OldReflectionTextureSize = size;
        }

        DropCamerasOfGoneViewers();
        if (m_ReflectionCameras.TryGetValue(currentCamera, out var stored) && !stored.IsDestroyed)
        {
            reflectionCamera = stored;
            return;
        }
        var go = new SceneObject(Engine, "Water Refl Camera id" + InstanceId.ToString(CultureInfo.InvariantCulture) +
            " for " + currentCamera.InstanceId.ToString(CultureInfo.InvariantCulture));
        go.Placement.SetPositionAndRotation(Placement.Position, Placement.Rotation);
        reflectionCamera = go.AddComponent<Camera>();
        // Rendered only by hand, from here.
        reflectionCamera.Enabled = false;
        reflectionCamera.LodBias = ReflectionLodBias;
        m_ReflectionCameras[currentCamera] = reflectionCamera;
    }

    /// <summary><see cref="ReflectionSize"/> within 1..4096; a value outside is logged once per value.</summary>
    int CheckedReflectionSize()
    {
        int size = Math.Clamp(ReflectionSize, MinReflectionSize, MaxReflectionSize);
        if (size != ReflectionSize && _reportedSize != ReflectionSize)
        {
            _reportedSize = ReflectionSize;
            Engine.Log.Warning($"{this}: ReflectionSize {ReflectionSize} is outside {MinReflectionSize}..{MaxReflectionSize}; the reflection uses {size}.");
        }
        return size;
    }

    /// <summary>A camera that was destroyed no longer renders the water: its reflection camera goes too.</summary>
    void DropCamerasOfGoneViewers()
    {
        foreach (var pair in m_ReflectionCameras)
            if (pair.Key.IsDestroyed) _gone.Add(pair.Key);
        if (_gone.Count == 0) return;
        foreach (var viewer in _gone)
        {
            var reflection = m_ReflectionCameras[viewer];
            if (!reflection.IsDestroyed) Objects.DestroyImmediate(reflection.Owner);
            m_ReflectionCameras.Remove(viewer);
        }
        _gone.Clear();
    }

    /// <summary>Copies what the reflection must share with the viewer's camera.</summary>
    internal static void UpdateCameraModes(Camera? src, Camera? dest)
    {
        if (dest == null || src == null) return;
        dest.ClearFlags = src.ClearFlags;
        dest.BackgroundColor = src.BackgroundColor;
        dest.FarClipPlane = src.FarClipPlane;
        dest.NearClipPlane = src.NearClipPlane;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        dest.Aspect = src.Aspect;
        dest.OrthographicSize = src.OrthographicSize;
    }

    /// <summary>The plane (pos, normal) in <paramref name="cam"/>'s camera space, nudged by the clip offset.</summary>
    internal Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * ClipPlaneOffset;
        var m = cam.WorldToCameraMatrix;
        var cpos = Vector3.Transform(offsetPos, m);
        var cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, m)) * sideSign;
        return new Vector4(cnormal.X, cnormal.Y, cnormal.Z, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>Reflection across the plane p0·x + p1·y + p2·z + p3 = 0, in the row-vector form points are
    /// multiplied by (the transpose of the usual column form).</summary>
    internal static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        float p0 = plane.X, p1 = plane.Y, p2 = plane.Z, p3 = plane.W;
        reflectionMat.M11 = 1f - 2f * p0 * p0;
        reflectionMat.M21 = -2f * p0 * p1;
        reflectionMat.M31 = -2f * p0 * p2;
        reflectionMat.M41 = -2f * p3 * p0;

        reflectionMat.M12 = -2f * p1 * p0;
        reflectionMat.M22 = 1f - 2f * p1 * p1;
        reflectionMat.M32 = -2f * p1 * p2;
        reflectionMat.M42 = -2f * p3 * p1;

        reflectionMat.M13 = -2f * p2 * p0;
        reflectionMat.M23 = -2f * p2 * p1;
        reflectionMat.M33 = 1f - 2f * p2 * p2;
        reflectionMat.M43 = -2f * p3 * p2;

        reflectionMat.M14 = 0f;
        reflectionMat.M24 = 0f;
        reflectionMat.M34 = 0f;
        reflectionMat.M44 = 1f;
    }

    // ------------------------------------------------------------ clean-up

    protected override void OnDisable()
    {
        if (m_ReflectionTexture != null)
        {
            m_ReflectionTexture.Destroy();
            m_ReflectionTexture = null;
        }
        foreach (var pair in m_ReflectionCameras)
            if (!pair.Value.IsDestroyed) Objects.DestroyImmediate(pair.Value.Owner);
        m_ReflectionCameras.Clear();
    }
}
