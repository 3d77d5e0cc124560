/*
 * Checks the water component: the mirrored camera and texture it makes for each viewer, and the
 * settings it passes to its material and the shader keywords. PondKit builds camera, bank and pond
 * and runs one frame, so the first reflection already exists when a test begins. Tests change a
 * property or destroy an object, step the runner, and look the reflection camera up by its exact
 * name. Several of them keep the old camera or texture to tell whether it was reused, replaced or
 * released. A factory passed to PondKit lets a test alter the water, or add another one, before
 * that first frame.
 */
using System.Globalization;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenery;
using Gravelrun.Game.Scenery;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Game.Tests.Scenery.Behavior;

/// <summary>
/// A pond with a bank block beside it and a camera looking across it, headless (every render callback runs,
/// nothing is drawn).
/// </summary>
sealed class PondKit : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly Camera Cam;
    public readonly QuarnWater4 Water;
    public readonly MeshRenderer Bank;

    /// <summary>
    /// The factory runs after the camera and the bank exist but before the first Step, so what it
    /// changes is in force for the first reflection. Without a factory, Pond is used.
    /// </summary>
    public PondKit(Func<string, Vector3, QuarnWater4>? makeWater = null)
    {
        Cam = Props.Camera("Main Camera", new Vector3(0f, 3f, -12f), new Vector3(0f, 0f, 4f), 60f);
        Bank = Props.Box("Bank", new Vector3(0f, 1.5f, 7f), new Vector3(8f, 3f, 1f), new Color(0.5f, 0.4f, 0.3f));
        Water = (makeWater ?? Pond)("Pond", Vector3.Zero);
        Run.Step();
    }

    /// <summary>
    /// Lies flat in the plane y = 0 when placed at the origin; the mirror and clipping numbers in
    /// the tests count on that.
    /// </summary>
    public static QuarnWater4 Pond(string name, Vector3 at) =>
        SceneryKit.Water(name, null, at, Quaternion.Identity, new Vector2(12f, 12f));

    /// <summary>
    /// Must match the component's naming letter for letter, as lookups go by name. Both ids are
    /// part of it, so each pair of water and viewer has its own name. The invariant culture keeps
    /// the digits free of local formatting.
    /// </summary>
    public static string CameraName(QuarnWater4 water, Camera viewer) =>
        "Water Refl Camera id" + water.InstanceId.ToString(CultureInfo.InvariantCulture) + " for " + viewer.InstanceId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null when no object has the name, which the tests use to show that a camera is gone.
    /// </summary>
    public Camera? ReflectionCameraOf(QuarnWater4 water, Camera viewer) =>
        Objects.Find(CameraName(water, viewer))?.GetComponent<Camera>();

    public void Dispose() => Run.Dispose();
}

