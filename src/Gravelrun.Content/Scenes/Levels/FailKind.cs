/*
 * Tells whether a FailZone is deep water or a drop.
 */
namespace Gravelrun.Content.Scenes.Levels;

public enum FailKind { Water, Drop }
