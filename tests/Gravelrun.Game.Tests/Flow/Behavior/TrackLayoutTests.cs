/*
 * Tests the level layouts by driving them and by reading their data. LevelDrive runs a level with
 * a vehicle until it is cleared, failed or out of time, and the tests compare outcomes and times;
 * the remaining tests check bounds and track points without driving. Bounds are two-dimensional:
 * their X is world X and their Y is world Z.
 */
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Content.Templates;
using Gravelrun.Game.Tests.Driving;

namespace Gravelrun.Game.Tests.Flow.Behavior;

/// <summary>The way the levels are laid out: following the track pays, and no vehicle can leave a level's ground.</summary>
public class TrackLayoutTests
{
    /// <summary>
    /// Pairs each level with one vehicle by its number modulo 4, so level 1 gets kind 1 and level 4
    /// gets kind 0. New levels in the data join the theories without a change here.
    /// </summary>
    public static TheoryData<int, VehicleKind> Levels()
    {
        var runs = new TheoryData<int, VehicleKind>();
        foreach (var lv in LevelData.Load().Levels) runs.Add(lv.Number, (VehicleKind)(lv.Number % 4));
        return runs;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Driving_straight_at_the_finish_is_slower_than_following_the_track(int level, VehicleKind kind)
    {
        float trackTime;
        using (var track = new LevelDrive(level, (int)kind))
        {
            // The track run must clear, or there is no time to compare with; 10 s beyond the
            // countdown leaves room for the run to end.
            Assert.Equal(LevelOutcome.Cleared, track.RunToEnd(track.Level.Countdown + 10f));
            trackTime = track.SimSeconds;
        }
        using var cut = new LevelDrive(level, (int)kind, route: LevelDrive.StraightRoute(LevelData.Get(level)!));
        // Only a clear sooner than the track's would be a fault; stop looking once that cannot happen.
        var outcome = cut.RunToEnd(trackTime + 0.5f);
        // Fails only when the shortcut clears no later than the track. With a track time of 30.0
        // s, a clear at 29.9 s fails, while one at 30.3 s, a failed run or an unfinished one
        // passes.
        Assert.False(outcome == LevelOutcome.Cleared && cut.SimSeconds <= trackTime,
            $"level {level}: straight across with the {kind} cleared in {cut.SimSeconds:0.0} s, the track took {trackTime:0.0} s");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Driving_off_the_edge_fails_the_level(int level, VehicleKind kind)
    {
        var lv = LevelData.Get(level)!;
        var b = lv.Bounds;
        // One side per level, in turn: north, east, south, west; along it, a run to the edge clear of water and drops.
        int side = level % 4;
        float yaw = side * 90f;
        // Yaw 0 points along +Z and 90 along +X, so level 1 has side 1, yaw 90 and a direction of
        // about (1, 0), east.
        var dir2 = new Vector2(MathF.Sin(yaw * MathF.PI / 180f), MathF.Cos(yaw * MathF.PI / 180f));
        Vector2 inside = default;
        // Fractions along the edge, tried from the middle outwards; the first clear one is used.
        foreach (float f in new[] { 0.5f, 0.35f, 0.65f, 0.2f, 0.8f })
        {
            // Each candidate lies 12 units inside the chosen edge.
            var at = side switch
            {
                0 => new Vector2(b.Min.X + (b.Max.X - b.Min.X) * f, b.Max.Y - 12f),
                1 => new Vector2(b.Max.X - 12f, b.Min.Y + (b.Max.Y - b.Min.Y) * f),
                2 => new Vector2(b.Min.X + (b.Max.X - b.Min.X) * f, b.Min.Y + 12f),
                _ => new Vector2(b.Min.X + 12f, b.Min.Y + (b.Max.Y - b.Min.Y) * f),
            };
            bool clear = true;
            // Samples the run every 2 units, from 4 behind the start to 16 ahead, which is 4 past
            // the edge.
            for (float k = -4f; k <= 16f && clear; k += 2f)
            {
                var q = at + dir2 * k;
                // Treats each fail zone as a circle: half the box diagonal, plus its rim, plus 6
                // to spare. The diagonal includes the box height, so the circle reaches beyond the
                // footprint.
                foreach (var z in lv.FailZones)
                    if (Vector2.Distance(q, new Vector2(z.Box.Center.X, z.Box.Center.Z)) < z.Box.Size.Length() / 2 + z.Rim + 6f) clear = false;
            }
            if (clear) { inside = at; break; }
        }
        Assert.True(inside != default, $"level {level}: some stretch of that edge should be dry ground");
        using var d = new LevelDrive(level, (int)kind);
        d.PlaceOnGround(inside.X, inside.Y, yaw);
        // Lets the vehicle settle on the ground before it is driven.
        d.Seconds(0.5f);
        // The target is 300 units ahead and the edge only 12, so the vehicle is still driving
        // outwards when it crosses.
        d.DriveStraight(d.Car.Placement.Position + new Vector3(dir2.X, 0, dir2.Y) * 300f, cruise: 50f);
        var outcome = d.RunToEnd(20f);
        Assert.True(outcome == LevelOutcome.Failed, $"level {level}: driving off the edge should fail the run (was {outcome}, vehicle at {d.Car.Placement.Position})");
        // The reason tells this failure from others, such as water or the clock.
        Assert.Equal("Off the edge", d.Manager.failReason);
        var p = d.Car.Placement.Position;
        // Allows 30 units of overrun on each side, and a height above 0 shows that the vehicle has
        // not dropped out of the world.
        Assert.True(p.X > b.Min.X - 30f && p.X < b.Max.X + 30f && p.Z > b.Min.Y - 30f && p.Z < b.Max.Y + 30f && p.Y > 0f,
            $"level {level}: the vehicle should stop at the edge, not fall away (at {p})");
    }

    [Fact]
    public void Every_level_lies_on_the_terrain_with_its_track_inside_its_bounds()
    {
        var set = LevelData.Load();
        var t = set.Terrain;
        foreach (var lv in set.Levels)
        {
            var b = lv.Bounds;
            Assert.False(b.IsEmpty, $"level {lv.Number} should have bounds");
            Assert.True(b.Min.X >= t.Origin.X && b.Min.Y >= t.Origin.Y && b.Max.X <= t.Origin.X + t.Size && b.Max.Y <= t.Origin.Y + t.Size,
                $"level {lv.Number}: its bounds should lie on the terrain");
            // Every path point keeps more than one track width from all four edges.
            foreach (var p in lv.Path)
                Assert.True(p.X > b.Min.X + lv.Width && p.X < b.Max.X - lv.Width && p.Z > b.Min.Y + lv.Width && p.Z < b.Max.Y - lv.Width,
                    $"level {lv.Number}: the track at {p} should keep clear of the edge");
        }
    }

    [Fact]
    public void Bounds_missing_from_the_file_come_from_the_track()
    {
        // Leaves out the bounds on purpose. The path runs from Z 0 to Z 100 at X 0, so with margin
        // m the result must be (-m, -m) to (m, 100 + m).
        const string json = """
        { "terrain": { "origin": [-544, -544], "size": 1088, "resolution": 65, "groundLevel": 10 },
          "levels": [ { "number": 1, "countdown": 30, "width": 10, "offTrack": "grass",
            "path": [[0, 10, 0], [0, 10, 100]], "start": { "position": [0, 10.3, 2], "yaw": 0 },
            "startLine": { "center": [0, 12, 20], "size": [16, 5, 2] }, "finish": { "center": [0, 12, 95], "size": [16, 6, 3] },
            "fences": [ { "points": [[8, 30], [8, 60]], "rail": true } ] } ] }
        """;
        var lv = LevelSet.Parse(json, null).Get(1)!;
        Assert.Equal(new Vector2(-LevelData.DefaultBoundsMargin, -LevelData.DefaultBoundsMargin), lv.Bounds.Min);
        Assert.Equal(new Vector2(LevelData.DefaultBoundsMargin, 100 + LevelData.DefaultBoundsMargin), lv.Bounds.Max);
        Assert.True(lv.Fences[0].Rail);
        Assert.Equal(2, lv.Fences[0].Points.Length);
    }
}
