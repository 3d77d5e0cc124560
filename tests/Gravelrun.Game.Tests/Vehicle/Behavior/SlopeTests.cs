/*
 * Compares two cars on one 15 degree slope, one held by the controller and one left free, after
 * both have settled. The held car must hardly move, while the free one must roll back, which shows
 * that the slope is steep enough to test the hold.
 */
namespace Gravelrun.Game.Tests.Vehicle.Behavior;

/// <summary>The vehicle on a 15° slope, nose uphill.</summary>
public class SlopeTests
{
    [Fact]
    public void A_held_car_stays_on_a_15_degree_slope_and_a_free_one_rolls_back()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var held = new BoxCarRig(car => car.canControl = false, slopeDegrees: 15f, start: new Vector3(-20f, 1.2f, 0f));
        var free = new BoxCarRig(slopeDegrees: 0f, start: new Vector3(20f, 1.2f, 0f));
        free.Ground.SetActive(false); // both share the first rig's slope
        // The second rig was built for flat ground, so it takes over the first car's rotation to
        // lie parallel to the shared slope.
        free.Car.Placement.Rotation = held.Car.Placement.Rotation;
        run.RunSeconds(1.5f);

        var heldStart = held.Car.Placement.Position;
        var freeStart = free.Car.Placement.Position;
        run.RunSeconds(3f);

        float crept = Vector3.Distance(heldStart, held.Car.Placement.Position);
        Assert.True(crept < 0.05f, $"the handbrake of a held car should keep it on the slope, it moved {crept:F3} m");
        Assert.Equal(1f, held.Car.handbrakeInput);

        // Uphill is +Z, so rolling back lowers Z and makes this difference positive.
        float rolled = freeStart.Z - free.Car.Placement.Position.Z;
        Assert.True(rolled > 1f, $"an unbraked car should roll back down the slope, it rolled {rolled:F2} m");
    }
}
