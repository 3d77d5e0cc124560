/*
 * Checks that skinned meshes follow their bones, that submeshes keep their own materials and that
 * a level-of-detail group draws a single level. Strip builds a small two-bone creature whose posed
 * vertices can be worked out by hand. The material test runs it on a backend that records draws,
 * while the pose and detail tests use a HeadlessRunner and read the results from the renderers.
 */
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Platform.Tests.Rendering.Behavior;

/// <summary>Skinned meshes, submeshes with their own materials, and level-of-detail groups.</summary>
public class SkinnedDrawingTests
{
    /// <summary>A backend with a device that only writes down what it was asked to draw.</summary>
    sealed class RecordingBackend : HeadlessDeviceBackend
    {
        public readonly List<(Mesh Mesh, int SubMesh, Texture? Texture)> Draws = new();
        /// <summary>
        /// The texture is read at the moment of the draw, so a later change to the material cannot
        /// alter the record.
        /// </summary>
        protected override void Drew(Mesh mesh, int subMesh, Material material) => Draws.Add((mesh, subMesh, material.MainTexture));
    }

    /// <summary>
    /// A two-bone strip along +z: "root" at the origin moves the first two vertices, "tip" at z = 1 the last two;
    /// the front triangle is submesh 0, the back one submesh 1.
    /// </summary>
    sealed class Strip
    {
        public readonly SceneObject Creature, Root, Tip;
        public readonly SkinnedMeshRenderer Renderer;

