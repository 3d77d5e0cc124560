/*
 * Checks ramps in two ways: by driving a vehicle over one on level 8, and by measuring the low
 * edges of every level's ramps against the terrain. Both take the ramp's reach from its centre as
 * half of Top plus one Length. The drive follows the ramp's own yaw and measures progress along
 * that axis, while the edge check reads the placed scene objects and gathers all faults before it
 * fails.
 */
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Content.Templates;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Game.Tests.Driving.Regression;

/// <summary>Ramps on hillsides: the wheels must roll up them, not run into their raised end.</summary>
public class RampOnSlopeTests
{
    [Fact]
    public void A_buggy_at_forty_drives_over_the_ramp_on_level_eight_hillside()
    {
        var ramp = LevelData.Get(8)!.Ramps[1];
        using var d = new LevelDrive(8, (int)VehicleKind.Combat);
        var car = d.Car;
        var ahead = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, ramp.Yaw, 0f));
        // Starts 70 m before the centre for the run-up. Only X and Z are used, as PlaceOnGround
        // samples the height itself.
        var start = ramp.Center - ahead * 70f;
        d.PlaceOnGround(start.X, start.Z, ramp.Yaw);
        d.Seconds(0.5f);
        d.DriveStraight(ramp.Center + ahead * 200f, cruise: 42f);

        // Signed distance from the ramp's centre along its axis: negative on the approach,
        // positive once past.
        float Along() => Vector3.Dot(car.Placement.Position - ramp.Center, ahead);
        float half = ramp.Top / 2 + ramp.Length;
        float atEntry = -1f, t = 0f;
        // Stops 2 m short of the near edge, so the entry speed is read before the wheels touch the
        // ramp.
        while (Along() < -half - 2f && t < 20f) { d.Seconds(0.05f); t += 0.05f; }
        atEntry = car.speed;
        Assert.True(atEntry > 35f, $"the buggy should reach the ramp at about 40 km/h (reached {atEntry:0.0} km/h after {t:0.0} s)");

        t = 0f;
        // The time limit ends the loop for a vehicle stuck on the ramp, and the next check then
        // reports where it stopped.
        while (Along() < half + 6f && t < 6f) { d.Seconds(0.05f); t += 0.05f; }
        Assert.True(Along() >= half + 6f, $"the buggy should get past the ramp (stuck {Along():0.0} m from its centre, {car.speed:0.0} km/h)");
        Assert.True(car.speed > 20f, $"the buggy should keep moving after the ramp (came in at {atEntry:0.0}, left at {car.speed:0.0} km/h)");
    }

    [Fact]
    public void Every_ramp_starts_and_ends_just_under_the_ground()
    {
        // One drive is enough, since the manager holds the root object of each level, indexed by
        // level number.
        using var d = new LevelDrive(1, 0, autopilot: false);
        d.Engine.MakeCurrent();
        var terrain = Terrain.ActiveTerrain!;
        var faults = new List<string>();
        foreach (var lv in LevelData.Load().Levels)
            for (int i = 0; i < lv.Ramps.Count; i++)
            {
                var r = lv.Ramps[i];
                var root = d.Manager.levels_objects[lv.Number]!;
                // Object names count from 1 and the list from 0, so Ramps[1] is "Ramp2".
                var ramp = root.FindChild("Ramp" + (i + 1)) ?? throw new Xunit.Sdk.XunitException($"level {lv.Number} should have Ramp{i + 1}");
                float half = r.Top / 2 + r.Length;
                // Both ends are sampled at the two corners and the middle, because a slope across
                // the ramp can lift one corner alone.
                foreach (float end in new[] { -half, half })
                    foreach (float side in new[] { -r.Width / 2, 0f, r.Width / 2 })
                    {
                        var lip = ramp.Placement.TransformPoint(new Vector3(side, 0f, end));
                        float above = lip.Y - terrain.SampleWorldHeight(lip);
                        // Above the ground it is a step the wheels run into; deep under it the hump is lost.
                        if (above > 0.02f || above < -0.4f)
                            faults.Add($"level {lv.Number} Ramp{i + 1} edge at ({side:0.0}, {end:0.0}) is {above:0.00} m off the ground");
                    }
            }
        Assert.True(faults.Count == 0, "each ramp's low edges should lie just under the ground:\n" + string.Join("\n", faults));
    }
}
