using System.Numerics;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>
/// The height map and texture-layer weights of the terrain all levels share: gentle country with the levels'
/// hills, each track cut or filled to its centre line with soft shoulders, lakes and ravines carved beside the
/// tracks, and the ground kinds painted along them. Samples are row-major, x fastest.
/// </summary>
public sealed class LevelTerrain
{
    public const int LayerCount = 5;
    public TerrainLayout Layout { get; }
    public int Resolution => Layout.Resolution;
    public float Spacing => Layout.Size / (Layout.Resolution - 1);
    /// <summary>World heights, index z * Resolution + x.</summary>
    public float[] Heights { get; }
    /// <summary>Layer weights (sum 1), index (z * Resolution + x) * LayerCount + layer.</summary>
    public float[] Weights { get; }
    /// <summary>How much of each sample is track surface (0..1): drawn a shade darker so the way shows on any ground.</summary>
    public float[] Track { get; }

    LevelTerrain(TerrainLayout layout)
    {
        Layout = layout;
        Heights = new float[layout.Resolution * layout.Resolution];
        Weights = new float[Heights.Length * LayerCount];
        Track = new float[Heights.Length];
    }

    static readonly Dictionary<LevelSet, LevelTerrain> Cache = new();

    /// <summary>The terrain of a level set, built once and shared (read-only) afterwards.</summary>
    public static LevelTerrain For(LevelSet set)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(set, out var t)) Cache[set] = t = Build(set);
            return t;
        }
    }

    public Vector3 SamplePosition(int ix, int iz) =>
        new(Layout.Origin.X + ix * Spacing, Heights[iz * Resolution + ix], Layout.Origin.Y + iz * Spacing);

    /// <summary>Bilinear height at a world position (clamped to the edges).</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x - Layout.Origin.X) / Spacing, 0, Resolution - 1.001f);
        float fz = Math.Clamp((z - Layout.Origin.Y) / Spacing, 0, Resolution - 1.001f);
        int ix = (int)fx, iz = (int)fz;
        float tx = fx - ix, tz = fz - iz;
        int r = Resolution;
        float a = Heights[iz * r + ix], b = Heights[iz * r + ix + 1], c = Heights[(iz + 1) * r + ix], d = Heights[(iz + 1) * r + ix + 1];
        return (a + (b - a) * tx) * (1 - tz) + (c + (d - c) * tx) * tz;
    }

    /// <summary>The heaviest texture layer at the nearest sample.</summary>
    public GroundKind KindAt(float x, float z)
    {
        int ix = Math.Clamp((int)MathF.Round((x - Layout.Origin.X) / Spacing), 0, Resolution - 1);
        int iz = Math.Clamp((int)MathF.Round((z - Layout.Origin.Y) / Spacing), 0, Resolution - 1);
        int o = (iz * Resolution + ix) * LayerCount, best = 0;
        for (int k = 1; k < LayerCount; k++) if (Weights[o + k] > Weights[o + best]) best = k;
        return (GroundKind)best;
    }

    static float Smooth(float t) { t = Math.Clamp(t, 0, 1); return t * t * (3 - 2 * t); }

    /// <summary>Low rolling noise so the open country is not a table.</summary>
    static float Country(float x, float z) =>
        0.9f * MathF.Sin(x * 0.021f + 1.3f) * MathF.Cos(z * 0.017f - 0.4f) + 0.5f * MathF.Sin((x + z) * 0.043f) * MathF.Sin(z * 0.031f + 2.1f);

    static LevelTerrain Build(LevelSet set)
    {
        var t = new LevelTerrain(set.Terrain);
        int r = t.Resolution;
        float sp = t.Spacing;
        var org = t.Layout.Origin;
        var offKind = new GroundKind[t.Heights.Length];

        // Open country: ground level, noise, every level's hills; the off-track ground of the nearest level.
        for (int iz = 0; iz < r; iz++)
            for (int ix = 0; ix < r; ix++)
            {
                float x = org.X + ix * sp, z = org.Y + iz * sp;
                float h = t.Layout.GroundLevel + Country(x, z);
                foreach (var lv in set.Levels)
                    foreach (var hill in lv.Hills)
                    {
                        float d2 = (x - hill.X) * (x - hill.X) + (z - hill.Z) * (z - hill.Z);
                        if (d2 < 9 * hill.Radius * hill.Radius) h += hill.Height * MathF.Exp(-d2 / (2 * hill.Radius * hill.Radius));
                    }
                t.Heights[iz * r + ix] = h;
            }
        for (int i = 0; i < offKind.Length; i++) offKind[i] = GroundKind.Grass;
        foreach (var lv in set.Levels) PaintOffTrack(t, lv, offKind);
        for (int i = 0; i < offKind.Length; i++) t.Weights[i * LayerCount + (int)offKind[i]] = 1;

        foreach (var lv in set.Levels) CutTrack(t, lv);
        foreach (var lv in set.Levels)
            foreach (var zone in lv.FailZones) Carve(t, zone);
        return t;
    }

    static void PaintOffTrack(LevelTerrain t, LevelData lv, GroundKind[] kinds)
    {
        if (lv.Path.Length == 0) return;
        var (min, max) = Extent(lv.Path, 60);
        t.ForSamples(min, max, (i, x, z) => kinds[i] = lv.OffTrack);
    }

    static (Vector2 min, Vector2 max) Extent(Vector3[] pts, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, new Vector2(p.X, p.Z)); max = Vector2.Max(max, new Vector2(p.X, p.Z)); }
        return (min - new Vector2(margin), max + new Vector2(margin));
    }

    void ForSamples(Vector2 min, Vector2 max, Action<int, float, float> visit)
    {
        int r = Resolution;
        int x0 = Math.Clamp((int)MathF.Floor((min.X - Layout.Origin.X) / Spacing), 0, r - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling((max.X - Layout.Origin.X) / Spacing), 0, r - 1);
        int z0 = Math.Clamp((int)MathF.Floor((min.Y - Layout.Origin.Y) / Spacing), 0, r - 1);
        int z1 = Math.Clamp((int)MathF.Ceiling((max.Y - Layout.Origin.Y) / Spacing), 0, r - 1);
        for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
                visit(iz * r + ix, Layout.Origin.X + ix * Spacing, Layout.Origin.Y + iz * Spacing);
    }

    /// <summary>Sets the ground to the centre line's height across the track, blending back to the country over a
    /// shoulder that widens with the cut or fill so the sides stay gentle; paints the track's ground kinds.</summary>
    static void CutTrack(LevelTerrain t, LevelData lv)
    {
        var path = lv.Path;
        if (path.Length < 2) return;
        float half = lv.Width / 2;
        const float cell = 16f, reach = 40f;
        // Segments bucketed by cell so each sample only measures the nearby part of the track.
        var buckets = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i]; var b = path[i + 1];
            int cx0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - reach) / cell), cx1 = (int)MathF.Floor((MathF.Max(a.X, b.X) + reach) / cell);
            int cz0 = (int)MathF.Floor((MathF.Min(a.Z, b.Z) - reach) / cell), cz1 = (int)MathF.Floor((MathF.Max(a.Z, b.Z) + reach) / cell);
            for (int cz = cz0; cz <= cz1; cz++)
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    if (!buckets.TryGetValue((cx, cz), out var list)) buckets[(cx, cz)] = list = new List<int>();
                    list.Add(i);
                }
        }
        var (min, max) = Extent(path, reach);
        var s = lv.PathDistance;
        t.ForSamples(min, max, (idx, x, z) =>
        {
            if (!buckets.TryGetValue(((int)MathF.Floor(x / cell), (int)MathF.Floor(z / cell)), out var segs)) return;
            var q = new Vector2(x, z);
            float best = float.MaxValue, bestY = 0, bestS = 0;
            foreach (int i in segs)
            {
                var a = new Vector2(path[i].X, path[i].Z);
                var ab = new Vector2(path[i + 1].X, path[i + 1].Z) - a;
                float len2 = ab.LengthSquared();
                float u = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1);
                float d = Vector2.DistanceSquared(q, a + ab * u);
                if (d < best) { best = d; bestY = path[i].Y + (path[i + 1].Y - path[i].Y) * u; bestS = s[i] + (s[i + 1] - s[i]) * u; }
            }
            float dist = MathF.Sqrt(best);
            float country = t.Heights[idx];
            float shoulder = 8f + 2.5f * MathF.Abs(country - bestY);
            float blend = Smooth((dist - (half + 1.5f)) / shoulder);
            if (blend >= 1) return;
            // Where two parts of a track come near, the nearer one decides (the loop keeps the closest only).
            t.Heights[idx] = bestY + (country - bestY) * blend;
            float paint = 1 - Smooth((dist - (half - 0.5f)) / 2.5f);
            if (paint <= 0) return;
            t.Track[idx] = MathF.Max(t.Track[idx], paint);
            int kind = (int)lv.KindAt(bestS);
            int o = idx * LayerCount;
            for (int k = 0; k < LayerCount; k++) t.Weights[o + k] *= 1 - paint;
            t.Weights[o + kind] += paint;
        });
    }

    /// <summary>Lowers the ground to the zone's floor inside its box and along a rim around it.</summary>
    static void Carve(LevelTerrain t, FailZone zone)
    {
        var box = zone.Box;
        float hx = box.Size.X / 2, hz = box.Size.Z / 2, rim = Math.Max(0.5f, zone.Rim);
        float reach = MathF.Sqrt((hx + rim) * (hx + rim) + (hz + rim) * (hz + rim));
        var c = new Vector2(box.Center.X, box.Center.Z);
        float yaw = box.Yaw * MathF.PI / 180f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        int bed = zone.Kind == FailKind.Water ? (int)GroundKind.Mud : (int)GroundKind.Dirt;
        t.ForSamples(c - new Vector2(reach), c + new Vector2(reach), (idx, x, z) =>
        {
            float rx = x - c.X, rz = z - c.Y;
            // Into the box's frame: yaw turns +Z towards +X.
            float lx = rx * cos - rz * sin, lz = rx * sin + rz * cos;
            float outside = MathF.Max(MathF.Abs(lx) - hx, MathF.Abs(lz) - hz);
            if (outside >= rim) return;
            float depth = 1 - Smooth(outside / rim);
            float h = t.Heights[idx];
            float target = h + (zone.Floor - h) * depth;
            if (target < h) t.Heights[idx] = target;
            int o = idx * LayerCount;
            for (int k = 0; k < LayerCount; k++) t.Weights[o + k] *= 1 - depth;
            t.Weights[o + bed] += depth;
        });
    }
}
