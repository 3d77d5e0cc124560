/*
 * Drives the truck down a flat stage into a wall and measures the damage from the controller's
 * mesh data. Build sets up the run, the wall and the repair component. The queued steps wait for
 * the controller's repaired flag to turn false on impact and true again after G, and DeepestDent
 * supplies the figures for the checks.
 */
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenarios.Rigs;
using Gravelrun.Content.Templates;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Content.Scenarios;

/// <summary>The truck dents its nose on a wall at about 20 m/s, then the G key eases the dent out.</summary>
public static class DentAndRepairScenario
{
    const float WallZ = 160f;

    public static Scenario Create()
    {
        var s = new Scenario("scenario-dent-and-repair", "Dent on a wall, G repairs it", Build);
        s.Until("up to 70 km/h", ctx => ctx.Car().speed >= 70f, 20f, ctx => $"reached {ctx.Car().speed:0} km/h")
         .Until("hit the wall", ctx => !ctx.Car().repaired, 10f, ctx => $"at z {ctx.Car().Placement.Position.Z:0.0}, {ctx.Car().speed:0} km/h")
         .Wait("come to rest", 1f)
         .Assert("the nose is dented", ctx => DeepestDent(ctx.Car()) >= 0.1f, ctx => $"deepest dent {DeepestDent(ctx.Car()) * 100f:0.0} cm")
         .Step("press G", ctx => ctx.Tap(Key.G))
         .Until("repaired", ctx => ctx.Car().repaired, 5f, ctx => $"deepest dent {DeepestDent(ctx.Car()) * 100f:0.0} cm")
         .Assert("no dent left", ctx => DeepestDent(ctx.Car()) < 0.002f, ctx => $"deepest dent {DeepestDent(ctx.Car()) * 1000f:0.0} mm");
        return s;
    }

    static void Build(Engine engine)
    {
        // The autopilot's path runs to z 300 (length 200 plus 100), so it leads straight through
        // the wall; 72 km/h leaves a margin over the 70 the first step waits for.
        VehicleRun.Build(engine, VehicleKind.Truck, WallZ + 40f, cruiseKmh: 72f);
        new SceneObject(engine, "Repair Key").AddComponent<VehicleRepair>();
        var wall = new SceneObject(engine, "Wall");
        // The centre is 1 m behind WallZ, so with 2 m of depth the near face stands at z 160.
        wall.Placement.Position = new Vector3(0f, 2f, WallZ + 1f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 2f);
        Props.Box("Wall Look", Vector3.Zero, new Vector3(20f, 4f, 2f), new Color(0.62f, 0.60f, 0.58f), wall).Placement.LocalPosition = Vector3.Zero;
    }

    /// <summary>How far the most displaced body vertex sits from its undamaged place.</summary>
    public static float DeepestDent(Velk_CarControllerV3 car)
    {
        float most = 0f;
        var originals = car.originalMeshData;
        // Originals pair with the filters by index; while there are none the loop is skipped and
        // the result is 0.
        for (int m = 0; originals != null && m < car.deformableMeshFilters.Length; m++)
        {
            var mesh = car.deformableMeshFilters[m]?.Mesh;
            // Vertices are compared by index, so a mesh whose count differs is left out.
            if (mesh == null || mesh.VertexCount != originals[m].meshVerts.Length) continue;
            for (int i = 0; i < mesh.VertexCount; i++)
                most = MathF.Max(most, Vector3.Distance(mesh.Vertices[i], originals[m].meshVerts[i]));
        }
        return most;
    }
}