public class WaterReflectionTests
{
    [Fact]
    public void A_viewer_gets_its_reflection_camera_and_texture_under_their_exact_names()
    {
        using var kit = new PondKit();
        var refl = kit.ReflectionCameraOf(kit.Water, kit.Cam);
        Assert.NotNull(refl);
        Assert.False(refl!.Enabled, "the reflection camera renders only by hand");
        Assert.Matches(@"^Water Refl Camera id\d+ for \d+$", refl.Owner.Name);

        var tex = kit.Water.ReflectionTexture!;
        Assert.Equal("__WaterReflection" + kit.Water.InstanceId.ToString(CultureInfo.InvariantCulture), tex.Name);
        Assert.Equal((256, 256, 16), (tex.Width, tex.Height, tex.DepthBits));
        Assert.True(tex.IsPowerOfTwo);
        // The camera must render into the very texture the water's material samples, or the
        // surface would show a stale or empty image.
        Assert.Same(tex, refl.TargetTexture);
        Assert.Same(tex, kit.Water.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_ReflectionTex"));
        // A bit left set here would draw water surfaces or the backdrop quad into the reflection.
        Assert.Equal(0, refl.CullingMask & (1 << QuarnWater4.WaterLayer));
        Assert.Equal(0, refl.CullingMask & (1 << Backdrop.BackdropLayer));
    }

    [Fact]
    public void The_reflection_keeps_the_bank_and_clips_what_lies_just_under_the_surface()
    {
        using var kit = new PondKit();
        var refl = kit.ReflectionCameraOf(kit.Water, kit.Cam)!;
        Assert.True(refl.HasCustomWorldToCamera && refl.HasCustomProjection);
        Assert.True(kit.Bank.IsVisibleFrom(refl), "the bank above the water is in its reflection");

        // The mirrored view of a point above the water lands where the viewer sees its mirror image.
        var above = new Vector3(1f, 2f, 6f);
        // Mirroring in a plane y = h takes y to 2h - y. Here h is 0.07, slightly above the water
        // at 0, so a point at 2 lands at 0.14 - 2 = -1.86 rather than -2.
        var mirror = new Vector3(1f, 2f * 0.07f - 2f, 6f);
        var seen = Vector3.Transform(above, refl.WorldToCameraMatrix);
        var expected = Vector3.Transform(mirror, kit.Cam.WorldToCameraMatrix);
        Assert.True(Vector3.Distance(seen, expected) < 1e-3f, $"mirror image at {seen}, expected {expected}");

        // Carries a world point through the mirrored view and projection into clip space, without
        // dividing by w. A point with z below -w lies in front of the near plane and is cut away.
        Vector4 Clip(Vector3 p) => Vector4.Transform(new Vector4(Vector3.Transform(p, refl.WorldToCameraMatrix), 1f), refl.ProjectionMatrix);
        // At y = -0.2 this point is below the surface, so the near plane, laid along the water,
        // has to cut it.
        var under = Clip(new Vector3(0f, -0.2f, 3f));
        Assert.True(under.Z < -under.W, "what lies under the water must not show in the reflection");
        var over = Clip(new Vector3(0f, 0.5f, 3f));
        Assert.True(over.Z > -over.W, "what stands above the water does show");
    }

    [Fact]
    public void The_reflection_culls_what_cannot_show_in_the_surface_and_only_that()
    {
        using var kit = new PondKit();
        // In the viewer's view, far beyond the pond: its mirror image lies above the pond's far edge on screen.
        var aside = Props.Box("Far Beyond", new Vector3(0f, 1.5f, 40f), new Vector3(1f, 3f, 1f), new Color(0.2f, 0.6f, 0.2f));
        kit.Run.Step();
        // Between the viewer and the pond: its mirror image would lie in the ground short of the water.
        var near = Props.Box("Short Of It", new Vector3(0f, 0.75f, -9f), new Vector3(1f, 1.5f, 1f), new Color(0.6f, 0.2f, 0.2f));
        kit.Run.Step();
        var refl = kit.ReflectionCameraOf(kit.Water, kit.Cam)!;
        // Both boxes must be in the viewer's own view first; otherwise their absence from the
        // reflection would prove nothing.
        Assert.True(aside.IsVisibleFrom(kit.Cam) && near.IsVisibleFrom(kit.Cam));
        Assert.False(aside.IsVisibleFrom(refl), "what the pond cannot mirror is left out of the reflection");
        Assert.False(near.IsVisibleFrom(refl), "what stands short of the pond is left out too");
        Assert.True(kit.Bank.IsVisibleFrom(refl), "the bank behind the pond stays in");

        // The same camera object is kept, so refl can be asked again after the step.
        kit.Water.CullToSurface = false;
        kit.Run.Step();
        Assert.True(aside.IsVisibleFrom(refl), "without the narrowing the whole mirrored view is drawn");
        Assert.True(near.IsVisibleFrom(refl));
    }

    [Fact]
    public void Two_waters_each_reflect_into_their_own_texture_and_neither_reflects_inside_the_other()
    {
        // The second pond sits on an ordinary layer, so the first's reflection camera draws it too: its
        // reflection step must return at once there.
        QuarnWater4? second = null;
        // Makes the second pond first, then hands the ordinary one to the kit. Both are there for
        // the first frame, and second is filled in by the time the constructor returns.
        using var kit = new PondKit((name, at) =>
        {
            second = PondKit.Pond("Pond B", new Vector3(0f, 0.5f, 2f));
            second.Owner.Layer = 0;
            return PondKit.Pond(name, at);
        });
        kit.Run.Step();
        var a = kit.Water;
        var b = second!;
        Assert.NotNull(a.ReflectionTexture);
        Assert.NotNull(b.ReflectionTexture);
        Assert.NotSame(a.ReflectionTexture, b.ReflectionTexture);
        Assert.Same(a.ReflectionTexture, a.WaterMaterial!.GetTexture("_ReflectionTex"));
        Assert.Same(b.ReflectionTexture, b.WaterMaterial!.GetTexture("_ReflectionTex"));
        Assert.NotSame(a.WaterMaterial, b.WaterMaterial);
        // Only the main camera made reflection cameras: none for the other water's reflection camera.
        Assert.Equal(1, a.ReflectionCameraCount);
        Assert.Equal(1, b.ReflectionCameraCount);
        // Guards the test itself: if the second pond were outside the first's reflection, the
        // camera counts above would pass without trying the nested case.
        Assert.True(b.Owner.GetComponent<MeshRenderer>()!.IsVisibleFrom(kit.ReflectionCameraOf(a, kit.Cam)!),
            "the fixture should put the second pond in the first's reflection");
        // The guard is shared by all waters, so leaving it set after a frame would block later
        // reflections.
        Assert.False(QuarnWater4.InsideWater);
    }

    [Fact]
    public void Two_viewers_get_two_reflection_cameras_sharing_one_texture_and_a_destroyed_viewer_loses_its_own()
    {
        using var kit = new PondKit();
        var second = Props.Camera("Second Camera", new Vector3(6f, 4f, -8f), new Vector3(0f, 0f, 2f), 50f, tag: "Untagged");
        kit.Run.Step();
        var first = kit.ReflectionCameraOf(kit.Water, kit.Cam)!;
        var other = kit.ReflectionCameraOf(kit.Water, second)!;
        Assert.NotSame(first, other);
        // Sharing works because each viewer's reflection is rendered into the texture anew before
        // that viewer draws the water.
        Assert.Same(first.TargetTexture, other.TargetTexture);
        Assert.Equal(2, kit.Water.ReflectionCameraCount);

        Objects.Destroy(second.Owner);
        // Cleaning up after a lost viewer happens while frames run, not within Destroy, so the
        // test steps before it counts.
        kit.Run.Step(2);
        Assert.Equal(1, kit.Water.ReflectionCameraCount);
        Assert.True(other.IsDestroyed, "the reflection camera of a destroyed viewer goes with it");
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_reflection_camera_destroyed_elsewhere_is_replaced_on_the_next_render()
    {
        using var kit = new PondKit();
        var refl = kit.ReflectionCameraOf(kit.Water, kit.Cam)!;
        Objects.Destroy(refl.Owner);
        // The water has to notice that its stored camera is dead and make another under the same
        // name. The count of one shows the dead entry was replaced, not kept beside the new one.
        kit.Run.Step(2);
        var again = kit.ReflectionCameraOf(kit.Water, kit.Cam);
        Assert.NotNull(again);
        Assert.NotSame(refl, again);
        Assert.Equal(1, kit.Water.ReflectionCameraCount);
    }

    [Fact]
    public void Changing_the_size_at_run_time_destroys_the_old_texture_and_makes_one_of_the_new_size()
    {
        using var kit = new PondKit();
        var old = kit.Water.ReflectionTexture!;
        kit.Water.ReflectionSize = 128;
        kit.Run.Step();
        Assert.True(old.IsReleased, "the old texture is destroyed");
        var now = kit.Water.ReflectionTexture!;
        Assert.NotSame(old, now);
        Assert.Equal((128, 128), (now.Width, now.Height));
        // The existing reflection camera must be pointed at the new texture, since its old target
        // has been released.
        Assert.Same(now, kit.ReflectionCameraOf(kit.Water, kit.Cam)!.TargetTexture);
        // With the size unchanged, further frames must keep the texture instead of making one each
        // time.
        kit.Run.Step(3);
        Assert.Same(now, kit.Water.ReflectionTexture);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-64, 1)]
    [InlineData(100_000, 4096)]
    public void A_size_out_of_range_is_clamped_with_one_log_line_and_the_texture_is_kept(int asked, int used)
    {
        using var kit = new PondKit();
        kit.Water.ReflectionSize = asked;
        kit.Run.Step();
        var tex = kit.Water.ReflectionTexture!;
        Assert.Equal((used, used), (tex.Width, tex.Height));
        // The property may still hold the bad value, so comparing it directly with the texture's
        // width would rebuild and warn each frame. Five more frames check for that.
        kit.Run.Step(5);
        Assert.Same(tex, kit.Water.ReflectionTexture);
        Assert.Equal(1, kit.Run.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("ReflectionSize")));
    }

