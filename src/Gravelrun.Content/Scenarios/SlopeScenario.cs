using System.Numerics;
using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenarios;

/// <summary>Two box cars parked on a 15° slope on their handbrakes: one keeps it on and stays, the other lets it go
/// and rolls back down, faster and faster.</summary>
public static class SlopeScenario
{
    public static Scenario Create()
    {
        var s = new Scenario("scenario-slope", "Cars on a 15° slope", Build);
        s.Wait("settle on the slope", 3f)
         .Step("note where they stand", ctx => { ctx.Note("held", Held().Placement.Position); ctx.Note("free", Free().Placement.Position); })
         .Wait("a second parked", 1f)
         .Assert("both handbrakes hold", ctx => Crept(ctx) < 0.005f && Moved(ctx, "free", Free()) < 0.005f,
             ctx => $"the cars crept {Crept(ctx) * 1000f:0.0} and {Moved(ctx, "free", Free()) * 1000f:0.0} mm")
         .Step("let go of one handbrake", ctx => { var free = Free(); free.canControl = true; free.handbrakeInput = 0f; })
         .Wait("three seconds on the slope", 3f)
         .Assert("the handbrake holds", ctx => Crept(ctx) < 0.005f, ctx => $"the held car crept {Crept(ctx) * 1000f:0.0} mm")
         .Assert("the released car rolls back", ctx => Rolled(ctx) > 5f, ctx => $"the released car rolled {Rolled(ctx):0.00} m");
        return s;
    }

    static Velk_CarControllerV3 Held() => Objects.Find("Held Car")!.GetComponent<Velk_CarControllerV3>()!;
    static Velk_CarControllerV3 Free() => Objects.Find("Free Car")!.GetComponent<Velk_CarControllerV3>()!;
    static float Crept(ScenarioContext ctx) => Moved(ctx, "held", Held());
    static float Moved(ScenarioContext ctx, string note, Velk_CarControllerV3 car) => Vector3.Distance(ctx.Noted<Vector3>(note), car.Placement.Position);
    static float Rolled(ScenarioContext ctx) => ctx.Noted<Vector3>("free").Z - Free().Placement.Position.Z;

    static void Build(Engine engine)
    {
        var cam = RigStage.Light(engine, new Vector3(16f, 5f, -12f));
        // A car that cannot be driven holds its handbrake; the free one is handed back to the driver later.
        var held = new BoxCarRig(car => car.canControl = false, slopeDegrees: 15f, start: new Vector3(-3f, 1.2f, 0f), looks: true);
        held.Car.Owner.Name = "Held Car";
        var free = new BoxCarRig(car => car.canControl = false, slopeDegrees: 15f, start: new Vector3(3f, 1.2f, 0f), looks: true);
        free.Car.Owner.Name = "Free Car";
        free.Ground.SetActive(false); // both stand on the first rig's slope
        cam.Placement.LookAt(Vector3.Zero);
    }
}
