/*
 * Exercises denting and repair at two levels. The rig tests build a box car with DamageKit, run
 * 0.02 s frames, and watch repairNow, repaired and the mesh vertices directly. The level tests
 * take a vehicle from LevelDrive, dent it with FrontHit where damage is needed, and ask for
 * repairs by key or button, reading the on-screen reply through Answer. Damage shows as the
 * distance from originalMeshData or from a vertex copy, and such a copy has to be taken before the
 * vertices move.
 */
using Gravelrun.Content.Templates;
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using static Gravelrun.Game.Tests.Damage.DamageKit;

namespace Gravelrun.Game.Tests.Damage.Behavior;

public class RepairTests
{
    /// <summary>Every nose vertex pushed 0.5 m sideways, as a bad dent would leave it.</summary>
    static Vector3[] DentWholeNose(BoxCarRig rig)
    {
        // The vertices are edited in place below, so the undamaged positions must be cloned first;
        // a plain reference would follow the dent.
        var nose = Panel(rig, "Nose").Mesh!;
        var original = (Vector3[])nose.Vertices.Clone();
        for (int i = 0; i < nose.VertexCount; i++) nose.Vertices[i] += new Vector3(0.5f, 0f, 0f);
        // Writing the vertices directly bypasses ReceiveCollision, so the flag that marks the car
        // as damaged has to be cleared by hand here.
        rig.Car.repaired = false;
        return original;
    }

    [Fact]
    public void A_half_metre_dent_eases_back_in_136_frames_at_50_fps_then_the_request_clears()
    {
        using var run = Runner(out _);
        var rig = Rig();
        run.Step();
        var original = DentWholeNose(rig);
        rig.Car.repairNow = true;

        int frames = 0;
        // The cap of 400 frames ends the loop if the request never clears; the range check below
        // then fails instead of the test hanging.
        while (rig.Car.repairNow && frames < 400) { run.Step(); frames++; }

        // 0.5 × 0.96^n < 0.002 first holds at n = 136: about 2.7 s.
        Assert.InRange(frames, 135, 137);
        Assert.True(rig.Car.repaired);
        var nose = Panel(rig, "Nose").Mesh!;
        for (int i = 0; i < original.Length; i++) Assert.True(Vector3.Distance(original[i], nose.Vertices[i]) < 0.002f);
    }

    [Fact]
    public void A_repair_waits_while_time_stands_still()
    {
        using var run = Runner(out _);
        var rig = Rig();
        run.Step();
        DentWholeNose(rig);
        // Taken after the dent, unlike the copy DentWholeNose returns, because this test needs to
        // show that the damaged shape itself stays unchanged.
        var dented = (Vector3[])Panel(rig, "Nose").Mesh!.Vertices.Clone();
        rig.Car.repairNow = true;
        run.Engine.Time.TimeScale = 0f;
        // Fifty frames would shrink a running repair's 0.5 m offset to about 0.065 m (0.5 ×
        // 0.96^50), so exact equality with the copy shows that no easing took place.
        run.Step(50);

        Assert.Equal(dented, Panel(rig, "Nose").Mesh!.Vertices);
        Assert.True(rig.Car.repairNow);
        Assert.False(rig.Car.repaired);

        run.Engine.Time.TimeScale = 1f;
        // The request survived the standstill, so it is not made again; 150 frames leave a margin
        // over the 136 that this dent needs.
        run.Step(150);
        Assert.True(rig.Car.repaired);
    }

    [Fact]
    public void A_request_with_nothing_dented_is_cleared_and_does_not_mend_the_next_dent_by_itself()
    {
        using var run = Runner(out _);
        var rig = Rig();
        run.Step();
        rig.Car.repairNow = true;
        run.Step();
        Assert.False(rig.Car.repairNow);

        // The wall is 0.5 m deep, so placing its centre 0.25 m ahead puts its near face exactly on
        // the nose front.
        var wall = Wall(NoseFront(rig) + new Vector3(0, 0, 0.25f));
        rig.Car.ReceiveCollision(Hit(rig, wall, new Vector3(0, 0, -20f), new Vector3(0, 0, -1f), NoseFront(rig)));
        // 200 frames are 4 s, longer than a 0.5 m dent takes to mend, so a request left over from
        // before the hit would show up as a repaired car.
        run.Step(200);
        Assert.False(rig.Car.repaired);
        Assert.True(DeepestDent(rig.Car, out _) > 0.3f);
    }

