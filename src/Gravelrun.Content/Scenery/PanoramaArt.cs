using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Content.Scenery;

/// <summary>Backdrop pictures drawn in code.</summary>
public static class PanoramaArt
{
    public const int Width = 1024, Height = 512;

    static readonly Color HillGreen = new(0.27f, 0.42f, 0.22f);
    static readonly float[] RangeHaze = [0.70f, 0.55f, 0.42f];

    /// <summary>The three ranges' colours, far to near, in a given haze.</summary>
    public static Color[] RangeShades(Color haze)
    {
        var shades = new Color[RangeHaze.Length];
        for (int k = 0; k < shades.Length; k++) shades[k] = Color.Lerp(HillGreen, haze, RangeHaze[k]);
        return shades;
    }

    /// <summary>
    /// Three ranges of hills standing on <paramref name="horizon"/> (a fraction of the height from the bottom),
    /// the farther the paler in <paramref name="haze"/>; transparent sky above them.
    /// </summary>
    public static Texture Hills(float horizon, Color haze, int seed = 3)
    {
        var t = new Texture("hill panorama", Width, Height) { Wrap = TextureWrap.Clamp, Mipmaps = false };
        // Far to near: how high the range stands over the horizon, how much it rises and falls, how hazed it is.
        (float Base, float Rise, float Cells, float Haze)[] ranges =
        [
            (0.010f, 0.17f, 3f, RangeHaze[0]),
            (-0.010f, 0.12f, 5f, RangeHaze[1]),
            (-0.025f, 0.08f, 9f, RangeHaze[2]),
        ];
        var ridge = new float[ranges.Length];
        var shade = RangeShades(haze);
        for (int x = 0; x < Width; x++)
        {
            float u = (x + 0.5f) / Width;
            for (int k = 0; k < ranges.Length; k++)
            {
                var r = ranges[k];
                float n = TextureBuilder.Fractal(u, 0.37f * k, r.Cells, seed + 17 * k, 4);
                ridge[k] = horizon + r.Base + r.Rise * n * n;
            }
            for (int y = 0; y < Height; y++)
            {
                // Pixel rows run from the top; v from the bottom, as the quad's texture coordinates do.
                float v = 1f - (y + 0.5f) / Height;
                var c = Color.Clear;
                float alpha = 0f;
                // Far to near, each range laid over the ones behind it.
                for (int k = 0; k < ranges.Length; k++)
                {
                    float cover = Math.Clamp((ridge[k] - v) * Height, 0f, 1f);
                    if (cover <= 0f) continue;
                    // A little lighter towards the crest, as the haze catches the tops.
                    float lift = Math.Clamp((v - horizon) / MathF.Max(ridge[k] - horizon, 0.01f), 0f, 1f) * 0.08f;
                    var range = Color.Lerp(shade[k], haze, lift);
                    c = alpha <= 0f ? range : Color.Lerp(c, range, cover);
                    alpha += cover * (1f - alpha);
                }
                c.A = alpha;
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }
}