    [Fact]
    public void Disabling_destroys_the_cameras_and_the_texture_and_enabling_makes_them_again()
    {
        using var kit = new PondKit();
        var refl = kit.ReflectionCameraOf(kit.Water, kit.Cam)!;
        var tex = kit.Water.ReflectionTexture!;
        kit.Water.Enabled = false;
        // No step comes between disabling and these checks, so the teardown has to happen at once.
        Assert.True(refl.IsDestroyed);
        Assert.Null(kit.ReflectionCameraOf(kit.Water, kit.Cam));
        Assert.True(tex.IsReleased);
        Assert.Null(kit.Water.ReflectionTexture);
        Assert.Equal(0, kit.Water.ReflectionCameraCount);

        kit.Water.Enabled = true;
        kit.Run.Step();
        Assert.NotNull(kit.ReflectionCameraOf(kit.Water, kit.Cam));
        Assert.NotNull(kit.Water.ReflectionTexture);
        // The released texture must not be brought back into use.
        Assert.NotSame(tex, kit.Water.ReflectionTexture);
    }

    /// <summary>
    /// Throws at the point where the reflection would be drawn, after the component has changed
    /// shared render state, so the test can see whether that state is restored.
    /// </summary>
    sealed class FailingWater : QuarnWater4
    {
        protected override void RenderReflection(Camera reflectionCamera) => throw new InvalidOperationException("render failed on purpose");
    }

