/*
 * Checks that terrain height data, the terrain component and its collider agree on heights, slopes
 * and painted layers. Tests either work on bare height data or build a scene, place a terrain in
 * it and compare rays, sphere casts and settled boxes with sampled or hand-worked heights. Heights
 * are local metres and the object's placement is added to them, so an expected world height is the
 * sum of both. Each scene is disposed when its test ends; the active-terrain test ends by
 * expecting no live terrain, so one left over from elsewhere would break it.
 */
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Terrains;
using P = Gravelrun.Platform.Physics.Physics;

namespace Gravelrun.Platform.Tests.Physics.Behavior;

/// <summary>Terrain heights, normals, weight and detail maps, the active terrain and its collider.</summary>
public class TerrainTests
{
    /// <summary>
    /// Stays between 1.5 and 4.5 m, with a steepest slope of about 0.28, so every normal is close
    /// to upright and the surface has no overhangs.
    /// </summary>
    static float Hills(float x, float z) => 3f + 1.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.11f);

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(33.3f, 47.9f)]
    [InlineData(50.5f, 20.25f)]
    public void A_box_dropped_on_the_terrain_comes_to_rest_at_the_sampled_height(float x, float z)
    {
        using var s = new PhysicsScene();
        var t = s.Terrain(129, new Vector3(64, 20, 64), (px, pz) => 2f + 0.02f * px, new Vector3(0, 1, 0));
        // The scaling keeps each drop point inside the 64 m square: x = 50.5 becomes 37.32 and z =
        // 47.9 becomes 35.66.
        var box = s.Box(new Vector3(x * 0.64f + 5f, 8f, z * 0.64f + 5f), new Vector3(0.6f, 0.6f, 0.6f), 5f);
        s.Seconds(3f);
        var p = box.Placement.Position;
        float ground = t.SampleWorldHeight(p);
        // A 0.6 m box on a 1.1° slope: its centre sits 0.3 m (plus a hair for the tilt) above the surface.
        Assert.True(MathF.Abs(p.Y - (ground + 0.3f)) < 0.02f, $"box centre at {p.Y:F3}, surface {ground:F3}");
        Assert.True(box.Velocity.Length() < 0.01f, "the box is at rest");
    }

    [Fact]
    public void Sampled_heights_match_the_collision_surface_everywhere()
    {
        using var s = new PhysicsScene();
        var t = s.Terrain(65, new Vector3(100, 30, 100), Hills, new Vector3(-50, 2, -50));
        // The fixed seed repeats the same 200 points on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            // Points stay 0.1 m inside the 100 m square, so no ray falls on the outer edge.
            var p = new Vector3(-49.9f + (float)rng.NextDouble() * 99.8f, 40f, -49.9f + (float)rng.NextDouble() * 99.8f);
            Assert.True(P.Raycast(p, -Vector3.UnitY, out var hit, 100f), $"a downward ray at {p} must hit the terrain");
            Assert.IsType<TerrainCollider>(hit.Collider);
            float sampled = t.SampleWorldHeight(p);
            Assert.True(MathF.Abs(hit.Point.Y - sampled) < 1e-3f, $"ray hit {hit.Point.Y:F4} vs sampled {sampled:F4} at {p.X:F2},{p.Z:F2}");
            Assert.True(hit.Normal.Y > 0.5f, "terrain normals face up");
        }
        // Exactly on grid lines and cell diagonals rays must not slip through.
        for (int i = 0; i <= 20; i++)
        {
            // 65 samples over 100 m make cells of 1.5625 m, and each step moves three cells
            // (4.6875 m). With x equal to z, each ray lands on a shared cell corner, from -50 up
            // to 43.75.
            float c = -50f + i * 100f / 64f * 3f;
            Assert.True(P.Raycast(new Vector3(c, 40, c), -Vector3.UnitY, out _, 100f), $"ray on grid corner {c} must hit");
        }
        // The ray starts 10 m outside the edge at x = -50, so the hit has to lie beyond that edge.
        Assert.True(P.Raycast(new Vector3(-60, 4, 0), Vector3.UnitX, out var side, 200f), "a long horizontal ray meets the hills");
        Assert.True(side.Point.X > -50f, "inside the terrain");
        // The hills reach at most 4.5 m plus the 2 m placement, so a ray going up from 10 m starts
        // above the whole surface.
        Assert.False(P.Raycast(new Vector3(0, 10, 0), Vector3.UnitY, out _, 100f), "nothing above the terrain");
    }

    [Fact]
    public void Interpolated_normal_of_a_tilted_plane_is_its_plane_normal()
    {
        var data = new TerrainData(33, new Vector3(64, 50, 64));
        data.SetHeights((x, z) => 0.5f * x + 0.25f * z);
        // The plane y = 0.5x + 0.25z rises by 0.5 along x and 0.25 along z; its normal leans
        // against both slopes, hence the two negative parts.
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1f, -0.25f));
        // The corners (0,0) and (1,1) are included because a grid point there has no neighbour on
        // one side.
        foreach (var (u, v) in new[] { (0.5f, 0.5f), (0.1f, 0.9f), (0f, 0f), (1f, 1f) })
        {
            var n = data.GetInterpolatedNormal(u, v);
            Assert.True(Vector3.Distance(n, expected) < 1e-4f, $"normal at ({u},{v}) should be {expected}, was {n}");
        }
        // The arguments are fractions of the size: 0.5 of 64 m is x = 32 and 0.25 is z = 16,
        // giving 16 + 4 = 20 m.
        Assert.Equal(0.5f * 32f + 0.25f * 16f, data.GetInterpolatedHeight(0.5f, 0.25f), 3);
        // Heights are stored row by row along x, so sample (5, 2) of a 33-wide grid sits at index
        // 2 * 33 + 5 = 71.
        Assert.Equal(data.Heights[2 * 33 + 5], data.GetHeight(5, 2));
        Assert.Equal(data.GetHeight(32, 32), data.GetHeight(99, 99)); // clamped to the grid
    }

    [Fact]
    public void Texture_weights_and_detail_patches_are_read_at_world_positions()
    {
        using var s = new PhysicsScene();
        var t = s.Terrain(17, new Vector3(100, 10, 100), null, new Vector3(100, 0, 200));
        var d = t.Data!;
        // Ten cells over 100 m make each weight cell 10 m wide, so an offset of (75, 25) from the
        // terrain's corner falls in cell (7, 2).
        d.SetAlphamapSize(10, 3);
        d.SetAlphamap(7, 2, 0, 0f);
        d.SetAlphamap(7, 2, 2, 1f);
        var at = new Vector3(100 + 75, 0, 200 + 25); // cell x = 7, y = 2
        Span<float> w = stackalloc float[3];
        Assert.Equal(3, t.GetTextureWeights(at, w));
        Assert.Equal(new[] { 0f, 0f, 1f }, w.ToArray());
        Assert.Equal(2, t.GetDominantLayer(at));
        // This point is in cell (0, 0), which was never written, so layer 0 still dominates there.
        Assert.Equal(0, t.GetDominantLayer(new Vector3(101, 0, 201)));
        var block = d.GetAlphamaps(7, 2, 1, 1);
        Assert.Equal(1f, block[0, 0, 2]);
        Assert.Equal(0f, d.GetAlphamap(50, 50, 0)); // outside reads 0

        // Twenty detail cells over 100 m are 5 m each: the offsets 17.5 and 22.5 m give 3.5 and
        // 4.5, which round down to cell (3, 4).
        d.SetDetailResolution(20, 2);
        d.SetDetailDensity(3, 4, 1, 5);
        t.WorldToDetail(new Vector3(100 + 17.5f, 0, 200 + 22.5f), out int dx, out int dy);
        Assert.Equal((3, 4), (dx, dy));
        Assert.Equal(5, d.GetDetailLayer(dx, dy, 1, 1, 1)[0, 0]);
        Assert.Equal(0, d.GetDetailLayer(dx, dy, 1, 1, 0)[0, 0]);
        Assert.Equal(0, d.GetDetailDensity(3, 4, 7)); // no such layer
    }

    [Fact]
    public void The_active_terrain_is_the_last_live_one()
    {
        using var s = new PhysicsScene();
        var first = s.Terrain(9, new Vector3(10, 1, 10));
        var second = s.Terrain(9, new Vector3(10, 1, 10), null, new Vector3(50, 0, 0));
        Assert.Same(second, Gravelrun.Platform.Terrains.Terrain.ActiveTerrain);
        // Deactivating the newest terrain hands the role back to the earlier one, and with none
        // left the result is null.
        second.Owner.SetActive(false);
        Assert.Same(first, Gravelrun.Platform.Terrains.Terrain.ActiveTerrain);
        first.Owner.SetActive(false);
        Assert.Null(Gravelrun.Platform.Terrains.Terrain.ActiveTerrain);
    }

    [Fact]
    public void Bad_height_input_is_sanitised_and_wrong_sizes_are_refused()
    {
        // An oversized resolution is cut to the maximum, and the negative and zero side lengths
        // are replaced rather than rejected.
        var data = new TerrainData(100000, new Vector3(-5, 10, 0));
        Assert.Equal(TerrainData.MaxResolution, data.Resolution);
        Assert.True(data.Size.X > 0 && data.Size.Z > 0, "sizes are kept positive");
        var small = new TerrainData(3, new Vector3(2, 1, 2));
        // A 3 by 3 grid needs nine values; five are refused through the return value, not an
        // exception.
        Assert.False(small.SetHeights(new float[5]));
        // The NaN lands at (1, 0) and the infinity at (1, 1). Both are stored as 0, so the maximum
        // is the finite 6, which is kept although the size gives a height of only 1.
        Assert.True(small.SetHeights(new[] { 0f, float.NaN, 1f, 2f, float.PositiveInfinity, 3f, 4f, 5f, 6f }));
        Assert.Equal(0f, small.GetHeight(1, 0));
        Assert.Equal(0f, small.GetHeight(1, 1));
        Assert.Equal(6f, small.MaxHeight);
        Assert.True(float.IsFinite(small.GetInterpolatedHeight(float.NaN, 0.5f)));
    }

    [Fact]
    public void Changing_heights_moves_the_collision_surface()
    {
        using var s = new PhysicsScene();
        var t = s.Terrain(33, new Vector3(32, 10, 32));
        Assert.True(P.Raycast(new Vector3(16, 20, 16), -Vector3.UnitY, out var hit));
        Assert.Equal(0f, hit.Point.Y, 3);
        // No physics step runs between the edit and the next ray, so queries must see new heights
        // at once. The same holds for the move below, where 4 m of height plus 3 m of placement
        // gives 7.
        t.Data!.SetHeights((x, z) => 4f);
        Assert.True(P.Raycast(new Vector3(16, 20, 16), -Vector3.UnitY, out hit));
        Assert.Equal(4f, hit.Point.Y, 3);
        t.Placement.Position = new Vector3(0, 3, 0);
        Assert.True(P.Raycast(new Vector3(16, 20, 16), -Vector3.UnitY, out hit));
        Assert.Equal(7f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_terrain_collider_added_before_its_data_starts_working_once_the_data_is_set()
    {
        using var s = new PhysicsScene();
        var o = s.Object("Late", Vector3.Zero);
        // The collider comes first on purpose: it has to cope with having no terrain or data, then
        // pick both up later without being added again.
        o.AddComponent<TerrainCollider>();
        var t = o.AddComponent<Gravelrun.Platform.Terrains.Terrain>();
        Assert.False(P.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, out _), "no data yet, nothing to hit");
        var data = new TerrainData(17, new Vector3(16, 5, 16));
        data.SetHeights((x, z) => 1f);
        t.Data = data;
        var box = s.Box(new Vector3(8, 3, 8), Vector3.One);
        s.Seconds(1.5f);
        Assert.True(MathF.Abs(box.Placement.Position.Y - 1.5f) < 0.02f, $"the box should land on the late terrain, at {box.Placement.Position.Y:F3}");
    }

    [Fact]
    public void A_sphere_cast_meets_the_terrain_a_radius_above_the_surface()
    {
        using var s = new PhysicsScene();
        var t = s.Terrain(65, new Vector3(64, 10, 64), (x, z) => 2f);
        // The centre travels from 12 m to 2.5 m, one radius above the 2 m surface, so the reported
        // distance is 9.5 m.
        Assert.True(P.SphereCast(new Vector3(30, 12, 30), 0.5f, -Vector3.UnitY, out var hit, 50f));
        Assert.IsType<TerrainCollider>(hit.Collider);
        Assert.True(MathF.Abs(hit.Distance - 9.5f) < 0.01f, $"the sphere should stop 0.5 m above the ground, after {hit.Distance:F3} m");
        Assert.False(P.SphereCast(new Vector3(-300, 12, 30), 0.5f, -Vector3.UnitY, out _, 50f), "nothing off the terrain");
        Assert.False(P.SphereCast(new Vector3(30, 12, 30), 0.5f, Vector3.UnitY, out _), "nothing above");
    }
}
