/*
 * Checks the shapes the mesh builders make and the state a Mesh keeps about itself: winding,
 * normals, bounds, copies and validation. The geometry tests read the raw Vertices, Triangles and
 * Normals arrays, taking three indices per triangle, and treat a null result from Validate as a
 * sound mesh. The remaining tests change a mesh or place its renderer, then check which derived
 * values follow. Tests that need scene objects start a HeadlessRunner before creating them and
 * keep it until the test ends.
 */
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Platform.Tests.Rendering.Api;

public class MeshTests
{
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "cylinder", "capsule", "wedge", "panel box", "bevelled panel box", "panel wedge" };

    /// <summary>
    /// A name without an arm of its own falls through to the wedge, and "wedge" itself takes that
    /// path. A new entry in ClosedShapes therefore needs its own arm, or it would test the wedge
    /// again under another name.
    /// </summary>
    static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 4)),
        "sphere" => MeshBuilder.Sphere(1.5f, 16, 10),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 3f, 12),
        "capsule" => MeshBuilder.Capsule(0.5f, 3f, 12, 4),
        "panel box" => PanelBuilder.SubdividedBox(new Vector3(2, 1, 4), 0.3f),
        "bevelled panel box" => PanelBuilder.SubdividedBox(new Vector3(2, 1, 4), 0.3f, 0.1f),
        "panel wedge" => PanelBuilder.SubdividedWedge(new Vector3(2, 1, 3), 0.3f),
        _ => MeshBuilder.Wedge(new Vector3(2, 1, 3)),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outwards_and_have_matching_normals(string kind)
    {
        var m = Make(kind);
        Assert.Null(m.Validate());
        var v = m.Vertices;
        // The vertex average lies inside every convex shape here (the bounds centre sits on the wedge's slope).
        var centre = Vector3.Zero;
        foreach (var p in v) centre += p / v.Length;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product points towards the side from which the three corners run
            // clockwise. Its length is twice the triangle's area, which does not matter here
            // because only signs are tested; a triangle with no area gives 0 and fails the strict
            // comparison.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - centre) > 0, $"{kind} triangle {i / 3} should wind clockwise seen from outside");
            // Vertex normals need only lie within 90 degrees of the face, so the smooth normals of
            // the sphere and capsule pass as well as flat ones.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(m.Normals[t[i + k]], face) > 0, $"{kind} vertex normal at triangle {i / 3} should lean the same way as its face");
        }
    }

    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(0.08f, 0.25f)]
    [InlineData(0.08f, 0f)]
    public void Panel_boxes_split_faces_into_small_cells_that_close_the_box_and_stay_flat_shaded(float bevel, float cell)
    {
        // Width and depth are not multiples of the 0.25 cell, so the cell count has to round up.
        // Eight cells across 1.9 are 0.2375 wide; seven would be about 0.271, and their diagonal
        // would break the limit on the longest edge.
        var size = new Vector3(1.9f, 0.5f, 1.45f);
        var m = PanelBuilder.SubdividedBox(size, cell, bevel);
        Assert.Null(m.Validate());
        Assert.Equal(size, m.Bounds.Size, new ToleranceComparer(1e-4f));
        var v = m.Vertices;
        var t = m.Triangles;
        float area = 0f, longest = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // Half the cross product's length is the triangle's area. The sum exposes gaps and
            // overlaps that the bounds alone would not show.
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
            longest = MathF.Max(longest, MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(a, c))));
        }
        // Sharp edges: the box's own surface; bevels cut a little off each edge and corner.
        float boxArea = 2 * (size.X * size.Y + size.Y * size.Z + size.X * size.Z);
        // The surface is 2 * (0.95 + 0.725 + 2.755) = 8.86, compared to two decimals because many
        // small areas are added up in floats.
        if (bevel == 0f) Assert.Equal(boxArea, area, 2);
        else Assert.InRange(area, boxArea * 0.9f, boxArea);
        // A cell's diagonal is its longest edge; bevel strips and corners are smaller still.
        if (cell > 0f) Assert.True(longest <= cell * MathF.Sqrt(2f) + 1e-4f, $"longest edge {longest:F3} for cells of {cell}");
        else Assert.True(m.VertexCount <= 4 * 26 + 3 * 8, "without cells every panel is one quad");

        // Each panel has its own vertices: smoothing the normals leaves every face flat.
        var stored = (Vector3[])m.Normals.Clone();
        m.RecalculateNormals();
        for (int i = 0; i < stored.Length; i++) Assert.True(Vector3.Distance(stored[i], m.Normals[i]) < 1e-4f, $"vertex {i}: {stored[i]} became {m.Normals[i]}");
    }

    [Fact]
    public void An_editing_copy_has_every_stream_of_its_own_and_leaves_the_source_alone()
    {
        var source = PanelBuilder.SubdividedBox(new Vector3(1, 1, 1), 0.5f);
        // Gives the colour stream one entry per vertex, so that it can be compared and then edited
        // by index like the others.
        source.Colors = Enumerable.Repeat(new Color(1, 0, 0), source.VertexCount).ToArray();
        var before = (Vector3[])source.Vertices.Clone();
        var copy = source.CopyForEditing();

        Assert.True(copy.Dynamic);
        Assert.Equal(source.Vertices, copy.Vertices);
        Assert.Equal(source.Normals, copy.Normals);
        Assert.Equal(source.Uvs, copy.Uvs);
        Assert.Equal(source.Colors, copy.Colors);
        Assert.Equal(source.Triangles, copy.Triangles);
        Assert.Equal(source.Bounds, copy.Bounds);
        Assert.Null(copy.DeviceHandle);

        // The writes go into array elements rather than replacing arrays, so any array shared
        // between copy and source would show the change on both sides.
        copy.Vertices[0] += Vector3.One;
        copy.Normals[0] = Vector3.UnitX;
        copy.Uvs[0] = Vector2.One;
        copy.Colors[0] = new Color(0, 1, 0);
        copy.Triangles[0] = 1;
        Assert.Equal(before, source.Vertices);
        // This check and those on the UV and the index rely on the source not starting with +x,
        // (1, 1) and 1. A builder that emitted its faces in another order could fail them without
        // any array being shared.
        Assert.NotEqual(Vector3.UnitX, source.Normals[0]);
        Assert.NotEqual(Vector2.One, source.Uvs[0]);
        Assert.Equal(new Color(1, 0, 0), source.Colors[0]);
        Assert.NotEqual(1, source.Triangles[0]);
    }

    [Fact]
    public void Bounds_are_recomputed_from_moved_vertices()
    {
        var m = MeshBuilder.Box(new Vector3(2, 1, 4));
        Assert.Equal(new Vector3(2, 1, 4), m.Bounds.Size);
        Assert.Equal(Vector3.Zero, m.Bounds.Center);
        var v = m.Vertices;
        // Writing elements in place does not pass through the Vertices setter, so the change has
        // to be announced with MarkChanged and the bounds recomputed by hand. The next test covers
        // assigning a whole new array, which needs neither call.
        for (int i = 0; i < v.Length; i++) v[i] += new Vector3(10, 0, 0);
        m.MarkChanged(MeshChannels.Positions);
        m.RecalculateBounds();
        Assert.Equal(new Vector3(10, 0, 0), m.Bounds.Center);
        Assert.True((m.Dirty & MeshChannels.Positions) != 0, "edited positions should be marked for upload");
    }

    [Fact]
    public void New_vertices_bring_their_own_bounds_so_culling_never_uses_the_old_box()
    {
        using var run = new HeadlessRunner();
        var cam = Objects.Create("cam").AddComponent<Gravelrun.Platform.Rendering.Camera>();
        var r = Objects.Create("quad").AddComponent<MeshRenderer>();
        r.Mesh = new Mesh { Vertices = [new(-1, -1, 5), new(1, -1, 5), new(0, 1, 5)], Triangles = [0, 1, 2] };
        // Asking before the move gives any cached bounds a chance to be filled from the old
        // vertices, which makes the second answer meaningful.
        Assert.True(r.IsVisibleFrom(cam));
        // Moved behind the camera by a new vertex array: no bounds call, yet the box follows.
        r.Mesh.Vertices = [new(-1, -1, -5), new(1, -1, -5), new(0, 1, -5)];
        Assert.Equal(new Vector3(0, 0, -5), r.Mesh.Bounds.Center);
        Assert.False(r.IsVisibleFrom(cam));
    }

    [Fact]
    public void Recalculated_normals_of_a_grid_point_up_and_follow_a_slope()
    {
        var flat = MeshBuilder.PlaneGrid(10, 10, 4, 4);
        flat.RecalculateNormals();
        foreach (var n in flat.Normals) Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f, $"a flat grid's normals should be +y, got {n}");

        // z rises 1 m per metre: the normal leans back towards -z at 45 degrees.
        var slope = MeshBuilder.PlaneGrid(10, 10, 4, 4, (x, z) => z);
        var expected = Vector3.Normalize(new Vector3(0, 1, -1));
        // RecalculateNormals is not called on the slope, so these are the normals PlaneGrid itself
        // made from the height function.
        foreach (var n in slope.Normals) Assert.True(Vector3.Distance(n, expected) < 1e-4f, $"a slope's normals should be {expected}, got {n}");
    }

    [Fact]
    public void Extruded_strip_faces_up_and_spans_the_path()
    {
        var path = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 20) };
        // Two profile points swept along three path points give two segments of one quad each,
        // hence 2 * 2 triangles.
        var m = MeshBuilder.Extrude(new[] { new Vector2(-2, 0), new Vector2(2, 0) }, path, metresPerV: 5f);
        Assert.Null(m.Validate());
        Assert.Equal(2 * 2, m.TriangleCount);
        foreach (var n in m.Normals) Assert.True(n.Y > 0.99f, $"a flat road strip should face up, normal {n}");
        // Inequalities, because the 4 m wide end follows a diagonal last leg and its corners may
        // reach past z = 20.
        Assert.True(m.Bounds.Max.Z >= 20f && m.Bounds.Min.Z <= 0f, "the strip should cover the whole path");
    }

    [Theory]
    [InlineData(new[] { 0, 1, 5 }, "outside")]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    public void Validation_names_the_broken_stream(int[] triangles, string expected)
    {
        // With three vertices the valid indices are 0 to 2, so 5 is out of range; two indices do
        // not make a triangle.
        var m = new Mesh { Vertices = new Vector3[3], Triangles = triangles };
        Assert.Contains(expected, m.Validate());
    }

    [Fact]
    public void World_bounds_of_a_renderer_follow_its_placement()
    {
        using var run = new HeadlessRunner();
        var o = Objects.Create("crate");
        o.Placement.Position = new Vector3(5, 0, 0);
        o.Placement.LocalScale = new Vector3(2, 2, 2);
        o.Placement.EulerAngles = new Vector3(0, 90, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(1, 1, 4));
        var b = r.WorldBounds;
        // Compared by distance, since the sine and cosine of 90 degrees are not exact in floats.
        Assert.True(Vector3.Distance(b.Center, new Vector3(5, 0, 0)) < 1e-4f);
        Assert.True(Vector3.Distance(b.Size, new Vector3(8, 2, 2)) < 1e-3f, $"a box 4 long turned 90 degrees and scaled 2 spans 8 in x, got {b.Size}");
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them, not each component's difference, is
/// within the tolerance. This relation is not transitive, so it suits a single comparison and not
/// grouping or sets.
/// </summary>
sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearby vectors would hash
    /// differently by their components, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
