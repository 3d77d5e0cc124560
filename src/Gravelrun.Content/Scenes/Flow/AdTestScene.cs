using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Flow;

/// <summary>The ad test screen: the plug-in's buttons drawn by its own component.</summary>
public static class AdTestScene
{
    public static void Build(Engine engine)
    {
        Objects.Create("ads_demo");
    }
}
