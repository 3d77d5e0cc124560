using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Content.Scenes.Legacy;

/// <summary>
/// The ground of one older level: a road from the start to just past the level's finish line (the lines are
/// fixed world coordinates, so each course is laid where its line is). Distances along the road are s, across it d
/// (positive to the driver's right).
/// </summary>
public sealed record LegacyCourse(
    int Number,
    Vector2 Start,
    Vector2 Heading,
    float Length,
    float BaseY,
    float Hill,
    float Wiggle,
    float WiggleLength,
    float RoadWidth,
    float Bank,
    float Climb,
    int EdgeObstacles,
    int MidObstacles,
    Color Road,
    Color Verge,
    Color Wild,
    Color Sky)
{
    /// <summary>Ground laid behind the start and past the finish line.</summary>
    public const float Behind = 30f, Beyond = 70f;
    /// <summary>Straight, flat road from the start before the course begins to bend and roll.</summary>
    public const float RunUp = 40f;

    public string SceneName => "scene" + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The driver's right in the ground plane (x, z).</summary>
    public Vector2 Right => new(Heading.Y, -Heading.X);

    public float HalfWidth => Wiggle + 40f;

    public Vector2 ToCourse(float x, float z)
    {
        var p = new Vector2(x, z) - Start;
        return new Vector2(Vector2.Dot(p, Heading), Vector2.Dot(p, Right));
    }

    public Vector3 ToWorld(float s, float d, float lift = 0f)
    {
        var xz = Start + Heading * s + Right * d;
        return new Vector3(xz.X, RoadHeight(s) + lift, xz.Y);
    }

    static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    float Ramp(float s) => Smooth(0f, RunUp + 30f, s - RunUp * 0.5f);

    /// <summary>Lateral position of the road's middle.</summary>
    public float Centre(float s) => Wiggle * MathF.Sin(2f * MathF.PI * s / WiggleLength) * Ramp(s);

    public float RoadHeight(float s)
    {
        float rolls = Hill * (0.6f * MathF.Sin(s / 23f) + 0.4f * MathF.Sin(s / 41f + 1.3f)) * Ramp(s);
        return BaseY + rolls + Climb * Smooth(RunUp, Length - 25f, s);
    }

    /// <summary>Ground height anywhere: the road, then banks that rise away from it, with some lumps.</summary>
    public float HeightAt(float x, float z)
    {
        var c = ToCourse(x, z);
        float off = MathF.Abs(c.Y - Centre(c.X)) - RoadWidth * 0.5f;
        float h = RoadHeight(c.X);
        if (off <= 0f) return h;
        float lumps = 0.6f * MathF.Sin(x * 0.21f + MathF.Sin(z * 0.13f) * 2f) * MathF.Cos(z * 0.17f);
        return h + Bank * off * off / (off + 12f) + lumps * Smooth(0f, 6f, off);
    }

    /// <summary>0 on the road, 1 on the verge beside it, 2 further out.</summary>
    public int GroundKind(float x, float z)
    {
        var c = ToCourse(x, z);
        float off = MathF.Abs(c.Y - Centre(c.X)) - RoadWidth * 0.5f;
        return off <= 0f ? 0 : off < 5f ? 1 : 2;
    }

    /// <summary>Obstacles: (s, d) of each, all past the run-up and short of the line.</summary>
    public IReadOnlyList<Vector2> Obstacles()
    {
        var list = new List<Vector2>();
        float first = RunUp + 25f, last = Length - 15f;
        for (int i = 0; i < EdgeObstacles; i++)
        {
            float s = first + (last - first) * (i + 0.5f) / EdgeObstacles;
            float side = i % 2 == 0 ? 1f : -1f;
            list.Add(new Vector2(s, Centre(s) + side * (RoadWidth * 0.5f - 0.9f)));
        }
        for (int i = 0; i < MidObstacles; i++)
        {
            float s = first + 12f + (last - first - 24f) * (i + 0.5f) / MidObstacles;
            float side = i % 2 == 0 ? -1f : 1f;
            list.Add(new Vector2(s, Centre(s) + side * RoadWidth * 0.22f));
        }
        return list;
    }

    /// <summary>Lateral offset of a clean driving line at s: the road's middle, swerving away from obstacles in it.</summary>
    public float DrivingLine(float s)
    {
        float d = Centre(s);
        for (int i = 0; i < MidObstacles; i++)
        {
            float first = RunUp + 25f, last = Length - 15f;
            float so = first + 12f + (last - first - 24f) * (i + 0.5f) / MidObstacles;
            float side = i % 2 == 0 ? -1f : 1f;
            float x = (s - so) / 22f;
            if (MathF.Abs(x) < 1f) d -= side * RoadWidth * 0.24f * MathF.Pow(MathF.Cos(x * MathF.PI * 0.5f), 2f);
        }
        return d;
    }
}
