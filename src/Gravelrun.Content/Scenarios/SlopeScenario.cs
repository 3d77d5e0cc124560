using System.Numerics;
using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenarios;

/// <summary>Two box cars on a 15° slope: the one that holds its handbrake stays, the free one rolls back down.</summary>
public static class SlopeScenario
{
    public static Scenario Create()
    {
        var s = new Scenario("scenario-slope", "Cars on a 15° slope", Build);
        s.Wait("settle on the slope", 1.5f)
         .Step("note where they stand", ctx => { ctx.Note("held", Held().Placement.Position); ctx.Note("free", Free().Placement.Position); })
         .Wait("three seconds on the slope", 3f)
         .Assert("the handbrake holds", ctx => Crept(ctx) < 0.05f, ctx => $"the held car crept {Crept(ctx):0.000} m")
         .Assert("the free car rolls back", ctx => Rolled(ctx) > 1f, ctx => $"the free car rolled {Rolled(ctx):0.00} m");
        return s;
    }

    static Velk_CarControllerV3 Held() => Objects.Find("Held Car")!.GetComponent<Velk_CarControllerV3>()!;
    static Velk_CarControllerV3 Free() => Objects.Find("Free Car")!.GetComponent<Velk_CarControllerV3>()!;
    static float Crept(ScenarioContext ctx) => Vector3.Distance(ctx.Noted<Vector3>("held"), Held().Placement.Position);
    static float Rolled(ScenarioContext ctx) => ctx.Noted<Vector3>("free").Z - Free().Placement.Position.Z;

    static void Build(Engine engine)
    {
        var cam = RigStage.Light(engine, new Vector3(16f, 5f, -12f));
        // A car that cannot be driven holds its handbrake.
        var held = new BoxCarRig(car => car.canControl = false, slopeDegrees: 15f, start: new Vector3(-3f, 1.2f, 0f), looks: true);
        held.Car.Owner.Name = "Held Car";
        var free = new BoxCarRig(slopeDegrees: 15f, start: new Vector3(3f, 1.2f, 0f), looks: true);
        free.Car.Owner.Name = "Free Car";
        free.Ground.SetActive(false); // both stand on the first rig's slope
        cam.Placement.LookAt(Vector3.Zero);
    }
}
