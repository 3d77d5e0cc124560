/*
 * Compares two solver modes by running a caller's measurement under each and printing both
 * figures. Physics and Level pass a delegate to Turns, which sets the static
 * PhysicsWorld.RepeatableSolve before each call, so nothing else should change that flag
 * meanwhile. Figures must be rates where higher is better, because Turns keeps the maximum.
 */
using System.Diagnostics;
using Gravelrun.Content.Templates;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Bench;

/// <summary>
/// What the repeatable solve order costs, measured in the same run as the bench's own figures: each case with
/// the library's regular solve and with the repeatable one, in turns, the best of three turns each.
/// </summary>
static class SolveCost
{
    public static void Physics(Func<double> fourRigs, Func<double> capsules)
    {
        var (regular, repeatable) = Turns(fourRigs);
        Console.WriteLine($"physics-steps-per-second-four-rigs-regular-solve: {regular:F0}");
        Console.WriteLine($"physics-steps-per-second-four-rigs-repeatable-solve: {repeatable:F0}");
        (regular, repeatable) = Turns(capsules);
        Console.WriteLine($"physics-steps-per-second-20-capsules-regular-solve: {regular:F0}");
        Console.WriteLine($"physics-steps-per-second-20-capsules-repeatable-solve: {repeatable:F0}");
    }

    public static void Level(int level, int car)
    {
        var (regular, repeatable) = Turns(() => LevelPace(level, car));
        Console.WriteLine($"level-sim-seconds-per-wall-second-regular-solve: {regular:0.0}");
        Console.WriteLine($"level-sim-seconds-per-wall-second-repeatable-solve: {repeatable:0.0}");
    }

    static (double Regular, double Repeatable) Turns(Func<double> measure)
    {
        bool saved = PhysicsWorld.RepeatableSolve;
        double regular = 0, repeatable = 0;
        try
        {
            // Alternating the modes within each turn spreads a slow drift in machine load over
            // both, rather than charging it to one.
            for (int turn = 0; turn < 3; turn++)
            {
                PhysicsWorld.RepeatableSolve = false;
                regular = Math.Max(regular, measure());
                PhysicsWorld.RepeatableSolve = true;
                repeatable = Math.Max(repeatable, measure());
            }
        }
        finally { PhysicsWorld.RepeatableSolve = saved; }
        return (regular, repeatable);
    }

    static double LevelPace(int level, int car)
    {
        using var drive = new LevelDrive(level, car);
        // These three seconds run before the stopwatch starts, so loading and the first steps stay
        // out of the figure.
        drive.Seconds(3f);
        const int steps = 750;
        var sw = Stopwatch.StartNew();
        int n = 0;
        // The drive may end early, so n counts the steps really run: ending after 400 credits 400
        // steps of simulated time, not 750.
        for (; n < steps && !drive.Cleared && !drive.Failed; n++) drive.Runner.Step();
        return n * LevelDrive.Step / sw.Elapsed.TotalSeconds;
    }
}
