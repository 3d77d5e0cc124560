using System.Globalization;
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>
/// What the ground looks like: the far country (coarse, the whole shared terrain), each level's own finer ground
/// over its area, the driving surface draped along its track, and the hills beyond the terrain's edge out to the
/// fog. Each level's area is a block of whole far-country chunks; while the level runs those chunks are switched
/// off, so every piece of ground is drawn once. Along the area's border the fine ground follows the coarse
/// ground's straight edges, so the two meet without a crack.
/// </summary>
public static class LevelGround
{
    public const float FarCell = 16f, FineCell = 4f;
    public const int FarChunkCells = 8, FineChunkCells = 32;
    public const float FarChunkSize = FarCell * FarChunkCells;
    /// <summary>Ground shown beyond the track's outermost points, metres (before rounding out to whole chunks).</summary>
    public const float AreaMargin = 90f;
    /// <summary>How high the driving surface floats over the ground it lies on, metres.</summary>
    public const float TrackLift = 0.07f;
    const float HorizonReach = 1024f, HorizonCell = 32f;

    static readonly Color[] KindColors =
    [
        new(0.34f, 0.34f, 0.36f), new(0.55f, 0.40f, 0.25f), new(0.33f, 0.53f, 0.22f), new(0.30f, 0.22f, 0.14f), new(0.86f, 0.76f, 0.52f),
    ];

    /// <summary>The track surface's colour per ground kind: asphalt, packed earth, a worn grass track, wet mud, firm sand.</summary>
    static readonly Color[] TrackColors =
    [
        new(0.30f, 0.30f, 0.32f), new(0.62f, 0.47f, 0.32f), new(0.55f, 0.50f, 0.33f), new(0.36f, 0.27f, 0.18f), new(0.93f, 0.84f, 0.62f),
    ];

    [ThreadStatic] static Material? _groundMaterial, _trackMaterial, _horizonMaterial;

    public static Material GroundMaterial => _groundMaterial ??= MakeGroundMaterial();

    /// <summary>Drawn before the ground (an earlier queue), so the ground under the track is not shaded as well.</summary>
    public static Material TrackMaterial => _trackMaterial ??= new Material(Shader.Lit, "track") { MainTexture = GroundArt.Track, RenderQueueOverride = 1990 };

    static Material MakeGroundMaterial()
    {
        var m = new Material(Shader.Ground, "ground") { MainTexture = GroundArt.Grain };
        m.SetFloat("grainScale", 1f / 9f);
        m.SetFloat("detailScale", 1f / 1.7f);
        m.SetFloat("detailDistance", 35f);
        return m;
    }

    // ------------------------------------------------------------ the level's area

