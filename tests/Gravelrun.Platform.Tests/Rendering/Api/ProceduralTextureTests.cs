/*
 * Checks generated images and the pixel font by sampling single pixels at positions worked out
 * from the builders' arguments. Noise is tested for matching edges and for contrast, patterns and
 * icons for the colour or alpha at chosen points, and the font for the form of its table and the
 * layout of a label.
 */
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Platform.Tests.Rendering.Api;

public class ProceduralTextureTests
{
    [Fact]
    public void Noise_tiles_across_its_edges()
    {
        // Steps of 0.125 are exact in binary, so the loop does reach 1 and tests nine positions
        // along each edge.
        for (float v = 0; v <= 1f; v += 0.125f)
        {
            Assert.Equal(TextureBuilder.Fractal(0f, v, 6, 3, 4), TextureBuilder.Fractal(1f, v, 6, 3, 4), 4);
            Assert.Equal(TextureBuilder.Fractal(v, 0f, 6, 3, 4), TextureBuilder.Fractal(v, 1f, 6, 3, 4), 4);
        }
        var t = TextureBuilder.Noise(64, 4, Color.Black, Color.White, seed: 5);
        // The extremes start swapped, at 1 and 0, so that the pixels themselves set both.
        float min = 1, max = 0;
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) { var c = t.GetPixel(x, y); min = MathF.Min(min, c.R); max = MathF.Max(max, c.R); }
        Assert.True(max - min > 0.3f, $"noise should vary across the image, spread {max - min}");
    }

    [Fact]
    public void Checker_and_stripes_alternate_where_expected()
    {
        // Two squares across 8 pixels are 4 pixels wide. Pixel (4, 0) is one square over and
        // black; (7, 7) is one over and one down, so white again.
        var c = TextureBuilder.Checker(8, 2, Color.White, Color.Black);
        Assert.Equal(Color.White, c.GetPixel(0, 0));
        Assert.Equal(Color.Black, c.GetPixel(4, 0));
        Assert.Equal(Color.Black, c.GetPixel(0, 4));
        Assert.Equal(Color.White, c.GetPixel(7, 7));
        // Pixel 2 is already black here, so the same count of 2 gives stripes narrower than the
        // checker's squares.
        var s = TextureBuilder.Stripes(8, 2, Color.White, Color.Black, vertical: true);
        Assert.Equal(Color.White, s.GetPixel(0, 5));
        Assert.Equal(Color.Black, s.GetPixel(2, 5));
    }

    [Theory]
    [InlineData(IconShape.Circle, true)]
    [InlineData(IconShape.Square, true)]
    [InlineData(IconShape.Plus, true)]
    [InlineData(IconShape.Ring, false)]
    public void Icons_cover_their_centre_and_leave_the_corners_clear(IconShape shape, bool centreFilled)
    {
        var t = TextureBuilder.Icon(shape, 32);
        Assert.Equal(centreFilled, t.GetPixel(16, 16).A > 0.9f);
        Assert.True(t.GetPixel(0, 0).A < 0.05f, $"{shape} should leave the corner transparent");
    }

    [Fact]
    public void Pixel_font_glyphs_are_well_formed_and_labels_fit_their_text()
    {
        foreach (var (c, rows) in PixelFont.Table)
        {
            // A glyph is stored as one string, its rows separated by single spaces and written in
            // 0 and 1.
            var parts = rows.Split(' ');
            Assert.True(parts.Length == PixelFont.GlyphHeight, $"glyph '{c}' should have {PixelFont.GlyphHeight} rows");
            foreach (var r in parts) Assert.True(r.Length == PixelFont.GlyphWidth && r.All(ch => ch is '0' or '1'), $"glyph '{c}' row '{r}'");
        }
        var label = PixelFont.Label("L1", Color.White, Color.Black, scale: 2);
        // Each glyph takes 5 columns and a gap, with no gap after the last: 11 columns at scale 2
        // are 22 pixels, plus a 2 pixel margin on both sides makes 26.
        Assert.Equal((2 * 6 - 1) * 2 + 4, label.Width);
        Assert.Equal(7 * 2 + 4, label.Height);
        // 'L' is a full-height left bar: its column is inked from top to bottom, the glyph's right column only at the foot.
        for (int row = 0; row < 7; row++) Assert.Equal(Color.White, label.GetPixel(2, 2 + row * 2));
        // Column 4 starts at x = 2 + 8 = 10; the bottom row, row 6, starts at y = 2 + 12 = 14.
        Assert.Equal(Color.Black, label.GetPixel(2 + 4 * 2, 2));
        Assert.Equal(Color.White, label.GetPixel(2 + 4 * 2, 2 + 6 * 2));
    }
}
