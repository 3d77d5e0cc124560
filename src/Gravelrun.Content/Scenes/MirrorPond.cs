using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes;

/// <summary>
/// A small planar mirror for the rendering sandbox. Whenever a camera is about to draw it, a disabled camera
/// renders the mirrored scene into a texture with an oblique near plane at the surface and inverted face
/// culling; the surface samples that texture in screen space. It exercises every step a reflective water
/// surface needs, end to end.
/// </summary>
public sealed class MirrorPond : Behaviour
{
    const string VertexSource = @"
in vec3 vertexPosition;
uniform mat4 mvp;
out vec4 clipPos;
void main()
{
    clipPos = mvp * vec4(vertexPosition, 1.0);
    gl_Position = clipPos;
}";

    // The reflection was rendered with this camera's x/y projection, so screen position is its texture coordinate.
    const string FragmentSource = @"
in vec4 clipPos;
uniform sampler2D _ReflectionTex;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    vec2 uv = clipPos.xy / clipPos.w * 0.5 + 0.5;
    vec3 mirrored = texture(_ReflectionTex, uv).rgb;
    finalColor = vec4(mix(colDiffuse.rgb, mirrored, 0.75), 1.0);
}";

    public const int WaterLayer = 4;
    public float ClipPlaneOffset = 0.05f;
    [ThreadStatic] static bool _inside;
    [NonSerialized] Camera? _mirror;
    [NonSerialized] RenderTexture? _texture;
    [NonSerialized] Material? _material;

    /// <summary>What the mirror camera last rendered.</summary>
    public RenderTexture? ReflectionTexture => _texture;

    public static MirrorPond Build(Vector3 position, float size)
    {
        // Flat in XZ with its up axis as the mirror normal, as a water surface is.
        var r = Props.Mesh("Mirror Pond", MeshBuilder.PlaneGrid(size, size, 1, 1), new Material(new Shader("Mirror Pond", VertexSource, FragmentSource))
        {
            Color = new Color(0.2f, 0.35f, 0.45f),
        }, position);
        r.Owner.Layer = WaterLayer;
        return r.Owner.AddComponent<MirrorPond>();
    }

    protected override void OnWillBeDrawn()
    {
        var cam = Camera.Current;
        if (cam == null || _inside) return;
        _inside = true;
        try
        {
            if (_mirror == null || _mirror.IsDestroyed)
            {
                var o = new SceneObject("Mirror Pond Camera");
                _mirror = o.AddComponent<Camera>();
                _mirror.Enabled = false;
                // The mirror is small on screen: coarse ground is plenty.
                _mirror.LodBias = 2;
                _texture = new RenderTexture(640, 360, 16, "mirror pond");
                _mirror.TargetTexture = _texture;
                _material = GetComponent<MeshRenderer>()!.Material;
                _material!.SetTexture("_ReflectionTex", _texture);
            }
            var mirror = _mirror;
            mirror.ClearFlags = cam.ClearFlags;
            mirror.BackgroundColor = cam.BackgroundColor;
            mirror.FarClipPlane = cam.FarClipPlane;
            mirror.NearClipPlane = cam.NearClipPlane;
            mirror.CullingMask = cam.CullingMask & ~(1 << WaterLayer);

            var pos = Placement.Position;
            var normal = Placement.Up;
            float d = -Vector3.Dot(normal, pos) - ClipPlaneOffset;
            var reflection = Reflection(normal, d);
            // Mirror first, then the viewer's view (row vectors).
            mirror.WorldToCameraMatrix = reflection * cam.WorldToCameraMatrix;
            mirror.ProjectionMatrix = cam.CalculateObliqueMatrix(CameraSpacePlane(mirror.WorldToCameraMatrix, pos, normal));
            mirror.Placement.Position = Vector3.Transform(cam.Placement.Position, reflection);

            GraphicsState.InvertCulling = true;
            mirror.Render();
            GraphicsState.InvertCulling = false;
        }
        finally { _inside = false; }
    }

    /// <summary>Reflection across the plane n·p + d = 0 (row-vector form).</summary>
    static Matrix4x4 Reflection(Vector3 n, float d) => new(
        1 - 2 * n.X * n.X, -2 * n.X * n.Y, -2 * n.X * n.Z, 0,
        -2 * n.Y * n.X, 1 - 2 * n.Y * n.Y, -2 * n.Y * n.Z, 0,
        -2 * n.Z * n.X, -2 * n.Z * n.Y, 1 - 2 * n.Z * n.Z, 0,
        -2 * d * n.X, -2 * d * n.Y, -2 * d * n.Z, 1);

    Vector4 CameraSpacePlane(in Matrix4x4 worldToCamera, Vector3 pos, Vector3 normal)
    {
        var p = Vector3.Transform(pos + normal * ClipPlaneOffset, worldToCamera);
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, worldToCamera));
        return new Vector4(n, -Vector3.Dot(p, n));
    }

    protected override void OnDisable()
    {
        _texture?.Destroy();
        _texture = null;
        if (_mirror != null) Objects.DestroyImmediate(_mirror.Owner);
        _mirror = null;
    }
}
