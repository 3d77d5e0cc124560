using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Flow;

static class Ads
{
    /// <summary>The banner and interstitial placement of a flow screen.</summary>
    public static void Add(Engine engine) { }
}
