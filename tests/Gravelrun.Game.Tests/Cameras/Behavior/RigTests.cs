/*
 * Covers the parts around the camera that feed or carry it: the config that derives chase distance
 * and height from the vehicle's size, the roadside post, the cinematic orbit rig and the UI panel
 * that turns drags into orbit. Each test adds the part to a CameraKit scene and reads the effect
 * on the camera. Posts and orbit rigs are created after the camera, so GetTarget is called again
 * before their view is chosen. FixedView prepares the roadside scene and hands the kit to the
 * caller, who must dispose of it.
 */
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;
using Mode = Gravelrun.Game.wheels_controls_camera.Velk_Camera.CameraMode;

namespace Gravelrun.Game.Tests.Cameras.Behavior;

/// <summary>The vehicle's chase config, the roadside post, the cinematic orbit rig and the drag panel.</summary>
public class RigTests
{
    /// <summary>
    /// Gives the vehicle a rendered box of the given full size, so that the config has something to
    /// measure.
    /// </summary>
    static void Body(SceneObject vehicle, Vector3 size)
    {
        var body = new SceneObject("Body", vehicle);
        body.Placement.LocalPosition = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(size);
    }

    [Theory]
    // Largest half-extent 1.2: distance 3.3, height 0.72 raised to the minimum of 1.
    [InlineData(2.4f, 1f, 1.6f, 0f, 3.3f, 1f)]
    // Measured upright even when the vehicle lies tilted and turned.
    [InlineData(2.4f, 1f, 1.6f, 70f, 3.3f, 1f)]
    [InlineData(2f, 1.5f, 5f, 0f, 6.875f, 1.5f)]
    public void The_chase_config_follows_the_vehicle_size_and_the_camera_takes_it(float x, float y, float z, float tilt, float distance, float height)
    {
        using var k = new CameraKit(fitVehicle: v =>
        {
            // Body and rotation are in place before the config is added, so whenever it measures
            // it finds the final vehicle.
            Body(v, new Vector3(x, y, z));
            v.Placement.Rotation = Rotation.Euler(0f, 30f, tilt);
            v.AddComponent<Velk_CameraConfig>();
        });
        var config = k.Car.Owner.GetComponent<Velk_CameraConfig>()!;
        Assert.Equal(distance, config.distance, 3);
        Assert.Equal(height, config.height, 3);
        Assert.True(Rotation.Angle(k.CarAt.Rotation, Rotation.Euler(0f, 30f, tilt)) < 0.01f, "the vehicle's rotation should be put back after measuring");
        Assert.Equal(distance, k.Cam.TPSDistance, 3);
        Assert.Equal(height, k.Cam.TPSHeight, 3);
    }

    [Fact]
    public void A_hand_set_chase_config_is_handed_over_as_it_is()
    {
        using var k = new CameraKit(fitVehicle: v =>
        {
            Body(v, new Vector3(2f, 1f, 4f));
            var c = v.AddComponent<Velk_CameraConfig>();
            c.automatic = false;
            c.distance = 8f;
            c.height = 3f;
        });
        Assert.Equal(8f, k.Cam.TPSDistance);
        Assert.Equal(3f, k.Cam.TPSHeight);
        // The camera's value is spoiled on purpose, so the second 8 can only come from handing the
        // settings over again.
        k.Cam.TPSDistance = 1f;
        k.Car.Owner.GetComponent<Velk_CameraConfig>()!.SetCameraSettings();
        Assert.Equal(8f, k.Cam.TPSDistance);
    }

    /// <summary>
    /// Returns a kit already in the fixed view with the post at the given offset from the car. The
    /// optional scene callback runs before the view is switched on, so a wall or a random seed set
    /// there affects the post's first relocation.
    /// </summary>
    static (CameraKit Kit, Velk_FixedCamera Post) FixedView(Vector3 postOffset, Action<CameraKit>? scene = null)
    {
        var k = new CameraKit(tune: c => c.useFixedCameraMode = true);
        var post = new SceneObject("FixedCameraRig").AddComponent<Velk_FixedCamera>();
        post.Placement.Position = k.CarAt.Position + postOffset;
        scene?.Invoke(k);
        k.Cam.GetTarget();
        k.Run.RunSeconds(0.3f);
        // No mounts are fitted, so the next view in the cycle is the fixed one.
        k.Cam.ChangeCamera();
        Assert.Equal(Mode.FIXED, k.Cam.cameraMode);
        k.Run.Step(4);
        return (k, post);
    }

