/*
 * Checks how the scene registry follows vehicles as they appear and are destroyed, and how the
 * chassis body pitches under gas and braking. Both tests act on live cars and step the simulation
 * before reading results, since registration, removal and lean show up in later frames.
 */
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Game.Tests.Wheels.Behavior;

/// <summary>The registry of player vehicles and the leaning body.</summary>
public class PeripheryTests
{
    [Fact]
    public void EachSpawnedVehicleBecomesThePlayersAndADestroyedOneIsLetGo()
    {
        using var run = WheelKit.Runner();
        var registry = Velk_SceneManager.Instance;
        Velk_CarControllerV3? seen = null;
        // The delegate is kept in a variable so that the same one can be removed in the finally
        // block. The event is static, so a handler left behind would outlast this test.
        Action<Velk_CarControllerV3?> watch = v => seen = v;
        Velk_SceneManager.ActivePlayerVehicleChanged += watch;
        try
        {
            var first = new BoxCarRig(start: new Vector3(-10f, 0.75f, 0f));
            run.Step();
            Assert.Same(first.Car, registry.activePlayerVehicle);
            var second = new BoxCarRig(start: new Vector3(10f, 0.75f, 0f));
            run.Step();
            Assert.Same(second.Car, registry.activePlayerVehicle);
            Assert.Same(second.Car, seen);
            Assert.Equal(2, registry.allVehicles.Count);

            // Destroying the active car clears the active slot rather than handing it back to the
            // first car, which stays registered: the active vehicle is null while the list still
            // holds one.
            Objects.Destroy(second.Car.Owner);
            run.Step();
            Assert.Null(registry.activePlayerVehicle);
            Assert.Null(seen);
            Assert.Single(registry.allVehicles);
        }
        finally { Velk_SceneManager.ActivePlayerVehicleChanged -= watch; }
        Assert.Same(registry, Velk_SceneManager.Instance);
    }

    [Fact]
    public void TheBodyLeansBackPullingAwayAndForwardUnderBraking()
    {
        using var run = WheelKit.Runner();
        SceneObject? body = null;
        var rig = new BoxCarRig(c =>
        {
            body = new SceneObject("Body", c.Owner);
            c.chassis = body;
        });
        run.Seconds(0.5f);
        Assert.NotNull(body!.GetComponent<Velk_Chassis>());

        rig.Car.gasInput = 1f;
        run.Seconds(1f);
        float pitchAccelerating = PitchOf(body);
        rig.Car.gasInput = 0f;
        // Two seconds without input let the body swing back, so the braking lean is not mixed with
        // the lean from pulling away.
        run.Seconds(2f);
        rig.Car.brakeInput = 0.85f;
        run.Seconds(0.6f);
        float pitchBraking = PitchOf(body);
        Assert.True(pitchAccelerating < -0.3f, $"the nose should lift when pulling away (pitch {pitchAccelerating:0.00})");
        Assert.True(pitchBraking > 0.3f, $"the nose should dip under braking (pitch {pitchBraking:0.00})");
        Assert.InRange(MathF.Abs(pitchAccelerating), 0f, rig.Car.chassisVerticalLean);
    }

    /// <summary>
    /// Euler angles may come back as 0 to 360, so values above 180 are shifted into negative ones:
    /// 358 becomes -2, a nose-up pitch. Without this a slight upward lean would look like a huge
    /// downward one.
    /// </summary>
    static float PitchOf(SceneObject o)
    {
        float x = Rotation.ToEuler(o.Placement.LocalRotation).X;
        return x > 180f ? x - 360f : x;
    }
}
