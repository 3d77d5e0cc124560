/*
 * Plays the classic level through simulated mouse, touches and keys, and checks what reaches the
 * steering wheel, the car and the camera. Each test builds a LegacyLevel, sets an input state,
 * steps frames so that the controls can read it, then looks at fields such as wheelAngle, speed,
 * brakeButton, currentGear and geri. Input stays as set until the test changes it, so a held key
 * or finger lasts over as many frames as are stepped.
 */
using Gravelrun.Game.game_flow;
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.Tests.Legacy.Behavior;

/// <summary>The classic level's on-screen wheel, pedals, gear indicator and reverse button, by mouse, fingers and keys.</summary>
public class LegacyControlsTests
{
    [Fact]
    public void A_full_counter_clockwise_circle_and_more_turns_the_wheel_to_500_and_release_springs_back_in_2_5_s()
    {
        using var l = new LegacyLevel();
        var wheel = l.Wheel;
        var c = wheel.wheelCenter;
        l.MouseDown(LegacyLevel.Around(c, 0f, 90f));
        // Anticlockwise is falling clock angle; two turns and a half, in 10° steps, outside the dead zone.
        for (float a = -10f; a >= -900f; a -= 10f) { l.MouseTo(LegacyLevel.Around(c, a, 90f)); l.Run.Step(); }
        Assert.Equal(500f, wheel.wheelAngle);
        Assert.Equal(1f, wheel.GetAngle());
        // The angle goes to the log at the debug level only.
        Assert.Contains(l.Run.Log.Lines, x => x.Level == LogLevel.Debug && x.Message == "500");
        Assert.DoesNotContain(l.Run.Log.Lines, x => x.Level != LogLevel.Debug && x.Message == "500");
        l.MouseUp();
        Assert.True(l.Run.RunUntil(() => wheel.wheelAngle == 0f, 3f), "the wheel should spring back");
        // 200°/s from 500 takes 2.5 s; the frame of the release already moves it.
        l.MouseDown(LegacyLevel.Around(c, 0f, 90f));
        for (float a = -10f; a >= -900f; a -= 10f) { l.MouseTo(LegacyLevel.Around(c, a, 90f)); l.Run.Step(); }
        l.MouseUp();
        int frames = 0;
        while (wheel.wheelAngle > 0f && frames < 500) { l.Run.Step(); frames++; }
        // At 200 degrees a second a frame of 0.02 s takes off 4 degrees, so 500 degrees need 125
        // frames. The release has already used one of them, which is why 1 is added to the count.
        Assert.InRange((frames + 1) * 0.02f, 2.44f, 2.52f);
    }

    [Fact]
    public void The_centre_and_the_dead_zone_never_turn_the_wheel_and_never_make_it_not_a_number()
    {
        using var l = new LegacyLevel();
        var wheel = l.Wheel;
        var c = wheel.wheelCenter;
        // A press at the exact centre holds the wheel although it has no direction from which an
        // angle could be taken.
        l.MouseDown(c);
        Assert.True(wheel.wheelBeingHeld);
        // These points lie 15 from the centre, inside the dead zone, and jump about a radian each
        // time, so any angle read from them would show.
        for (int i = 0; i < 8; i++) { l.MouseTo(c + new Vector2(MathF.Cos(i) * 15f, MathF.Sin(i) * 15f)); l.Run.Step(); }
        Assert.Equal(0f, wheel.wheelAngle);
        // Going back to the exact centre before leaving it tests the step from a point without
        // direction to one with it, where a NaN could get into the angle.
        l.MouseTo(c); l.Run.Step();
        l.MouseTo(LegacyLevel.Around(c, -45f, 90f)); l.Run.Step();
        Assert.True(float.IsFinite(wheel.wheelAngle) && wheel.wheelAngle > 0f, $"leaving the centre anticlockwise should turn the wheel, {wheel.wheelAngle}");
        l.MouseUp();
    }

