/*
 * Taps the two keys once to switch both overlay views on, drives the truck so that physics steps
 * can be counted, then taps them again to switch both off.
 */
using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Diagnostics;
using Gravelrun.Platform.Input;

namespace Gravelrun.Content.Scenarios;

/// <summary>Level 1 with the developer overlay's frame statistics (F3) and wheel view (F4) switched on.</summary>
public static class DeveloperOverlayScenario
{
    public static Scenario Create()
    {
        var s = new Scenario("scenario-developer-overlay", "Developer overlay: F3 and F4", e => LevelStage.Build(e, 1, 0));
        // In the second key step ReleaseAll comes first, because it would clear the new taps too.
        s.Wait("wait for the start", 0.5f)
         .Step("press F3 and F4", ctx => { ctx.Tap(Key.F3); ctx.Tap(Key.F4); })
         .Assert("both views are on", _ => Overlay() is { ShowStats: true, ShowWheels: true })
         .Step("hold the gas", ctx => ctx.Hold(Key.W))
         .Until("the truck moves off", ctx => ctx.Car().speed > 15f, 6f, ctx => $"{ctx.Car().speed:0} km/h")
         .Assert("physics steps are counted", ctx => ctx.Engine.Profile.PhysicsSteps() + ctx.Engine.Profile.PhysicsSteps(1) > 0)
         .Step("press F3 and F4 again", ctx => { ctx.ReleaseAll(); ctx.Tap(Key.F3); ctx.Tap(Key.F4); })
         .Assert("both views are off", _ => Overlay() is { ShowStats: false, ShowWheels: false });
        return s;
    }

    /// <summary>
    /// Null when the scene has none; null matches neither property pattern, so the on and the off
    /// check both fail then.
    /// </summary>
    static DeveloperOverlay? Overlay() => Objects.FindObjectOfType<DeveloperOverlay>();
}
