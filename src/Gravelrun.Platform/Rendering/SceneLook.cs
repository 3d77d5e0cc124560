using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>Per-scene look: ambient light, linear fog and the sky colours. Reset to these defaults on each scene load.</summary>
public sealed class SceneLook
{
    public Color AmbientLight = new(0.35f, 0.37f, 0.42f);
    public bool Fog;
    public Color FogColor = new(0.62f, 0.70f, 0.78f);
    public float FogStartDistance = 50f;
    public float FogEndDistance = 400f;
    /// <summary>Sky clear: a vertical gradient from the zenith colour at the top to the horizon colour.</summary>
    public Color SkyColor = new(0.33f, 0.55f, 0.85f);
    public Color HorizonColor = new(0.72f, 0.82f, 0.92f);
    /// <summary>Cloud cover drawn over the sky (red channel = cover), tiling; null for a clear sky.</summary>
    public Texture? Clouds;
    /// <summary>The light the renderer uses; null picks the first live directional light.</summary>
    public Light? Sun;
}
