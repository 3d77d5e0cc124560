/*
 * Runs the rendering sandbox headless and inspects what the cameras and the asset store are left
 * with after some frames. Start boots the game content and loads the scene, and its caller
 * disposes the runner. The mirror test places the camera by hand, steps so that the reflection
 * camera is set up from that view, and then reads visibility and matrices instead of pixels.
 */
using Gravelrun.Content;
using Gravelrun.Content.Scenes;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.Tests.Rendering.Behavior;

/// <summary>The rendering sandbox, booted as the game boots, without a window.</summary>
public class SandboxSceneTests
{
    static HeadlessRunner Start()
    {
        var run = new HeadlessRunner(setup: GameContent.Boot);
        run.LoadScene(TestScene.Name);
        return run;
    }

    [Fact]
    public void Builds_and_runs_without_errors()
    {
        using var run = Start();
        run.Step(30);
        Assert.True(run.Log.ErrorCount == 0, "the sandbox should run cleanly: " + string.Join(" | ", run.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)));
        Assert.NotNull(Camera.Main);
        Assert.True(RenderSystem.For(run.Engine).RenderersDrawnThisFrame > 10, "the main and monitor cameras should draw the props");
        // Current is set only while a camera renders, so a leftover value here would mean a render
        // did not clean up after itself.
        Assert.Null(Camera.Current);
    }

    [Fact]
    public void A_missing_texture_is_a_magenta_placeholder_reported_once()
    {
        using var run = new HeadlessRunner(setup: GameContent.Boot);
        var t = run.Engine.Assets.Get<Texture>("no such texture");
        // The second request must return the first placeholder, which also keeps the error from
        // being logged again.
        var again = run.Engine.Assets.Get<Texture>("no such texture");
        Assert.NotNull(t);
        Assert.Same(t, again);
        Assert.Equal(Gravelrun.Platform.Mathematics.Color.Magenta, t!.GetPixel(0, 0));
        Assert.Equal(1, run.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("no such texture")));
    }

    [Fact]
    public void The_mirror_renders_a_reflection_that_keeps_what_is_above_it_and_drops_the_water()
    {
        using var run = Start();
        run.Step(5);
        var cam = Objects.Find("Main Camera")!;
        // Orbit would move the camera away from the pose set next.
        cam.GetComponent<TestScene.Orbit>()!.Enabled = false;
        cam.Placement.Position = new Vector3(15f, 2.5f, -7f);
        cam.Placement.LookAt(new Vector3(15f, 0.8f, 4f));
        // The reflection follows the main camera, so it needs frames after the move before its
        // matrices are read.
        run.Step(2);

        var water = Objects.FindObjectOfType<Gravelrun.Game.Scenery.QuarnWater4>()!;
        // The name carries the ids of both the water and the viewing camera, so this finds the
        // reflection made for this pair.
        var mirror = Objects.Find($"Water Refl Camera id{water.InstanceId} for {Camera.Main!.InstanceId}")?.GetComponent<Camera>();
        Assert.NotNull(mirror);
        Assert.False(mirror!.Enabled, "the reflection camera renders only by hand");
        Assert.True(mirror.HasCustomWorldToCamera && mirror.HasCustomProjection);
        var marker = Objects.Find("Mirror Marker")!.GetComponent<MeshRenderer>()!;
        var pond = Objects.Find("Mirror Pond")!.GetComponent<MeshRenderer>()!;
        Assert.True(marker.IsVisibleFrom(mirror), "the marker standing beside the pond should be in its reflection");
        Assert.False(pond.IsVisibleFrom(mirror), "the water layer is left out of its own reflection");
        Assert.True(pond.IsVisibleFrom(Camera.Main!), "the main camera sees the pond");

        // The reflection's near plane is the water: a point just under the surface falls in front of it.
        var under = new Vector3(15f, -0.2f, 2f);
        // World to view to clip space, where the near plane is Z = -W. With W = 4, a Z of -5 is in
        // front of that plane and is cut away.
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(under, mirror.WorldToCameraMatrix), 1f), mirror.ProjectionMatrix);
        Assert.True(clip.Z < -clip.W, "what lies under the water must not show in the reflection");
    }
}
