using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Platform.Tests.Rendering.Api;

public class DrawAreaTests
{
    // Looking down -z from the origin, 90 degrees both ways, onto a 100 x 100 viewport.
    static readonly Matrix4x4 ViewProjection =
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 1f, 0.1f, 100f);

    [Theory]
    [InlineData(1f, 10000)]   // a 2 m square 1 m away fills the view
    [InlineData(2f, 2500)]    // twice as far: half as wide, a quarter of the pixels
    [InlineData(4f, 625)]
    [InlineData(-3f, 0)]      // behind the eye
    public void A_square_facing_the_eye_covers_the_pixels_its_distance_gives(float distance, long pixels)
    {
        var square = new Bounds(new Vector3(0, 0, -distance), new Vector3(2f, 2f, 0.001f));
        long got = DrawArea.Pixels(square, ViewProjection, 100, 100);
        Assert.InRange(got, (long)(pixels * 0.97), (long)(pixels * 1.03) + 1);
    }

    [Fact]
    public void A_box_around_the_eye_counts_the_whole_view_and_one_reaching_past_it_only_what_lies_ahead()
    {
        Assert.Equal(10000, DrawArea.Pixels(new Bounds(Vector3.Zero, new Vector3(10f)), ViewProjection, 100, 100));
        // From 5 m behind to 3 m ahead, 1 m wide, hanging 1 m below the eye: it runs from the bottom edge up
        // to where its far end sits (1 m down at 3 m: a third of the way to the centre).
        long ahead = DrawArea.Pixels(new Bounds(new Vector3(0, -1f, 1f), new Vector3(1f, 0.01f, 8f)), ViewProjection, 100, 100);
        Assert.InRange(ahead, 1000, 10000 - 1);
    }

    [Fact]
    public void The_frame_counts_each_draw_and_its_overdraw_against_the_viewport_headless()
    {
        using var run = new HeadlessRunner();
        var cam = Objects.Create("cam").AddComponent<Camera>();
        cam.Placement.Position = new Vector3(0, 0, 0);
        cam.Placement.LookAt(new Vector3(0, 0, 10));
        run.Step();
        var render = RenderSystem.For(run.Engine);
        Assert.Equal(0f, render.OverdrawThisFrame);
        // Two walls one behind the other, each wider than the view: two layers.
        foreach (float z in new[] { 5f, 8f })
        {
            var wall = Objects.Create("wall" + z);
            wall.Placement.Position = new Vector3(0, 0, z);
            wall.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(60f, 60f, 0.1f));
        }
        run.Step();
        Assert.True(render.ViewportPixelsThisFrame > 0);
        Assert.InRange(render.OverdrawThisFrame, 1.95f, 2.05f);
    }
}
