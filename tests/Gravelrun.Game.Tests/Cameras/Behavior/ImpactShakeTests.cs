/*
 * Feeds collisions to the camera and checks which ones shake the chase view, how strongly, and how
 * the shake dies away. Most tests build a Collision with Hit and pass it straight to the camera,
 * so speed and angle are exact; the last one drives a car into a wall to cover the path through
 * the vehicle's own collision event. ImpactIndex, CollisionPos and TargetFieldOfView change within
 * the call, whereas the pivot moves only over the steps that follow.
 */
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Cameras.Behavior;

public class ImpactShakeTests
{
    /// <summary>
    /// Builds a collision with a single contact, so the outcome depends on one normal only.
    /// </summary>
    static Collision Hit(Vector3 relativeVelocity, Vector3 normal)
    {
        var c = new Collision { RelativeVelocity = relativeVelocity };
        c.Contacts.Add(new ContactPoint { Normal = normal });
        return c;
    }

    [Theory]
    // A side hit straight along the contact normal: |v| × c is the speed itself.
    [InlineData(4.9f, 0f, 1f, 0f, false)]
    [InlineData(5f, 0f, 1f, 0f, true)]
    // A glancing hit along the wall: c = cos 60° halves what counts.
    [InlineData(9.8f, 60f, 1f, 0f, false)]
    [InlineData(10.2f, 60f, 1f, 0f, true)]
    // A landing: the normal points up, so the vertical part counts for nothing however hard.
    [InlineData(20f, 0f, 0f, 1f, false)]
    public void Only_hits_that_count_five_or_more_shake_the_chase_view(float speed, float angleFromNormal, float nx, float ny, bool shakes)
    {
        using var k = new CameraKit();
        k.Run.RunSeconds(0.5f);
        var n = Vector3.Normalize(new Vector3(nx, ny, 0f));
        // Turn the velocity away from the normal within the horizontal plane.
        float a = angleFromNormal * MathF.PI / 180f;
        // A landing keeps the velocity on the upward normal. Otherwise it is turned in the ground
        // plane: at 60 degrees the direction is (0.5, 0, 0.87), so 9.8 m/s counts as 4.9 and stays
        // below the limit, while 10.2 counts as 5.1 and passes it.
        var along = ny > 0.5f ? n : new Vector3(MathF.Cos(a) * nx, 0f, MathF.Sin(a));
        // Has to be read before the hit, since the narrowing is measured from the view the camera
        // had at that moment.
        float fovBefore = k.Cam.thisCam!.FieldOfView;

        k.Cam.Collision(Hit(along * speed, n));

        Assert.True((k.Cam.ImpactIndex > 0f) == shakes, $"a hit at {speed} m/s, {angleFromNormal}° off the normal {n}, should {(shakes ? "" : "not ")}shake (index {k.Cam.ImpactIndex})");
        Assert.True((k.Cam.CollisionPos != Vector3.Zero) == shakes, "the pivot offset moves exactly when the view shakes");
        if (shakes)
            Assert.True(k.Cam.TargetFieldOfView < fovBefore - 4.9f, $"a shake narrows the view by the hit speed (from {fovBefore} to {k.Cam.TargetFieldOfView})");
    }

    [Fact]
    public void The_shake_wears_off_and_the_view_returns_to_its_wide_target()
    {
        using var k = new CameraKit();
        k.Run.RunSeconds(0.5f);
        k.Cam.Collision(Hit(new Vector3(-12f, 0f, 0f), new Vector3(1f, 0f, 0f)));
        Assert.Equal(10f, k.Cam.ImpactIndex); // clamp(1 × 12 × 50, 0, 10)
        // A few steps carry the knock from the camera's stored offset to the pivot, which the call
        // alone does not show.
        k.Run.Step(3);
        Assert.True(k.Pivot.Placement.LocalPosition.Length() > 0.1f, "the pivot should be knocked aside right after the hit");
        k.Run.RunSeconds(3f);
        Assert.True(k.Pivot.Placement.LocalPosition.Length() < 0.01f, $"the pivot should settle back (at {k.Pivot.Placement.LocalPosition})");
        Assert.True(k.Cam.ImpactIndex <= 0f, "the wobble phase should run out");
        Assert.True(MathF.Abs(k.Cam.TargetFieldOfView - 55f) < 0.01f, $"with the wobble gone the resting target is 55 again (is {k.Cam.TargetFieldOfView})");
    }

    [Fact]
    public void Only_the_chase_view_shakes()
    {
        // The hood mount gives the FPS mode something to attach to; without it the test could not
        // leave the chase view that way.
        using var k = new CameraKit(fitVehicle: v => CameraKit.Mount<Velk_HoodCamera>(v, new Vector3(0f, 1f, 0.5f)));
        k.Run.RunSeconds(0.5f);
        k.Cam.ChangeCamera(Velk_Camera.CameraMode.FPS);
        k.Run.Step();
        k.Cam.Collision(Hit(new Vector3(-12f, 0f, 0f), new Vector3(1f, 0f, 0f)));
        Assert.Equal(0f, k.Cam.ImpactIndex);
        // Now the mode is right but rendering is off, so the zero index below comes from that flag
        // and not from the mode.
        k.Cam.isRendering = false;
        k.Cam.ChangeCamera(Velk_Camera.CameraMode.TPS);
        k.Run.Step();
        k.Cam.Collision(Hit(new Vector3(-12f, 0f, 0f), new Vector3(1f, 0f, 0f)));
        Assert.Equal(0f, k.Cam.ImpactIndex);
    }

    [Fact]
    public void Driving_into_a_wall_shakes_the_view_through_the_vehicle_collision_event()
    {
        using var k = new CameraKit(floating: false);
        // The wall is 1 m deep around z = 6, so the car meets its face at z = 5.5.
        CameraKit.Wall(new Vector3(0f, 1f, 6f), new Vector3(10f, 4f, 1f));
        k.Run.RunSeconds(1f);
        k.Rig.Body.Velocity = k.CarAt.Forward * 9f;
        float most = 0f;
        for (int i = 0; i < 75; i++)
        {
            k.Run.Step();
            // The index wears off again after the hit, so the peak is kept; the value after the
            // last step could already be back at zero.
            most = MathF.Max(most, k.Cam.ImpactIndex);
        }
        Assert.True(k.CarAt.Position.Z < 4.5f, "the car should have reached the wall");
        Assert.True(most > 0f, "a 9 m/s hit of the player's vehicle should reach the camera and shake it");
    }
}