        public Strip(Engine engine, Material body, Material eyes)
        {
            Creature = new SceneObject(engine, "Strip");
            Root = new SceneObject(engine, "root", Creature);
            // A child of root, so its local z of 1 is also its distance from the creature's
            // origin, and it moves along when root moves.
            Tip = new SceneObject(engine, "tip", Root);
            Tip.Placement.LocalPosition = new Vector3(0, 0, 1);
            var mesh = new Mesh("strip")
            {
                Vertices = new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(-0.5f, 0, 2), new Vector3(0.5f, 0, 2) },
                Triangles = new[] { 0, 2, 1, 1, 2, 3 },
                SubMeshes = new[] { new SubMeshRange(0, 3), new SubMeshRange(3, 3) },
            };
            mesh.RecalculateNormals();
            // The renderer's object is a sibling of the bones, not their parent: moving a bone
            // leaves it in place, while scaling the creature affects both.
            var lod = new SceneObject(engine, "LOD0", Creature);
            Renderer = lod.AddComponent<SkinnedMeshRenderer>();
            var bones = new[] { Root.Placement, Tip.Placement };
            // Each vertex follows one bone entirely. The bind poses are taken now, while the bones
            // are at rest, so the strip keeps its shape until a bone moves; the bone order must
            // match the indices in the weights.
            Renderer.Skin = new SkinnedMesh(mesh, new[] { BoneWeights.One(0), BoneWeights.One(0), BoneWeights.One(1), BoneWeights.One(1) },
                SkinnedMesh.BindPosesFor(lod.Placement, bones));
            Renderer.Bones = bones;
            Renderer.Materials = new[] { body, eyes };
        }
    }

    static Camera LookingAt(Engine engine, Vector3 target, float distance)
    {
        var o = new SceneObject(engine, "Camera");
        o.Placement.Position = target + new Vector3(0, 0, -distance);
        o.Placement.LookAt(target);
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void Skinning_moves_vertices_with_their_bones_and_bounds_follow_the_pose_and_a_rescale_at_once()
    {
        using var run = new HeadlessRunner();
        var strip = new Strip(run.Engine, Material.Lit(Color.White), Material.Lit(Color.White));
        run.Step();
        var r = strip.Renderer;
        // At rest the strip ends at z = 2, the far edge of its vertices.
        Assert.InRange(r.WorldBounds.Max.Z, 1.99f, 2.01f);

        strip.Tip.Placement.LocalRotation = Rotation.Euler(-90, 0, 0); // tip bends upwards
        // Called directly because no frame runs between turning the bone and reading the vertices.
        r.UpdateSkin();
        var v = r.PosedMesh!.Vertices;
        // Vertex 3 rests at (0.5, 0, 2), which is (0.5, 0, 1) from the tip. The turn takes +z to
        // +y, giving (0.5, 1, 0), and adding the tip's position gives (0.5, 1, 1).
        Assert.True(Vector3.Distance(v[3], new Vector3(0.5f, 1f, 1f)) < 1e-4f, $"tip vertex at {v[3]}");
        Assert.True(Vector3.Distance(v[0], new Vector3(-0.5f, 0, 0)) < 1e-4f, "root vertices stay");
        // The strip faces +y at rest, and the same turn takes +y to -z.
        Assert.True(Vector3.Distance(r.PosedMesh.Normals[3], new Vector3(0, 0, -1)) < 1e-3f, $"normal turns with its bone: {r.PosedMesh.Normals[3]}");
        var bent = r.WorldBounds;
        Assert.InRange(bent.Max.Y, 0.99f, 1.01f);
        Assert.InRange(bent.Max.Z, 0.99f, 1.01f);

        // Doubles the bent height from 1 to 2 and the width from 1 to 2. The bounds are read
        // without a new skin update, so a world box cached from before would fail.
        strip.Creature.Placement.LocalScale = new Vector3(2f);
        var scaled = r.WorldBounds; // no frame in between
        Assert.InRange(scaled.Max.Y, 1.99f, 2.01f);
        Assert.InRange(scaled.Size.X, 1.99f, 2.01f);
    }

    [Fact]
    public void Each_submesh_draws_with_its_own_material_and_a_skin_change_stays_on_its_renderer()
    {
        var backend = new RecordingBackend();
        using var engine = new Engine(backend);
        var skin = TextureBuilder.Solid(Color.Green, name: "skin");
        var eye = TextureBuilder.Solid(Color.Black, name: "eye");
        var body = Material.Lit(Color.White, skin);
        var eyes = Material.Lit(Color.White, eye);
        var a = new Strip(engine, body, eyes);
        var b = new Strip(engine, body, eyes);
        b.Creature.Placement.Position = new Vector3(3, 0, 0);
        LookingAt(engine, new Vector3(1.5f, 0, 1), 8f);
        engine.RunFrame();
        // Two strips with two submeshes each.
        Assert.Equal(4, backend.Draws.Count);
        Assert.All(backend.Draws, d => Assert.Same(d.SubMesh == 0 ? skin : eye, d.Texture));

        var other = TextureBuilder.Solid(Color.Red, name: "other skin");
        // Both strips were given the same Material objects, so writing the texture into the
        // material would recolour strip a as well. The checks below look for the new texture on b,
        // the old one on a and an unchanged shared material.
        b.Renderer.SetTexture(0, other);
        backend.Draws.Clear();
        engine.RunFrame();
        var bMesh = b.Renderer.PosedMesh;
        Assert.Contains(backend.Draws, d => d.Mesh == bMesh && d.SubMesh == 0 && d.Texture == other);
        Assert.Contains(backend.Draws, d => d.Mesh != bMesh && d.SubMesh == 0 && d.Texture == skin);
        Assert.Same(skin, body.MainTexture);
    }

    [Fact]
    public void A_lod_group_draws_exactly_one_level_chosen_by_screen_height()
    {
        using var run = new HeadlessRunner();
        var o = Objects.Create("Creature");
        var levels = new MeshRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            levels[i] = new SceneObject($"LOD{i}", o).AddComponent<MeshRenderer>();
            levels[i].Mesh = MeshBuilder.Box(1f);
        }
        var group = o.AddComponent<LodGroup>();
        group.Renderers = levels;
        // The lowest screen height at which each level is still used: level 0 from 0.3, level 1
        // from 0.1 and level 2 for everything smaller.
        group.ScreenHeights = new[] { 0.3f, 0.1f, 0f };
        var cam = LookingAt(run.Engine, Vector3.Zero, 2f);

        // Runs one frame and finds the level whose renderer was last drawn in that frame. Counting
        // the matches makes the test fail when two levels are drawn together or none is.
        int Drawn()
        {
            run.Step();
            int level = -1, count = 0;
            for (int i = 0; i < 3; i++)
                if (levels[i].LastDrawnFrame == run.Engine.Time.FrameCount) { level = i; count++; }
            Assert.Equal(1, count);
            return level;
        }

        // A 1 m box with a 60 degree view covers about 0.43 of the screen height at 2 m, 0.17 at 5 m, 0.03 at 30 m.
        Assert.Equal(0, Drawn());
        cam.Placement.Position = new Vector3(0, 0, -5);
        Assert.Equal(1, Drawn());
        cam.Placement.Position = new Vector3(0, 0, -30);
        Assert.Equal(2, Drawn());
        // With a 60 degree view the height seen at 30 m is 2 * 30 * tan 30, about 34.6 m, so the 1
        // m box fills 0.029 of it.
        Assert.InRange(group.ScreenFraction(cam), 0.025f, 0.035f);

        // Each level of a camera's bias counts the box as twice as far: 0.43 at 2 m reads as 0.21, then 0.11, 0.05.
        cam.Placement.Position = new Vector3(0, 0, -2);
        cam.LodBias = 1;
        // Both 0.21 and 0.11 lie between the limits 0.1 and 0.3, so a bias of 1 or 2 gives the
        // same level; 0.05 at bias 3 is the first to drop below 0.1.
        Assert.Equal(1, Drawn());
        cam.LodBias = 2;
        Assert.Equal(1, Drawn());
        cam.LodBias = 3;
        Assert.Equal(2, Drawn());
    }
}
