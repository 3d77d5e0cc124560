/*
 * Lists the spots on a parent that UiPlace can name.
 */
namespace Gravelrun.Content.Scenes.Flow;

public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }
