namespace Gravelrun.Platform.Services.Ads;

/// <summary>Banner sizes in screen pixels (smart banners take the screen's width).</summary>
public enum AdSize { Banner, SmartBanner, LargeBanner, MediumRectangle, Leaderboard }