    [Fact]
    public void A_second_finger_on_the_held_wheel_is_ignored()
    {
        using var l = new LegacyLevel();
        var wheel = l.Wheel;
        var c = wheel.wheelCenter;
        // Touches count Y from the opposite edge to the wheel's own coordinates, hence the height
        // minus Y here and for the second finger.
        var top = new Vector2(c.X, l.Height - (c.Y + 90f));
        l.Run.SetTouches(top);
        l.Run.Step();
        Assert.True(wheel.wheelBeingHeld);
        int holder = wheel.touchId;
        var right = LegacyLevel.Around(c, 90f, 90f);
        // The first finger stays still while a second lands a quarter turn away. If the wheel
        // followed the new finger, its holder or its angle would change.
        l.Run.SetTouches(top, new Vector2(right.X, l.Height - right.Y));
        l.Run.Step(3);
        Assert.Equal(holder, wheel.touchId);
        Assert.Equal(0f, wheel.wheelAngle);
        l.Run.SetTouches();
        l.Run.Step();
        Assert.False(wheel.wheelBeingHeld);
    }

    public enum Leave { LiftOnPedal, SlideOff, LiftElsewhere }

    [Theory]
    [InlineData(Leave.LiftOnPedal)]
    [InlineData(Leave.SlideOff)]
    [InlineData(Leave.LiftElsewhere)]
    public void A_pedal_is_pressed_exactly_while_a_live_finger_lies_on_it(Leave how)
    {
        // Frames of 0.01 s: every other frame runs no physics step, so a lift read only in steps could be missed.
        using var l = new LegacyLevel(frameSeconds: 0.01f);
        var car = l.Car;
        var gas = l.Centre("GasPedal");
        var brake = l.Centre("BrakePedal");
        // Both pedals are pressed at once with a finger each, so every way of leaving is checked
        // for gas and brake together.
        l.Run.SetTouches(new Vector2(gas.X, l.Height - gas.Y), new Vector2(brake.X, l.Height - brake.Y));
        l.Run.Step();
        Assert.Equal(1f, car.speed);
        Assert.True(car.brakeButton);
        var away = new Vector2(640, 300);
        switch (how)
        {
            case Leave.LiftOnPedal: l.Run.SetTouches(); break;
            case Leave.SlideOff: l.Run.SetTouches(away, away + new Vector2(40, 0)); break;
            // The fingers first slide off and are lifted a frame later, so the lift happens away
            // from the pedals and must not leave them pressed.
            case Leave.LiftElsewhere:
                l.Run.SetTouches(away, away + new Vector2(40, 0));
                l.Run.Step();
                l.Run.SetTouches();
                break;
        }
        l.Run.Step();
        Assert.Equal(0f, car.speed);
        Assert.False(car.brakeButton);
    }

    [Fact]
    public void A_finger_resting_on_the_gear_indicator_switches_the_gear_once_and_the_next_touch_switches_it_back()
    {
        using var l = new LegacyLevel();
        var car = l.Car;
        var gear = l.Pad("GearIndicator");
        Assert.Equal(1, car.currentGear);
        l.MouseDown(l.Centre("GearIndicator"));
        // Thirty frames of the same press must count as one touch. If the gear switched on each
        // frame, an even number of switches would bring it back to 1.
        l.Run.Step(30);
        Assert.Equal(0, car.currentGear);
        Assert.Same(gear.GetComponent<GearScript>()!.backGear, gear.Texture);
        l.MouseUp();
        l.MouseDown(l.Centre("GearIndicator"));
        l.MouseUp();
        Assert.Equal(1, car.currentGear);
        Assert.Same(gear.GetComponent<GearScript>()!.frontGear, gear.Texture);
    }

