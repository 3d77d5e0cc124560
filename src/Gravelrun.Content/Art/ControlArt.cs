using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Art;

/// <summary>
/// Pictures of the touch overlay, drawn in code: pedals, round buttons with a symbol, the steering wheel and the
/// stick. White and grey with alpha, so the overlay tints them; each is made once per thread and shared.
/// </summary>
public static class ControlArt
{
    [ThreadStatic] static Dictionary<string, Texture>? _cache;

    static Texture Cached(string key, Func<Texture> make)
    {
        _cache ??= new Dictionary<string, Texture>();
        if (!_cache.TryGetValue(key, out var t)) _cache[key] = t = make();
        return t;
    }

    /// <summary>Draws a picture by coverage: <paramref name="shade"/> gets u, v in −1..1 (y up) and returns the colour there.</summary>
    static Texture Paint(string name, int w, int h, Func<float, float, Color> shade)
    {
        var t = new Texture(name, w, h) { Wrap = TextureWrap.Clamp, Mipmaps = false };
        const int s = 3;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < s; sy++)
            for (int sx = 0; sx < s; sx++)
            {
                float u = (x + (sx + 0.5f) / s) / w * 2f - 1f;
                float v = 1f - (y + (sy + 0.5f) / s) / h * 2f;
                var c = shade(u, v);
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
            }
            t.SetPixel(x, y, a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a / (s * s)));
        }
        return t;
    }

    static readonly Color Rim = new(1f, 1f, 1f, 0.95f);
    static readonly Color Body = new(0.78f, 0.80f, 0.84f, 0.62f);
    static readonly Color Mark = new(1f, 1f, 1f, 1f);

    static bool InRoundedBox(float u, float v, float halfW, float halfH, float radius)
    {
        float qx = MathF.Abs(u) - (halfW - radius), qy = MathF.Abs(v) - (halfH - radius);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) <= radius;
    }

    /// <summary>A tall pedal with a rim and cross ribs.</summary>
    public static Texture Pedal() => Cached("pedal", () => Paint("pedal", 96, 160, (u, v) =>
    {
        if (!InRoundedBox(u, v, 0.98f, 0.98f, 0.3f)) return Color.Clear;
        if (!InRoundedBox(u, v, 0.84f, 0.9f, 0.22f)) return Rim;
        // Ribs across the pad, where a shoe would grip.
        float rib = MathF.Abs(((v + 1f) * 4.5f) % 1f - 0.5f);
        return rib < 0.16f && MathF.Abs(u) < 0.66f ? Mark : Body;
    }));

    public enum Symbol { ArrowLeft, ArrowRight, Boost, Handbrake, Camera }

    /// <summary>A round button with a symbol in the middle.</summary>
    public static Texture RoundButton(Symbol symbol) => Cached("button-" + symbol, () => Paint("button " + symbol, 112, 112, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 0.98f) return Color.Clear;
        if (r > 0.86f) return Rim;
        return InSymbol(symbol, u / 0.8f, v / 0.8f) ? Mark : Body;
    }));

    static bool InSymbol(Symbol s, float u, float v)
    {
        switch (s)
        {
            case Symbol.ArrowLeft: return Arrow(-u, v);
            case Symbol.ArrowRight: return Arrow(u, v);
            case Symbol.Boost:
            {
                // Two chevrons pointing up: more push.
                bool Chev(float off) { float y = v - off; return y <= 0.32f - MathF.Abs(u) * 0.8f && y >= 0.08f - MathF.Abs(u) * 0.8f && MathF.Abs(u) < 0.6f; }
                return Chev(0.18f) || Chev(-0.32f);
            }
            case Symbol.Handbrake:
            {
                // A lever with a grip, leaning back.
                float a = 0.35f, c = MathF.Cos(a), sn = MathF.Sin(a);
                float x = u * c - v * sn, y = u * sn + v * c;
                return MathF.Abs(x) < 0.12f && y > -0.6f && y < 0.55f || x * x + (y - 0.55f) * (y - 0.55f) < 0.05f;
            }
            case Symbol.Camera:
            {
                bool body = InRoundedBox(u, v + 0.05f, 0.62f, 0.38f, 0.1f);
                bool lens = u * u + (v + 0.05f) * (v + 0.05f) < 0.07f;
                bool top = MathF.Abs(u + 0.2f) < 0.18f && v > 0.3f && v < 0.46f;
                return (body && !lens) || top || u * u + (v + 0.05f) * (v + 0.05f) < 0.02f;
            }
        }
        return false;
    }

    /// <summary>An arrow pointing towards +u.</summary>
    static bool Arrow(float u, float v) =>
        (u >= 0.0f && u <= 0.75f && MathF.Abs(v) <= (0.75f - u) * 0.95f) || (u < 0.05f && u >= -0.7f && MathF.Abs(v) <= 0.2f);

    /// <summary>The steering wheel: a rim, three spokes, a hub, and a mark at the top that shows the turn.</summary>
    public static Texture Wheel() => Cached("wheel", () => Paint("steering wheel", 256, 256, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 0.98f) return Color.Clear;
        if (r > 0.76f)
        {
            bool top = MathF.Abs(u) < 0.09f && v > 0f;
            return top ? new Color(0.98f, 0.66f, 0.16f, 1f) : Rim;
        }
        if (r < 0.2f) return Mark;
        // Spokes to the left, right and bottom.
        bool spoke = MathF.Abs(v) < 0.09f && MathF.Abs(u) > 0.1f || MathF.Abs(u) < 0.09f && v < 0f;
        if (spoke) return new Color(0.9f, 0.92f, 0.95f, 0.9f);
        return r < 0.27f ? Rim : new Color(0.5f, 0.52f, 0.56f, 0.18f);
    }));

    /// <summary>The stick's base ring.</summary>
    public static Texture StickBase() => Cached("stick-base", () => Paint("stick base", 160, 160, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 0.98f) return Color.Clear;
        return r > 0.88f ? Rim : new Color(0.5f, 0.52f, 0.56f, 0.3f);
    }));

    /// <summary>The stick's knob.</summary>
    public static Texture StickKnob() => Cached("stick-knob", () => Paint("stick knob", 96, 96, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 0.98f) return Color.Clear;
        return r > 0.8f ? Rim : new Color(0.9f, 0.92f, 0.95f, 0.85f);
    }));
}
