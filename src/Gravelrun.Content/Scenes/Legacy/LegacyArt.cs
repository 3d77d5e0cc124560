using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Legacy;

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
    /// <summary>Reverse button while driving forwards.</summary>
    public static Texture Forward() => Cached("ileri", () => PixelFont.Label("FWD", new Color(0.95f, 0.96f, 1f), Paper, 4, "reverse off"));
    /// <summary>Reverse button while reversing.</summary>
    public static Texture Reverse() => Cached("geri", () => PixelFont.Label("REV", new Color(1f, 0.7f, 0.3f), Paper, 4, "reverse on"));
}
