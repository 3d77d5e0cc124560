using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Content.Scenes.Legacy;

/// <summary>Pictures of the older car's controls that the shared control art does not have: the gear indicator's and the reverse button's.</summary>
static class LegacyArt
{
    [ThreadStatic] static Dictionary<string, Texture>? _cache;

    static Texture Cached(string key, Func<Texture> make)
    {
        _cache ??= new Dictionary<string, Texture>();
        if (!_cache.TryGetValue(key, out var t)) _cache[key] = t = make();
        return t;
    }

    static readonly Color Paper = new(0.08f, 0.09f, 0.11f, 0.78f);

    /// <summary>Gear indicator in first gear.</summary>
    public static Texture FrontGear() => Cached("front", () => PixelFont.Label("1", new Color(0.55f, 0.95f, 0.6f), Paper, 8, "gear first"));
    /// <summary>Gear indicator in reverse.</summary>
    public static Texture BackGear() => Cached("back", () => PixelFont.Label("R", new Color(1f, 0.55f, 0.5f), Paper, 8, "gear reverse"));
    /// <summary>Reverse button while driving forwards: an arrow up over "D".</summary>
    public static Texture Forward() => Cached("ileri", () => Tall("reverse off", up: true, "D", new Color(0.95f, 0.96f, 1f)));
    /// <summary>Reverse button while reversing: an arrow down over "R".</summary>
    public static Texture Reverse() => Cached("geri", () => Tall("reverse on", up: false, "R", new Color(1f, 0.7f, 0.3f)));

    /// <summary>A tall button face (the button is twice as high as wide): an arrow and a letter under it.</summary>
    static Texture Tall(string name, bool up, string letter, Color ink)
    {
        const int w = 40, h = 80;
        var t = new Texture(name, w, h) { Filter = TextureFilter.Point, Mipmaps = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool edge = x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
                // Arrow in the upper part: a triangle head on a shaft, pointing up or down (row 0 is the top).
                int ay = up ? y - 6 : 40 - y;
                bool head = ay >= 0 && ay < 14 && MathF.Abs(x - 19.5f) <= ay;
                bool shaft = ay >= 14 && ay < 34 && MathF.Abs(x - 19.5f) <= 4f;
                t.SetPixel(x, y, edge ? ink.WithAlpha(0.7f) : head || shaft ? ink : Paper);
            }
        PixelFont.Draw(t, letter, 12, 50, ink, 3);
        return t;
    }
}
