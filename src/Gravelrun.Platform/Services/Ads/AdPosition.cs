namespace Gravelrun.Platform.Services.Ads;

/// <summary>Where a relative banner sits on the screen.</summary>
public enum AdPosition { TopLeft, TopCenter, TopRight, MiddleLeft, Center, MiddleRight, BottomLeft, BottomCenter, BottomRight }
