using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Services.Ads;

/// <summary>A banner (standard or native) the plug-in owns; it survives scene changes until removed.</summary>
public sealed class AdBanner
{
    public string Name { get; internal set; } = "";
    public AdKind Kind { get; internal set; }
    public string UnitId { get; internal set; } = "";
    public AdSize Size { get; internal set; }
    /// <summary>Null for a banner placed at an absolute position.</summary>
    public AdPosition? Position { get; internal set; }
    public float MarginY { get; internal set; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    /// <summary>Explicit size of a native banner (standard banners take theirs from <see cref="Size"/>).</summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public bool Hidden { get; internal set; }

    /// <summary>Where the banner is on a screen of the given size (GUI pixels, top-left origin).</summary>
    public Rect ScreenRect(int screenWidth, int screenHeight)
    {
        float w = Width, h = Height;
        if (Kind == AdKind.Banner) (w, h) = AdPlugin.PixelSize(Size, screenWidth, screenHeight);
        if (Position is not { } p) return new Rect(X, Y, w, h);
        float x = p switch
        {
            AdPosition.TopLeft or AdPosition.MiddleLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.MiddleRight or AdPosition.BottomRight => screenWidth - w,
            _ => (screenWidth - w) / 2,
        };
        float y = p switch
        {
            AdPosition.TopLeft or AdPosition.TopCenter or AdPosition.TopRight => MarginY,
            AdPosition.BottomLeft or AdPosition.BottomCenter or AdPosition.BottomRight => screenHeight - h - MarginY,
            _ => (screenHeight - h) / 2,
        };
        return new Rect(x, y, w, h);
    }
}
