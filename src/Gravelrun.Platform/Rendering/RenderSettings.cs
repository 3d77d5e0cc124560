/*
 * Forwards static properties to the SceneLook of the current engine's RenderSystem and stores
 * nothing itself; a value set here shows from the next camera pass built.
 */
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>The scene look as game code sees it.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on each access because RenderSystem replaces its Look when a scene unloads; a
    /// cached reference would go on editing the discarded one.
    /// </summary>
    static SceneLook S => RenderSystem.For().Look;

    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
    public static Color SkyColor { get => S.SkyColor; set => S.SkyColor = value; }
    public static Color HorizonColor { get => S.HorizonColor; set => S.HorizonColor = value; }
    public static Texture? Clouds { get => S.Clouds; set => S.Clouds = value; }
    public static Light? Sun { get => S.Sun; set => S.Sun = value; }
}
