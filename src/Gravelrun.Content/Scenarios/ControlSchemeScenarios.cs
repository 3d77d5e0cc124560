/*
 * Builds one scenario per table row, pairing a control scheme with its steering key and the
 * overlay elements it must show. Create only queues steps; the level is built and the lambdas run
 * later, when a scenario is played. Missing checks the setting and the overlay before the script
 * presses a key, then the steps drive with W, note the heading, hold the steering key and compare
 * through Turned.
 */
using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;

namespace Gravelrun.Content.Scenarios;

/// <summary>Level 1 driven from the keys in each control scheme: the overlay shows that scheme's elements and its
/// pedals and steering move the truck.</summary>
public static class ControlSchemeScenarios
{
    /// <summary>
    /// A row's index is stored as the "controls" preference, so reordering the rows changes which
    /// scheme each one plays and makes the overlay check fail.
    /// </summary>
    static readonly (string Name, Velk_Settings.MobileController Scheme, Key Steer, string[] Shown)[] Schemes =
    [
        ("tilt", Velk_Settings.MobileController.Gyro, Key.D, ["GasButton", "BrakeButton"]),
        ("buttons", Velk_Settings.MobileController.TouchScreen, Key.Right, ["LeftButton", "RightButton"]),
        ("wheel", Velk_Settings.MobileController.SteeringWheel, Key.D, ["SteeringWheel"]),
    ];

    public static IEnumerable<Scenario> Create()
    {
        for (int i = 0; i < Schemes.Length; i++)
        {
            // A copy per pass: the build lambda runs later, when the shared i may already have
            // moved on, even to 3.
            int controls = i;
            var (name, scheme, steer, shown) = Schemes[i];
            var s = new Scenario($"scenario-scheme-{name}", $"Level 1 in the {name} scheme", e => LevelStage.Build(e, 1, 0, controls));
            s.Wait("wait for the start", 0.5f)
             .Assert($"the {name} overlay is up", ctx => Missing(ctx, scheme, shown) == null, ctx => Missing(ctx, scheme, shown)!)
             .Step("hold the gas", ctx => ctx.Hold(Key.W))
             .Until("the truck moves off", ctx => ctx.Car().speed > 10f, 6f, ctx => $"{ctx.Car().speed:0} km/h, gas {ctx.Car().gasInput:0.00}")
             // A finger already down when the wheel appears is not a grab: the steering key goes down now.
             .Step("steer right", ctx => { ctx.Note("heading", Heading(ctx)); ctx.Hold(steer); })
             .Wait("keep steering", 1.2f)
             .Assert("the truck turned right", ctx => Turned(ctx) > 5f, ctx => $"it turned {Turned(ctx):0.0}°")
             .Step("let go", ctx => ctx.ReleaseAll())
             .Wait("coast", 1f);
            yield return s;
        }
    }

    /// <summary>
    /// Null means everything is in place; otherwise the first mismatch found, which the step gives
    /// as its detail.
    /// </summary>
    static string? Missing(ScenarioContext ctx, Velk_Settings.MobileController scheme, string[] shown)
    {
        var settings = Velk_Settings.Instance;
        if (settings.mobileController != scheme) return $"the scheme should be {scheme}, is {settings.mobileController}";
        foreach (var name in shown)
            if (Objects.Find("ControllerCanvas/" + name) == null) return $"'{name}' should be on screen in the {scheme} scheme";
        return null;
    }

    static float Heading(ScenarioContext ctx) => Platform.Mathematics.Rotation.ToEuler(ctx.Car().Placement.Rotation).Y;

    /// <summary>Degrees turned clockwise since the steering began, seen from above.</summary>
    static float Turned(ScenarioContext ctx)
    {
        // Needs the heading noted by the steer step. The loops bring the difference within ±180:
        // from 350° to 10° gives -340, then 20.
        float d = Heading(ctx) - ctx.Noted<float>("heading");
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }
}
