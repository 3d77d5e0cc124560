using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.Tests.Flow.Behavior;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.Tests.Rendering.Behavior;

public class LevelGroundTests
{
    static bool Inside(Vector2 min, Vector2 max, Vector2 a, Vector2 b) =>
        a.X >= min.X - 1e-3f && b.X <= max.X + 1e-3f && a.Y >= min.Y - 1e-3f && b.Y <= max.Y + 1e-3f;

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Under_a_running_level_only_its_own_ground_is_drawn(int level)
    {
        using var g = LevelSelectAndRunTests.StartLevel(level);
        g.Frames(3);
        var far = Objects.FindObjectOfType<FarCountry>()!;
        var lv = LevelData.Get(level)!;
        var (min, max) = LevelGround.Area(LevelTerrain.For(LevelData.Load()), lv);
        int inside = 0, drawnInside = 0;
        foreach (var (r, a, b) in far.Chunks)
            if (!Inside(min, max, a, b)) Assert.True(r.Enabled || far.Pieces.Any(p => p.Renderer.Enabled && Inside(p.Min, p.Max, a, b)),
                "the far country beyond the level's area should stay drawn, whole or in chunks");
        // Nothing drawn of the far country overlaps the level's area.
        foreach (var (r, a, b) in far.Pieces)
        {
            bool overlaps = a.X < max.X - 1e-3f && b.X > min.X + 1e-3f && a.Y < max.Y - 1e-3f && b.Y > min.Y + 1e-3f;
            if (!overlaps) continue;
            inside++;
            if (r.IsVisible) drawnInside++;
        }
        Assert.True(inside > 0, "the level's area should overlap far-country pieces");
        Assert.Equal(0, drawnInside);
        var fine = g.Get("Level" + level + "/Ground").GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(fine, r => r.IsVisible);

        // Leaving the level gives the far country back.
        GameplayManager.instance!.levels_objects[level]!.SetActive(false);
        g.Frames(2);
        foreach (var (r, a, b) in far.Chunks)
            Assert.True(far.Pieces.Count(p => p.Renderer.Enabled && Inside(p.Min, p.Max, a, b)) == 1,
                "with no level running, each square of the far country should be drawn once (whole block or chunk)");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void The_fine_ground_meets_the_far_country_along_its_border_without_a_step(int level)
    {
        using var g = LevelSelectAndRunTests.StartLevel(level);
        var lv = LevelData.Get(level)!;
        var (min, max) = LevelGround.Area(LevelTerrain.For(LevelData.Load()), lv);
        var far = Objects.FindObjectOfType<FarCountry>()!;
        // Far-country vertices on the border, per border line, from the chunks just outside.
        var farEdge = new List<Vector3>();
        foreach (var (r, a, b) in far.Chunks)
            if (!Inside(min, max, a, b)) farEdge.AddRange(r.Mesh!.Vertices.Where(v => OnBorder(v, min, max)));
        foreach (var (r, a, b) in far.Pieces)
            if (r.Enabled && !Inside(min, max, a, b)) farEdge.AddRange(r.Mesh!.Vertices.Where(v => OnBorder(v, min, max)));
        int checkedVertices = 0;
        foreach (var r in g.Get("Level" + level + "/Ground").GetComponentsInChildren<MeshRenderer>())
            foreach (var v in r.Mesh!.Vertices.Where(v => OnBorder(v, min, max)))
            {
                // Only border stretches with far country beside them (not the terrain's own edge).
                bool vertical = MathF.Abs(v.X - min.X) < 1e-3f || MathF.Abs(v.X - max.X) < 1e-3f;
                var line = farEdge.Where(f => vertical ? MathF.Abs(f.X - v.X) < 1e-3f : MathF.Abs(f.Z - v.Z) < 1e-3f).ToList();
                float along = vertical ? v.Z : v.X;
                var below = line.Where(f => (vertical ? f.Z : f.X) <= along + 1e-3f).OrderBy(f => vertical ? f.Z : f.X).LastOrDefault();
                var above = line.Where(f => (vertical ? f.Z : f.X) >= along - 1e-3f).OrderBy(f => vertical ? f.Z : f.X).FirstOrDefault();
                if (below == default || above == default) continue;
                float span = (vertical ? above.Z - below.Z : above.X - below.X);
                float t = span < 1e-3f ? 0 : (along - (vertical ? below.Z : below.X)) / span;
                float expected = below.Y + (above.Y - below.Y) * t;
                Assert.True(MathF.Abs(v.Y - expected) < 1e-3f, $"fine ground at {v} should meet the far country's edge at height {expected}");
                checkedVertices++;
            }
        Assert.True(checkedVertices > 20, $"the border should have been checked along its length (checked {checkedVertices})");
    }

    static bool OnBorder(Vector3 v, Vector2 min, Vector2 max) =>
        (MathF.Abs(v.X - min.X) < 1e-3f || MathF.Abs(v.X - max.X) < 1e-3f || MathF.Abs(v.Z - min.Y) < 1e-3f || MathF.Abs(v.Z - max.Y) < 1e-3f) &&
        v.X >= min.X - 1e-3f && v.X <= max.X + 1e-3f && v.Z >= min.Y - 1e-3f && v.Z <= max.Y + 1e-3f;

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void The_driving_surface_lies_on_the_ground_the_wheels_roll_on_along_the_whole_track(int level)
    {
        using var g = LevelSelectAndRunTests.StartLevel(level);
        var lv = LevelData.Get(level)!;
        var terrain = LevelTerrain.For(LevelData.Load());
        var strips = g.Get("Level" + level + "/TrackSurface").GetComponentsInChildren<MeshRenderer>();
        var verts = strips.SelectMany(r => r.Mesh!.Vertices).ToList();
        foreach (var v in verts)
        {
            float above = v.Y - terrain.HeightAt(v.X, v.Z);
            Assert.True(above > 0.01f && above < 0.3f, $"the track surface at {v} should lie just over the ground ({above:0.00} m)");
        }
        // Every stretch of the centre line has surface within half a width of it.
        for (float s = 0; s < lv.Length; s += 5f)
        {
            var p = lv.PointAt(s);
            Assert.Contains(verts, v => MathF.Abs(v.X - p.X) + MathF.Abs(v.Z - p.Z) < lv.Width * 0.6f);
        }
    }

    [Fact]
    public void The_vehicle_and_the_obstacles_have_shadows_on_the_ground()
    {
        using var g = LevelSelectAndRunTests.StartLevel(3);
        g.Frames(3);
        var car = GameplayManager.instance!.cars[0]!;
        var shadow = car.GetComponent<BlobShadow>()!;
        var terrain = LevelTerrain.For(LevelData.Load());
        Assert.True(shadow.OnGround, "the vehicle's shadow should lie on the ground");
        var p = shadow.GroundPoint;
        Assert.True(MathF.Abs(p.Y - terrain.HeightAt(p.X, p.Z)) < 0.35f, $"the shadow at {p} should lie on the ground under the car");
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(car.Placement.Position.X, car.Placement.Position.Z)) < 1.5f);
        Assert.True(shadow.Size.X > 1.2f && shadow.Size.Y > shadow.Size.X, $"the car's shadow should be car-shaped ({shadow.Size})");
        var props = g.Get("Level3").GetComponentsInChildren<BlobShadow>();
        Assert.NotEmpty(props);
        Assert.All(props, s => Assert.True(s.OnGround, $"{s.Owner.Name}'s shadow should lie on the ground"));
    }
}
