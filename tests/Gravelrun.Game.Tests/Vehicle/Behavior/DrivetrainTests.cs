/*
 * Tests engine, clutch, gearbox, fuel, heat, turbo and nitrous on a car standing on its wheels.
 * Settled builds the car and lets it come to rest. Some tests then hold an input and let frames
 * run. Others disable the controller and call Engine, GearBox, Fuel or NOS themselves, so that
 * values set by hand are not recalculated in between. Names with a leading underscore, such as
 * _gasInput, hold the input in effect after limiter and gearbox have had their say, while gasInput
 * is the pedal itself.
 */
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Vehicle.Behavior;

/// <summary>Engine speed, clutch, rev limiter and gearbox on a real vehicle (one physics step per frame).</summary>
public class DrivetrainTests
{
    /// <summary>
    /// The car starts at a height of 0.5 and gets one second to drop and settle, so the tests do
    /// not begin with a bouncing suspension. The optional callback tunes the controller while the
    /// rig is built.
    /// </summary>
    static BoxCarRig Settled(HeadlessRunner run, Action<Velk_CarControllerV3>? tune = null)
    {
        var rig = new BoxCarRig(tune, start: new Vector3(0f, 0.5f, 0f));
        run.RunSeconds(1f);
        return rig;
    }

    [Fact]
    public void Idle_holds_the_engine_just_below_its_minimum_speed()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var car = Settled(run).Car;
        run.RunSeconds(2f);
        Assert.True(car.engineRPM > 800f && car.engineRPM < car.minEngineRPM,
            $"an idling engine at a standstill should sit just below {car.minEngineRPM} rpm, got {car.engineRPM}");
        Assert.True(car.idleInput > 0f, "idle throttle should be in use");
    }

    [Fact]
    public void Launch_keeps_the_clutch_open_for_the_first_quarter_second()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var car = Settled(run).Car;
        car.gasInput = 1f;
        int steps = 0;
        // The limit of 100 steps ends the loop if the launch timer never moves; the range check
        // below then fails.
        while (car.launched < 0.25f && steps < 100)
        {
            run.Step();
            steps++;
            // Asked again after the step, because that step may have taken the timer past 0.25,
            // and from there the clutch may close.
            if (car.launched < 0.25f)
                Assert.True(car.clutchInput == 1f, $"clutch should be fully open during the launch (step {steps}, launched {car.launched})");
        }
        // A count near 13 for 0.25 means the timer grows by about 0.02 a step at full throttle.
        Assert.InRange(steps, 12, 14); // a quarter second at full throttle
        // Read before more time runs, while the revs still come from an engine not yet loaded by
        // the clutch.
        float revsAtLaunch = car.rawEngineRPM;
        run.RunSeconds(0.5f);
        Assert.True(car.clutchInput < 1f, "after the launch margin the clutch should start to close");
        Assert.True(revsAtLaunch > 1000f, "the engine should rev up while the clutch is open");
    }

    [Fact]
    public void Rev_limiter_trips_at_the_red_line_and_releases_below_95_percent()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var car = Settled(run).Car;
        car.handbrakeInput = 1f; // the handbrake keeps the clutch open, so the engine revs freely
        car.gasInput = 1f;

        Assert.True(run.RunUntil(() => car.cutGas, 4f), "full throttle with the clutch open should reach the limiter");
        Assert.True(car.engineRPM >= car.maxEngineRPM, $"limiter should trip at {car.maxEngineRPM}, tripped at {car.engineRPM}");
        // The pedal is still at 1; only the input in effect is cut.
        Assert.Equal(0f, car._gasInput);
        Assert.Equal(1f, car.clutchInput);

        float lowest = car.engineRPM;
        // The revs are recorded before each step, so lowest covers only frames in which the gas
        // was cut. The value that released the limiter is left in engineRPM. For a red line of
        // 7000 the cut holds down to 6650 rpm.
        while (car.cutGas) { lowest = MathF.Min(lowest, car.engineRPM); run.Step(); }
        Assert.True(car.engineRPM < 0.95f * car.maxEngineRPM, $"limiter should release below 95 % of the red line, released at {car.engineRPM}");
        Assert.True(lowest >= 0.95f * car.maxEngineRPM - 1f, "limiter must hold until the engine falls below 95 %");
        Assert.True(car._gasInput == 1f, "throttle comes back once released");

        car.useRevLimiter = false;
        run.RunSeconds(2f);
        Assert.False(car.cutGas, "a switched-off limiter never cuts");
        Assert.True(car.engineRPM > car.maxEngineRPM, "without the limiter the engine may run up to 10 % over the red line");
        Assert.True(car.engineRPM <= 1.1f * car.maxEngineRPM + 1f, "the engine never exceeds 110 % of the red line");
    }

    [Fact]
    public void Held_brake_at_a_standstill_engages_reverse_and_releasing_it_returns_to_first()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var car = Settled(run).Car;

        // Brake and throttle swap roles in reverse: the brake held at 1 becomes a gas input of 1,
        // and the untouched throttle becomes a brake input of 0. While the change is running the
        // gas input is 0.
        car.brakeInput = 1f;
        run.Step();
        Assert.True(car.changingGear, "a full brake at rest should start the change into reverse");
        Assert.Equal(0f, car._gasInput);
        // A change takes gearShiftingDelay to land; the extra 0.05 seconds keeps the check clear
        // of the exact moment.
        run.RunSeconds(car.gearShiftingDelay + 0.05f);
        Assert.True(car.direction == -1 && car.currentGear == 0, $"reverse is first gear backwards, got gear {car.currentGear} direction {car.direction}");
        Assert.True(car._gasInput == 1f, "in reverse the held brake drives the car");
        Assert.True(car._brakeInput == 0f, "in reverse the throttle pedal is the brake");

        car.brakeInput = 0f;
        run.RunSeconds(car.gearShiftingDelay + 0.1f);
        Assert.True(car.direction == 1 && car.currentGear == 0, "releasing the brake should put the car back in first gear forwards");
    }

    [Fact]
    public void Without_auto_reverse_a_rolling_car_must_stop_and_ease_off_before_reverse()
    {
        using var run = VehicleKit.TouchRunner(out _, s => s.autoReverse = false);
        var rig = Settled(run);
        var car = rig.Car;
        car.Enabled = false; // drive the steps by hand

        // This flag carries over from one Engine call to the next. Rolling with the brake on
        // clears it, stopping alone does not restore it, and only rest together with a brake below
        // 0.5 sets it again. The three calls must therefore stay in this order.
        car.canGoReverseNow = true;
        car.brakeInput = 1f;
        // Velocity is in metres per second, so 20 km/h is divided by 3.6 to give about 5.56.
        rig.Body.Velocity = car.Placement.Forward * (20f / 3.6f);
        car.Engine();
        Assert.False(car.canGoReverseNow, "braking while rolling forward at 20 km/h should forbid reverse");

        rig.Body.Velocity = Vector3.Zero;
        car.Engine();
        Assert.False(car.canGoReverseNow, "still forbidden at rest while the brake is held hard");

        car.brakeInput = 0.3f;
        car.Engine();
        Assert.True(car.canGoReverseNow, "at rest with the brake under 0.5 reverse is allowed again");
    }

    /// <summary>
    /// The limit falls in a straight line from 40 degrees at rest to 15 at 100 km/h, then stays
    /// there. At 50 km/h half of the 25 degree difference is gone: 40 - 12.5 = 27.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(50f, 27.5f)]
    [InlineData(100f, 15f)]
    [InlineData(180f, 15f)]
    public void Steering_limit_shrinks_with_speed(float kmh, float expected)
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = Settled(run);
        var car = rig.Car;
        car.Enabled = false;
        rig.Body.Velocity = car.Placement.Forward * (kmh / 3.6f);

        car.Engine();

        // Speed is checked first because the limit depends on it; a wrong reading shows up here
        // and not as a puzzling angle.
        Assert.True(MathF.Abs(car.speed - kmh) < 0.01f, $"speed should read {kmh} km/h, got {car.speed}");
        Assert.True(MathF.Abs(car.steerAngle - expected) < 0.01f, $"steer limit at {kmh} km/h should be {expected}, got {car.steerAngle}");
    }

    /// <summary>
    /// The rows sit on both sides of the shift points. In gear 4, 141 km/h shifts up but 140 does
    /// not, and 87 shifts down but 87.5 does not. Gears count from 0, so gear 5 is the sixth and
    /// last.
    /// </summary>
    [Theory]
    // gear, speed (km/h), gear after the change (or the same gear when nothing should start)
    [InlineData(4, 141f, 5)]
    [InlineData(4, 140f, 4)]
    [InlineData(4, 87f, 3)]
    [InlineData(4, 87.5f, 4)]
    [InlineData(5, 300f, 5)]     // top gear asks for nothing more
    [InlineData(0, 28.1f, 1)]
    [InlineData(1, 21.8f, 0)]
    public void Automatic_box_shifts_at_the_documented_speeds(int gear, float kmh, int expected)
    {
        using var run = VehicleKit.TouchRunner(out _);
        var rig = Settled(run);
        var car = rig.Car;
        car.Enabled = false;
        // Roll forwards so the front wheel turns forward, as the up-shift requires.
        rig.Body.Velocity = car.Placement.Forward * 5f;
        run.Step(3);
        Assert.True(rig.FL.GetComponent<PhysicsWheel>()!.Rpm > 0f, "the rolling car's front wheel should turn forward");

        // Gear and speed are written after the steps. The body really rolls at 5 m/s, or 18 km/h,
        // but with the controller disabled GearBox sees the speed from the table row.
        car.currentGear = gear;
        car.speed = kmh;
        car.GearBox();
        Assert.True(car.changingGear == (expected != gear), $"gear {gear} at {kmh} km/h: a change should {(expected != gear ? "" : "not ")}start");
        // The change started by GearBox lands as time passes, even though the controller is
        // disabled.
        run.RunSeconds(car.gearShiftingDelay + 0.05f);
        Assert.Equal(expected, car.currentGear);
        Assert.Equal(1, car.direction);
    }

    /// <summary>
    /// Gear and direction are read together: gear 0 is reverse with direction -1 and first gear
    /// with direction 1, while direction 0 is neutral in whatever gear is selected.
    /// </summary>
    [Fact]
    public void Manual_changes_go_through_reverse_and_neutral()
    {
        using var run = VehicleKit.TouchRunner(out _, s => s.useAutomaticGear = false);
        var car = Settled(run).Car;
        float wait = car.gearShiftingDelay + 0.05f;

        car.GearShiftDown();
        run.RunSeconds(wait);
        Assert.True(car.currentGear == 0 && car.direction == -1, "down from first gear is reverse");

        car.GearShiftUp();
        run.RunSeconds(wait);
        Assert.True(car.currentGear == 0 && car.direction == 1, "up from reverse is first gear");

        car.GearShiftUp();
        Assert.True(car.changingGear, "a change is running");
        car.GearShiftUp(); // ignored while a change runs
        // Set while the change is running: the gear still becomes 1, but the direction ends at 0,
        // so neutral is looked at when the change lands.
        car.NGear = true;
        run.RunSeconds(wait);
        Assert.True(car.currentGear == 1, $"one up-shift only, got gear {car.currentGear}");
        Assert.True(car.direction == 0, "neutral held at the end of the change leaves the car in neutral");
        run.Step();
        Assert.Equal(1f, car.clutchInput);

        // Gears count from 0, so this is the highest one.
        car.currentGear = car.totalGears - 1;
        car.GearShiftUp();
        Assert.False(car.changingGear, "nothing above top gear");
    }

    /// <summary>
    /// With D as the shift delay, the first request is made at 0 and lands at D, and the second is
    /// made at D/2 and lands at 1.5 D. The checks come 0.05 seconds after each landing, so D must
    /// be longer than 0.1 for the first to fall between them.
    /// </summary>
    [Fact]
    public void A_shift_down_asked_during_a_change_keeps_its_own_target_and_the_first_lands_on_time()
    {
        using var run = VehicleKit.TouchRunner(out _, s => s.useAutomaticGear = false);
        var car = Settled(run).Car;
        float delay = car.gearShiftingDelay;
        car.currentGear = 3;
        car.GearShiftDown(); // to 2
        run.RunSeconds(delay * 0.5f);
        // A shift down does not wait for the running change; the gear set by hand gives it another target.
        car.currentGear = 5;
        car.GearShiftDown(); // to 4
        run.RunSeconds(delay * 0.5f + 0.05f);
        // The target was fixed at the request: 3 - 1 = 2. It replaces the 5 set by hand, and the
        // second change still lands on its own 5 - 1 = 4.
        Assert.Equal(2, car.currentGear);
        run.RunSeconds(delay * 0.5f);
        Assert.Equal(4, car.currentGear);
        Assert.False(car.changingGear);
    }

    [Fact]
    public void Fuel_heat_and_turbo_follow_the_engine()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var car = Settled(run).Car;
        car.Enabled = false;
        car.engineRPM = 7000f;
        float dt = Clock.DeltaTime;
        // The number of frames in one second, so each loop below stands for a whole second
        // whatever the frame time.
        int steps = (int)MathF.Round(1f / dt);

        for (int i = 0; i < steps; i++) car.Fuel();
        Assert.True(MathF.Abs(62f - car.fuelTank - 0.07f) < 1e-3f, $"at 7000 rpm the tank should lose 0.07 per second, lost {62f - car.fuelTank}");

        // Less than one step burns: at 0.02 seconds a step and 0.07 a second that is 0.0014. The
        // tank must stop at 0 and not go negative.
        car.fuelTank = 0.001f;
        car.Fuel();
        Assert.Equal(0f, car.fuelTank);

        car.engineHeat = 119.99f;
        for (int i = 0; i < steps; i++) car.EngineHeat();
        Assert.True(car.engineHeat <= 120f && car.engineHeat > 100f, $"heat stays clamped at 120, got {car.engineHeat}");

        car.useTurbo = true;
        // The tank was emptied above, so it is filled again before the turbo runs.
        car.fuelTank = 62f;
        car.gasInput = 1f;
        for (int i = 0; i < steps * 2; i++) car.Turbo();
        // The boost closes in on 30 gradually, so after two seconds it only has to be above 29.
        Assert.True(car.turboBoost > 29f && car.turboBoost <= 30f, $"turbo at full throttle and red line should approach 30, got {car.turboBoost}");
    }

    [Fact]
    public void Nitrous_drains_while_fired_and_regenerates_after_three_seconds()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var car = Settled(run).Car;
        car.Enabled = false;
        car.useNOS = true;
        car.gasInput = 1f;
        // At 2.5 the nitrous fires; at 1, set further down, it rests and the pause before
        // refilling can pass.
        car.boostInput = 2.5f;
        float dt = Clock.DeltaTime;
        int second = (int)MathF.Round(1f / dt);

        for (int i = 0; i < second; i++) car.NOS();
        Assert.True(MathF.Abs(car.NoS - 75f) < 0.01f, $"a second of nitrous uses 25, left {car.NoS}");
        Assert.Equal(2.5f, car._boostInput);

        car.boostInput = 1f;
        for (int i = 0; i < 3 * second; i++) car.NOS();
        // The tolerance leaves room for one early refill step if rounding ends the pause a frame
        // sooner: 25 / 1.5 * 0.02 is about 0.33.
        Assert.True(MathF.Abs(car.NoS - 75f) < 0.5f, "no refill during the first three seconds");
        for (int i = 0; i < second; i++) car.NOS();
        // A full second of refill adds about 16.7; asking for 90 % of it puts the limit at 90 and
        // forgives a late start by a few frames.
        Assert.True(car.NoS > 75f + 25f / 1.5f * 0.9f, $"refill at 25/1.5 per second after the pause, got {car.NoS}");
        for (int i = 0; i < 3 * second; i++) car.NOS();
        // Refilling stops after the step that reaches 100, not exactly at it, so NoS may end above
        // 100 by less than one step's worth.
        Assert.True(car.NoS >= 100f && car.NoS < 100f + 25f / 1.5f * dt + 1e-3f, $"refill stops at the first step past 100, got {car.NoS}");
    }
}
