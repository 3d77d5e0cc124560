using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Services;

/// <summary>Resources as game code sees them.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);
}
