/*
 * Checks the shipped level file and its terrain as plain data, with no game or scene running. Most
 * tests walk through the loaded set and hold each level against limits that keep it playable:
 * length and pace, lines in driving order, hazards clear of the track, ground that matches the
 * path. The checks lean on DistanceToPath, which returns how far a point lies from the centre line
 * and hands out how far along the track it is. The last test feeds damaged text to LevelSet.Parse
 * and checks how far the fallback reaches.
 */
using Gravelrun.Content.Scenes.Levels;

namespace Gravelrun.Game.Tests.Flow.Behavior;

public class LevelDataTests
{
    /// <summary>
    /// Calls LevelData.Load on each read, so a test that needs one set for several checks keeps it
    /// in a local.
    /// </summary>
    static LevelSet Shipped => LevelData.Load();

    [Fact]
    public void Shipped_file_holds_ten_complete_levels()
    {
        var set = Shipped;
        Assert.True(set.Problems.Count == 0, "the shipped level file should read without problems: " + string.Join("; ", set.Problems));
        // Compares the numbers in sequence, so a gap, a duplicate or a changed order fails as
        // surely as a wrong count.
        Assert.Equal(Enumerable.Range(1, 10), set.Levels.Select(l => l.Number));
        foreach (var lv in set.Levels)
        {
            Assert.InRange(lv.Length, 300f, 1000f);
            Assert.True(lv.Ground.Select(g => g.Kind).Distinct().Count() >= 3, $"level {lv.Number} should use at least three ground kinds");
            Assert.True(lv.FailZones.Count >= 1, $"level {lv.Number} should have a failure zone");
            Assert.True(lv.Obstacles.Count >= 1 && lv.Ramps.Count >= 1, $"level {lv.Number} should have obstacles and ramps");
            // Tight but fair: the clock asks for a brisk average, never a flat-out one.
            float average = lv.Length / lv.Countdown;
            // In metres per second: a 300 m track passes with a countdown between about 21.4 s
            // (300 / 14) and 50 s (300 / 6). A countdown of zero gives infinity and fails too.
            Assert.InRange(average, 6f, 14f);
        }
        Assert.Contains(set.Levels, l => l.FailZones.Any(z => z.Kind == FailKind.Water));
        Assert.Contains(set.Levels, l => l.FailZones.Any(z => z.Kind == FailKind.Drop));
    }

    [Fact]
    public void Start_line_and_finish_lie_across_the_track_in_order()
    {
        foreach (var lv in Shipped.Levels)
        {
            float dStart = lv.DistanceToPath(lv.StartPoint, out float sStart);
            float dLine = lv.DistanceToPath(lv.StartLine.Center, out float sLine);
            float dFinish = lv.DistanceToPath(lv.Finish.Center, out float sFinish);
            Assert.True(dStart < 1 && dLine < 1 && dFinish < 1, $"level {lv.Number}: start, timer line and finish should sit on the centre line");
            Assert.True(sStart < sLine && sLine < sFinish, $"level {lv.Number}: the vehicle should meet the timer line before the finish");
            Assert.True(lv.StartLine.Size.X >= lv.Width && lv.Finish.Size.X >= lv.Width, $"level {lv.Number}: the lines should span the track");
            Assert.True(lv.Length - sFinish < 20, $"level {lv.Number}: the finish should be at the end of the track");
            // The start pose looks along the track.
            var ahead = Vector3.Transform(Vector3.UnitZ, lv.StartRotation);
            // The dot product of two unit vectors is the cosine of their angle, so 0.9 allows
            // about 25 degrees of difference.
            Assert.True(Vector3.Dot(ahead, lv.DirectionAt(sStart)) > 0.9f, $"level {lv.Number}: the start should face down the track");
        }
    }

