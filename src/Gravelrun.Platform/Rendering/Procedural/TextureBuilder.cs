/*
 * Computes images on the CPU from arithmetic alone, so equal arguments give equal pixels, and
 * keeps no state between calls. The noise path runs from Noise through Fractal, which layers
 * octaves of ValueNoise, down to Hash, which supplies the lattice values. Icons take several point
 * tests per pixel through Inside, which turns the coordinates so that one Arrow test serves all
 * four directions.
 */
using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering.Procedural;

/// <summary>Procedural textures (noise, checker, stripes, gradients, icons). Row 0 is the top of the image.</summary>
public static class TextureBuilder
{
    public static Texture Solid(Color c, int size = 4, string name = "solid")
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, c);
        return t;
    }

    public static Texture Checker(int size, int cells, Color a, Color b, string name = "checker")
    {
        var t = new Texture(name, size, size);
        // The inner Max prevents division by zero, the outer one a zero cell when cells exceeds
        // size. Integer division can leave a partial square at the edge: size 10 with 3 cells
        // gives squares of 3 pixels and a last one of 1.
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return t;
    }

    /// <summary>The texture drawn where a named one is missing: loud magenta and black squares.</summary>
    public static Texture MissingPlaceholder() =>
        Checker(16, 2, Color.Magenta, Color.Black, "missing");

    /// <summary>Bands across (horizontal) or down (vertical) the image.</summary>
    public static Texture Stripes(int size, int count, Color a, Color b, bool vertical = false, string name = "stripes")
    {
        var t = new Texture(name, size, size);
        // Kept as a float so that count pairs fill the image even when size does not divide
        // evenly. Size 64 with count 4 gives bands of 8; a count of 0 gives one band of colour a.
        float band = size / (float)Math.Max(1, count * 2);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            t.SetPixel(x, y, ((int)((vertical ? x : y) / band)) % 2 == 0 ? a : b);
        return t;
    }

    /// <summary>A gradient from <paramref name="top"/> (row 0) to <paramref name="bottom"/>, or left to right.</summary>
    public static Texture Gradient(int width, int height, Color top, Color bottom, bool horizontal = false, string name = "gradient")
    {
        var t = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // Dividing by the last index makes the final row or column reach exactly 1; a
            // one-pixel axis gives 0, the top colour, instead of 0/0.
            float f = horizontal ? x / (float)Math.Max(1, width - 1) : y / (float)Math.Max(1, height - 1);
            t.SetPixel(x, y, Color.Lerp(top, bottom, f));
        }
        return t;
    }

    /// <summary>Tileable fractal value noise blended between two colours.</summary>
    public static Texture Noise(int size, float cellsAcross, Color a, Color b, int seed = 1, int octaves = 4, string name = "noise")
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float v = Fractal(x / (float)size, y / (float)size, cellsAcross, seed, octaves);
            t.SetPixel(x, y, Color.Lerp(a, b, v));
        }
        return t;
    }

    /// <summary>Fractal value noise in 0..1, tiling with period 1 in u and v.</summary>
    public static float Fractal(float u, float v, float cells, int seed, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        // Tiling needs a whole number of cells, so 4.7 becomes 4; doubling it per octave keeps it
        // whole.
        int period = Math.Max(1, (int)cells);
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            // The seed shifts per octave so that the layers do not share lattice values.
            sum += ValueNoise(u * period, v * period, period, seed + o * 101) * amp;
            norm += amp;
            amp *= 0.5f;
            period *= 2;
        }
        // Four octaves weigh 1 + 0.5 + 0.25 + 0.125 = 1.875; dividing by that sum brings the
        // result back to 0..1.
        return sum / norm;
    }

    static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at lattice lines, hiding creases between cells: 0.25
        // becomes 0.15625.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        // Bilinear blend, multiplied out: with fx and fy both 1 the terms cancel to d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Hash(int x, int y, int period, int seed)
    {
        // The remainder keeps the sign in C#, hence the second step: -1 with period 4 gives 3. A
        // coordinate equal to period becomes 0, which joins the tile's opposite edges.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        // Relies on int overflow wrapping silently; a checked context would throw here.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // A float holds 24 bits exactly, so the result spans 0 to 1 inclusive.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>A white icon on a transparent background (tint it with the material or GUI colour).</summary>
    public static Texture Icon(IconShape shape, int size = 64, Color? color = null, string? name = null)
    {
        var c = color ?? Color.White;
        var t = new Texture(name ?? "icon-" + shape, size, size);
        const int samples = 3;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int hits = 0;
            for (int sy = 0; sy < samples; sy++)
            for (int sx = 0; sx < samples; sx++)
            {
                // -1..1 with y up.
                float u = ((x + (sx + 0.5f) / samples) / size) * 2f - 1f;
                float v = 1f - ((y + (sy + 0.5f) / samples) / size) * 2f;
                if (Inside(shape, u, v)) hits++;
            }
            // Coverage goes into alpha only, leaving edge pixels their full colour: 5 hits of 9 on
            // an opaque colour give about 0.56.
            t.SetPixel(x, y, c.WithAlpha(c.A * hits / (float)(samples * samples)));
        }
        return t;
    }

    /// <summary>
    /// Expects coordinates in -1..1 with v up; an unlisted shape yields false, so its icon is fully
    /// transparent.
    /// </summary>
    static bool Inside(IconShape s, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (s)
        {
            case IconShape.Circle: return r <= 0.85f;
            case IconShape.Ring: return r <= 0.85f && r >= 0.6f;
            case IconShape.Square: return MathF.Abs(u) <= 0.75f && MathF.Abs(v) <= 0.75f;
            case IconShape.Triangle: return v >= -0.7f && v <= 0.8f && MathF.Abs(u) <= (0.8f - v) * 0.55f;
            case IconShape.Plus: return (MathF.Abs(u) <= 0.2f && MathF.Abs(v) <= 0.8f) || (MathF.Abs(v) <= 0.2f && MathF.Abs(u) <= 0.8f);
            case IconShape.Cross:
            {
                // Turns the point by 45 degrees without scaling it (0.7071 is about 1/√2), so the
                // test below is that of an upright plus.
                float a = (u + v) * 0.7071f, b = (u - v) * 0.7071f;
                return (MathF.Abs(a) <= 0.2f && MathF.Abs(b) <= 0.85f) || (MathF.Abs(b) <= 0.2f && MathF.Abs(a) <= 0.85f);
            }
            case IconShape.Star:
            {
                float ang = MathF.Atan2(v, u);
                // Peaks at 1 every 72 degrees, starting straight up; the radius then runs from
                // 0.45 between points to 0.85 at their tips.
                float k = MathF.Cos(5f * (ang - MathF.PI / 2f));
                return r <= 0.45f + 0.4f * MathF.Max(0f, k) * MathF.Max(0f, k);
            }
            case IconShape.ArrowUp: return Arrow(u, v);
            case IconShape.ArrowDown: return Arrow(u, -v);
            case IconShape.ArrowRight: return Arrow(-v, u);
            case IconShape.ArrowLeft: return Arrow(v, -u);
        }
        return false;
    }

    /// <summary>
    /// The head narrows from a half-width of 0.72 at v = 0.05 to nothing at 0.85. The shaft reaches
    /// up to 0.1, overlapping the head so no gap opens between them.
    /// </summary>
    static bool Arrow(float u, float v) =>
        (v >= 0.05f && v <= 0.85f && MathF.Abs(u) <= (0.85f - v) * 0.9f) || (v < 0.1f && v >= -0.8f && MathF.Abs(u) <= 0.22f);

    /// <summary>Samples a texture's colour at normalised coordinates (v up), for CPU-side checks and baking.</summary>
    public static Color Sample(Texture t, Vector2 uv) =>
        t.GetPixel((int)(uv.X * t.Width), (int)((1f - uv.Y) * t.Height));
}
