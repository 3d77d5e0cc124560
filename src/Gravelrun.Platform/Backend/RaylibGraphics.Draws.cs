/*
 * Draws meshes through rlgl and leaves out state changes that are already in force. DrawMesh and
 * DrawSubMesh both end in DrawRange, which acts only inside a pass: it gets the uploaded mesh and
 * the program, then sends pass uniforms, material uniforms, culling and matrices before the draw.
 * Fields such as _current, _boundMaterial, _blendOn, _depthWrite, _cullState and _wire mirror what
 * GL was last told, so code that changes that GL state elsewhere must keep them in step. Texture
 * binds raise _slotsUsed, which tells UnbindSlots how many units to clear.
 */
using System.Numerics;
using Gravelrun.Platform.Rendering;
using Raylib_cs;
using BlendMode = Gravelrun.Platform.Rendering.BlendMode;
using Color = Gravelrun.Platform.Mathematics.Color;
using Material = Gravelrun.Platform.Rendering.Material;
using Mesh = Gravelrun.Platform.Rendering.Mesh;
using Shader = Gravelrun.Platform.Rendering.Shader;
using Texture = Gravelrun.Platform.Rendering.Texture;

namespace Gravelrun.Platform.Backend;

/// <summary>Draws: one mesh with one material, straight to GL.</summary>
sealed unsafe partial class RaylibGraphics
{
    /// <summary>
    /// Only this path passes -1, so the mesh's DrawTriangleCount limits whole-mesh draws and has no
    /// effect on submesh draws.
    /// </summary>
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, bool invertCulling) =>
        DrawRange(mesh, 0, -1, material, localToWorld, invertCulling);

    public void DrawSubMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, bool invertCulling)
    {
        // The unsigned comparison rejects both ends at once: -1 becomes 4294967295, which is
        // beyond any count.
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

        // Uniform values belong to a program, so after a switch even the same material has to be
        // sent again.
        if (!ReferenceEquals(program, _current))
        {
            Rlgl.EnableShader(program.Shader.Id);
            _current = program;
            _boundMaterial = null;
        }
        // Must come before the material check: SetPassUniforms clears _boundMaterial, so a new
        // stamp resends the material too. BeginTransparent raises the stamp in mid-pass for this
        // reason.
        if (program.PassStamp != _passStamp) SetPassUniforms(program);
        // The version is compared as well as the reference, so a material edited between two draws
        // is sent again although it is the same object.
        if (!ReferenceEquals(material, _boundMaterial) || material.Version != _boundMaterialVersion)
        {
            SetMaterialUniforms(program, material);
            _boundMaterial = material;
            _boundMaterialVersion = material.Version;
            ApplyRenderState(material.Shader);
        }
        // Culling depends on the draw as well as the shader, so it is settled for each draw. The
        // two inversions cancel out: when both are set, the shader's own mode applies.
        ApplyCulling(material.Shader.Cull, invertCulling ^ GraphicsState.InvertCulling);
        bool wire = GraphicsState.Wireframe;
        if (_wire != wire) { _wire = wire; if (wire) Rlgl.EnableWireMode(); else Rlgl.DisableWireMode(); }

        // System.Numerics multiplies row vectors, so the transform applied first stands on the
        // left.
        var mvp = localToWorld * _viewProjection;
        SetMatrix(program.Mvp, ToGl(mvp));
        if (program.Model >= 0) SetMatrix(program.Model, ToGl(localToWorld));
        if (program.NormalMatrix >= 0)
        {
            // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
            if (!Matrix4x4.Invert(localToWorld, out var inv)) inv = Matrix4x4.Identity;
            SetMatrix(program.NormalMatrix, ToGl(Matrix4x4.Transpose(inv)));
        }
        // A range is cut to the indices the buffer holds: 12 indices from 30 in a buffer of 36
        // become min(12, 6) / 3 = 2 triangles. A start beyond the end gives zero or less and is
        // dropped below. For a whole mesh, a negative DrawTriangleCount means all triangles.
        int triangles = indexCount >= 0 ? Math.Min(indexCount, gm.IndexCount - firstIndex) / 3
            : mesh.DrawTriangleCount >= 0 ? Math.Min(mesh.DrawTriangleCount, gm.IndexCount / 3) : gm.IndexCount / 3;
        if (triangles <= 0) return;
        if (Rlgl.EnableVertexArray(gm.Mesh.VaoId))
        {
            // The offset counts indices, not bytes, and the null pointer makes GL read them from
            // the vertex array's own index buffer.
            Rlgl.DrawVertexArrayElements(firstIndex, triangles * 3, null);
            TrianglesThisFrame += triangles;
            DrawCallsThisFrame++;
        }
    }

    /// <summary>
    /// Draws the full index buffer whatever DrawTriangleCount says. It sets no program, uniforms or
    /// render state, so the caller must have them in place.
    /// </summary>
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
        // Set for each blended material, because _blendOn only records that blending is on: going
        // from alpha to additive leaves it true.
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
        // Off gives -1 whatever the inversion. A culled mode other than Back gets the opposite
        // faces: 1 normally and 0 when inverted.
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
        // The third component is the fog switch; start and end are sent even when it is 0.
        SetVec3(p.FogRange, new Vector3(l.FogStart, l.FogEnd, l.Fog ? 1f : 0f));
        // Runs once per stamp: opaque draws see "_DepthParams" z as 0, and draws after
        // BeginTransparent see 1 if it bound last frame's copy.
        SetDepthUniforms(p);
        bool cookie = l.Cookie != null && p.CookieTex >= 0;
        // Written even when off, because a uniform keeps its value and the program would go on
        // using an earlier pass's cookie.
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
        // With no main texture, raylib's default white texel is bound, so a shader that multiplies
        // by the texture shows the plain colour.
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
            // A texture the program does not declare uses up no slot: if the second of three is
            // unknown, the first and third get FirstNamedSlot and the one after it. Stopping at
            // MaxSlots keeps the depth copy's unit free.
            if (loc < 0 || slot >= MaxSlots) continue;
            if (t.Value != null) BindTexture(slot, t.Value, loc);
            else BindRawTexture(slot, Rlgl.GetTextureIdDefault(), loc);
            slot++;
        }
    }

    static int Named(Program p, string name)
    {
        // A location of -1 is cached too, so a name the program lacks is looked up by string only
        // once.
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
        // The location is not checked here, unlike in the Set helpers, so callers test it first.
        Rlgl.SetUniform(samplerLocation, &s, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        // Keeps the highest slot used plus one: binding slot 3 makes it 4, and UnbindSlots then
        // clears 3 down to 0.
        if (slot + 1 > _slotsUsed) _slotsUsed = slot + 1;
    }

    /// <summary>
    /// The depth copy's unit is not counted in _slotsUsed; EndDepthCopy clears that one.
    /// </summary>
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

    /// <summary>
    /// GL reports -1 for a uniform the program lacks, and these helpers skip it, so most callers
    /// need no test. The matrix must already have gone through ToGl.
    /// </summary>
    static void SetMatrix(int loc, in Matrix4x4 glLayout) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, glLayout); }
    static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static void SetVec2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    static void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    static void SetVec4(int loc, Color c) => SetVec4(loc, new Vector4(c.R, c.G, c.B, c.A));
}
