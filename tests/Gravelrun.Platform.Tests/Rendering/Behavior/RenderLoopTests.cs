/*
 * Checks the order in which cameras render, which renderers they see and which camera counts as
 * current or main. Hook components append to the shared Events list as a frame runs, and the tests
 * compare that list with the expected sequence. CameraHooks marks the start and end of a camera's
 * pass, and DrawHook marks each renderer about to be drawn in between. A test that runs frames
 * holds the lock on Events throughout and clears the list first.
 */
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Platform.Tests.Rendering.Behavior;

public class RenderLoopTests
{
    /// <summary>
    /// Static, so the hooks can reach it without a reference to the test. Entries left by one test
    /// would show up in the next without the Clear.
    /// </summary>
    static readonly List<string> Events = new();

    sealed class CameraHooks : Behaviour
    {
        public string Id = "";
        protected internal override void OnBeforeRender() => Events.Add(Id + ":before");
        protected internal override void OnAfterRender() => Events.Add(Id + ":after");
    }

    sealed class DrawHook : Behaviour
    {
        public readonly List<Camera?> SeenBy = new();
        public Camera? RenderAlso;
        protected internal override void OnWillBeDrawn()
        {
            // Recorded during the call because Camera.Current holds the rendering camera only
            // while its pass runs; it is null again after the frame.
            SeenBy.Add(Camera.Current);
            Events.Add(Name + ":drawn-by-" + Camera.Current?.Name);
            // Starts another camera's pass from inside the current one, which is how a water
            // surface asks for its reflection.
            RenderAlso?.Render();
        }
    }

    static Camera AddCamera(string name, Vector3 position, float depth)
    {
        var o = Objects.Create(name);
        o.Placement.Position = position;
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        o.AddComponent<CameraHooks>().Id = name;
        return c;
    }

    /// <summary>
    /// The hook must sit on the same object as the renderer to be told when that renderer is about
    /// to be drawn.
    /// </summary>
    static (MeshRenderer Renderer, DrawHook Hook) AddProp(string name, Vector3 position, int layer = 0)
    {
        var o = Objects.Create(name);
        o.Layer = layer;
        o.Placement.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(1f);
        return (r, o.AddComponent<DrawHook>());
    }

    [Fact]
    public void Cameras_render_by_depth_and_only_visible_renderers_get_the_about_to_draw_call()
    {
        lock (Events)
        {
            using var run = new HeadlessRunner();
            Events.Clear();
            // Created before "early" but with the greater depth, so creation order alone would
            // give the wrong sequence.
            var late = AddCamera("late", new Vector3(0, 0, -10), 5f);
            var early = AddCamera("early", new Vector3(0, 0, -10), -1f);
            var (front, frontHook) = AddProp("front", new Vector3(0, 0, 5));
            var (behind, behindHook) = AddProp("behind", new Vector3(0, 0, -30));
            run.Step();
            Assert.Equal(new[]
            {
                "early:before", "front:drawn-by-early", "early:after",
                "late:before", "front:drawn-by-late", "late:after",
            }, Events);
            // The box behind got no call from either camera: at z = -30 it lies 20 m behind both.
            Assert.Empty(behindHook.SeenBy);
            Assert.True(front.IsVisibleFrom(early), "a box straight ahead should be visible");
            Assert.False(behind.IsVisibleFrom(early), "a box behind the camera should be culled");
            Assert.True(front.IsVisible && !behind.IsVisible);
            Assert.Null(Camera.Current);
        }
    }

    [Fact]
    public void Culling_mask_leaves_out_layers()
    {
        lock (Events)
        {
            using var run = new HeadlessRunner();
            Events.Clear();
            var cam = AddCamera("cam", new Vector3(0, 0, -10), 0f);
            // Every bit but bit 9 is set, so layer 8 still passes while layer 9 does not.
            cam.CullingMask = ~(1 << 9);
            var (tree, treeHook) = AddProp("tree", new Vector3(0, 0, 5), layer: 9);
            var (rock, rockHook) = AddProp("rock", new Vector3(1, 0, 5), layer: 8);
            run.Step();
            Assert.Empty(treeHook.SeenBy);
            Assert.Single(rockHook.SeenBy);
            Assert.False(tree.IsVisibleFrom(cam), "layer 9 is masked out");
            Assert.True(rock.IsVisibleFrom(cam));
            tree.Owner.SetActive(false);
            Assert.False(tree.IsVisibleFrom(cam), "an inactive renderer is never visible");
        }
    }

    [Fact]
    public void A_camera_rendered_by_hand_inside_another_restores_the_current_camera()
    {
        lock (Events)
        {
            using var run = new HeadlessRunner();
            Events.Clear();
            var main = AddCamera("main", new Vector3(0, 0, -10), 0f);
            var mirror = AddCamera("mirror", new Vector3(0, 0, -10), 0f);
            // Disabled so that the frame does not render it on its own account; its pass can then
            // come only from the hook's call to Render.
            mirror.Enabled = false;
            var (water, hook) = AddProp("water", new Vector3(0, 0, 5));
            hook.RenderAlso = mirror;
            run.Step();
            // The mirror pass sees the water too, and its own nested request is refused (no reflections of reflections).
            Assert.Equal(new[]
            {
                "main:before", "water:drawn-by-main", "mirror:before", "water:drawn-by-mirror", "mirror:after", "main:after",
            }, Events);
            // The second entry proves that the nested pass set itself as the current camera. The
            // null below shows that nothing stays current once the outer pass ends.
            Assert.Equal(new Camera?[] { main, mirror }, hook.SeenBy);
            Assert.Null(Camera.Current);
        }
    }

    [Fact]
    public void Main_camera_is_the_one_tagged_main_or_the_first()
    {
        using var run = new HeadlessRunner();
        // No frame is run here: Camera.Main answers from the cameras that exist at the moment of
        // the call.
        var first = AddCamera("first", Vector3.Zero, 0f);
        Assert.Same(first, Camera.Main);
        var tagged = AddCamera("tagged", Vector3.Zero, 0f);
        tagged.Owner.Tag = "MainCamera";
        Assert.Same(tagged, Camera.Main);
        // An inactive camera does not count even when tagged, so the answer falls back to the
        // first.
        tagged.Owner.SetActive(false);
        Assert.Same(first, Camera.Main);
    }
}
