namespace Gravelrun.Content.Scenes.Flow;

/// <summary>Where a UI element sits: an anchor on its parent, an offset from it (x to the right, y downwards) and
/// a size, in reference pixels (the screens are laid out for 1280 x 720 and scale with the window).</summary>
public readonly record struct UiPlace(UiAnchor Anchor, float X, float Y, float W, float H);
