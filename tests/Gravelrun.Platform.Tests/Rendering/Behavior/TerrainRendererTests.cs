/*
 * Checks terrain meshes and draw planning on generated terrains inside a headless engine. The
 * surface tests walk the triangles from BuiltChunkMeshes and compare them with the height data,
 * using IsSkirt to leave out vertical triangles that would spoil the counts. The culling test
 * passes a camera frustum to PlanDraws and reads back one level per chunk, where a negative number
 * means not drawn. Mesh vertices are in the terrain's own space, while the camera and the bounds
 * are in world space.
 */
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Platform.Tests.Rendering.Behavior;

public class TerrainRendererTests
{
    /// <summary>A 129x129 terrain, 256 m square, of bumps that differ on every cell so a wrong split shows.</summary>
    static TerrainRenderer MakeTerrain(HeadlessRunner run, int resolution = 129, float size = 256f)
    {
        var data = new TerrainData(resolution, new Vector3(size, 30f, size));
        // Heights stay between 4 and about 17.2: the waves give 10 plus or minus 6, and the last
        // term adds 0 to 1.2.
        data.SetHeights((x, z) => 10f + 6f * MathF.Sin(x * 0.37f) * MathF.Cos(z * 0.23f) + ((int)(x * 7 + z * 13) % 5) * 0.3f);
        var o = Objects.Create("terrain");
        // Centres the terrain on the world origin, so a 1000 m one runs from -500 to 500 on x and
        // z, as the culling test assumes.
        o.Placement.Position = new Vector3(-size / 2, 0, -size / 2);
        o.AddComponent<Terrain>().Data = data;
        return o.AddComponent<TerrainRenderer>();
    }

    /// <summary>
    /// A vertical triangle has a normal with almost no Y. A zero-area triangle normalizes to NaN,
    /// fails this comparison and counts as surface, where the winding check rejects it.
    /// </summary>
    static bool IsSkirt(Vector3 a, Vector3 b, Vector3 c) => MathF.Abs(Vector3.Normalize(Vector3.Cross(b - a, c - a)).Y) < 1e-3f;

