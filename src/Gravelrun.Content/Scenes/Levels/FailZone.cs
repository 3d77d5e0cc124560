namespace Gravelrun.Content.Scenes.Levels;

/// <summary>A failure volume: deep water or the bottom of a drop. <see cref="Rim"/> is the width of the slope
/// around the volume where the ground falls from the track level to <see cref="Floor"/>.</summary>
public sealed record FailZone(FailKind Kind, LevelBox Box, float Rim, float Floor, float Surface);
