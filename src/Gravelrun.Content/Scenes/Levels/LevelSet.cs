/*
 * Reads the level file into a terrain layout and a full set of playable levels, whatever state the
 * file is in. Load and Parse turn JSON into plain entry objects, and FromFile settles the layout
 * first, then converts each numbered entry against it. Convert and its helpers reject a level by
 * throwing FormatException, which FromFile turns into a problem line and a fallback track. Each
 * level has its path built before it joins the set.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>All levels of the level scene and the terrain they share.</summary>
public sealed class LevelSet
{
    /// <summary>
    /// The same layout FromFile falls back to; the two must be changed together. The arguments are
    /// origin, size, resolution and ground level.
    /// </summary>
    public TerrainLayout Terrain { get; init; } = new(new Vector2(-512, -512), 1024, 513, 10);
    public IReadOnlyList<LevelData> Levels { get; init; } = [];
    /// <summary>Problems found while reading (empty for a good file).</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    public LevelData? Get(int number)
    {
        foreach (var l in Levels) if (l.Number == number) return l;
        return null;
    }

    /// <summary>Reads a level file. A missing or broken file gives the built-in fallback levels and a problem
    /// line for each fault (logged by <paramref name="log"/> when given); a bad level is replaced, the rest kept.</summary>
    public static LevelSet Load(string path, Action<string>? log)
    {
        var problems = new List<string>();
        // Adds to the same list that FromFile hands to the finished set, so faults found while
        // reading and while converting end up together in the order they were met.
        void Problem(string p) { problems.Add(p); log?.Invoke(p); }
        LevelFile? file = null;
        try
        {
            // Checked before the text is read, so an oversized file is never loaded into memory.
            // For a missing file Length throws FileNotFoundException, an IOException, which the
            // catch below also handles.
            if (new FileInfo(path).Length > Limits.FileBytes) throw new IOException($"larger than {Limits.FileBytes / (1024 * 1024)} MB");
            file = JsonSerializer.Deserialize<LevelFile>(File.ReadAllText(path), JsonOptions);
            // The text "null" deserializes to no object, and a file without the key leaves the
            // list null; both are sent to the catch as if the JSON were broken.
            if (file?.levels == null) throw new JsonException("no \"levels\" list");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            Problem($"Levels: '{path}' could not be read ({Short(e.Message)}); using the built-in fallback levels.");
            // The object may already be filled when only its list was missing. Clearing it keeps
            // FromFile from adding a line for each absent level on top of this one.
            file = null;
        }
        return FromFile(file, Problem, problems);
    }

    /// <summary>
    /// Does for text already in memory what Load does for a file, with the same replacement rules
    /// because both end in FromFile.
    /// </summary>
    public static LevelSet Parse(string json, Action<string>? log)
    {
        var problems = new List<string>();
        void Problem(string p) { problems.Add(p); log?.Invoke(p); }
        LevelFile? file = null;
        try
        {
            file = JsonSerializer.Deserialize<LevelFile>(json, JsonOptions);
            if (file?.levels == null) throw new JsonException("no \"levels\" list");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Problem($"Levels: the level data could not be read ({Short(e.Message)}); using the built-in fallback levels.");
            file = null;
        }
        return FromFile(file, Problem, problems);
    }

    /// <summary>
    /// Levels are numbered 1 to this count. An entry with another number is passed over without a
    /// problem line.
    /// </summary>
    internal const int LevelCount = 10;

    // Parser messages quote the bad text, which in a damaged file can be any length.
    static string Short(string message) => message.Length <= 160 ? message : message[..160] + "...";

    /// <summary>
    /// Gives LevelCount levels in number order, so level n sits at index n - 1. A null file means
    /// the caller has already reported the fault, so the fallbacks are then used silently.
    /// </summary>
    static LevelSet FromFile(LevelFile? file, Action<string> problem, List<string> problems)
    {
        var layout = new TerrainLayout(new Vector2(-512, -512), 1024, 513, 10);
        // The layout must be settled before the levels, since their points are checked against it.
        // One bad value drops the whole block, so a file's origin is never paired with the default
        // size.
        if (file?.terrain is { } t && t.origin is { Length: 2 } o && Within(o[0], Limits.World) && Within(o[1], Limits.World)
            && t.size is >= Limits.TerrainMin and <= Limits.TerrainMax && t.resolution is >= 33 and <= 2049 && Within(t.groundLevel, Limits.Height))
            layout = new TerrainLayout(new Vector2(o[0], o[1]), t.size, t.resolution, t.groundLevel);
        else if (file != null)
            problem($"Levels: the terrain block is missing or out of range (size {Limits.TerrainMin}..{Limits.TerrainMax} m, " +
                    $"resolution 33..2049, heights within {Limits.Height} m); using a 1 km terrain.");
        // Cuts the list before the search below, so a level placed after the first 100 entries
        // counts as missing even when its number is right.
        if (file?.levels is { Count: > Limits.Entries } many)
        {
            problem($"Levels: the file lists {many.Count} levels; reading the first {Limits.Entries}.");
            file.levels = many.GetRange(0, Limits.Entries);
        }

        var levels = new List<LevelData>();
        for (int n = 1; n <= LevelCount; n++)
        {
            LevelData? made = null;
            var bounds = default(LevelBounds);
            // The first entry with the number wins and later duplicates are ignored. A JSON null
            // in the list arrives as a null entry, hence the test.
            var entry = file?.levels?.FirstOrDefault(l => l != null && l.number == n);
            if (entry != null)
            {
                // Only FormatException is caught, so a new check in Convert must throw that type
                // for the level to be replaced. When Convert throws, bounds stays at its default
                // and the rejected entry's bounds don't reach the fallback track.
                try { made = Convert(entry, layout); bounds = Bounds(entry); }
                catch (FormatException e) { problem($"Levels: level {n} is unusable ({Short(e.Message)}); using a plain straight track."); }
            }
            else if (file != null) problem($"Levels: level {n} is missing; using a plain straight track.");
            made ??= Fallback(n, layout);
            // Runs after the choice between converted and fallback level, so both get their path
            // the same way.
            made.BuildPath(bounds, layout);
            levels.Add(made);
        }
        return new LevelSet { Terrain = layout, Levels = levels, Problems = problems };
    }

    /// <summary>What a level may ask for: generous for any layout the game can draw and drive, small enough that
    /// nothing in a damaged file can take unbounded memory or time.</summary>
    internal static class Limits
    {
        public const long FileBytes = 16 * 1024 * 1024;
        public const int Entries = 100;
        /// <summary>Coordinates, metres from the world origin.</summary>
        public const float World = 20000f;
        public const float Height = 2000f;
        public const float TerrainMin = 100f, TerrainMax = 8192f;
        /// <summary>How far outside the terrain a point may lie (a start above a drop, a zone under a cliff).</summary>
        public const float Beyond = 500f;
        public const int PathPoints = 2000;
        /// <summary>
        /// Measured straight between control points, height included. It also caps where a ground
        /// segment may end.
        /// </summary>
        public const float PathLength = 20000f;
        public const float Countdown = 3600f;
        public const int Items = 500;
        public const float Extent = 2000f;
        public const float HillRadius = 2000f;
    }

    /// <summary>
    /// The limit itself is allowed, on either side of zero; NaN and infinities fail.
    /// </summary>
    static bool Within(float v, float limit) => float.IsFinite(v) && MathF.Abs(v) <= limit;

    /// <summary>
    /// Throws at the first fault, so one bad item rejects the whole level. Path, start position,
    /// start line and finish are required; the other lists may be absent and then count as empty.
    /// </summary>
    static LevelData Convert(LevelEntry e, TerrainLayout layout)
    {
        if (e.path == null) throw new FormatException("no path");
        if (e.path.Count > Limits.PathPoints) throw new FormatException($"the path has {e.path.Count} points, more than {Limits.PathPoints}");
        // The count is checked first, so an overlong list is refused before its points are
        // converted. Point numbers in the messages start at 0.
        var ctrl = e.path.Select((p, i) => OnTerrain(Vec(p, $"path point {i}"), layout, $"path point {i}")).ToArray();
        if (ctrl.Length < 2) throw new FormatException("the path needs at least two points");
        float length = 0;
        for (int i = 1; i < ctrl.Length; i++) length += Vector3.Distance(ctrl[i - 1], ctrl[i]);
        if (length > Limits.PathLength) throw new FormatException($"the path is {length:0} m long, more than {Limits.PathLength:0} m");
        // Written as a negated range because comparisons with NaN are false: NaN is refused here,
        // while testing for too small or too large would let it through. An absent countdown reads
        // as 0 and is refused too.
        if (!(e.countdown > 0 && e.countdown <= Limits.Countdown)) throw new FormatException($"countdown {e.countdown} is not between 0 and {Limits.Countdown} s");
        if (!(e.width >= 4 && e.width <= 40)) throw new FormatException($"width {e.width} is out of range");
        // A missing start passes as yaw 0 here and is refused below, where its position is read.
        if (!Within(e.start?.yaw ?? 0, 100000)) throw new FormatException("start yaw is not a number");
        Count(e.failZones?.Count, "failure zones");
        Count(e.obstacles?.Count, "obstacles");
        Count(e.ramps?.Count, "ramps");
        Count(e.ground?.Count, "ground segments");
        Count(e.hills?.Count, "hills");
        foreach (var r in e.ramps ?? [])
        {
            // Only top may be 0; the other three dimensions must be above it.
            if (!(r.width > 0 && r.width <= 200 && r.length > 0 && r.length <= 200 && r.top >= 0 && r.top <= 200 && r.height > 0 && r.height <= 50 && Within(r.yaw, 100000)))
                throw new FormatException($"a ramp's width {r.width}, length {r.length}, top {r.top} or height {r.height} is out of range");
        }
        // A segment may be empty, with end equal to start. Its end is held to the fixed limit, not
        // to this path's own length.
        foreach (var g in e.ground ?? [])
            if (!(g.start >= 0 && g.end >= g.start && g.end <= Limits.PathLength)) throw new FormatException($"ground segment {g.start}..{g.end} is out of range");
        // Height may be negative: -20 passes and lowers the ground, while a radius of 0 is
        // refused. The centre is held to the world limit only, not to the terrain.
        foreach (var h in e.hills ?? [])
            if (!(Within(h.x, Limits.World) && Within(h.z, Limits.World) && h.radius > 0 && h.radius <= Limits.HillRadius && Within(h.height, 500)))
                throw new FormatException($"hill at ({h.x}, {h.z}) radius {h.radius} height {h.height} is out of range");
        foreach (var z in e.failZones ?? [])
            if (!(z.rim >= 0 && z.rim <= 200 && Within(z.floor, Limits.Height) && Within(z.surface, Limits.Height)))
                throw new FormatException($"a failure zone's rim {z.rim}, floor {z.floor} or surface {z.surface} is out of range");
        // Each query ends in ToArray so that it runs here. Left lazy, a bad kind or shape would
        // throw only when the list was first read, outside the catch in FromFile.
        return new LevelData
        {
            Number = e.number,
            Name = e.name ?? $"Level {e.number}",
            Width = e.width,
            Countdown = e.countdown,
            OffTrack = Kind(e.offTrack),
            ControlPoints = ctrl,
            StartPoint = OnTerrain(Vec(e.start?.position, "start position"), layout, "start position"),
            StartYaw = e.start?.yaw ?? 0,
            StartLine = Box(e.startLine, "start line", layout),
            Finish = Box(e.finish, "finish", layout),
            FailZones = (e.failZones ?? []).Select(z => new FailZone(
                z.kind == "water" ? FailKind.Water : z.kind == "drop" ? FailKind.Drop : throw new FormatException($"unknown failure zone kind '{z.kind}'"),
                new LevelBox(OnTerrain(Vec(z.center, "failure zone"), layout, "failure zone"), Size(z.size, "failure zone size"), z.yaw), z.rim, z.floor, z.surface)).ToArray(),
            Obstacles = (e.obstacles ?? []).Select(o => new Obstacle(
                Enum.TryParse<ObstacleShape>(o.shape, true, out var s) ? s : throw new FormatException($"unknown obstacle shape '{o.shape}'"),
                new LevelBox(OnTerrain(Vec(o.center, "obstacle"), layout, "obstacle"), Size(o.size, "obstacle size"), o.yaw))).ToArray(),
            Ramps = (e.ramps ?? []).Select(r => new Ramp(OnTerrain(Vec(r.center, "ramp"), layout, "ramp"), r.yaw, r.width, r.length, r.top, r.height)).ToArray(),
            Ground = (e.ground ?? []).Select(g => new GroundSegment(g.start, g.end, Kind(g.kind))).ToArray(),
            Hills = (e.hills ?? []).Select(h => new Hill(h.x, h.z, h.radius, h.height)).ToArray(),
            Fences = (e.fences ?? []).Select(f => new Fence(
                (f.points ?? []).Select(p => p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1])
                    ? new Vector2(p[0], p[1]) : throw new FormatException("a fence point is not two numbers")).ToArray(), f.rail)).ToArray(),
        };
    }

    /// <summary>
    /// Never rejects the level: bounds that are absent or not two pairs of numbers give the
    /// default. The four values are summed so that one test finds a NaN or infinity in any of them.
    /// </summary>
    static LevelBounds Bounds(LevelEntry e)
    {
        if (e.bounds is not { min: { Length: 2 } lo, max: { Length: 2 } hi }) return default;
        var b = new LevelBounds(new Vector2(lo[0], lo[1]), new Vector2(hi[0], hi[1]));
        // Reversed or empty bounds are treated as absent: the track's own extent is used instead.
        return float.IsFinite(lo[0] + lo[1] + hi[0] + hi[1]) ? b : default;
    }

    /// <summary>
    /// Letter case is ignored, so "Grass" and "grass" are the same. A missing kind is an error
    /// here; only offTrack has a default, set in its entry class.
    /// </summary>
    static GroundKind Kind(string? s) =>
        s != null && Enum.TryParse<GroundKind>(s, true, out var k) ? k : throw new FormatException($"unknown ground kind '{s}'");

    /// <summary>
    /// An absent array fails the pattern just as one of the wrong length does, so the caller needs
    /// no null check of its own.
    /// </summary>
    static Vector3 Vec(float[]? v, string what) =>
        v is { Length: 3 } && float.IsFinite(v[0]) && float.IsFinite(v[1]) && float.IsFinite(v[2])
            ? new Vector3(v[0], v[1], v[2]) : throw new FormatException($"{what} is not three numbers");

    static LevelBox Box(BoxEntry? b, string what, TerrainLayout layout) =>
        b == null ? throw new FormatException($"no {what}") : new LevelBox(OnTerrain(Vec(b.center, what), layout, what), Size(b.size, what + " size"), b.yaw);

    /// <summary>
    /// An absent list has a null count, and null &gt; 500 is false, so it passes.
    /// </summary>
    static void Count(int? n, string what)
    {
        if (n > Limits.Items) throw new FormatException($"{n} {what}, more than {Limits.Items}");
    }

    /// <summary>A point on (or just beside) the terrain, at a height the terrain can have.</summary>
    static Vector3 OnTerrain(Vector3 p, TerrainLayout layout, string what)
    {
        // Origin.Y is a Z coordinate. With the default terrain, from -512 and 1024 m wide, X and Z
        // may run from -1012 to 1012.
        bool near = p.X >= layout.Origin.X - Limits.Beyond && p.X <= layout.Origin.X + layout.Size + Limits.Beyond &&
                    p.Z >= layout.Origin.Y - Limits.Beyond && p.Z <= layout.Origin.Y + layout.Size + Limits.Beyond;
        if (!near || !Within(p.Y, Limits.Height)) throw new FormatException($"{what} ({p.X}, {p.Y}, {p.Z}) lies off the terrain");
        return p;
    }

    /// <summary>
    /// Each side must be above 0 and at most Extent; Vec has already refused anything not finite.
    /// </summary>
    static Vector3 Size(float[]? v, string what)
    {
        var s = Vec(v, what);
        if (!(s.X > 0 && s.Y > 0 && s.Z > 0 && s.X <= Limits.Extent && s.Y <= Limits.Extent && s.Z <= Limits.Extent))
            throw new FormatException($"{what} ({s.X}, {s.Y}, {s.Z}) is out of range");
        return s;
    }

    /// <summary>A straight 300 m dirt track in the level's own strip of the terrain: always drivable.</summary>
    internal static LevelData Fallback(int n, TerrainLayout layout)
    {
        // Five columns at 10, 30, 50, 70 and 90 % of the width and two rows keep the ten tracks
        // apart. Level 7 on the default terrain gets column 1 and the second row: x = -204.8, z0 =
        // 102.4.
        float x = layout.Origin.X + layout.Size * (0.1f + 0.2f * ((n - 1) % 5));
        float z0 = layout.Origin.Y + layout.Size * ((n - 1) / 5 == 0 ? 0.1f : 0.6f);
        float y = layout.GroundLevel;
        // 16 points 20 m apart make the 300 m that the dirt segment below covers; the finish at
        // 290 m stands 10 m before the end. Change these numbers together.
        var ctrl = new Vector3[16];
        for (int i = 0; i < ctrl.Length; i++) ctrl[i] = new Vector3(x, y, z0 + i * 20f);
        return new LevelData
        {
            Number = n,
            Name = $"Level {n}",
            Width = 12,
            Countdown = 60,
            OffTrack = GroundKind.Grass,
            ControlPoints = ctrl,
            StartPoint = new Vector3(x, y + 0.3f, z0 + 4),
            StartYaw = 0,
            StartLine = new LevelBox(new Vector3(x, y + 2, z0 + 22), new Vector3(18, 5, 2), 0),
            Finish = new LevelBox(new Vector3(x, y + 2.5f, z0 + 290), new Vector3(18, 6, 3), 0),
            Ground = [new GroundSegment(0, 300, GroundKind.Dirt)],
        };
    }

    /// <summary>
    /// The entry classes hold public fields, which the serializer skips unless IncludeFields is
    /// set. Names are matched with their case, so each field is spelled exactly as its JSON key.
    /// </summary>
    static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

#pragma warning disable CS0649 // filled by the JSON reader
    sealed class LevelFile { public TerrainEntry? terrain; public List<LevelEntry?>? levels; }
    /// <summary>
    /// Size and resolution have no usable default: left out, they read as 0 and the whole block is
    /// refused. Only the ground level may be omitted.
    /// </summary>
    sealed class TerrainEntry { public float[]? origin; public float size; public int resolution; public float groundLevel = 10; }
    /// <summary>
    /// The initial values are what a level gets for keys it leaves out, and they pass through the
    /// same checks in Convert as values from the file.
    /// </summary>
    sealed class LevelEntry
    {
        public int number; public string? name; public float width = 10; public string? offTrack = "grass"; public float countdown;
        public List<float[]>? path; public StartEntry? start; public BoxEntry? startLine; public BoxEntry? finish;
        public List<ZoneEntry>? failZones; public List<BoxShapeEntry>? obstacles; public List<RampEntry>? ramps;
        public List<GroundEntry>? ground; public List<HillEntry>? hills;
        public List<FenceEntry>? fences; public BoundsEntry? bounds;
        [JsonExtensionData] public Dictionary<string, JsonElement>? extra;
    }
    sealed class StartEntry { public float[]? position; public float yaw; }
    class BoxEntry { public float[]? center; public float[]? size; public float yaw; }
    sealed class ZoneEntry : BoxEntry { public string? kind; public float rim = 3; public float floor; public float surface; }
    sealed class BoxShapeEntry : BoxEntry { public string? shape; }
    /// <summary>
    /// The defaults all lie within Convert's ranges, so a ramp that gives only its center is valid.
    /// </summary>
    sealed class RampEntry { public float[]? center; public float yaw; public float width = 7; public float length = 7; public float top = 3; public float height = 0.9f; }
    sealed class GroundEntry { public float start; public float end; public string? kind; }
    sealed class FenceEntry { public List<float[]>? points; public bool rail; }
    sealed class BoundsEntry { public float[]? min; public float[]? max; }
    /// <summary>
    /// A hill without a height gets 0 and is still accepted.
    /// </summary>
    sealed class HillEntry { public float x; public float z; public float radius = 50; public float height; }
#pragma warning restore CS0649
}
