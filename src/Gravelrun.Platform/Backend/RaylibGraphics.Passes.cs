/*
 * Brackets a camera's drawing between BeginPass and EndPass. BeginPass flushes raylib's own batch,
 * forgets the cached GL state, binds and clears the target, and leaves depth testing on; EndPass
 * restores what raylib's 2D drawing needs. DrawBackground works only inside a sky-cleared pass and
 * keeps the same cached state up to date as it changes GL.
 */
using System.Numerics;
using Gravelrun.Platform.Rendering;
using Raylib_cs;
using Mesh = Gravelrun.Platform.Rendering.Mesh;
using Shader = Gravelrun.Platform.Rendering.Shader;

namespace Gravelrun.Platform.Backend;

/// <summary>Passes: binding the target, clearing, the camera's matrices and lighting, and restoring raylib's state.</summary>
sealed unsafe partial class RaylibGraphics
{
    public void BeginPass(in RenderPass pass)
    {
        // The old pass must end before _pass is overwritten, because EndPass reads _pass.Target to
        // decide whether to unbind a framebuffer.
        if (_inPass) EndPass();
        Rlgl.DrawRenderBatchActive();
        _inPass = true;
        _pass = pass;
        _passStamp++;
        _current = null;
        _boundMaterial = null;
        // Null means unknown, so the first test such as _blendOn != false succeeds and the GL call
        // is really made. Keeping old values would skip needed calls, since EndPass changes GL
        // without updating these fields. For _cullState, -2 plays that part and -1 means culling
        // is off.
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
            // Positions truncate and sizes round up: at scale 1.5, x 101 becomes 151 and width 101
            // becomes 152.
            px = (int)(px * sx); py = (int)(py * sy); pw = (int)MathF.Ceiling(pw * sx); ph = (int)MathF.Ceiling(ph * sy);
        }
        int x = Math.Clamp(px, 0, targetW - 1), y = Math.Clamp(py, 0, targetH - 1);
        int w = Math.Clamp(pw, 1, targetW - x), h = Math.Clamp(ph, 1, targetH - y);
        Rlgl.Viewport(x, y, w, h);
        PlanDepthCopy(pass, x, y, w, h);

        // A GL clear ignores the viewport but obeys the scissor, so without it a camera covering
        // part of the target would wipe the rest.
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
                // ClearScreenBuffers clears colour and depth together; masking colour keeps the
                // picture already drawn. Depth itself clears only because EndPass left the depth
                // mask on.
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
        // A failed compile returns a Program marked Failed, not null, so it is kept here and the
        // error is logged once instead of every frame.
        _skyProgram ??= Compile("Sky", Shader.ReadSource("sky.vert"), Shader.ReadSource("sky.frag"), null, allowFallback: false);
        if (_skyProgram == null || _skyProgram.Failed) return;
        if (_skyTriangle == null)
        {
            // The long edge runs along x + y = 2 and so touches the corner (1, 1): one triangle
            // covers the whole clip square.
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
        // MakeProgram puts the location of invViewProj in Mvp when a shader has no mvp, which is
        // how the inverse reaches the sky shader. A matrix that cannot be inverted becomes the
        // identity.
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
            // At time 100 the offset is (0.31, 0.12).
            SetVec2(p.Named["cloudOffset"], new Vector2(t * 0.0031f, t * 0.0012f));
        }
        // Cache and GL change together here, so later comparisons stay true. With depth writes off
        // the sky leaves the depth buffer as the geometry left it.
        if (_blendOn != false) { _blendOn = false; Rlgl.DisableColorBlend(); }
        if (_depthWrite != false) { _depthWrite = false; Rlgl.DisableDepthMask(); }
        if (_cullState != -1) { _cullState = -1; Rlgl.DisableBackfaceCulling(); }
        if (_wire != false) { _wire = false; Rlgl.DisableWireMode(); }
        DrawElements(gm);
    }
}