    [Fact]
    public void A_reflection_render_that_throws_leaves_the_guard_the_culling_and_the_pixel_lights_as_they_were()
    {
        QuarnWater4? failing = null;
        // Builds the failing pond by hand, as SceneryKit.Water gives back a plain one. The normal
        // pond is added beside it to show that one failure does not stop the other.
        using var kit = new PondKit((name, at) =>
        {
            var o = new SceneObject("Failing Pond");
            o.Layer = QuarnWater4.WaterLayer;
            o.Placement.Position = new Vector3(3f, 0f, 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.PlaneGrid(4f, 4f, 2, 2);
            r.Material = SceneryKit.WaterMaterial("failing", SceneryKit.DefaultWaterColor);
            failing = o.AddComponent<FailingWater>();
            failing.WaterMaterial = r.Material;
            return PondKit.Pond(name, at);
        });
        // A chosen value, set before the frames under test, so the final check can tell restored
        // from merely left at some default.
        GraphicsState.PixelLightCount = 3;
        kit.Run.Step(2);
        // The exception ends up in the log as an error and does not escape from Step.
        Assert.Contains(kit.Run.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("render failed on purpose"));
        // A guard left set would stop every water from reflecting, and inverted culling left on
        // would turn the faces of everything drawn afterwards.
        Assert.False(QuarnWater4.InsideWater);
        Assert.False(GraphicsState.InvertCulling);
        Assert.Equal(3, GraphicsState.PixelLightCount);
        // The other pond still reflects, frame after frame.
        var refl = kit.ReflectionCameraOf(kit.Water, kit.Cam)!;
        Assert.True(refl.HasCustomWorldToCamera);
        Assert.NotNull(kit.Water.ReflectionTexture);
    }

    [Fact]
    public void Without_a_material_nothing_is_set_and_nothing_is_reflected()
    {
        using var kit = new PondKit((name, at) =>
        {
            var w = PondKit.Pond(name, at);
            // Cleared before the first frame, so no reflection or keyword from an earlier frame
            // can be left over.
            w.WaterMaterial = null;
            return w;
        });
        kit.Run.Step(2);
        Assert.Null(kit.Water.ReflectionTexture);
        Assert.Equal(0, kit.Water.ReflectionCameraCount);
        // The ON and OFF keywords are separate switches. Both being off means the water set
        // neither, which differs from displacement being disabled.
        Assert.False(Shader.IsKeywordEnabled("WATER_VERTEX_DISPLACEMENT_ON") || Shader.IsKeywordEnabled("WATER_VERTEX_DISPLACEMENT_OFF"));
    }
}

public class WaterSettingsTests
{
    /// <summary>
    /// The last two columns are the keyword expected on and the one expected off; for Medium they
    /// swap because displacement is false.
    /// </summary>
    [Theory]
    [InlineData(WaterQuality.Low, true, 201, "WATER_VERTEX_DISPLACEMENT_ON", "WATER_VERTEX_DISPLACEMENT_OFF")]
    [InlineData(WaterQuality.Medium, false, 301, "WATER_VERTEX_DISPLACEMENT_OFF", "WATER_VERTEX_DISPLACEMENT_ON")]
    [InlineData(WaterQuality.High, true, 501, "WATER_VERTEX_DISPLACEMENT_ON", "WATER_VERTEX_DISPLACEMENT_OFF")]
    public void Quality_picks_the_level_of_detail_and_displacement_picks_its_keyword(WaterQuality quality, bool displace, int lod, string on, string off)
    {
        using var kit = new PondKit((name, at) =>
        {
            var w = PondKit.Pond(name, at);
            // The quality level follower would set its own choice.
            w.GetComponent<WaterQualityLevel>()!.Enabled = false;
            return w;
        });
        kit.Water.WaterQuality = quality;
        kit.Water.GerstnerDisplace = displace;
        kit.Run.Step();
        Assert.Equal(lod, kit.Water.WaterMaterial!.MaximumLod);
        // Checking both matters: enabling one keyword without disabling its partner would leave
        // two contradictory variants selected.
        Assert.True(Shader.IsKeywordEnabled(on));
        Assert.False(Shader.IsKeywordEnabled(off));
    }

