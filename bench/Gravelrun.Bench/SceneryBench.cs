using System.Diagnostics;
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenery;
using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Game.periphery;
using Gravelrun.Game.Scenery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Bench;

/// <summary>
/// "water-fps": level 1 in a 1280x720 window, the player's vehicle parked by the pond (as the smoke shot does) and
/// the chase camera looking past it, so the pond and its reflection are in view every frame. Prints the median
/// frame rate with the reflection and, in the same run, with the pond's reflection switched off and then with the
/// scene depth copy switched off too, the triangles drawn and the bytes allocated per frame.
/// "scenery": headless, two ponds seen by two cameras and a backdrop on a camera that moves every frame: bytes
/// allocated per frame by the water and backdrop work alone (every render callback runs headless).
/// </summary>
public static class SceneryBench
{
    const int Warmup = 120, Frames = 600;

    public static int RunWaterFps(string[] args)
    {
        if (GameWindow.Open("water-fps") is not { } window) return 1;
        using var engine = window.Engine;
        engine.Prefs.SetInt("selectedCar", 0);
        engine.Prefs.SetInt("level_num", 1);
        engine.Scenes.LoadNow(engine.Scenes.Find(FlowScenes.LevelName)!);
        engine.RunFrame();
        engine.RunFrame();
        engine.MakeCurrent();
        if (!WaterSmoke.ParkByThePond())
        {
            Console.Error.WriteLine("water-fps bench: level 1 has no pond or no player vehicle");
            return 1;
        }
        var water = WaterSmoke.PondOfLevel1()!;
        var surface = water.GetComponent<MeshRenderer>()!;
        var device = RenderSystem.For(engine).Device!;
        var rig = Velk_SceneManager.Existing?.activePlayerCamera;
        for (int i = 0; i < Warmup; i++) engine.RunFrame();

        var (fps, p90, triangles, bytes, inView) = Measure(engine, device, surface);
        water.Enabled = false;
        for (int i = 0; i < 30; i++) engine.RunFrame();
        var (plainFps, _, plainTriangles, _, _) = Measure(engine, device, surface);
        // Neither the reflection nor the scene depth copy: what the level cost before the water reflected.
        water.EdgeBlend = false;
        var cam = Camera.Main!;
        cam.DepthTextureMode &= ~DepthTextureMode.Depth;
        for (int i = 0; i < 30; i++) engine.RunFrame();
        var (bareFps, _, _, _, _) = Measure(engine, device, surface);
        water.Enabled = true;

        Console.WriteLine($"water-fps-run: level 1, vehicle 0 parked by the pond, camera {rig?.cameraMode.ToString() ?? "none"}, pond in view {inView} of {Frames} frames, reflection {water.ReflectionSize}px");
        Console.WriteLine($"water-fps: {fps:F1}");
        Console.WriteLine($"water-fps-90th-percentile-frame: {p90:F1}");
        Console.WriteLine($"water-fps-without-reflection: {plainFps:F1}");
        Console.WriteLine($"water-fps-without-reflection-or-depth-copy: {bareFps:F1}");
        Console.WriteLine($"water-triangles-per-frame: {triangles}");
        Console.WriteLine($"water-triangles-per-frame-without-reflection: {plainTriangles}");
        Console.WriteLine($"water-fps-bytes-allocated-per-frame: {bytes}");
        try { Directory.Delete(engine.DataDirectory!, true); } catch { /* temporary files only */ }
        return inView < Frames ? 1 : 0;
    }

    static (double Fps, double P90, int Triangles, long Bytes, int InView) Measure(Engine engine, IGraphicsDevice device, MeshRenderer surface)
    {
        var seconds = new double[Frames];
        var triangles = new int[Frames];
        var sw = new Stopwatch();
        int inView = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < Frames; n++)
        {
            sw.Restart();
            engine.RunFrame();
            seconds[n] = sw.Elapsed.TotalSeconds;
            triangles[n] = device.TrianglesThisFrame;
            if (surface.IsVisible) inView++;
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
        var order = Enumerable.Range(0, Frames).OrderBy(i => seconds[i]).ToArray();
        return (1.0 / seconds[order[Frames / 2]], 1.0 / seconds[order[(int)(Frames * 0.9)]], triangles[order[Frames / 2]], bytes, inView);
    }

    static (double Ms, long Bytes) MeasureHeadless(HeadlessRunner run, Camera cam)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int n = 0; n < Frames; n++)
        {
            // The camera turns a little every frame, so the backdrop rebuilds every frame too.
            cam.Placement.Rotate(new Vector3(0f, 0.05f, 0f));
            run.Step();
        }
        return (sw.Elapsed.TotalMilliseconds / Frames, (GC.GetAllocatedBytesForCurrentThread() - before) / Frames);
    }

    public static int RunHeadless(string[] args)
    {
        using var run = new HeadlessRunner();
        var cam = Props.Camera("Main Camera", new Vector3(0f, 3f, -14f), new Vector3(0f, 0f, 4f), 60f);
        cam.FarClipPlane = 400f;
        var second = Props.Camera("Second Camera", new Vector3(8f, 5f, -10f), new Vector3(0f, 0f, 2f), 50f, tag: "Untagged");
        second.Depth = -1f;
        SceneryKit.Water("Pond A", null, new Vector3(-5f, 0f, 2f), Quaternion.Identity, new Vector2(10f, 10f), sun: Props.Sun(new Vector3(50f, -30f, 0f)));
        SceneryKit.Water("Pond B", null, new Vector3(6f, 0.2f, 4f), Quaternion.Identity, new Vector2(8f, 12f));
        for (int i = 0; i < 20; i++) Props.Box("Bank " + i, new Vector3(-12f + i * 1.3f, 1f, 11f), new Vector3(1f, 2f, 1f), new Color(0.5f, 0.4f, 0.3f));
        var backdrop = SceneryKit.AddHillBackdrop(cam, RenderSettings.FogColor, 300f);
        run.Step(Warmup);

        int rebuildsBefore = backdrop.Rebuilds;
        var (ms, bytes) = MeasureHeadless(run, cam);
        int rebuilds = backdrop.Rebuilds - rebuildsBefore;
        // The same frames with the ponds and the backdrop switched off: what the rest of the loop costs.
        foreach (var w in Objects.FindObjectsOfType<QuarnWater4>()) w.Enabled = false;
        backdrop.Enabled = false;
        run.Step(10);
        var (bareMs, bareBytes) = MeasureHeadless(run, cam);
        Console.WriteLine($"scenery-run: 2 ponds, 2 cameras (4 reflection renders a frame), backdrop rebuilt {rebuilds} of {Frames} frames, headless");
        Console.WriteLine($"scenery-ms-per-frame: {ms:F3}");
        Console.WriteLine($"scenery-ms-per-frame-without-ponds-and-backdrop: {bareMs:F3}");
        Console.WriteLine($"scenery-bytes-allocated-per-frame: {bytes}");
        Console.WriteLine($"scenery-bytes-allocated-per-frame-without-ponds-and-backdrop: {bareBytes}");
        Console.WriteLine($"scenery-bytes-per-frame-of-ponds-and-backdrop: {bytes - bareBytes}");
        return 0;
    }
}
