/*
 * Follows a car through its life: spawning, re-enabling, being held, braking, driving,
 * overturning, showroom preview, collision and destruction. Most tests settle a box car under the
 * touch settings, write fields or body velocities directly, step the runner and read the outcome
 * from the car, its wheels or its body. Spawn, destruction and collision are reported through
 * static events, so those tests unsubscribe in a finally block to keep their listeners from
 * hearing later tests. Timing matters throughout, since the events and resets happen during a step
 * and not at the call that causes them.
 */
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Vehicle.Behavior;

public class LifecycleTests
{
    [Fact]
    public void Spawned_is_raised_at_the_end_of_the_enabling_frame_and_again_after_re_enabling()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var heard = new List<Velk_CarControllerV3>();
        // Kept in a variable so that the very same delegate can be removed again at the end.
        Velk_CarControllerV3.onVelkPlayerSpawned listener = heard.Add;
        Velk_CarControllerV3.OnVelkPlayerSpawned += listener;
        try
        {
            var rig = new BoxCarRig();
            Assert.Empty(heard); // not yet: the event waits for the end of the frame
            run.Step();
            Assert.Equal(new[] { rig.Car }, heard);

            // Spoils the gear state first, so that the reset done on enabling can be seen. Gear
            // index 0 is first gear.
            rig.Car.currentGear = 3;
            rig.Car.changingGear = true;
            rig.Car.Enabled = false;
            rig.Car.Enabled = true;
            Assert.True(rig.Car.currentGear == 0 && !rig.Car.changingGear, "enabling puts the car back in first gear");
            run.Step();
            Assert.Equal(2, heard.Count);

            var ai = new BoxCarRig(car => car.externalController = true, start: new Vector3(10f, 0.5f, 0f));
            // The spawn event comes at the end of a frame, so the frames must pass before its
            // absence means anything.
            run.Step(2);
            Assert.DoesNotContain(ai.Car, heard);
            Assert.True(ai.Car.engineRunning, "an externally driven car starts with its engine running");
        }
        finally { Velk_CarControllerV3.OnVelkPlayerSpawned -= listener; }
    }

    [Fact]
    public void Registry_tracks_the_player_vehicle_and_destruction_is_announced()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var registry = Velk_SceneManager.Instance;
        var rig = new BoxCarRig();
        // The car becomes the active vehicle through this step, not on construction.
        run.Step();
        Assert.Same(rig.Car, registry.activePlayerVehicle);

        Velk_CarControllerV3? gone = null;
        Velk_CarControllerV3.onVelkPlayerDestroyed listener = c => gone = c;
        Velk_CarControllerV3.OnVelkPlayerDestroyed += listener;
        try
        {
            Objects.Destroy(rig.Car.Owner);
            // Destruction is carried out during the step, so both the event and the cleared
            // registry entry are checked after it.
            run.Step();
            Assert.Same(rig.Car, gone);
            Assert.Null(registry.activePlayerVehicle);
        }
        finally { Velk_CarControllerV3.OnVelkPlayerDestroyed -= listener; }
    }

    [Fact]
    public void A_held_car_gets_handbrake_and_no_boost_whatever_the_touch_controls_write()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(start: new Vector3(0f, 0.5f, 0f));
        var car = rig.Car;
        run.RunSeconds(0.5f);
        car.SetCanControl(false);
        for (int i = 0; i < 5; i++)
        {
            // Written anew before each step, as a touch control would do. The controller has to
            // replace all four within that same step, so one override at the time of holding the
            // car would not be enough.
            car.gasInput = 1f; car.brakeInput = 0.5f; car.handbrakeInput = 0f; car.boostInput = 2.5f;
            run.Step();
            Assert.True(car.gasInput == 0f && car.brakeInput == 0f && car.handbrakeInput == 1f && car.boostInput == 1f,
                "a held car keeps throttle and brake at 0, handbrake 1 and boost 1");
        }

        // The car is still held at this point, so the flag must take precedence over the hold.
        car.externalController = true;
        car.gasInput = 0.8f;
        run.Step();
        Assert.True(car.gasInput == 0.8f, "an external driver's inputs are left alone");
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.51f, true)]
    public void Handbrake_above_half_brakes_only_the_rear_wheels(float handbrake, bool rearOnly)
    {
        using var run = VehicleKit.TouchRunner(out _);
        // Anti-lock braking could release a wheel and change its torque, so it is off while the
        // torques are compared with exact products.
        var rig = new BoxCarRig(car => car.ABS = false, start: new Vector3(0f, 0.5f, 0f));
        var car = rig.Car;
        run.RunSeconds(1f);
        rig.Body.Velocity = car.Placement.Forward * 3f; // rolling, so the car is awake and the wheels work
        car.brakeInput = 0.8f;
        car.handbrakeInput = handbrake;
        run.Step(2);
        var fl = rig.FL.GetComponent<PhysicsWheel>()!;
        var rl = rig.RL.GetComponent<PhysicsWheel>()!;
        if (rearOnly)
        {
            // The rear torque follows the handbrake and ignores the pedal: at 0.51 it is 0.51 of
            // brakeTorque, although the pedal is at 0.8.
            Assert.True(MathF.Abs(rl.BrakeTorque - car.brakeTorque * handbrake) < 1f, $"rear brake should be brakeTorque x handbrake, got {rl.BrakeTorque}");
            Assert.True(fl.BrakeTorque == 0f, $"front wheels keep their earlier brake (none), got {fl.BrakeTorque}");
        }
        else
        {
            Assert.True(MathF.Abs(fl.BrakeTorque - car.brakeTorque * car._brakeInput) < 1f, $"front brake should follow the pedal, got {fl.BrakeTorque}");
            // A handbrake of exactly 0.5 still leaves the pedal in charge. An effective brake of
            // 0.8 gives the front wheels 0.8 of brakeTorque and the rear wheels 0.4.
            Assert.True(MathF.Abs(rl.BrakeTorque - car.brakeTorque * car._brakeInput * 0.5f) < 1f, $"rear brake is half the pedal, got {rl.BrakeTorque}");
        }
    }

    [Fact]
    public void Biased_layout_splits_drive_70_30_between_rear_and_front()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(car =>
        {
            car._wheelTypeChoise = Velk_CarControllerV3.WheelType.BIASED;
            car.biasedWheelTorque = 70f;
            // Traction control could cut the torque of one slipping axle and so distort the ratio
            // measured below.
            car.TCS = false;
        }, start: new Vector3(0f, 0.5f, 0f));
        var car = rig.Car;
        run.RunSeconds(1f);
        car.gasInput = 1f;
        run.RunSeconds(0.6f); // past the launch margin, the clutch closing
        var fl = rig.FL.GetComponent<PhysicsWheel>()!;
        var rl = rig.RL.GetComponent<PhysicsWheel>()!;
        Assert.True(rl.MotorTorque > 0f, "the rear axle should be driven");
        // Same gear curve, nearly the same rim speed: the ratio is the torque split.
        float ratio = fl.MotorTorque / rl.MotorTorque;
        // 30 / 70 is about 0.429, so ratios from roughly 0.379 to 0.479 pass; the room is for
        // small differences in wheel speed.
        Assert.True(MathF.Abs(ratio - 30f / 70f) < 0.05f, $"front/rear torque should be 30/70, got {ratio}");
    }

    [Fact]
    public void Overturned_car_at_rest_is_stood_up_after_three_seconds()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(start: new Vector3(0f, 1.2f, 0f));
        var car = rig.Car;
        car.Placement.Rotation = Rotation.Euler(0f, 30f, 180f); // on its roof, yaw 30
        // Stays below the three second limit, so the timer has to be running but not yet finished.
        run.RunSeconds(2.5f);
        Assert.True(car.resetTime > 0f && car.resetTime < 3f, $"time on the roof should be counting, at {car.resetTime}");
        float yBefore = car.Placement.Position.Y;

        // The timer goes back to 0 when the reset fires, and waiting for that stops the run before
        // the lifted car has fallen far.
        Assert.True(run.RunUntil(() => car.resetTime == 0f, 2f), "the reset should fire once three seconds have passed");
        var euler = car.Placement.EulerAngles;
        // An upright car may read slightly under 360 as well as slightly over 0, so both ends are
        // accepted.
        Assert.True(euler.Z < 1f || euler.Z > 359f, $"the car should be upright, roll {euler.Z}");
        Assert.True(MathF.Abs(Rotation.Wrap360(euler.Y) - 30f) < 3f, $"the yaw should be kept, got {euler.Y}");
        // Half a unit less than the full lift is asked for, which allows for some fall before the
        // reading.
        Assert.True(car.Placement.Position.Y > yBefore + 2.5f, "the car should be lifted by 3 units");
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(300f, false)]
    [InlineData(61f, true)]
    [InlineData(299f, true)]
    public void Only_a_roll_strictly_between_60_and_300_degrees_counts(float roll, bool counts)
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(start: new Vector3(0f, 20f, 0f));
        rig.Body.UseGravity = false; // hang still in the air at the chosen roll
        rig.Car.Placement.Rotation = Rotation.Euler(0f, 0f, roll);
        // A few steps are enough, since any time above 0 shows that the timer has started. The car
        // hangs in the air, so the count does not depend on touching the ground.
        run.Step(10);
        Assert.True((rig.Car.resetTime > 0f) == counts, $"roll {roll}: counting should be {counts}, resetTime {rig.Car.resetTime}");
    }

    [Theory]
    [InlineData(1f, 0f)]    // settled on its wheels
    [InlineData(0.5f, 0f)]  // still settling after being set down
    [InlineData(1f, 8f)]    // rolling along
    public void Showroom_preview_spins_the_wheels_in_place(float settleSeconds, float rollingSpeed)
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = new BoxCarRig(start: new Vector3(0f, 0.5f, 0f));
        var car = rig.Car;
        run.RunSeconds(settleSeconds);
        // Gives the body speed just before the preview begins, so that staying in place also
        // proves this motion is stopped.
        if (rollingSpeed > 0) { rig.Body.Velocity = new Vector3(0, 0, rollingSpeed); run.Step(); }
        var start = car.Placement.Position;
        car.PreviewSmokeParticle(true);
        run.RunSeconds(1f);
        // The kinematic body is what keeps the car still: full throttle spins the wheels, but
        // their forces cannot move it.
        Assert.True(rig.Body.IsKinematic && car.permanentGas && car.canControl, "preview holds the body with full throttle");
        Assert.Equal(1f, car.gasInput);
        Assert.True(Vector3.Distance(start, car.Placement.Position) < 0.01f, "the car must stay in place");

        car.PreviewSmokeParticle(false);
        // Leaving the preview takes effect in the call itself, with no step in between, and hands
        // the car back without control.
        Assert.False(rig.Body.IsKinematic);
        Assert.False(car.canControl);
    }

    [Theory]
    [InlineData(4.5f, false)]
    [InlineData(9f, true)]
    public void Only_hard_hits_of_the_player_vehicle_raise_the_collision_event(float speed, bool raised)
    {
        using var run = VehicleKit.TouchRunner(out _);
        // Only the access matters and the value is discarded. It comes before the rig, so the
        // registry is there when the car spawns as the player vehicle.
        _ = Velk_SceneManager.Instance;
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 1f);
        wall.Placement.Position = new Vector3(0f, 1f, 6f);
        var rig = new BoxCarRig(start: new Vector3(0f, 0.5f, 0f));
        // The listener is attached after the car has settled, so contacts from the landing are not
        // counted.
        run.RunSeconds(1f);

        int hits = 0;
        Velk_CarControllerV3.onVelkPlayerCollision listener = (_, _) => hits++;
        Velk_CarControllerV3.OnVelkPlayerCollision += listener;
        try
        {
            rig.Body.Velocity = rig.Car.Placement.Forward * speed;
            // The wall's near face is at Z 5.5. Even the slow case would cover 4.5 x 1.5 = 6.75 m
            // unhindered, which leaves time for the impact.
            run.RunSeconds(1.5f);
        }
        finally { Velk_CarControllerV3.OnVelkPlayerCollision -= listener; }
        Assert.True(rig.Car.Placement.Position.Z < 4.5f, "the car should have reached the wall");
        // One impact may raise the event several times, so only whether it was raised is compared.
        Assert.True((hits > 0) == raised, $"a hit at {speed} m/s should {(raised ? "" : "not ")}raise the event (raised {hits})");
    }
}