    [Fact]
    public void On_a_960_by_640_screen_the_reverse_button_covers_800_to_900_across_and_110_to_310_down()
    {
        using var l = new LegacyLevel(width: 960, height: 640);
        var r = vites.ScreenRect(960, 640);
        Assert.Equal((800f, 900f, 110f, 310f), (r.X, r.XMax, r.Y, r.YMax));
        var car = l.Car;
        // The clicks fall 5 pixels inside the top left corner, 5 pixels left of the button, and 5
        // pixels inside the bottom right corner. The last also shows that a second press turns
        // reverse off again.
        l.Run.Click(805, 115);
        Assert.True(car.geri, "a click inside the button's corner should switch to reverse");
        l.Run.Click(795, 200);
        Assert.True(car.geri, "a click left of the button should change nothing");
        l.Run.Click(895, 305);
        Assert.False(car.geri);
    }

    [Fact]
    public void Keys_hold_the_pedals_turn_the_wheel_and_tap_the_gear_and_reverse()
    {
        using var l = new LegacyLevel();
        var car = l.Car;
        l.Run.HoldKey(Key.W);
        l.Run.Step(2);
        Assert.Equal(1f, car.speed);
        l.Run.ReleaseKey(Key.W);
        l.Run.HoldKey(Key.S);
        l.Run.Step(2);
        Assert.Equal(0f, car.speed);
        Assert.True(car.brakeButton);
        l.Run.ReleaseKey(Key.S);

        l.Run.HoldKey(Key.Left);
        l.Run.RunSeconds(1.5f);
        Assert.Equal(500f, l.Wheel.wheelAngle);
        l.Run.ReleaseKey(Key.Left);
        l.Run.HoldKey(Key.D);
        // From 500 the wheel has to swing through more than 900 degrees to pass -400, so D must
        // both undo the left turn and go on beyond the centre.
        l.Run.RunSeconds(2.5f);
        Assert.True(l.Wheel.wheelAngle < -400f, $"D should turn the wheel clockwise, {l.Wheel.wheelAngle:F0}");
        l.Run.ReleaseKey(Key.D);

        l.Run.HoldKey(Key.G);
        // G is held for ten frames but has to act as a single tap, taking the gear from 1 to 0
        // once.
        l.Run.Step(10);
        l.Run.ReleaseKey(Key.G);
        l.Run.Step();
        Assert.Equal(0, car.currentGear);
        l.Run.HoldKey(Key.R);
        l.Run.Step();
        l.Run.ReleaseKey(Key.R);
        l.Run.Step(2);
        Assert.True(car.geri, "R should press the reverse button");
        Assert.Equal(0, l.Run.Log.ErrorCount);
    }

    [Theory]
    [InlineData(-1, 0)] // no showroom pick, nothing stored: the first vehicle
    [InlineData(2, 0)]  // stored pick outside the list: the first vehicle
    [InlineData(1, 1)]  // stored pick in the list
    public void The_follow_camera_finds_a_vehicle_without_a_showroom_pick_and_stays_behind_it(int stored, int followed)
    {
        // The showroom's pick is held in a static field that outlives a single test, so it is
        // cleared to make the camera fall back on the stored number.
        JeepSelection.instance = null;
        using var l = new LegacyLevel();
        if (stored >= 0) l.Engine.Prefs.SetInt("selectedCar", stored);
        l.Engine.MakeCurrent();
        var cam = Objects.FindObjectOfType<SmoothFollow2>()!;
        var other = new SceneObject(l.Engine, "OtherCar");
        other.Placement.Position = l.Car.Placement.Position + new Vector3(30, 0, 0);
        // The added car makes index 1 valid while 2 stays outside the list, which is what the last
        // two rows depend on.
        cam.target_cars.Add(other.Placement);
        l.Run.RunSeconds(3f);
        var target = cam.target_cars[followed]!;
        Assert.Same(target, cam.target);
        // In the followed car's own axes a negative Z is behind it and a positive Y above it, so
        // the check holds whichever way the car faces. The factors 0.8 and 0.6 leave room for the
        // camera's smoothing.
        var behind = target.InverseTransformPoint(cam.Placement.Position);
        Assert.True(behind.Z < -cam.distance * 0.8f && behind.Y > cam.height * 0.6f, $"the camera should sit behind and above, at {behind}");
    }
}
