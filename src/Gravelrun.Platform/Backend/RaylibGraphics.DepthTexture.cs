using System.Numerics;
using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// The scene depth texture ("_CameraDepthTexture"). Reading the depth a frame's opaque draws leave makes the
/// software renderer finish them all before anything else is drawn, so the depth is copied once the frame is
/// drawn (when the frame waits for its pixels anyway) and read by the next frame's transparent draws. With it the
/// shaders get the view-projection it was seen through ("_DepthViewProj"), to look a point up where that frame
/// saw it: exact for everything that stood still, a frame late for what moved.
/// </summary>
sealed unsafe partial class RaylibGraphics
{
    const int GlTexture2D = 0x0DE1;
    /// <summary>The unit the depth copy stays bound on through the transparent draws (above the material slots).</summary>
    const int DepthSlot = MaxSlots;
    /// <summary>How far past this frame's readers the copy reaches, so next frame's (moved a little) still find it.</summary>
    const int CaptureMargin = 48;

    /// <summary>A view of the depth: the view-projection and depth terms it was seen through and the part of the
    /// window (pixels) copied.</summary>
    struct DepthView
    {
        public Matrix4x4 ViewProjection;
        public Vector2 Linearize;
        public int X0, Y0, X1, Y1;
    }

    /// <summary>The depth of one screen viewport: what was copied last and what to copy at the end of this frame.</summary>
    struct DepthCapture
    {
        public int X, Y, W, H;
        public long CopiedFrame;
        public DepthView Copied, Pending;
        public bool HasPending;
    }

    // A few viewports at most are on the screen at once; a fixed array allocates nothing.
    readonly DepthCapture[] _captures = new DepthCapture[4];
    int _captureCount;
    long _frameNumber;

    uint _depthTexture;
    int _depthWidth, _depthHeight;
    bool _depthFailed, _depthWanted, _depthBound;
    int _captureX, _captureY, _captureW, _captureH;
    /// <summary>The capture the current pass reads (-1: none).</summary>
    int _readCapture = -1;
    delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, int, int, void> _copyTexSubImage2D;

    public bool SupportsDepthTextures => !_depthFailed;

    /// <summary>Whether this screen pass keeps its depth, and the viewport it covers.</summary>
    void PlanDepthCopy(in Rendering.RenderPass pass, int x, int y, int w, int h)
    {
        _readCapture = -1;
        // Another screen pass may clear the depth a pending copy still has to take.
        if (pass.Target == null) CopyPendingDepth();
        _depthWanted = !_depthFailed && pass.DepthTexture && pass.Target == null;
        _captureX = x; _captureY = y; _captureW = w; _captureH = h;
    }

    /// <summary>Opaque draws are issued: bind last frame's depth of this viewport for the transparent shaders that
    /// read it, and note the part to copy for the next frame. Nothing happens while no such draw is in view.</summary>
    public void BeginTransparent(Mathematics.Rect area)
    {
        int x0 = Math.Max(0, (int)area.X), y0 = Math.Max(0, (int)area.Y);
        int x1 = Math.Min(_captureW, (int)MathF.Ceiling(area.XMax)), y1 = Math.Min(_captureH, (int)MathF.Ceiling(area.YMax));
        if (!_inPass || !_depthWanted || x1 <= x0 || y1 <= y0 || !EnsureDepthTexture()) return;
        int slot = CaptureSlot(_captureX, _captureY, _captureW, _captureH);
        ref var c = ref _captures[slot];
        c.HasPending = true;
        c.Pending = new DepthView
        {
            ViewProjection = _viewProjection,
            Linearize = new Vector2(_pass.Projection.M43, _pass.Projection.M33),
            X0 = _captureX + Math.Max(0, x0 - CaptureMargin),
            Y0 = _captureY + Math.Max(0, y0 - CaptureMargin),
            X1 = _captureX + Math.Min(_captureW, x1 + CaptureMargin),
            Y1 = _captureY + Math.Min(_captureH, y1 + CaptureMargin),
        };
        if (c.CopiedFrame != _frameNumber - 1) return;
        _readCapture = slot;
        Rlgl.ActiveTextureSlot(DepthSlot);
        Rlgl.EnableTexture(_depthTexture);
        Rlgl.ActiveTextureSlot(0);
        _depthBound = true;
        // The transparent draws' programs take the depth uniforms with the pass's.
        _passStamp++;
    }

