/*
 * Checks the Backdrop component, which hangs a textured quad under a camera so that it fills the
 * view at a chosen distance. Most tests build a Kit, whose constructor sets up the camera and the
 * component and runs one frame, so a quad already exists when the test body starts. A test then
 * changes the distance, the image or the camera, steps the runner so the component picks the
 * change up, and reads the mesh, the rebuild counter and the log. The last test builds its own
 * scene, because it needs an owner without a camera.
 */
using Gravelrun.Content.Art;
using Gravelrun.Game.Scenery;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Game.Tests.Scenery.Behavior;

public class BackdropTests
{
    sealed class Kit : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the runner exists by the time the
        /// camera and the component are made.
        /// </summary>
        public readonly HeadlessRunner Run = new();
        public readonly Camera Cam;
        public readonly Backdrop Back;
        public readonly Texture Image = TextureBuilder.Solid(Color.Red, name: "picture");

        /// <summary>
        /// The clip planes are 0.5 and 500, so the default distance of 500 asks for a quad exactly
        /// on the far plane. Image and distance are assigned before the first Step, so the first
        /// build already uses them.
        /// </summary>
        public Kit(bool orthographic = false, float distance = 500f)
        {
            Cam = Props.Camera("Main Camera", new Vector3(3f, 2f, -5f), new Vector3(0f, 1f, 10f), 55f);
            Cam.Orthographic = orthographic;
            Cam.OrthographicSize = 8f;
            Cam.NearClipPlane = 0.5f;
            Cam.FarClipPlane = 500f;
            Back = Cam.Owner.AddComponent<Backdrop>();
            Back.image = Image;
            Back.distance = distance;
            Run.Step();
        }

        public MeshRenderer Quad => Back.backdrop!.GetComponent<MeshRenderer>()!;

        /// <summary>
        /// Takes vertex i from the quad's local space to the world and on to the viewport: x and y
        /// run from 0 to 1 across the view, and Z is the depth in front of the camera.
        /// </summary>
        public Vector3 Corner(int i) =>
            Cam.WorldToViewportPoint(Vector3.Transform(Back.mesh!.Vertices[i], Back.backdrop!.Placement.LocalToWorld));

