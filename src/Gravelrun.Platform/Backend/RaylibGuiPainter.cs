using System.Numerics;
using Gravelrun.Platform.Gui;
using Raylib_cs;
using GColor = Gravelrun.Platform.Mathematics.Color;
using GRect = Gravelrun.Platform.Mathematics.Rect;
using GTexture = Gravelrun.Platform.Rendering.Texture;
using RColor = Raylib_cs.Color;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// Draws the GUI with raylib inside the window's frame (after the 3D pass). Text uses a TTF rasterised at the
/// exact pixel size it is shown at, so it stays crisp under GUI scaling; glyphs are drawn one by one from the
/// managed string, so nothing is marshalled or allocated per frame.
/// </summary>
public sealed class RaylibGuiPainter : IGuiPainter, IDisposable
{
    const int MinAtlas = 6, MaxAtlas = 160;
    const int SolidGlyph = 0x25A0; // a filled square, inside the em box at every size
    static readonly int[] Codepoints = BuildCodepoints();

    readonly string? _fontPath;
    readonly byte[]? _fontData;
    readonly Dictionary<int, Font> _fonts = new();
    readonly Dictionary<uint, Rectangle> _whitePatch = new();
    Texture2D _savedShapes;
    Rectangle _savedShapesRect;
    uint _shapesAtlas;
    readonly Action<string>? _log;
    bool _fontFailed;
    bool _pushed, _scissoring;
    float _transformScale = 1f;

    /// <summary>
    /// The renderer's upload of a texture, stored bottom-up as GL textures and render textures are; an id of 0 makes
    /// the painter upload the texture itself (top-down, handle kept in the texture's device slot).
    /// </summary>
    public Func<GTexture, Texture2D>? TextureResolver { get; set; }

    /// <param name="fontPath">A TTF file; when missing, raylib's built-in font is used.</param>
    public RaylibGuiPainter(string? fontPath, Action<string>? log = null)
    {
        _log = log;
        _fontData = ReadFont(fontPath, log);
        if (_fontData != null) _fontPath = fontPath;
    }

    /// <summary>The font file's bytes once they have passed the check, else null with one log line. The native
    /// loader is then handed these very bytes, never the file again.</summary>
    static byte[]? ReadFont(string? path, Action<string>? log)
    {
        string? problem;
        byte[]? data = null;
        try
        {
            if (path == null || !File.Exists(path)) problem = "not found";
            else if (new FileInfo(path).Length > FontFileCheck.MaxBytes) problem = "too large";
            else problem = FontFileCheck.Problem(data = File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "unreadable: " + e.Message; }
        if (problem == null) return data;
        log?.Invoke($"GUI font '{path}' {(problem == "not found" ? "not found" : "is damaged (" + problem + ")")}; using the built-in font.");
        return null;
    }

    /// <summary>The shipped font beside the executable.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "Art", "Fonts", "DejaVuSans.ttf");

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // The filled square gives every atlas a solid white patch that shapes can sample (see FontFor).
        list.AddRange(new[] { SolidGlyph, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }

    // ------------------------------------------------------------ frame, transform, scissor

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        ResetTransform();
        SetScissor(null);
        _savedShapes = Raylib.GetShapesTexture();
        _savedShapesRect = Raylib.GetShapesTextureRectangle();
        _shapesAtlas = 0;
    }

    public void EndFrame()
    {
        ResetTransform();
        SetScissor(null);
        if (_shapesAtlas != 0) Raylib.SetShapesTexture(_savedShapes, _savedShapesRect);
        _shapesAtlas = 0;
    }

    /// <summary>
    /// Shapes drawn after text sample the white patch of the same atlas, so a run of buttons and labels stays in
    /// one batch instead of switching textures at every control (each switch is a draw call on the software GL).
    /// </summary>
    void ShareAtlasWithShapes(in Font f)
    {
        if (_shapesAtlas == f.Texture.Id || !_whitePatch.TryGetValue(f.Texture.Id, out var patch)) return;
        Raylib.SetShapesTexture(f.Texture, patch);
        _shapesAtlas = f.Texture.Id;
    }

    void ResetTransform()
    {
        if (_pushed) { Rlgl.PopMatrix(); _pushed = false; }
        _transformScale = 1f;
    }

    public void SetTransform(in Matrix3x2 m)
    {
        ResetTransform();
        if (m.IsIdentity) return;
        // raylib's matrix is column-vector with the translation in M14/M24 (see the rendering notes).
        var r = new Matrix4x4(
            m.M11, m.M21, 0, m.M31,
            m.M12, m.M22, 0, m.M32,
            0, 0, 1, 0,
            0, 0, 0, 1);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(r);
        _pushed = true;
        _transformScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
    }

    public void SetScissor(GRect? windowPixels)
    {
        if (_scissoring) { Raylib.EndScissorMode(); _scissoring = false; }
        if (windowPixels is not { } r) return;
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissoring = true;
    }

    // ------------------------------------------------------------ shapes

    static RColor C(GColor c) => new(c.R8, c.G8, c.B8, c.A8);
    static Rectangle R(GRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void FillRect(GRect rect, GColor color) => Raylib.DrawRectangleRec(R(rect), C(color));

    public void FillRoundedRect(GRect rect, float radius, GColor color)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f || m <= 1f) { FillRect(rect, color); return; }
        Raylib.DrawRectangleRounded(R(rect), Math.Clamp(2f * radius / m, 0f, 1f), 6, C(color));
    }

