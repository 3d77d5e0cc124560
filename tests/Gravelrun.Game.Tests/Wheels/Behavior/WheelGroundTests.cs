/*
 * Follows the ground from the surface under a wheel to the row index it picks, and from there to
 * tyre stiffness, damping, skid sound, dust and skid marks. Row and Table build small ground
 * tables, which a test installs with SetInstance after creating the runner and before building the
 * car. Tests that install none use whatever table Instance supplies. The last two tests cover the
 * wheel's pose instead: suspension in the air, and the pivot and camber of the model.
 */
using Gravelrun.Game.periphery;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Game.Tests.Wheels.Behavior;

/// <summary>The ground under a wheel picks its row of the ground table, and the row sets the tyre and the effects.</summary>
public class WheelGroundTests
{
    /// <summary>
    /// Forward stiffness is set 0.05 above sideways stiffness (0.9 gives 0.95), so a wheel that
    /// mixed up the two would fail the comparison.
    /// </summary>
    static GroundMaterialFrictions Row(string name, string? material, float sideways, float damp, string? sound = null) =>
        new() { name = name, groundMaterialName = material, forwardStiffness = sideways + 0.05f, sidewaysStiffness = sideways, damp = damp, groundSoundName = sound };

    /// <summary>Rows 1 and 2 name the same material; row 4 stands for terrain layer 4.</summary>
    static Velk_GroundMaterials Table() => new()
    {
        frictions =
        [
            Row("default", "Default ground", 1f, 1f),
            Row("first gravel", "Gravel", 0.9f, 2f),
            Row("second gravel", "Gravel", 0.8f, 3f),
            Row("layer three", "Moss", 0.7f, 4f),
            Row("layer four", "Clay", 0.6f, 5f),
        ],
        useTerrainSplatMapForGroundFrictions = true,
        terrainPhysicMaterialName = "Terrain ground",
    };

    /// <summary>
    /// A null layer list means no terrain is built and the material name alone decides. With
    /// "Terrain ground", the name set as terrainPhysicMaterialName in Table, the layer index is
    /// used directly as the row index. The table ends at row 4, which is why layer 5 falls back to
    /// row 0.
    /// </summary>
    [Theory]
    [InlineData("Gravel", null, 2)]            // the later of two matching rows wins
    [InlineData("Ice", null, 0)]               // nothing matches: row 0
    [InlineData("Terrain ground", new[] { 1, 3 }, 3)] // the last layer with weight wins
    [InlineData("Terrain ground", new[] { 2 }, 2)]
    [InlineData("Terrain ground", new[] { 0 }, 0)]
    [InlineData("Terrain ground", new[] { 5 }, 0)] // a layer without a row counts as row 0
    public void GroundUnderTheWheelPicksTheRow(string material, int[]? layers, int expectedRow)
    {
        using var run = WheelKit.Runner();
        var table = Table();
        Velk_GroundMaterials.SetInstance(table);
        if (layers != null)
        {
            var terrainObject = new SceneObject("Terrain");
            // Shifts the 100 by 100 terrain so that it spans -50 to 50 around the origin, where
            // its layer weights can be looked up under the car. The material itself comes from the
            // box ground, which is given the name further down.
            terrainObject.Placement.Position = new Vector3(-50f, -10f, -50f);
            var data = new TerrainData(17, new Vector3(100f, 10f, 100f));
            // Eight by eight cells with six layers, so layer 5 is a valid layer although the table
            // has no row for it.
            data.SetAlphamapSize(8, 6);
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                {
                    // Layer 0 is cleared before the listed layers are written; the other way round
                    // would wipe the weight of the case that lists layer 0. Listed layers get
                    // equal weights, so in the case of 1 and 3 the order decides and not the
                    // strength.
                    data.SetAlphamap(x, y, 0, 0f);
                    foreach (var l in layers) data.SetAlphamap(x, y, l, 0.5f);
                }
            terrainObject.AddComponent<Terrain>().Data = data;
        }
        var rig = new BoxCarRig();
        rig.Ground.GetComponent<BoxCollider>()!.Material = Velk_GroundMaterials.SharedMaterial(run.Engine, material);
        run.Seconds(0.5f);
        rig.Car.gasInput = 0.3f;
        run.Seconds(1f);

        var row = table.frictions[expectedRow];
        foreach (var w in rig.Car.allWheelColliders)
        {
            Assert.True(w.GroundIndex == expectedRow, $"{w.Name} should stand on row {expectedRow}, not {w.GroundIndex}");
            Assert.Equal(row.forwardStiffness, w.wheelCollider.ForwardFriction.Stiffness, 3);
            Assert.Equal(row.damp, w.wheelCollider.WheelDampingRate);
        }
        // Going straight the traction helper leaves the side grip alone.
        Assert.Equal(row.sidewaysStiffness, rig.RL.wheelCollider.SidewaysFriction.Stiffness, 3);
    }

