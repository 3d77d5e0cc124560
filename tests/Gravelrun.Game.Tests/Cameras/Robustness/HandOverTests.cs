/*
 * Checks that the player camera and the player vehicle find each other through Velk_SceneManager
 * whichever comes first, and that the camera survives losing its vehicle. The first test builds
 * its scene by hand, with the vehicle registered before the camera exists. The other two use
 * CameraKit, where the camera is already waiting when the vehicle announces itself. Failures
 * filters the runner's log, so an error raised during a frame fails a test even when the final
 * state looks right.
 */
using Gravelrun.Game.periphery;
using Gravelrun.Game.Tests.Vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Mode = Gravelrun.Game.wheels_controls_camera.Velk_Camera.CameraMode;

namespace Gravelrun.Game.Tests.Cameras.Robustness;

/// <summary>The rig and the vehicle arriving and leaving in either order.</summary>
public class HandOverTests
{
    /// <summary>Errors other than the bare test vehicle's missing effect assets.</summary>
    static string[] Failures(CameraKit k) => k.Run.Log.Lines
        .Where(l => l.Level == LogLevel.Error && !l.Message.StartsWith("Missing ", StringComparison.Ordinal))
        .Select(l => l.Message).ToArray();

    [Fact]
    public void A_rig_made_after_the_vehicle_registered_still_follows_it()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var registry = Velk_SceneManager.Instance;
        var rig = new BoxCarRig(start: new Vector3(0f, 0.5f, 0f));
        run.Step(3);
        Assert.Same(rig.Car, registry.activePlayerVehicle);

        var camObject = new SceneObject("Velk_Camera");
        // The engine camera goes in before Velk_Camera, because the asserts below read thisCam
        // without running a frame in between.
        new SceneObject("Camera", camObject).AddComponent<Platform.Rendering.Camera>();
        var cam = camObject.AddComponent<Velk_Camera>();
        // No frame has run since the component was added, so adding it must be enough to register
        // the rig and hand it the waiting vehicle.
        Assert.Same(cam, registry.activePlayerCamera);
        Assert.Same(rig.Car, cam.playerCar);
        Assert.NotNull(cam.thisCam);
        run.Step(5);
        Assert.True(Vector3.Distance(cam.Placement.Position, rig.Car.Placement.Position) < 7f, "the late rig should be behind the car");
    }

    [Fact]
    public void A_vehicle_going_away_under_the_hood_view_leaves_the_rig_in_the_scene_and_the_next_vehicle_takes_it()
    {
        using var k = new CameraKit(fitVehicle: v => CameraKit.Mount<Velk_HoodCamera>(v, new Vector3(0f, 1f, 0.5f)));
        k.Run.RunSeconds(0.5f);
        k.Cam.ChangeCamera(Mode.FPS);
        k.Run.Step();
        // The rig's parent is the mount and the mount's parent is the vehicle, hence the two steps
        // up. This makes the rig part of the hierarchy destroyed next.
        Assert.True(k.Cam.Owner.Parent?.Parent == k.Car.Owner, "the rig should ride on the hood mount");
        var where = k.Cam.Placement.Position;

        Objects.Destroy(k.Car.Owner);
        k.Run.Step(3);
        Assert.False(k.Cam.IsDestroyed, "the rig must outlive the vehicle it rode on");
        // The rig must have been detached from the mount, or it would have gone with the vehicle's
        // hierarchy.
        Assert.Null(k.Cam.Owner.Parent);
        Assert.Null(k.Cam.playerCar);
        Assert.True(Vector3.Distance(where, k.Cam.Placement.Position) < 0.5f, "the rig stays where it was");
        Assert.True(Failures(k).Length == 0, "nothing should fail once the vehicle is gone: " + string.Join(" | ", Failures(k)));

        var next = new BoxCarRig(start: new Vector3(30f, 0.5f, 0f));
        k.Run.Step(3);
        Assert.Same(next.Car, k.Cam.playerCar);
        // Still in the hood view, but this vehicle has no hood mount, so the key cycle leaves it out.
        k.Cam.ChangeCamera(Mode.TPS);
        k.Run.Step(3);
        k.Cam.ChangeCamera();
        Assert.NotEqual(Mode.FPS, k.Cam.cameraMode);
        k.Run.Step(3);
        Assert.True(Failures(k).Length == 0, "nothing should fail with the second vehicle: " + string.Join(" | ", Failures(k)));
    }

    [Fact]
    public void Hiding_the_camera_keeps_its_vehicle_and_view()
    {
        using var k = new CameraKit();
        k.Run.RunSeconds(0.5f);
        k.Cam.ToggleCamera(false);
        k.Run.Step();
        // ToggleCamera switches off the object holding the engine camera, and the vehicle link and
        // view mode must come through that unchanged.
        Assert.False(k.Cam.thisCam!.Owner.ActiveSelf, "a hidden camera's object is switched off");
        Assert.Same(k.Car, k.Cam.playerCar);
        k.Cam.ToggleCamera(true);
        k.Run.Step(2);
        Assert.True(k.Cam.thisCam.Owner.ActiveSelf, "showing it again switches it back on");
        Assert.Equal(Mode.TPS, k.Cam.cameraMode);
    }
}
