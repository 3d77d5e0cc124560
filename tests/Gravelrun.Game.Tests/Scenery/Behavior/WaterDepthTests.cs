/*
 * Checks the order of rendering when the graphics device offers depth textures: reflection first,
 * then the opaque scene, a copy of the depth, and the water last. A recording device stands in for
 * real graphics and turns each pass, draw and depth copy into a line of text. The test runs whole
 * engine frames and compares positions in that list. It then turns the camera away and switches
 * edge blending off, to see the copy and the shader keyword follow.
 */
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenery;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.Tests.Scenery.Behavior;

/// <summary>The water with a graphics device that can keep the scene depth (as the window's does).</summary>
public class WaterDepthTests
{
    /// <summary>A device that writes down its passes and draws in order, and says it has depth textures.</summary>
    sealed class RecordingBackend : IPlatformBackend, IGraphicsHost, IGraphicsDevice
    {
        /// <summary>
        /// Holds the lines of the latest frame, since BeginFrame empties it. The list object stays
        /// the same, so a reference taken once shows the new frame after each run.
        /// </summary>
        public readonly List<string> Events = new();
        double _time;
        public IGraphicsDevice? Graphics => this;
        public bool IsHeadless => true;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public bool CloseRequested => false;
        public double RealTime => _time;
        public float FrameSeconds => 1f / 60f;
        public void PollInput(RawInput into) { into.ScreenWidth = 1280; into.ScreenHeight = 720; }
        public void ApplyCursor(bool locked, bool visible) { }
        public void BeginFrame() => Events.Clear();
        /// <summary>
        /// Time moves by exactly 1/60 s per frame, independent of the real clock.
        /// </summary>
        public void EndFrame() => _time += FrameSeconds;
        public void Dispose() { }
        /// <summary>
        /// A pass without a target goes to the screen; others are logged under their texture's
        /// name, which is how the test tells the reflection apart.
        /// </summary>
        public void BeginPass(in RenderPass pass) => Events.Add($"pass {(pass.Target == null ? "screen" : pass.Target.Name)} depth={pass.DepthTexture}");
        /// <summary>
        /// Whole meshes and submeshes log the same line, so the checks don't depend on which call
        /// the renderer uses.
        /// </summary>
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, bool invertCulling) => Events.Add("draw " + material.Name);
        public void DrawSubMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, bool invertCulling) => Events.Add("draw " + material.Name);
        public void DrawBackground() { }
        public Rect DepthArea;
        public void BeginTransparent(Rect sceneDepthArea)
        {
            // The area is stored even when empty, but an event is logged only if both sides are
            // positive. An empty area therefore reads as no copy.
            DepthArea = sceneDepthArea;
            if (sceneDepthArea.Width > 0 && sceneDepthArea.Height > 0) Events.Add("depth copy");
        }
        public void EndPass() => Events.Add("end");
        public void Release(Mesh mesh) { }
        public void Release(Texture texture) { }
        /// <summary>
        /// This answer is what sets the test apart from the headless runs, where there is no device
        /// and edge blending stays off.
        /// </summary>
        public bool SupportsDepthTextures => true;
        public int TrianglesThisFrame => 0;
        public int DrawCallsThisFrame => 0;
        public int UploadsThisFrame => 0;
    }

    [Fact]
    public void With_depth_textures_the_main_pass_keeps_its_depth_for_the_water_drawn_after_the_copy()
    {
        var backend = new RecordingBackend();
        using var engine = new Engine(backend);
        var cam = Props.Camera("Main Camera", new Vector3(0f, 3f, -12f), new Vector3(0f, 0f, 4f), 60f);
        var bank = Props.Box("Bank", new Vector3(0f, 1.5f, 7f), new Vector3(8f, 3f, 1f), new Color(0.5f, 0.4f, 0.3f));
        bank.Material = new Material(Shader.Lit, "bank");
        var water = SceneryKit.Water("Pond", null, Vector3.Zero, Quaternion.Identity, new Vector2(12f, 12f));
        engine.RunFrame();
        engine.RunFrame();

        Assert.True(GraphicsSupport.DepthRenderTextures);
        Assert.True(Shader.IsKeywordEnabled("WATER_EDGEBLEND_ON"));
        Assert.False(Shader.IsKeywordEnabled("WATER_EDGEBLEND_OFF"));
        Assert.Equal(DepthTextureMode.Depth, cam.DepthTextureMode & DepthTextureMode.Depth);

        var e = backend.Events;
        string reflectionPass = $"pass {water.ReflectionTexture!.Name} depth=False";
        // IndexOf gives -1 for a missing line, so the assertion below checks presence as well as
        // order. It also guarantees a valid start index for the searches that follow.
        int reflection = e.IndexOf(reflectionPass), screen = e.IndexOf("pass screen depth=True");
        Assert.True(reflection >= 0 && screen > reflection, "the reflection renders before the screen pass opens: " + string.Join(" | ", e));
        // Searching from the screen pass onward skips the bank's earlier draw in the reflection
        // pass.
        int bankDraw = e.IndexOf("draw bank", screen), copy = e.IndexOf("depth copy", screen), pond = e.IndexOf("draw Pond", screen);
        Assert.True(bankDraw > screen && copy > bankDraw && pond > copy, "opaque, then the depth copy, then the water: " + string.Join(" | ", e));
        // The reflection itself mirrors the bank but not the water.
        int reflectionEnd = e.IndexOf("end", reflection);
        // The range runs from the reflection's pass line up to, but not including, its end line,
        // so draws of the screen pass cannot slip in.
        Assert.Contains("draw bank", e.GetRange(reflection, reflectionEnd - reflection));
        Assert.DoesNotContain("draw Pond", e.GetRange(reflection, reflectionEnd - reflection));

        // Only the water's part of the screen is copied, and nothing once it is out of view.
        var area = backend.DepthArea;
        // The screen has 921,600 pixels, so the area must lie between 46,080 and 737,280. The
        // lower bound also rejects an empty area.
        Assert.True(area.Width * area.Height < 1280 * 720 * 0.8f && area.Width * area.Height > 1280 * 720 * 0.05f,
            $"the copy should cover the pond's part of the screen, not all of it ({area})");
        // Half a turn about the vertical axis points the camera away from the pond.
        cam.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        engine.RunFrame();
        // The variable e still refers to the recorder's list, which now holds the frame just run.
        // The main pass keeps its depth even though nothing is copied.
        Assert.Contains("pass screen depth=True", e);
        Assert.DoesNotContain("depth copy", e);

        water.EdgeBlend = false;
        engine.RunFrame();
        Assert.True(Shader.IsKeywordEnabled("WATER_EDGEBLEND_OFF"));
        Assert.False(Shader.IsKeywordEnabled("WATER_EDGEBLEND_ON"));
    }
}
