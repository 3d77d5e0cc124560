using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenarios.Rigs;

/// <summary>The set of a rig scenario: light, sky, and a camera that keeps the rig in view.</summary>
public static class RigStage
{
    /// <summary>Sun, fog and sky, the driving assets the wheels look up (skid marks, dust), and the main camera.</summary>
    public static Camera Light(Engine engine, Vector3 cameraAt)
    {
        Templates.VehicleAssets.Ensure(engine);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.80f, 0.88f);
        RenderSettings.FogStartDistance = 80f;
        RenderSettings.FogEndDistance = 400f;
        RenderSettings.HorizonColor = RenderSettings.FogColor;
        RenderSettings.AmbientLight = new Color(0.40f, 0.42f, 0.46f);
        Props.Sun(new Vector3(50f, -35f, 0f));
        var cam = Props.Camera("Scenario Camera", cameraAt, Vector3.Zero, 55f);
        cam.FarClipPlane = 1500f;
        return cam;
    }

    /// <summary>A flat ground box with a look, for rigs that drive far.</summary>
    public static SceneObject FlatGround(Vector3 size, Vector3 centre)
    {
        var ground = new SceneObject("Ground");
        ground.Placement.Position = centre - new Vector3(0f, size.Y * 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = size;
        Props.Box("Ground Look", Vector3.Zero, size, new Color(0.50f, 0.56f, 0.38f), ground).Placement.LocalPosition = Vector3.Zero;
        // Stripes every 20 m, so speed can be seen.
        for (float z = centre.Z - size.Z * 0.5f + 10f; z < centre.Z + size.Z * 0.5f; z += 20f)
            Props.Box("Stripe", new Vector3(centre.X, centre.Y + 0.01f, z), new Vector3(6f, 0.02f, 1f), new Color(0.9f, 0.9f, 0.85f));
        return ground;
    }
}
