using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// The scene depth texture: a screen camera that asks for depth draws into an off-screen target whose depth is a
/// texture. After the opaque draws that depth is copied into a second texture, which transparent shaders sample as
/// "_CameraDepthTexture" while the first keeps serving the depth test; at the end of the pass the colour goes to
/// the screen. Two full-screen copies a frame, and only while some camera wants depth.
/// </summary>
sealed unsafe partial class RaylibGraphics
{
    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlDepthBit = 0x100, GlColorBit = 0x4000;
    /// <summary>The unit the depth copy stays bound on through the transparent draws (above the material slots).</summary>
    const int DepthSlot = MaxSlots;

    // The binding in use declares this call without its arguments; raylib's own takes GL's blit rectangle corners.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    sealed class DepthTarget
    {
        public uint Fbo, Color, Depth;
        public void Unload()
        {
            if (Fbo != 0) Rlgl.UnloadFramebuffer(Fbo); // also frees its attached textures
            Fbo = Color = Depth = 0;
        }
    }

    DepthTarget? _sceneTarget, _depthCopy;
    int _depthWidth, _depthHeight;
    bool _depthFailed;
    bool _capturing, _depthBound;
    int _captureX, _captureY, _captureW, _captureH;

    public bool SupportsDepthTextures => !_depthFailed;

    /// <summary>Binds the off-screen scene target instead of the screen when the pass wants a depth texture.</summary>
    bool BeginDepthCapture(int screenW, int screenH)
    {
        _capturing = false;
        if (_depthFailed) return false;
        if (_sceneTarget == null || _depthWidth != screenW || _depthHeight != screenH)
        {
            _sceneTarget?.Unload();
            _depthCopy?.Unload();
            _sceneTarget = MakeDepthTarget(screenW, screenH);
            _depthCopy = _sceneTarget == null ? null : MakeDepthTarget(screenW, screenH);
            _depthWidth = screenW;
            _depthHeight = screenH;
            if (_sceneTarget == null || _depthCopy == null)
            {
                _depthFailed = true;
                _sceneTarget?.Unload();
                _sceneTarget = null;
                LogOut?.Warning("Depth textures are not available on this graphics device; effects that need scene depth draw without it.");
                return false;
            }
        }
        Rlgl.EnableFramebuffer(_sceneTarget.Fbo);
        _capturing = true;
        return true;
    }

    static DepthTarget? MakeDepthTarget(int w, int h)
    {
        var t = new DepthTarget { Fbo = Rlgl.LoadFramebuffer() };
        if (t.Fbo == 0) return null;
        Rlgl.EnableFramebuffer(t.Fbo);
        t.Color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        t.Depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(t.Fbo, t.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(t.Fbo, t.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(t.Fbo);
        Rlgl.DisableFramebuffer();
        if (complete) return t;
        t.Unload();
        return null;
    }

    /// <summary>The viewport the capture covers, kept for the copies.</summary>
    void SetCaptureViewport(int x, int y, int w, int h)
    {
        _captureX = x; _captureY = y; _captureW = w; _captureH = h;
    }

    /// <summary>Opaque draws are done: copy the depth so transparent shaders can read it.</summary>
    public void BeginTransparent()
    {
        if (!_inPass || !_capturing || _sceneTarget == null || _depthCopy == null) return;
        int x = _captureX, y = _captureY, x1 = _captureX + _captureW, y1 = _captureY + _captureH;
        Rlgl.BindFramebuffer(GlReadFramebuffer, _sceneTarget.Fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _depthCopy.Fbo);
        Blit(x, y, x1, y1, x, y, x1, y1, GlDepthBit);
        Rlgl.EnableFramebuffer(_sceneTarget.Fbo);
        Rlgl.ActiveTextureSlot(DepthSlot);
        Rlgl.EnableTexture(_depthCopy.Depth);
        Rlgl.ActiveTextureSlot(0);
        _depthBound = true;
    }

    /// <summary>Points a program's "_CameraDepthTexture" at the depth copy's unit.</summary>
    static void SetDepthSampler(int location)
    {
        if (location < 0) return;
        int s = DepthSlot;
        Rlgl.SetUniform(location, &s, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>The pass is over: the captured colour goes to the screen.</summary>
    void EndDepthCapture()
    {
        if (_depthBound)
        {
            Rlgl.ActiveTextureSlot(DepthSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            _depthBound = false;
        }
        if (!_capturing || _sceneTarget == null) return;
        _capturing = false;
        int x = _captureX, y = _captureY, x1 = _captureX + _captureW, y1 = _captureY + _captureH;
        Rlgl.BindFramebuffer(GlReadFramebuffer, _sceneTarget.Fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        Blit(x, y, x1, y1, x, y, x1, y1, GlColorBit);
        Rlgl.DisableFramebuffer();
    }

    void ShutdownDepthCapture()
    {
        _sceneTarget?.Unload();
        _depthCopy?.Unload();
        _sceneTarget = _depthCopy = null;
    }
}