    [Theory]
    // Within a tenth of the relocation distance the range starts from 70, beyond it from the maximum 60.
    [InlineData(4f, 64f)]
    [InlineData(10f, 48f)]
    [InlineData(40f, 20f)]
    public void The_roadside_view_narrows_with_distance(float metres, float fov)
    {
        var (k, post) = FixedView(new Vector3(metres, 0f, 0f));
        using var _ = k;
        Assert.Same(post.Owner, k.Cam.Owner.Parent);
        Assert.True(post.canTrackNow, "the post tracks while the fixed view is on");
        // The rows agree with a blend from the starting value towards 20 by 1.5 × metres / 50,
        // capped at 1. At 4 m that is 70 - 50 × 0.12 = 64, at 10 m 60 - 40 × 0.3 = 48, and at 40 m
        // the cap leaves 20.
        Assert.Equal(fov, k.Cam.TargetFieldOfView, 2);
        var toCar = Vector3.Normalize(k.CarAt.Position - post.Placement.Position);
        Assert.True(Vector3.Dot(post.Placement.Forward, toCar) > 0.99f, "the post should look at the vehicle");

        k.Cam.ChangeCamera(Mode.TPS);
        k.Run.Step();
        Assert.False(post.canTrackNow, "leaving the fixed view stops the post tracking");
    }

    [Fact]
    public void Coming_back_the_roadside_view_eases_over_from_where_it_was_looking()
    {
        var (k, post) = FixedView(new Vector3(10f, 0f, 0f));
        using var _ = k;
        var before = post.Placement.Forward;
        k.Cam.ChangeCamera(Mode.TPS);
        k.Run.Step();
        // The vehicle is put elsewhere while another view is on.
        k.CarAt.Position += new Vector3(0f, 0f, 15f);
        k.Run.Step();
        k.Cam.ChangeCamera(Mode.FIXED);
        k.Run.Step();
        var toCar = Vector3.Normalize(k.CarAt.Position - post.Placement.Position);
        Assert.True(Rotation.Angle(post.Placement.Forward, before) < Rotation.Angle(post.Placement.Forward, toCar),
            "the first frame back should still look near where the post looked before, not jump to the vehicle");
        k.Run.RunSeconds(2f);
        toCar = Vector3.Normalize(k.CarAt.Position - post.Placement.Position);
        Assert.True(Vector3.Dot(post.Placement.Forward, toCar) > 0.99f, "and then settle on the vehicle");
    }

    [Fact]
    public void With_nothing_ahead_the_post_jumps_to_ninety_percent_of_its_range_at_most_five_up()
    {
        // The new spot is partly random, so several seeds are tried and the limits have to hold
        // for each.
        for (int seed = 1; seed <= 4; seed++)
        {
            // At 60 m the post is beyond its 50 m range, which forces it to relocate; 90 percent
            // of 50 gives the 45 m expected below.
            var (k, post) = FixedView(new Vector3(0f, 0f, -60f), kit => kit.Run.Engine.Random.Reseed(seed));
            using var _ = k;
            var d = post.Placement.Position - k.CarAt.Position;
            // Height is dropped first, because up to 5 m of it would falsify both the distance and
            // the angle.
            var flat = new Vector3(d.X, 0f, d.Z);
            Assert.True(MathF.Abs(flat.Length() - 45f) < 0.05f, $"the post should stand 45 m out (at {flat.Length()})");
            Assert.InRange(d.Y, 0f, 5f);
            Assert.True(Rotation.Angle(flat, k.CarAt.Forward) <= 15.01f, $"the post should be ahead within 15 degrees (offset {d})");
        }
    }

