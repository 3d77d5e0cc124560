using Gravelrun.Content;
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.Tests.Rendering.Behavior;

/// <summary>The level's vehicles draw in a handful of draws: the body one mesh per material, each wheel one mesh that
/// still spins and steers with its wheel.</summary>
public class VehicleDrawTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Each_vehicle_draws_its_body_once_per_material_and_its_wheels_once_each_turning_with_the_wheel(int vehicle, bool glazed)
    {
        using var run = new HeadlessRunner(setup: GameContent.Boot, frameSeconds: 0.02f);
        run.Engine.Settings.Set("velkControllerType", "Keyboard");
        Prefs.SetInt("selectedCar", vehicle);
        Prefs.SetInt("level_num", 1);
        run.LoadScene("3");
        run.Step(2);
        var car = Velk_SceneManager.Instance.activePlayerVehicle!;

        var body = car.Owner.FindChild("Body")!.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(glazed ? 3 : 2, body.Length);
        Assert.Single(body, r => ReferenceEquals(r.Material!.Shader, Shader.Lit));
        Assert.Equal(glazed ? 1 : 0, body.Count(r => r.Material!.IsTransparent));
        // The lamps glow (unlit) in both their colours: white-yellow at the front, red at the back.
        var lamps = Assert.Single(body, r => ReferenceEquals(r.Material!.Shader, Shader.Unlit));
        Assert.Contains(lamps.Mesh!.Colors, c => c.R > 0.9f && c.G > 0.9f);
        Assert.Contains(lamps.Mesh!.Colors, c => c.R > 0.8f && c.G < 0.2f);
        Assert.All(body, r => Assert.Null(r.Mesh!.Validate()));

        var wheels = new[] { car.FrontLeftWheelTransform!, car.FrontRightWheelTransform!, car.RearLeftWheelTransform!, car.RearRightWheelTransform! };
        foreach (var w in wheels)
        {
            Assert.Single(w.Owner.GetComponentsInChildren<MeshRenderer>());
            // The rig turns the wheel on a pivot at the centre of its mesh's box: that must be the hub, or the
            // wheel sits off its axle (the spokes stand out on the outer side only).
            Assert.True(w.LocalPosition.Length() < 1e-3f, $"{w.Owner.Name} should sit on its pivot, off by {w.LocalPosition}");
        }
        var wheel = wheels[0].Owner.GetComponentInChildren<MeshRenderer>()!;

        run.HoldKey(Key.W);
        run.RunSeconds(2f);
        run.HoldKey(Key.D);
        run.RunSeconds(0.3f);
        var inCar = Quaternion.Inverse(car.Placement.Rotation);
        var axle = Vector3.Transform(Vector3.Transform(Vector3.UnitX, wheel.Placement.Rotation), inCar);
        var up = Vector3.Transform(Vector3.Transform(Vector3.UnitY, wheel.Placement.Rotation), inCar);
        run.Step();
        var upNext = Vector3.Transform(Vector3.Transform(Vector3.UnitY, wheel.Placement.Rotation), Quaternion.Inverse(car.Placement.Rotation));
        Assert.True(MathF.Abs(axle.Z) > MathF.Sin(5f * MathF.PI / 180f), $"the front wheel's mesh should steer with the wheel, axle {axle}");
        Assert.True(Vector3.Distance(up, upNext) > 0.02f, "the wheel's mesh should spin with the wheel as the vehicle rolls");
    }
}