    /// <summary>
    /// Builds a head-on collision by hand for whichever vehicle the selectedCar preference names,
    /// since hull sizes differ. The point lies 5 % inside the front: a 4 m long body gives z = 4 ×
    /// 0.95 / 2 = 1.9. The velocity is the wall's relative to the car and the normal points into
    /// the car, so both run backwards along its forward axis.
    /// </summary>
    static Collision FrontHit(LevelDrive drive)
    {
        var car = drive.Car;
        var look = VehicleLooks.Measures((VehicleKind)drive.Engine.Prefs.GetInt("selectedCar", 0));
        var hull = car.Owner.GetComponent<Collider>()!;
        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        // Middle of the front, at 55 % of the body's height, straight on at 20 m/s.
        var point = car.Placement.TransformPoint(new Vector3(0f, look.Height * 0.55f, look.Length * 0.95f / 2f));
        var hit = new Collision { Collider = wall, ThisCollider = hull, RelativeVelocity = car.Placement.Forward * -20f };
        hit.Contacts.Add(new ContactPoint { Point = point, Normal = -car.Placement.Forward, ThisCollider = hull, OtherCollider = wall });
        return hit;
    }

    /// <summary>
    /// Counts vertices displaced by at least the given distance, in metres, over the deformable
    /// meshes. It pairs mesh m with originalMeshData[m] and vertex i with vertex i, so both arrays
    /// must keep the same order and length.
    /// </summary>
    static int MovedVertices(Velk_CarControllerV3 car, float atLeast)
    {
        int n = 0;
        for (int m = 0; m < car.deformableMeshFilters.Length; m++)
        {
            var v = car.deformableMeshFilters[m]!.Mesh!.Vertices;
            var o = car.originalMeshData![m].meshVerts;
            for (int i = 0; i < o.Length; i++) if (Vector3.Distance(v[i], o[i]) >= atLeast) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_game_vehicle_dents_visibly_head_on_and_owns_every_mesh_it_dents(int vehicle)
    {
        using var drive = new LevelDrive(1, vehicle, autopilot: false);
        // The static Objects searches and new SceneObject calls take no engine argument, so this
        // drive's engine is made current before they run.
        drive.Engine.MakeCurrent();
        var car = drive.Car;
        car.ReceiveCollision(FrontHit(drive));

        Assert.True(MovedVertices(car, 0.05f) >= 20, $"a head-on hit should move many vertices by 5 cm or more, moved {MovedVertices(car, 0.05f)}");
        var others = Objects.FindObjectsOfType<MeshRenderer>();
        foreach (var r in car.deformableMeshFilters)
        {
            Assert.True(r!.Mesh!.Dynamic);
            // Dents are written into a mesh's own vertex array, so a mesh shared with another
            // renderer would deform that one too. The search also returns the car's own renderers,
            // hence the exclusion of r itself.
            Assert.DoesNotContain(others, o => !ReferenceEquals(o, r) && ReferenceEquals(o.Mesh, r.Mesh));
        }
    }

    [Fact]
    public void A_reloaded_level_starts_with_an_undamaged_vehicle()
    {
        using var drive = new LevelDrive(1, 0, autopilot: false);
        drive.Engine.MakeCurrent();
        var undamaged = AllVertices(drive.Car);
        drive.Car.ReceiveCollision(FrontHit(drive));
        Assert.True(DeepestDent(drive.Car, out _) > 0.1f);

        drive.Runner.LoadScene(Gravelrun.Content.Scenes.Flow.FlowScenes.LevelName);
        drive.Runner.Step(2);
        // The vehicle has to be fetched again after the reload, because drive.Car is compared
        // below as the old object; without NotSame the vertex check could be looking at the wrong
        // car.
        var again = Velk_SceneManager.Instance.activePlayerVehicle!;
        Assert.NotSame(drive.Car, again);
        Assert.Equal(undamaged, AllVertices(again));
    }

    /// <summary>
    /// Joins the vertices of the deformable meshes in array order. AddRange copies the values, so a
    /// list taken before a hit stays undamaged and can be compared exactly later.
    /// </summary>
    static List<Vector3> AllVertices(Velk_CarControllerV3 car)
    {
        var all = new List<Vector3>();
        foreach (var r in car.deformableMeshFilters) all.AddRange(r!.Mesh!.Vertices);
        return all;
    }

    /// <summary>The answer the player sees on the HUD line (index 0) or the pause panel's (index 1); null while hidden.</summary>
    static string? Answer(int line)
    {
        // ActiveInHierarchy also takes the parents into account, so a line inside a closed panel
        // counts as hidden even if its own object is switched on.
        var t = Objects.FindObjectOfType<VehicleRepair>()!.lines[line]!;
        return t.Owner.ActiveInHierarchy ? t.Text : null;
    }

    [Fact]
    public void The_G_key_and_the_pause_panels_REPAIR_button_mend_the_players_vehicle_and_say_so()
    {
        using var drive = new LevelDrive(1, 0, autopilot: false);
        drive.Engine.MakeCurrent();
        var car = drive.Car;
        Assert.Null(Answer(0));
        car.ReceiveCollision(FrontHit(drive));
        Assert.False(car.repaired);

        drive.Runner.TapKey(Key.G);
        drive.Seconds(1f);
        Assert.Equal(VehicleRepair.RepairingText, Answer(0));
        // Four seconds after the key press in total: the dent must be gone and the text must have
        // changed from repairing to repaired.
        drive.Seconds(3f);
        Assert.True(car.repaired, "G should repair the vehicle");
        Assert.True(DeepestDent(car, out _) < 0.002f);
        Assert.Equal(VehicleRepair.RepairedText, Answer(0));
        drive.Seconds(2.5f);
        Assert.Null(Answer(0));

        car.ReceiveCollision(FrontHit(drive));
        Assert.False(car.repaired);
        drive.Manager.LevelPause();
        drive.Runner.Step();
        Assert.True(drive.Runner.ClickUi("RepairButton"), "the pause panel should have a REPAIR button to press");
        drive.Runner.Step();
        Assert.Equal(VehicleRepair.RepairingText, Answer(1));
        // Nothing resumes the level after LevelPause, so this second repair has to finish while
        // the pause panel is still showing.
        drive.Seconds(4f);
        Assert.True(car.repaired, "REPAIR should repair the vehicle");
        Assert.Equal(VehicleRepair.RepairedText, Answer(1));
    }

    [Fact]
    public void Repair_with_nothing_dented_says_so_on_the_HUD_and_the_pause_panel_then_the_line_goes()
    {
        using var drive = new LevelDrive(1, 0, autopilot: false);
        drive.Engine.MakeCurrent();
        var undamaged = AllVertices(drive.Car);

        drive.Runner.TapKey(Key.G);
        // No further time is run between the tap and this check, so the reply must already be up
        // when TapKey returns.
        Assert.Equal(VehicleRepair.NothingText, Answer(0));
        drive.Seconds(1f);
        Assert.Equal(VehicleRepair.NothingText, Answer(0));
        Assert.False(drive.Car.repairNow, "a request with nothing to mend should be done at once");
        // Brings the total to 2.5 s after the reply, by which time the HUD line must have hidden
        // itself.
        drive.Seconds(1.5f);
        Assert.Null(Answer(0));

        drive.Manager.LevelPause();
        drive.Runner.Step();
        Assert.True(drive.Runner.ClickUi("RepairButton"));
        Assert.Equal(VehicleRepair.NothingText, Answer(1));
        // Exact equality, with no tolerance: two requests on an undamaged vehicle must not shift a
        // single vertex.
        Assert.Equal(undamaged, AllVertices(drive.Car));
    }
}
