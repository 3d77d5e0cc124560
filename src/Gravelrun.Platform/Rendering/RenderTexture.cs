namespace Gravelrun.Platform.Rendering;

/// <summary>
/// A texture a camera renders into, with a depth buffer. It can be bound to a material like any texture (its
/// rows run bottom-up, as every texture on the device does). The device creates it on first use; Release frees
/// the device copy at once.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Bits of depth (0, 16 or 24); the value only says whether there is one.</summary>
    public int DepthBits;
    public bool IsPowerOfTwo;
    /// <summary>Whether the depth can be sampled as a texture ("_CameraDepthTexture" style effects).</summary>
    public bool SampleableDepth;
    public bool IsReleased { get; private set; }

    public RenderTexture(int width, int height, int depthBits = 16, string name = "render texture")
        : base(name, width, height, allocate: false)
    {
        DepthBits = depthBits;
        Mipmaps = false;
        Wrap = TextureWrap.Clamp;
    }

    public bool IsCreated => DeviceHandle != null;

    /// <summary>Frees the device copy; the next render recreates it unless <see cref="Destroy"/> was called.</summary>
    public void Release() => RenderSystem.ReleaseDeviceResources(this);

    /// <summary>Frees it for good (destroying it "at once").</summary>
    public void Destroy()
    {
        Release();
        IsReleased = true;
    }
}
