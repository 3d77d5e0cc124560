using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// A 2D image kept on the CPU as RGBA8 (row 0 is the top) and uploaded by the graphics backend on first use and
/// again whenever <see cref="Version"/> changes. Headless runs never upload.
/// </summary>
public class Texture
{
    public string Name;
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    /// <summary>RGBA8 pixels, row-major from the top row; null for textures that live only on the device.</summary>
    public byte[]? Pixels;
    public TextureFilter Filter = TextureFilter.Bilinear;
    public TextureWrap Wrap = TextureWrap.Repeat;
    public bool Mipmaps = true;
    /// <summary>Bumped after pixel edits so the backend re-uploads.</summary>
    public int Version;
    /// <summary>The backend's handle; opaque to everything else.</summary>
    [NonSerialized] public object? DeviceHandle;
    [NonSerialized] public int UploadedVersion = -1;

    public Texture(string name, int width, int height, bool allocate = true)
    {
        Name = name;
        Width = width;
        Height = height;
        if (allocate) Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (Pixels == null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        if (Pixels == null) return Color.Clear;
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void MarkChanged() => Version++;

    /// <summary>Sends pixel edits to the device before the next draw (same as <see cref="MarkChanged"/>).</summary>
    public void Apply() => Version++;

    /// <summary>Frees the device copy now; the pixels stay and upload again on next use.</summary>
    public virtual void ReleaseDeviceCopy() => RenderSystem.ReleaseDeviceResources(this);

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