    [Fact]
    public void Failure_zones_and_obstacles_leave_the_track_drivable()
    {
        foreach (var lv in Shipped.Levels)
        {
            foreach (var z in lv.FailZones)
            {
                // The rim is added on both sides, so a rim of 2 m widens the box by 4 m in X and
                // Z. The extra height, with the point's Y swapped for the box's own below, makes
                // this a test of the ground plan only.
                var footprint = new LevelBox(z.Box.Center, z.Box.Size + new Vector3(2 * z.Rim, 1000, 2 * z.Rim), z.Box.Yaw);
                foreach (var p in lv.Path)
                {
                    Assert.False(footprint.Contains(p with { Y = z.Box.Center.Y }), $"level {lv.Number}: a {z.Kind} zone reaches over the track at {p}");
                }
                float dCentre = lv.DistanceToPath(z.Box.Center, out _);
                // The path check above looks only at path points, while this one measures from the
                // zone's centre. On a 10 m track with a 2 m rim the centre must lie more than 7 m
                // from the centre line.
                Assert.True(dCentre > lv.Width / 2 + z.Rim, $"level {lv.Number}: a {z.Kind} zone lies too near the track");
            }
            foreach (var o in lv.Obstacles)
            {
                float d = lv.DistanceToPath(o.Box.Center, out _);
                // Half the longer horizontal side counts as the reach towards the track, whatever
                // the obstacle's yaw.
                float reach = MathF.Max(o.Box.Size.X, o.Box.Size.Z) / 2;
                // At least 5 m of the 10 m track stay free beside every obstacle.
                Assert.True(lv.Width / 2 + d - reach >= 5f, $"level {lv.Number}: a {o.Shape} blocks the track (free lane {lv.Width / 2 + d - reach:0.0} m)");
            }
        }
    }

    [Fact]
    public void Terrain_follows_each_track_and_sinks_under_each_zone()
    {
        var set = Shipped;
        // One terrain is requested for the whole set, so each level is checked against the same
        // ground.
        var terrain = LevelTerrain.For(set);
        foreach (var lv in set.Levels)
        {
            float worst = 0;
            for (int i = 0; i < lv.Path.Length; i += 3)
            {
                var p = lv.Path[i];
                worst = MathF.Max(worst, MathF.Abs(terrain.HeightAt(p.X, p.Z) - p.Y));
                float at = lv.PathDistance[i];
                // Points less than 4 m from the start of a ground section are left out of the kind
                // check, because track and terrain may switch kind at slightly different spots. A
                // section starting at 120 m skips the points between 116 m and 124 m.
                bool nearChange = lv.Ground.Any(g => MathF.Abs(g.Start - at) < 4);
                if (!nearChange) Assert.True(lv.KindAt(at) == terrain.KindAt(p.X, p.Z), $"level {lv.Number}: the ground at {at:0} m should be {lv.KindAt(at)}");
            }
            Assert.True(worst < 0.35f, $"level {lv.Number}: the ground should follow the track centre (off by {worst:0.00} m)");
            float underStart = lv.StartPoint.Y - terrain.HeightAt(lv.StartPoint.X, lv.StartPoint.Z);
            Assert.InRange(underStart, 0f, 0.6f);
            foreach (var z in lv.FailZones)
            {
                float h = terrain.HeightAt(z.Box.Center.X, z.Box.Center.Z);
                // Centre plus half the height is the top of the volume. Ground above it would hold
                // the vehicle out of the zone, and the run would not fail.
                Assert.True(h < z.Box.Center.Y + z.Box.Size.Y / 2, $"level {lv.Number}: the ground should lie inside the {z.Kind} volume so a vehicle reaches it");
                Assert.True(MathF.Abs(h - z.Floor) < 0.5f, $"level {lv.Number}: the {z.Kind} zone should be carved down to its floor");
            }
        }
    }

    [Fact]
    public void Broken_files_fall_back_without_losing_good_levels()
    {
        var lines = new List<string>();
        var garbage = LevelSet.Parse("{ this is not json", lines.Add);
        Assert.Equal(10, garbage.Levels.Count);
        Assert.Single(lines);
        Assert.All(garbage.Levels, l => Assert.True(l.Length > 250 && l.Countdown > 0, "a fallback level should be a drivable track"));

        var text = File.ReadAllText(LevelData.DefaultPath);
        // The inner search finds level 3 and the outer one the first countdown after it, so the
        // entry must list its number before its countdown. The comma in the pattern keeps 3 from
        // matching 30.
        int third = text.IndexOf("\"countdown\":", text.IndexOf("\"number\": 3,"));
        // Puts the bad value in and hands the old one to an unused key, so "countdown": 45 would
        // become "countdown": -5, "was": 45. The text stays valid JSON, and only the range check
        // can object.
        text = text[..third] + "\"countdown\": -5, \"was\":" + text[(third + "\"countdown\":".Length)..];
        lines.Clear();
        var oneBad = LevelSet.Parse(text, lines.Add);
        Assert.Contains(lines, l => l.Contains("level 3") && l.Contains("countdown"));
        Assert.Equal(Shipped.Get(2)!.Countdown, oneBad.Get(2)!.Countdown);
        // Only the bad level gets the fallback countdown of 60; level 2 keeps its shipped value.
        Assert.Equal(60, oneBad.Get(3)!.Countdown);
    }
}
