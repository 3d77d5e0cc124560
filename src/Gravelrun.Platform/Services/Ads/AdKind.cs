/*
 * Tells ads apart so AdPlugin can route events; NetworkFullScreen has no handler.
 */
namespace Gravelrun.Platform.Services.Ads;

public enum AdKind { Banner, NativeBanner, Interstitial, RewardedVideo, NetworkFullScreen }
