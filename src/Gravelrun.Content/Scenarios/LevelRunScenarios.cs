/*
 * Builds three scenarios, two in real levels and one on a flat stage. The reset case sets the
 * vehicle down at points along the track, rolls it over in the grass and expects R to return it to
 * the post at 78 m. The edge case drives outwards until the failure panel shows. The coasting case
 * brings the truck to speed under the autopilot, cuts the inputs and measures the slowing. Put
 * does the teleporting, while OnPost, Where and Decel serve the checks.
 */
using System.Numerics;
using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Content.Templates;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Content.Scenarios;

/// <summary>A lost vehicle put back by R, a drive off the edge of a level, and the truck rolling off the gas.</summary>
public static class LevelRunScenarios
{
    public static IEnumerable<Scenario> Create()
    {
        var reset = new Scenario("scenario-reset-to-track", "Level 2: R rights a rolled buggy", e => LevelStage.Build(e, 2, 1, 1));
        reset.Wait("wait for the start", 0.3f);
        for (float s = 10f; s <= 100f; s += 15f)
        {
            // A copy per pass: the lambdas run after the loop, when s itself is 115.
            float at = s;
            reset.Step($"along the track at {at:0} m", ctx => Put(ctx, LevelData.Get(2)!.PointAt(at) + new Vector3(0, 0.5f, 0), 0f, 0f)).Wait($"settle at {at:0} m", 0.05f);
        }
        reset.Step("rolled over in the grass", ctx =>
        {
            var lv = LevelData.Get(2)!;
            var d = lv.DirectionAt(100f);
            // (d.Z, 0, -d.X) is the track direction turned a quarter to the side: heading +Z gives
            // +X. The vehicle starts 25 m off the track, upside down.
            Put(ctx, lv.PointAt(100f) + new Vector3(d.Z, 0, -d.X) * 25f + new Vector3(0, 1.5f, 0), 30f, 180f);
        })
        .Wait("lying there", 0.6f)
        .Step("press R", ctx => ctx.Tap(Key.R))
        .Wait("set down", 0.1f)
        .Assert("on the track at the post at 78 m, upright", ctx => OnPost(ctx, 78f), ctx => Where(ctx))
        .Wait("stays on its wheels", 1f)
        .Assert("still upright on the track", ctx => ctx.Car().Placement.Up.Y > 0.95f && LevelData.Get(2)!.DistanceToPath(ctx.Car().Placement.Position, out _) < 1.5f, ctx => Where(ctx));
        yield return reset;

        var edge = new Scenario("scenario-off-the-edge", "Level 1: off the edge, run fails", e => LevelStage.Build(e, 1, 0, 1));
        edge.Wait("wait for the start", 0.3f)
            .Step("near the east edge, facing out", ctx =>
            {
                var b = LevelData.Get(1)!.Bounds;
                // The rectangle's Y is world z: with bounds from -100 to 300, 35% of the way is z
                // 40.
                float x = b.Max.X - 15f, z = b.Min.Y + (b.Max.Y - b.Min.Y) * 0.35f;
                Put(ctx, new Vector3(x, LevelTerrain.For(LevelData.Load()).HeightAt(x, z) + 0.4f, z), 90f, 0f);
            })
            .Wait("settle", 0.5f)
            .Step("hold the gas", ctx => ctx.Hold(Key.W))
            .Until("the run fails", ctx => GameplayManager.instance?.LevelFailedPanel?.ActiveInHierarchy == true, 12f, ctx => Where(ctx))
            .Assert("the panel says why", ctx => GameplayManager.instance!.failReason == LevelBarriers.OffTheEdge, ctx => $"reason '{GameplayManager.instance!.failReason}'")
            .Step("let go", ctx => ctx.ReleaseAll());
        yield return edge;

        var coast = new Scenario("scenario-coasting-truck", "Truck coasting from 60 km/h", e => VehicleRun.Build(e, VehicleKind.Truck, 800f, cruiseKmh: 62f));
        coast.Until("up to 60 km/h", ctx => ctx.Car().speed >= 60f, 20f, ctx => $"reached {ctx.Car().speed:0} km/h")
             .Step("off the gas", ctx =>
             {
                 var car = ctx.Car();
                 // Left on, the autopilot would write its own inputs over the zeros set next.
                 if (car.GetComponent<PathAutopilot>() is { } pilot) pilot.Enabled = false;
                 car.gasInput = car.brakeInput = car.steerInput = car.handbrakeInput = 0f;
                 ctx.Note("from", car.speed);
             })
             .Wait("roll", 5f)
             .Assert("slows as a car does (0.4 to 2.5 m/s²)", ctx => Decel(ctx) is >= 0.4f and <= 2.5f, ctx => $"lost {Decel(ctx):0.00} m/s²");
        yield return coast;
    }

    /// <summary>
    /// Converts km/h to m/s, then divides by the 5 s of the "roll" wait, which this 5 must match:
    /// 60 down to 42 gives 1.0.
    /// </summary>
    static float Decel(ScenarioContext ctx) => (ctx.Noted<float>("from") - ctx.Car().speed) / 3.6f / 5f;

    /// <summary>
    /// Angles are in degrees. Both velocities are cleared so that earlier motion doesn't carry into
    /// the new pose.
    /// </summary>
    static void Put(ScenarioContext ctx, Vector3 at, float yaw, float roll)
    {
        var car = ctx.Car();
        car.Placement.SetPositionAndRotation(at, Rotation.Euler(0, yaw, roll));
        if (car.GetComponent<RigidBody>() is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
    }

    /// <summary>
    /// Within 0.5 m of the path, within 1.5 m of the post along it, and tilted by less than about
    /// 8° (Up.Y 0.99).
    /// </summary>
    static bool OnPost(ScenarioContext ctx, float post)
    {
        var lv = LevelData.Get(2)!;
        var car = ctx.Car().Placement;
        return lv.DistanceToPath(car.Position, out float along) < 0.5f && MathF.Abs(along - post) < 1.5f && car.Up.Y > 0.99f;
    }

    static string Where(ScenarioContext ctx)
    {
        var p = ctx.Car().Placement;
        return $"vehicle at {p.Position}, up {p.Up.Y:0.00}";
    }
}
