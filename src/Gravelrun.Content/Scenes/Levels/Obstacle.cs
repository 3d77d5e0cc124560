/*
 * Pairs one obstacle shape with a level box, compared by value.
 */
namespace Gravelrun.Content.Scenes.Levels;

public sealed record Obstacle(ObstacleShape Shape, LevelBox Box);
