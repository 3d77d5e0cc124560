using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Content.Art;

/// <summary>
/// The generated textures of the outdoor world: the ground's grain (three patterns in three channels), the
/// track surface, cloud cover, and the props' bark, planks and stone. Built once per thread and shared, like the props' meshes.
/// </summary>
public static class GroundArt
{
    [ThreadStatic] static Texture? _grain, _track, _clouds, _bark, _planks, _stone;

    /// <summary>Red: short grass, streaky; green: gravel and clods of earth; blue: sand ripples. 0.5 is neutral.</summary>
    public static Texture Grain => _grain ??= MakeGrain();

    /// <summary>The driving surface across its width (u 0..1) and along it: a firm verge at each edge, two worn
    /// wheel lines, gravel between.</summary>
    public static Texture Track => _track ??= MakeTrack();

    /// <summary>Cloud cover in the red channel, tiling.</summary>
    public static Texture Clouds => _clouds ??= MakeClouds();

    public static Texture Bark => _bark ??= MakeBark();
    /// <summary>Grey grained stone with darker veins, for rocks.</summary>
    public static Texture Stone => _stone ??= MakeStone();
    public static Texture Planks => _planks ??= MakePlanks();

    static Texture MakeGrain()
    {
        const int n = 128;
        var t = new Texture("ground grain", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                // Blades: fine noise over softer patches.
                float grass = 0.65f * TextureBuilder.Fractal(u, v, 32, 3, 2) + 0.35f * TextureBuilder.Fractal(u, v, 4, 5, 3);
                // Gravel: sharpened fine noise, small stones brighter, gaps darker.
                float g = TextureBuilder.Fractal(u, v, 16, 11, 3);
                float gravel = Math.Clamp((g - 0.5f) * 2.2f + 0.5f, 0f, 1f);
                // Ripples: bands bent by noise.
                float bend = TextureBuilder.Fractal(u, v, 4, 17, 2);
                float ripple = 0.5f + 0.3f * MathF.Sin((v * 12f + bend * 2.5f) * MathF.PI * 2f) + 0.2f * (TextureBuilder.Fractal(u, v, 32, 19, 1) - 0.5f);
                t.SetPixel(x, y, new Color(grass, gravel, Math.Clamp(ripple, 0f, 1f)));
            }
        return t;
    }

    static Texture MakeTrack()
    {
        const int n = 64;
        var t = new Texture("track surface", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = y / (float)n;
                float grit = 0.82f + 0.3f * (TextureBuilder.Fractal(u, v, 16, 23, 3) - 0.5f);
                // Worn lines where the wheels run, a little darker and smoother.
                float rut = MathF.Exp(-MathF.Pow((MathF.Abs(u - 0.5f) - 0.2f) / 0.06f, 2f));
                float shade = grit * (1f - 0.18f * rut);
                // Verge: a lighter, firmer strip along each edge so the edge reads from afar.
                float edge = MathF.Min(u, 1f - u);
                if (edge < 0.06f) shade = 1.12f + 0.1f * (TextureBuilder.Fractal(u, v, 8, 29, 2) - 0.5f);
                t.SetPixel(x, y, new Color(shade * 0.85f, shade * 0.85f, shade * 0.85f));
            }
        return t;
    }

    static Texture MakeClouds()
    {
        const int n = 128;
        var t = new Texture("clouds", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float f = TextureBuilder.Fractal(x / (float)n, y / (float)n, 4, 41, 5);
                // Clear sky between soft heaps.
                float c = Math.Clamp((f - 0.48f) * 3f, 0f, 1f);
                c = c * c * (3f - 2f * c) * 0.85f;
                t.SetPixel(x, y, new Color(c, c, c));
            }
        return t;
    }

    static Texture MakeStone()
    {
        const int n = 64;
        var t = new Texture("stone", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                float grain = TextureBuilder.Fractal(u, v, 16, 71, 3);
                float vein = MathF.Abs(TextureBuilder.Fractal(u, v, 4, 73, 3) - 0.5f);
                float f = 0.75f + 0.35f * (grain - 0.5f) - (vein < 0.03f ? 0.2f : 0f);
                t.SetPixel(x, y, new Color(f, f * 0.98f, f * 0.95f));
            }
        return t;
    }

    static Texture MakeBark()
    {
        const int n = 64;
        var t = new Texture("bark", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                // Furrows running along the trunk (v), wavering.
                float furrow = MathF.Sin((u * 10f + 1.5f * TextureBuilder.Fractal(u, v, 4, 53, 2)) * MathF.PI * 2f);
                float f = 0.72f + 0.18f * furrow + 0.25f * (TextureBuilder.Fractal(u, v, 8, 59, 2) - 0.5f);
                t.SetPixel(x, y, new Color(f, f, f));
            }
        return t;
    }

    static Texture MakePlanks()
    {
        const int n = 64;
        var t = new Texture("planks", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                float grain = 0.85f + 0.12f * MathF.Sin((v * 24f + 2f * TextureBuilder.Fractal(u, v, 4, 61, 2)) * MathF.PI * 2f);
                // Four boards with dark gaps, and a frame around the face.
                float board = (v * 4f) % 1f;
                if (board < 0.06f) grain *= 0.45f;
                if (u < 0.08f || u > 0.92f || v < 0.08f || v > 0.92f) grain *= 0.8f;
                t.SetPixel(x, y, new Color(grain, grain, grain));
            }
        return t;
    }
}
