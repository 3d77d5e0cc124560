/*
 * Feeds damaged JSON to the settings and the ground table and checks that each fault logs a single
 * error and leaves usable values. RunnerWith writes both files to a temporary folder and points
 * the engine's resources at it; the test then reads Instance, which loads the asset. The file that
 * is not under test is an empty object, so it adds no error of its own to the count.
 */
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;

namespace Gravelrun.Game.Tests.Wheels.Robustness;

/// <summary>A damaged asset file gives one clear error line and values the vehicles can drive with.</summary>
public class BadVehicleAssetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each case writes to a folder of
    /// its own.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "gravelrun-assets-" + Guid.NewGuid().ToString("N"));

    HeadlessRunner RunnerWith(string settingsJson, string groundJson)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Velk Assets"));
        File.WriteAllText(Path.Combine(_root, "Velk Assets", "Velk_Settings.json"), settingsJson);
        File.WriteAllText(Path.Combine(_root, "Velk Assets", "Velk_GroundMaterials.json"), groundJson);
        var run = new HeadlessRunner();
        // The root has to be set before anything reads Instance, or the damaged files would not be
        // the ones loaded.
        run.Engine.Resources.Root = _root;
        return run;
    }

    static int Errors(HeadlessRunner run) => run.Log.Lines.Count(l => l.Level == LogLevel.Error);

    /// <summary>
    /// The cases are cut-off text, a null document, an array where an object belongs, and an enum
    /// name that does not exist.
    /// </summary>
    [Theory]
    [InlineData("{ \"fixedTimeStep\": ")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"behaviorType\": \"Hovercraft\" }")]
    public void MalformedSettingsGiveOneErrorAndNewAssetValues(string json)
    {
        using var run = RunnerWith(json, "{}");
        var s = Velk_Settings.Instance;
        Assert.Equal(1, Errors(run));
        Assert.Equal(0.02f, s.fixedTimeStep);
        Assert.Equal(Velk_Settings.BehaviorType.Simulator, s.behaviorType);
        // A second read must return the same object without another error line, so a failed load
        // is not repeated.
        Assert.Same(s, Velk_Settings.Instance);
        Assert.Equal(1, Errors(run));
    }

    /// <summary>
    /// These files parse, but hold a value out of range; 42 is a number with no matching behaviour.
    /// Each case breaks one setting, and checking all three shows that the others keep their
    /// defaults.
    /// </summary>
    [Theory]
    [InlineData("{ \"fixedTimeStep\": -1 }")]
    [InlineData("{ \"fixedTimeStep\": 0 }")]
    [InlineData("{ \"fixedTimeStep\": \"NaN\" }")]
    [InlineData("{ \"behaviorType\": 42 }")]
    [InlineData("{ \"maxAngularVelocity\": 0 }")]
    public void OutOfRangeSettingIsReplacedAndReported(string json)
    {
        using var run = RunnerWith(json, "{}");
        var s = Velk_Settings.Instance;
        Assert.Equal(1, Errors(run));
        Assert.Equal(0.02f, s.fixedTimeStep);
        Assert.Equal(6f, s.maxAngularVelocity);
        Assert.Equal(Velk_Settings.BehaviorType.Simulator, s.behaviorType);
    }

    [Theory]
    [InlineData("{ \"UIButtonSensitivity\": \"NaN\" }")]
    [InlineData("{ \"UIButtonGravity\": \"-Infinity\" }")]
    [InlineData("{ \"gyroSensitivity\": 1e30 }")]
    [InlineData("{ \"maxCrashSoundVolume\": 40 }")]
    public void A_sensitivity_or_volume_no_control_can_use_is_replaced_and_reported(string json)
    {
        using var run = RunnerWith(json, "{}");
        var s = Velk_Settings.Instance;
        Assert.Equal(1, Errors(run));
        // A new settings object supplies the expected defaults, so the test does not need changing
        // when a default does.
        var d = new Velk_Settings();
        Assert.Equal((d.UIButtonSensitivity, d.UIButtonGravity, d.gyroSensitivity, d.maxCrashSoundVolume),
            (s.UIButtonSensitivity, s.UIButtonGravity, s.gyroSensitivity, s.maxCrashSoundVolume));
    }

    /// <summary>
    /// A cut-off, empty or null list ends up as one default row. In the last case the row is
    /// readable and only its negative damp is replaced by 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"frictions\": [ { \"forwardStiffness\": ")]
    [InlineData("{ \"frictions\": [] }")]
    [InlineData("{ \"frictions\": null }")]
    [InlineData("{ \"frictions\": [ { \"damp\": -3 } ] }")]
    public void BrokenGroundTableLeavesOneUsableRow(string json)
    {
        using var run = RunnerWith("{}", json);
        var table = Velk_GroundMaterials.Instance;
        Assert.Equal(1, Errors(run));
        var row = Assert.Single(table.frictions);
        Assert.Equal(1f, row.damp);
        Assert.Equal(1f, row.forwardStiffness);
    }

    public void Dispose()
    {
        // Runs after each case, once the test has disposed its runner. A folder that is missing or
        // still in use raises an IOException, which must not fail a test that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
