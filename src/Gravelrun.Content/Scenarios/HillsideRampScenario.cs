/*
 * Puts the buggy on a straight approach to one ramp and judges the run by its distance along the
 * ramp's axis. Ramp, Half and Ahead take the geometry from the level data, and Along projects the
 * vehicle onto that axis. LineUp must run before the checks, as it places the vehicle and hands it
 * to the autopilot; the later steps only watch position and speed.
 */
using System.Numerics;
using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Content.Templates;
using Gravelrun.Game.periphery;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Content.Scenarios;

/// <summary>The buggy at 40 km/h over the ramp on level 8's hillside: the wheels roll up it rather than into its end.</summary>
public static class HillsideRampScenario
{
    const int Level = 8, RampIndex = 1;

    public static Scenario Create()
    {
        var s = new Scenario("scenario-hillside-ramp", "Buggy over a ramp on a hillside", e => LevelStage.Build(e, Level, (int)VehicleKind.Combat));
        s.Wait("wait for the start", 0.3f)
         .Step("line up 70 m before the ramp", LineUp)
         .Until("reach the ramp at about 40 km/h", ctx => Along(ctx) >= -Half - 2f, 20f, ctx => $"{Along(ctx):0.0} m from the ramp, {ctx.Car().speed:0} km/h")
         .Assert("came in at speed", ctx => ctx.Car().speed > 35f, ctx => $"{ctx.Car().speed:0.0} km/h")
         .Until("get past the ramp", ctx => Along(ctx) >= Half + 6f, 6f, ctx => $"stuck {Along(ctx):0.0} m from its centre at {ctx.Car().speed:0} km/h")
         .Assert("still moving after it", ctx => ctx.Car().speed > 20f, ctx => $"{ctx.Car().speed:0.0} km/h");
        return s;
    }

    static Ramp Ramp => LevelData.Get(Level)!.Ramps[RampIndex];
    /// <summary>
    /// From the centre to either foot: half the flat top plus one slope, so a 4 m top with 6 m
    /// slopes gives 8.
    /// </summary>
    static float Half => Ramp.Top / 2 + Ramp.Length;
    static Vector3 Ahead => Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, Ramp.Yaw, 0f));
    /// <summary>
    /// Signed metres along the ramp's axis: negative before the centre, positive past it. Sideways
    /// offset and height don't count.
    /// </summary>
    static float Along(ScenarioContext ctx) => Vector3.Dot(ctx.Car().Placement.Position - Ramp.Center, Ahead);

    static void LineUp(ScenarioContext ctx)
    {
        var car = ctx.Car();
        var start = Ramp.Center - Ahead * 70f;
        float y = Terrain.ActiveTerrain!.SampleWorldHeight(new Vector3(start.X, 0f, start.Z));
        car.Placement.SetPositionAndRotation(new Vector3(start.X, y + 0.3f, start.Z), Rotation.Euler(0f, Ramp.Yaw, 0f));
        var body = car.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        var pilot = car.GetComponent<PathAutopilot>() ?? car.Owner.AddComponent<PathAutopilot>();
        pilot.vehicle = car;
        // Leaves a margin over the 35 km/h the entry check asks for.
        pilot.cruiseSpeed = 42f;
        var points = new Vector3[21];
        // 21 points 30 m apart make 600 m, so the path runs on well past the ramp at 70 m.
        for (int i = 0; i < points.Length; i++) points[i] = start + Ahead * (i * 30f);
        pilot.SetPath(points);
        // The touch overlay would write its own (empty) inputs over the autopilot's.
        if (Objects.FindObjectOfType<Velk_MobileButtons>() is { } overlay) overlay.Enabled = false;
    }
}
