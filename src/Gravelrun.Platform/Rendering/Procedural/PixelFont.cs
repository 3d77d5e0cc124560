using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering.Procedural;

/// <summary>
/// A 5x7 pixel font for baking short labels into textures (number boards, signs, icons with a letter); the GUI
/// draws real text with its own font. Letters are upper case; lower case is drawn as upper case; unknown
/// characters draw as a box.
/// </summary>
public static class PixelFont
{
    public const int GlyphWidth = 5, GlyphHeight = 7;

    static readonly Dictionary<char, string> Rows = new()
    {
        ['0'] = "01110 10001 10011 10101 11001 10001 01110",
        ['1'] = "00100 01100 00100 00100 00100 00100 01110",
        ['2'] = "01110 10001 00001 00010 00100 01000 11111",
        ['3'] = "11110 00001 00001 01110 00001 00001 11110",
        ['4'] = "00010 00110 01010 10010 11111 00010 00010",
        ['5'] = "11111 10000 11110 00001 00001 10001 01110",
        ['6'] = "00110 01000 10000 11110 10001 10001 01110",
        ['7'] = "11111 00001 00010 00100 01000 01000 01000",
        ['8'] = "01110 10001 10001 01110 10001 10001 01110",
        ['9'] = "01110 10001 10001 01111 00001 00010 01100",
        ['A'] = "01110 10001 10001 11111 10001 10001 10001",
        ['B'] = "11110 10001 10001 11110 10001 10001 11110",
        ['C'] = "01110 10001 10000 10000 10000 10001 01110",
        ['D'] = "11100 10010 10001 10001 10001 10010 11100",
        ['E'] = "11111 10000 10000 11110 10000 10000 11111",
        ['F'] = "11111 10000 10000 11110 10000 10000 10000",
        ['G'] = "01110 10001 10000 10111 10001 10001 01111",
        ['H'] = "10001 10001 10001 11111 10001 10001 10001",
        ['I'] = "01110 00100 00100 00100 00100 00100 01110",
        ['J'] = "00111 00010 00010 00010 00010 10010 01100",
        ['K'] = "10001 10010 10100 11000 10100 10010 10001",
        ['L'] = "10000 10000 10000 10000 10000 10000 11111",
        ['M'] = "10001 11011 10101 10101 10001 10001 10001",
        ['N'] = "10001 10001 11001 10101 10011 10001 10001",
        ['O'] = "01110 10001 10001 10001 10001 10001 01110",
        ['P'] = "11110 10001 10001 11110 10000 10000 10000",
        ['Q'] = "01110 10001 10001 10001 10101 10010 01101",
        ['R'] = "11110 10001 10001 11110 10100 10010 10001",
        ['S'] = "01111 10000 10000 01110 00001 00001 11110",
        ['T'] = "11111 00100 00100 00100 00100 00100 00100",
        ['U'] = "10001 10001 10001 10001 10001 10001 01110",
        ['V'] = "10001 10001 10001 10001 10001 01010 00100",
        ['W'] = "10001 10001 10001 10101 10101 10101 01010",
        ['X'] = "10001 10001 01010 00100 01010 10001 10001",
        ['Y'] = "10001 10001 01010 00100 00100 00100 00100",
        ['Z'] = "11111 00001 00010 00100 01000 10000 11111",
        [' '] = "00000 00000 00000 00000 00000 00000 00000",
        ['-'] = "00000 00000 00000 11111 00000 00000 00000",
        ['+'] = "00000 00100 00100 11111 00100 00100 00000",
        [':'] = "00000 01100 01100 00000 01100 01100 00000",
        ['.'] = "00000 00000 00000 00000 00000 01100 01100",
        [','] = "00000 00000 00000 00000 01100 00100 01000",
        ['/'] = "00001 00010 00010 00100 01000 01000 10000",
        ['%'] = "11001 11010 00010 00100 01000 01011 10011",
        ['!'] = "00100 00100 00100 00100 00100 00000 00100",
        ['?'] = "01110 10001 00001 00010 00100 00000 00100",
        ['#'] = "01010 11111 01010 01010 01010 11111 01010",
    };

    static readonly string Box = "11111 10001 10001 10001 10001 10001 11111";

    internal static IReadOnlyDictionary<char, string> Table => Rows;

    /// <summary>Whether glyph pixel (x, y) of a character is set; y = 0 is the top row.</summary>
    public static bool IsSet(char c, int x, int y)
    {
        if ((uint)x >= GlyphWidth || (uint)y >= GlyphHeight) return false;
        if (!Rows.TryGetValue(char.ToUpperInvariant(c), out var rows)) rows = Box;
        return rows[y * (GlyphWidth + 1) + x] == '1';
    }

    /// <summary>Width in pixels of a line of text at a scale (one blank column between glyphs).</summary>
    public static int Measure(string text, int scale = 1) =>
        text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>Draws text into a texture with its top-left corner at (x, y), each font pixel a scale×scale block.</summary>
    public static void Draw(Texture target, string text, int x, int y, Color color, int scale = 1)
    {
        scale = Math.Max(1, scale);
        for (int i = 0; i < text.Length; i++)
        {
            int gx = x + i * (GlyphWidth + 1) * scale;
            for (int row = 0; row < GlyphHeight; row++)
            for (int col = 0; col < GlyphWidth; col++)
            {
                if (!IsSet(text[i], col, row)) continue;
                for (int sy = 0; sy < scale; sy++)
                for (int sx = 0; sx < scale; sx++)
                    target.SetPixel(gx + col * scale + sx, y + row * scale + sy, color);
            }
        }
        target.MarkChanged();
    }

    /// <summary>A texture holding one line of text on a background, with a margin of one glyph pixel.</summary>
    public static Texture Label(string text, Color ink, Color background, int scale = 4, string? name = null)
    {
        int w = Measure(text, scale) + 2 * scale, h = GlyphHeight * scale + 2 * scale;
        var t = new Texture(name ?? "label " + text, Math.Max(1, w), h) { Filter = TextureFilter.Point, Mipmaps = false };
        for (int yy = 0; yy < h; yy++) for (int xx = 0; xx < w; xx++) t.SetPixel(xx, yy, background);
        Draw(t, text, scale, scale, ink, scale);
        return t;
    }
}
