using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>Reads a saved screenshot back, for smoke checks that look at a region of the picture.</summary>
public static class ScreenshotPixels
{
    /// <summary>The pixels of a PNG as colours, row 0 at the top; null when the file cannot be read.</summary>
    public static Mathematics.Color[]? Read(string pngPath, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(pngPath)) return null;
        var image = Raylib.LoadImage(pngPath);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return null;
            width = image.Width;
            height = image.Height;
            var pixels = new Mathematics.Color[width * height];
            for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * width + x] = Mathematics.Color.FromBytes(c.R, c.G, c.B, c.A);
            }
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
