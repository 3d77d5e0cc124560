using System.Numerics;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// Draws the <see cref="Terrain"/> on its object as square chunks, each culled against the camera on its own and
/// drawn at a level of detail picked by its distance (every level doubles the cell size; skirts hang from chunk
/// edges so neighbouring levels leave no gaps). Cells are split along the same diagonal as the terrain
/// collider. Vertex colours blend <see cref="LayerColors"/> by the texture-layer weights; the material's main
/// texture tiles every <see cref="TextureTileSize"/> metres. Chunks are built on first sight and rebuilt when the
/// heights change.
/// </summary>
public sealed class TerrainRenderer : Renderer
{
    /// <summary>Cells per chunk side at full detail.</summary>
    public int ChunkCells = 32;
    public const int LodCount = 4;
    /// <summary>Chunks nearer than this many chunk widths draw at full detail; each further band halves it.</summary>
    public float LodDistanceInChunks = 1.5f;
    /// <summary>Colour per texture layer; missing entries are white.</summary>
    public Color[] LayerColors = Array.Empty<Color>();
    public float TextureTileSize = 10f;
    /// <summary>Draw only up to this level of detail (0 = full, 3 = coarsest); lower-quality passes such as reflections can raise it.</summary>
    public int MinimumLod;

    [NonSerialized] Chunk[] _chunks = Array.Empty<Chunk>();
    [NonSerialized] int _chunksPerSide;
    [NonSerialized] int _builtVersion = -1;
    [NonSerialized] TerrainData? _builtFor;
    [NonSerialized] int _builtCells;

    sealed class Chunk
    {
        public int X0, Z0, Cells;
        public Bounds LocalBounds;
        public readonly Mesh?[] Lods = new Mesh?[LodCount];
        public readonly int[] LodVersion = { -1, -1, -1, -1 };
    }

    Terrain? TerrainHere => OwnerOrNull?.GetComponent<Terrain>();

    public override Bounds WorldBounds
    {
        get
        {
            var t = TerrainHere;
            if (t?.Data == null) return new Bounds(Placement.Position, default);
            var d = t.Data;
            var min = t.Position + new Vector3(0, d.MinHeight, 0);
            var max = t.Position + new Vector3(d.Size.X, d.MaxHeight, d.Size.Z);
            return Bounds.FromMinMax(min, max);
        }
    }

    public int ChunksPerSide { get { Layout(); return _chunksPerSide; } }

    /// <summary>
    /// Picks, for every chunk, the level of detail to draw it at from <paramref name="eye"/>, or -1 where the
    /// frustum culls it. Returns how many chunks are drawn. This is what each pass draws.
    /// </summary>
    public int PlanDraws(in Frustum frustum, Vector3 eye, Span<int> lodPerChunk, int lodBias = 0)
    {
        Layout();
        var t = TerrainHere;
        if (t?.Data == null) return 0;
        var origin = t.Position;
        var d = t.Data;
        float chunkSize = ChunkCells * MathF.Max(d.CellSizeX, d.CellSizeZ);
        float near = MathF.Max(1f, chunkSize * LodDistanceInChunks);
        int drawn = 0;
        for (int i = 0; i < _chunks.Length && i < lodPerChunk.Length; i++)
        {
            var c = _chunks[i];
            var b = new Bounds { Center = c.LocalBounds.Center + origin, Extents = c.LocalBounds.Extents };
            if (!frustum.Intersects(b)) { lodPerChunk[i] = -1; continue; }
            // Distance from the eye to the chunk's box (0 inside it).
            var delta = Vector3.Max(Vector3.Abs(eye - b.Center) - b.Extents, Vector3.Zero);
            float dist = delta.Length();
            int lod = dist < near ? 0 : dist < near * 2 ? 1 : dist < near * 4 ? 2 : 3;
            lodPerChunk[i] = Math.Clamp(Math.Max(lod + lodBias, MinimumLod), 0, LodCount - 1);
            drawn++;
        }
        return drawn;
    }

