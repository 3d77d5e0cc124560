using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

/// <summary>What a UI graphic needs to draw itself: its window rectangle and transform, the inherited alpha and scale.</summary>
internal struct UiDrawContext
{
    public IGuiPainter Painter;
    public Rect WindowRect;
    public Matrix3x2 World;
    public float Alpha;
    public float Scale;
    public TextLayout Text;
}
