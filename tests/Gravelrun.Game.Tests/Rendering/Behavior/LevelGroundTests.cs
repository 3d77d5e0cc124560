/*
 * Checks that a level's detailed ground and the coarse far country around it fit together, working
 * on the meshes and renderers of a started level. The tests take the level's rectangle from
 * LevelGround.Area and compare vertices along shared edges, with Surface and OnBorder choosing
 * which vertices count and SkirtsBelowFinerEdges doing the comparison between detail levels.
 * Rectangles are Vector2 pairs whose Y holds the world Z. Several tests also count what they
 * compared, so that a search which matches nothing fails instead of passing. The last two cover
 * the track surface and the blob shadows against the terrain height.
 */
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.Tests.Flow.Behavior;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.Tests.Rendering.Behavior;

public class LevelGroundTests
{
    /// <summary>
    /// True when the rectangle from a to b lies within min to max. The slack of 1e-3 lets a shared
    /// edge count as inside: with max.X at 100, a chunk ending at 100.0005 still fits, one ending
    /// at 100.1 does not.
    /// </summary>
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
        // This rectangle is the area the level's own ground takes over; a chunk outside it may be
        // drawn by itself or through a larger enabled piece that contains it.
        var (min, max) = LevelGround.Area(LevelTerrain.For(LevelData.Load()), lv);
        int inside = 0, drawnInside = 0;
        foreach (var (r, a, b) in far.Chunks)
            if (!Inside(min, max, a, b)) Assert.True(r.Enabled || far.Pieces.Any(p => p.Renderer.Enabled && Inside(p.Min, p.Max, a, b)),
                "the far country beyond the level's area should stay drawn, whole or in chunks");
        // Nothing drawn of the far country overlaps the level's area.
        foreach (var (r, a, b) in far.Pieces)
        {
            // Here the slack works the other way, so that touching is not overlapping. With max.X
            // at 100, a piece starting at 100 fails a.X < 99.999 and is skipped, as it only
            // borders the area.
            bool overlaps = a.X < max.X - 1e-3f && b.X > min.X + 1e-3f && a.Y < max.Y - 1e-3f && b.Y > min.Y + 1e-3f;
            if (!overlaps) continue;
            inside++;
            if (r.IsVisible) drawnInside++;
        }
        // Without this count the zero below would also hold if no piece had been compared.
        Assert.True(inside > 0, "the level's area should overlap far-country pieces");
        Assert.Equal(0, drawnInside);
        var fine = g.Get("Level" + level + "/Ground").GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(fine, r => r.IsVisible);

