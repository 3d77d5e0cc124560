using System.Numerics;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>The ground rectangle (x, z) a level is played in; leaving it fails the level.</summary>
public readonly record struct LevelBounds(Vector2 Min, Vector2 Max)
{
    public bool IsEmpty => !(Max.X > Min.X && Max.Y > Min.Y);
}
