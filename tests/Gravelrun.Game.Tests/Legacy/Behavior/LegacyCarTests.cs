/*
 * Drives the classic car on flat ground without a display and checks its torque, brakes, gears,
 * steering, sound and start-up checks. A test builds a FlatGround, in some cases with an action
 * that changes the car's set-up, then writes the car's fields directly, where speed 1 is full gas
 * and 0 is released gas. It then advances the world in steps of 0.02 s and reads the results from
 * the wheel colliders, the body and the car's own rpm values.
 */
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Legacy.Behavior;

/// <summary>The classic car on flat ground: grip, brakes, its engine model and gearbox, and scene-set tables.</summary>
public class LegacyCarTests
{
    /// <summary>
    /// Puts the gas fully down and runs until the car reaches the speed, failing with the speed it
    /// got to if time runs out. The gas stays down afterwards, so a test that wants to coast or
    /// brake must set speed back to 0 itself.
    /// </summary>
    static void Accelerate(FlatGround g, float kmh, float maxSeconds = 60f)
    {
        g.Car.speed = 1f;
        Assert.True(g.Run.RunUntil(() => g.Car.CurrentSpeed >= kmh, maxSeconds), $"full throttle should reach {kmh} km/h within {maxSeconds} s (at {g.Car.CurrentSpeed:F1})");
    }

    [Fact]
    public void Brakes_from_75_kmh_to_a_stop_within_4_seconds()
    {
        using var g = new FlatGround();
        Accelerate(g, 75f);
        g.Car.speed = 0f;
        g.Car.brakeButton = true;
        int steps = 0;
        // The cap of 1000 steps, 20 s of game time, ends the loop if the car does not stop; the 4
        // s limit below then fails with a clear message instead of the test hanging.
        while (g.ForwardSpeed > 0.1f && steps < 1000) { g.Run.Step(); steps++; }
        float seconds = steps * 0.02f;
        Assert.True(seconds < 4f, $"braking from 75 km/h should stop the car within 4 s, took {seconds:F2} s");
        foreach (var w in g.Car.wheels) Assert.Equal(g.Car.brakeTorque, w.col.BrakeTorque);
    }

    [Fact]
    public void At_steady_full_throttle_the_driven_wheels_turn_within_1_3_times_ground_speed()
    {
        using var g = new FlatGround();
        Accelerate(g, 70f);
        // Five seconds let the wheel spin settle before it is averaged over 150 steps, or 3 s, so
        // that one uneven step cannot decide the result.
        g.Run.RunSeconds(5f);
        float sum = 0; int n = 0;
        for (int i = 0; i < 150; i++) { g.Run.Step(); sum += g.DrivenSpin; n++; }
        float mean = sum / n;
        Assert.True(mean is > 0.95f and < 1.3f, $"driven wheels should roll at 1 to 1.3 times ground speed, mean {mean:F2} at {g.Car.CurrentSpeed:F0} km/h");
    }

    [Fact]
    public void Released_gas_lets_wanted_rpm_decay_by_a_tenth_per_step_and_a_faster_wheel_gets_no_torque()
    {
        using var g = new FlatGround();
        Accelerate(g, 30f);
        g.Car.speed = 0f;
        // This step lets the car take in the released gas, so that the decay measured below starts
        // from a step without throttle.
        g.Run.Step();
        for (int i = 0; i < 3; i++)
        {
            float before = g.Car.wantedRPM;
            g.Run.Step();
            Assert.Equal(before * 0.9f, g.Car.wantedRPM, 2);
        }
        // After 30 more steps the wanted speed is down to about 4% (0.9 to the power of 30) of
        // what it was, while the car still rolls. The driven wheels therefore turn faster than
        // wanted, which is the case where torque has to be exactly zero.
        g.Run.Step(30);
        foreach (var w in g.Car.wheels)
            if (w.motor) Assert.True(MathF.Abs(w.col.Rpm) > MathF.Abs(g.Car.wantedRPM) && w.col.MotorTorque == 0f,
                $"a rolling wheel faster than the wanted {g.Car.wantedRPM:F0} rpm should get no torque (rpm {w.col.Rpm:F0}, torque {w.col.MotorTorque:F1})");
    }

