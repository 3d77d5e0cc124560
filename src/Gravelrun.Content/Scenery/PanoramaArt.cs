using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenery;

/// <summary>Backdrop pictures drawn in code.</summary>
public static class PanoramaArt
{
    public const int Width = 1024, Height = 512;

    static readonly Color HillGreen = new(0.27f, 0.42f, 0.22f);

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
            (0.045f, 0.11f, 3f, 0.74f),
            (0.020f, 0.08f, 5f, 0.58f),
            (0.004f, 0.05f, 9f, 0.44f),
        ];
        var ridge = new float[ranges.Length];
        var shade = new Color[ranges.Length];
        for (int k = 0; k < ranges.Length; k++) shade[k] = Color.Lerp(HillGreen, haze, ranges[k].Haze);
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
