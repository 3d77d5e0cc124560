using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenes.Flow;

static class Ads
{
    /// <summary>The banner and interstitial placement of a flow screen.</summary>
    public static ads_code Add(Engine engine) => Objects.Create("ads_code").AddComponent<ads_code>();
}