    [Fact]
    public void HeavyHandbrakeLoosensOnlyTheRearSideGrip()
    {
        using var run = WheelKit.Runner();
        var rig = new BoxCarRig();
        run.Seconds(0.5f);
        rig.Car.gasInput = 0.5f;
        run.Seconds(1f);
        rig.Car.handbrakeInput = 0.8f;
        run.Step(2);
        float row = Velk_GroundMaterials.Instance.frictions[0].sidewaysStiffness;
        // Both rear wheels drop to three quarters of the row's side stiffness, so a row value of 1
        // gives 0.75.
        Assert.Equal(0.75f * row, rig.RL.wheelCollider.SidewaysFriction.Stiffness, 3);
        Assert.Equal(0.75f * row, rig.RR.wheelCollider.SidewaysFriction.Stiffness, 3);
        // The traction helper scales the front side grip as well. Dividing by its factor leaves
        // the row value: with a factor of 0.9 and a row of 1, 0.9 / 0.9 = 1.
        Assert.Equal(row, rig.FL.wheelCollider.SidewaysFriction.Stiffness / rig.FL.tractionHelpedSidewaysStiffness, 3);
    }

    [Fact]
    public void SlidingLaysSkidMarksPlaysTheGroundsSkidSoundAndRaisesItsDust()
    {
        using var run = WheelKit.Runner();
        var clip = AudioClip.Silence("test skid", 1f);
        run.Engine.Assets.Register("test skid", clip);
        var holder = new SceneObject("templates");
        // The holder is inactive before the templates are put under it, so the templates do not
        // run in the scene themselves.
        holder.SetActive(false);
        foreach (var name in new[] { "dust", "spray" })
        {
            var template = new SceneObject(name, holder);
            template.AddComponent<ParticleEmitter>().PlayOnAwake = false;
            run.Engine.Assets.Register(name, template);
        }
        // The car stands on row 0, the road. The mud row is there to show that its emitter exists
        // on the wheel but stays off.
        var road = Row("road", null, 1f, 1f, "test skid");
        road.groundParticlesName = "dust";
        var mud = Row("mud", "Mud", 1f, 1f);
        mud.groundParticlesName = "spray";
        var table = new Velk_GroundMaterials { frictions = [road, mud] };
        Velk_GroundMaterials.SetInstance(table);
        var marks = new SceneObject("Skidmarks").AddComponent<Velk_Skidmarks>();
        var rig = new BoxCarRig();
        run.Seconds(0.5f);
        rig.Car.gasInput = 1f;
        run.Seconds(3f);
        // The full-throttle start may already have laid marks, so the slide is judged by the
        // increase from here.
        int beforeSlide = marks.SectionsLaid;
        // A wheel holds one emitter per table row, at the row's index, and the emitter hangs under
        // the wheel's own object.
        Assert.Equal(2, rig.RL.allWheelParticles.Count);
        Assert.Same(rig.RL.Owner, rig.RL.allWheelParticles[0]!.Owner.Parent);
        Assert.False(rig.RL.allWheelParticles[0]!.Emitting, "no dust while the tyres grip");

        rig.Car.gasInput = 0f;
        rig.Car.handbrakeInput = 1f;
        rig.Car.steerInput = 1f;
        run.Seconds(1f);
        Assert.True(marks.SectionsLaid - beforeSlide > 10, $"a handbrake slide should lay skid marks ({marks.SectionsLaid - beforeSlide} sections)");
        var source = rig.RL.SkidAudioSource!;
        Assert.Same(source, rig.FL.SkidAudioSource);
        Assert.Same(clip, source.Clip);
        Assert.True(source.IsPlaying && source.Volume > 0f, "the shared skid sound should play while sliding");
        // The pitch falls as the sound gets louder: volume 0.5 gives 0.9 and full volume gives
        // 0.8.
        Assert.Equal(1f - 0.2f * source.Volume, source.Pitch, 3);
        Assert.True(rig.RL.allWheelParticles[0]!.Emitting, "the road's dust should rise from a sliding wheel");
        Assert.False(rig.RL.allWheelParticles[1]!.Emitting, "only the effect of the ground under the wheel runs");

        rig.Car.handbrakeInput = 0f;
        rig.Car.steerInput = 0f;
        rig.Car.brakeInput = 0f;
        // The throttle is still 0 from the slide, so the car coasts with every control released.
        // Four seconds give the tyres time to grip again and the sound and dust time to stop.
        run.Seconds(4f);
        Assert.False(source.IsPlaying, "the skid sound should stop once the tyres grip again");
        Assert.All(rig.Car.allWheelColliders, w => Assert.False(w.allWheelParticles[0]!.Emitting, $"{w.Name} should raise no dust once gripping"));
    }