        // Leaving the level gives the far country back.
        GameplayManager.instance!.levels_objects[level]!.SetActive(false);
        // Give the far country frames to notice that the level object is off. Pieces holds whole
        // blocks as well as chunks, so a count of 2 for one square would mean it is drawn twice
        // and 0 would mean a hole.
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
        // Chunks are read whether or not they are drawn, while the pieces below count only when
        // enabled. A point found by both does no harm, since only the nearest ones on either side
        // are used.
        foreach (var (r, a, b) in far.Chunks)
            if (!Inside(min, max, a, b)) farEdge.AddRange(r.Mesh!.Vertices.Where(v => OnBorder(v, min, max)));
        foreach (var (r, a, b) in far.Pieces)
            if (r.Enabled && !Inside(min, max, a, b)) farEdge.AddRange(r.Mesh!.Vertices.Where(v => OnBorder(v, min, max)));
        int checkedVertices = 0;
        // Every level of detail of the fine ground; the surface only (a coarse piece's skirt hangs below its edge).
        foreach (var r in g.Get("Level" + level + "/Ground").GetComponentsInChildren<MeshRenderer>())
            foreach (var v in Surface(r.Mesh!).Where(v => OnBorder(v, min, max)))
            {
                // Only border stretches with far country beside them (not the terrain's own edge).
                bool vertical = MathF.Abs(v.X - min.X) < 1e-3f || MathF.Abs(v.X - max.X) < 1e-3f;
                // Keep the far vertices on the same border line as v: equal X on a vertical
                // border, equal Z on the others. A corner lies on both and is treated as vertical.
                var line = farEdge.Where(f => vertical ? MathF.Abs(f.X - v.X) < 1e-3f : MathF.Abs(f.Z - v.Z) < 1e-3f).ToList();
                float along = vertical ? v.Z : v.X;
                // The two ground meshes need not share vertices, so take the nearest far vertex at
                // or before v and the nearest at or after it. A vertex that coincides with v is
                // found by both.
                var below = line.Where(f => (vertical ? f.Z : f.X) <= along + 1e-3f).OrderBy(f => vertical ? f.Z : f.X).LastOrDefault();
                var above = line.Where(f => (vertical ? f.Z : f.X) >= along - 1e-3f).OrderBy(f => vertical ? f.Z : f.X).FirstOrDefault();
                // An empty search gives the zero vector, which here means no far country on that
                // side, so there is nothing to compare with.
                if (below == default || above == default) continue;
                float span = (vertical ? above.Z - below.Z : above.X - below.X);
                // Far vertices at Z 0 with height 2 and Z 10 with height 4 give, for a fine vertex
                // at Z 2.5, t = 0.25 and an expected height of 2.5. When both are the same point
                // the span is 0, and t = 0 avoids the division.
                float t = span < 1e-3f ? 0 : (along - (vertical ? below.Z : below.X)) / span;
                float expected = below.Y + (above.Y - below.Y) * t;
                Assert.True(MathF.Abs(v.Y - expected) < 1e-3f, $"fine ground at {v} should meet the far country's edge at height {expected}");
                checkedVertices++;
            }
        // Skipped vertices are not counted, so this fails if the border stretches were never
        // matched up.
        Assert.True(checkedVertices > 20, $"the border should have been checked along its length (checked {checkedVertices})");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Distant_ground_is_drawn_coarse_and_its_skirt_closes_every_gap_to_finer_neighbours(int level)
    {
        using var g = LevelSelectAndRunTests.StartLevel(level);
        g.Frames(3);
        var lods = g.Get("Level" + level + "/Ground").GetComponentsInChildren<LodGroup>();
        Assert.True(lods.Length > 4, "each fine chunk should have a coarse level");
        var cam = Camera.Main!;
        // Level 0 is the fine mesh and level 1 the coarse one. Both must be in use from this
        // camera, or the edges between them would not occur in play.
        Assert.Contains(lods, l => l.LevelFor(cam) == 0);
        Assert.Contains(lods, l => l.LevelFor(cam) == 1);
        // A fine mesh of 800 triangles allows a coarse one of at most 199, skirt included.
        Assert.True(lods.All(l => MeshOf(l, 1).TriangleCount * 4 < MeshOf(l, 0).TriangleCount),
            "the coarse level should cost a fraction of the fine one");
        // Both lists use the LodGroup as owner, so a chunk's coarse mesh is compared with its
        // neighbours' fine meshes but not with its own.
        int checkedPoints = SkirtsBelowFinerEdges(lods.Select(l => ((object)l, MeshOf(l, 1))), lods.Select(l => ((object)l, MeshOf(l, 0))));
        Assert.True(checkedPoints > 100, $"the chunks' shared edges should have been checked (checked {checkedPoints})");
    }