    /// <summary>Every chunk's mesh at one level of detail, built if needed (tools and benchmarks).</summary>
    public IEnumerable<Mesh> BuiltChunkMeshes(int lod)
    {
        Layout();
        var d = TerrainHere?.Data;
        if (d == null) yield break;
        foreach (var c in _chunks)
        {
            var m = ChunkMesh(d, c, Math.Clamp(lod, 0, LodCount - 1));
            if (m != null) yield return m;
        }
    }

    internal override bool CountsOwnArea => true;

    /// <summary>Vertices built ahead of the first frame: the coarse levels of every chunk, and the finer ones too
    /// while they fit. A chunk first met at a level built here costs no build nor upload then.</summary>
    public const int PreparedVertexBudget = 1 << 18;

    internal override void PrepareDevice(IGraphicsDevice device)
    {
        Layout();
        var d = TerrainHere?.Data;
        if (d == null || _chunks.Length == 0) return;
        var material = Material ?? RenderSystem.DefaultMaterial;
        long budget = PreparedVertexBudget;
        for (int lod = LodCount - 1; lod >= Math.Clamp(MinimumLod, 0, LodCount - 1); lod--)
        {
            int side = Math.Clamp(ChunkCells, 8, 128) / (1 << lod) + 1;
            budget -= (long)_chunks.Length * side * side;
            if (budget < 0 && lod < LodCount - 1) break;
            foreach (var c in _chunks)
                if (ChunkMesh(d, c, lod) is { } m) device.Prepare(m, material);
        }
    }

    [NonSerialized] int[] _plan = Array.Empty<int>();
    [NonSerialized] int[] _order = Array.Empty<int>();
    [NonSerialized] float[] _orderKeys = Array.Empty<float>();

    internal override void Draw(IGraphicsDevice device, Camera camera, in RenderPass pass)
    {
        var t = TerrainHere;
        if (t?.Data == null) return;
        Layout();
        if (_plan.Length < _chunks.Length) _plan = new int[_chunks.Length];
        PlanDraws(camera.LastFrustum, pass.CameraPosition, _plan, camera.LodBias);
        var world = Matrix4x4.CreateTranslation(t.Position);
        var material = Material ?? RenderSystem.DefaultMaterial;
        // Nearest chunks first, so nearer hills hide farther ones before they are shaded.
        if (_order.Length < _chunks.Length) { _order = new int[_chunks.Length]; _orderKeys = new float[_chunks.Length]; }
        int n = 0;
        var eye = pass.CameraPosition - t.Position;
        for (int i = 0; i < _chunks.Length; i++)
        {
            if (_plan[i] < 0) continue;
            _orderKeys[n] = Vector3.DistanceSquared(_chunks[i].LocalBounds.Center, eye);
            _order[n++] = i;
        }
        Array.Sort(_orderKeys, _order, 0, n);
        for (int k = 0; k < n; k++)
        {
            int i = _order[k];
            var mesh = ChunkMesh(t.Data, _chunks[i], _plan[i]);
            if (mesh == null) continue;
            device.DrawMesh(mesh, material, world, InvertCulling);
            var lb = _chunks[i].LocalBounds;
            RenderSystem.For(Engine).CountDrawArea(new Bounds { Center = lb.Center + t.Position, Extents = lb.Extents });
        }
    }

    /// <summary>Lays the chunk grid out over the data (again if the data or the chunk size changed).</summary>
    void Layout()
    {
        var d = TerrainHere?.Data;
        if (d == null) { _chunks = Array.Empty<Chunk>(); _chunksPerSide = 0; return; }
        int cells = Math.Clamp(ChunkCells, 8, 128);
        if (ReferenceEquals(d, _builtFor) && _builtCells == cells)
        {
            if (_builtVersion != d.Version) RefreshBounds(d);
            return;
        }
        foreach (var c in _chunks) foreach (var m in c.Lods) if (m != null) RenderSystem.ReleaseDeviceResources(m);
        int total = d.Resolution - 1;
        _chunksPerSide = (total + cells - 1) / cells;
        _chunks = new Chunk[_chunksPerSide * _chunksPerSide];
        for (int z = 0; z < _chunksPerSide; z++)
        for (int x = 0; x < _chunksPerSide; x++)
            _chunks[z * _chunksPerSide + x] = new Chunk { X0 = x * cells, Z0 = z * cells, Cells = cells };
        _builtFor = d;
        _builtCells = cells;
        RefreshBounds(d);
    }

