using System.Numerics;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// The headless painter: draws nothing, measures text with fixed metrics (every character is half the font size
/// wide, a line is 1.25 font sizes) and keeps the current frame's calls so tests can look at what was drawn.
/// </summary>
public sealed class NullGuiPainter : IGuiPainter
{
    public const float AdvancePerFontSize = 0.5f;
    public const float LinePerFontSize = 1.25f;

    readonly List<GuiDrawCall> _calls = new(256);
    Matrix3x2 _transform = Matrix3x2.Identity;
    Rect? _scissor;

    /// <summary>Calls of the last drawn frame (cleared when the next frame begins).</summary>
    public IReadOnlyList<GuiDrawCall> Calls => _calls;
    public int FramesDrawn { get; private set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _calls.Clear();
        _transform = Matrix3x2.Identity;
        _scissor = null;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public void EndFrame() => FramesDrawn++;
    public void SetTransform(in Matrix3x2 transform) => _transform = transform;
    public void SetScissor(Rect? windowPixels) => _scissor = windowPixels;

    public void FillRect(Rect rect, Color color) => Add(GuiDrawKind.FillRect, rect, color);
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(GuiDrawKind.RoundedRect, rect, color);
    public void OutlineRect(Rect rect, float thickness, Color color) => Add(GuiDrawKind.Outline, rect, color);

    public void DrawText(string text, int start, int length, Vector2 topLeft, float fontSize, Color color)
    {
        var size = new Vector2(MeasureText(text, start, length, fontSize), LineHeight(fontSize));
        _calls.Add(new GuiDrawCall
        {
            Kind = GuiDrawKind.Text, Rect = new Rect(topLeft.X, topLeft.Y, size.X, size.Y), Color = color,
            Text = text, TextStart = start, TextLength = length, FontSize = fontSize, Transform = _transform, Scissor = _scissor,
        });
    }

    public float MeasureText(string text, int start, int length, float fontSize) => length * fontSize * AdvancePerFontSize;
    public float LineHeight(float fontSize) => fontSize * LinePerFontSize;

    public void DrawTexture(Texture texture, Rect dest, Rect uv, Color tint, bool alphaBlend = true) =>
        _calls.Add(new GuiDrawCall
        {
            Kind = GuiDrawKind.Texture, Rect = dest, Color = tint, Texture = texture, Uv = uv, AlphaBlend = alphaBlend,
            Transform = _transform, Scissor = _scissor,
        });

    void Add(GuiDrawKind kind, Rect rect, Color color) =>
        _calls.Add(new GuiDrawCall { Kind = kind, Rect = rect, Color = color, Transform = _transform, Scissor = _scissor });

    // ------------------------------------------------------------ queries for tests

    /// <summary>The first text call whose drawn text equals <paramref name="text"/>, or null.</summary>
    public GuiDrawCall? FindText(string text)
    {
        foreach (var c in _calls)
            if (c.Kind == GuiDrawKind.Text && c.TextLength == text.Length && string.CompareOrdinal(c.Text, c.TextStart, text, 0, text.Length) == 0)
                return c;
        return null;
    }

    public int Count(GuiDrawKind kind)
    {
        int n = 0;
        foreach (var c in _calls) if (c.Kind == kind) n++;
        return n;
    }
}
