namespace Gravelrun.Platform.Services.Ads;

/// <summary>An ad event as the plug-in delivers it to a registered handler.</summary>
public delegate void AdEventHandler(string eventName, string message);
