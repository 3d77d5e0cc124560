using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Content.Legacy;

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

/// <summary>The ten older levels, each laid up to its own finish line and harder than the one before.</summary>
public static class LegacyCourses
{
    static readonly Vector2 North = new(0, 1), West = new(-1, 0);

    static Color C(float r, float g, float b) => new(r, g, b);

    public static readonly IReadOnlyList<LegacyCourse> All =
    [
        // Meadow: straight, flat, two tyres at the edges.
        new(1, new(0, -640), North, 231, 20, 0.4f, 0f, 200, 15f, 0.25f, 0, 2, 0, C(0.50f, 0.45f, 0.38f), C(0.45f, 0.60f, 0.30f), C(0.33f, 0.52f, 0.22f), C(0.62f, 0.76f, 0.92f)),
        // Farm track: gentle bends and rolls.
        new(2, new(10, -500), North, 258, 20, 1.2f, 4f, 220, 14f, 0.3f, 0, 4, 0, C(0.55f, 0.42f, 0.28f), C(0.52f, 0.55f, 0.28f), C(0.40f, 0.50f, 0.24f), C(0.66f, 0.78f, 0.90f)),
        // Desert run to the west.
        new(3, new(40, 30), West, 260, 20, 1.8f, 6f, 200, 14f, 0.2f, 0, 4, 1, C(0.80f, 0.68f, 0.46f), C(0.86f, 0.76f, 0.52f), C(0.90f, 0.80f, 0.58f), C(0.86f, 0.80f, 0.70f)),
        // Mud flats.
        new(4, new(-20, -250), North, 269, 20, 1.5f, 6f, 160, 13.5f, 0.35f, 0, 5, 1, C(0.36f, 0.27f, 0.18f), C(0.32f, 0.36f, 0.20f), C(0.28f, 0.33f, 0.18f), C(0.58f, 0.64f, 0.70f)),
        // Snowfield.
        new(5, new(0, -1100), North, 280, 20, 2.0f, 8f, 180, 13f, 0.3f, 0, 5, 2, C(0.62f, 0.62f, 0.66f), C(0.86f, 0.88f, 0.92f), C(0.94f, 0.95f, 0.98f), C(0.78f, 0.82f, 0.88f)),
        // Autumn hills.
        new(6, new(15, -90), North, 290, 20, 3.0f, 8f, 170, 12.5f, 0.35f, 0, 6, 2, C(0.48f, 0.38f, 0.28f), C(0.62f, 0.46f, 0.22f), C(0.56f, 0.34f, 0.16f), C(0.80f, 0.72f, 0.62f)),
        // Red canyon: steep walls.
        new(7, new(0, 740), North, 300, 20, 2.5f, 9f, 150, 12f, 0.9f, 0, 6, 3, C(0.62f, 0.40f, 0.28f), C(0.70f, 0.38f, 0.24f), C(0.62f, 0.30f, 0.20f), C(0.88f, 0.70f, 0.54f)),
        // Mountain climb: the line is at the top, above 228 m.
        new(8, new(0, 150), North, 290, 200, 1.5f, 7f, 170, 12.5f, 0.5f, 36, 6, 2, C(0.45f, 0.44f, 0.42f), C(0.42f, 0.48f, 0.34f), C(0.50f, 0.50f, 0.48f), C(0.70f, 0.78f, 0.86f)),
        // Dusk forest track.
        new(9, new(-30, 2380), North, 275, 20, 3.0f, 10f, 150, 12f, 0.5f, 0, 7, 3, C(0.40f, 0.33f, 0.26f), C(0.26f, 0.40f, 0.20f), C(0.18f, 0.32f, 0.16f), C(0.90f, 0.62f, 0.45f)),
        // Night quarry: narrow, rolling, crowded.
        new(10, new(0, 4700), North, 298, 20, 3.5f, 10f, 140, 11.5f, 0.6f, 0, 8, 4, C(0.42f, 0.42f, 0.46f), C(0.32f, 0.34f, 0.36f), C(0.26f, 0.27f, 0.30f), C(0.30f, 0.34f, 0.46f)),
    ];

    public static LegacyCourse Get(int number) => All[Math.Clamp(number, 1, All.Count) - 1];
}
