using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>
/// One level of the level scene: its track (a centre line and a width), where the vehicle starts, the timer line,
/// the finish, the failure zones, obstacles, ramps and the ground kinds along the way. <see cref="Path"/> is the
/// centre line sampled every two metres (what an autopilot follows); <see cref="ControlPoints"/> are the authored points.
/// </summary>
public sealed class LevelData
{
    public int Number { get; init; }
    public string Name { get; init; } = "";
    public float Width { get; init; } = 10f;
    /// <summary>Seconds on the clock once the start line is crossed.</summary>
    public float Countdown { get; init; }
    public GroundKind OffTrack { get; init; } = GroundKind.Grass;
    public Vector3[] ControlPoints { get; init; } = [];
    public Vector3[] Path { get; private set; } = [];
    /// <summary>Distance along the path of each <see cref="Path"/> point.</summary>
    public float[] PathDistance { get; private set; } = [];
    public float Length => PathDistance.Length == 0 ? 0 : PathDistance[^1];
    public Vector3 StartPoint { get; init; }
    public float StartYaw { get; init; }
    public Quaternion StartRotation => Rotation.Euler(0, StartYaw, 0);
    public LevelBox StartLine { get; init; }
    public LevelBox Finish { get; init; }
    public IReadOnlyList<FailZone> FailZones { get; init; } = [];
    public IReadOnlyList<Obstacle> Obstacles { get; init; } = [];
    public IReadOnlyList<Ramp> Ramps { get; init; } = [];
    public IReadOnlyList<GroundSegment> Ground { get; init; } = [];
    public IReadOnlyList<Hill> Hills { get; init; } = [];
    public IReadOnlyList<Fence> Fences { get; init; } = [];
    /// <summary>Where the level may be driven; the track with a margin when the file gives none.</summary>
    public LevelBounds Bounds { get; private set; }

    /// <summary>Margin round the track of a level whose file gives no bounds, metres.</summary>
    public const float DefaultBoundsMargin = 30f;

    internal void BuildPath(LevelBounds given, TerrainLayout terrain)
    {
        Path = LevelPath.Sample(ControlPoints, 2f);
        PathDistance = LevelPath.Distances(Path);
        var b = given;
        if (b.IsEmpty && Path.Length > 0)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in Path) { min = Vector2.Min(min, new Vector2(p.X, p.Z)); max = Vector2.Max(max, new Vector2(p.X, p.Z)); }
            b = new LevelBounds(min - new Vector2(DefaultBoundsMargin), max + new Vector2(DefaultBoundsMargin));
        }
        // Never past the terrain: beyond it there is nothing to stand on.
        var lo = terrain.Origin + new Vector2(2f);
        var hi = terrain.Origin + new Vector2(terrain.Size - 2f);
        Bounds = new LevelBounds(Vector2.Clamp(b.Min, lo, hi), Vector2.Clamp(b.Max, lo, hi));
    }

    /// <summary>The centre-line point at a distance along the path (clamped to the ends).</summary>
    public Vector3 PointAt(float distance) => LevelPath.PointAt(Path, PathDistance, distance, out _);

    /// <summary>The horizontal travel direction at a distance along the path.</summary>
    public Vector3 DirectionAt(float distance)
    {
        LevelPath.PointAt(Path, PathDistance, distance, out int i);
        var d = Path[Math.Min(i + 1, Path.Length - 1)] - Path[Math.Max(0, Math.Min(i, Path.Length - 2))];
        d.Y = 0;
        return d.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    /// <summary>Horizontal distance from a point to the centre line, and the path distance of the nearest point.</summary>
    public float DistanceToPath(Vector3 p, out float alongPath) => LevelPath.Nearest(Path, PathDistance, p, out alongPath);

    /// <summary>The ground kind of the track at a distance along the path.</summary>
    public GroundKind KindAt(float distance)
    {
        for (int i = Ground.Count - 1; i >= 0; i--)
            if (distance >= Ground[i].Start) return Ground[i].Kind;
        return Ground.Count > 0 ? Ground[0].Kind : GroundKind.Dirt;
    }

    // ------------------------------------------------------------ loading

    // Problems in the shipped file go to the log: a level that falls back to a straight track must say why.
    static readonly Lazy<LevelSet> Shipped = new(() => LevelSet.Load(DefaultPath, Platform.Core.Log.Warning), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The shipped file, beside the program in Data/levels.json.</summary>
    public static string DefaultPath => System.IO.Path.Combine(AppContext.BaseDirectory, "Data", "levels.json");

    /// <summary>The shipped level set, read once.</summary>
    public static LevelSet Load() => Shipped.Value;

    /// <summary>Level <paramref name="number"/> (1-based) of the shipped set, or null.</summary>
    public static LevelData? Get(int number) => Load().Get(number);
}
