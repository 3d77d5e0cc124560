/*
 * Checks how a camera converts between world and screen points, and how its matrices and aspect
 * ratio react to values set by hand. MakeCamera gives the tests a camera with fixed clip planes
 * and a chosen pose. The conversion tests go from world to screen and back, or compare with
 * positions worked out from the viewport size. The override tests set a value, change what it
 * would normally be computed from, check that the set value holds, then reset it and expect the
 * current computed value.
 */
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Tests.Rendering.Api;

public class CameraConversionTests
{
    /// <summary>
    /// Objects.Create is given no engine, so callers construct the runner first. Both the
    /// orthographic size and the field of view are set, and ortho decides which one shapes the
    /// projection.
    /// </summary>
    static Camera MakeCamera(HeadlessRunner run, bool ortho, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = Objects.Create("cam");
        o.Placement.Position = position;
        o.Placement.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.OrthographicSize = 12f;
        c.FieldOfView = fov;
        c.NearClipPlane = 0.3f;
        c.FarClipPlane = 500f;
        return c;
    }

    /// <summary>
    /// Each row holds the projection kind, camera position, Euler angles in degrees and a world
    /// point, which must lie ahead of the camera. In the first row the depth is 5 - (-10) = 15; in
    /// the fourth the camera looks straight down from a height of 30.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> Poses => new()
    {
        { false, new Vector3(0, 2, -10), new Vector3(0, 0, 0), new Vector3(3, 1, 5) },
        { false, new Vector3(5, 20, -3), new Vector3(35, 120, 0), new Vector3(20, 4, -15) },
        { false, new Vector3(-40, 3, 60), new Vector3(-10, 250, 8), new Vector3(-70, 8, 50) },
        { true, new Vector3(0, 30, 0), new Vector3(90, 0, 0), new Vector3(4, 0, -7) },
        { true, new Vector3(10, 5, 10), new Vector3(20, 45, 0), new Vector3(18, 2, 21) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_and_world_points_round_trip_within_a_pixel(bool ortho, Vector3 position, Vector3 euler, Vector3 world)
    {
        using var run = new HeadlessRunner();
        var cam = MakeCamera(run, ortho, position, euler);

        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, $"the test point should be in front of the camera, got depth {screen.Z}");
        // The depth in screen.Z picks one point along the pixel's ray; without it the way back
        // would be ambiguous.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, world) < 1e-2f, $"world -> screen -> world should return {world}, got {back}");

        var again = cam.WorldToScreenPoint(back);
        Assert.True(new Vector2(again.X - screen.X, again.Y - screen.Y).Length() < 1f,
            $"screen point {screen} should survive the round trip within a pixel, got {again}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        // Takes away the part of toPoint that runs along the ray, leaving the perpendicular miss.
        // This needs a unit direction: (3, 0, 4) against (0, 0, 1) leaves (3, 0, 0), a miss of 3
        // m.
        var offAxis = toPoint - ray.Direction * Vector3.Dot(toPoint, ray.Direction);
        Assert.True(offAxis.Length() < 1e-2f, $"the ray under the point's pixel should pass through it; missed by {offAxis.Length()} m");
    }

    [Fact]
    public void Screen_axes_follow_the_world_right_up_and_bottom_left_origin()
    {
        using var run = new HeadlessRunner(width: 1280, height: 720);
        var cam = MakeCamera(run, false, Vector3.Zero, Vector3.Zero);

        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // A point on the view axis lands in the middle of the 1280 x 720 viewport, and Z is the
        // distance ahead in world units, not a 0 to 1 depth.
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X > 640f, "+x is to the right of a camera looking along +z");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 10)).Y > 360f, "screen y grows upwards (bottom-left origin)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0, "a point behind the camera has negative depth");

        // A 60 degree vertical field: a point at the top edge of the view lands on the top pixel row.
        float top = 10f * MathF.Tan(30f * Rotation.Deg2Rad);
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 1);
    }

    [Fact]
    public void Hand_set_matrices_win_until_reset()
    {
        using var run = new HeadlessRunner();
        var cam = MakeCamera(run, false, new Vector3(0, 0, -5), Vector3.Zero);
        var computed = cam.WorldToCameraMatrix;
        var mirrored = Matrix4x4.CreateScale(1, -1, 1) * computed;
        cam.WorldToCameraMatrix = mirrored;
        // Moving the camera would change a computed matrix, so the next check fails if the
        // hand-set one is dropped.
        cam.Placement.Position = new Vector3(100, 0, 0);
        Assert.Equal(mirrored, cam.WorldToCameraMatrix);
        cam.ResetWorldToCameraMatrix();
        Assert.NotEqual(mirrored, cam.WorldToCameraMatrix);
        // The reset picks up the move made in the meantime: seen from x 100 without rotation, the
        // world origin lies at -100.
        Assert.Equal(new Vector3(-100, 0, 0), Vector3.Transform(Vector3.Zero, cam.WorldToCameraMatrix));

        var p = cam.ProjectionMatrix;
        cam.ProjectionMatrix = Matrix4x4.Identity;
        cam.FieldOfView = 20f;
        Assert.Equal(Matrix4x4.Identity, cam.ProjectionMatrix);
        cam.ResetProjectionMatrix();
        // The field of view went from 60 to 20 degrees under the override, so the recomputed
        // projection must differ from the first.
        Assert.NotEqual(p, cam.ProjectionMatrix);
    }

    [Fact]
    public void Aspect_follows_the_target_texture_unless_set()
    {
        using var run = new HeadlessRunner(width: 1280, height: 720);
        var cam = MakeCamera(run, false, Vector3.Zero, Vector3.Zero);
        Assert.Equal(1280f / 720f, cam.Aspect, 4);
        cam.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, cam.Aspect, 4);
        cam.Aspect = 1f;
        Assert.Equal(1f, cam.Aspect, 4);
        // The aspect returns to the texture's 256 / 128 = 2, not to the window's 1.78.
        cam.ResetAspect();
        Assert.Equal(2f, cam.Aspect, 4);
    }
}
