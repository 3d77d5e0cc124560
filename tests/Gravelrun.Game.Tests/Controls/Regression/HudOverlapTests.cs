/*
 * Checks that no two active controls of a level cover each other on screen, whichever scheme the
 * player picks. Pressable gathers the names and screen rectangles of the moment, and the test
 * compares them pair by pair after each switch of scheme.
 */
using Gravelrun.Content.Templates;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Game.Tests.Controls.Regression;

public class HudOverlapTests
{
    /// <summary>Every pressable thing on screen now: the HUD's buttons and the overlay's controls.</summary>
    static List<(string Name, Rect Rect)> Pressable()
    {
        var all = new List<(string, Rect)>();
        foreach (var b in Objects.FindObjectsOfType<UiButton>())
            if (b.Owner.ActiveInHierarchy) all.Add((b.Owner.Name, b.Owner.GetComponent<RectPlacement>()!.ScreenRect));
        // The wheel is gathered by its own component. An object found by both loops would be
        // listed twice and reported as overlapping itself.
        foreach (var w in Objects.FindObjectsOfType<Gravelrun.Game.wheels_controls_camera.Velk_UISteeringWheelController>())
            if (w.Owner.ActiveInHierarchy) all.Add((w.Owner.Name, w.Owner.GetComponent<RectPlacement>()!.ScreenRect));
        return all;
    }

    [Fact]
    public void No_two_controls_of_the_level_overlap_in_any_scheme_with_the_nitrous_buggy()
    {
        // The buggy shows the boost buttons; wheel, then buttons, leaves the wheel's boost showing as well.
        using var drive = new LevelDrive(1, (int)VehicleKind.Combat, autopilot: false, touchOverlay: true);
        drive.Engine.MakeCurrent();
        var gm = drive.Manager;
        // The order matters, because all four picks act on one running level and each starts from
        // what the previous one left showing.
        foreach (var (scheme, pick) in new (string, Action)[] { ("tilt", gm.Accelerometer), ("wheel", gm.Steering), ("buttons", gm.ControlButtons), ("tilt again", gm.Accelerometer) })
        {
            pick();
            drive.Runner.Step(3);
            var all = Pressable();
            // Without a boost button the crowded layout wouldn't be tested at all.
            Assert.Contains(all, p => p.Name.StartsWith("NOSButton", StringComparison.Ordinal));
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                    Assert.False(all[i].Rect.Overlaps(all[j].Rect), $"{scheme}: {all[i].Name} at {all[i].Rect} overlaps {all[j].Name} at {all[j].Rect}");
        }
    }
}
