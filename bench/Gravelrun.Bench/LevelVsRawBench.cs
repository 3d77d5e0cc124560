/*
 * Compares the speed of the engine's own frame with that of direct raylib calls for the same
 * visible meshes. Run drives the level, sets the time scale to 0 at each stop, then builds a
 * RawFrame, whose constructor copies the main camera's matrices and visible renderers into raylib
 * objects. Because the copy is fixed, it matches the game only while time stands still, so each
 * stop gets a new one. The two sides are then timed in alternating blocks in the same window, and
 * RawFrame.Draw must therefore put back the culling and depth state it changes before the engine
 * draws again.
 */
using System.Diagnostics;
using System.Numerics;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Rendering;
using Raylib_cs;
using Material = Gravelrun.Platform.Rendering.Material;
using Mesh = Gravelrun.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using Shader = Gravelrun.Platform.Rendering.Shader;

namespace Gravelrun.Bench;

/// <summary>
/// "level-vs-raw": level 1 (or the level given) in a 1280x720 window, the autopilot driving, stopped at three
/// points of the drive. At each, the frame is drawn in turns, in short blocks, through the game (the whole engine
/// frame with the game paused, its GUI off) and through plain raylib calls drawing the same visible meshes with the
/// same shaders, textures and matrices in the same order. Prints both frame rates and their ratio, the
/// triangles of each, and the frame's estimated overdraw.
/// </summary>
public static class LevelVsRawBench
{
    /// <summary>
    /// Each stop times 8 x 30 = 240 frames per side, so three stops give 720 each way.
    /// </summary>
    const int Points = 3, Rounds = 8, FramesPerRound = 30, Warmup = 60, ExtraPasses = 4;

