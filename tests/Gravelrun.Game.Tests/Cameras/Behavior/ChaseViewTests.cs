/*
 * Plays the chase view in small simulated scenes and checks where the rig stands, how it turns and
 * how wide it sees while the car drives, reverses, is looked back from, has a wall behind it or is
 * dragged around. Every test builds a CameraKit, changes the car, the input or the scene, and then
 * steps the run, because most of the values checked settle only over played frames. Offset turns
 * world positions into distances relative to the car, so the sign of Behind tells whether the rig
 * is behind or in front. Elapsed time matters too: the rotation follows at once during the first
 * second and eases later.
 */
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Game.Tests.Cameras.Behavior;

public class ChaseViewTests
{
    /// <summary>Where the rig stands seen from the vehicle: metres behind it and metres above it.</summary>
    static (float Behind, float Above) Offset(CameraKit k)
    {
        // The offset is in world axes, so its dot product with the car's forward gives metres
        // ahead, and the minus turns that into metres behind. With the car facing +Z and d = (0,
        // 2, -6) the result is (6, 2); a negative Behind means the rig is in front.
        var d = k.Cam.Placement.Position - k.CarAt.Position;
        return (-Vector3.Dot(d, k.CarAt.Forward), d.Y);
    }

    [Theory]
    [InlineData(0f, 6f, 2f, 55f)]
    [InlineData(100f, 4.5f, 1.5f, 68.33f)]
    public void The_chase_view_closes_in_and_widens_with_speed(float kmh, float behind, float above, float fovTarget)
    {
        using var k = new CameraKit();
        // The speed is held long enough for the eased values to settle; read too early, the
        // distance would still lie between the rest and full-speed figures.
        k.HoldSpeed(kmh, 150);
        var (b, a) = Offset(k);
        Assert.True(MathF.Abs(b - behind) < 0.02f, $"at {kmh} km/h the rig should be {behind} m behind the car (is {b})");
        Assert.True(MathF.Abs(a - above) < 0.02f, $"at {kmh} km/h the rig should be {above} m above the car (is {a})");
        Assert.True(MathF.Abs(k.Cam.TargetFieldOfView - fovTarget) < 0.05f, $"at {kmh} km/h the field-of-view target should be {fovTarget} (is {k.Cam.TargetFieldOfView})");
        // The real field of view only approaches its target, hence 0.5 here against 0.05 for the
        // target itself.
        Assert.True(MathF.Abs(k.Cam.thisCam!.FieldOfView - fovTarget) < 0.5f, $"the camera should have eased to its target (is {k.Cam.thisCam.FieldOfView})");
        // The view looks down on the car by the pitch angle, scaled like the distance.
        float pitch = k.Cam.Placement.EulerAngles.X;
        // Distance, height and pitch share one factor: at 100 km/h it is 4.5 / 6 = 0.75, which
        // gives a pitch of 7 × 0.75 = 5.25 degrees.
        float k01 = behind / 6f;
        Assert.True(MathF.Abs(pitch - 7f * k01) < 0.1f, $"the chase pitch should be {7f * k01} degrees (is {pitch})");
    }

    [Fact]
    public void The_rotation_snaps_in_the_first_second_and_eases_afterwards()
    {
        using var k = new CameraKit();
        k.CarAt.Rotation = Rotation.Euler(0f, 90f, 0f);
        k.Run.Step();
        // Guards the premise: if building the kit used up the first second, the next check would
        // be testing the easing instead of the snap.
        Assert.True(Clock.Time < 1f, "this part must run within the first second");
        Assert.True(Rotation.Angle(k.Cam.CurrentRotation, k.CarAt.Rotation) < 0.01f, "within the first second the chase rotation should follow the car at once");

        k.Run.RunSeconds(1.2f);
        // From 90 to 180 degrees opens a gap of 90, so a lag above 80 after one step means that
        // less than 10 degrees was covered.
        k.CarAt.Rotation = Rotation.Euler(0f, 180f, 0f);
        k.Run.Step();
        float lag = Rotation.Angle(k.Cam.CurrentRotation, k.CarAt.Rotation);
        Assert.True(lag > 80f, $"after the first second a sudden 90 degree turn should be followed gradually (lag {lag})");
        k.Run.RunSeconds(2f);
        lag = Rotation.Angle(k.Cam.CurrentRotation, k.CarAt.Rotation);
        Assert.True(lag < 1f, $"the chase rotation should catch up with the car (lag {lag})");
    }