    [Fact]
    public void Reverse_flag_with_gas_turns_the_torque_negative_within_a_few_steps_and_backs_the_car_up()
    {
        using var g = new FlatGround();
        g.Car.geri = true;
        g.Car.speed = 1f;
        g.Run.Step(5);
        foreach (var w in g.Car.wheels) if (w.motor) Assert.True(w.col.MotorTorque < 0f, $"reverse should pull back after 5 steps, torque {w.col.MotorTorque:F1}");
        g.Run.RunSeconds(3f);
        Assert.True(g.ForwardSpeed < -1f, $"the car should be backing up, {g.ForwardSpeed:F2} m/s");
        // Rolling backwards must wrap the visual wheel's angle below 0 round to just under 360
        // instead of letting it go negative.
        foreach (var w in g.Car.wheels) Assert.InRange(w.rotation, 0f, 359.9999f);
    }

    [Fact]
    public void Automatic_box_takes_the_toggled_reverse_gear_back_to_first_at_the_next_permitted_shift()
    {
        using var g = new FlatGround();
        // Gear 0 is reverse, and a shift delay of 0 permits a shift at once, so a single step is
        // enough to see the automatic box move up to first.
        g.Car.currentGear = 0;
        g.Car.shiftDelay = 0f;
        g.Car.speed = 1f;
        g.Run.Step();
        Assert.Equal(1, g.Car.currentGear);
        Assert.True(g.Car.shiftDelay > 0.9f, "an up-shift holds the box for a second");
    }

    [Fact]
    public void An_inactive_control_panel_brakes_fully_and_ignores_pedals_and_wheel()
    {
        using var g = new FlatGround();
        g.Run.Engine.MakeCurrent();
        var panel = new SceneObject(g.Run.Engine, "Gameplay");
        panel.SetActive(false);
        g.Car.checkForActive = panel;
        g.Car.speed = 1f;
        // An angle of 500 is full lock on the steering wheel, so a steer angle of exactly 0 below
        // shows that the wheel is ignored and not merely near its centre.
        g.Wheel.wheelAngle = 500f;
        g.Run.RunSeconds(1f);
        foreach (var w in g.Car.wheels)
        {
            Assert.Equal(g.Car.brakeTorque, w.col.BrakeTorque);
            Assert.Equal(0f, w.col.SteerAngle);
        }
        Assert.True(g.Car.CurrentSpeed < 1f, $"the car should stay put, {g.Car.CurrentSpeed:F2} km/h");
        Assert.Equal(0f, g.Car.wantedRPM);
    }

    [Fact]
    public void Engine_speed_stops_at_5500_where_the_last_efficiency_entry_applies()
    {
        // Lifted off the ground in first gear the driven wheels race up to the wanted speed.
        using var g = new FlatGround(c => c.automatic = false);
        // A kinematic body is not moved by forces, so the car stays where it is while its wheels
        // spin up. The manual box set above keeps it in first gear for the whole run.
        g.Body.IsKinematic = true;
        g.Car.speed = 1f;
        float max = 0f;
        for (int i = 0; i < 400; i++) { g.Run.Step(); max = MathF.Max(max, g.Car.motorRPM); }
        Assert.Equal(jCar.MaxMotorRpm, max, 1);
        // At the cap the step's torque is torque × ratio × 0.05 × 0.1, settling at ten times that.
        float newTorque = g.Car.torque * g.Car.gears[1] * g.Car.efficiencyTable[^1] * 0.1f;
        foreach (var w in g.Car.wheels) if (w.motor) Assert.True(w.col.MotorTorque <= 10f * newTorque + 0.01f, $"torque at the cap should stay small, {w.col.MotorTorque:F1}");
    }

    [Theory]
    [InlineData(false, 0.25f, 0.25f, 9000000f)]
    [InlineData(true, 1.5f, 1.5f, 1f)]
    public void Wheels_take_the_radius_and_sideways_peak_of_their_mode(bool tractor, float front, float back, float sidewaysPeak)
    {
        using var g = new FlatGround(c => c.isTractor = tractor);
        var w = g.Car.wheels;
        // The wheels come in the order front, front, back, back, and the arrays below rely on it:
        // the first two are driven and steer up to 30 degrees, the last two do neither.
        Assert.Equal(["WheelCollider", "WheelCollider", "WheelCollider", "WheelCollider"], w.Select(x => x.go.Name));
        Assert.Equal([front, front, back, back], w.Select(x => x.col.Radius));
        foreach (var x in w)
        {
            Assert.Equal(sidewaysPeak, x.col.SidewaysFriction.ExtremumValue);
            Assert.Equal(new FrictionCurve(2f, 1f, 20f, 5000f, 0.1f), x.col.ForwardFriction);
            Assert.Equal(WheelSlipUnit.Speed, x.col.SlipUnit);
            Assert.Equal(3f, x.col.Mass);
        }
        Assert.Equal([true, true, false, false], w.Select(x => x.motor));
        Assert.Equal([30f, 30f, 0f, 0f], w.Select(x => x.maxSteer));
    }

