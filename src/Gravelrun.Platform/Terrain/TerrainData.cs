using System.Numerics;

namespace Gravelrun.Platform.Terrains;

/// <summary>
/// The data of a terrain: a square height grid, a texture-layer weight map and detail-layer density maps.
/// Heights are metres above the terrain's position, row-major: <c>Heights[z * Resolution + x]</c>, with sample
/// (0, 0) at the terrain's position and (Resolution-1, Resolution-1) at position + (Size.X, 0, Size.Z).
/// Each grid cell is split along the diagonal from (x+1, z) to (x, z+1); the collider and
/// <see cref="GetInterpolatedHeight"/> use that split, so the renderer should too.
/// </summary>
public sealed class TerrainData
{
    public const int MinResolution = 2;
    public const int MaxResolution = 4097;

    public int Resolution { get; private set; }
    /// <summary>Width (X), maximum height (Y) and length (Z) in metres.</summary>
    public Vector3 Size { get; private set; }
    public float[] Heights { get; private set; }
    /// <summary>Bumped whenever heights change, so renderers and colliders can refresh.</summary>
    public int Version { get; private set; }
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }

    public TerrainData(int resolution = 257, Vector3? size = null)
    {
        Resolution = Math.Clamp(resolution, MinResolution, MaxResolution);
        var s = size ?? new Vector3(1000, 60, 1000);
        Size = new Vector3(MathF.Max(1e-3f, s.X), MathF.Max(0f, s.Y), MathF.Max(1e-3f, s.Z));
        Heights = new float[Resolution * Resolution];
        AlphamapResolution = 1;
        AlphamapLayers = 1;
        Alphamaps = new float[] { 1f };
    }

    public float CellSizeX => Size.X / (Resolution - 1);
    public float CellSizeZ => Size.Z / (Resolution - 1);

    /// <summary>Height in metres of grid sample (x, z); indices are clamped to the grid.</summary>
    public float GetHeight(int x, int z)
    {
        x = Math.Clamp(x, 0, Resolution - 1);
        z = Math.Clamp(z, 0, Resolution - 1);
        return Heights[z * Resolution + x];
    }

    public void SetHeight(int x, int z, float metres)
    {
        if ((uint)x >= (uint)Resolution || (uint)z >= (uint)Resolution) return;
        Heights[z * Resolution + x] = float.IsFinite(metres) ? metres : 0f;
        HeightsChanged();
    }

    /// <summary>Replaces every height (metres); a wrong length is refused with false.</summary>
    public bool SetHeights(float[] metres)
    {
        if (metres.Length != Heights.Length) return false;
        for (int i = 0; i < metres.Length; i++) Heights[i] = float.IsFinite(metres[i]) ? metres[i] : 0f;
        HeightsChanged();
        return true;
    }

    /// <summary>Fills the heights from a function of world-relative (x, z) in metres.</summary>
    public void SetHeights(Func<float, float, float> heightAt)
    {
        float cx = CellSizeX, cz = CellSizeZ;
        for (int z = 0; z < Resolution; z++)
            for (int x = 0; x < Resolution; x++)
            {
                float h = heightAt(x * cx, z * cz);
                Heights[z * Resolution + x] = float.IsFinite(h) ? h : 0f;
            }
        HeightsChanged();
    }

    /// <summary>Call after writing <see cref="Heights"/> directly.</summary>
    public void HeightsChanged()
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var h in Heights) { if (h < min) min = h; if (h > max) max = h; }
        MinHeight = min; MaxHeight = max;
        Version++;
    }

    /// <summary>Height in metres at normalised coordinates u (along X) and v (along Z), both 0..1, on the collision surface.</summary>
    public float GetInterpolatedHeight(float u, float v)
    {
        Locate(u, v, out int x, out int z, out float fx, out float fz);
        int r = Resolution;
        float ha = Heights[z * r + x], hb = Heights[z * r + x + 1], hc = Heights[(z + 1) * r + x], hd = Heights[(z + 1) * r + x + 1];
        if (fx + fz <= 1f) return ha + (hb - ha) * fx + (hc - ha) * fz;
        return hd + (hc - hd) * (1f - fx) + (hb - hd) * (1f - fz);
    }

    /// <summary>Surface normal at normalised coordinates, smoothly interpolated between grid samples.</summary>
    public Vector3 GetInterpolatedNormal(float u, float v)
    {
        Locate(u, v, out int x, out int z, out float fx, out float fz);
        var n00 = SampleNormal(x, z);
        var n10 = SampleNormal(x + 1, z);
        var n01 = SampleNormal(x, z + 1);
        var n11 = SampleNormal(x + 1, z + 1);
        var n = Vector3.Lerp(Vector3.Lerp(n00, n10, fx), Vector3.Lerp(n01, n11, fx), fz);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>Normal at a grid sample from central differences.</summary>
    public Vector3 SampleNormal(int x, int z)
    {
        float dx = CellSizeX, dz = CellSizeZ;
        float hl = GetHeight(x - 1, z), hr = GetHeight(x + 1, z);
        float hd = GetHeight(x, z - 1), hu = GetHeight(x, z + 1);
        float sx = (x > 0 && x < Resolution - 1) ? 2 * dx : dx;
        float sz = (z > 0 && z < Resolution - 1) ? 2 * dz : dz;
        var n = new Vector3(-(hr - hl) / sx, 1f, -(hu - hd) / sz);
        return Vector3.Normalize(n);
    }

    /// <summary>Steepness in degrees at normalised coordinates.</summary>
    public float GetSteepness(float u, float v)
    {
        var n = GetInterpolatedNormal(u, v);
        return MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    void Locate(float u, float v, out int x, out int z, out float fx, out float fz)
    {
        if (!float.IsFinite(u)) u = 0;
        if (!float.IsFinite(v)) v = 0;
        float gx = Math.Clamp(u, 0f, 1f) * (Resolution - 1);
        float gz = Math.Clamp(v, 0f, 1f) * (Resolution - 1);
        x = Math.Min((int)gx, Resolution - 2);
        z = Math.Min((int)gz, Resolution - 2);
        fx = gx - x;
        fz = gz - z;
    }

    // ------------------------------------------------------------ texture-layer weights

    /// <summary>Samples per side of the weight map.</summary>
    public int AlphamapResolution { get; private set; }
    public int AlphamapLayers { get; private set; }
    /// <summary>Weights, <c>[(y * AlphamapResolution + x) * AlphamapLayers + layer]</c>; y runs along Z.</summary>
    public float[] Alphamaps { get; private set; }
    /// <summary>Optional names of the texture layers (for tools and logs).</summary>
    public string[] LayerNames = Array.Empty<string>();

    /// <summary>Makes a weight map with every weight on layer 0.</summary>
    public void SetAlphamapSize(int resolution, int layers)
    {
        AlphamapResolution = Math.Clamp(resolution, 1, MaxResolution);
        AlphamapLayers = Math.Clamp(layers, 1, 32);
        Alphamaps = new float[AlphamapResolution * AlphamapResolution * AlphamapLayers];
        for (int i = 0; i < AlphamapResolution * AlphamapResolution; i++) Alphamaps[i * AlphamapLayers] = 1f;
    }

    public float GetAlphamap(int x, int y, int layer)
    {
        if ((uint)x >= (uint)AlphamapResolution || (uint)y >= (uint)AlphamapResolution || (uint)layer >= (uint)AlphamapLayers) return 0f;
        return Alphamaps[(y * AlphamapResolution + x) * AlphamapLayers + layer];
    }

    public void SetAlphamap(int x, int y, int layer, float weight)
    {
        if ((uint)x >= (uint)AlphamapResolution || (uint)y >= (uint)AlphamapResolution || (uint)layer >= (uint)AlphamapLayers) return;
        Alphamaps[(y * AlphamapResolution + x) * AlphamapLayers + layer] = float.IsFinite(weight) ? weight : 0f;
    }

    /// <summary>A block of the weight map as [y][x][layer], clipped to the map (cells outside read 0).</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        width = Math.Max(0, width); height = Math.Max(0, height);
        var result = new float[height, width, AlphamapLayers];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                for (int l = 0; l < AlphamapLayers; l++)
                    result[j, i, l] = GetAlphamap(x + i, y + j, l);
        return result;
    }

    // ------------------------------------------------------------ detail layers

    /// <summary>Samples per side of the detail density maps.</summary>
    public int DetailResolution { get; private set; } = 1;
    readonly List<int[]> _detailLayers = new();
    public int DetailLayerCount => _detailLayers.Count;
    public string[] DetailLayerNames = Array.Empty<string>();

    /// <summary>Sets the detail map size and layer count; all densities become 0.</summary>
    public void SetDetailResolution(int resolution, int layers)
    {
        DetailResolution = Math.Clamp(resolution, 1, MaxResolution);
        _detailLayers.Clear();
        for (int i = 0; i < Math.Clamp(layers, 0, 64); i++) _detailLayers.Add(new int[DetailResolution * DetailResolution]);
    }

    public int GetDetailDensity(int x, int y, int layer)
    {
        if ((uint)layer >= (uint)_detailLayers.Count || (uint)x >= (uint)DetailResolution || (uint)y >= (uint)DetailResolution) return 0;
        return _detailLayers[layer][y * DetailResolution + x];
    }

    public void SetDetailDensity(int x, int y, int layer, int density)
    {
        if ((uint)layer >= (uint)_detailLayers.Count || (uint)x >= (uint)DetailResolution || (uint)y >= (uint)DetailResolution) return;
        _detailLayers[layer][y * DetailResolution + x] = Math.Max(0, density);
    }

    /// <summary>A patch of one detail layer as [y][x] (cells outside the map read 0).</summary>
    public int[,] GetDetailLayer(int x, int y, int width, int height, int layer)
    {
        width = Math.Max(0, width); height = Math.Max(0, height);
        var result = new int[height, width];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                result[j, i] = GetDetailDensity(x + i, y + j, layer);
        return result;
    }

    /// <summary>Writes a patch given as [y][x] at (x, y); cells outside the map are skipped.</summary>
    public void SetDetailLayer(int x, int y, int layer, int[,] densities)
    {
        for (int j = 0; j < densities.GetLength(0); j++)
            for (int i = 0; i < densities.GetLength(1); i++)
                SetDetailDensity(x + i, y + j, layer, densities[j, i]);
    }
}
