using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Templates.Creatures;

/// <summary>What the template builder made, for the code that adds the creature's behaviours.</summary>
public sealed record CompsognathusParts(AnimationGraph Graph, IReadOnlyList<Texture> Skins, IReadOnlyList<Texture> Eyes,
    IReadOnlyList<SkinnedMeshRenderer> Levels);
