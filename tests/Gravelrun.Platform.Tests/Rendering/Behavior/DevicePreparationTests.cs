/*
 * Checks that meshes are handed to the device before they are needed for drawing. PreparingBackend
 * logs Prepare calls and draws in two lists, and the tests run whole engine frames and compare
 * them. Both lists grow over the life of a backend and are never cleared here, so counts cover
 * every frame run so far.
 */
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Platform.Tests.Rendering.Behavior;

/// <summary>Meshes reach the device when their renderer goes live, not when a camera first turns to them.</summary>
public class DevicePreparationTests
{
    sealed class PreparingBackend : HeadlessDeviceBackend
    {
        public readonly List<Mesh> Prepared = new();
        public readonly List<Mesh> Drawn = new();
        public override void Prepare(Mesh mesh, Material material) => Prepared.Add(mesh);
        protected override void Drew(Mesh mesh, int subMesh, Material material) => Drawn.Add(mesh);
    }

    /// <summary>
    /// Builds the object directly on the given engine, with a 2 by 2 quad wound to face -z, where
    /// the camera of the first test stands.
    /// </summary>
    static MeshRenderer Quad(Engine engine, string name, Vector3 at)
    {
        var o = new SceneObject(engine, name);
        o.Placement.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh(name)
        {
            Vertices = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        return r;
    }

    [Fact]
    public void Every_live_renderer_is_prepared_once_in_its_first_frame_seen_or_not()
    {
        var backend = new PreparingBackend();
        using var engine = new Engine(backend);
        var cam = new SceneObject(engine, "Camera");
        cam.Placement.Position = new Vector3(0, 0, -5);
        cam.Placement.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        var ahead = Quad(engine, "ahead", Vector3.Zero);
        var behind = Quad(engine, "behind", new Vector3(0, 0, -20));
        var gone = Quad(engine, "gone", Vector3.Zero);
        // Switched off before any frame has run, so it never goes live and its mesh must not be
        // prepared.
        gone.Owner.SetActive(false);
        engine.RunFrame();
        // Sorted by name because the order of preparation is not part of the promise. Comparing
        // whole sequences also catches a mesh prepared twice.
        Assert.Equal(new[] { ahead.Mesh, behind.Mesh }, backend.Prepared.OrderBy(m => m!.Name));
        Assert.DoesNotContain(behind.Mesh!, backend.Drawn);

        var later = Quad(engine, "later", new Vector3(0, 0, -30));
        // The first of these two frames prepares the new quad; the second shows that nothing is
        // prepared again, so the total stays at 2 + 1 = 3.
        engine.RunFrame();
        engine.RunFrame();
        Assert.Equal(3, backend.Prepared.Count);
        Assert.Same(later.Mesh, backend.Prepared[^1]);
    }

    [Fact]
    public void A_small_terrain_has_every_chunk_built_at_every_detail_before_it_is_drawn()
    {
        var backend = new PreparingBackend();
        using var engine = new Engine(backend);
        var cam = new SceneObject(engine, "Camera");
        cam.Placement.Position = new Vector3(10, 20, -30);
        cam.Placement.LookAt(new Vector3(32, 0, 32));
        cam.AddComponent<Camera>();
        // 65 samples along 64 m put one height on every metre.
        var data = new TerrainData(65, new Vector3(64, 10, 64));
        data.SetHeights((x, z) => MathF.Sin(x * 0.2f) + MathF.Cos(z * 0.15f));
        var o = new SceneObject(engine, "Terrain");
        o.AddComponent<Terrain>().Data = data;
        var tr = o.AddComponent<TerrainRenderer>();
        engine.RunFrame();
        // One mesh is expected for each chunk at each level of detail. Distinct makes this a count
        // of meshes rather than of calls.
        Assert.Equal(tr.ChunksPerSide * tr.ChunksPerSide * TerrainRenderer.LodCount, backend.Prepared.Distinct().Count());
        Assert.NotEmpty(backend.Drawn);
        // Wherever the camera goes, a chunk is drawn with a mesh made ahead.
        cam.Placement.Position = new Vector3(32, 3, 32);
        engine.RunFrame();
        Assert.All(backend.Drawn, m => Assert.Contains(m, backend.Prepared));
    }
}
