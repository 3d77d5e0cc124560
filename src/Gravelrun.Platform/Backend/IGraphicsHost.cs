using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Backend;

/// <summary>A backend that can draw. The render system asks for this; the headless backend is not one.</summary>
public interface IGraphicsHost
{
    /// <summary>The device, or null while no window is open.</summary>
    IGraphicsDevice? Graphics { get; }
}