    /// <summary>The capture kept for this viewport (the one copied longest ago makes room).</summary>
    int CaptureSlot(int x, int y, int w, int h)
    {
        int oldest = 0;
        for (int i = 0; i < _captureCount; i++)
        {
            ref var c = ref _captures[i];
            if (c.X == x && c.Y == y && c.W == w && c.H == h) return i;
            if (c.CopiedFrame < _captures[oldest].CopiedFrame) oldest = i;
        }
        int slot = _captureCount < _captures.Length ? _captureCount++ : oldest;
        _captures[slot] = new DepthCapture { X = x, Y = y, W = w, H = h, CopiedFrame = long.MinValue };
        return slot;
    }

    /// <summary>Copies the depth noted this frame: from the window's depth buffer (the read buffer of the default
    /// framebuffer) into the same place of the texture.</summary>
    void CopyPendingDepth()
    {
        bool any = false;
        for (int i = 0; i < _captureCount; i++)
        {
            ref var c = ref _captures[i];
            if (!c.HasPending) continue;
            c.HasPending = false;
            if (_depthTexture == 0) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.ActiveTextureSlot(DepthSlot);
                Rlgl.EnableTexture(_depthTexture);
                any = true;
            }
            ref readonly var v = ref c.Pending;
            _copyTexSubImage2D(GlTexture2D, 0, v.X0, v.Y0, v.X0, v.Y0, v.X1 - v.X0, v.Y1 - v.Y0);
            c.CopiedFrame = _frameNumber;
            c.Copied = v;
        }
        if (!any) return;
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    bool EnsureDepthTexture()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (_depthTexture != 0 && _depthWidth == w && _depthHeight == h) return true;
        if (_copyTexSubImage2D == null && !FindCopyCall())
        {
            FailDepth("the device offers no texture copy call");
            return false;
        }
        if (_depthTexture != 0) Rlgl.UnloadTexture(_depthTexture);
        _depthTexture = Rlgl.LoadTextureDepth(w, h, false);
        _depthWidth = w;
        _depthHeight = h;
        // What was copied before belongs to the old size.
        _captureCount = 0;
        if (_depthTexture == 0)
        {
            FailDepth("no depth texture could be made");
            return false;
        }
        return true;
    }

    /// <summary>The copy call is not among raylib's own.</summary>
    bool FindCopyCall()
    {
        var fn = GlEntryPoint("glCopyTexSubImage2D");
        if (fn == 0) return false;
        _copyTexSubImage2D = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, int, int, void>)fn;
        return true;
    }

    void FailDepth(string why)
    {
        _depthFailed = true;
        _depthWanted = false;
        LogOut?.Warning($"Depth textures are not available ({why}); effects that need scene depth draw without it.");
    }

    /// <summary>Points a program's "_CameraDepthTexture" at the depth copy's unit, with where and how it was seen
    /// ("_DepthParams" z is 0 while there is no copy from the last frame to read).</summary>
    void SetDepthUniforms(Program p)
    {
        if (p.DepthTex < 0) return;
        int s = DepthSlot;
        Rlgl.SetUniform(p.DepthTex, &s, (int)ShaderUniformDataType.Int, 1);
        if (_readCapture < 0 || !_depthBound)
        {
            SetVec4(p.DepthParams, Vector4.Zero);
            return;
        }
        ref readonly var c = ref _captures[_readCapture];
        ref readonly var v = ref c.Copied;
        float tw = _depthWidth, th = _depthHeight;
        if (p.DepthViewProj >= 0) SetMatrix(p.DepthViewProj, ToGl(v.ViewProjection));
        SetVec4(p.DepthParams, new Vector4(v.Linearize.X, v.Linearize.Y, 1f, 0f));
        // Viewport [0, 1] to texture coordinates, and the part of the texture the copy covered.
        SetVec4(p.DepthViewport, new Vector4(c.X / tw, c.Y / th, c.W / tw, c.H / th));
        SetVec4(p.DepthRect, new Vector4(v.X0 / tw, v.Y0 / th, v.X1 / tw, v.Y1 / th));
    }

    void EndDepthCopy()
    {
        _depthWanted = false;
        _readCapture = -1;
        if (!_depthBound) return;
        Rlgl.ActiveTextureSlot(DepthSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        _depthBound = false;
    }

    void ShutdownDepthCopy()
    {
        if (_depthTexture != 0) Rlgl.UnloadTexture(_depthTexture);
        _depthTexture = 0;
    }
}
