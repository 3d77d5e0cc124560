using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Services;

namespace Gravelrun.Game.Scenery;

/// <summary>
/// Keeps a water's reflection size and shader detail in step with the graphics quality level (the player may
/// change it during a run), and lends it the scene's sun when none was given.
/// </summary>
public class WaterQualityLevel : Behaviour
{
    /// <summary>Reflection texture size for quality levels 0..5.</summary>
    public static readonly int[] ReflectionSizes = [64, 128, 128, 256, 512, 512];

    public QuarnWater4? water;
    [NonSerialized] int _applied = -1;

    public static WaterQuality QualityFor(int level) => level <= 1 ? WaterQuality.Low : level == 2 ? WaterQuality.Medium : WaterQuality.High;

    protected override void OnStart() => Apply();
    protected override void OnFrame() => Apply();

    void Apply()
    {
        if (water == null) return;
        if (water.DirectionalLight == null && RenderSystem.For(Engine).Sun is { } sun) water.DirectionalLight = sun;
        int level = Math.Clamp(App.QualityLevel, 0, ReflectionSizes.Length - 1);
        if (level == _applied) return;
        _applied = level;
        water.ReflectionSize = ReflectionSizes[level];
        water.WaterQuality = QualityFor(level);
    }
}
