/*
 * Checks a projection whose near plane has been replaced by a water plane, as used for
 * reflections. Setup places a camera and builds the oblique matrix from the plane in camera space;
 * Clip then takes world points through either projection, so the tests can compare the two. Depth
 * counts as inside when z lies between -w and w.
 */
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Tests.Rendering.Api;

public class ObliqueProjectionTests
{
    /// <summary>A camera 6 m above water at y = 1, pitched down, with its near plane swapped for the water plane.</summary>
    static (Camera Cam, Matrix4x4 Oblique) Setup(HeadlessRunner run)
    {
        var o = Objects.Create("cam");
        o.Placement.Position = new Vector3(2, 7, -20);
        o.Placement.EulerAngles = new Vector3(15, 10, 0);
        var cam = o.AddComponent<Camera>();
        // The plane in camera space, keeping what is above the water (as a reflection pass does).
        var view = cam.WorldToCameraMatrix;
        var point = Vector3.Transform(new Vector3(0, 1, 0), view);
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, view));
        // The fourth component makes dot(normal, p) + w zero on the plane and positive above it.
        // The camera is the origin of its own space, so w is its height over the water, 7 - 1 = 6.
        var plane = new Vector4(normal, -Vector3.Dot(point, normal));
        return (cam, cam.CalculateObliqueMatrix(plane));
    }

    static Vector4 Clip(Camera cam, Matrix4x4 projection, Vector3 world) =>
        Vector4.Transform(new Vector4(Vector3.Transform(world, cam.WorldToCameraMatrix), 1f), projection);

    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(5f, -3f, 10f)]
    [InlineData(-8f, 0.9f, 40f)]
    public void Geometry_below_the_plane_is_clipped(float x, float y, float z)
    {
        using var run = new HeadlessRunner();
        var (cam, oblique) = Setup(run);
        // Without this check a point outside the ordinary frustum could pass for the wrong reason.
        var normal = Clip(cam, cam.ProjectionMatrix, new Vector3(x, y, z));
        Assert.True(normal.Z >= -normal.W && normal.Z <= normal.W, "the point should be inside the ordinary view volume (the fixture is wrong otherwise)");
        var c = Clip(cam, oblique, new Vector3(x, y, z));
        Assert.True(c.Z < -c.W, $"a point below the plane should fall in front of the oblique near plane (z {c.Z} < -w {-c.W})");
    }

    [Theory]
    [InlineData(0f, 1.5f, 0f)]
    [InlineData(5f, 4f, 10f)]
    [InlineData(-8f, 12f, 60f)]
    public void Geometry_above_the_plane_keeps_its_pixel_and_stays_inside(float x, float y, float z)
    {
        using var run = new HeadlessRunner();
        var (cam, oblique) = Setup(run);
        var plain = Clip(cam, cam.ProjectionMatrix, new Vector3(x, y, z));
        var c = Clip(cam, oblique, new Vector3(x, y, z));
        Assert.True(c.Z >= -c.W && c.Z <= c.W, $"a point above the plane should stay inside the clip volume (z {c.Z}, w {c.W})");
        // Swapping the near plane may change depth only; x and y after the divide must match, or
        // the reflection would slide against the scene.
        Assert.Equal(plain.X / plain.W, c.X / c.W, 4);
        Assert.Equal(plain.Y / plain.W, c.Y / c.W, 4);
    }

    [Fact]
    public void A_point_on_the_plane_lands_on_the_near_plane()
    {
        using var run = new HeadlessRunner();
        var (cam, oblique) = Setup(run);
        var c = Clip(cam, oblique, new Vector3(3, 1, 15));
        // The near plane sits at z / w = -1, and the point's y of 1 puts it exactly on the water.
        Assert.Equal(-1f, c.Z / c.W, 3);
    }
}
