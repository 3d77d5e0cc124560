/*
 * Loads the vehicle settings and the ground table through their Instance properties, without
 * installing a test copy as VehicleKit.Runner does. The tests check the values the game relies on,
 * that repeated reads share one object, and that a settings entry can change the control type.
 */
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Wheels.Api;

/// <summary>The two shipped vehicle assets load from their resource paths and say what the game needs.</summary>
public class VehicleAssetTests
{
    [Fact]
    public void ShippedSettingsDriveTheTouchGame()
    {
        using var run = new HeadlessRunner();
        var s = Velk_Settings.Instance;
        // The log lines serve as the failure message, since a load error would be the likely
        // reason for a wrong type.
        Assert.True(s.controllerType == Velk_Settings.ControllerType.Mobile, string.Join(" | ", run.Log.Lines.Select(l => l.Message)));
        Assert.Equal(0.02f, s.fixedTimeStep);
        Assert.Equal(Key.Space, s.handbrakeKB);
        Assert.Equal(Key.LeftShift, s.shiftGearUp);
        Assert.NotEmpty(s.gearShiftingClipNames);
        Assert.Same(s, Velk_Settings.Instance);
        Assert.True(run.Log.ErrorCount == 0, "the shipped settings should load without errors: " + string.Join(" | ", run.Log.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void KeyboardDrivingIsASettingsFileChoice()
    {
        using var run = new HeadlessRunner();
        // The entry is set before Instance is read in this test, so that the load can take it into
        // account.
        run.Engine.Settings.Set("velkControllerType", "keyboard");
        Assert.Equal(Velk_Settings.ControllerType.Keyboard, Velk_Settings.Instance.controllerType);
    }

    [Fact]
    public void GroundTableHasTheGroundsAndSharesMaterialsWithTheLevel()
    {
        // Mud is requested by name before the table is read. If the table made its own copy, the
        // identity check on row 3 would fail, and ground contacts that report the level's material
        // would not match a row.
        using var run = new HeadlessRunner();
        // The level builder fetches materials by name; the table must hold the very same instances.
        var mud = Velk_GroundMaterials.SharedMaterial(run.Engine, "Mud");
        var table = Velk_GroundMaterials.Instance;
        string[] expected = ["Asphalt", "Dirt", "Grass", "Mud", "Sand"];
        // The row order is part of the check: later assertions use index 3 for Mud and index 0 for
        // Asphalt.
        Assert.Equal(expected, table.frictions.Select(r => r.groundMaterial?.Name).ToArray());
        Assert.Same(mud, table.frictions[3].groundMaterial);
        Assert.True(table.useTerrainSplatMapForGroundFrictions, "terrain layers should pick rows");
        Assert.Same(run.Engine.Assets.TryGet<PhysicsMaterial>("Terrain"), table.terrainPhysicMaterial);
        Assert.All(table.frictions, r => Assert.False(string.IsNullOrEmpty(r.groundSoundName), $"row {r.name} needs a skid sound"));
        Assert.All(table.frictions, r => Assert.False(string.IsNullOrEmpty(r.groundParticlesName), $"row {r.name} needs particles"));
        Assert.True(table.frictions[0].sidewaysStiffness > table.frictions[3].sidewaysStiffness, "road should grip more than mud");
    }
}
