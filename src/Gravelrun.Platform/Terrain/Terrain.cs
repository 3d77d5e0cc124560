using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Terrains;

/// <summary>
/// A height-map landscape placed at its object's position (rotation and scale are ignored). The last terrain
/// that became live is the active one.
/// </summary>
public sealed class Terrain : Component
{
    public TerrainData? Data;

    [ThreadStatic] static List<Terrain>? _live;

    /// <summary>The last live terrain of this thread's engine, or null.</summary>
    public static Terrain? ActiveTerrain
    {
        get
        {
            var l = _live;
            if (l == null) return null;
            for (int i = l.Count - 1; i >= 0; i--)
                if (l[i].IsLive && l[i].Engine == Engine.CurrentOrNull) return l[i];
            return null;
        }
    }

    /// <summary>Every live terrain of this thread, oldest first.</summary>
    public static IReadOnlyList<Terrain> ActiveTerrains => (IReadOnlyList<Terrain>?)_live ?? Array.Empty<Terrain>();

    public Vector3 Position => Placement.Position;
    public Vector3 Size => Data?.Size ?? Vector3.Zero;

    internal override void BecameLive()
    {
        (_live ??= new List<Terrain>()).Remove(this);
        _live.Add(this);
    }

    internal override void BecameDormant() => _live?.Remove(this);

    /// <summary>Height of the surface under <paramref name="worldPos"/>, relative to the terrain's own height
    /// (add <see cref="Position"/>.Y for a world height). Outside the terrain the edge height is used.</summary>
    public float SampleHeight(Vector3 worldPos)
    {
        if (Data == null) return 0f;
        ToNormalized(worldPos, out float u, out float v);
        return Data.GetInterpolatedHeight(u, v);
    }

    /// <summary>World Y of the surface under <paramref name="worldPos"/>.</summary>
    public float SampleWorldHeight(Vector3 worldPos) => Position.Y + SampleHeight(worldPos);

    public Vector3 GetInterpolatedNormal(float u, float v) => Data?.GetInterpolatedNormal(u, v) ?? Vector3.UnitY;

    /// <summary>Normalised (0..1) terrain coordinates of a world position.</summary>
    public void ToNormalized(Vector3 worldPos, out float u, out float v)
    {
        var p = Position;
        var s = Size;
        u = s.X > 0 ? (worldPos.X - p.X) / s.X : 0f;
        v = s.Z > 0 ? (worldPos.Z - p.Z) / s.Z : 0f;
    }

    /// <summary>Weight-map cell (x along X, y along Z) under a world position, clamped to the map.</summary>
    public void WorldToAlphamap(Vector3 worldPos, out int x, out int y)
    {
        ToNormalized(worldPos, out float u, out float v);
        int r = Data?.AlphamapResolution ?? 1;
        x = Math.Clamp((int)(u * r), 0, r - 1);
        y = Math.Clamp((int)(v * r), 0, r - 1);
    }

    /// <summary>Writes the texture-layer weights under a world position into <paramref name="weights"/>
    /// (as many as fit); returns the layer count.</summary>
    public int GetTextureWeights(Vector3 worldPos, Span<float> weights)
    {
        if (Data == null) return 0;
        WorldToAlphamap(worldPos, out int x, out int y);
        int n = Data.AlphamapLayers;
        for (int l = 0; l < n && l < weights.Length; l++) weights[l] = Data.GetAlphamap(x, y, l);
        return n;
    }

    /// <summary>The layer with the largest weight under a world position (0 without data).</summary>
    public int GetDominantLayer(Vector3 worldPos)
    {
        if (Data == null) return 0;
        WorldToAlphamap(worldPos, out int x, out int y);
        int best = 0;
        float bw = float.MinValue;
        for (int l = 0; l < Data.AlphamapLayers; l++)
        {
            float w = Data.GetAlphamap(x, y, l);
            if (w > bw) { bw = w; best = l; }
        }
        return best;
    }

    /// <summary>Detail-map cell under a world position, clamped to the map.</summary>
    public void WorldToDetail(Vector3 worldPos, out int x, out int y)
    {
        ToNormalized(worldPos, out float u, out float v);
        int r = Data?.DetailResolution ?? 1;
        x = Math.Clamp((int)(u * r), 0, r - 1);
        y = Math.Clamp((int)(v * r), 0, r - 1);
    }

    /// <summary>Call after writing the data's height array directly (the collider follows on its own after
    /// the data's SetHeight/SetHeights calls).</summary>
    public void HeightsChanged() => Data?.HeightsChanged();
}
