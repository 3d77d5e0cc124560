using System.Globalization;
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Content.Scenes.Legacy;

/// <summary>
/// "scene1" … "scene10": one older level each. The ground of the course, obstacles named "engel", the older car
/// (finish check and obstacle reload on it), its follow camera, the driving overlay on the gameplay panel and the
/// pause, complete and failed panels.
/// </summary>
public static class LegacyLevelScene
{
    public const int GroundLayer = 8;
    // About 1.5 m between height samples along a course, finer across it.
    const int TerrainResolution = 257;

    public static Action<Engine> Builder(int number) => engine => Build(engine, LegacyCourses.Get(number));

    public static void Build(Engine engine, LegacyCourse course)
    {
        FlowAudio.Add(engine, "music_level");
        // No banner while driving (the menus' banner would sit over the controls' help line).
        Platform.Services.Ads.AdPlugin.Instance.RemoveBanner(ads_code.BannerName);
        Sky(course);
        Ground(course);
        Markers(course);
        Obstacles(course);

        var gui = Objects.Create("GUIManager").AddComponent<GUIManager>();
        var mm = gui.Owner.AddComponent<MainManager>();
        mm.LevelNum = course.Number;
        gui.Owner.AddComponent<LegacyScreenStart>().state = GUIManager.MainStates.GAME;

        var heading = Rotation.LookRotation(new Vector3(course.Heading.X, 0, course.Heading.Y));
        var car = LegacyCar.Build("LegacyCar", course.ToWorld(0f, 0f, 0.05f), heading, Paint(course.Number));

        var cam = Props.Camera("Main Camera", course.ToWorld(-8f, 0f, 4f), course.ToWorld(10f, 0f, 1f), 60f);
        cam.FarClipPlane = 340f;
        cam.Owner.AddComponent<AudioListener>();
        var follow = cam.Owner.AddComponent<SmoothFollow2>();
        follow.distance = 7.5f;
        follow.height = 3.2f;
        follow.target_cars.Add(car.Placement);

        var canvas = FlowUi.Canvas("LegacyCanvas");
        LegacyPanels.Gameplay(canvas, mm, car);
        LegacyPanels.LevelEnds(canvas, mm);
    }

    static Color Paint(int n) => (n % 4) switch
    {
        0 => new Color(0.85f, 0.72f, 0.18f),
        1 => new Color(0.80f, 0.16f, 0.14f),
        2 => new Color(0.16f, 0.38f, 0.78f),
        _ => new Color(0.92f, 0.92f, 0.90f),
    };

    static void Sky(LegacyCourse c)
    {
        RenderSettings.SkyColor = c.Sky * 0.8f;
        RenderSettings.HorizonColor = c.Sky;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = c.Sky;
        RenderSettings.FogStartDistance = 100f;
        RenderSettings.FogEndDistance = 330f;
        bool night = c.Number == 10;
        RenderSettings.AmbientLight = night ? new Color(0.30f, 0.32f, 0.40f) : new Color(0.42f, 0.44f, 0.48f);
        Props.Sun(new Vector3(48, -30, 0), night ? new Color(0.70f, 0.76f, 0.95f) : new Color(1f, 0.96f, 0.88f), night ? 0.75f : 1.05f);
    }

    /// <summary>The course as a height field over the strip from behind the start to past the line.</summary>
    static void Ground(LegacyCourse c)
    {
        // The strip in world axes: its corner and size.
        var a = c.Start - c.Heading * LegacyCourse.Behind - c.Right * c.HalfWidth;
        var b = c.Start + c.Heading * (c.Length + LegacyCourse.Beyond) + c.Right * c.HalfWidth;
        var min = Vector2.Min(a, b);
        var size = Vector2.Abs(b - a);
        float floor = c.BaseY - 10f;
        var o = Objects.Create("Terrain");
        o.Layer = GroundLayer;
        o.Placement.Position = new Vector3(min.X, floor, min.Y);
        var data = new TerrainData(TerrainResolution, new Vector3(size.X, c.Climb + 60f, size.Y));
        data.SetHeights((x, z) => c.HeightAt(min.X + x, min.Y + z) - floor);
        var terrain = o.AddComponent<Terrain>();
        terrain.Data = data;
        GroundChunks(c, min, min + size);
        o.AddComponent<TerrainCollider>().Terrain = terrain;
    }

    // 2.5 m cells keep a road's frame near 12,000 triangles; the road is flat across, so nothing is lost on it.
    const float Cell = 2.5f;
    const int ChunkCells = 16;

