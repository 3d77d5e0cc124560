/*
 * Feeds the denting code input it must survive: non-finite collision values, a vertex with a zero
 * roughening vector, and mesh entries that are null or have changed size. The tests send hand-made
 * hits straight to ReceiveCollision, then read the vertices and the engine's warning count. That
 * count is sampled just before the hits, so that warnings from setup do not enter the comparison.
 */
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;
using static Gravelrun.Game.Tests.Damage.DamageKit;

namespace Gravelrun.Game.Tests.Damage.Robustness;

public class DamageInputTests
{
    /// <summary>
    /// Each row puts NaN into one argument and leaves the others at zero, so a single part of an
    /// otherwise ordinary 20 m/s nose hit is broken at a time.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f)]  // broken relative velocity
    [InlineData(0f, float.NaN, 0f)]  // broken contact point
    [InlineData(0f, 0f, float.NaN)]  // broken normal
    public void Non_finite_collision_data_dents_nothing_and_is_logged_once(float velocityNaN, float pointNaN, float normalNaN)
    {
        using var run = Runner(out _);
        var rig = Rig();
        run.Step();
        var wall = Wall(NoseFront(rig) + new Vector3(0, 0, 0.25f));
        int warnings = run.Engine.Log.WarningCount;
        // The same broken hit arrives three times, yet the count below may rise by one only, so
        // repeats must stay silent.
        for (int i = 0; i < 3; i++)
            rig.Car.ReceiveCollision(Hit(rig, wall, new Vector3(velocityNaN, 0, -20f), new Vector3(0, normalNaN, -1f),
                NoseFront(rig) + new Vector3(pointNaN, 0, 0)));

        Assert.True(rig.Car.repaired);
        Assert.False(AnyNaN(rig.Car));
        Assert.Equal(0f, DeepestDent(rig.Car, out _));
        Assert.All(rig.Car.contactSparkeList, e => Assert.False(e.IsPlaying));
        Assert.Equal(warnings + 1, run.Engine.Log.WarningCount);
    }

    [Fact]
    public void A_vertex_whose_roughening_vector_is_zero_moves_without_turning_to_NaN()
    {
        using var run = Runner(out _);
        // A plate through its own origin: the vertex there has sin(0) for all three roughening terms.
        var plate = new PanelBuilder(0.25f);
        // The plate is 1 m square with 0.25 m cells, so a grid line falls on the middle (-0.5 + 2
        // × 0.25 = 0) and a vertex lands exactly on the origin.
        plate.Panel(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0, 0, -1));
        var mesh = plate.Build("plate");
        int centre = Array.FindIndex(mesh.Vertices, v => v == Vector3.Zero);
        Assert.True(centre >= 0);
        var rig = new BoxCarRig(car =>
        {
            var o = new SceneObject("Plate", car.Owner);
            o.Placement.LocalPosition = new Vector3(0, 0.35f, 2.1f);
            o.AddComponent<MeshRenderer>().Mesh = mesh;
        });
        run.Step();
        var wall = Wall(new Vector3(0, 0, 50f));
        // This is the plate's own origin in world space, so the contact sits right on the centre
        // vertex.
        var at = rig.Car.Placement.TransformPoint(new Vector3(0, 0.35f, 2.1f));
        rig.Car.ReceiveCollision(Hit(rig, wall, new Vector3(0, 0, -20f), new Vector3(0, 0, -1f), at));

        var moved = rig.Car.deformableMeshFilters[0]!.Mesh!.Vertices[centre];
        Assert.True(float.IsFinite(moved.X) && float.IsFinite(moved.Y) && float.IsFinite(moved.Z), $"moved to {moved}");
        // Compared to three decimals: the vertex must be pushed 0.4 m straight back, so merely
        // staying finite by not moving would fail.
        Assert.Equal(-0.4f, moved.Z, 3);
    }

    [Fact]
    public void A_missing_or_resized_deformable_entry_is_skipped_with_one_line_and_the_others_still_dent()
    {
        using var run = Runner(out _);
        var rig = Rig(car =>
        {
            var nose = car.Owner.FindChild("Body/Nose")!.GetComponent<MeshRenderer>()!;
            var door = car.Owner.FindChild("Body/Door")!.GetComponent<MeshRenderer>()!;
            // Set while the rig is being built, before the first step. The good nose comes last,
            // so the loop has to get past both bad entries to reach it.
            car.deformableMeshFilters = [null, door, nose];
        });
        run.Step();
        var door = rig.Car.deformableMeshFilters[1]!;
        // Swapped after the step with 0.5 m cells in place of 0.1 m ones, so the vertex count no
        // longer matches the recorded original.
        door.Mesh = PanelBuilder.SubdividedBox(new Vector3(0.1f, 0.6f, 2f), 0.5f);
        var wall = Wall(NoseFront(rig) + new Vector3(0, 0, 0.25f));
        int warnings = run.Engine.Log.WarningCount;
        for (int i = 0; i < 2; i++)
            rig.Car.ReceiveCollision(Hit(rig, wall, new Vector3(0, 0, -20f), new Vector3(0, 0, -1f), NoseFront(rig)));

        // Two bad entries over two hits give two warnings, not four: one for each entry.
        Assert.Equal(warnings + 2, run.Engine.Log.WarningCount);
        var noseMesh = rig.Car.deformableMeshFilters[2]!.Mesh!;
        var original = rig.Car.originalMeshData![2].meshVerts;
        Assert.Contains(Enumerable.Range(0, original.Length), i => Vector3.Distance(noseMesh.Vertices[i], original[i]) > 0.3f);
    }
}
