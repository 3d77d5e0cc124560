using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>Reads saved screenshots for smoke checks.</summary>
public static class ScreenshotPixels
{
    /// <summary>
    /// How many pixels inside the rectangle (top-left pixel coordinates, clipped to the images) differ between two
    /// PNGs of the same size by more than <paramref name="tolerance"/> (0..1) in any channel; -1 when either is missing
    /// or the sizes differ.
    /// </summary>
    public static int CountDiffering(string pathA, string pathB, int x0, int y0, int x1, int y1, float tolerance = 0.08f)
    {
        if (!File.Exists(pathA) || !File.Exists(pathB)) return -1;
        var a = Raylib.LoadImage(pathA);
        var b = Raylib.LoadImage(pathB);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height) return -1;
            int n = 0, limit = (int)(tolerance * 255f);
            x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
            x1 = Math.Min(a.Width, x1); y1 = Math.Min(a.Height, y1);
            for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var ca = Raylib.GetImageColor(a, x, y);
                var cb = Raylib.GetImageColor(b, x, y);
                if (Math.Abs(ca.R - cb.R) > limit || Math.Abs(ca.G - cb.G) > limit || Math.Abs(ca.B - cb.B) > limit) n++;
            }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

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
