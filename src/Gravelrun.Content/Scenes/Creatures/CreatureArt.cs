using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Content.Scenes.Creatures;

/// <summary>Pictures the creature scene's menus and water need: the needs icons, the help picture, caustic cookies.</summary>
public static class CreatureArt
{
    public const int IconSheetSize = 128;

    static Texture? _icons, _help;
    static List<Texture>? _cookies;

    /// <summary>
    /// A 2 × 2 sheet: health top left, food top right, water bottom right, fatigue bottom left. The bottom-left
    /// tenth is opaque white: every needs bar is drawn from it with a tint.
    /// </summary>
    public static Texture Icons => _icons ??= MakeIcons();

    static Texture MakeIcons()
    {
        const int n = IconSheetSize, q = n / 2;
        var t = new Texture("creature icons", n, n) { Wrap = TextureWrap.Clamp, Mipmaps = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++) t.SetPixel(x, y, Color.Clear);
        // Rows run from the top of the picture, so the top quadrants are rows 0..q-1.
        Draw(t, 0, 0, q, (u, v) => (MathF.Abs(u) < 0.22f && MathF.Abs(v) < 0.7f) || (MathF.Abs(v) < 0.22f && MathF.Abs(u) < 0.7f)
            ? new Color(0.9f, 0.15f, 0.15f) : (Color?)null);
        Draw(t, q, 0, q, (u, v) =>
        {
            float r = MathF.Sqrt(u * u + (v + 0.1f) * (v + 0.1f));
            if (r < 0.55f) return new Color(0.8f, 0.25f, 0.2f);
            return MathF.Abs(u) < 0.08f && v < -0.5f && v > -0.85f ? new Color(0.45f, 0.3f, 0.15f) : null;
        });
        Draw(t, q, q, q, (u, v) =>
        {
            float r = MathF.Sqrt(u * u + (v - 0.2f) * (v - 0.2f));
            bool drop = r < 0.5f || (v < 0.2f && v > -0.75f && MathF.Abs(u) < (v + 0.75f) * 0.53f);
            return drop ? new Color(0.2f, 0.55f, 0.95f) : null;
        });
        Draw(t, 0, q, q, (u, v) =>
        {
            float a = MathF.Sqrt(u * u + v * v), b = MathF.Sqrt((u - 0.3f) * (u - 0.3f) + (v + 0.15f) * (v + 0.15f));
            return a < 0.6f && b > 0.5f ? new Color(0.85f, 0.85f, 0.6f) : null;
        });
        int corner = (int)MathF.Ceiling(n * 0.1f) + 1;
        for (int y = n - corner; y < n; y++)
            for (int x = 0; x < corner; x++) t.SetPixel(x, y, Color.White);
        t.Apply();
        return t;
    }

    /// <summary>Paints one quadrant; the shape sees u, v in −1..1 with v growing upwards.</summary>
    static void Draw(Texture t, int x0, int y0, int size, Func<float, float, Color?> shape)
    {
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = 1f - (y + 0.5f) / size * 2f;
                // Scaled in a little, so no icon reaches the white corner of the sheet.
                if (shape(u * 1.25f, v * 1.25f) is { } c) t.SetPixel(x0 + x, y0 + y, c);
            }
    }

    public static readonly string[] HelpLines =
    {
        "CREATURES",
        "",
        "ESC        FREE OR LOCK THE MOUSE - FREE: MENUS",
        "LEFT CLICK SELECT THE CREATURE UNDER THE MOUSE",
        "X / Y      PREVIOUS / NEXT CREATURE",
        "C          CAMERA: FREE, FOLLOW, POV",
        "I          ASK FOR AI - NOT IN THIS GAME",
        "",
        "FOLLOW OR POV: YOU STEER THE CREATURE",
        "W A S D    WALK - SHIFT: RUN, ARROWS RUN",
        "SPACE      JUMP        CTRL  CROUCH",
        "LEFT BTN   ATTACK      RIGHT BTN  TURN",
        "MIDDLE BTN AIM HEAD    WHEEL ZOOM",
        "E  IDLE    F  EAT/DRINK    Q  SLEEP",
        "",
        "FREE CAMERA: W A S D FLY, SPACE UP,",
        "CTRL DOWN, SHIFT FAST, MOUSE LOOKS",
    };

    /// <summary>The controls, lettered on a dark card.</summary>
    public static Texture HelpScreen => _help ??= MakeHelp();

    static Texture MakeHelp()
    {
        const int scale = 2;
        int width = 0;
        foreach (var l in HelpLines) width = Math.Max(width, PixelFont.Measure(l, scale));
        int lineHeight = 9 * scale;
        // The card fills the screen under the top bar: room above for the key line, and below for the needs
        // display, which is drawn over the card's foot.
        const int top = 40, bottom = 80;
        var t = new Texture("creature help", width + 40, HelpLines.Length * lineHeight + top + bottom) { Mipmaps = false, Filter = TextureFilter.Point };
        var card = new Color(0.06f, 0.08f, 0.1f, 0.92f);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, card);
        for (int i = 0; i < HelpLines.Length; i++)
            PixelFont.Draw(t, HelpLines[i], 20, top + i * lineHeight, i == 0 ? new Color(1f, 0.85f, 0.2f) : Color.White, scale);
        t.Apply();
        return t;
    }

    static readonly Color[] ExtraIris =
    {
        new(0.2f, 0.85f, 0.8f), new(0.95f, 0.3f, 0.6f), new(0.55f, 0.55f, 0.6f), new(0.8f, 0.95f, 0.3f),
        new(0.15f, 0.3f, 0.9f), new(0.98f, 0.62f, 0.35f), new(0.1f, 0.1f, 0.1f),
    };

    /// <summary>Eye skins beyond the template's own, so every index the menus offer has a picture: an iris ring
    /// round a slit pupil.</summary>
    public static Texture ExtraEye(int index)
    {
        var iris = ExtraIris[(index % ExtraIris.Length + ExtraIris.Length) % ExtraIris.Length];
        const int size = 32;
        var t = new Texture("creature eyes " + index, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
                var c = Color.Lerp(iris, iris * 0.4f, Math.Clamp((r - 0.5f) / 0.45f, 0f, 1f));
                if (MathF.Abs(dy) < 0.05f * (1f - MathF.Abs(dx) * 1.5f) && r < 0.75f) c = new Color(0.03f, 0.02f, 0.02f);
                t.SetPixel(x, y, new Color(c.R, c.G, c.B, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Caustic frames for the sun under water: the same ripple pattern drifting frame to frame.</summary>
    public static List<Texture> Cookies => _cookies ??= MakeCookies(12);

    static List<Texture> MakeCookies(int count)
    {
        var list = new List<Texture>(count);
        const int n = 64;
        for (int k = 0; k < count; k++)
        {
            float phase = k / (float)count * MathF.Tau;
            var t = new Texture("caustics " + k, n, n) { Mipmaps = false };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = x / (float)n * MathF.Tau, v = y / (float)n * MathF.Tau;
                    float w = MathF.Sin(u * 2f + phase) + MathF.Sin(v * 3f - phase) + MathF.Sin((u + v) * 2f + phase * 2f);
                    float c = 0.55f + 0.45f * MathF.Pow(MathF.Abs(MathF.Sin(w)), 6f);
                    t.SetPixel(x, y, new Color(c, c, c));
                }
            t.Apply();
            list.Add(t);
        }
        return list;
    }
}
