using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// The scene depth texture: when a screen pass asks for it, the depth its opaque draws left in the window's depth
/// buffer is copied (the pass's viewport only) into a depth texture, which stays bound for the transparent draws as
/// "_CameraDepthTexture". One copy of the depth a frame, and only while some camera wants it.
/// </summary>
sealed unsafe partial class RaylibGraphics
{
    const int GlTexture2D = 0x0DE1;
    /// <summary>The unit the depth copy stays bound on through the transparent draws (above the material slots).</summary>
    const int DepthSlot = MaxSlots;

    uint _depthTexture;
    int _depthWidth, _depthHeight;
    bool _depthFailed, _depthWanted, _depthBound;
    int _captureX, _captureY, _captureW, _captureH;
    delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, int, int, void> _copyTexSubImage2D;

    public bool SupportsDepthTextures => !_depthFailed;

    /// <summary>Whether this screen pass keeps its depth, and the viewport it covers.</summary>
    void PlanDepthCopy(in Rendering.RenderPass pass, int x, int y, int w, int h)
    {
        _depthWanted = !_depthFailed && pass.DepthTexture && pass.Target == null;
        _captureX = x; _captureY = y; _captureW = w; _captureH = h;
    }

    /// <summary>Opaque draws are done: copy the depth where transparent shaders read it. Copying makes the
    /// software renderer finish the opaque draws first, so nothing is copied while no such draw is in view.</summary>
    public void BeginTransparent(Mathematics.Rect area)
    {
        int x0 = Math.Max(0, (int)area.X), y0 = Math.Max(0, (int)area.Y);
        int x1 = Math.Min(_captureW, (int)area.XMax), y1 = Math.Min(_captureH, (int)area.YMax);
        if (!_inPass || !_depthWanted || x1 <= x0 || y1 <= y0 || !EnsureDepthTexture()) return;
        Rlgl.ActiveTextureSlot(DepthSlot);
        Rlgl.EnableTexture(_depthTexture);
        // From the window's depth buffer (the read buffer of the default framebuffer) into the same place of the
        // texture, which the shaders read at their own screen position.
        int x = _captureX + x0, y = _captureY + y0;
        _copyTexSubImage2D(GlTexture2D, 0, x, y, x, y, x1 - x0, y1 - y0);
        Rlgl.ActiveTextureSlot(0);
        _depthBound = true;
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

    /// <summary>Points a program's "_CameraDepthTexture" at the depth copy's unit.</summary>
    static void SetDepthSampler(int location)
    {
        if (location < 0) return;
        int s = DepthSlot;
        Rlgl.SetUniform(location, &s, (int)ShaderUniformDataType.Int, 1);
    }

    void EndDepthCopy()
    {
        _depthWanted = false;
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