    [Fact]
    public void The_far_hills_off_the_terrain_are_drawn_coarse_from_afar_and_their_skirts_close_the_gaps_to_finer_pieces()
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        g.Frames(3);
        var pieces = Objects.FindObjectOfType<FarCountry>()!.Owner.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Owner.Name.StartsWith("Horizon", StringComparison.Ordinal) && !r.Owner.Name.EndsWith(" coarse", StringComparison.Ordinal)).ToList();
        // Hills without a LodGroup give null, which OfType drops. They stay in pieces, because
        // they are drawn fine and so are neighbours to check against.
        var lods = pieces.Select(r => r.Owner.GetComponent<LodGroup>()).OfType<LodGroup>().ToList();
        Assert.True(lods.Count > 4 && lods.Count < pieces.Count, $"some hills but not those along the terrain should have a coarse level ({lods.Count} of {pieces.Count})");
        Assert.True(lods.All(l => MeshOf(l, 1).TriangleCount * 2 < MeshOf(l, 0).TriangleCount), "the coarse level, skirts and all, should cost under half the fine one");
        // Every finer neighbour: the hills drawn fine, and the far country's coarse blocks along the terrain's border.
        var finer = pieces.Select(r => ((object)r, r.Mesh!))
            .Concat(Objects.FindObjectOfType<FarCountry>()!.Owner.GetComponentsInChildren<LodGroup>()
                .Where(l => l.Owner.Name.StartsWith("Block", StringComparison.Ordinal)).Select(l => ((object)l, MeshOf(l, 1))));
        // The finer list names hills by their MeshRenderer, so the owner here must be the group's
        // fine renderer too. Passing the LodGroup would match nothing and compare a hill with its
        // own fine mesh.
        int checkedPoints = SkirtsBelowFinerEdges(lods.Select(l => ((object)l.Renderers[0], MeshOf(l, 1))), finer);
        Assert.True(checkedPoints > 50, $"the hills' shared edges should have been checked (checked {checkedPoints})");
    }

    /// <summary>Wherever a coarse piece borders a finer one, the finer edge must lie above the foot of the coarse
    /// skirt (else the sky shows through the gap between their edges). Pieces are told apart by their owner, so a
    /// piece is not checked against its own finer level. Returns how many edge points were checked.</summary>
    static int SkirtsBelowFinerEdges(IEnumerable<(object Owner, Mesh Mesh)> coarsePieces, IEnumerable<(object Owner, Mesh Mesh)> finerPieces)
    {
        // Stored as a list because it is walked again for each coarse piece.
        var finer = finerPieces.ToList();
        int checkedPoints = 0;
        foreach (var (owner, m) in coarsePieces)
        {
            // The outer edges of a coarse piece are taken to be the sides of its bounding box,
            // which holds for rectangular pieces.
            var b = m.Bounds;
            // Per edge vertex: the surface on top, the skirt's foot below.
            var columns = m.Vertices.GroupBy(v => (MathF.Round(v.X, 2), MathF.Round(v.Z, 2)))
                .Select(g => (Top: g.MaxBy(v => v.Y), Foot: g.Min(v => v.Y))).ToList();
            // Surface leaves out the neighbour's own skirt, whose low vertices would otherwise be
            // taken for its visible edge.
            foreach (var (other, fine) in finer.Where(f => !ReferenceEquals(f.Owner, owner)))
                foreach (var v in Surface(fine))
                {
                    bool onX = MathF.Abs(v.X - b.Min.X) < 1e-3f || MathF.Abs(v.X - b.Max.X) < 1e-3f;
                    bool onZ = MathF.Abs(v.Z - b.Min.Z) < 1e-3f || MathF.Abs(v.Z - b.Max.Z) < 1e-3f;
                    bool within = v.X > b.Min.X - 1e-3f && v.X < b.Max.X + 1e-3f && v.Z > b.Min.Z - 1e-3f && v.Z < b.Max.Z + 1e-3f;
                    // Only neighbour vertices that lie on this piece's outline matter; those
                    // inside the box or beyond its ends are not on a shared edge.
                    if (!within || !(onX || onZ)) continue;
                    // The skirt's foot there: straight between the two nearest edge vertices.
                    var line = columns.Where(c => onX ? MathF.Abs(c.Top.X - v.X) < 1e-3f : MathF.Abs(c.Top.Z - v.Z) < 1e-3f)
                        .OrderBy(c => onX ? c.Top.Z : c.Top.X).ToList();
                    float along = onX ? v.Z : v.X;
                    var lo = line.LastOrDefault(c => (onX ? c.Top.Z : c.Top.X) <= along + 1e-3f);
                    var hi = line.FirstOrDefault(c => (onX ? c.Top.Z : c.Top.X) >= along - 1e-3f);
                    // A default tuple means no edge vertex on that side, so the foot cannot be
                    // worked out there and the point is left uncounted.
                    if (lo == default || hi == default) continue;
                    float span = onX ? hi.Top.Z - lo.Top.Z : hi.Top.X - lo.Top.X;
                    // The foot is interpolated like the edge itself: feet at -1 and -3 with v a
                    // quarter of the way along give -1.5, so the finer edge must be higher than
                    // -1.5 there. A zero span means v sits on a column, whose foot is used as it
                    // is.
                    float foot = span < 1e-3f ? lo.Foot : lo.Foot + (hi.Foot - lo.Foot) * (along - (onX ? lo.Top.Z : lo.Top.X)) / span;
                    Assert.True(foot < v.Y, $"at {v} the coarse piece's skirt ends at {foot:0.00}, above the finer edge");
                    checkedPoints++;
                }
        }
        return checkedPoints;
    }

    /// <summary>
    /// Relies on the group's renderers being MeshRenderers with a mesh, ordered from fine to
    /// coarse.
    /// </summary>
    static Mesh MeshOf(LodGroup lod, int level) => ((MeshRenderer)lod.Renderers[level]).Mesh!;

    /// <summary>
    /// Groups vertices by X and Z rounded to 2 decimals and keeps the highest of each group.
    /// Vertices at heights 5 and 3 over one spot yield only the 5, which drops a skirt's foot and
    /// merges doubled vertices.
    /// </summary>
    static IEnumerable<Vector3> Surface(Mesh m) =>
        m.Vertices.GroupBy(v => (MathF.Round(v.X, 2), MathF.Round(v.Z, 2))).Select(g => g.MaxBy(v => v.Y));

    /// <summary>
    /// The first line accepts a vertex on one of the four border lines, which run on without end;
    /// the second limits it to the rectangle. A vertex at min.X but far past max.Y is therefore
    /// refused.
    /// </summary>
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
            // The lower bound keeps the surface from sinking into or flickering with the ground,
            // the upper one keeps the wheels from seeming to sink into it.
            float above = v.Y - terrain.HeightAt(v.X, v.Z);
            Assert.True(above > 0.01f && above < 0.3f, $"the track surface at {v} should lie just over the ground ({above:0.00} m)");
        }
        // Every stretch of the centre line has surface within half a width of it.
        for (float s = 0; s < lv.Length; s += 5f)
        {
            var p = lv.PointAt(s);
            // The distance is the sum of the X and Z offsets, which is never shorter than the
            // straight line. For a width of 10 some vertex must lie within 6 by that measure, so a
            // missing strip shows up as a sample with no match.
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
        // The height is compared at the shadow's own point, not the car's, since the ground may
        // slope between the two.
        Assert.True(MathF.Abs(p.Y - terrain.HeightAt(p.X, p.Z)) < 0.35f, $"the shadow at {p} should lie on the ground under the car");
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(car.Placement.Position.X, car.Placement.Position.Z)) < 1.5f);
        // X is the width and Y the length, so a car's shadow must be longer than it is wide.
        Assert.True(shadow.Size.X > 1.2f && shadow.Size.Y > shadow.Size.X, $"the car's shadow should be car-shaped ({shadow.Size})");
        var props = g.Get("Level3").GetComponentsInChildren<BlobShadow>();
        // Assert.All passes on an empty list, so the presence of shadows is checked first.
        Assert.NotEmpty(props);
        Assert.All(props, s => Assert.True(s.OnGround, $"{s.Owner.Name}'s shadow should lie on the ground"));
    }
}
