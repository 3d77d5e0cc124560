using Gravelrun.Game.vehicle;

namespace Gravelrun.Game.Tests.Vehicle;

/// <summary>Small helpers shared by the vehicle controller tests.</summary>
static class VehicleKit
{
    /// <summary>A headless engine on this thread with a settings asset built in code (a new asset's values).</summary>
    public static HeadlessRunner Runner(out Velk_Settings settings, Action<Velk_Settings>? tune = null)
    {
        var run = new HeadlessRunner(frameSeconds: 0.02f);
        settings = new Velk_Settings();
        tune?.Invoke(settings);
        Velk_Settings.SetInstance(settings);
        return run;
    }

    /// <summary>Settings for tests that write the raw inputs themselves, as the touch controls do.</summary>
    public static HeadlessRunner TouchRunner(out Velk_Settings settings, Action<Velk_Settings>? tune = null) =>
        Runner(out settings, s => { s.controllerType = Velk_Settings.ControllerType.Mobile; tune?.Invoke(s); });

    /// <summary>A controller on an inactive object: its fields and formulas can be exercised without it waking.</summary>
    public static Velk_CarControllerV3 Dormant()
    {
        var obj = new SceneObject("dormant car");
        obj.SetActive(false);
        return obj.AddComponent<Velk_CarControllerV3>();
    }
}
