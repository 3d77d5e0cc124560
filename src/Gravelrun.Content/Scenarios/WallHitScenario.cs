/*
 * Builds a cruising truck with a box wall in its path, then judges the crash from the truck's
 * position and speed alone.
 */
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Content.Templates;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Content.Scenarios;

/// <summary>The truck driven head-on into a wall at about 20 m/s.</summary>
public static class WallHitScenario
{
    /// <summary>
    /// The wall's near face: the box is 2 m deep and centred 1 m further on, so it spans z 160 to
    /// 162.
    /// </summary>
    public const float WallZ = 160f;

    public static Scenario Create()
    {
        var s = new Scenario("scenario-wall-hit", "Truck into a wall at 20 m/s", Build);
        // Speeds are in km/h. The cruise of 72 must stay above this 70, or the step times out
        // after 20 s and ends the run.
        s.Until("up to 70 km/h", ctx => ctx.Car().speed >= 70f, 20f, ctx => $"reached {ctx.Car().speed:0} km/h")
         .Until("hit the wall", ctx => ctx.Car().Placement.Position.Z > WallZ - 6f && ctx.Car().speed < 15f, 10f,
             ctx => $"at z {ctx.Car().Placement.Position.Z:0.0}, {ctx.Car().speed:0} km/h")
         .Wait("come to rest", 1.5f)
         .Assert("stopped in front of the wall", ctx => ctx.Car().Placement.Position.Z < WallZ,
             ctx => $"the truck's centre is at z {ctx.Car().Placement.Position.Z:0.0}, the wall at {WallZ}");
        return s;
    }

    static void Build(Engine engine)
    {
        VehicleRun.Build(engine, VehicleKind.Truck, WallZ + 40f, cruiseKmh: 72f);
        var wall = new SceneObject("Wall");
        wall.Placement.Position = new Vector3(0f, 2f, WallZ + 1f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 2f);
        // Local zero centres the visible box on the collider, which has the same size.
        Props.Box("Wall Look", Vector3.Zero, new Vector3(20f, 4f, 2f), new Color(0.62f, 0.60f, 0.58f), wall).Placement.LocalPosition = Vector3.Zero;
    }
}
