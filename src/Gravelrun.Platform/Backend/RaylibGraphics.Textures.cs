/*
 * Keeps GL copies in step with texture objects. EnsureTexture uploads pixels when the version has
 * moved on, and EnsureRenderTarget rebuilds a framebuffer when its size has; both leave a
 * GpuTexture in DeviceHandle. Plain uploads are also listed with weak references, so
 * FreeCollectedTextures can delete copies whose owners the collector has taken. The Unloaded flag,
 * shared through that record, stops the sweep from deleting an id twice.
 */
using Raylib_cs;
using RenderTexture = Gravelrun.Platform.Rendering.RenderTexture;
using Texture = Gravelrun.Platform.Rendering.Texture;
using TextureFilter = Gravelrun.Platform.Rendering.TextureFilter;
using TextureWrap = Gravelrun.Platform.Rendering.TextureWrap;

namespace Gravelrun.Platform.Backend;

/// <summary>Textures: uploads, sampling settings, and freeing.</summary>
sealed unsafe partial class RaylibGraphics
{
    GpuTexture? EnsureTexture(Texture texture)
    {
        if (texture is RenderTexture rt) return rt.IsReleased ? null : EnsureRenderTarget(rt);
        var gt = texture.DeviceHandle as GpuTexture;
        if (gt != null && texture.UploadedVersion == texture.Version) return gt;
        // Pixels are four bytes each, so a 64 by 32 image needs at least 8192 bytes.
        if (texture.Pixels == null || texture.Width <= 0 || texture.Height <= 0 || texture.Pixels.Length < texture.Width * texture.Height * 4)
        {
            if (_reported.Add(texture)) LogOut?.Error($"{texture} has no pixels to upload; drawing white.");
            // Any earlier copy stays in use and now passes the version test above. With no copy,
            // null is returned each time, but _reported limits the message to one per texture.
            texture.UploadedVersion = texture.Version;
            return gt;
        }
        UploadsThisFrame++;
        int w = texture.Width, h = texture.Height, row = w * 4;
        // The buffer only grows, so it may be longer than this image; the upload goes by w and h.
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
                // The old record is still in _uploadedTextures; the flag makes the next sweep drop
                // it without touching the id again.
                if (gt != null) { Rlgl.UnloadTexture(gt.Id); gt.Unloaded = true; }
                gt = new GpuTexture { Id = Rlgl.LoadTexture(data, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h };
                texture.DeviceHandle = gt;
                _uploadedTextures.Add((new WeakReference<Texture>(texture), gt));
                if (_uploadedTextures.Count >= _textureSweepAt)
                {
                    FreeCollectedTextures();
                    // The next sweep waits for twice the survivors, but at least 128: 100 left
                    // gives 200, 20 left gives 128.
                    _textureSweepAt = Math.Max(128, _uploadedTextures.Count * 2);
                }
            }
        }
        // GenTextureMipmaps writes the level count here. If it stays 1, ApplySampling chooses a
        // filter that needs no mipmaps.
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
            // Survivors slide down over dropped entries: live, dead, live moves the third to index
            // 1, then the tail from index 2 is cut.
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
        // Point filtering ignores mipmaps even when they exist.
        Rlgl.TextureParameters(id, TextureMinFilter, point ? GlNearest : mipmapped ? GlLinearMipmapNearest : GlLinear);
    }

    GpuTexture EnsureRenderTarget(RenderTexture rt)
    {
        if (rt.DeviceHandle is GpuTexture gt && gt.Width == rt.Width && gt.Height == rt.Height) return gt;
        if (rt.DeviceHandle != null) Release(rt);
        var target = Raylib.LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height));
        // The record holds the requested size, not the one raised to 1, so the comparison above
        // matches next time and a zero-sized target is not rebuilt on every call.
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
        // A default Texture2D has id 0, which RaylibGuiPainter takes from its TextureResolver as a
        // cue to upload the texture itself.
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
        // Together with the cleared handle this forces a fresh upload on the next use.
        texture.UploadedVersion = -1;
    }

    public void Shutdown()
    {
        // An open pass ends first, because EndPass calls EndDepthCopy and that has to run before
        // the depth copy is shut down.
        if (_inPass) EndPass();
        ShutdownDepthCopy();
        RemoveBatch();
    }
}
