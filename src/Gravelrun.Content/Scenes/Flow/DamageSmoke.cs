using Gravelrun.Game.Vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Flow;

/// <summary>The player's vehicle thrown sideways into a wall at the start of level 1, seen from the chase camera.</summary>
public static class DamageSmoke
{
    // Between the pause screenshots and the failed panel, while the vehicle stands at the start.
    public const int WallFrame = 104, HitFrame = 106, ShotFrame = 134;
    const string WallName = "Smoke Crash Wall";

    public static void Plan()
    {
        SmokePlan.At(FlowScenes.LevelName, WallFrame, (e, _) => PlaceWall());
        SmokePlan.At(FlowScenes.LevelName, HitFrame, (e, _) =>
        {
            if (Car() is { rigid: { } body } car) body.Velocity = car.Placement.Right * 11f + car.Placement.Forward * 2f;
        });
        SmokePlan.At(FlowScenes.LevelName, ShotFrame, null, "3-level1-damage.png", (e, _) => Dented());
        SmokePlan.At(FlowScenes.LevelName, ShotFrame + 2, (e, _) => Objects.Destroy(Objects.Find(WallName)));
    }

    static Velk_CarControllerV3? Car() => Velk_SceneManager.Existing?.activePlayerVehicle;

    static void PlaceWall()
    {
        var car = Car();
        if (car == null) return;
        var p = car.Placement;
        var wall = Objects.Create(WallName);
        wall.Placement.SetPositionAndRotation(p.Position + p.Right * 2.0f + p.Up * 1.2f, p.Rotation);
        wall.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(0.6f, 2.6f, 7f);
        var r = wall.AddComponent<MeshRenderer>();
        r.Mesh = Art.Props.BoxMesh(new System.Numerics.Vector3(0.6f, 2.6f, 7f));
        r.Material = Art.Props.LitColor(new Platform.Mathematics.Color(0.55f, 0.55f, 0.52f));
    }

    /// <summary>The hit dented the body: some vertex sits well away from its undamaged place.</summary>
    static string? Dented()
    {
        var car = Car();
        if (car == null) return "there should be a player vehicle";
        if (car.repaired) return "the wall hit should have dented the vehicle";
        float most = 0f;
        var originals = car.originalMeshData;
        for (int m = 0; originals != null && m < car.deformableMeshFilters.Length; m++)
        {
            var mesh = car.deformableMeshFilters[m]?.Mesh;
            if (mesh == null || mesh.VertexCount != originals[m].meshVerts.Length) continue;
            for (int i = 0; i < mesh.VertexCount; i++)
                most = MathF.Max(most, System.Numerics.Vector3.Distance(mesh.Vertices[i], originals[m].meshVerts[i]));
        }
        return most >= 0.05f ? null : $"the deepest dent should be at least 5 cm, is {most * 100f:F1} cm";
    }
}
