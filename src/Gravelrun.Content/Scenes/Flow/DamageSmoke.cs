using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>
/// The player's vehicle backed hard into an angled wall at the start of level 1, so its rear corner takes the dent;
/// the wall goes before the screenshot, so the chase camera behind the vehicle sees the damage.
/// </summary>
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
            if (Car() is { rigid: { } body } car) body.Velocity = car.Placement.Forward * -17f + car.Placement.Right * 4f;
        });
        SmokePlan.At(FlowScenes.LevelName, HitFrame + 12, (e, _) => Objects.Destroy(Objects.Find(WallName)));
        SmokePlan.At(FlowScenes.LevelName, ShotFrame, null, "3-level1-damage.png", (e, _) => Dented());
        // G on the dented vehicle: the HUD line says the repair is under way.
        SmokePlan.At(FlowScenes.LevelName, ShotFrame + 1, (_, input) => input.TapKey(Platform.Input.Key.G));
        SmokePlan.At(FlowScenes.LevelName, ShotFrame + 3, null, "3-level1-repairing.png", (e, _) =>
            Objects.FindObjectOfType<VehicleRepair>()?.Answer == VehicleRepair.RepairingText ? null : "G on a dented vehicle should say it is repairing");
    }

    static Velk_CarControllerV3? Car() => Velk_SceneManager.Existing?.activePlayerVehicle;

    static void PlaceWall()
    {
        var car = Car();
        if (car == null) return;
        var p = car.Placement;
        var wall = Objects.Create(WallName);
        // Behind the vehicle's right rear corner, turned so the corner meets it first.
        wall.Placement.SetPositionAndRotation(p.Position - p.Forward * 3.6f + p.Right * 1.2f + p.Up * 1.2f,
            p.Rotation * Platform.Mathematics.Rotation.Euler(0f, 55f, 0f));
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
        float most = Scenarios.DentAndRepairScenario.DeepestDent(car);
        return most >= 0.05f ? null : $"the deepest dent should be at least 5 cm, is {most * 100f:F1} cm";
    }
}
