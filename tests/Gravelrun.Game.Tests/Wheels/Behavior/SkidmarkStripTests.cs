/*
 * Feeds sections to the skid-mark pool by hand and inspects the indices and vertex data it
 * returns. A caller passes the index from the previous call to continue a strip, or -1 to start
 * one, and the tests follow that protocol through joining, ending, skipping and wrapping round.
 */
using Gravelrun.Game.periphery;

namespace Gravelrun.Game.Tests.Wheels.Behavior;

/// <summary>The skid-mark pool joins a wheel's sections into quads and reuses its oldest marks when full.</summary>
public class SkidmarkStripTests
{
    static Velk_Skidmarks NewManager(HeadlessRunner run, int maxMarks)
    {
        var o = new SceneObject(run.Engine, "Skidmarks");
        // The pool size is set before the component is attached, so that it is known by the time
        // the buffers are sized.
        var s = new Velk_Skidmarks { maxMarks = maxMarks };
        o.AddComponent(s);
        return s;
    }

    [Fact]
    public void StripJoinsSectionsIntoQuadsAcrossTheDirectionOfTravel()
    {
        using var run = new HeadlessRunner();
        var marks = NewManager(run, 64);
        int first = marks.AddSkidMark(new Vector3(0, 0, 0), Vector3.UnitY, 0.5f, -1);
        int second = marks.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 1f, first);
        Assert.NotEqual(-1, first);
        Assert.NotEqual(first, second);
        // The first section has no predecessor and forms no quad; the second closes one between
        // the two.
        Assert.Equal(1, marks.QuadCount);

        // Each mark owns four consecutive vertices starting at index x 4. The first pair is the
        // edge at the previous section and the next pair the edge at the new one, so index 1 would
        // use vertices 4 to 7.
        int v = second * 4;
        // Driving along +Z: the quad spans x = ±width/2, from z 0 to z 1, just above the ground.
        float half = marks.markWidth / 2;
        Assert.Equal(half, MathF.Abs(marks.vertices[v].X), 4);
        Assert.Equal(-marks.vertices[v].X, marks.vertices[v + 1].X, 4);
        Assert.Equal(0f, marks.vertices[v].Z, 4);
        Assert.Equal(1f, marks.vertices[v + 2].Z, 4);
        Assert.True(marks.vertices[v].Y > 0f, "marks should sit above the ground");
        // Each edge carries the intensity of its own section as alpha, so this quad fades from 0.5
        // to 1 along its length.
        Assert.Equal(0.5f, marks.colors[v].A);
        Assert.Equal(1f, marks.colors[v + 2].A);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.3f)]
    [InlineData(float.NaN)]
    public void NoIntensityEndsTheStrip(float intensity)
    {
        using var run = new HeadlessRunner();
        var marks = NewManager(run, 64);
        int first = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        Assert.Equal(-1, marks.AddSkidMark(Vector3.UnitZ, Vector3.UnitY, intensity, first));
        Assert.Equal(0, marks.QuadCount);
    }

    [Fact]
    public void SectionTooCloseToTheLastKeepsTheStripIndex()
    {
        using var run = new HeadlessRunner();
        var marks = NewManager(run, 64);
        int first = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        // A section 0.01 away is not laid, yet the old index comes back instead of -1, so the
        // strip can continue from there once the wheel has moved further.
        Assert.Equal(first, marks.AddSkidMark(new Vector3(0, 0, 0.01f), Vector3.UnitY, 1f, first));
        Assert.Equal(1, marks.SectionsLaid);
    }

    [Fact]
    public void FullPoolReusesTheOldestMarksWithoutGrowing()
    {
        using var run = new HeadlessRunner();
        var marks = NewManager(run, 16);
        int last = -1;
        // Each returned index is passed on as the next predecessor, making one strip of 100
        // sections that runs through the 16 slots more than six times.
        for (int i = 0; i < 100; i++) last = marks.AddSkidMark(new Vector3(0, 0, i), Vector3.UnitY, 1f, last);
        // SectionsLaid counts sections over the whole run, whereas the vertex array stays at 16 x
        // 4 = 64 entries.
        Assert.Equal(100, marks.SectionsLaid);
        Assert.Equal(16 * 4, marks.vertices.Length);
        Assert.InRange(last, 0, 15);
        // The newest quad ends at the newest section.
        Assert.Equal(99f, marks.vertices[last * 4 + 2].Z, 3);
    }
}
