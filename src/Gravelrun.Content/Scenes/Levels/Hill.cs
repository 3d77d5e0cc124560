/*
 * Describes a hill by ground position, radius and height.
 */
namespace Gravelrun.Content.Scenes.Levels;

public sealed record Hill(float X, float Z, float Radius, float Height);