    /// <summary>The level's ground area: the track's extent plus <see cref="AreaMargin"/>, rounded out to whole
    /// far-country chunks and kept on the terrain.</summary>
    public static (Vector2 Min, Vector2 Max) Area(LevelTerrain t, LevelData lv)
    {
        var org = t.Layout.Origin;
        var end = org + new Vector2(t.Layout.Size);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in lv.Path) { min = Vector2.Min(min, new Vector2(p.X, p.Z)); max = Vector2.Max(max, new Vector2(p.X, p.Z)); }
        if (lv.Path.Length == 0) return (org, org);
        min -= new Vector2(AreaMargin);
        max += new Vector2(AreaMargin);
        static float Down(float v, float o) => o + MathF.Floor((v - o) / FarChunkSize) * FarChunkSize;
        static float Up(float v, float o) => o + MathF.Ceiling((v - o) / FarChunkSize) * FarChunkSize;
        var lo = Vector2.Max(new Vector2(Down(min.X, org.X), Down(min.Y, org.Y)), org);
        var hi = Vector2.Min(new Vector2(Up(max.X, org.X), Up(max.Y, org.Y)), end);
        return (lo, hi);
    }

    // ------------------------------------------------------------ far country

    /// <summary>The coarse ground over the whole terrain, and the hills beyond its edge.</summary>
    public static FarCountry AddFarCountry(LevelTerrain t)
    {
        var root = new SceneObject("FarCountry");
        var far = root.AddComponent<FarCountry>();
        var org = t.Layout.Origin;
        var end = org + new Vector2(t.Layout.Size);
        int n = 0;
        // Blocks of 2 x 2 chunks: a block is drawn whole (one draw) unless a level covers part of it, and then
        // as its uncovered chunks.
        float block = FarChunkSize * 2;
        for (float z = org.Y; z < end.Y - 1e-3f; z += block)
            for (float x = org.X; x < end.X - 1e-3f; x += block)
            {
                var blo = new Vector2(x, z);
                var bhi = Vector2.Min(blo + new Vector2(block), end);
                var whole = Props.Mesh("Block" + (n++).ToString(CultureInfo.InvariantCulture), GroundMesh(t, blo, bhi, FarCell, org, end, HorizonCell), GroundMaterial, Vector3.Zero, root);
                AddCoarseLevel(whole, WithSkirt(GroundMesh(t, blo, bhi, HorizonCell, org, end, HorizonCell), t, HorizonCell), FarLodScreenHeight);
                int first = far.Chunks.Count;
                for (float cz = blo.Y; cz < bhi.Y - 1e-3f; cz += FarChunkSize)
                    for (float cx = blo.X; cx < bhi.X - 1e-3f; cx += FarChunkSize)
                    {
                        var lo = new Vector2(cx, cz);
                        var hi = Vector2.Min(lo + new Vector2(FarChunkSize), end);
                        var part = Props.Mesh("Chunk" + (n++).ToString(CultureInfo.InvariantCulture), GroundMesh(t, lo, hi, FarCell, org, end, HorizonCell), GroundMaterial, Vector3.Zero, root);
                        part.Enabled = false;
                        far.Add(part, lo, hi);
                    }
                far.AddBlock(whole, blo, bhi, first, far.Chunks.Count - first);
            }
        AddHorizon(t, root);
        return far;
    }

    /// <summary>Country beyond the terrain: it starts at the terrain's border heights and rises into low hills
    /// that the fog takes, so no edge of the world shows.</summary>
    static void AddHorizon(LevelTerrain t, SceneObject parent)
    {
        var org = t.Layout.Origin;
        float size = t.Layout.Size;
        var end = org + new Vector2(size);
        var mat = _horizonMaterial ??= Material.Lit(Color.White);
        float chunk = HorizonCell * 16;
        Func<float, float, float> height = (px, pz) => HorizonHeight(t, px, pz);
        Func<float, float, Color> color = (px, pz) => HorizonColor(t, px, pz);
        int n = 0;
        for (float z = org.Y - HorizonReach; z < end.Y + HorizonReach - 1e-3f; z += chunk)
            for (float x = org.X - HorizonReach; x < end.X + HorizonReach - 1e-3f; x += chunk)
            {
                var lo = new Vector2(x, z);
                var hi = Vector2.Min(lo + new Vector2(chunk), end + new Vector2(HorizonReach));
                // Chunks on the terrain are the far country's.
                if (lo.X >= org.X - 1e-3f && hi.X <= end.X + 1e-3f && lo.Y >= org.Y - 1e-3f && hi.Y <= end.Y + 1e-3f) continue;
                var mesh = GridMesh(lo, hi, HorizonCell, height, color, skipInside: (org, end));
                if (mesh == null) continue;
                var piece = Props.Mesh("Horizon" + (n++).ToString(CultureInfo.InvariantCulture), mesh, mat, Vector3.Zero, parent);
                // Pieces off the terrain's border get a coarser level; those along it keep their cells, so the
                // hole the terrain leaves in them stays where the far country's edge is.
                bool alongTerrain = hi.X >= org.X - 1e-3f && lo.X <= end.X + 1e-3f && hi.Y >= org.Y - 1e-3f && lo.Y <= end.Y + 1e-3f;
                if (alongTerrain) continue;
                var coarse = WithSkirt(GridMesh(lo, hi, HorizonCell * 2, height, color, null)!, height, HorizonCell * 2, HorizonCell / 2, lo.X > org.X - HorizonReach + 1e-3f,
                    hi.X < end.X + HorizonReach - 1e-3f, lo.Y > org.Y - HorizonReach + 1e-3f, hi.Y < end.Y + HorizonReach - 1e-3f);
                // A narrow piece at the rim saves too little once its skirts are on.
                if (coarse.TriangleCount * 2 < mesh.TriangleCount) AddCoarseLevel(piece, coarse, FarLodScreenHeight);
            }
    }

    static float HorizonHeight(LevelTerrain t, float x, float z)
    {
        var org = t.Layout.Origin;
        var end = org + new Vector2(t.Layout.Size);
        float cx = Math.Clamp(x, org.X, end.X), cz = Math.Clamp(z, org.Y, end.Y);
        float border = BorderHeight(t, cx, cz, org, end, HorizonCell);
        float outside = MathF.Sqrt((x - cx) * (x - cx) + (z - cz) * (z - cz));
        float rise = Smooth(outside / 500f);
        float hills = 18f + 26f * MathF.Sin(x * 0.0061f + 0.7f) * MathF.Cos(z * 0.0047f - 1.1f) + 14f * MathF.Sin((x - z) * 0.011f);
        return border + rise * MathF.Max(4f, hills);
    }

    static Color HorizonColor(LevelTerrain t, float x, float z)
    {
        float f = 0.5f + 0.5f * MathF.Sin(x * 0.013f) * MathF.Cos(z * 0.017f);
        return Color.Lerp(new Color(0.30f, 0.48f, 0.22f), new Color(0.40f, 0.52f, 0.28f), f);
    }

    /// <summary>Height on the terrain's border as the coarse ground draws it: straight between points
    /// <paramref name="cell"/> apart, which is how the hills outside meet it.</summary>
    static float BorderHeight(LevelTerrain t, float x, float z, Vector2 org, Vector2 end, float cell)
    {
        bool onX = MathF.Abs(x - org.X) < 1e-3f || MathF.Abs(x - end.X) < 1e-3f;
        bool onZ = MathF.Abs(z - org.Y) < 1e-3f || MathF.Abs(z - end.Y) < 1e-3f;
        if (onX && !onZ) return AlongEdge(t, x, z, alongX: false, org.Y, cell);
        if (onZ && !onX) return AlongEdge(t, x, z, alongX: true, org.X, cell);
        return t.HeightAt(x, z);
    }

    static float AlongEdge(LevelTerrain t, float x, float z, bool alongX, float origin, float cell)
    {
        float v = alongX ? x : z;
        float k = (v - origin) / cell;
        float a = origin + MathF.Floor(k) * cell, b = a + cell;
        float f = k - MathF.Floor(k);
        if (f < 1e-4f) return t.HeightAt(x, z);
        float ha = alongX ? t.HeightAt(a, z) : t.HeightAt(x, a);
        float hb = alongX ? t.HeightAt(b, z) : t.HeightAt(x, b);
        return ha + (hb - ha) * f;
    }

    // ------------------------------------------------------------ a level's ground and track

    /// <summary>The level's fine ground over its <see cref="Area"/>, the cover that takes the far country away
    /// under it while the level is on, and the driving surface.</summary>
    public static void AddLevelGround(SceneObject levelRoot, LevelTerrain t, LevelData lv)
    {
        var (min, max) = Area(t, lv);
        var ground = new SceneObject("Ground", levelRoot);
        float size = FineCell * FineChunkCells;
        int n = 0;
        for (float z = min.Y; z < max.Y - 1e-3f; z += size)
            for (float x = min.X; x < max.X - 1e-3f; x += size)
            {
                var lo = new Vector2(x, z);
                var hi = Vector2.Min(lo + new Vector2(size), max);
                var near = Props.Mesh("Chunk" + (n++).ToString(CultureInfo.InvariantCulture), GroundMesh(t, lo, hi, FineCell, min, max, FarCell), GroundMaterial, Vector3.Zero, ground);
                AddCoarseLevel(near, WithSkirt(GroundMesh(t, lo, hi, FarCell, min, max, FarCell), t, FarCell), FineLodScreenHeight);
            }
        var cover = ground.AddComponent<GroundCover>();
        cover.Min = min;
        cover.Max = max;
        AddTrack(levelRoot, t, lv);
    }

    /// <summary>Below this share of the screen's height a fine chunk (about 170 m away) is drawn with the far
    /// country's cells, and a far block (about 250 m away) with the hills' cells: in the software renderer vertices
    /// cost more than pixels, and a distant cell of a few metres is a few pixels.</summary>
    const float FineLodScreenHeight = 0.65f, FarLodScreenHeight = 0.9f;

    /// <summary>Gives <paramref name="near"/> a coarser level of detail, drawn instead of it from afar.</summary>
    static void AddCoarseLevel(MeshRenderer near, Mesh coarse, float screenHeight)
    {
        var far = Props.Mesh(near.Owner.Name + " coarse", coarse, near.Material!, Vector3.Zero, near.Owner);
        var lod = near.Owner.AddComponent<LodGroup>();
        lod.Renderers = [near, far];
        lod.ScreenHeights = [screenHeight];
    }

    /// <summary>How far a coarse piece's skirt reaches below the lowest ground a finer neighbour draws next to it, metres.</summary>
    public const float SkirtMargin = 0.5f;

    /// <summary>A grid mesh with a strip hanging down from each edge inside the terrain. Where a coarse piece borders a
    /// finer one their edges part between the coarse vertices; seen from the finer side (the eye's) the gap would show
    /// the sky, and the skirt fills it in the ground's colour. It reaches below the lowest ground within a cell of
    /// each edge vertex (a pit or a pond's bank can lie 10 m under a coarse edge), the same depth for every edge
    /// through that vertex.</summary>
    static Mesh WithSkirt(Mesh grid, LevelTerrain t, float cell)
    {
        var org = t.Layout.Origin;
        var end = org + new Vector2(t.Layout.Size);
        var b = grid.Bounds;
        const float eps = 1e-3f;
        return WithSkirt(grid, (x, z) => t.HeightAt(Math.Clamp(x, org.X, end.X), Math.Clamp(z, org.Y, end.Y)), cell, 2f,
            b.Min.X > org.X + eps, b.Max.X < end.X - eps, b.Min.Z > org.Y + eps, b.Max.Z < end.Y - eps);
    }

    /// <summary>The same with the ground's height from <paramref name="groundAt"/>, sampled <paramref name="step"/>
    /// apart, on the edges asked for (low x, high x, low z, high z).</summary>
    static Mesh WithSkirt(Mesh grid, Func<float, float, float> groundAt, float cell, float step, bool lowX, bool highX, bool lowZ, bool highZ)
    {
        var v = grid.Vertices;
        var b = grid.Bounds;
        float x0 = b.Min.X, x1 = b.Max.X, z0 = b.Min.Z, z1 = b.Max.Z;
        var verts = new List<Vector3>(v);
        var cols = new List<Color>(grid.Colors);
        var uvs = new List<Vector2>(grid.Uvs);
        var tris = new List<int>(grid.Triangles);
        float Foot(Vector3 p)
        {
            float low = p.Y;
            for (float dz = -cell; dz <= cell + 1e-3f; dz += step)
                for (float dx = -cell; dx <= cell + 1e-3f; dx += step)
                    low = MathF.Min(low, groundAt(p.X + dx, p.Z + dz));
            return low - SkirtMargin;
        }
        // The edge's vertices in order along it; the winding that makes the strip face out of the piece differs by side.
        void Skirt(Func<Vector3, bool> onEdge, Func<Vector3, float> along, bool reverse)
        {
            var edge = Enumerable.Range(0, v.Length).Where(i => onEdge(v[i])).OrderBy(i => along(v[i])).ToArray();
            int first = verts.Count;
            foreach (int i in edge)
            {
                verts.Add(v[i]);
                verts.Add(new Vector3(v[i].X, Foot(v[i]), v[i].Z));
                cols.Add(grid.Colors[i]); cols.Add(grid.Colors[i]);
                uvs.Add(grid.Uvs[i]); uvs.Add(grid.Uvs[i]);
            }
            for (int k = 0; k + 1 < edge.Length; k++)
            {
                int a = first + 2 * k, c = a + 2;
                if (reverse) { tris.Add(a); tris.Add(a + 1); tris.Add(c); tris.Add(c); tris.Add(a + 1); tris.Add(c + 1); }
                else { tris.Add(a); tris.Add(c); tris.Add(a + 1); tris.Add(c); tris.Add(c + 1); tris.Add(a + 1); }
            }
        }
        const float eps = 1e-3f;
        if (lowX) Skirt(p => MathF.Abs(p.X - x0) < eps, p => p.Z, reverse: true);
        if (highX) Skirt(p => MathF.Abs(p.X - x1) < eps, p => p.Z, reverse: false);
        if (lowZ) Skirt(p => MathF.Abs(p.Z - z0) < eps, p => p.X, reverse: false);
        if (highZ) Skirt(p => MathF.Abs(p.Z - z1) < eps, p => p.X, reverse: true);
        var mesh = new Mesh(grid.Name + " skirted") { Vertices = verts.ToArray(), Colors = cols.ToArray(), Uvs = uvs.ToArray(), Triangles = tris.ToArray() };
        // The skirt is lit as the ground above it, so where it shows it reads as ground.
        var normals = new Vector3[verts.Count];
        Array.Copy(grid.Normals, normals, grid.Normals.Length);
        for (int i = grid.Normals.Length; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        mesh.Normals = normals;
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The driving surface: a strip the track's width along the whole centre line, lying on the ground as
    /// drawn, in chunks of about 128 m so each is culled on its own.</summary>
    static void AddTrack(SceneObject levelRoot, LevelTerrain t, LevelData lv)
    {
        var path = lv.Path;
        if (path.Length < 2) return;
        var root = new SceneObject("TrackSurface", levelRoot);
        const int across = 5, rowsPerChunk = 64;
        float half = lv.Width / 2f;
        var s = lv.PathDistance;
        var (areaMin, areaMax) = Area(t, lv);
        int n = 0;
        for (int first = 0; first < path.Length - 1; first += rowsPerChunk)
        {
            int last = Math.Min(first + rowsPerChunk, path.Length - 1);
            int rows = last - first + 1;
            var verts = new Vector3[rows * across];
            var uvs = new Vector2[verts.Length];
            var cols = new Color[verts.Length];
            for (int r = 0; r < rows; r++)
            {
                int i = first + r;
                // Mitred direction: the average of the segments either side, so the strip bends without gaps.
                var dIn = i > 0 ? path[i] - path[i - 1] : path[1] - path[0];
                var dOut = i < path.Length - 1 ? path[i + 1] - path[i] : dIn;
                var d = new Vector2(dIn.X, dIn.Z);
                if (d.LengthSquared() > 1e-8f) d = Vector2.Normalize(d);
                var d2 = new Vector2(dOut.X, dOut.Z);
                if (d2.LengthSquared() > 1e-8f) d2 = Vector2.Normalize(d2);
                var dir = d + d2;
                dir = dir.LengthSquared() > 1e-8f ? Vector2.Normalize(dir) : d;
                var right = new Vector2(dir.Y, -dir.X);
                var c = lv.KindAt(s[i]);
                var colour = TrackColors[(int)c];
                for (int k = 0; k < across; k++)
                {
                    float u = k / (float)(across - 1);
                    var p = new Vector2(path[i].X, path[i].Z) + right * ((u - 0.5f) * 2f * half);
                    p = Vector2.Clamp(p, areaMin, areaMax);
                    // Over both the drawn ground and the one the wheels roll on, which part between samples.
                    float y = MathF.Max(ShownHeight(t, p.X, p.Y, areaMin, areaMax), t.HeightAt(p.X, p.Y)) + TrackLift;
                    int v = r * across + k;
                    verts[v] = new Vector3(p.X, y, p.Y);
                    uvs[v] = new Vector2(u, s[i] / 7f);
                    cols[v] = colour;
                }
            }
            var tris = new int[(rows - 1) * (across - 1) * 6];
            int m = 0;
            for (int r = 0; r + 1 < rows; r++)
                for (int k = 0; k + 1 < across; k++)
                {
                    int a = r * across + k, b = a + 1, c2 = a + across, d3 = c2 + 1;
                    // Clockwise seen from above (our front faces).
                    tris[m++] = a; tris[m++] = c2; tris[m++] = b;
                    tris[m++] = b; tris[m++] = c2; tris[m++] = d3;
                }
            var mesh = new Mesh("track " + (n).ToString(CultureInfo.InvariantCulture)) { Vertices = verts, Uvs = uvs, Colors = cols, Triangles = tris };
            FixWinding(mesh);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            Props.Mesh("Track" + (n++).ToString(CultureInfo.InvariantCulture), mesh, TrackMaterial, Vector3.Zero, root);
        }
    }

    /// <summary>Flips any triangle whose normal points down, whichever way the path turns.</summary>
    static void FixWinding(Mesh mesh)
    {
        var v = mesh.Vertices;
        var tr = mesh.Triangles;
        for (int i = 0; i < tr.Length; i += 3)
        {
            var nrm = Vector3.Cross(v[tr[i + 1]] - v[tr[i]], v[tr[i + 2]] - v[tr[i]]);
            // Wound as the ground's cells are (their cross product points up).
            if (nrm.Y < 0) (tr[i + 1], tr[i + 2]) = (tr[i + 2], tr[i + 1]);
        }
    }

    /// <summary>The height of the fine ground as drawn (its 4 m triangles), so what lies on it neither sinks in nor floats.</summary>
    public static float ShownHeight(LevelTerrain t, float x, float z, Vector2 areaMin, Vector2 areaMax)
    {
        float fx = (x - areaMin.X) / FineCell, fz = (z - areaMin.Y) / FineCell;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        float tx = fx - ix, tz = fz - iz;
        float x0 = areaMin.X + ix * FineCell, z0 = areaMin.Y + iz * FineCell;
        float H(float px, float pz) => VertexHeight(t, MathF.Min(px, areaMax.X), MathF.Min(pz, areaMax.Y), areaMin, areaMax, FarCell);
        float bl = H(x0, z0), br = H(x0 + FineCell, z0), tl = H(x0, z0 + FineCell), tr = H(x0 + FineCell, z0 + FineCell);
        // The cells split along bl-tr, as GroundMesh lays them.
        return tx >= tz ? bl + (br - bl) * tx + (tr - br) * tz : bl + (tr - tl) * tx + (tl - bl) * tz;
    }

    // ------------------------------------------------------------ meshes

    /// <summary>A ground vertex's height: the terrain's, except on the border of the seam rectangle, where it lies
    /// on the straight edge of the coarser ground (<paramref name="seamCell"/> apart) on the other side.</summary>
    static float VertexHeight(LevelTerrain t, float x, float z, Vector2 seamMin, Vector2 seamMax, float seamCell)
    {
        var org = t.Layout.Origin;
        var end = org + new Vector2(t.Layout.Size);
        // The terrain's own border meets the hills outside, which are coarser still.
        if (MathF.Abs(x - org.X) < 1e-3f || MathF.Abs(x - end.X) < 1e-3f || MathF.Abs(z - org.Y) < 1e-3f || MathF.Abs(z - end.Y) < 1e-3f)
            return BorderHeight(t, x, z, org, end, HorizonCell);
        return BorderHeight(t, x, z, seamMin, seamMax, seamCell);
    }

    /// <summary>A vertex-coloured ground mesh between two corners, <paramref name="cell"/> metres a side. Vertices on
    /// the border of the seam rectangle follow the coarser ground outside it.</summary>
    static Mesh GroundMesh(LevelTerrain t, Vector2 min, Vector2 max, float cell, Vector2 seamMin, Vector2 seamMax, float seamCell)
    {
        var mesh = GridMesh(min, max, cell, (x, z) => VertexHeight(t, x, z, seamMin, seamMax, seamCell), (x, z) => GroundColor(t, x, z), null, (x, z) => LayerAmounts(t, x, z))!;
        return mesh;
    }

    static Mesh? GridMesh(Vector2 min, Vector2 max, float cell, Func<float, float, float> height, Func<float, float, Color> color,
        (Vector2 Min, Vector2 Max)? skipInside, Func<float, float, Vector2>? uv = null)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell - 1e-3f));
        int nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell - 1e-3f));
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        var colors = new Color[verts.Length];
        var uvs = new Vector2[verts.Length];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float x = MathF.Min(min.X + i * cell, max.X), z = MathF.Min(min.Y + j * cell, max.Y);
                int k = j * (nx + 1) + i;
                verts[k] = new Vector3(x, height(x, z), z);
                colors[k] = color(x, z);
                uvs[k] = uv?.Invoke(x, z) ?? new Vector2(x / 8f, z / 8f);
            }
        var tris = new List<int>(nx * nz * 6);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int bl = j * (nx + 1) + i, br = bl + 1, tl = bl + nx + 1, tr = tl + 1;
                if (skipInside is { } hole)
                {
                    var c = new Vector2((verts[bl].X + verts[tr].X) / 2, (verts[bl].Z + verts[tr].Z) / 2);
                    if (c.X > hole.Min.X && c.X < hole.Max.X && c.Y > hole.Min.Y && c.Y < hole.Max.Y) continue;
                }
                tris.Add(bl); tris.Add(tl); tris.Add(tr);
                tris.Add(bl); tris.Add(tr); tris.Add(br);
            }
        if (tris.Count == 0) return null;
        var mesh = new Mesh("ground") { Vertices = verts, Colors = colors, Uvs = uvs, Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    static int Sample(LevelTerrain t, float x, float z)
    {
        int ix = Math.Clamp((int)MathF.Round((x - t.Layout.Origin.X) / t.Spacing), 0, t.Resolution - 1);
        int iz = Math.Clamp((int)MathF.Round((z - t.Layout.Origin.Y) / t.Spacing), 0, t.Resolution - 1);
        return iz * t.Resolution + ix;
    }

    /// <summary>How much of the ground is grass (x) and sand (y), for the grain texture's patterns.</summary>
    static Vector2 LayerAmounts(LevelTerrain t, float x, float z)
    {
        int o = Sample(t, x, z) * LevelTerrain.LayerCount;
        return new Vector2(t.Weights[o + (int)GroundKind.Grass], t.Weights[o + (int)GroundKind.Sand]);
    }

    static Color GroundColor(LevelTerrain t, float x, float z)
    {
        int idx = Sample(t, x, z);
        int o = idx * LevelTerrain.LayerCount;
        float r = 0, g = 0, b = 0;
        for (int k = 0; k < LevelTerrain.LayerCount; k++)
        {
            float w = t.Weights[o + k];
            r += KindColors[k].R * w; g += KindColors[k].G * w; b += KindColors[k].B * w;
        }
        // Broad patches of lighter and darker ground; the texture carries the fine grain.
        float patch = 0.94f + 0.06f * MathF.Sin(x * 0.071f + MathF.Sin(z * 0.043f) * 2f) * MathF.Cos(z * 0.059f);
        patch *= 1f - 0.16f * t.Track[idx];
        return new Color(r * patch, g * patch, b * patch);
    }

    /// <summary>A soft shadow patch under <paramref name="o"/>, sized to its drawn parts (or to <paramref name="size"/>),
    /// landing on the layers in <paramref name="groundMask"/>.</summary>
    public static BlobShadow Shadow(SceneObject o, int groundMask, bool moves, Vector2? size = null, float spread = 1.2f)
    {
        var shadow = o.AddComponent<BlobShadow>();
        shadow.GroundMask = groundMask;
        shadow.Moves = moves;
        // Over the driving surface, which itself floats a little over the ground the physics sees.
        shadow.Lift = TrackLift + 0.07f;
        if (size is { } given)
        {
            shadow.Size = given * spread;
            shadow.CasterHeight = 0.25f * MathF.Min(given.X, given.Y);
        }
        else
        {
            // The drawn parts' box in the object's own frame.
            var toLocal = o.Placement.WorldToLocal;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
            {
                var b = r.WorldBounds;
                for (int i = 0; i < 8; i++)
                {
                    var p = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var l = Vector3.Transform(p, toLocal);
                    min = Vector3.Min(min, l);
                    max = Vector3.Max(max, l);
                }
            }
            if (min.X <= max.X)
            {
                shadow.Size = new Vector2(max.X - min.X, max.Z - min.Z) * spread;
                shadow.Offset = new Vector3((min.X + max.X) / 2, 0, (min.Z + max.Z) / 2);
                shadow.MaxHeight = MathF.Max(4f, (max.Y - min.Y) * 3f);
                shadow.CasterHeight = (max.Y - min.Y) * 0.3f;
            }
        }
        return shadow;
    }

    static float Smooth(float v) { v = Math.Clamp(v, 0, 1); return v * v * (3 - 2 * v); }
}
