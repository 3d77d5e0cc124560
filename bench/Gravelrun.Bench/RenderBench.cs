/*
 * Measures frame rates, allocations and triangle counts by loading scenes into one engine and
 * window and running frames without pause. For the scene of 200 meshes it also copies the loaded
 * geometry into raylib meshes and draws them directly, alternating short timed blocks of both
 * paths to get their ratio. The direct path takes its camera, light and fog from the scene that is
 * loaded when it is prepared, so that scene must be built first and stay loaded until the
 * comparison ends. The large terrain is measured last, after the direct path's meshes and shader
 * are released.
 */
using System.Diagnostics;
using System.Numerics;
using Gravelrun.Content;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenes;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;
using Gravelrun.Platform.Terrains;
using Raylib_cs;
using Color = Gravelrun.Platform.Mathematics.Color;
using Material = Gravelrun.Platform.Rendering.Material;
using Mesh = Gravelrun.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Gravelrun.Bench;

/// <summary>
/// Frame rates in a 1280x720 window: the render sandbox scene; 200 lit meshes of about 1,000 triangles plus a
/// 256x256 terrain drawn through our renderer and the same geometry drawn with direct raylib calls in the same
/// process (their ratio is the layer's overhead); bytes allocated per frame through our renderer; and a 513x513
/// terrain seen from chase-camera height with culling and levels of detail.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Rounds must divide Frames evenly: 240 / 8 gives blocks of 30. With a remainder, fewer frames
    /// would run than the rate calculation assumes.
    /// </summary>
    const int Warmup = 30, Frames = 240, Rounds = 8;
    const int ManyIndex = 1000, TerrainIndex = 1001;

    public static int Run(string[] args)
    {
        string? problem = RaylibBackend.DisplayProblem();
        if (problem != null)
        {
            // The shared message names the game's own start command, so it is swapped for the one
            // that starts this benchmark.
            Console.Error.WriteLine("render bench: " + problem.Replace("dotnet run --project src/Gravelrun", "dotnet run -c Release --project bench/Gravelrun.Bench -- render"));
            return 1;
        }
        var backend = new RaylibBackend { FixedFrameSeconds = 1f / 60f };
        // The process id keeps benchmarks running at the same time out of each other's data
        // directory.
        string dataDir = Path.Combine(Path.GetTempPath(), "gravelrun-bench-" + Environment.ProcessId);
        using var engine = new Engine(backend, new EngineOptions { DataDirectory = dataDir });
        GameLog.ConsoleLevel = LogLevel.Warning;
        GameContent.Boot(engine);
        engine.Scenes.Register(ManyIndex, "bench-200-meshes", BuildMany);
        engine.Scenes.Register(TerrainIndex, "bench-terrain-513", BuildBigTerrain);
        backend.Open(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Resizable = false, Title = "Gravelrun render bench" });
        // The sandbox's GUI is part of its frame, drawn as in the game.
        var painter = new RaylibGuiPainter(RaylibGuiPainter.DefaultFontPath) { TextureResolver = backend.ResolveTexture };
        Gravelrun.Platform.Gui.GuiSystem.Of(engine).Painter = painter;

        engine.Scenes.LoadNow(engine.Scenes.Find(TestScene.Name)!);
        double testScene = MeasureEngine(engine, out _, out _);
        Console.WriteLine($"render-fps-test-scene: {testScene:F1}");
        // The direct path draws no GUI, so painting is switched off before the two are compared.
        Gravelrun.Platform.Gui.GuiSystem.Of(engine).Painter = new Gravelrun.Platform.Gui.NullGuiPainter();

        engine.Scenes.LoadNow(engine.Scenes.Find(ManyIndex)!);
        // Gives the allocation and triangle figures and warms up our path. The frame rate returned
        // here is replaced by the one from the alternating rounds.
        double ours = MeasureEngine(engine, out long bytesPerFrame, out int trianglesOurs);
        int uploads = RenderSystem.For(engine).Device!.UploadsThisFrame;
        // The machine is shared, so the two paths take turns in short blocks and the ratio compares like with like.
        var rawPath = PrepareRaw(engine, out int trianglesRaw);
        double oursSeconds = 0, rawSeconds = 0;
        // Only the direct path needs warming here; the engine has just run its own warm-up and
        // measured frames.
        for (int i = 0; i < Warmup; i++) rawPath.Frame();
        for (int round = 0; round < Rounds; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames / Rounds; i++) engine.RunFrame();
            oursSeconds += sw.Elapsed.TotalSeconds;
            sw.Restart();
            for (int i = 0; i < Frames / Rounds; i++) rawPath.Frame();
            rawSeconds += sw.Elapsed.TotalSeconds;
        }
        // Frees the raylib copies while the window is still open and before the next scene is
        // measured.
        rawPath.Dispose();
        ours = Frames / oursSeconds;
        double raw = Frames / rawSeconds;
        Console.WriteLine($"render-fps-200-meshes: {ours:F1}");
        Console.WriteLine($"render-fps-200-meshes-raw: {raw:F1}");
        // Below 1 means our renderer is slower: 150 fps against 200 gives 0.750.
        Console.WriteLine($"render-overhead-ratio: {ours / raw:F3}");
        Console.WriteLine($"render-bytes-allocated-per-frame: {bytesPerFrame}");
        Console.WriteLine($"render-triangles-200-meshes: {trianglesOurs} (raw {trianglesRaw})");
        Console.WriteLine($"render-uploads-per-frame: {uploads}");

        engine.Scenes.LoadNow(engine.Scenes.Find(TerrainIndex)!);
        double terrain = MeasureEngine(engine, out _, out int trianglesTerrain);
        Console.WriteLine($"render-fps-terrain-513-culled: {terrain:F1}");
        Console.WriteLine($"render-triangles-terrain-513: {trianglesTerrain}");
        // A failed delete must not turn a finished benchmark into an error.
        try { Directory.Delete(dataDir, true); } catch { /* temporary files only */ }
        return 0;
    }

    /// <summary>
    /// Runs the warm-up frames untimed, then averages time and allocations over the measured ones.
    /// The triangle count is that of the last frame, not an average, so it depends on where a
    /// moving camera ended up.
    /// </summary>
    static double MeasureEngine(Engine engine, out long bytesPerFrame, out int triangles)
    {
        var device = RenderSystem.For(engine).Device!;
        for (int i = 0; i < Warmup; i++) engine.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) engine.RunFrame();
        sw.Stop();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
        // The device counts from the frame's start, so read it inside one more frame's end.
        triangles = device.TrianglesThisFrame;
        return Frames / sw.Elapsed.TotalSeconds;
    }

    // ------------------------------------------------------------ 200 meshes + 256x256 terrain

    static readonly Color[] Palette =
    {
        new(0.85f, 0.3f, 0.25f), new(0.95f, 0.8f, 0.3f), new(0.3f, 0.6f, 0.9f), new(0.4f, 0.8f, 0.4f), new(0.8f, 0.5f, 0.9f),
    };

    /// <summary>
    /// Ten rows of twenty, with odd rows raised by 3. For example i = 45 is column 5 of row 2,
    /// giving (-23, 3, 32).
    /// </summary>
    static Vector3 ObjectPosition(int i) => new(-48f + (i % 20) * 5f, 3f + (i / 20 % 2) * 3f, 20f + (i / 20) * 6f);

    static Mesh ObjectMesh(int i) => (i % 3) switch
    {
        0 => MeshBuilder.Sphere(1.2f, 32, 17, "sphere-1k"),
        1 => MeshBuilder.Capsule(0.8f, 3f, 32, 7, "capsule-1k"),
        _ => MeshBuilder.Cylinder(1f, 2f, 250, "cylinder-1k"),
    };

    static Mesh[]? _shapes;
    /// <summary>
    /// The three shapes are built once and shared by all 200 objects. The direct path keys its
    /// uploads by mesh instance, so it shares them the same way.
    /// </summary>
    static Mesh Shape(int i) => (_shapes ??= new[] { ObjectMesh(0), ObjectMesh(1), ObjectMesh(2) })[i % 3];

    static void BuildMany(Engine engine)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 80f;
        RenderSettings.FogEndDistance = 400f;
        Props.Sun(new Vector3(50f, -30f, 0f));
        for (int i = 0; i < 200; i++)
            Props.Mesh("Object " + i, Shape(i), Props.LitColor(Palette[i % Palette.Length]), ObjectPosition(i));
        // 257 samples span 256 intervals, which makes the grid spacing exactly 1 over this size.
        var terrain = MakeTerrain("Terrain 256", 257, new Vector3(256f, 20f, 256f), new Vector3(-128f, -6f, 0f));
        // Every chunk at full detail, so both paths draw exactly the same triangles.
        terrain.LodDistanceInChunks = 1e6f;
        var cam = Props.Camera("Main Camera", new Vector3(0f, 70f, -40f), new Vector3(0f, 0f, 90f), 70f);
        cam.FarClipPlane = 600f;
    }

    static TerrainRenderer MakeTerrain(string name, int resolution, Vector3 size, Vector3 position)
    {
        var data = new TerrainData(resolution, size);
        // The trailing -0.4 offsets the noise term. Where the noise is 1 the two cancel, and a
        // height of 20 gives 10 * (1 ± 0.6), from 4 to 16.
        data.SetHeights((x, z) => size.Y * 0.5f * (1f + 0.6f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.027f) + 0.4f * TextureBuilder.Fractal(x / size.X, z / size.Z, 8, 3, 3) - 0.4f));
        var o = new SceneObject(name);
        o.Placement.Position = position;
        o.AddComponent<Terrain>().Data = data;
        var r = o.AddComponent<TerrainRenderer>();
        // The direct path repeats this colour as the bytes 128, 166, 89, so change both together.
        r.Material = Material.Lit(new Color(0.5f, 0.65f, 0.35f));
        return r;
    }

    /// <summary>
    /// Pairs the draw call with its clean-up, so the caller can run and release the path without
    /// holding its meshes or shader.
    /// </summary>
    sealed class RawPath : IDisposable
    {
        public required Action Frame;
        public required Action Cleanup;
        public void Dispose() => Cleanup();
    }

    /// <summary>The same frame drawn with raylib's own mesh and material calls, using the camera's matrices.</summary>
    static unsafe RawPath PrepareRaw(Engine engine, out int triangles)
    {
        // The matrices are read once, so the direct path keeps this view even if the camera moves
        // later. The scene needs a main camera and a sun by now.
        var cam = Camera.Main!;
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        var renderSystem = RenderSystem.For(engine);
        var sun = renderSystem.Sun!;

        // GLSL wants the version directive before any other code, so the header goes in front of
        // both sources. The line directive restarts numbering, so compile errors point at lines of
        // the shader source itself.
        string header = "#version 330\n#define MAX_LOD 1000\n#line 1\n";
        var shader = Raylib.LoadShaderFromMemory(header + Gravelrun.Platform.Rendering.Shader.ReadSource("lit.vert"), header + Gravelrun.Platform.Rendering.Shader.ReadSource("lit.frag"));
        // Uniform values stay with the shader program, so setting them once here serves every
        // frame. Later changes to the sun, fog or ambient light do not reach this path.
        void Set(string name, Vector4 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec4);
        void Set3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        Set3("lightDir", Vector3.Normalize(sun.Direction));
        Set("lightColor", new Vector4(sun.Color.R, sun.Color.G, sun.Color.B, 1) * sun.Intensity);
        var amb = RenderSettings.AmbientLight;
        Set("ambient", new Vector4(amb.R, amb.G, amb.B, 1));
        var fog = RenderSettings.FogColor;
        Set("fogColor", new Vector4(fog.R, fog.G, fog.B, 1));
        Set3("fogRange", new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, 1));
        Set3("cameraPos", cam.Placement.Position);

        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var meshes = new List<(RlMesh Mesh, Matrix4x4 Transform, Raylib_cs.Color Color)>();
        var uploaded = new Dictionary<Mesh, RlMesh>();
        // Returns the raylib copy of a mesh, creating it on first use. Objects that share a mesh
        // therefore share one set of GPU buffers.
        RlMesh Upload(Mesh m)
        {
            if (uploaded.TryGetValue(m, out var r)) return r;
            r = new RlMesh(m.VertexCount, m.TriangleCount);
            r.AllocVertices(); r.AllocNormals(); r.AllocTexCoords(); r.AllocColors(); r.AllocIndices();
            m.Vertices.AsSpan().CopyTo(r.VerticesAs<Vector3>());
            m.Normals.AsSpan().CopyTo(r.NormalsAs<Vector3>());
            m.Uvs.AsSpan().CopyTo(r.TexCoordsAs<Vector2>());
            var col = r.ColorsAs<byte>();
            // Vertex colours are used only when there is one per vertex, with alpha forced to 255.
            // Otherwise the buffer is filled with white, which leaves the material colour
            // unchanged when multiplied.
            if (m.Colors.Length == m.VertexCount)
                for (int i = 0; i < m.VertexCount; i++) { var c = m.Colors[i]; col[i * 4] = c.R8; col[i * 4 + 1] = c.G8; col[i * 4 + 2] = c.B8; col[i * 4 + 3] = 255; }
            else col.Fill(255);
            var idx = r.IndicesAs<ushort>();
            // raylib indices are 16 bits wide, so a mesh may have at most 65,536 vertices; index
            // 65,536 would wrap to 0.
            for (int i = 0; i < m.Triangles.Length; i++) idx[i] = (ushort)m.Triangles[i];
            // The upload writes the buffer ids into this struct, so it must come before the copy
            // is stored in the dictionary and returned.
            Raylib.UploadMesh(ref r, false);
            uploaded[m] = r;
            return r;
        }
        foreach (var renderer in renderSystem.Renderers)
        {
            if (renderer is MeshRenderer { Mesh: { } m } mr)
            {
                var c = mr.Material!.Color;
                // System.Numerics keeps translation in the last row while raylib expects it in the
                // last column, hence the transpose.
                meshes.Add((Upload(m), Matrix4x4.Transpose(mr.Placement.LocalToWorld), new Raylib_cs.Color(c.R8, c.G8, c.B8, (byte)255)));
            }
            else if (renderer is TerrainRenderer tr)
            {
                // Chunks are placed by the terrain's position alone, so this path ignores any
                // rotation or scale on it.
                foreach (var chunk in TerrainChunks(tr))
                    meshes.Add((Upload(chunk), Matrix4x4.Transpose(Matrix4x4.CreateTranslation(tr.Placement.Position)), new Raylib_cs.Color(128, 166, 89, 255)));
            }
        }
        triangles = 0;
        // Counts each drawn instance, including those that share a mesh. Nothing is culled in this
        // path, so the total holds for every frame.
        foreach (var (m, _, _) in meshes) triangles += m.TriangleCount;

        // These camera values do not shape the picture, as the frame replaces both matrices right
        // after entering 3D mode.
        var rlCam = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(150, 180, 210, 255));
            Raylib.BeginMode3D(rlCam);
            // Must follow BeginMode3D, which loads matrices of its own and would overwrite these.
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            // Culls front faces, because the copied triangles wind the opposite way to raylib's
            // default. The default is put back after the loop so later drawing is not affected.
            Rlgl.SetCullFace(0);
            foreach (var (m, t, c) in meshes)
            {
                // One material serves all meshes, so its colour has to be set again before each
                // draw.
                material.Maps[0].Color = c;
                Raylib.DrawMesh(m, material, t);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        return new RawPath
        {
            Frame = Frame,
            Cleanup = () =>
            {
                // Walks the unique uploads, not the draw list, where shared meshes appear many
                // times and would be freed more than once.
                foreach (var m in uploaded.Values) Raylib.UnloadMesh(m);
                Raylib.UnloadShader(shader);
            },
        };
    }

    /// <summary>The terrain's full-detail chunk meshes, as built for drawing.</summary>
    static IEnumerable<Mesh> TerrainChunks(TerrainRenderer tr) => tr.BuiltChunkMeshes(0);

    // ------------------------------------------------------------ 513x513 terrain from a chase camera

    static void BuildBigTerrain(Engine engine)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 100f;
        RenderSettings.FogEndDistance = 700f;
        Props.Sun(new Vector3(45f, -40f, 0f));
        // Centred on the origin, the terrain reaches 500 in each direction, so the car at (0, 0)
        // has ground all around it.
        var terrain = MakeTerrain("Terrain 513", 513, new Vector3(1000f, 60f, 1000f), new Vector3(-500f, 0f, -500f));
        var data = terrain.GetComponent<Terrain>()!;
        // Chase height: 2 m above the ground, 6 m behind the car, looking a little down the track.
        var car = new Vector3(0f, data.SampleWorldHeight(Vector3.Zero) + 0.8f, 0f);
        var cam = Props.Camera("Main Camera", car + new Vector3(0f, 2f, -6f), car + new Vector3(0f, 0.5f, 10f), 60f);
        cam.FarClipPlane = 1000f;
        // At 20 degrees per second and 1/60 s per frame, the 240 measured frames turn the view by
        // 80 degrees, so culling is averaged over many directions.
        cam.Owner.AddComponent<TestScene.Spin>().DegreesPerSecond = 20f;
    }
}
