using Gravelrun.Game.Tests.Vehicle;
using Gravelrun.Game.vehicle;

namespace Gravelrun.Game.Tests.Wheels;

/// <summary>A code-built car whose raw inputs stay as the test writes them (the touch-game input source).</summary>
static class WheelKit
{
    public static HeadlessRunner Runner(Action<Velk_Settings>? tune = null) =>
        VehicleKit.Runner(out _, s => { s.controllerType = Velk_Settings.ControllerType.Mobile; tune?.Invoke(s); });

    /// <summary>Runs whole seconds of 0.02 s steps.</summary>
    public static void Seconds(this HeadlessRunner run, float seconds) => run.Step((int)MathF.Round(seconds / 0.02f));
}
