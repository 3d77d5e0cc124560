using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using Raylib_cs;
using Color = Gravelrun.Platform.Mathematics.Color;
using Texture = Gravelrun.Platform.Rendering.Texture;
using RenderTexture = Gravelrun.Platform.Rendering.RenderTexture;
using Mesh = Gravelrun.Platform.Rendering.Mesh;
using Material = Gravelrun.Platform.Rendering.Material;
using Shader = Gravelrun.Platform.Rendering.Shader;
using BlendMode = Gravelrun.Platform.Rendering.BlendMode;
using TextureWrap = Gravelrun.Platform.Rendering.TextureWrap;
using TextureFilter = Gravelrun.Platform.Rendering.TextureFilter;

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
    const int GlNearest = 0x2600, GlLinear = 0x2601, GlLinearMipmapLinear = 0x2703, GlRepeat = 0x2901, GlClampToEdge = 0x812F;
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
            Ambient, FogColor, FogRange, CookieOn, CookieTex, CookieU, CookieV, DepthTex;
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
        // With no camera on the screen the frame must not show stale buffers.
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    public void EndFrame()
    {
        if (_inPass) EndPass();
    }

    /// <summary>Frees the device copies of meshes and textures the collector has taken, now rather than at the
    /// next sweep (after a scene load the whole old scene's are garbage).</summary>
    internal void FreeCollected()
    {
        FreeCollectedMeshes();
        FreeCollectedTextures();
    }

    // ------------------------------------------------------------ passes

    public void BeginPass(in RenderPass pass)
    {
        if (_inPass) EndPass();
        Rlgl.DrawRenderBatchActive();
        _inPass = true;
        _pass = pass;
        _passStamp++;
        _current = null;
        _boundMaterial = null;
        _blendOn = _depthWrite = _wire = null;
        _cullState = -2;
        _slotsUsed = 0;
        _viewProjection = pass.View * pass.Projection;

        int targetW, targetH;
        if (pass.Target != null)
        {
            var gt = EnsureRenderTarget(pass.Target);
            Rlgl.EnableFramebuffer(gt.Target.Id);
            targetW = gt.Width; targetH = gt.Height;
        }
        else
        {
            targetW = Raylib.GetRenderWidth();
            targetH = Raylib.GetRenderHeight();
        }
        int px = pass.X, py = pass.Y, pw = pass.Width, ph = pass.Height;
        if (pass.Target == null)
        {
            // Cameras measure the window in screen units; on high-density displays the framebuffer has more pixels.
            float sx = targetW / (float)Math.Max(1, Raylib.GetScreenWidth()), sy = targetH / (float)Math.Max(1, Raylib.GetScreenHeight());
            px = (int)(px * sx); py = (int)(py * sy); pw = (int)MathF.Ceiling(pw * sx); ph = (int)MathF.Ceiling(ph * sy);
        }
        int x = Math.Clamp(px, 0, targetW - 1), y = Math.Clamp(py, 0, targetH - 1);
        int w = Math.Clamp(pw, 1, targetW - x), h = Math.Clamp(ph, 1, targetH - y);
        Rlgl.Viewport(x, y, w, h);
        PlanDepthCopy(pass, x, y, w, h);

        bool partial = x != 0 || y != 0 || w != targetW || h != targetH;
        if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(x, y, w, h); }
        switch (pass.Clear)
        {
            case CameraClearFlags.SolidColor:
                var c = pass.Background;
                Rlgl.ClearColor(c.R8, c.G8, c.B8, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
                Rlgl.ClearColor(pass.HorizonColor.R8, pass.HorizonColor.G8, pass.HorizonColor.B8, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        if (partial) Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
    }

    public void EndPass()
    {
        if (!_inPass) return;
        _inPass = false;
        Rlgl.DisableVertexArray();
        UnbindSlots();
        Rlgl.DisableShader();
        _current = null;
        // Back to what raylib's 2D drawing expects.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableWireMode();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        EndDepthCopy();
        if (_pass.Target != null) Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>The sky of a sky-cleared pass, drawn once the opaque geometry is in: a triangle at the far plane,
    /// so the depth test leaves it only the pixels nothing covered.</summary>
    public void DrawBackground()
    {
        if (!_inPass || _pass.Clear != CameraClearFlags.Skybox) return;
        _skyProgram ??= Compile("Sky", Shader.ReadSource("sky.vert"), Shader.ReadSource("sky.frag"), null, allowFallback: false);
        if (_skyProgram == null || _skyProgram.Failed) return;
        if (_skyTriangle == null)
        {
            _skyTriangle = new Mesh("sky")
            {
                Vertices = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 3, 0), new Vector3(3, -1, 0) },
                Triangles = new[] { 0, 1, 2 },
            };
        }
        var gm = EnsureMesh(_skyTriangle);
        if (gm == null) return;
        var p = _skyProgram;
        Rlgl.EnableShader(p.Shader.Id);
        _current = p;
        _boundMaterial = null;
        if (!Matrix4x4.Invert(_viewProjection, out var inv)) inv = Matrix4x4.Identity;
        SetMatrix(p.Mvp, ToGl(inv));
        SetVec4(p.Named["skyColor"], _pass.SkyColor);
        SetVec4(p.Named["horizonColor"], _pass.HorizonColor);
        SetVec3(p.LightDir, _pass.Lighting.LightDirection);
        SetVec4(p.LightColor, _pass.Lighting.LightColor);
        bool clouds = _pass.Clouds != null && p.Named["cloudTex"] >= 0;
        SetFloat(p.Named["cloudsOn"], clouds ? 1f : 0f);
        if (clouds)
        {
            BindTexture(FirstNamedSlot, _pass.Clouds!, p.Named["cloudTex"]);
            // A slow drift with the wind.
            float t = _pass.Lighting.Time;
            SetVec2(p.Named["cloudOffset"], new Vector2(t * 0.0031f, t * 0.0012f));
        }
        if (_blendOn != false) { _blendOn = false; Rlgl.DisableColorBlend(); }
        if (_depthWrite != false) { _depthWrite = false; Rlgl.DisableDepthMask(); }
        if (_cullState != -1) { _cullState = -1; Rlgl.DisableBackfaceCulling(); }
        if (_wire != false) { _wire = false; Rlgl.DisableWireMode(); }
        DrawElements(gm);
    }

    // ------------------------------------------------------------ draws

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, bool invertCulling) =>
        DrawRange(mesh, 0, -1, material, localToWorld, invertCulling);

    public void DrawSubMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, bool invertCulling)
    {
        if ((uint)subMesh >= (uint)mesh.SubMeshCount) return;
        var r = mesh.GetSubMesh(subMesh);
        if (r.IndexCount > 0) DrawRange(mesh, r.FirstIndex, r.IndexCount, material, localToWorld, invertCulling);
    }

    /// <summary>Draws <paramref name="indexCount"/> indices from <paramref name="firstIndex"/> (-1: the mesh's own draw count).</summary>
    void DrawRange(Mesh mesh, int firstIndex, int indexCount, Material material, in Matrix4x4 localToWorld, bool invertCulling)
    {
        if (!_inPass) return;
        var gm = EnsureMesh(mesh);
        if (gm == null || gm.IndexCount == 0) return;
        var program = ProgramFor(material);
        if (program == null) return;

        if (!ReferenceEquals(program, _current))
        {
            Rlgl.EnableShader(program.Shader.Id);
            _current = program;
            _boundMaterial = null;
        }
        if (program.PassStamp != _passStamp) SetPassUniforms(program);
        if (!ReferenceEquals(material, _boundMaterial) || material.Version != _boundMaterialVersion)
        {
            SetMaterialUniforms(program, material);
            _boundMaterial = material;
            _boundMaterialVersion = material.Version;
            ApplyRenderState(material.Shader);
        }
        ApplyCulling(material.Shader.Cull, invertCulling ^ GraphicsState.InvertCulling);
        bool wire = GraphicsState.Wireframe;
        if (_wire != wire) { _wire = wire; if (wire) Rlgl.EnableWireMode(); else Rlgl.DisableWireMode(); }

        var mvp = localToWorld * _viewProjection;
        SetMatrix(program.Mvp, ToGl(mvp));
        if (program.Model >= 0) SetMatrix(program.Model, ToGl(localToWorld));
        if (program.NormalMatrix >= 0)
        {
            // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
            if (!Matrix4x4.Invert(localToWorld, out var inv)) inv = Matrix4x4.Identity;
            SetMatrix(program.NormalMatrix, ToGl(Matrix4x4.Transpose(inv)));
        }
        int triangles = indexCount >= 0 ? Math.Min(indexCount, gm.IndexCount - firstIndex) / 3
            : mesh.DrawTriangleCount >= 0 ? Math.Min(mesh.DrawTriangleCount, gm.IndexCount / 3) : gm.IndexCount / 3;
        if (triangles <= 0) return;
        if (Rlgl.EnableVertexArray(gm.Mesh.VaoId))
        {
            Rlgl.DrawVertexArrayElements(firstIndex, triangles * 3, null);
            TrianglesThisFrame += triangles;
            DrawCallsThisFrame++;
        }
    }

    void DrawElements(GpuMesh gm)
    {
        if (Rlgl.EnableVertexArray(gm.Mesh.VaoId))
        {
            Rlgl.DrawVertexArrayElements(0, gm.IndexCount, null);
            TrianglesThisFrame += gm.IndexCount / 3;
            DrawCallsThisFrame++;
        }
        Rlgl.DisableVertexArray();
    }

    void ApplyRenderState(Shader shader)
    {
        bool blend = shader.Blend != BlendMode.Opaque;
        if (_blendOn != blend)
        {
            _blendOn = blend;
            if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        }
        if (blend) Rlgl.SetBlendMode(shader.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        if (_depthWrite != shader.DepthWrite)
        {
            _depthWrite = shader.DepthWrite;
            if (shader.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        }
    }

    void ApplyCulling(CullMode mode, bool invert)
    {
        // Our triangles are clockwise seen from the front, which GL calls back-facing: culling our back faces
        // means culling GL's front faces (0), and inverted culling means culling GL's back faces (1).
        int state = mode == CullMode.Off ? -1 : (mode == CullMode.Back) ^ invert ? 0 : 1;
        if (state == _cullState) return;
        _cullState = state;
        if (state < 0) { Rlgl.DisableBackfaceCulling(); return; }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(state);
    }

    void SetPassUniforms(Program p)
    {
        p.PassStamp = _passStamp;
        ref readonly var l = ref _pass.Lighting;
        if (p.View >= 0) SetMatrix(p.View, ToGl(_pass.View));
        if (p.Projection >= 0) SetMatrix(p.Projection, ToGl(_pass.Projection));
        SetVec3(p.CameraPos, _pass.CameraPosition);
        SetFloat(p.Time, l.Time);
        SetVec3(p.LightDir, l.LightDirection);
        SetVec4(p.LightColor, l.LightColor);
        SetVec4(p.Ambient, l.Ambient);
        SetVec4(p.FogColor, l.FogColor);
        SetVec3(p.FogRange, new Vector3(l.FogStart, l.FogEnd, l.Fog ? 1f : 0f));
        SetDepthSampler(p.DepthTex);
        bool cookie = l.Cookie != null && p.CookieTex >= 0;
        SetFloat(p.CookieOn, cookie ? 1f : 0f);
        if (cookie)
        {
            BindTexture(CookieSlot, l.Cookie!, p.CookieTex);
            SetVec4(p.CookieU, l.CookieU);
            SetVec4(p.CookieV, l.CookieV);
        }
        _boundMaterial = null;
    }

    void SetMaterialUniforms(Program p, Material m)
    {
        SetVec4(p.Color, m.Color);
        var main = m.GetTexture("_MainTex");
        if (p.Texture0 >= 0)
        {
            if (main != null) BindTexture(MainSlot, main, p.Texture0);
            else BindRawTexture(MainSlot, Rlgl.GetTextureIdDefault(), p.Texture0);
        }
        foreach (var f in m.Floats) SetFloat(Named(p, f.Key), f.Value);
        foreach (var v in m.Vectors) SetVec4(Named(p, v.Key), v.Value);
        int slot = FirstNamedSlot;
        foreach (var t in m.Textures)
        {
            if (t.Key == "_MainTex") continue;
            int loc = Named(p, t.Key);
            if (loc < 0 || slot >= MaxSlots) continue;
            if (t.Value != null) BindTexture(slot, t.Value, loc);
            else BindRawTexture(slot, Rlgl.GetTextureIdDefault(), loc);
            slot++;
        }
    }

    static int Named(Program p, string name)
    {
        if (p.Named.TryGetValue(name, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(p.Shader, name);
        p.Named[name] = loc;
        return loc;
    }

    void BindTexture(int slot, Texture texture, int samplerLocation)
    {
        var gt = EnsureTexture(texture);
        BindRawTexture(slot, gt?.Id ?? Rlgl.GetTextureIdDefault(), samplerLocation);
    }

    void BindRawTexture(int slot, uint id, int samplerLocation)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
        int s = slot;
        Rlgl.SetUniform(samplerLocation, &s, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        if (slot + 1 > _slotsUsed) _slotsUsed = slot + 1;
    }

    void UnbindSlots()
    {
        for (int i = _slotsUsed - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        _slotsUsed = 0;
    }

    static void SetMatrix(int loc, in Matrix4x4 glLayout) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, glLayout); }
    static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static void SetVec2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    static void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    static void SetVec4(int loc, Color c) => SetVec4(loc, new Vector4(c.R, c.G, c.B, c.A));

    // ------------------------------------------------------------ shaders

    Program? ProgramFor(Material material)
    {
        var shader = material.Shader;
        var binding = material.DeviceCache as MaterialBinding;
        if (binding == null) material.DeviceCache = binding = new MaterialBinding();
        var render = CurrentEngine?.TryGetSystem<RenderSystem>();
        int globalVersion = render?.GlobalKeywordVersion ?? 0;
        if (binding.Program != null && binding.MaterialVersion == material.Version && binding.GlobalVersion == globalVersion &&
            binding.ShaderVersion == shader.Version)
            return binding.Program;

        long key = shader.MaximumLod;
        var keywords = shader.Keywords;
        for (int i = 0; i < keywords.Count && i < 31; i++)
        {
            string k = keywords[i];
            if (material.IsKeywordEnabled(k) || (render?.IsGlobalKeywordEnabled(k) ?? false)) key |= 1L << (32 + i);
        }
        var variants = shader.DeviceHandle as ShaderVariants;
        if (variants == null) shader.DeviceHandle = variants = new ShaderVariants();
        if (!variants.ByKey.TryGetValue(key, out var program))
        {
            var defines = new List<string>();
            for (int i = 0; i < keywords.Count && i < 31; i++) if ((key & (1L << (32 + i))) != 0) defines.Add(keywords[i]);
            defines.Add("MAX_LOD " + shader.MaximumLod);
            program = Compile(shader.Name, shader.VertexSource, shader.FragmentSource, defines, allowFallback: true);
            variants.ByKey[key] = program!;
        }
        binding.Program = program;
        binding.MaterialVersion = material.Version;
        binding.GlobalVersion = globalVersion;
        binding.ShaderVersion = shader.Version;
        return program;
    }

    Program? Compile(string name, string vs, string fs, List<string>? defines, bool allowFallback)
    {
        string header = "#version 330\n";
        if (defines != null) foreach (var d in defines) header += "#define " + d + "\n";
        header += "#line 1\n";
        RaylibLog.Forward(LogOut ?? new GameLog());
        var shader = Raylib.LoadShaderFromMemory(header + vs, header + fs);
        _compilerLines.Clear();
        RaylibLog.Drain(_compilerLines);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            var message = new System.Text.StringBuilder();
            foreach (var (level, text) in _compilerLines)
                if (level >= (int)TraceLogLevel.Warning) message.Append(message.Length > 0 ? " | " : "").Append(text.Trim());
            LogOut?.Error($"Shader '{name}' failed to compile: {(message.Length > 0 ? message.ToString() : "no compiler message")}. Drawing it with the fallback shader.");
            if (!allowFallback) return new Program { Failed = true };
            return FallbackProgram();
        }
        foreach (var (level, text) in _compilerLines)
            if (level >= (int)TraceLogLevel.Warning) LogOut?.Warning($"Shader '{name}': {text}");
        return MakeProgram(shader, name);
    }

    Program FallbackProgram()
    {
        if (_fallbackProgram != null) return _fallbackProgram;
        var s = Shader.Fallback;
        string header = "#version 330\n#line 1\n";
        var shader = Raylib.LoadShaderFromMemory(header + s.VertexSource, header + s.FragmentSource);
        _fallbackProgram = MakeProgram(shader, s.Name);
        return _fallbackProgram;
    }

    static Program MakeProgram(RlShader shader, string name)
    {
        var p = new Program { Shader = shader };
        p.Mvp = Raylib.GetShaderLocation(shader, "mvp");
        if (p.Mvp < 0) p.Mvp = Raylib.GetShaderLocation(shader, "invViewProj");
        p.Model = Raylib.GetShaderLocation(shader, "matModel");
        p.NormalMatrix = Raylib.GetShaderLocation(shader, "matNormal");
        p.View = Raylib.GetShaderLocation(shader, "matView");
        p.Projection = Raylib.GetShaderLocation(shader, "matProjection");
        p.Color = Raylib.GetShaderLocation(shader, "colDiffuse");
        p.Texture0 = Raylib.GetShaderLocation(shader, "texture0");
        p.CameraPos = Raylib.GetShaderLocation(shader, "cameraPos");
        p.Time = Raylib.GetShaderLocation(shader, "time");
        p.LightDir = Raylib.GetShaderLocation(shader, "lightDir");
        p.LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        p.Ambient = Raylib.GetShaderLocation(shader, "ambient");
        p.FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        p.FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        p.CookieOn = Raylib.GetShaderLocation(shader, "cookieOn");
        p.CookieTex = Raylib.GetShaderLocation(shader, "cookieTex");
        p.CookieU = Raylib.GetShaderLocation(shader, "cookieU");
        p.CookieV = Raylib.GetShaderLocation(shader, "cookieV");
        p.DepthTex = Raylib.GetShaderLocation(shader, "_CameraDepthTexture");
        if (name == "Sky")
        {
            p.Named["skyColor"] = Raylib.GetShaderLocation(shader, "skyColor");
            p.Named["horizonColor"] = Raylib.GetShaderLocation(shader, "horizonColor");
            p.Named["cloudsOn"] = Raylib.GetShaderLocation(shader, "cloudsOn");
            p.Named["cloudTex"] = Raylib.GetShaderLocation(shader, "cloudTex");
            p.Named["cloudOffset"] = Raylib.GetShaderLocation(shader, "cloudOffset");
        }
        return p;
    }

    // ------------------------------------------------------------ meshes

    GpuMesh? EnsureMesh(Mesh mesh)
    {
        var gm = mesh.DeviceHandle as GpuMesh;
        if (gm != null && mesh.Dirty == MeshChannels.None) return gm;
        if (gm != null && (mesh.Dirty & MeshChannels.Triangles) == 0 && gm.VertexCount == mesh.VertexCount)
        {
            UpdateInPlace(gm, mesh);
            UploadsThisFrame++;
            mesh.ClearDirty();
            return gm;
        }
        if (_reported.Contains(mesh) && mesh.Dirty == MeshChannels.None) return null;
        string? problem = mesh.Validate();
        if (problem != null)
        {
            if (_reported.Add(mesh)) LogOut?.Error($"{mesh} cannot be drawn: {problem}.");
            mesh.ClearDirty();
            if (gm != null) { Release(mesh); }
            return null;
        }
        if (gm != null) Release(mesh);
        gm = Upload(mesh);
        UploadsThisFrame++;
        mesh.DeviceHandle = gm;
        mesh.ClearDirty();
        _uploadedMeshes.Add((new WeakReference<Mesh>(mesh), gm));
        if (_uploadedMeshes.Count >= _sweepAt)
        {
            FreeCollectedMeshes();
            _sweepAt = Math.Max(256, _uploadedMeshes.Count * 2);
        }
        return gm;
    }

    void FreeCollectedMeshes()
    {
        int kept = 0;
        for (int i = 0; i < _uploadedMeshes.Count; i++)
        {
            var entry = _uploadedMeshes[i];
            if (entry.Gpu.Unloaded) continue;
            if (!entry.Owner.TryGetTarget(out _))
            {
                Raylib.UnloadMesh(entry.Gpu.Mesh);
                entry.Gpu.Unloaded = true;
                continue;
            }
            _uploadedMeshes[kept++] = entry;
        }
        _uploadedMeshes.RemoveRange(kept, _uploadedMeshes.Count - kept);
    }

    GpuMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var m = new RlMesh(n, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        if (mesh.Normals.Length == n) mesh.Normals.AsSpan().CopyTo(normals); else normals.Fill(Vector3.UnitY);
        var uvs = m.TexCoordsAs<Vector2>();
        if (mesh.Uvs.Length == n) mesh.Uvs.AsSpan().CopyTo(uvs); else uvs.Clear();
        FillColors(mesh, m.ColorsAs<byte>());
        var indices = m.IndicesAs<ushort>();
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i++) indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, mesh.Dynamic);
        return new GpuMesh { Mesh = m, VertexCount = n, IndexCount = tris.Length };
    }

    void UpdateInPlace(GpuMesh gm, Mesh mesh)
    {
        var d = mesh.Dirty;
        int n = mesh.VertexCount;
        if ((d & MeshChannels.Positions) != 0) Raylib.UpdateMeshBuffer(gm.Mesh, 0, (ReadOnlySpan<Vector3>)mesh.Vertices, 0);
        if ((d & MeshChannels.Uvs) != 0 && mesh.Uvs.Length == n) Raylib.UpdateMeshBuffer(gm.Mesh, 1, (ReadOnlySpan<Vector2>)mesh.Uvs, 0);
        if ((d & MeshChannels.Normals) != 0 && mesh.Normals.Length == n) Raylib.UpdateMeshBuffer(gm.Mesh, 2, (ReadOnlySpan<Vector3>)mesh.Normals, 0);
        if ((d & MeshChannels.Colors) != 0)
        {
            if (_scratchBytes.Length < n * 4) _scratchBytes = new byte[n * 4];
            FillColors(mesh, _scratchBytes.AsSpan(0, n * 4));
            Raylib.UpdateMeshBuffer(gm.Mesh, 3, (ReadOnlySpan<byte>)_scratchBytes.AsSpan(0, n * 4), 0);
        }
    }

    static void FillColors(Mesh mesh, Span<byte> rgba)
    {
        var colors = mesh.Colors;
        if (colors.Length != mesh.VertexCount) { rgba.Fill(255); return; }
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            rgba[i * 4] = c.R8; rgba[i * 4 + 1] = c.G8; rgba[i * 4 + 2] = c.B8; rgba[i * 4 + 3] = c.A8;
        }
    }

    public void Release(Mesh mesh)
    {
        if (mesh.DeviceHandle is GpuMesh gm && !gm.Unloaded)
        {
            Raylib.UnloadMesh(gm.Mesh);
            gm.Unloaded = true;
        }
        mesh.DeviceHandle = null;
        mesh.MarkChanged(MeshChannels.All);
    }

    // ------------------------------------------------------------ textures

    GpuTexture? EnsureTexture(Texture texture)
    {
        if (texture is RenderTexture rt) return rt.IsReleased ? null : EnsureRenderTarget(rt);
        var gt = texture.DeviceHandle as GpuTexture;
        if (gt != null && texture.UploadedVersion == texture.Version) return gt;
        if (texture.Pixels == null || texture.Width <= 0 || texture.Height <= 0 || texture.Pixels.Length < texture.Width * texture.Height * 4)
        {
            if (_reported.Add(texture)) LogOut?.Error($"{texture} has no pixels to upload; drawing white.");
            texture.UploadedVersion = texture.Version;
            return gt;
        }
        UploadsThisFrame++;
        int w = texture.Width, h = texture.Height, row = w * 4;
        if (_scratchBytes.Length < row * h) _scratchBytes = new byte[row * h];
        // Rows go up bottom first, so texture coordinate v = 0 is the image's bottom edge, as in render textures.
        for (int y = 0; y < h; y++) Buffer.BlockCopy(texture.Pixels, (h - 1 - y) * row, _scratchBytes, y * row, row);
        fixed (byte* data = _scratchBytes)
        {
            if (gt != null && gt.Width == w && gt.Height == h && !gt.IsTarget)
            {
                Rlgl.UpdateTexture(gt.Id, 0, 0, w, h, PixelFormat.UncompressedR8G8B8A8, data);
            }
            else
            {
                if (gt != null) { Rlgl.UnloadTexture(gt.Id); gt.Unloaded = true; }
                gt = new GpuTexture { Id = Rlgl.LoadTexture(data, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h };
                texture.DeviceHandle = gt;
                _uploadedTextures.Add((new WeakReference<Texture>(texture), gt));
                if (_uploadedTextures.Count >= _textureSweepAt)
                {
                    FreeCollectedTextures();
                    _textureSweepAt = Math.Max(128, _uploadedTextures.Count * 2);
                }
            }
        }
        int mip = 1;
        if (texture.Mipmaps) Rlgl.GenTextureMipmaps(gt.Id, w, h, PixelFormat.UncompressedR8G8B8A8, &mip);
        ApplySampling(gt.Id, texture, mip > 1);
        texture.UploadedVersion = texture.Version;
        return gt;
    }

    void FreeCollectedTextures()
    {
        int kept = 0;
        for (int i = 0; i < _uploadedTextures.Count; i++)
        {
            var entry = _uploadedTextures[i];
            if (entry.Gpu.Unloaded) continue;
            if (!entry.Owner.TryGetTarget(out _))
            {
                Rlgl.UnloadTexture(entry.Gpu.Id);
                entry.Gpu.Unloaded = true;
                continue;
            }
            _uploadedTextures[kept++] = entry;
        }
        _uploadedTextures.RemoveRange(kept, _uploadedTextures.Count - kept);
    }

    static void ApplySampling(uint id, Texture t, bool mipmapped)
    {
        int wrap = t.Wrap == TextureWrap.Repeat ? GlRepeat : GlClampToEdge;
        Rlgl.TextureParameters(id, TextureWrapS, wrap);
        Rlgl.TextureParameters(id, TextureWrapT, wrap);
        bool point = t.Filter == TextureFilter.Point;
        Rlgl.TextureParameters(id, TextureMagFilter, point ? GlNearest : GlLinear);
        Rlgl.TextureParameters(id, TextureMinFilter, point ? GlNearest : mipmapped ? GlLinearMipmapLinear : GlLinear);
    }

    GpuTexture EnsureRenderTarget(RenderTexture rt)
    {
        if (rt.DeviceHandle is GpuTexture gt && gt.Width == rt.Width && gt.Height == rt.Height) return gt;
        if (rt.DeviceHandle != null) Release(rt);
        var target = Raylib.LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height));
        gt = new GpuTexture { Id = target.Texture.Id, Width = rt.Width, Height = rt.Height, Target = target, IsTarget = true };
        ApplySampling(gt.Id, rt, false);
        rt.DeviceHandle = gt;
        return gt;
    }

    /// <summary>The raylib texture for one of ours (uploading it if needed), for 2D drawing. Its rows are stored
    /// bottom-up like a render texture's, so draw it with a negative source height.</summary>
    public Texture2D GetTexture2D(Texture texture)
    {
        var gt = EnsureTexture(texture);
        if (gt == null) return default;
        if (gt.IsTarget) return gt.Target.Texture;
        return new Texture2D { Id = gt.Id, Width = gt.Width, Height = gt.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Release(Texture texture)
    {
        if (texture.DeviceHandle is GpuTexture gt)
        {
            if (gt.IsTarget) Raylib.UnloadRenderTexture(gt.Target);
            else if (!gt.Unloaded) Rlgl.UnloadTexture(gt.Id);
            gt.Unloaded = true;
        }
        texture.DeviceHandle = null;
        texture.UploadedVersion = -1;
    }

    public void Shutdown()
    {
        if (_inPass) EndPass();
        ShutdownDepthCopy();
    }
}