    [Fact]
    public void A_counter_clockwise_wheel_steers_the_front_wheels_negative_and_the_car_turns_left()
    {
        using var g = new FlatGround();
        Accelerate(g, 25f);
        float yaw0 = Rotation.ToEuler(g.Car.Placement.Rotation).Y;
        g.Wheel.wheelAngle = 250f;
        g.Run.RunSeconds(1.5f);
        // An angle of 250 is half of the wheel's 500 limit, so the front wheels take half of their
        // 30 degrees, with the sign reversed: -15.
        Assert.Equal(-15f, g.Car.wheels[0].col.SteerAngle, 3);
        Assert.Equal(0f, g.Car.wheels[2].col.SteerAngle);
        // Brings the difference in yaw into the range -180 to 180, so that crossing 0 does not
        // look like a turn the long way round. From 5 to 350 the difference is 345; 345 + 540 =
        // 885, the remainder by 360 is 165, and taking off 180 gives -15, a left turn.
        float turned = ((Rotation.ToEuler(g.Car.Placement.Rotation).Y - yaw0 + 540f) % 360f) - 180f;
        Assert.True(turned < -10f, $"the car should turn left (yaw falling), turned {turned:F1}°");
        // No step runs between setting the velocity and reading it, so CurrentSpeed has to come
        // from the body itself: 10 m/s times 3.6 is 36 km/h.
        g.Body.Velocity = new Vector3(0, 0, 10f);
        Assert.Equal(36f, g.Car.CurrentSpeed, 3);
    }

    /// <summary>
    /// Pairs the text that the error must contain with the change that spoils the car. The cases
    /// cover a table that is too short, an empty one, a table step of zero or NaN, and a gear
    /// beyond the end of the table.
    /// </summary>
    public static TheoryData<string, Action<jCar>> BadTables => new()
    {
        { "gears", c => c.gears = [-10f] },
        { "efficiencyTable", c => c.efficiencyTable = [] },
        { "efficiencyTableStep", c => c.efficiencyTableStep = 0f },
        { "efficiencyTableStep", c => c.efficiencyTableStep = float.NaN },
        { "gear 7", c => c.currentGear = 7 },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_table_that_cannot_be_indexed_is_one_error_at_start_up_and_the_car_does_not_drive(string named, Action<jCar> spoil)
    {
        using var g = new FlatGround(spoil);
        g.Car.speed = 1f;
        g.Run.RunSeconds(2f);
        var errors = g.Run.Log.Lines.Where(l => l.Level == Platform.Core.LogLevel.Error).ToList();
        // The world has run for 2 s, or 100 steps, so a single error also shows that the fault is
        // not reported again on later steps.
        Assert.Single(errors);
        Assert.Contains(named, errors[0].Message);
        Assert.False(g.Car.IsDrivable);
        Assert.True(g.Car.CurrentSpeed < 0.5f, "a car that failed its start-up should not drive");
    }

    [Fact]
    public void A_missing_visual_wheel_stops_start_up_with_its_message_and_no_drive_step_runs()
    {
        using var g = new FlatGround(c => c.wheelBR = null);
        g.Car.speed = 1f;
        g.Run.RunSeconds(1f);
        Assert.Equal(1, g.Run.Log.ErrorCount);
        Assert.True(g.Run.Log.Contains(jCar.MissingWheel));
        Assert.False(g.Car.IsDrivable);
        // An engine speed still at 0 after a second of full gas shows that the drive step was not
        // run at all, not just that the car failed to move.
        Assert.Equal(0f, g.Car.motorRPM);
    }

    [Fact]
    public void Engine_sound_runs_with_the_engine_and_keeps_a_finite_pitch_when_the_thresholds_meet()
    {
        // With both thresholds equal the rpm range between them has no width, and a pitch scaled
        // by that range would divide by zero. The pitch is expected to be 1 instead.
        using var g = new FlatGround(c => c.shiftUpRPM = c.idleRPM);
        var sound = g.Car.audioSource!;
        g.Car.speed = 1f;
        g.Run.RunSeconds(1f);
        Assert.True(g.Car.MotorRunning, "the engine sound should play while the engine turns");
        Assert.Equal(1f, sound.Pitch);

        // A missing sound is reported but, unlike a missing wheel, does not stop the car from
        // driving.
        using var silent = new FlatGround(withSound: false);
        silent.Car.speed = 1f;
        silent.Run.RunSeconds(1f);
        Assert.True(silent.Run.Log.Contains(jCar.MissingAudio));
        Assert.True(silent.Car.CurrentSpeed > 5f, "a car without an engine sound still drives");
    }
}
