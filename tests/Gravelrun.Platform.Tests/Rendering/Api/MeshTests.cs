using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Tests.Rendering.Api;

public class MeshTests
{
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "cylinder", "capsule", "wedge" };

    static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 4)),
        "sphere" => MeshBuilder.Sphere(1.5f, 16, 10),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 3f, 12),
        "capsule" => MeshBuilder.Capsule(0.5f, 3f, 12, 4),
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
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - centre) > 0, $"{kind} triangle {i / 3} should wind clockwise seen from outside");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(m.Normals[t[i + k]], face) > 0, $"{kind} vertex normal at triangle {i / 3} should lean the same way as its face");
        }
    }

    [Fact]
    public void Bounds_are_recomputed_from_moved_vertices()
    {
        var m = MeshBuilder.Box(new Vector3(2, 1, 4));
        Assert.Equal(new Vector3(2, 1, 4), m.Bounds.Size);
        Assert.Equal(Vector3.Zero, m.Bounds.Center);
        var v = m.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] += new Vector3(10, 0, 0);
        m.MarkChanged(MeshChannels.Positions);
        m.RecalculateBounds();
        Assert.Equal(new Vector3(10, 0, 0), m.Bounds.Center);
        Assert.True((m.Dirty & MeshChannels.Positions) != 0, "edited positions should be marked for upload");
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
        foreach (var n in slope.Normals) Assert.True(Vector3.Distance(n, expected) < 1e-4f, $"a slope's normals should be {expected}, got {n}");
    }

    [Fact]
    public void Extruded_strip_faces_up_and_spans_the_path()
    {
        var path = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 20) };
        var m = MeshBuilder.Extrude(new[] { new Vector2(-2, 0), new Vector2(2, 0) }, path, metresPerV: 5f);
        Assert.Null(m.Validate());
        Assert.Equal(2 * 2, m.TriangleCount);
        foreach (var n in m.Normals) Assert.True(n.Y > 0.99f, $"a flat road strip should face up, normal {n}");
        Assert.True(m.Bounds.Max.Z >= 20f && m.Bounds.Min.Z <= 0f, "the strip should cover the whole path");
    }

    [Theory]
    [InlineData(new[] { 0, 1, 5 }, "outside")]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    public void Validation_names_the_broken_stream(int[] triangles, string expected)
    {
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
        Assert.True(Vector3.Distance(b.Center, new Vector3(5, 0, 0)) < 1e-4f);
        Assert.True(Vector3.Distance(b.Size, new Vector3(8, 2, 2)) < 1e-3f, $"a box 4 long turned 90 degrees and scaled 2 spans 8 in x, got {b.Size}");
    }
}