    [Fact]
    public void WheelInTheAirUsesRowZeroAndHangsTheModel()
    {
        using var run = WheelKit.Runner();
        // Starting 60 units up, the car falls only about 5 in the one second simulated, so no
        // wheel reaches the ground before the checks.
        var rig = new BoxCarRig(start: new Vector3(0f, 60f, 0f));
        run.Seconds(1f);
        foreach (var w in rig.Car.allWheelColliders)
        {
            Assert.Equal(0, w.GroundIndex);
            Assert.Equal(0f, w.totalSlip, 3);
            // In the air the smoothed compression heads for the suspension distance itself.
            Assert.Equal(w.wheelCollider.SuspensionDistance, w.compression, 3);
        }
    }

    [Fact]
    public void ModelHangsOnAPivotAndShowsTheCamber()
    {
        using var run = WheelKit.Runner();
        var rig = new BoxCarRig(c =>
        {
            foreach (var w in new[] { c.FrontLeftWheelCollider!, c.FrontRightWheelCollider! }) w.camber = 2f;
        });
        var model = rig.Car.FrontLeftWheelTransform!;
        run.Seconds(1f);

        // wheelModel no longer points at the model the car was given but at a pivot created for
        // it, with that model as its child. Code that moves the wheel visually has to move the
        // pivot.
        var pivot = rig.FL.wheelModel!;
        Assert.Equal("Pivot_FL model", pivot.Owner.Name);
        Assert.Same(pivot.Owner, model.Owner.Parent);
        // The model hangs at the hub: the contact patch is one radius below it.
        rig.FL.wheelCollider.GetGroundHit(out var hit);
        Assert.Equal(rig.FL.wheelCollider.Radius, Vector3.Dot(pivot.Position - hit.Point, Vector3.UnitY), 1);

        // The same camber of 2 rolls the wheels in opposite directions, -2 on the left and 2 on
        // the right. The rear wheels were given none and stay upright.
        Assert.Equal(-2f, RollOf(rig.FL.Placement.LocalRotation), 2);
        Assert.Equal(2f, RollOf(rig.FR.Placement.LocalRotation), 2);
        Assert.Equal(0f, RollOf(rig.RL.Placement.LocalRotation), 2);
    }

    /// <summary>
    /// Brings an angle above 180 degrees into the negative range, so a roll of 358 reads as -2
    /// while 2 stays 2. Without it the left wheel could not be compared with a small negative
    /// camber.
    /// </summary>
    static float RollOf(Quaternion q)
    {
        float z = Rotation.ToEuler(q).Z;
        return z > 180f ? z - 360f : z;
    }
}
