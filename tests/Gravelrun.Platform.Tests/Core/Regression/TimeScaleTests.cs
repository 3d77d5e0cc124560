/*
 * Checks that a NaN time scale yields no physics steps and leaves no trace once the scale is valid
 * again.
 */
namespace Gravelrun.Platform.Tests.Core.Regression;

public class TimeScaleTests
{
    [Fact]
    public void A_non_finite_time_scale_stops_time_instead_of_stalling_physics_for_good()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        long before = run.Engine.Time.PhysicsStepCount;
        Clock.TimeScale = float.NaN;
        run.Step(3);
        Assert.Equal(before, run.Engine.Time.PhysicsStepCount);
        // NaN spreads through any sum, so had it entered the accumulated time, steps would not
        // return here. Three 0.02 s frames must give three.
        Clock.TimeScale = 1f;
        run.Step(3);
        Assert.Equal(before + 3, run.Engine.Time.PhysicsStepCount);
    }
}
