using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.Scenery;

/// <summary>
/// A picture behind the scene, on a camera: a child quad that exactly covers the camera's view at
/// <see cref="distance"/>, drawn unlit and alpha-blended with a tint, so everything nearer than that distance is in
/// front of it. The quad is rebuilt when the distance or its placement changes.
/// </summary>
public class Backdrop : Behaviour
{
    /// <summary>The quad's material, as the shader description it stands for.</summary>
    public const string SHADER_CODE = "Shader \"UnlitAlpha\"{Properties {_Color (\"Color Tint (A = Opacity)\", Color) = (1,1,1,1) _MainTex (\"Texture (A = Transparency)\", 2D) = \"\"} SubShader { Tags {Queue = Transparent}ZWrite Off Blend SrcAlpha OneMinusSrcAlpha Pass {SetTexture[_MainTex] {Combine texture * constant ConstantColor[_Color]}}}}";

    /// <summary>The quad's layer: leave it out of water reflections' layers, or they show a mirrored copy.</summary>
    public const int BackdropLayer = 9;

    public const string NotOnCamera = "Backdrop must be used on a camera!";
    public const string BeyondFarPlane = "Backdrop's distance is further than the camera's far clip plane. Extend the camera's far clip plane or reduce the billboard's distance.";
    public const string InsideNearPlane = "Backdrop's distance is closer than the camera's near clip plane. Extend the distance or reduce the camera's near clip plane.";

    public Texture? image;
    public float distance = 500f;
    public SceneObject? backdrop;
    public Mesh? mesh;
    public float prevDistance;
    public Vector3 prevRotation;
    public Vector3 prevPosition;
    public Texture? prevImage;

    static Shader? _unlitAlpha;

    [NonSerialized] Camera? _camera;
    [NonSerialized] MeshRenderer? _renderer;
    [NonSerialized] readonly Vector3[] _verts = new Vector3[4];
    [NonSerialized] readonly Vector3[] _meshVerts = new Vector3[4];
    // The clip error last written, and the values it was about, so a lasting bad state is one line.
    [NonSerialized] string? _reported;
    [NonSerialized] Vector3 _reportedFor;

    /// <summary>Quad rebuilds so far (the first frame always makes one).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Unlit, texture × tint, alpha-blended in the transparent queue without depth writes, back faces culled.</summary>
    public static Shader UnlitAlpha => _unlitAlpha ??= new Shader("UnlitAlpha", Shader.ReadSource("unlit.vert"), Shader.ReadSource("unlit.frag"))
    {
        Blend = BlendMode.Alpha,
        DepthWrite = false,
        Cull = CullMode.Back,
        RenderQueue = 3000,
    };

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        if (_camera == null)
        {
            Log.Error(NotOnCamera);
            Objects.DestroyImmediate(this);
            return;
        }
        backdrop = new SceneObject(Engine, "Backdrop");
        backdrop.Layer = BackdropLayer;
        backdrop.SetParent(Owner, keepWorldPose: true);
        _renderer = backdrop.AddComponent<MeshRenderer>();
        _renderer.Material = new Material(UnlitAlpha, "UnlitAlpha") { Color = Color.White, MainTexture = image };
        CalcVerts();
        _verts.CopyTo(_meshVerts, 0);
        mesh = new Mesh("Backdrop")
        {
            Vertices = _meshVerts,
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
            Triangles = new[] { 1, 0, 3, 3, 0, 2 },
        };
        mesh.RecalculateNormals();
        _renderer.Mesh = mesh;
    }

    /// <summary>The quad's corners, bottom left, bottom right, top left, top right, in the backdrop's own frame
    /// (the array is reused).</summary>
    public IReadOnlyList<Vector3> CalcVerts()
    {
        var cam = _camera!;
        float w = GameInput.ScreenWidth, h = GameInput.ScreenHeight;
        // Exactly on a clip plane the quad would be clipped away: draw it a hair inside.
        float depth = distance;
        if (depth >= cam.FarClipPlane) depth = cam.FarClipPlane * 0.999f;
        if (depth <= cam.NearClipPlane) depth = cam.NearClipPlane * 1.001f;
        var frame = backdrop!.Placement;
        _verts[0] = frame.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(0, 0, depth)));
        _verts[1] = frame.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(w, 0, depth)));
        _verts[2] = frame.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(0, h, depth)));
        _verts[3] = frame.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(w, h, depth)));
        return _verts;
    }

    protected override void OnFrame()
    {
        var cam = _camera;
        if (cam == null || _renderer == null || backdrop == null || mesh == null || backdrop.IsDestroyed) return;
        var material = _renderer.Material!;
        if (!ReferenceEquals(material.MainTexture, image)) material.MainTexture = image;

        var placement = backdrop.Placement;
        if (distance == prevDistance && placement.Position == prevPosition && placement.LocalEulerAngles == prevRotation) return;

        if (distance > cam.FarClipPlane) { ReportOnce(BeyondFarPlane, cam); return; }
        if (distance < cam.NearClipPlane) { ReportOnce(InsideNearPlane, cam); return; }
        _reported = null;

        placement.Position = cam.Placement.Forward * distance;
        CalcVerts();
        _verts.CopyTo(_meshVerts, 0);
        // The mesh keeps its array: setting it again marks the positions changed and refits the bounds.
        mesh.Vertices = _meshVerts;
        mesh.RecalculateNormals();
        prevDistance = distance;
        prevPosition = placement.Position;
        prevRotation = placement.LocalEulerAngles;
        Rebuilds++;
    }

    /// <summary>The check runs every frame; the line is written again only once the distance or the planes change.</summary>
    void ReportOnce(string message, Camera cam)
    {
        var state = new Vector3(distance, cam.NearClipPlane, cam.FarClipPlane);
        if (ReferenceEquals(_reported, message) && state == _reportedFor) return;
        _reported = message;
        _reportedFor = state;
        Log.Error(message);
    }
}
