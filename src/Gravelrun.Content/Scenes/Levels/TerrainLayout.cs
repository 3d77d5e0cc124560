using System.Numerics;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>Where the shared terrain lies and how fine it is.</summary>
public sealed record TerrainLayout(Vector2 Origin, float Size, int Resolution, float GroundLevel);
