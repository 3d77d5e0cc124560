using Gravelrun.Content;
using Gravelrun.Content.Scenarios;
using Gravelrun.Content.Templates;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Driving.Regression;

/// <summary>
/// Scripted drives whose final state (pose, velocities, engine speed, gear) is hashed bit for bit and compared with
/// the value committed here, so any change to the simulation shows up as a diff. A deliberate physics change
/// updates the values in the same commit; an unexplained change is a fault.
/// </summary>
public class DeterminismTests
{
    public static TheoryData<string, string> Drives() => new()
    {
        { "level 1, truck, autopilot 20 s", "a8a6fe51f78b7dca" },
        { "scenario-wall-hit", "2c64084dc27f6df9" },
        { "scenario-top-speed-combat", "7c8f9ae227e7e767" },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_scripted_drive_ends_in_the_committed_state(string drive, string committed)
    {
        string hash = drive.StartsWith("scenario-") ? ScenarioHash(drive) : LevelHash();
        Assert.True(hash == committed, $"'{drive}' ended in state {hash}, the committed value is {committed}. " +
            "If the simulation was changed on purpose, commit the new value with the change.");
    }

    static string LevelHash()
    {
        using var d = new LevelDrive(1, (int)VehicleKind.Truck);
        d.Seconds(20f);
        return StateHash(d.Car);
    }

    static string ScenarioHash(string name)
    {
        using var run = new HeadlessRunner(setup: GameContent.Boot);
        run.LoadScene(name);
        var ctx = ScenarioContext.Headless(run);
        var result = ScenarioPlayer.Play(ScenarioList.Find(name)!, ctx, () => run.Step(), run.Backend.FrameSeconds);
        Assert.True(result.Passed, result.ToString());
        return StateHash(ctx.Car());
    }

    /// <summary>FNV-1a over the bits of the vehicle's final state.</summary>
    internal static string StateHash(Velk_CarControllerV3 car)
    {
        var body = car.GetComponent<RigidBody>()!;
        var p = car.Placement.Position;
        var q = car.Placement.Rotation;
        float[] state =
        [
            p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W,
            body.Velocity.X, body.Velocity.Y, body.Velocity.Z,
            body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z,
            car.engineRPM, car.currentGear,
        ];
        ulong h = 14695981039346656037UL;
        foreach (float f in state)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            for (int i = 0; i < 4; i++) { h ^= (bits >> (8 * i)) & 0xff; h *= 1099511628211UL; }
        }
        return h.ToString("x16");
    }
}