    public void OutlineRect(GRect rect, float thickness, GColor color) => Raylib.DrawRectangleLinesEx(R(rect), thickness, C(color));

    // ------------------------------------------------------------ text

    Font FontFor(float fontSize)
    {
        int px = Math.Clamp((int)MathF.Round(fontSize * _transformScale), MinAtlas, MaxAtlas);
        if (_fonts.TryGetValue(px, out var f)) return f;
        if (_fontData == null || _fontFailed) f = Raylib.GetFontDefault();
        else
        {
            f = Raylib.LoadFontFromMemory(".ttf", _fontData, px, Codepoints, Codepoints.Length);
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                _fontFailed = true;
                _log?.Invoke($"GUI font '{_fontPath}' could not be loaded; using the built-in font.");
                f = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
                FindWhitePatch(f);
            }
        }
        _fonts[px] = f;
        return f;
    }

    unsafe void FindWhitePatch(in Font f)
    {
        int i = Raylib.GetGlyphIndex(f, SolidGlyph);
        if (f.Glyphs[i].Value != SolidGlyph) return;
        var r = f.Recs[i];
        if (r.Width < 3 || r.Height < 3) return;
        // The middle of the square is fully covered, away from its anti-aliased edges.
        _whitePatch[f.Texture.Id] = new Rectangle(r.X + r.Width / 2 - 0.5f, r.Y + r.Height / 2 - 0.5f, 1, 1);
    }

    static unsafe float Advance(in Font f, int codepoint)
    {
        int i = Raylib.GetGlyphIndex(f, codepoint);
        float adv = f.Glyphs[i].AdvanceX;
        return adv != 0 ? adv : f.Recs[i].Width;
    }

    public float MeasureText(string text, int start, int length, float fontSize)
    {
        var f = FontFor(fontSize);
        float scale = fontSize / f.BaseSize, w = 0;
        for (int i = start; i < start + length; i++) w += Advance(f, text[i]) * scale;
        return w;
    }

    public float LineHeight(float fontSize) => MathF.Ceiling(fontSize * 1.2f);

    public void DrawText(string text, int start, int length, Vector2 topLeft, float fontSize, GColor color)
    {
        var f = FontFor(fontSize);
        float scale = fontSize / f.BaseSize;
        var c = C(color);
        ShareAtlasWithShapes(f);
        // Centre the glyph box in the line so mixed sizes share a baseline feel.
        float x = topLeft.X, y = topLeft.Y + (LineHeight(fontSize) - fontSize) * 0.5f;
        for (int i = start; i < start + length; i++)
        {
            int cp = text[i];
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(f, cp, new Vector2(x, y), fontSize, c);
            x += Advance(f, cp) * scale;
        }
    }

    // ------------------------------------------------------------ textures

    public void DrawTexture(GTexture texture, GRect dest, GRect uv, GColor tint, bool alphaBlend = true)
    {
        Texture2D tex;
        Rectangle src;
        var fromRenderer = TextureResolver?.Invoke(texture) ?? default;
        if (fromRenderer.Id != 0)
        {
            // Rows bottom-up: texture coordinate v is the bottom-origin y, drawn with a negative height so it stays upright.
            tex = fromRenderer;
            src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);
        }
        else if (texture.DeviceHandle is null or Texture2D && Upload(texture) is { } own)
        {
            tex = own;
            src = new Rectangle(uv.X * tex.Width, (1f - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        }
        else return; // held by a device we cannot read
        if (!alphaBlend)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawTexturePro(tex, src, R(dest), Vector2.Zero, 0f, C(tint));
        if (!alphaBlend)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>Uploads (or refreshes) a CPU texture; the handle lives in <see cref="GTexture.DeviceHandle"/>.</summary>
    public static unsafe Texture2D? Upload(GTexture t)
    {
        if (t.DeviceHandle is Texture2D existing && t.UploadedVersion == t.Version) return existing;
        if (t.Pixels == null || t.Width <= 0 || t.Height <= 0)
            return t.DeviceHandle is Texture2D dev ? dev : null;
        if (t.Pixels.Length < t.Width * t.Height * 4) return null;
        Texture2D tex;
        if (t.DeviceHandle is Texture2D old && old.Width == t.Width && old.Height == t.Height)
        {
            fixed (byte* p = t.Pixels) Raylib.UpdateTexture(old, p);
            tex = old;
        }
        else
        {
            if (t.DeviceHandle is Texture2D stale) Raylib.UnloadTexture(stale);
            fixed (byte* p = t.Pixels)
            {
                var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            if (tex.Id == 0) return null;
        }
        Raylib.SetTextureFilter(tex, t.Filter == Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.Wrap == Rendering.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        t.DeviceHandle = tex;
        t.UploadedVersion = t.Version;
        return tex;
    }

    public void Dispose()
    {
        var def = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
