using System.Globalization;
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Flow;
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Content.Legacy;

/// <summary>
/// "scene1" … "scene10": one older level each. The ground of the course, obstacles named "engel", the older car
/// (finish check and obstacle reload on it), its follow camera, the driving overlay on the gameplay panel and the
/// pause, complete and failed panels.
/// </summary>
public static class LegacyLevelScene
{
    public const int GroundLayer = 8;
    const int TerrainResolution = 129;

    public static Action<Engine> Builder(int number) => engine => Build(engine, LegacyCourses.Get(number));

    public static void Build(Engine engine, LegacyCourse course)
    {
        FlowAudio.Add(engine, "music_level");
        Sky(course);
        Ground(engine, course);
        Markers(course);
        Obstacles(course);

        var gui = Objects.Create("GUIManager").AddComponent<GUIManager>();
        var mm = gui.Owner.AddComponent<MainManager>();
        mm.LevelNum = course.Number;
        gui.Owner.AddComponent<LegacyScreenStart>().state = GUIManager.MainStates.GAME;

        var heading = Rotation.LookRotation(new Vector3(course.Heading.X, 0, course.Heading.Y));
        var car = LegacyCar.Build("LegacyCar", course.ToWorld(0f, 0f, 0.05f), heading, Paint(course.Number));

        var cam = Props.Camera("Main Camera", course.ToWorld(-8f, 0f, 4f), course.ToWorld(10f, 0f, 1f), 60f);
        cam.FarClipPlane = 420f;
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
        RenderSettings.FogStartDistance = 120f;
        RenderSettings.FogEndDistance = 400f;
        bool night = c.Number == 10;
        RenderSettings.AmbientLight = night ? new Color(0.30f, 0.32f, 0.40f) : new Color(0.42f, 0.44f, 0.48f);
        Props.Sun(new Vector3(48, -30, 0), night ? new Color(0.70f, 0.76f, 0.95f) : new Color(1f, 0.96f, 0.88f), night ? 0.75f : 1.05f);
    }

    /// <summary>The course as a height field over the strip from behind the start to past the line.</summary>
    static void Ground(Engine engine, LegacyCourse c)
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
        data.SetAlphamapSize(TerrainResolution, 3);
        float cx = size.X / (TerrainResolution - 1), cz = size.Y / (TerrainResolution - 1);
        for (int j = 0; j < TerrainResolution; j++)
            for (int i = 0; i < TerrainResolution; i++)
            {
                int kind = c.GroundKind(min.X + i * cx, min.Y + j * cz);
                for (int k = 0; k < 3; k++) data.SetAlphamap(i, j, k, k == kind ? 1f : 0f);
            }
        data.LayerNames = ["road", "verge", "wild"];
        var terrain = o.AddComponent<Terrain>();
        terrain.Data = data;
        var r = o.AddComponent<TerrainRenderer>();
        r.LayerColors = [c.Road, c.Verge, c.Wild];
        r.TextureTileSize = 8f;
        r.Material = Material.Lit(Color.White, TextureBuilder.Noise(128, 8, new Color(0.8f, 0.8f, 0.8f), Color.White, seed: c.Number));
        o.AddComponent<TerrainCollider>().Terrain = terrain;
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
