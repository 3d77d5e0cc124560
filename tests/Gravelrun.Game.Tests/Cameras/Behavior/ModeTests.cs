/*
 * Checks how the camera rig changes between its views and what the hood, wheel and top views do
 * once they are on. Mounts are fitted to the vehicle while CameraKit is being built, and the cycle
 * passes over a view that is allowed but has no mount. A change of mode is followed by one or more
 * steps before the parent and placement are read. The last tests call the top view's smoothing
 * helpers directly, with input that would otherwise divide by zero or spread NaN.
 */
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Input;
using Mode = Gravelrun.Game.wheels_controls_camera.Velk_Camera.CameraMode;

namespace Gravelrun.Game.Tests.Cameras.Behavior;

public class ModeTests
{
    [Fact]
    public void With_only_the_hood_mount_and_the_top_view_the_cycle_is_chase_hood_top_chase()
    {
        SceneObject? hood = null;
        using var k = new CameraKit(tune: c => c.useTopCameraMode = true,
            fitVehicle: v => hood = CameraKit.Mount<Velk_HoodCamera>(v, new Vector3(0f, 1f, 0.5f)));
        k.Run.RunSeconds(0.5f);
        // Pins down the premise: the wheel view is missing from the cycle for lack of a mount, not
        // because it is switched off.
        Assert.True(k.Cam.useWheelCameraMode, "the wheel view is allowed but has no mount here");

        // The parent is recorded with the mode, since the mode could change while the rig still
        // hangs on the hood.
        var seen = new List<(Mode, SceneObject?)>();
        // Three changes complete the cycle and the fourth shows that it starts over.
        for (int i = 0; i < 4; i++)
        {
            k.Cam.ChangeCamera();
            k.Run.Step();
            seen.Add((k.Cam.cameraMode, k.Cam.Owner.Parent));
        }
        Assert.Equal(new[] { Mode.FPS, Mode.TOP, Mode.TPS, Mode.FPS }, seen.Select(s => s.Item1).ToArray());
        Assert.Same(hood, seen[0].Item2);
        Assert.Null(seen[1].Item2);
        Assert.Null(seen[2].Item2);
    }

    [Fact]
    public void The_camera_key_and_the_timer_advance_the_mode()
    {
        // With a hood mount alone the cycle has just two views, so every advance, by key or by
        // timer, flips between TPS and FPS.
        using var k = new CameraKit(fitVehicle: v => CameraKit.Mount<Velk_HoodCamera>(v, new Vector3(0f, 1f, 0.5f)));
        k.Run.RunSeconds(0.5f);
        k.Run.TapKey(Key.C);
        Assert.Equal(Mode.FPS, k.Cam.cameraMode);
        k.Run.TapKey(Key.C);
        Assert.Equal(Mode.TPS, k.Cam.cameraMode);

        k.Cam.useAutoChangeCamera = true;
        // The timer has run since the start; the first timed switch comes as soon as it passes 10 s.
        Assert.True(k.Run.RunUntil(() => k.Cam.cameraMode == Mode.FPS, 11f), "the timer should switch to the hood view");
        // The timer starts again at the switch: 9.5 s is still short of the 10 s interval, and the
        // extra 0.6 s makes 10.1.
        k.Run.RunSeconds(9.5f);
        Assert.Equal(Mode.FPS, k.Cam.cameraMode);
        k.Run.RunSeconds(0.6f);
        Assert.Equal(Mode.TPS, k.Cam.cameraMode);
    }

    [Fact]
    public void The_hood_view_rides_on_its_mount_and_turns_into_a_slide()
    {
        SceneObject? hood = null;
        using var k = new CameraKit(fitVehicle: v => hood = CameraKit.Mount<Velk_HoodCamera>(v, new Vector3(0f, 1f, 0.5f)));
        k.Run.RunSeconds(0.5f);
        k.Cam.ChangeCamera(Mode.FPS);
        k.Run.Step();
        Assert.Same(hood, k.Cam.Owner.Parent);
        // Exact zero, because the rig sits on the mount itself and does not ease towards it.
        Assert.Equal(Vector3.Zero, k.Cam.Placement.LocalPosition);
        Assert.Equal(60f, k.Cam.TargetFieldOfView);

        // Sliding to the right at 10 m/s turns the view 10 degrees into the slide.
        for (int i = 0; i < 120; i++)
        {
            // The velocity is set again on every step so that the slide stays at 10 m/s while the
            // view eases into its turn.
            k.Rig.Body.Velocity = k.CarAt.Right * 10f;
            k.Run.Step();
        }
        // The local rotation leaves out the heading of the car and the mount, so only the turn
        // into the slide remains.
        float yaw = Platform.Mathematics.Rotation.ToEuler(k.Cam.thisCam!.Placement.LocalRotation).Y;
        Assert.True(MathF.Abs(yaw - 10f) < 0.5f, $"the hood camera should turn 10 degrees into the slide (is {yaw})");
    }

