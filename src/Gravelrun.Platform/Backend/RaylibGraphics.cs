using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;
using Raylib_cs;
using Material = Gravelrun.Platform.Rendering.Material;
using Mesh = Gravelrun.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using Texture = Gravelrun.Platform.Rendering.Texture;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// The graphics device over raylib's GL layer. Meshes, textures and shader variants are created on first use and
/// updated in place afterwards; draws go straight to GL (no batching), so a pass is: flush raylib's 2D batch,
/// bind the target, clear, draw, restore the state raylib's own drawing expects.
/// </summary>
sealed unsafe partial class RaylibGraphics : IGraphicsDevice
{
    // GL constants raylib's texture parameter call passes through.
    const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    const int GlNearest = 0x2600, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701, GlRepeat = 0x2901, GlClampToEdge = 0x812F;
    const int MainSlot = 0, CookieSlot = 1, FirstNamedSlot = 2, MaxSlots = 8;

    sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int VertexCount, IndexCount;
        public bool Unloaded;
    }

    // Scenes drop their meshes on unload without telling the device; the buffers of meshes the collector has
    // taken are freed here, checked once the list doubles, so reloading a level does not pile up buffers.
    readonly List<(WeakReference<Mesh> Owner, GpuMesh Gpu)> _uploadedMeshes = new();
    int _sweepAt = 256;

    // The same for plain textures: a scene's generated textures go with the scene, so their device copies are
    // freed once the collector has taken them (checked when the list doubles).
    readonly List<(WeakReference<Texture> Owner, GpuTexture Gpu)> _uploadedTextures = new();
    int _textureSweepAt = 128;

    sealed class GpuTexture
    {
        public uint Id;
        public int Width, Height;
        public RenderTexture2D Target;
        public bool IsTarget;
        public bool Unloaded;
    }

    sealed class Program
    {
        public RlShader Shader;
        public bool Failed;
        public int Mvp, Model, NormalMatrix, View, Projection, Color, Texture0, CameraPos, Time, LightDir, LightColor,
            Ambient, FogColor, FogRange, CookieOn, CookieTex, CookieU, CookieV, DepthTex, DepthViewProj, DepthParams,
            DepthViewport, DepthRect;
        public readonly Dictionary<string, int> Named = new();
        public int PassStamp = -1;
    }

    sealed class ShaderVariants
    {
        public readonly Dictionary<long, Program> ByKey = new();
    }

    sealed class MaterialBinding
    {
        public Program? Program;
        public int MaterialVersion = -1, GlobalVersion = -1, ShaderVersion = -1;
    }

    readonly RaylibBackend _backend;
    readonly HashSet<object> _reported = new(ReferenceEqualityComparer.Instance);
    readonly List<(int Level, string Text)> _compilerLines = new();
    byte[] _scratchBytes = Array.Empty<byte>();
    ushort[] _scratchIndices = Array.Empty<ushort>();
    Program? _fallbackProgram;
    Program? _skyProgram;
    Mesh? _skyTriangle;

    // Pass state.
    bool _inPass;
    RenderPass _pass;
    int _passStamp;
    Matrix4x4 _viewProjection;
    Program? _current;
    Material? _boundMaterial;
    int _boundMaterialVersion;
    int _slotsUsed;
    bool? _blendOn, _depthWrite, _wire;
    int _cullState = -2;

    public RaylibGraphics(RaylibBackend backend) { _backend = backend; }

    public int TrianglesThisFrame { get; private set; }
    public int DrawCallsThisFrame { get; private set; }
    public int UploadsThisFrame { get; private set; }

    static Engine? CurrentEngine => Engine.CurrentOrNull;
    static GameLog? LogOut => CurrentEngine?.Log;

    /// <summary>Row-vector matrices become GL's column-vector layout here and nowhere else.</summary>
    static Matrix4x4 ToGl(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    public void BeginFrame()
    {
        TrianglesThisFrame = 0;
        DrawCallsThisFrame = 0;
        UploadsThisFrame = 0;
        _frameNumber++;
        // With no camera on the screen the frame must not show stale buffers.
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    public void EndFrame()
    {
        if (_inPass) EndPass();
        CopyPendingDepth();
    }

    /// <summary>Frees the device copies of meshes and textures the collector has taken, now rather than at the
    /// next sweep (after a scene load the whole old scene's are garbage).</summary>
    internal void FreeCollected()
    {
        FreeCollectedMeshes();
        FreeCollectedTextures();
    }
}
