/*
 * Names the shapes an obstacle can take; Rock is the default value.
 */
namespace Gravelrun.Content.Scenes.Levels;

public enum ObstacleShape { Rock, Crate, Log }
