using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Content.Templates;

namespace Gravelrun.Content.Scenarios;

/// <summary>Each vehicle flat out on a long straight until it reaches most of its top speed.</summary>
public static class TopSpeedScenarios
{
    /// <summary>A share of the tuned top speed: drag and the gearbox keep the last few km/h for long straights.</summary>
    public const float Reach = 0.85f;

    public static IEnumerable<Scenario> Create()
    {
        foreach (var kind in Enum.GetValues<VehicleKind>())
        {
            float top = VehicleTemplates.Tuning(kind).MaxSpeed;
            var s = new Scenario($"scenario-top-speed-{kind.ToString().ToLowerInvariant()}", $"{VehicleLooks.Measures(kind).Name}: top speed run",
                e => VehicleRun.Build(e, kind, 3000f, cruiseKmh: 999f));
            s.Wait("roll off the line", 1f)
             .Until($"reach {Reach:P0} of {top:0} km/h", ctx => ctx.Car().speed >= top * Reach, 60f,
                 ctx => $"reached {ctx.Car().speed:0} km/h in gear {ctx.Car().currentGear}")
             .Assert("never faster than its top speed", ctx => ctx.Car().speed <= top * 1.05f,
                 ctx => $"{ctx.Car().speed:0} km/h against a top speed of {top:0}");
            yield return s;
        }
    }
}