    public static int Run(string[] args)
    {
        // The level is read by position: an argument that is not a number falls back to level 1,
        // and a folder counts only as the third argument.
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 1;
        // "level-vs-raw N DIR" also saves both pictures of the first point, to check they are the same frame.
        string? pictures = args.Length > 2 ? args[2] : null;
        if (GameWindow.Open("level-vs-raw") is not { } window) return 1;
        var backend = window.Backend;
        using var engine = window.Engine;
        var pilot = GameWindow.DriveLevel(engine, level);
        var render = RenderSystem.For(engine);
        var device = render.Device!;
        var gui = GuiSystem.Of(engine);
        var painter = gui.Painter;

        // The times of ours and raw add up over all stops, plain and extra only over the first.
        // The triangle, draw and overdraw figures are overwritten at each stop, so the last stop's
        // are printed.
        double ours = 0, raw = 0, plain = 0, extra = 0;
        int frames = 0, trianglesOurs = 0, trianglesRaw = 0, draws = 0;
        float overdraw = 0;
        for (int point = 0; point < Points; point++)
        {
            // On to the next point of the drive, then hold the picture still.
            gui.Painter = painter;
            // The previous stop left the time scale at 0; without this the vehicle would not move
            // on.
            Clock.TimeScale = 1f;
            for (int i = 0; i < 240; i++) engine.RunFrame();
            Clock.TimeScale = 0f;
            // The raw frame copies no GUI, so the game must not paint one either. The swap comes
            // before the warm-up so that the counters read below belong to a frame without it.
            gui.Painter = new NullGuiPainter();
            for (int i = 0; i < Warmup; i++) engine.RunFrame();
            trianglesOurs = device.TrianglesThisFrame;
            draws = device.DrawCallsThisFrame;
            overdraw = render.OverdrawThisFrame;
            // Needs the held frames above to have run, since it reads what the camera last saw. It
            // is disposed at the end of each pass of the loop, before the next stretch of driving.
            using var rawFrame = new RawFrame(render, backend);
            trianglesRaw = rawFrame.Triangles;
            if (point == 0)
            {
                Console.WriteLine($"level-vs-raw-draws-by-group: {rawFrame.Groups}");
                // Other passes (reflections, monitors) are the game's too, but the plain frame draws only the main view.
                Console.WriteLine($"level-vs-raw-cameras: {string.Join(", ", render.Cameras.Where(c => c.IsLive).Select(c => c.Owner.Name))}");
                // Visible renderers of the kinds RawFrame has no branch for. Their cost is in the
                // game's time but not in the raw one, so this list helps in reading the ratio.
                var kinds = render.Renderers.Where(r => r.IsVisible && r is not MeshRenderer && r is not BlobShadow).GroupBy(r => r.GetType().Name).Select(g => $"{g.Key} {g.Count()}");
                Console.WriteLine($"level-vs-raw-not-copied: {string.Join(", ", kinds)}");
            }
            for (int i = 0; i < Warmup; i++) rawFrame.Draw();
            if (point == 0 && pictures != null)
            {
                Directory.CreateDirectory(pictures);
                backend.RequestScreenshot(Path.Combine(pictures, "level-vs-raw-game.png"));
                engine.RunFrame();
                engine.RunFrame();
                rawFrame.Draw(Path.Combine(pictures, "level-vs-raw-raw.png"));
            }
            // Short alternating blocks spread slow changes in the machine's speed over both sides;
            // one long run of each would let them fall on one side.
            for (int round = 0; round < Rounds; round++)
            {
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < FramesPerRound; i++) engine.RunFrame();
                ours += sw.Elapsed.TotalSeconds;
                sw.Restart();
                for (int i = 0; i < FramesPerRound; i++) rawFrame.Draw();
                raw += sw.Elapsed.TotalSeconds;
                frames += FramesPerRound;
                // The plain frame is timed again next to the one with extra passes, rather than
                // taken from raw, so that the difference compares neighbouring blocks of equal
                // length.
                if (point != 0) continue;
                // What one more full-screen pass costs: the same frame with the sky drawn four more times over
                // everything (depth test off, so every pixel is shaded).
                sw.Restart();
                for (int i = 0; i < FramesPerRound; i++) rawFrame.Draw();
                plain += sw.Elapsed.TotalSeconds;
                sw.Restart();
                for (int i = 0; i < FramesPerRound; i++) rawFrame.Draw(extraPasses: ExtraPasses);
                extra += sw.Elapsed.TotalSeconds;
            }
        }
        Clock.TimeScale = 1f;
        // With 720 frames in 9 s against 7.2 s, this gives 80 and 100 frames a second and a ratio
        // of 0.8; below 1 the engine is slower than the plain calls.
        double oursFps = frames / ours, rawFps = frames / raw;
        Console.WriteLine($"level-vs-raw-run: level {level}, {Points} points of the drive, {frames} frames each way, autopilot at {pilot.Progress:0} m");
        Console.WriteLine($"level-fps: {oursFps:F1}");
        Console.WriteLine($"raw-fps: {rawFps:F1}");
        Console.WriteLine($"level-vs-raw-ratio: {oursFps / rawFps:F3}");
        Console.WriteLine($"level-vs-raw-triangles: {trianglesOurs} (raw {trianglesRaw}) in {draws} draws");
        Console.WriteLine($"level-overdraw-estimate: {overdraw:F2}");
        // The difference covers 8 x 30 x 4 = 960 sky passes, so 0.48 s more would print as 0.50 ms
        // a pass.
        Console.WriteLine($"fullscreen-pass-ms: {(extra - plain) * 1000.0 / (Rounds * FramesPerRound * ExtraPasses):F2} (the raw frame: {plain * 1000.0 / (Rounds * FramesPerRound):F2} ms)");
        try { Directory.Delete(engine.DataDirectory!, true); } catch { /* temporary files only */ }
        return 0;
    }

    /// <summary>The visible set of the main camera's last frame, copied into raylib meshes and materials.</summary>
    sealed unsafe class RawFrame : IDisposable
    {
        /// <summary>
        /// Kept in drawing order, with all opaque entries before the first transparent one. Draw
        /// relies on this to place the sky and to switch the depth state.
        /// </summary>
        readonly List<(RlMesh Mesh, RlMaterial Material, Matrix4x4 Transform, bool Transparent)> _draws = new();
        /// <summary>
        /// Keyed by the game's mesh, so one shared by many renderers is uploaded once and unloaded
        /// once.
        /// </summary>
        readonly Dictionary<Mesh, RlMesh> _meshes = new();
        readonly Dictionary<Shader, RlShader> _shaders = new();
        readonly List<RlMaterial> _materials = new();
        readonly Matrix4x4 _view, _projection;
        readonly RlShader _sky;
        readonly RlMesh _skyTriangle;
        readonly RlMaterial _skyMaterial;
        public int Triangles { get; }
        /// <summary>Draws per group of objects (the drawn object's parent), largest first.</summary>
        public string Groups { get; } = "";

        public RawFrame(RenderSystem render, RaylibBackend backend)
        {
            var cam = render.MainCamera!;
            _view = cam.WorldToCameraMatrix;
            _projection = cam.ProjectionMatrix;
            var eye = cam.Placement.Position;
            var look = render.Look;
            var sun = render.Sun;
            var opaque = new List<(float, Renderer)>();
            var transparent = new List<(float, Renderer)>();
            foreach (var r in render.Renderers)
            {
                // What the main camera draws: not what only a reflection drew (its coarser levels, say).
                if (!r.IsVisibleFrom(cam)) continue;
                // Both keys sort ascending. Transparent pieces use the negated squared distance to
                // the centre, so the farthest comes first; opaque ones use the squared distance to
                // the nearest point of the box, 0 when the eye is inside. For an eye at the origin
                // and a box centred at (10, 0, 0) with extents 2, the keys are -100 and 8 x 8 =
                // 64.
                var b = r.WorldBounds;
                if (r.Material is { IsTransparent: true }) transparent.Add((-Vector3.DistanceSquared(b.Center, eye), r));
                else opaque.Add((Vector3.Max(Vector3.Abs(eye - b.Center) - b.Extents, Vector3.Zero).LengthSquared(), r));
            }
            // The game's order: opaque nearest first, then see-through farthest first.
            opaque.Sort((a, b) => a.Item1.CompareTo(b.Item1));
            transparent.Sort((a, b) => a.Item1.CompareTo(b.Item1));
            int triangles = 0;
            foreach (var (list, see) in new[] { (opaque, false), (transparent, true) })
                foreach (var (_, r) in list)
                {
                    Mesh? mesh = null;
                    Matrix4x4 world = default;
                    // Shadows share one patch mesh and differ only in their matrix. Any other kind
                    // of renderer leaves mesh null and is skipped below.
                    if (r is MeshRenderer { Mesh: { } m } mr) { mesh = m; world = mr.Placement.LocalToWorld; }
                    else if (r is BlobShadow s) { mesh = BlobShadow.PatchMesh; world = s.PatchMatrix; }
                    if (mesh == null || r.Material == null) continue;
                    var material = MakeMaterial(r.Material, backend, look, sun, eye);
                    // System.Numerics keeps the translation in the last row, raylib expects it in
                    // the last column, hence the transpose here and for the other matrices.
                    _draws.Add((Upload(mesh), material, Matrix4x4.Transpose(world), see));
                    triangles += mesh.TriangleCount;
                }
            // Counts every visible renderer, including those skipped above for want of a mesh or
            // material, so the sum can exceed the number of raw draws.
            var groups = new Dictionary<string, int>();
            foreach (var (_, r) in opaque.Concat(transparent))
            {
                string g = r.Owner.Parent?.Name ?? r.Owner.Name;
                if (g == "FarCountry") g = r.Owner.Name.StartsWith("Horizon", StringComparison.Ordinal) ? "Horizon" : "FarCountry";
                groups[g] = groups.GetValueOrDefault(g) + 1;
            }
            Groups = string.Join(", ", groups.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}"));
            _sky = Load(Shader.ReadSource("sky.vert"), Shader.ReadSource("sky.frag"));
            // View times projection is the row-vector order of System.Numerics; the inverse leads
            // from clip space back to the world.
            Matrix4x4.Invert(_view * _projection, out var inv);
            Raylib.SetShaderValueMatrix(_sky, Raylib.GetShaderLocation(_sky, "invViewProj"), Matrix4x4.Transpose(inv));
            SetVec4(_sky, "skyColor", look.SkyColor.R, look.SkyColor.G, look.SkyColor.B);
            SetVec4(_sky, "horizonColor", look.HorizonColor.R, look.HorizonColor.G, look.HorizonColor.B);
            if (sun != null)
            {
                Raylib.SetShaderValue(_sky, Raylib.GetShaderLocation(_sky, "lightDir"), Vector3.Normalize(sun.Direction), ShaderUniformDataType.Vec3);
                var c = sun.Color * sun.Intensity;
                SetVec4(_sky, "lightColor", c.R, c.G, c.B);
            }
            Raylib.SetShaderValue(_sky, Raylib.GetShaderLocation(_sky, "cloudsOn"), look.Clouds != null ? 1f : 0f, ShaderUniformDataType.Float);
            _skyMaterial = Raylib.LoadMaterialDefault();
            // This copies the struct, but Locs is a pointer both copies share, so the sampler
            // location set below through _sky reaches the material too.
            _skyMaterial.Shader = _sky;
            if (look.Clouds != null)
            {
                // The clouds ride on the sampler raylib binds for the diffuse map.
                _sky.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(_sky, "cloudTex");
                _skyMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = backend.ResolveTexture(look.Clouds);
            }
            // One triangle covers the whole square from -1 to 1: its long edge runs along x + y =
            // 2 and just touches the corner (1, 1).
            _skyTriangle = new RlMesh(3, 1);
            _skyTriangle.AllocVertices();
            _skyTriangle.AllocIndices();
            var sv = _skyTriangle.VerticesAs<Vector3>();
            sv[0] = new Vector3(-1, -1, 0); sv[1] = new Vector3(-1, 3, 0); sv[2] = new Vector3(3, -1, 0);
            var si = _skyTriangle.IndicesAs<ushort>();
            si[0] = 0; si[1] = 1; si[2] = 2;
            Raylib.UploadMesh(ref _skyTriangle, false);
            // The extra one is the sky triangle, which is not in the draw list.
            Triangles = triangles + 1;
        }

        RlShader Load(string vs, string fs)
        {
            // GLSL wants the version line first, so the sources must not bring their own. The
            // #line directive makes compile errors count from the source's first line, not the
            // header's.
            const string header = "#version 330\n#define MAX_LOD 1000\n#line 1\n";
            return Raylib.LoadShaderFromMemory(header + vs, header + fs);
        }

        /// <summary>
        /// Alpha is fixed at 1. A uniform the shader does not have gives location -1, and setting
        /// it does nothing.
        /// </summary>
        static void SetVec4(RlShader s, string name, float r, float g, float b) =>
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), new Vector4(r, g, b, 1f), ShaderUniformDataType.Vec4);

        RlMaterial MakeMaterial(Material m, RaylibBackend backend, SceneLook look, Light? sun, Vector3 eye)
        {
            // Light, fog and eye are set only when a shader is first met; they hold for the life
            // of this copy because the scene stands still.
            if (!_shaders.TryGetValue(m.Shader, out var shader))
            {
                shader = Load(m.Shader.VertexSource, m.Shader.FragmentSource);
                if (sun != null)
                {
                    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), Vector3.Normalize(sun.Direction), ShaderUniformDataType.Vec3);
                    var c = sun.Color * sun.Intensity;
                    SetVec4(shader, "lightColor", c.R, c.G, c.B);
                }
                SetVec4(shader, "ambient", look.AmbientLight.R, look.AmbientLight.G, look.AmbientLight.B);
                SetVec4(shader, "fogColor", look.FogColor.R, look.FogColor.G, look.FogColor.B);
                // The third component is no distance but the switch for fog, 1 or 0.
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector3(look.FogStartDistance, look.FogEndDistance, look.Fog ? 1 : 0), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "cameraPos"), eye, ShaderUniformDataType.Vec3);
                foreach (var name in new[] { "grainScale", "detailScale", "detailDistance" })
                    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), m.GetFloat(name), ShaderUniformDataType.Float);
                _shaders[m.Shader] = shader;
            }
            var mat = Raylib.LoadMaterialDefault();
            mat.Shader = shader;
            var col = m.Color;
            mat.Maps[0].Color = new Raylib_cs.Color(col.R8, col.G8, col.B8, col.A8);
            // Without a texture, the white default one from LoadMaterialDefault stays, so the
            // material's colour comes through unchanged.
            if (m.MainTexture != null) mat.Maps[0].Texture = backend.ResolveTexture(m.MainTexture);
            _materials.Add(mat);
            return mat;
        }

        RlMesh Upload(Mesh m)
        {
            if (_meshes.TryGetValue(m, out var r)) return r;
            r = new RlMesh(m.VertexCount, m.TriangleCount);
            r.AllocVertices(); r.AllocNormals(); r.AllocTexCoords(); r.AllocColors(); r.AllocIndices();
            m.Vertices.AsSpan().CopyTo(r.VerticesAs<Vector3>());
            var n = r.NormalsAs<Vector3>();
            // An array whose length differs from the vertex count is treated as missing: normals
            // then point up, texture coordinates are zero and colours are opaque white.
            if (m.Normals.Length == m.VertexCount) m.Normals.AsSpan().CopyTo(n); else n.Fill(Vector3.UnitY);
            var uv = r.TexCoordsAs<Vector2>();
            if (m.Uvs.Length == m.VertexCount) m.Uvs.AsSpan().CopyTo(uv); else uv.Clear();
            var col = r.ColorsAs<byte>();
            if (m.Colors.Length == m.VertexCount)
                for (int i = 0; i < m.VertexCount; i++) { var c = m.Colors[i]; col[i * 4] = c.R8; col[i * 4 + 1] = c.G8; col[i * 4 + 2] = c.B8; col[i * 4 + 3] = c.A8; }
            else col.Fill(255);
            var idx = r.IndicesAs<ushort>();
            // The index buffer is 16-bit, so this holds for meshes of up to 65,536 vertices.
            for (int i = 0; i < m.Triangles.Length; i++) idx[i] = (ushort)m.Triangles[i];
            // The upload writes the buffer ids into the struct, so it must come before the struct
            // is stored and returned.
            Raylib.UploadMesh(ref r, false);
            _meshes[m] = r;
            return r;
        }

        public void Draw(string? picture = null, int extraPasses = 0)
        {
            // Only a filler for BeginMode3D, which turns the depth test on; the matrices it sets
            // up are replaced below, and so must be replaced after that call.
            var rlCam = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(184, 209, 235, 255));
            Raylib.BeginMode3D(rlCam);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
            // In Rlgl, 0 culls front faces and 1 back faces. The game's meshes are drawn with the
            // front ones culled, and the usual setting returns at the end.
            Rlgl.SetCullFace(0);
            bool sky = false;
            foreach (var (mesh, material, transform, see) in _draws)
            {
                // After the opaque pieces, so their depth can hide the sky, and before the
                // see-through ones, which must blend over it. DrawSky turns culling and depth
                // writes back on, so the next line has to follow it.
                if (see && !sky) { DrawSky(); sky = true; }
                if (see) { Rlgl.DisableBackfaceCulling(); Rlgl.DisableDepthMask(); }
                Raylib.DrawMesh(mesh, material, transform);
            }
            // With nothing see-through in view, the loop never reached the sky.
            if (!sky) DrawSky();
            if (extraPasses > 0)
            {
                Rlgl.DisableDepthTest();
                for (int i = 0; i < extraPasses; i++) DrawSky();
                Rlgl.EnableDepthTest();
            }
            // See-through draws leave depth writes off. Clearing the depth buffer obeys that mask,
            // so the next frame would start with stale depth if it stayed off.
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            if (picture != null)
            {
                // Batched draws are flushed first, and the screen is read before EndDrawing swaps
                // the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, picture);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }

        /// <summary>
        /// The sky writes no depth, so it cannot hide what is drawn later. It ends with depth
        /// writes and culling on, whatever they were before the call.
        /// </summary>
        void DrawSky()
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Raylib.DrawMesh(_skyTriangle, _skyMaterial, Matrix4x4.Identity);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        /// <summary>
        /// Textures are left alone: they come from the backend, which resolves them for the game as
        /// well.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
            Raylib.UnloadMesh(_skyTriangle);
            foreach (var s in _shaders.Values) Raylib.UnloadShader(s);
            Raylib.UnloadShader(_sky);
        }
    }
}