    [Fact]
    public void Reverse_swings_the_view_to_the_front_and_clears_the_orbit()
    {
        using var k = new CameraKit(tune: c => c.useOrbitInTPSCameraMode = true);
        k.Run.RunSeconds(0.5f);
        Assert.True(Offset(k).Behind > 5f, "going forward the rig should be behind the car");
        // The orbit must be non-zero before the car reverses, or the zero checks further down
        // would prove nothing.
        k.Cam.OnDrag(new Vector2(20f, 0f));
        Assert.NotEqual(0f, k.Cam.OrbitX);

        // One step is enough to clear the orbit, while the rig gets another 0.3 s to reach the
        // front.
        k.Car.direction = -1;
        k.Run.Step();
        Assert.Equal(0f, k.Cam.OrbitX);
        Assert.Equal(0f, k.Cam.OrbitY);
        k.Run.RunSeconds(0.3f);
        Assert.True(Offset(k).Behind < -5f, $"in reverse the rig should watch from in front of the car (behind {Offset(k).Behind})");
    }

    [Fact]
    public void Holding_the_look_back_key_turns_the_view_round_and_letting_go_turns_it_back()
    {
        using var k = new CameraKit();
        k.Run.RunSeconds(0.5f);
        k.Run.HoldKey(Velk_Camera.LookBackKey);
        k.Run.RunSeconds(0.3f);
        Assert.True(Offset(k).Behind < -5f, "looking back the rig should be in front of the car");
        k.Run.ReleaseKey(Velk_Camera.LookBackKey);
        k.Run.RunSeconds(0.3f);
        Assert.True(Offset(k).Behind > 5f, "letting go the rig should be behind the car again");
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_chase_view_in_front_of_it()
    {
        using var k = new CameraKit();
        // The car faces +Z, so the rig sits near z = -6; the wall stands between them at z = -3.
        CameraKit.Wall(k.CarAt.Position + new Vector3(0f, 0f, -3f), new Vector3(10f, 10f, 0.5f));
        k.Run.RunSeconds(0.3f);
        float z = k.Cam.Placement.Position.Z - k.CarAt.Position.Z;
        // The wall is 0.5 m thick and centred at -3, so its face towards the car is at -2.75 and
        // the rig belongs at -2.55.
        Assert.True(MathF.Abs(z - (-2.75f + 0.2f)) < 0.05f, $"the rig should stand 0.2 m in front of the wall's near face (at {z})");
        Assert.False(k.Cam.Occluding(k.CarAt.Position), "after the pull-in nothing should stand between the car and the rig");

        // The same wall with occlusion handling off is the counter-check: it shows that the
        // pull-in comes from that setting and that Occluding does report a blocked view.
        using var open = new CameraKit(tune: c => c.useOcclusion = false);
        CameraKit.Wall(open.CarAt.Position + new Vector3(0f, 0f, -3f), new Vector3(10f, 10f, 0.5f));
        open.Run.RunSeconds(0.3f);
        Assert.True(open.Cam.Occluding(open.CarAt.Position), "without occlusion handling the rig stays behind the wall");
    }

    [Fact]
    public void Dragging_orbits_the_chase_view_and_driving_recentres_it_after_two_seconds()
    {
        using var k = new CameraKit(tune: c => c.useOrbitInTPSCameraMode = true);
        k.Run.RunSeconds(1.2f);
        k.Cam.OnDrag(new Vector2(600f, 0f)); // 600 px × 7.5 × 0.02 = 90 degrees of yaw
        Assert.Equal(90f, k.Cam.OrbitX, 3);
        k.Run.RunSeconds(2f);
        var side = k.Cam.Placement.Position - k.CarAt.Position;
        // A rig yawed by 90 degrees looks along +X, so it stands about 6 m towards -X, the left of
        // a car facing +Z.
        Assert.True(side.X < -5f, $"a 90 degree orbit should bring the rig round to the car's left (offset {side})");
        Assert.Equal(90f, k.Cam.OrbitX, 3); // standing still keeps the orbit

        // The wait before recentring adds up over both calls: the first hold is too short and
        // keeps the full 90 degrees, the second carries it past two seconds.
        k.HoldSpeed(30f, 60);
        Assert.Equal(90f, k.Cam.OrbitX, 3);
        k.HoldSpeed(30f, 70);
        Assert.Equal(0f, k.Cam.OrbitX);
    }
}