    /// <summary>
    /// The ground drawn as fixed, vertex-coloured chunks of 16 × 16 cells, so the camera draws only the
    /// chunks it can see and nothing is rebuilt while driving.
    /// </summary>
    static void GroundChunks(LegacyCourse c, Vector2 min, Vector2 max)
    {
        var root = Objects.Create("Ground");
        var material = Props.LitColor(Color.White);
        float size = Cell * ChunkCells;
        int n = 0;
        for (float z = min.Y; z < max.Y - 1e-3f; z += size)
            for (float x = min.X; x < max.X - 1e-3f; x += size)
            {
                var lo = new Vector2(x, z);
                var hi = Vector2.Min(lo + new Vector2(size), max);
                Props.Mesh("Chunk" + (n++).ToString(CultureInfo.InvariantCulture), GroundMesh(c, lo, hi), material, Vector3.Zero, root);
            }
    }

    static Mesh GroundMesh(LegacyCourse c, Vector2 min, Vector2 max)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / Cell));
        int nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / Cell));
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        var colors = new Color[verts.Length];
        var uvs = new Vector2[verts.Length];
        Span<Color> kinds = [c.Road, c.Verge, c.Wild];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float x = MathF.Min(min.X + i * Cell, max.X), z = MathF.Min(min.Y + j * Cell, max.Y);
                int k = j * (nx + 1) + i;
                verts[k] = new Vector3(x, c.HeightAt(x, z), z);
                uvs[k] = new Vector2(x / 8f, z / 8f);
                // A little grain so the ground reads as ground.
                float grain = 0.9f + 0.1f * MathF.Sin(x * 1.3f + MathF.Sin(z * 0.7f) * 2f) * MathF.Cos(z * 1.1f);
                var tone = kinds[c.GroundKind(x, z)];
                colors[k] = new Color(tone.R * grain, tone.G * grain, tone.B * grain);
            }
        var tris = new int[nx * nz * 6];
        int t = 0;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int bl = j * (nx + 1) + i, br = bl + 1, tl = bl + nx + 1, tr = tl + 1;
                tris[t++] = bl; tris[t++] = tl; tris[t++] = tr;
                tris[t++] = bl; tris[t++] = tr; tris[t++] = br;
            }
        var mesh = new Mesh("ground") { Vertices = verts, Colors = colors, Uvs = uvs, Triangles = tris };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A start arch and a chequered finish arch over the road.</summary>
    static void Markers(LegacyCourse c)
    {
        Arch(c, "StartLine", 0f, new Color(0.95f, 0.95f, 0.95f), new Color(0.15f, 0.55f, 0.95f));
        Arch(c, "FinishLine", c.Length, new Color(0.1f, 0.1f, 0.1f), new Color(0.95f, 0.95f, 0.95f));
        var strip = Props.Mesh("FinishStrip", MeshBuilder.PlaneGrid(c.RoadWidth, 1.6f, 1, 1),
            Material.Unlit(Color.White, TextureBuilder.Checker(64, 8, new Color(0.08f, 0.08f, 0.08f), Color.White)),
            c.ToWorld(c.Length, c.Centre(c.Length), 0.06f));
        strip.Placement.Rotation = Rotation.LookRotation(new Vector3(c.Heading.X, 0, c.Heading.Y));
    }

    static void Arch(LegacyCourse c, string name, float s, Color post, Color banner)
    {
        var o = Objects.Create(name);
        o.Placement.SetPositionAndRotation(c.ToWorld(s, c.Centre(s)), Rotation.LookRotation(new Vector3(c.Heading.X, 0, c.Heading.Y)));
        float half = c.RoadWidth * 0.5f + 1.2f;
        Props.Box("PostL", new Vector3(-half, 2.5f, 0), new Vector3(0.5f, 5f, 0.5f), post, o);
        Props.Box("PostR", new Vector3(half, 2.5f, 0), new Vector3(0.5f, 5f, 0.5f), post, o);
        Props.Box("Banner", new Vector3(0, 4.6f, 0), new Vector3(2 * half, 0.9f, 0.2f), banner, o);
    }

    /// <summary>Obstacles are all named "engel": touching one starts the level again.</summary>
    static void Obstacles(LegacyCourse c)
    {
        var root = Objects.Create("Obstacles");
        int i = 0;
        foreach (var p in c.Obstacles())
        {
            bool barrel = (i++ & 1) == 0;
            var at = c.ToWorld(p.X, p.Y);
            at.Y = c.HeightAt(at.X, at.Z);
            SceneObject o;
            if (barrel)
            {
                o = Props.Cylinder(gameOver.ObstacleName, at + new Vector3(0, 0.6f, 0), 0.5f, 1.2f, new Color(0.85f, 0.32f, 0.12f), root).Owner;
                o.AddComponent<BoxCollider>().Size = new Vector3(1f, 1.2f, 1f);
            }
            else
            {
                o = Props.Box(gameOver.ObstacleName, at + new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1f, 1.2f), new Color(0.62f, 0.48f, 0.30f), root).Owner;
                o.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1f, 1.2f);
            }
        }
    }

    public static string Name(int n) => "scene" + n.ToString(CultureInfo.InvariantCulture);
}
