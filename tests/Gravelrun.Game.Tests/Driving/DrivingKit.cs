using Gravelrun.Content.Templates;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Game.Tests.Driving;

/// <summary>Helpers for driving the real vehicles in the real level scene.</summary>
static class DrivingKit
{
    /// <summary>The open ground between the southern and northern levels: a kilometre of gentle grass and sand.</summary>
    public const float OpenStripZ = 5f;

    public static RigidBody Body(this LevelDrive d) => d.Car.GetComponent<RigidBody>()!;

    /// <summary>Sets the vehicle down at rest on the ground at (x, z), heading <paramref name="yaw"/> degrees.</summary>
    public static void PlaceOnGround(this LevelDrive d, float x, float z, float yaw, float roll = 0f)
    {
        d.Engine.MakeCurrent();
        float y = Terrain.ActiveTerrain!.SampleWorldHeight(new Vector3(x, 0f, z));
        var body = d.Body();
        d.Car.Placement.SetPositionAndRotation(new Vector3(x, y + (roll == 0f ? 0.3f : 2.5f), z), Rotation.Euler(0f, yaw, roll));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        d.Car.gasInput = d.Car.brakeInput = d.Car.steerInput = d.Car.handbrakeInput = 0f;
    }

    /// <summary>Points the autopilot along a straight line from the vehicle onwards.</summary>
    public static void DriveStraight(this LevelDrive d, Vector3 towards, float cruise)
    {
        var from = d.Car.Placement.Position;
        var dir = Vector3.Normalize(new Vector3(towards.X - from.X, 0f, towards.Z - from.Z));
        var points = new Vector3[21];
        for (int i = 0; i < points.Length; i++) points[i] = from + dir * (i * 60f);
        d.Autopilot!.SetPath(points);
        d.Autopilot.cruiseSpeed = cruise;
        d.Autopilot.Enabled = true;
    }

    /// <summary>Yaw seen from above in degrees, 0..360 (positive turns right).</summary>
    public static float Yaw(this Velk_CarControllerV3 car) => Rotation.ToEuler(car.Placement.Rotation).Y;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
