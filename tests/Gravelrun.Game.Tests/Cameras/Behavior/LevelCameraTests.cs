/*
 * Starts the real level and drives its camera through the same input a player uses, the camera key
 * and the mouse. The scene's own registry supplies the rig and the vehicle, so the tests also
 * cover how the level wires them together. Frames must run after the start and after each input
 * before the camera is read.
 */
using Gravelrun.Game.periphery;
using Gravelrun.Game.Tests.Flow.Behavior;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Input;
using Mode = Gravelrun.Game.wheels_controls_camera.Velk_Camera.CameraMode;

namespace Gravelrun.Game.Tests.Cameras.Behavior;

/// <summary>The camera rig of the real level scene.</summary>
public class LevelCameraTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_camera_key_walks_the_level_camera_through_all_six_views(int car)
    {
        using var g = LevelSelectAndRunTests.StartLevel(1, car);
        g.Frames(5);
        var registry = Velk_SceneManager.Instance;
        var cam = registry.activePlayerCamera;
        Assert.True(cam != null, "the level should have a camera rig");
        var vehicle = g.Engine.Prefs.GetInt("selectedCar", 0);
        Assert.Same(registry.activePlayerVehicle, cam!.playerCar);
        Assert.Equal(car, vehicle);
        Assert.Same(cam.thisCam, Platform.Rendering.Camera.Main);
        Assert.True(cam.thisCam!.Owner.Parent?.Parent == cam.Owner, "the level's main camera hangs under the rig's pivot");

        // The level opens in the chase view, so the first tap leads to FPS and the sixth closes
        // the circle at TPS. A view without its mount or rig in the level would be skipped and
        // break this order.
        var expected = new[] { Mode.FPS, Mode.WHEEL, Mode.FIXED, Mode.CINEMATIC, Mode.TOP, Mode.TPS };
        foreach (var mode in expected)
        {
            g.Runner.TapKey(Key.C);
            g.Frames(10);
            Assert.Equal(mode, cam.cameraMode);
            // Read again after every tap, because the rig is hung under another object as the view
            // changes.
            var parent = cam.Owner.Parent;
            switch (mode)
            {
                case Mode.FPS: Assert.NotNull(parent?.GetComponent<Velk_HoodCamera>()); break;
                case Mode.WHEEL: Assert.NotNull(parent?.GetComponent<Velk_WheelCamera>()); break;
                case Mode.FIXED: Assert.NotNull(parent?.GetComponent<Velk_FixedCamera>()); break;
                // In this view the rig hangs under the cinematic pivot, so the component sits one
                // level further up than in the mounted views.
                case Mode.CINEMATIC: Assert.NotNull(parent?.Parent?.GetComponent<Velk_CinematicCamera>()); break;
                // The chase and top views follow the vehicle from outside, so the rig must have
                // been let go by its last mount.
                default: Assert.Null(parent); break;
            }
            var view = cam.thisCam;
            // One visible renderer is enough, since close views such as the hood leave much of the
            // vehicle out of the picture.
            bool inSight = false;
            foreach (var r in cam.playerCar!.Owner.GetComponentsInChildren<Platform.Rendering.MeshRenderer>())
                inSight |= r.IsVisibleFrom(view);
            Assert.True(inSight, $"the vehicle should be in sight in the {mode} view");
        }
        Assert.Equal(0, g.Runner.Log.ErrorCount);
    }

    [Fact]
    public void A_drag_on_the_open_view_orbits_the_level_camera()
    {
        using var g = LevelSelectAndRunTests.StartLevel(1);
        g.Frames(5);
        var cam = Velk_SceneManager.Instance.activePlayerCamera!;
        // The pointer is placed before the button goes down, so the press starts at this spot and
        // the jump to it is not part of the drag.
        g.Runner.MoveMouse(500f, 420f);
        g.Runner.MouseButton(0, true);
        g.Frames();
        for (int i = 1; i <= 8; i++)
        {
            // Eight moves of 25 px, each with its own frame, add up to 200 px and arrive as a
            // continuing drag.
            g.Runner.MoveMouse(500f + 25f * i, 420f);
            g.Frames();
        }
        g.Runner.MouseButton(0, false);
        g.Frames();
        Assert.True(cam.OrbitX > 10f, $"dragging across the view should turn the chase camera (orbit {cam.OrbitX})");
    }
}
