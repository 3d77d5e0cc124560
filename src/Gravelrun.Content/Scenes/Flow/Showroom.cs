using Gravelrun.Game.Flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Flow;

/// <summary>The showroom stage: a turning platform, its camera and lights.</summary>
static class Showroom
{
    public static SceneObject Platform(Engine engine)
    {
        var platform = Objects.Create("Platform");
        platform.AddComponent<CarRotation>();
        return platform;
    }
}
