using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Content.Scenes.Legacy;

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
