/*
 * Builds a rendering sandbox in code and schedules the scripted run that tests it. Build sets the
 * global fog and light, then makes the ground, props, cameras and overlay; ground and props take
 * their elevation from the same Height function, so they agree. PlanSmoke registers numbered steps
 * that find the built objects by name, so renaming one means renaming it there too. Later steps
 * undo the changes of earlier ones. Spin, Panel and Orbit then run on the built objects, with
 * Panel sharing the monitor camera's texture.
 */
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Content.Scenes;

/// <summary>
/// "RenderTest": the rendering sandbox. A lit, fogged, rolling grid with primitives on it, a camera feeding a
/// render texture shown on a monitor quad, and an orbiting main camera.
/// </summary>
public static class TestScene
{
    /// <summary>
    /// Keys the smoke steps and goes into the screenshot file names, so a change here renames those
    /// files as well.
    /// </summary>
    public const string Name = "RenderTest";

    public static void Build(Engine engine)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.70f, 0.78f, 0.86f);
        RenderSettings.FogStartDistance = 40f;
        RenderSettings.FogEndDistance = 170f;
        // Reads the fog colour set above, so it must come after it; distant ground then fades into
        // the colour of the horizon.
        RenderSettings.HorizonColor = RenderSettings.FogColor;
        RenderSettings.AmbientLight = new Color(0.38f, 0.40f, 0.45f);
        // Panel repeats these angles: 50 is its slider's start value and -35 the yaw it writes.
        // Change them together, or the first move of the slider makes the sun jump.
        Props.Sun(new Vector3(50f, -35f, 0f));

        BuildTerrain();

        var row = new[] { new Color(0.85f, 0.25f, 0.20f), new Color(0.95f, 0.75f, 0.20f), new Color(0.25f, 0.55f, 0.90f), new Color(0.90f, 0.90f, 0.90f) };
        for (int i = 0; i < 6; i++)
        {
            // Six places from -12 to 12. The four colours wrap round, and each ball is one colour
            // ahead of its crate; Crate 3, at x = 2.4, gets the near-white that PlanSmoke relies
            // on.
            float x = -12f + i * 4.8f;
            Props.Box("Crate " + i, new Vector3(x, Height(x, 6f) + 1f, 6f), new Vector3(2f), row[i % row.Length]);
            Props.Sphere("Ball " + i, new Vector3(x, Height(x, 12f) + 1.2f, 12f), 1.2f, row[(i + 1) % row.Length]);
        }
        Props.Cylinder("Barrel", new Vector3(-6f, Height(-6f, 0f) + 1f, 0f), 0.7f, 2f, new Color(0.3f, 0.6f, 0.3f));
        Props.Capsule("Post", new Vector3(6f, Height(6f, 0f) + 1.5f, 0f), 0.5f, 3f, new Color(0.6f, 0.3f, 0.7f));
        var ramp = Props.Wedge("Ramp", new Vector3(0f, Height(0f, -4f) + 0.75f, -4f), new Vector3(4f, 1.5f, 5f), new Color(0.6f, 0.45f, 0.3f));
        ramp.Placement.EulerAngles = new Vector3(0, 180, 0);
        var spinner = Props.Box("Spinner", new Vector3(0f, Height(0f, 18f) + 4f, 18f), new Vector3(3f, 3f, 3f), new Color(1f, 0.5f, 0.1f));
        spinner.Owner.AddComponent<Spin>();
        // A looping engine hum on the spinner, so the scene also exercises the mixer and distance attenuation.
        var hum = spinner.Owner.AddComponent<AudioSource>();
        // The sample rate goes to both the synthesiser and the clip; if the two differ, the hum
        // plays at the wrong pitch and length.
        hum.Clip = AudioClip.FromSamples("render test hum", Synth.EngineLoop(55f, 1f, 22050, 6, 0.15f, 3), 22050);
        hum.Loop = true;
        hum.Volume = 0.4f;
        hum.MinDistance = 5f;
        hum.MaxDistance = 80f;

        // A sign lettered with the pixel font.
        var lettering = PixelFont.Label("RENDER TEST 80", new Color(1f, 0.85f, 0.2f), new Color(0.12f, 0.12f, 0.16f), scale: 4);
        // The height follows the lettering's proportions so the pixels stay square: a texture four
        // times as wide as high gives a sign 12 by 3.
        Props.Mesh("Sign", MeshBuilder.Quad(12f, 12f * lettering.Height / lettering.Width), Material.Unlit(Color.White, lettering),
            new Vector3(2f, Height(2f, 26f) + 7f, 26f));
        // Centred 3 up and 6 high, so it starts at the ground; the extra 0.2 in z puts it behind
        // the lettering.
        Props.Cylinder("Sign Post", new Vector3(2f, Height(2f, 26f) + 3f, 26.2f), 0.2f, 6f, new Color(0.4f, 0.3f, 0.2f));

        // Height is 0 this close to the middle, so 0.05 lifts the surface just clear of the
        // ground.
        Scenery.SceneryKit.Water("Mirror Pond", null, new Vector3(15f, 0.05f, 0f), Quaternion.Identity, new Vector2(9f, 9f),
            new Color(0.2f, 0.35f, 0.45f, 0.8f));
        // Stands just past the pond's far edge as seen from -z, where PlanSmoke later puts the
        // camera to catch both the marker and its reflection.
        Props.Box("Mirror Marker", new Vector3(15f, 1.5f, 5.5f), new Vector3(1f, 3f, 1f), new Color(0.9f, 0.15f, 0.15f));

        // A second camera looks down at the props and feeds a monitor.
        var feed = new RenderTexture(256, 256, 16, "monitor feed");
        // The target is 1 m off the point straight below, because a view parallel to the up axis
        // has no defined roll.
        var monitorCam = Props.Camera("Monitor Camera", new Vector3(0f, 28f, 8f), new Vector3(0f, 0f, 9f), 50f, tag: "Untagged");
        monitorCam.TargetTexture = feed;
        monitorCam.ClearFlags = CameraClearFlags.SolidColor;
        monitorCam.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
        monitorCam.Depth = -1f;
        monitorCam.LodBias = 1;
        // The quad faces -z, towards the main camera's side of the field.
        var screen = Props.Mesh("Monitor", MeshBuilder.Quad(8f, 8f), Material.Unlit(Color.White, feed), new Vector3(-16f, Height(-16f, 14f) + 6f, 14f));
        screen.Placement.EulerAngles = new Vector3(0f, -25f, 0f);
        // Parented to the screen so it shares its turn. At 0.25 back and 0.4 thick, its front face
        // lies 0.05 behind the picture and leaves it visible.
        Props.Box("Monitor Frame", Vector3.Zero, new Vector3(8.8f, 8.8f, 0.4f), new Color(0.15f, 0.15f, 0.18f), screen.Owner)
            .Placement.LocalPosition = new Vector3(0f, 0f, 0.25f);

        var smoke = new SceneObject("Barrel Smoke");
        // The barrel is 2 high, so the smoke starts 0.1 above its top.
        smoke.Placement.Position = new Vector3(-6f, Height(-6f, 0f) + 2.1f, 0f);
        smoke.Placement.EulerAngles = new Vector3(-90f, 0f, 0f);
        var puff = smoke.AddComponent<ParticleEmitter>();
        puff.StartColor = new Color(0.85f, 0.85f, 0.9f, 0.7f);
        puff.EndColor = new Color(0.6f, 0.6f, 0.65f, 0f);
        // Points up and sideways, so the puffs rise and drift instead of falling.
        puff.Gravity = new Vector3(0.4f, 0.3f, 0f);
        puff.StartSize = 0.6f;
        puff.EndSize = 2.2f;
        puff.Lifetime = 2.5f;

        // This position holds only until Orbit's first late frame, which computes its own; the
        // target equals the orbit's centre.
        var cam = Props.Camera("Main Camera", new Vector3(0f, 10f, -22f), new Vector3(0f, 2f, 8f));
        // From the orbit, the farthest terrain corner is a little over 200 m away, so the far
        // plane does not cut the ground.
        cam.FarClipPlane = 400f;
        var orbit = cam.Owner.AddComponent<Orbit>();
        orbit.Centre = new Vector3(0f, 2f, 8f);
        cam.Owner.AddComponent<AudioListener>();
        cam.Owner.AddComponent<Panel>().Feed = feed;
        GuiOverlay.Build();
    }

    static void BuildTerrain()
    {
        const float size = 240f;
        var data = new TerrainData(129, new Vector3(size, 40f, size));
        // Terrain coordinates start at a corner, while Height expects the middle at 0, so half the
        // size is subtracted: 120 becomes 0. The object's position below applies the same shift,
        // and both must match for the ground to meet the props.
        data.SetHeights((x, z) => Height(x - size / 2, z - size / 2));
        // Layer 0 grass, layer 1 dirt on the slopes and the flat middle.
        data.SetAlphamapSize(64, 2);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            // The half step samples the middle of each texel: x = 0 gives u = 0.0078, which is wx
            // = -118.1.
            float u = (x + 0.5f) / 64f, v = (y + 0.5f) / 64f;
            // Steepness up to 6 is pure grass, 16 is half dirt, and 26 or more is all dirt.
            float dirt = Math.Clamp((data.GetSteepness(u, v) - 6f) / 20f, 0f, 1f);
            float wx = u * size - size / 2, wz = v * size - size / 2;
            // The middle is level, so the slope rule alone would leave it grass. The 22 m circle
            // stays inside the 25 m flat area of Height.
            if (wx * wx + wz * wz < 22f * 22f) dirt = 0.8f;
            data.SetAlphamap(x, y, 0, 1f - dirt);
            data.SetAlphamap(x, y, 1, dirt);
        }
        var o = new SceneObject("Terrain");
        o.Placement.Position = new Vector3(-size / 2, 0f, -size / 2);
        o.Layer = 8;
        o.AddComponent<Terrain>().Data = data;
        var tr = o.AddComponent<TerrainRenderer>();
        // The order must match the alphamap layers written above: grass at 0, dirt at 1.
        tr.LayerColors = new[] { new Color(0.42f, 0.62f, 0.30f), new Color(0.62f, 0.52f, 0.36f) };
        tr.TextureTileSize = 12f;
        tr.Material = Material.Lit(Color.White, TextureBuilder.Noise(128, 8, new Color(0.78f, 0.78f, 0.78f), Color.White, seed: 7));
    }

    /// <summary>Rolling hills, flat near the middle so the props sit on level ground.</summary>
    public static float Height(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        // Fades the hills in with distance from the middle: 0 up to 25 m, 0.5 at 40 m, 1 from 55
        // m. Height(40, 0) is thus half of 2.70 - 2.38, about 0.16.
        float flat = Math.Clamp((r - 25f) / 30f, 0f, 1f);
        return flat * (4f * MathF.Sin(x * 0.06f) * MathF.Cos(z * 0.05f) + 2.5f * MathF.Sin((x + z) * 0.11f));
    }

    public const string BrokenShaderName = "Broken On Purpose";

    /// <summary>
    /// Smoke steps: halfway through, the white crate gets a shader that cannot compile; the run expects the error
    /// line naming it (with the compiler's message), and the screenshot must show the magenta fallback.
    /// </summary>
    public static void PlanSmoke()
    {
        SmokePlan.ExpectError(Name, $"Shader '{BrokenShaderName}' failed to compile");
        SmokePlan.At(Name, 100, (engine, _) =>
        {
            var crate = Objects.Find("Crate 3")?.GetComponent<MeshRenderer>();
            // This message lacks the text the check below searches for, so it cannot be mistaken
            // for the compile error.
            engine.Log.Info($"Smoke: giving a crate a shader that cannot compile, on purpose; the error about '{BrokenShaderName}' below is expected.");
            if (crate != null)
                crate.Material = new Material(new Shader(BrokenShaderName, Shader.ReadSource("unlit.vert"), "out vec4 finalColor;\nvoid main() { finalColor = undefinedThing; }\n"));
        });
        SmokePlan.At(Name, 110, screenshot: $"80-{Name}-shader-fallback.png", check: (engine, path) =>
        {
            // Keeps the last matching line. The check returns a failure text, or null when it
            // passes.
            string? line = null;
            foreach (var l in engine.Log.Lines)
                if (l.Message.Contains($"Shader '{BrokenShaderName}' failed to compile: ", StringComparison.Ordinal)) line = l.Message;
            if (line == null) return "no log line named the broken shader";
            // "rror" matches both "Error" and "error". Either that or the undefined name is
            // enough, since compilers word their messages differently.
            if (!line.Contains("undefinedThing", StringComparison.Ordinal) && !line.Contains("rror", StringComparison.Ordinal))
                return "the log line does not quote the compiler: " + line;
            int magenta = Platform.Backend.RaylibBackend.CountPixels(path, Color.Magenta, 0.08f);
            return magenta < 300 ? $"the fallback should draw the crate magenta; only {magenta} magenta pixels" : null;
        });
        SmokePlan.At(Name, 120, (engine, _) =>
        {
            var crate = Objects.Find("Crate 3")?.GetComponent<MeshRenderer>();
            // Puts back the colour Build gave this crate, so later screenshots show the normal
            // scene.
            if (crate != null) crate.Material = Props.LitColor(new Color(0.90f, 0.90f, 0.90f));
        });
        // Close to the mirror pond: the red marker and its upside-down image, nothing from below the surface.
        SmokePlan.At(Name, 130, (engine, _) =>
        {
            var cam = Objects.Find("Main Camera");
            if (cam == null) return;
            // Orbit must stop first, or its next late frame would overwrite the position set here.
            cam.GetComponent<Orbit>()!.Enabled = false;
            cam.Placement.Position = new Vector3(15f, 2.5f, -7f);
            cam.Placement.LookAt(new Vector3(15f, 0.8f, 4f));
            // Panel keeps the texture that exists at this moment; with null it draws no picture.
            cam.GetComponent<Panel>()!.Feed = Objects.FindObjectOfType<Game.Scenery.QuarnWater4>()?.ReflectionTexture;
        });
        SmokePlan.At(Name, 132, screenshot: $"80-{Name}-mirror.png");
        SmokePlan.At(Name, 134, (engine, _) => { Objects.Find("Main Camera")!.GetComponent<Panel>()!.Wireframe = true; });
        SmokePlan.At(Name, 136, screenshot: $"80-{Name}-wireframe.png");
        SmokePlan.At(Name, 138, (engine, _) =>
        {
            // Undoes the close-up: the panel gets the monitor's texture back, and the orbit
            // resumes from its stored angle, which returns the camera to its circle.
            var cam = Objects.Find("Main Camera")!;
            cam.GetComponent<Panel>()!.Wireframe = false;
            cam.GetComponent<Panel>()!.Feed = Objects.Find("Monitor Camera")?.GetComponent<Camera>()?.TargetTexture;
            cam.GetComponent<Orbit>()!.Enabled = true;
            // A light cookie: the sun shines through a dappled pattern that repeats every 6 m.
            var sun = RenderSystem.For(engine).Sun!;
            sun.Cookie = TextureBuilder.Noise(128, 6, new Color(0.25f, 0.25f, 0.25f), Color.White, seed: 11, octaves: 2);
            sun.CookieSize = 6f;
        });
        SmokePlan.At(Name, 140, screenshot: $"80-{Name}-cookie.png");
        SmokePlan.At(Name, 142, (engine, _) => RenderSystem.For(engine).Sun!.Cookie = null);
    }

    /// <summary>Turns its object steadily.</summary>
    public sealed class Spin : Behaviour
    {
        public float DegreesPerSecond = 45f;
        protected override void OnFrame() => Placement.Rotate(new Vector3(0f, DegreesPerSecond * Clock.DeltaTime, 0f));
    }

    /// <summary>
    /// The immediate-mode panel on the main camera: frame rate, fog and wireframe switches, the sun's height and
    /// the monitor feed drawn again as a GUI texture. Wireframe is switched on around this camera's pass only.
    /// </summary>
    public sealed class Panel : Behaviour
    {
        public RenderTexture? Feed;
        public bool Wireframe;
        float _fps = 60f;
        float _sunPitch = 50f;
        /// <summary>
        /// Holds one text per value from 0 to 240, made on first use, so the GUI does not build a
        /// new string each time it draws.
        /// </summary>
        readonly string[] _fpsText = new string[241];
        /// <summary>
        /// Indexed by tenths, 0 to 200, for readings from 0.0 to 20.0.
        /// </summary>
        readonly string[] _overdrawText = new string[201];

        protected override void OnFrame()
        {
            float dt = Clock.UnscaledDeltaTime;
            // Moves 5% of the way to the current rate, so the number stays readable: one 30 fps
            // frame takes 60 to 58.5. A zero delta is skipped to avoid dividing by it.
            if (dt > 0) _fps += (1f / dt - _fps) * 0.05f;
        }

        /// <summary>
        /// Wireframe is global state, so the pair must bracket the pass. The flag has to keep its
        /// value between the two calls, because the second resets the state only while it is set.
        /// </summary>
        protected override void OnBeforeRender() { if (Wireframe) GraphicsState.Wireframe = true; }
        protected override void OnAfterRender() { if (Wireframe) GraphicsState.Wireframe = false; }

        protected override void OnGui()
        {
            ImmediateGui.Box(new Rect(10, 462, 230, 250), "Renderer");
            int fps = Math.Clamp((int)MathF.Round(_fps), 0, 240);
            ImmediateGui.Label(new Rect(22, 488, 90, 22), _fpsText[fps] ??= "fps: " + fps);
            // Layers of pixels drawn per screen pixel, from the draws' screen areas: the fill-rate budget's measure.
            int tenths = Math.Clamp((int)MathF.Round(RenderSystem.For(Engine).OverdrawThisFrame * 10f), 0, 200);
            // A reading of 2.34 becomes 23 tenths and shows as 2.3; the invariant culture keeps
            // the decimal point on every system.
            ImmediateGui.Label(new Rect(112, 488, 120, 22), _overdrawText[tenths] ??= "overdraw: " + (tenths / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            RenderSettings.Fog = ImmediateGui.Toggle(new Rect(22, 514, 200, 22), RenderSettings.Fog, " Fog");
            Wireframe = ImmediateGui.Toggle(new Rect(22, 540, 200, 22), Wireframe, " Wireframe");
            ImmediateGui.Label(new Rect(22, 564, 200, 22), "Sun height");
            float pitch = ImmediateGui.HorizontalSlider(new Rect(22, 588, 200, 20), _sunPitch, 5f, 90f);
            // The sun is written only when the slider moves, so an angle set elsewhere stays until
            // then.
            if (pitch != _sunPitch)
            {
                _sunPitch = pitch;
                var sun = RenderSystem.For(Engine).Sun;
                if (sun != null) sun.Placement.EulerAngles = new Vector3(pitch, -35f, 0f);
            }
            if (Feed != null) ImmediateGui.DrawTexture(new Rect(22, 614, 90, 90), Feed);
        }
    }

    /// <summary>Circles the camera around a point, looking at it.</summary>
    public sealed class Orbit : Behaviour
    {
        public Vector3 Centre;
        public float Radius = 30f;
        public float Height = 11f;
        public float DegreesPerSecond = 6f;
        float _angle = 200f;

        protected override void OnLateFrame()
        {
            _angle += DegreesPerSecond * Clock.DeltaTime;
            float a = _angle * Rotation.Deg2Rad;
            // Angle 0 lies on the +Z side and 90 on the +X side. At the starting 200 the offset is
            // about (-10.3, 11, -28.2); at 6 degrees a second a full circle takes a minute.
            Placement.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
            Placement.LookAt(Centre);
        }
    }
}
