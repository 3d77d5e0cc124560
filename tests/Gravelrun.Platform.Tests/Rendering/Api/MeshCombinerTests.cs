/*
 * Checks that MeshCombiner merges many placed meshes into few, without changing how they look.
 * Parts go in through Add, or through AddRenderers for a whole object tree, and Build then returns
 * pieces that pair a mesh with a material. The tests compare the vertices, colours, normals and
 * winding of those pieces with values worked out from the source boxes and their matrices. They
 * also fix when materials may merge: lit ones that differ only in colour do so while BakeColours
 * is on, and the colour then moves into the vertices.
 */
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Platform.Tests.Rendering.Api;

public class MeshCombinerTests
{
    static readonly Color Red = new(0.8f, 0.1f, 0.1f), Grey = new(0.3f, 0.3f, 0.3f);

    /// <summary>
    /// Rotation comes first because vectors multiply from the left, so a part turns about its own
    /// origin and is then moved. The other order would swing a part at (10, 0, 0) with a 90 degree
    /// yaw round to (0, 0, -10).
    /// </summary>
    static Matrix4x4 At(Vector3 p, float yawDegrees = 0f) =>
        Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p);

    [Fact]
    public void Lit_parts_of_different_colours_share_one_white_material_and_keep_their_colours_per_vertex()
    {
        var box = MeshBuilder.Box(new Vector3(2, 1, 1));
        var red = Material.Lit(Red);
        var grey = Material.Lit(Grey);
        var glow = Material.Unlit(Color.Yellow);
        var glass = Material.Transparent(new Color(0.5f, 0.6f, 0.7f, 0.35f));
        var c = new MeshCombiner();
        c.Add(box, red, At(new Vector3(10, 0, 0), 90f));
        c.Add(box, grey, At(new Vector3(-10, 0, 0)));
        c.Add(box, glow, Matrix4x4.Identity);
        c.Add(box, glass, Matrix4x4.Identity);
        c.Add(box, glass, At(new Vector3(0, 5, 0)));
        var all = c.Build("car");

        // Five parts give three pieces in order of first use: the red and grey boxes merge, glow
        // stands alone and the two glass boxes share their material.
        Assert.Equal(3, all.Length);
        var lit = all[0];
        Assert.Null(lit.Mesh.Validate());
        Assert.Same(Shader.Lit, lit.Material.Shader);
        Assert.Equal(Color.White, lit.Material.Color);
        // The white material must be a new one; whitening the caller's red would recolour
        // everything else that uses it.
        Assert.NotSame(red, lit.Material);
        Assert.Equal(Red, red.Color);
        Assert.Equal(2 * box.TriangleCount, lit.Mesh.TriangleCount);
        int n = box.VertexCount;
        // Parts are appended in the order they were added, so the first n vertices belong to the
        // red box and the rest to the grey one.
        Assert.All(lit.Mesh.Colors[..n], k => Assert.Equal(Red, k));
        Assert.All(lit.Mesh.Colors[n..], k => Assert.Equal(Grey, k));
        // The first box stands turned a quarter round at x 10: its 2 m side now runs along z.
        var first = Bounds.FromMinMax(lit.Mesh.Vertices[..n].Aggregate(Vector3.Min), lit.Mesh.Vertices[..n].Aggregate(Vector3.Max));
        Assert.Equal(new Vector3(10, 0, 0), first.Center, new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(1, 1, 2), first.Size, new Vec3Tolerance(1e-4f));
        // The corner mixes both boxes: x comes from the grey one (-10 - 1), while z comes from the
        // turned red one, whose half length along z is 1 against the grey box's 0.5.
        Assert.Equal(new Vector3(-11f, -0.5f, -1f), lit.Mesh.Bounds.Min, new Vec3Tolerance(1e-4f));
        // Normals turn with the part: the +x face of the turned box now faces -z.
        for (int i = 0; i < n; i++)
            Assert.Equal(Vector3.Transform(box.Normals[i], Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)), lit.Mesh.Normals[i], new Vec3Tolerance(1e-4f));

        // A material used alone is drawn as it is, its colour left in the material.
        Assert.Same(glow, all[1].Material);
        Assert.Same(glass, all[2].Material);
        // Both glass parts use the same material, so there is no colour difference to store per
        // vertex.
        Assert.Empty(all[2].Mesh.Colors);
        Assert.Equal(2 * box.TriangleCount, all[2].Mesh.TriangleCount);
        Assert.True(all[2].Material.IsTransparent);
    }

    [Fact]
    public void Materials_that_differ_in_more_than_colour_stay_apart_and_turning_baking_off_keeps_every_material()
    {
        var box = MeshBuilder.Box(1f);
        var plain = Material.Lit(Red);
        // Same colour as plain, so only the texture can keep the two apart; late differs from both
        // in its render queue.
        var textured = Material.Lit(Red, new Texture("checks", 1, 1));
        var late = Material.Lit(Grey);
        late.RenderQueueOverride = 2100;
        var c = new MeshCombiner();
        c.Add(box, plain, Matrix4x4.Identity);
        c.Add(box, textured, Matrix4x4.Identity);
        c.Add(box, late, Matrix4x4.Identity);
        Assert.Equal(new[] { plain, textured, late }, c.Build().Select(x => x.Material));

        // The same red and grey pair merges when baking is on, so two pieces here show the switch
        // at work.
        var keep = new MeshCombiner { BakeColours = false };
        keep.Add(box, Material.Lit(Red), Matrix4x4.Identity);
        keep.Add(box, Material.Lit(Grey), Matrix4x4.Identity);
        Assert.Equal(2, keep.Build().Length);
    }

    [Fact]
    public void A_mirrored_part_still_faces_outwards()
    {
        var c = new MeshCombiner();
        // A scale of -1 on one axis reverses the winding of every triangle, so the combiner has to
        // swap the index order back.
        c.Add(MeshBuilder.Box(1f), Material.Lit(Red), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        var m = c.Build()[0].Mesh;
        var v = m.Vertices;
        var t = m.Triangles;
        var centre = new Vector3(3, 0, 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the face direction. A box is convex, so that
            // direction must point away from the centre for the face to look outwards.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - centre) > 0, $"triangle {i / 3} should wind clockwise seen from outside");
            Assert.True(Vector3.Dot(m.Normals[t[i]], face) > 0, $"the normal at triangle {i / 3} should lean the way its face does");
        }
    }

    [Fact]
    public void A_material_with_more_vertices_than_one_mesh_holds_is_split_into_whole_parts()
    {
        // 151 x 151 vertices. Two grids make 45 602 and three would make 68 403, so the expected
        // split into two and two needs a limit between those numbers.
        var grid = MeshBuilder.PlaneGrid(10, 10, 150, 150); // 22 801 vertices
        var c = new MeshCombiner();
        // Each call makes a new material, so four materials in two colours must still end up
        // sharing one.
        for (int i = 0; i < 4; i++) c.Add(grid, Material.Lit(i % 2 == 0 ? Red : Grey), At(new Vector3(i * 10, 0, 0)));
        var all = c.Build("ground");
        Assert.Equal(2, all.Length);
        Assert.Same(all[0].Material, all[1].Material);
        Assert.All(all, x => Assert.Null(x.Mesh.Validate()));
        Assert.Equal(new[] { 2 * grid.VertexCount, 2 * grid.VertexCount }, all.Select(x => x.Mesh.VertexCount));
        Assert.Equal(4 * grid.TriangleCount, all.Sum(x => x.Mesh.TriangleCount));
        // The first piece keeps the plain name and later ones get a number.
        Assert.Equal(new[] { "ground", "ground 1" }, all.Select(x => x.Mesh.Name));
    }

    [Fact]
    public void Renderers_under_an_object_are_placed_in_its_frame_leaving_out_switched_off_ones()
    {
        using var run = new HeadlessRunner();
        var root = new SceneObject("Truck");
        // The root is moved and turned so that any use of world positions would show up in the
        // bounds checked below.
        root.Placement.Position = new Vector3(100, 0, 0);
        root.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var panel = new SceneObject("Panel", root);
        panel.Placement.LocalPosition = new Vector3(0, 2, 0);
        var bolt = new SceneObject("Bolt", panel);
        bolt.Placement.LocalPosition = new Vector3(1, 0, 0);
        var hidden = new SceneObject("Hidden", root);
        hidden.SetActive(false);
        var off = new SceneObject("Off", root);
        foreach (var o in new[] { panel, bolt, hidden, off })
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(0.5f);
            r.Material = Material.Lit(o == bolt ? Grey : Red);
        }
        // This renderer is off by its own flag, while Hidden is off through its object; both ways
        // must exclude it.
        off.GetComponent<MeshRenderer>()!.Enabled = false;

        var c = new MeshCombiner();
        c.AddRenderers(root);
        // Counts the renderers taken in, panel and bolt, not the meshes built: both end up in the
        // single mesh read next.
        Assert.Equal(2, c.PieceCount);
        var m = c.Build()[0].Mesh;
        // The panel's centre (0, 2, 0) less half of 0.5 gives the minimum; the bolt, 1 m further
        // along x, gives the maximum.
        Assert.Equal(new Vector3(-0.25f, 1.75f, -0.25f), m.Bounds.Min, new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(1.25f, 2.25f, 0.25f), m.Bounds.Max, new Vec3Tolerance(1e-4f));

        var some = new MeshCombiner();
        // The filter adds to the switched-off rule: Hidden and Off pass it too, yet only the panel
        // is counted.
        some.AddRenderers(root, r => r.Owner != bolt);
        Assert.Equal(1, some.PieceCount);
    }

    sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Compares the straight-line distance, so the error over all three axes together must stay
        /// within eps.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that are nearly equal must not hash apart, so they share one hash and Equals
        /// decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
