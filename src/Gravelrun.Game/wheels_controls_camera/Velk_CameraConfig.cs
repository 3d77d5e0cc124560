using System.Numerics;
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// The chase distance and height for one vehicle, handed to the camera when it takes the vehicle; with
/// <see cref="automatic"/> they follow the size of what the vehicle draws.
/// </summary>
public sealed class Velk_CameraConfig : Behaviour
{
    public bool automatic = true;
    [NonSerialized] Bounds combinedBounds;
    public float distance = 10f;
    public float height = 5f;

    [NonSerialized] List<Renderer>? _renderers;

    protected override void OnEnable()
    {
        if (!automatic) return;
        // Measured upright, so a vehicle lying on its side still gets the view of its real size.
        var saved = Placement.Rotation;
        Placement.Rotation = Quaternion.Identity;
        float m = LargestHalfExtent();
        distance = m * 2.75f;
        height = MathF.Max(m * 0.6f, 1f);
        Placement.Rotation = saved;
    }

    float LargestHalfExtent()
    {
        var list = _renderers ??= new List<Renderer>();
        list.Clear();
        Owner.GetComponentsInChildren(list, true);
        bool have = false;
        combinedBounds = default;
        foreach (var r in list)
        {
            // Trails and particles reach far from the body they belong to.
            if (r is not MeshRenderer) continue;
            var b = r.WorldBounds;
            if (!have) { combinedBounds = b; have = true; }
            else combinedBounds.Encapsulate(b);
        }
        if (!have) return 0f;
        var e = combinedBounds.Extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    /// <summary>Hands this vehicle's chase distance and height to the player's camera (for UI bindings).</summary>
    public void SetCameraSettings()
    {
        var cam = Velk_SceneManager.Instance.activePlayerCamera;
        if (cam == null) return;
        cam.TPSDistance = distance;
        cam.TPSHeight = height;
    }
}
