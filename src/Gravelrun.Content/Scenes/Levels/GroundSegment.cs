/*
 * Ground kind over a stretch of path; LevelData.KindAt compares only Start.
 */
namespace Gravelrun.Content.Scenes.Levels;

public sealed record GroundSegment(float Start, float End, GroundKind Kind);
