/*
 * Puts the rig on ground that is uneven or moves: a heightfield ramp with hills, a kinematic
 * platform and a loose light crate. Each test builds its own scene and lets the rig settle for at
 * least a second before it takes a reference position or applies motor torque. Later positions are
 * compared with that reference, or extremes are collected on every step.
 */
using Gravelrun.Platform.Physics;

namespace Gravelrun.Platform.Tests.Physics.Behavior;

/// <summary>The rig's wheels on the terrain heightfield rather than on boxes.</summary>
public class RigOnTerrainTests
{
    [Fact]
    public void The_rig_parks_on_a_terrain_slope_and_drives_over_rolling_hills_on_its_wheels()
    {
        using var s = new PhysicsScene();
        // 8° ramp up along +Z for the first 60 m, then gentle bumps.
        var t = s.Terrain(257, new Vector3(256, 40, 256), (x, z) =>
            z < 60f ? z * MathF.Tan(8f * MathF.PI / 180f) : 60f * MathF.Tan(8f * MathF.PI / 180f) + 0.3f * MathF.Sin(x * 0.4f) * MathF.Sin(z * 0.3f));
        var at = new Vector3(128, 0, 30);
        at.Y = t.SampleWorldHeight(at) + 0.81f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -8f * MathF.PI / 180f);
        var rig = new BoxCarRig(s, at, tilt);
        rig.Brake(3000f);
        s.Seconds(2f);
        var parked = rig.Position;
        s.Seconds(5f);
        Assert.True(Vector3.Distance(parked, rig.Position) < 0.002f, $"the braked rig should hold on the terrain slope, moved {Vector3.Distance(parked, rig.Position) * 1000:F2} mm");
        foreach (var w in rig.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit), "every wheel stands on the terrain");
            // The collider's type shows that the wheel rests on the heightfield itself.
            Assert.IsType<TerrainCollider>(hit.Collider);
        }

        rig.Brake(0f);
        rig.Motor(500f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            s.Steps(1);
            // Height of the body's centre over the terrain straight below it. It spawns at 0.81 m,
            // so the 0.55 m limit allows about 0.26 m of dip over the bumps.
            float clearance = rig.Position.Y - t.SampleWorldHeight(rig.Position);
            lowest = MathF.Min(lowest, clearance);
            Assert.True(rig.Body.Placement.Up.Y > 0.9f, "the rig stays upright over the hills");
        }
        // z = 100 lies 40 m past the end of the ramp, so the rig must have climbed its 8.4 m and
        // crossed some of the hills.
        Assert.True(rig.Position.Z > 100f, $"the rig should have driven up the ramp and on, at z = {rig.Position.Z:F1}");
        Assert.True(lowest > 0.55f, $"the chassis rides on the wheels, never on its belly (lowest centre height {lowest:F2} m)");
    }

    [Fact]
    public void A_braked_rig_rides_along_on_a_moving_platform()
    {
        using var s = new PhysicsScene();
        var platform = s.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 60), 1000f, "Platform");
        platform.IsKinematic = true;
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, 0));
        rig.Brake(3000f);
        s.Seconds(1.5f);
        platform.Velocity = new Vector3(0, 0, 2f);
        // The platform jumps from 0 to 2 m/s at once. The rig gets a second to catch up before the
        // offset is taken, so slip during the start is not counted.
        s.Seconds(1f);
        var offset = rig.Position - platform.Placement.Position;
        s.Seconds(5f);
        var drift = Vector3.Distance(rig.Position - platform.Placement.Position, offset);
        // Six seconds at 2 m/s make 12 m; without this check a platform that stood still would
        // pass the drift test.
        Assert.True(platform.Placement.Position.Z > 11f, "the platform moves");
        Assert.True(drift < 0.005f, $"the braked rig should ride with the platform, slipped {drift * 1000:F2} mm");
    }

    [Fact]
    public void Driving_onto_a_light_crate_pushes_it_without_firing_it_off()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box(new Vector3(-0.8f, 0.075f, 8f), new Vector3(0.8f, 0.15f, 1.2f), 5f, "Crate"); // low: the chassis passes over it
        var rig = new BoxCarRig(s, new Vector3(0, 0.81f, 0));
        s.Seconds(1f);
        rig.Motor(250f);
        float crateMax = 0f;
        for (int i = 0; i < 250; i++)
        {
            s.Steps(1);
            crateMax = MathF.Max(crateMax, crate.Velocity.Length());
            Assert.True(RigidBody.IsFinite(crate.Placement.Position), "the crate stays finite");
        }
        // At 250 N·m per wheel the rig itself reaches roughly 9 m/s in these 5 s, so 15 m/s leaves
        // room for a hard shove but not for a launch.
        Assert.True(crateMax < 15f, $"the crate should be shoved, not shot away (max {crateMax:F1} m/s)");
        Assert.True(rig.Body.Placement.Up.Y > 0.8f, "the rig stays upright");
    }
}