    void RefreshBounds(TerrainData d)
    {
        int last = d.Resolution - 1;
        foreach (var c in _chunks)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            int x1 = Math.Min(c.X0 + c.Cells, last), z1 = Math.Min(c.Z0 + c.Cells, last);
            for (int z = c.Z0; z <= z1; z++)
            for (int x = c.X0; x <= x1; x++)
            {
                float h = d.Heights[z * d.Resolution + x];
                if (h < lo) lo = h;
                if (h > hi) hi = h;
            }
            var min = new Vector3(c.X0 * d.CellSizeX, lo, c.Z0 * d.CellSizeZ);
            var max = new Vector3(x1 * d.CellSizeX, hi, z1 * d.CellSizeZ);
            c.LocalBounds = Bounds.FromMinMax(min, max);
        }
        _builtVersion = d.Version;
    }

    Mesh? ChunkMesh(TerrainData d, Chunk c, int lod)
    {
        var m = c.Lods[lod];
        if (m != null && c.LodVersion[lod] == d.Version) return m;
        c.Lods[lod] = m = BuildChunk(d, c, 1 << lod, m);
        c.LodVersion[lod] = d.Version;
        return m;
    }

    /// <summary>Builds a chunk at one step size into <paramref name="reuse"/>'s arrays where they fit: rebuilding a
    /// chunk whose heights changed then makes no garbage.</summary>
    Mesh BuildChunk(TerrainData d, Chunk c, int step, Mesh? reuse)
    {
        int last = d.Resolution - 1;
        int x1 = Math.Min(c.X0 + c.Cells, last), z1 = Math.Min(c.Z0 + c.Cells, last);
        int nx = (x1 - c.X0 + step - 1) / step, nz = (z1 - c.Z0 + step - 1) / step;
        int row = nx + 1;
        int surface = row * (nz + 1);
        int skirt = 2 * (nx + 1) + 2 * (nz + 1);
        int vertexCount = surface + skirt * 2;
        // Two triangles per cell, and two per gap between neighbouring edge vertices of the four skirts.
        int indexCount = nx * nz * 6 + (2 * nx + 2 * nz) * 6;
        var w = new ChunkWriter
        {
            Owner = this,
            Data = d,
            Pos = reuse?.Vertices.Length == vertexCount ? reuse.Vertices : new Vector3[vertexCount],
            Nrm = reuse?.Normals.Length == vertexCount ? reuse.Normals : new Vector3[vertexCount],
            Uv = reuse?.Uvs.Length == vertexCount ? reuse.Uvs : new Vector2[vertexCount],
            Col = reuse?.Colors.Length == vertexCount ? reuse.Colors : new Color[vertexCount],
            Tris = reuse?.Triangles.Length == indexCount ? reuse.Triangles : new int[indexCount],
            Tile = MathF.Max(0.01f, TextureTileSize),
        };
        float skirtDepth = MathF.Max(0.5f, step * MathF.Max(d.CellSizeX, d.CellSizeZ) * 0.5f);

        for (int j = 0; j <= nz; j++)
        for (int i = 0; i <= nx; i++)
            w.Put(j * row + i, Math.Min(c.X0 + i * step, x1), Math.Min(c.Z0 + j * step, z1), 0f);

        for (int j = 0; j < nz; j++)
        for (int i = 0; i < nx; i++)
        {
            int bl = j * row + i, br = bl + 1, tl = bl + row, tr = tl + 1;
            // Split along (x+1, z)-(x, z+1), like the collider.
            w.Tri(bl, tl, br);
            w.Tri(br, tl, tr);
        }

        // Skirts: each edge's vertices again, top copy and lowered copy, joined into a strip facing outwards.
        int v = surface;
        var centre = new Vector3((c.X0 + x1) * 0.5f * d.CellSizeX, 0, (c.Z0 + z1) * 0.5f * d.CellSizeZ);
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            int count = (alongX ? nx : nz) + 1;
            int start = v;
            for (int k = 0; k < count; k++)
            {
                int gx = alongX ? Math.Min(c.X0 + k * step, x1) : side == 2 ? c.X0 : x1;
                int gz = alongX ? (side == 0 ? c.Z0 : z1) : Math.Min(c.Z0 + k * step, z1);
                w.Put(v++, gx, gz, 0f);
                w.Put(v++, gx, gz, skirtDepth);
            }
            for (int k = 0; k + 1 < count; k++)
            {
                int a = start + k * 2, a2 = a + 1, b = a + 2, b2 = a + 3;
                w.Outward(a, b, a2, centre);
                w.Outward(b, b2, a2, centre);
            }
        }

        var m = reuse ?? new Mesh($"terrain chunk {c.X0},{c.Z0}");
        m.Vertices = w.Pos;
        m.Normals = w.Nrm;
        m.Uvs = w.Uv;
        m.Colors = w.Col;
        m.Triangles = w.Tris;
        m.RecalculateBounds();
        return m;
    }

    /// <summary>The arrays of the chunk being built and the steps that fill them (a struct: no closure to allocate).</summary>
    struct ChunkWriter
    {
        public TerrainRenderer Owner;
        public TerrainData Data;
        public Vector3[] Pos, Nrm;
        public Vector2[] Uv;
        public Color[] Col;
        public int[] Tris;
        public int T;
        public float Tile;

        public void Put(int v, int gx, int gz, float drop)
        {
            var d = Data;
            var p = new Vector3(gx * d.CellSizeX, d.Heights[gz * d.Resolution + gx] - drop, gz * d.CellSizeZ);
            Pos[v] = p;
            Nrm[v] = d.SampleNormal(gx, gz);
            Uv[v] = new Vector2(p.X / Tile, p.Z / Tile);
            Col[v] = Owner.LayerColour(d, gx, gz);
        }

        public void Tri(int a, int b, int c) { Tris[T++] = a; Tris[T++] = b; Tris[T++] = c; }

        /// <summary>A skirt triangle, wound to face away from the chunk's centre.</summary>
        public void Outward(int a, int b, int c, Vector3 centre)
        {
            var n = Vector3.Cross(Pos[b] - Pos[a], Pos[c] - Pos[a]);
            var mid = (Pos[a] + Pos[b] + Pos[c]) / 3f;
            var outward = new Vector3(mid.X - centre.X, 0, mid.Z - centre.Z);
            if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
            Tri(a, b, c);
        }
    }

    Color LayerColour(TerrainData d, int gx, int gz)
    {
        if (LayerColors.Length == 0) return Color.White;
        int r = d.AlphamapResolution;
        int ax = Math.Clamp((int)(gx / (float)(d.Resolution - 1) * r), 0, r - 1);
        int az = Math.Clamp((int)(gz / (float)(d.Resolution - 1) * r), 0, r - 1);
        float cr = 0, cg = 0, cb = 0, total = 0;
        for (int l = 0; l < d.AlphamapLayers; l++)
        {
            float w = d.GetAlphamap(ax, az, l);
            if (w <= 0) continue;
            var c = l < LayerColors.Length ? LayerColors[l] : Color.White;
            cr += c.R * w; cg += c.G * w; cb += c.B * w;
            total += w;
        }
        return total > 0 ? new Color(cr / total, cg / total, cb / total) : Color.White;
    }
}