        /// <summary>
        /// Matches the whole message, so an error with different wording shows up in the log's
        /// ErrorCount but not here.
        /// </summary>
        public int Errors(string text) => Run.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == text);

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Expected viewport position of each vertex, paired by index with the mesh's vertices.
    /// Reordering either side breaks the match.
    /// </summary>
    static readonly Vector2[] Corners = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];

    /// <summary>
    /// Pairing by index catches a flipped or mirrored quad, which would still fill the view. The
    /// depth tolerance of 0.5 leaves room for a quad pulled slightly inside a clip plane.
    /// </summary>
    static void AssertCoversView(Kit kit, float depth)
    {
        for (int i = 0; i < 4; i++)
        {
            var v = kit.Corner(i);
            Assert.True(Vector2.Distance(new Vector2(v.X, v.Y), Corners[i]) < 1e-3f, $"vertex {i} at viewport {v}, expected {Corners[i]}");
            Assert.Equal(depth, v.Z, 0.5f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_quad_covers_the_view_corner_by_corner_at_its_distance(bool orthographic)
    {
        using var kit = new Kit(orthographic, distance: 300f);
        Assert.Equal("Backdrop", kit.Back.backdrop!.Name);
        Assert.Same(kit.Cam.Owner, kit.Back.backdrop.Parent);
        AssertCoversView(kit, 300f);
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1)], kit.Back.mesh!.Uvs);
        Assert.True(kit.Quad.IsVisibleFrom(kit.Cam));
    }

    [Fact]
    public void Its_triangles_face_the_camera_as_the_renderer_draws_front_faces()
    {
        using var kit = new Kit();
        var mesh = kit.Back.mesh!;
        // By viewport corner, with y upward, the first triangle runs (1,0), (0,0), (1,1) and the
        // second (1,1), (0,0), (0,1); both turn clockwise.
        Assert.Equal([1, 0, 3, 3, 0, 2], mesh.Triangles);
        var toWorld = kit.Back.backdrop!.Placement.LocalToWorld;
        for (int t = 0; t < 6; t += 3)
        {
            var a = Vector3.Transform(mesh.Vertices[mesh.Triangles[t]], toWorld);
            var b = Vector3.Transform(mesh.Vertices[mesh.Triangles[t + 1]], toWorld);
            var c = Vector3.Transform(mesh.Vertices[mesh.Triangles[t + 2]], toWorld);
            // Front faces are clockwise seen from the front: their normal is cross(b - a, c - a).
            var front = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The normal must point against the camera's forward direction, back at the viewer.
            // With back faces culled, as checked below, the opposite winding would leave the quad
            // undrawn.
            Assert.True(Vector3.Dot(front, kit.Cam.Placement.Forward) < -0.99f, $"triangle {t / 3} turns its back to the camera");
        }
        var shader = kit.Quad.Material!.Shader;
        Assert.Equal((CullMode.Back, false, BlendMode.Alpha), (shader.Cull, shader.DepthWrite, shader.Blend));
        Assert.True(kit.Quad.Material.IsTransparent);
        Assert.Equal(Backdrop.BackdropLayer, kit.Back.backdrop.Layer);
    }

    [Theory]
    [InlineData(0.5f, null)]
    [InlineData(500f, null)]
    [InlineData(250f, null)]
    [InlineData(500.5f, Backdrop.BeyondFarPlane)]
    [InlineData(0.49f, Backdrop.InsideNearPlane)]
    public void Distances_inside_the_clip_range_rebuild_and_outside_it_are_reported_once(float distance, string? error)
    {
        // Starts from a valid distance of 100, so each case is a change from a working quad.
        using var kit = new Kit(distance: 100f);
        int rebuilds = kit.Back.Rebuilds;
        // ToArray takes a copy, so the later comparison would also notice vertices rewritten in
        // place.
        var before = kit.Back.mesh!.Vertices.ToArray();
        kit.Back.distance = distance;
        // Thirty frames with one unchanged value: a good distance must rebuild once, and a bad one
        // must log once rather than every frame.
        kit.Run.Step(30);
        if (error == null)
        {
            Assert.Equal(rebuilds + 1, kit.Back.Rebuilds);
            Assert.Equal(0, kit.Run.Log.ErrorCount);
            // The remembered value is the distance asked for, even where the quad itself stands
            // slightly nearer or farther.
            Assert.Equal(distance, kit.Back.prevDistance);
            // At a clip plane the quad stands a hair inside it, so it is neither clipped nor culled.
            for (int i = 0; i < 4; i++)
            {
                float z = kit.Corner(i).Z;
                Assert.True(z >= kit.Cam.NearClipPlane && z <= kit.Cam.FarClipPlane, $"vertex {i} at depth {z}");
            }
            Assert.True(kit.Quad.IsVisibleFrom(kit.Cam));
        }
        else
        {
            // A refused distance leaves the earlier quad standing, with its vertices untouched.
            Assert.Equal(rebuilds, kit.Back.Rebuilds);
            Assert.Equal(1, kit.Errors(error));
            Assert.Equal(1, kit.Run.Log.ErrorCount);
            Assert.Equal(before, kit.Back.mesh.Vertices);
            // Another bad value is a new state: one more line.
            kit.Back.distance = distance * (error == Backdrop.BeyondFarPlane ? 2f : 0.5f);
            kit.Run.Step(5);
            Assert.Equal(2, kit.Errors(error));
        }
    }

    [Fact]
    public void A_new_image_shows_on_the_next_frame_without_a_rebuild()
    {
        using var kit = new Kit();
        kit.Run.Step();
        int rebuilds = kit.Back.Rebuilds;
        var other = TextureBuilder.Solid(Color.Blue, name: "other picture");
        // As a device would after uploading (headless nothing clears the marks).
        kit.Back.mesh!.ClearDirty();
        kit.Back.image = other;
        kit.Run.Step();
        Assert.Same(other, kit.Quad.Material!.MainTexture);
        Assert.Equal(rebuilds, kit.Back.Rebuilds);
        // With the marks cleared before the swap, an unmarked Positions channel shows that the
        // vertices were not written again.
        Assert.Equal(MeshChannels.None, kit.Back.mesh!.Dirty & MeshChannels.Positions);
    }

    [Fact]
    public void A_still_camera_does_not_rebuild_even_after_a_resize_and_a_moving_one_does()
    {
        using var kit = new Kit();
        kit.Run.Step(3);
        int rebuilds = kit.Back.Rebuilds;
        Assert.Equal(1, rebuilds);
        // The new size changes the aspect ratio from whatever it was to 4:3, yet the rebuild count
        // must stay put while the camera is still.
        kit.Run.Backend.Script.ScreenWidth = 800;
        kit.Run.Backend.Script.ScreenHeight = 600;
        kit.Run.Step(3);
        Assert.Equal(rebuilds, kit.Back.Rebuilds);

        kit.Cam.Placement.Position += new Vector3(40f, 5f, 30f);
        kit.Cam.Placement.Rotate(new Vector3(0f, 70f, 0f));
        kit.Run.Step();
        Assert.Equal(rebuilds + 1, kit.Back.Rebuilds);
        // The distance of 500 lies on the far plane, so the refitted quad is expected at 499.5.
        AssertCoversView(kit, 500f * 0.999f);
        // Culling works from the refitted bounds, not the box of the first placement.
        Assert.True(kit.Quad.IsVisibleFrom(kit.Cam));
    }

    [Fact]
    public void Off_a_camera_it_reports_once_removes_itself_and_makes_no_quad()
    {
        using var run = new HeadlessRunner();
        var o = new SceneObject("Not A Camera");
        var b = o.AddComponent<Backdrop>();
        // Five frames give a repeated report the chance to show; the count below must still be
        // one.
        run.Step(5);
        Assert.Equal(1, run.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == Backdrop.NotOnCamera));
        Assert.True(b.IsDestroyed);
        Assert.Null(o.GetComponent<Backdrop>());
        Assert.Equal(0, o.ChildCount);
        Assert.Null(Objects.Find("Backdrop"));
    }
}