    [Fact]
    public void The_wheel_view_falls_back_to_the_chase_view_when_a_wall_hides_the_car()
    {
        SceneObject? wheel = null;
        // The mount is 1.5 m to the left; the wall added later fills -1.25 to -1.15, which puts it
        // between the mount and the car.
        using var k = new CameraKit(fitVehicle: v => wheel = CameraKit.Mount<Velk_WheelCamera>(v, new Vector3(-1.5f, 0.4f, 0.8f)));
        k.Run.RunSeconds(0.5f);
        k.Cam.ChangeCamera(Mode.WHEEL);
        k.Run.Step(5);
        Assert.Equal(Mode.WHEEL, k.Cam.cameraMode);
        Assert.Same(wheel, k.Cam.Owner.Parent);

        // A thin wall between the hull and the mount on the car's left.
        CameraKit.Wall(k.CarAt.Position + new Vector3(-1.2f, 0f, 0f), new Vector3(0.1f, 4f, 6f));
        // Nobody asks for a mode here: the camera gives up the blocked wheel view by itself and
        // must also let go of the mount.
        k.Run.Step(2);
        Assert.Equal(Mode.TPS, k.Cam.cameraMode);
        Assert.Null(k.Cam.Owner.Parent);
    }

    [Fact]
    public void The_top_view_follows_from_high_above_with_a_narrow_view_and_a_look_ahead()
    {
        using var k = new CameraKit(tune: c => c.useTopCameraMode = true);
        k.Run.RunSeconds(0.5f);
        k.Cam.ChangeCamera(Mode.TOP);
        // The switching step ends with the reset; the next step puts the camera up at its distance.
        k.Run.Step(2);
        // The rig stays at the followed point and the pivot carries the camera 100 m back along
        // the view, which is why the narrow 10 degree view suits it.
        Assert.Equal(new Vector3(0f, 0f, -100f), k.Pivot.Placement.LocalPosition);
        Assert.Equal(10f, k.Cam.TargetFieldOfView, 3);

        k.HoldSpeed(50f, 200);
        // At 50 km/h: look-ahead 5 m, view 15 wide; the rig keeps up with the moving target.
        Assert.Equal(15f, k.Cam.TargetFieldOfView, 1);
        var ahead = k.Cam.TargetPosition - k.CarAt.Position;
        // Only the part along the car's forward counts, so a sideways or vertical offset does not
        // disturb the 5 m look-ahead.
        Assert.True(MathF.Abs(Vector3.Dot(ahead, k.CarAt.Forward) - 5f) < 0.2f, $"the top view should look 5 m ahead (is {ahead})");
        float lag = Vector3.Distance(k.Cam.Placement.Position, k.Cam.TargetPosition);
        // The approach trails by speed / smoothing: (50 / 3.6) / 25 = 0.56 m at any speed above a crawl.
        Assert.True(MathF.Abs(lag - 0.556f) < 0.05f, $"the top rig should trail its target by about 0.56 m (lag {lag} m)");
        var down = k.Cam.thisCam!.Placement.Forward;
        // Forward has length 1, so -0.6 means at least about 37 degrees below the horizon.
        Assert.True(down.Y < -0.6f, $"the top view looks down (forward {down})");

        using var ortho = new CameraKit(tune: c => { c.useTopCameraMode = true; c.useOrthoForTopCamera = true; });
        ortho.Run.RunSeconds(0.5f);
        ortho.Cam.ChangeCamera(Mode.TOP);
        ortho.Run.Step(2);
        Assert.True(ortho.Cam.thisCam!.Orthographic, "the top view may be orthographic");
        // The orthographic size takes the same resting value of 10 that the perspective view uses
        // as its field of view.
        Assert.Equal(10f, ortho.Cam.thisCam.OrthographicSize, 3);
        ortho.Cam.ChangeCamera(Mode.TPS);
        ortho.Run.Step();
        Assert.False(ortho.Cam.thisCam.Orthographic, "leaving the top view goes back to perspective");
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(40f, 20f)]
    [InlineData(-40f, 20f)]
    public void The_top_view_smoothing_never_drops_to_zero(float kmh, float expected) =>
        Assert.Equal(expected, Velk_Camera.TopSmoothing(kmh), 4);

    /// <summary>
    /// Each row spoils one argument and leaves the rest usable: first the three positions in turn
    /// as zero, then the delta as zero, NaN and infinity. A failing row therefore points at the
    /// check that is missing.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> DegenerateApproaches => new()
    {
        { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(2, 2, 3), 1f },
        { new Vector3(1, 2, 3), Vector3.Zero, new Vector3(2, 2, 3), 1f },
        { new Vector3(1, 2, 3), new Vector3(1, 2, 3), Vector3.Zero, 1f },
        { new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(2, 2, 3), 0f },
        { new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(2, 2, 3), float.NaN },
        { new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(2, 2, 3), float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(DegenerateApproaches))]
    public void The_smooth_approach_stays_put_on_degenerate_input(Vector3 past, Vector3 pastTarget, Vector3 target, float delta)
    {
        using var k = new CameraKit();
        var here = k.Cam.Placement.Position;
        // Staying put means returning the rig's current position exactly, not one of the positions
        // passed in.
        Assert.Equal(here, k.Cam.SmoothApproach(past, pastTarget, target, delta));
    }

    [Fact]
    public void The_smooth_approach_stays_put_while_the_game_is_stopped()
    {
        using var k = new CameraKit();
        var here = k.Cam.Placement.Position;
        // The same arguments must first give a different position while time runs; otherwise the
        // check with time stopped would pass for any input.
        var moving = k.Cam.SmoothApproach(new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(2, 2, 3), 1f);
        Assert.NotEqual(here, moving);
        Clock.TimeScale = 0f;
        Assert.Equal(here, k.Cam.SmoothApproach(new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(2, 2, 3), 1f));
    }
}
