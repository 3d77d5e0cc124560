using System.Numerics;
using Gravelrun.Content.Templates;
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenarios.Rigs;

/// <summary>One of the game's vehicles on a flat stage, driven straight along +Z by the path autopilot.</summary>
public static class VehicleRun
{
    /// <summary>Builds the stage, the vehicle at the origin heading +Z, and a camera following it.</summary>
    public static Velk_CarControllerV3 Build(Engine engine, VehicleKind kind, float length, float cruiseKmh)
    {
        var cam = RigStage.Light(engine, new Vector3(6f, 4f, -10f));
        RigStage.FlatGround(new Vector3(60f, 2f, length + 200f), new Vector3(0f, 0f, length * 0.5f));
        var vehicle = VehicleTemplates.ForDriving(kind);
        vehicle.Placement.Position = new Vector3(0f, 0.6f, 0f);
        var car = vehicle.GetComponent<Velk_CarControllerV3>() ?? throw new InvalidOperationException($"the {kind} has no controller");
        var pilot = vehicle.AddComponent<PathAutopilot>();
        pilot.vehicle = car;
        pilot.cruiseSpeed = cruiseKmh;
        var path = new Vector3[21];
        for (int i = 0; i < path.Length; i++) path[i] = new Vector3(0f, 0f, i * (length + 100f) / (path.Length - 1));
        pilot.SetPath(path);
        var follow = cam.Owner.AddComponent<ScenarioFollow>();
        follow.target = vehicle.Placement;
        return car;
    }
}