    [Fact]
    public void Full_detail_chunks_lie_on_the_collision_surface_and_face_up()
    {
        using var run = new HeadlessRunner();
        var tr = MakeTerrain(run);
        var data = tr.GetComponent<Terrain>()!.Data!;
        int surface = 0;
        foreach (var m in tr.BuiltChunkMeshes(0))
        {
            var v = m.Vertices;
            var t = m.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
                if (IsSkirt(a, b, c)) continue;
                surface++;
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0, "terrain triangles should wind clockwise seen from above");
                var centroid = (a + b + c) / 3f;
                // The centroid tells the two diagonals apart: with cell corners 0, 0, 0 and 3, the
                // split that keeps the zeros together gives 0 here and the other gives 1.
                float expected = data.GetInterpolatedHeight(centroid.X / data.Size.X, centroid.Z / data.Size.Z);
                Assert.True(MathF.Abs(centroid.Y - expected) < 1e-3f,
                    $"the drawn surface should split cells like the collider: {centroid.Y} against {expected} at {centroid}");
            }
        }
        // 129 samples a side make 128 cells, each with two triangles, so 32768; a gap or overlap
        // between chunks would change the count.
        Assert.Equal(128 * 128 * 2, surface);
    }

    [Fact]
    public void Each_level_of_detail_quarters_the_surface_triangles()
    {
        using var run = new HeadlessRunner();
        var tr = MakeTerrain(run);
        int Surface(int lod)
        {
            int n = 0;
            foreach (var m in tr.BuiltChunkMeshes(lod))
                for (int i = 0; i < m.Triangles.Length; i += 3)
                    if (!IsSkirt(m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 1]], m.Vertices[m.Triangles[i + 2]])) n++;
            return n;
        }
        // Each level halves the cells along both sides, so 32768 triangles must fall to 8192, 2048
        // and 512.
        Assert.Equal(Surface(0) / 4, Surface(1));
        Assert.Equal(Surface(1) / 4, Surface(2));
        Assert.Equal(Surface(2) / 4, Surface(3));
    }

    [Fact]
    public void Chunks_behind_the_camera_are_culled_and_detail_falls_with_distance()
    {
        using var run = new HeadlessRunner();
        var tr = MakeTerrain(run, 257, 1000f);
        var o = Objects.Create("cam");
        o.Placement.Position = new Vector3(0, 14, -100);
        o.Placement.EulerAngles = new Vector3(10, 0, 0);
        var cam = o.AddComponent<Camera>();
        cam.FarClipPlane = 1000f;
        var frustum = Frustum.FromMatrix(cam.ViewProjectionMatrix);
        int chunks = tr.ChunksPerSide * tr.ChunksPerSide;
        var plan = new int[chunks];
        int drawn = tr.PlanDraws(frustum, o.Placement.Position, plan);

        Assert.True(drawn > 0 && drawn < chunks / 2, $"a camera looking along +z should draw under half of {chunks} chunks, drew {drawn}");
        int n = tr.ChunksPerSide;
        float cell = 1000f / n;
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
        {
            int lod = plan[z * n + x];
            // The chunk's far edge in world z. With 8 chunks a side, row 2 ends at -125, beyond
            // the 20 m margin behind the camera at -100, so it must be culled.
            float chunkZ = -500f + (z + 1) * cell;
            if (chunkZ < -100f - 20f) Assert.True(lod < 0, $"chunk ({x},{z}) lies wholly behind the camera and should be culled");
        }
        // Straight ahead: full detail under the camera, never finer further away, coarser at the far edge.
        int row = (int)((-100f + 500f) / cell);
        // Column n / 2 starts at x = 0 when n is even, right at the camera. Starting from level 0,
        // the loop below also proves that no later chunk in the column is culled.
        Assert.Equal(0, plan[row * n + n / 2]);
        for (int z = row + 1; z < n; z++)
            Assert.True(plan[z * n + n / 2] >= plan[(z - 1) * n + n / 2], $"chunk row {z} should not be finer than the row before it");
        Assert.True(plan[(n - 1) * n + n / 2] >= 2, "the far edge, over 500 m away, should be drawn coarse");

        var biased = new int[chunks];
        tr.PlanDraws(frustum, o.Placement.Position, biased, lodBias: 1);
        // The bias adds one level but stops at the coarsest, and only chunks drawn in the first
        // plan are compared.
        for (int i = 0; i < chunks; i++)
            if (plan[i] >= 0) Assert.Equal(Math.Min(plan[i] + 1, TerrainRenderer.LodCount - 1), biased[i]);

        // Set last, because it would change the plans compared above.
        tr.MinimumLod = 2;
        tr.PlanDraws(frustum, o.Placement.Position, plan);
        foreach (int lod in plan) Assert.True(lod < 0 || lod >= 2, "a minimum level of detail caps every chunk");
    }

    [Fact]
    public void Edited_heights_show_in_the_next_build()
    {
        using var run = new HeadlessRunner();
        var tr = MakeTerrain(run, 33, 64f);
        var data = tr.GetComponent<Terrain>()!.Data!;
        // Asks for the meshes again on each call, so the second call shows whether the edit
        // reached them.
        float Highest() { float h = float.MinValue; foreach (var m in tr.BuiltChunkMeshes(0)) foreach (var v in m.Vertices) h = MathF.Max(h, v.Y); return h; }
        float before = Highest();
        // Sample 16 of 0 to 32 is the middle one, and 100 is far above any generated height.
        data.SetHeight(16, 16, 100f);
        Assert.Equal(100f, Highest());
        Assert.True(before < 100f);
        Assert.True(tr.WorldBounds.Max.Y >= 100f, "the renderer's bounds should grow with the new peak");
    }
}