    [Fact]
    public void With_a_wall_ahead_the_post_stands_five_metres_in_front_of_it()
    {
        var (k, post) = FixedView(new Vector3(0f, 0f, -60f),
            kit => CameraKit.Wall(kit.CarAt.Position + new Vector3(0f, 0f, 20.25f), new Vector3(40f, 40f, 0.5f)));
        using var _ = k;
        var d = post.Placement.Position - k.CarAt.Position;
        // The near face of the wall is at 20.25 - 0.25 = 20 m, and 5 m in front of it is 15.
        Assert.InRange(d.Z, 14.5f, 15.5f);
        Assert.True(post.Distance < 17f, $"the post should stay near the wall ({post.Distance} m from the car)");
    }

    [Fact]
    public void The_cinematic_rig_circles_to_face_the_vehicle_from_ten_metres_with_its_animated_view()
    {
        using var k = new CameraKit(tune: c => c.useCinematicCameraMode = true);
        var orbit = new SceneObject("CinematicCameraRig");
        var rigComponent = orbit.AddComponent<Velk_CinematicCamera>();
        // The rig makes its missing pivot only once the scene runs, so a step must come before it
        // is read.
        k.Run.Step();
        var pivot = rigComponent.pivot;
        Assert.True(pivot != null && pivot.Parent == orbit && pivot.Name == "Pivot", "a rig without a pivot makes its own");
        pivot!.AddComponent<Velk_FOVForCinematicCamera>().FOV = 42f;
        k.Cam.GetTarget();
        k.CarAt.Rotation = Rotation.Euler(0f, 60f, 0f);
        k.Run.RunSeconds(4f);

        var d = orbit.Placement.Position - k.CarAt.Position;
        Assert.Equal(10f, d.Length(), 2);
        // At 10 m distance a dot product above 9.9 leaves about 8 degrees of error, so the rig
        // really has to swing round to the new heading.
        Assert.True(Vector3.Dot(d, k.CarAt.Forward) > 9.9f, $"the rig should sit in front of the vehicle (offset {d})");

        k.Cam.ChangeCamera(Mode.CINEMATIC);
        k.Run.RunSeconds(2f);
        Assert.Equal(Mode.CINEMATIC, k.Cam.cameraMode);
        Assert.Same(pivot, k.Cam.Owner.Parent);
        // The target takes the animated value exactly, while the camera itself eases towards it
        // and is compared more loosely.
        Assert.Equal(42f, k.Cam.TargetFieldOfView);
        Assert.Equal(42f, k.Cam.thisCam!.FieldOfView, 1);
    }

    [Fact]
    public void Dragging_on_the_panel_orbits_the_players_camera()
    {
        using var k = new CameraKit(tune: c => c.useOrbitInTPSCameraMode = true);
        var canvas = UiBuild.Canvas("DragCanvas");
        // The image is fully transparent but still catches the pointer, and stretching it lets the
        // drag start anywhere on the canvas.
        var panel = UiBuild.Image(canvas.Owner, "DragPanel", new Color(0f, 0f, 0f, 0f));
        panel.GetComponent<RectPlacement>()!.Stretch();
        var drag = panel.Owner.AddComponent<Velk_UIDrag>();
        k.Run.Step();

        k.Run.MoveMouse(400f, 360f);
        k.Run.MouseButton(0, true);
        k.Run.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Ten moves add up to 200 px right and 50 px down, at most 200 × 0.15 = 30 and -50 ×
            // 0.1 = -5 degrees. The ranges below also accept less, in case the first pixels only
            // start the drag.
            k.Run.MoveMouse(400f + 20f * i, 360f - 5f * i);
            k.Run.Step();
        }
        Assert.True(drag.IsPressing, "the panel should know a drag is going on");
        // Every pixel to the right turns 0.15 degrees, every pixel up tips 0.1 degrees down.
        Assert.InRange(k.Cam.OrbitX, 20f, 30.01f);
        Assert.InRange(k.Cam.OrbitY, -5.01f, -2f);
        k.Run.MouseButton(0, false);
        k.Run.Step();
        Assert.False(drag.IsPressing, "letting go ends the drag");
    }
}
