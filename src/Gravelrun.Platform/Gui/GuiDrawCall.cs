using System.Numerics;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

/// <summary>One call seen by the <see cref="NullGuiPainter"/>, with the transform and scissor in force.</summary>
public struct GuiDrawCall
{
    public GuiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public string? Text;
    public int TextStart, TextLength;
    public float FontSize;
    public Texture? Texture;
    public Rect Uv;
    public bool AlphaBlend;
    public Matrix3x2 Transform;
    public Rect? Scissor;

    /// <summary>The drawn text part (allocates; for tests).</summary>
    public readonly string? DrawnText => Text?.Substring(TextStart, TextLength);

    /// <summary>Where the rectangle's top-left corner lands in window pixels.</summary>
    public readonly Vector2 WindowTopLeft => Vector2.Transform(Rect.Position, Transform);
}
