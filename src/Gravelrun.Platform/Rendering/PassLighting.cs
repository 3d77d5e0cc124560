using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>The light, fog and ambient values every shader sees during a pass.</summary>
public struct PassLighting
{
    /// <summary>Direction the light travels (unit); zero when there is no light.</summary>
    public Vector3 LightDirection;
    public Color LightColor;
    public Color Ambient;
    public bool Fog;
    public Color FogColor;
    public float FogStart, FogEnd;
    public Texture? Cookie;
    /// <summary>Cookie coordinates: u = dot(CookieU.xyz, world) + CookieU.w, likewise v.</summary>
    public Vector4 CookieU, CookieV;
    public float Time;
}
