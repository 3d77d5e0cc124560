using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>On a level's fine ground: while it is on, the far country under it is off.</summary>
public sealed class GroundCover : Behaviour
{
    public Vector2 Min, Max;
    FarCountry? _far;

    protected override void OnEnable()
    {
        _far ??= Objects.FindObjectOfType<FarCountry>();
        _far?.Cover(Min, Max, true);
    }

    protected override void OnDisable() => _far?.Cover(Min, Max, false);
}
