/*
 * Names the events that AdPlugin queues and passes to handlers as their first argument.
 */
namespace Gravelrun.Platform.Services.Ads;

/// <summary>The event names the plug-in delivers.</summary>
public static class AdEvents
{
    public const string Loaded = "onAdLoaded";
    public const string FailedToLoad = "onAdFailedToLoad";
    public const string Opened = "onAdOpened";
    public const string Clicked = "onAdClicked";
    public const string Closed = "onAdClosed";
    /// <summary>
    /// Queued just before Closed, once RewardSeconds have passed.
    /// </summary>
    public const string Rewarded = "onAdRewarded";
    public const string Removed = "onAdRemoved";
}