    [Fact]
    public void Without_depth_textures_edge_blending_is_off_whatever_the_setting()
    {
        using var kit = new PondKit();
        // The setting itself stays true; it is the missing device support that decides the keyword
        // and keeps the camera from being asked for depth.
        Assert.True(kit.Water.EdgeBlend);
        Assert.False(GraphicsSupport.DepthRenderTextures, "headless there is no device");
        Assert.True(Shader.IsKeywordEnabled("WATER_EDGEBLEND_OFF"));
        Assert.False(Shader.IsKeywordEnabled("WATER_EDGEBLEND_ON"));
        Assert.Equal(DepthTextureMode.None, kit.Cam.DepthTextureMode);
    }

    [Fact]
    public void The_sun_direction_reaches_the_material()
    {
        using var kit = new PondKit();
        // The sun is added after the first frame, so the direction has to be sent again on a later
        // one.
        var sun = Props.Sun(new Vector3(40f, 30f, 0f));
        kit.Water.DirectionalLight = sun;
        kit.Run.Step();
        var v = kit.Water.WaterMaterial!.GetVector("_WorldLightDir");
        Assert.True(Vector3.Distance(new Vector3(v.X, v.Y, v.Z), sun.Placement.Forward) < 1e-5f);
        // A w of 0 marks the vector as a direction, which translation does not affect.
        Assert.Equal(0f, v.W);
    }

    /// <summary>
    /// Levels 3 and 5 share the High setting but differ in texture size, 256 against 512, so the
    /// two results are checked separately.
    /// </summary>
    [Theory]
    [InlineData(0, 64, WaterQuality.Low)]
    [InlineData(2, 128, WaterQuality.Medium)]
    [InlineData(3, 256, WaterQuality.High)]
    [InlineData(5, 512, WaterQuality.High)]
    public void The_reflection_follows_the_graphics_quality_level(int level, int size, WaterQuality quality)
    {
        using var kit = new PondKit();
        // Changed after the pond has already reflected once, so this also covers following a
        // change at run time.
        kit.Run.Engine.App.QualityLevel = level;
        kit.Run.Step(2);
        Assert.Equal(size, kit.Water.ReflectionTexture!.Width);
        Assert.Equal(quality, kit.Water.WaterQuality);
    }
}
