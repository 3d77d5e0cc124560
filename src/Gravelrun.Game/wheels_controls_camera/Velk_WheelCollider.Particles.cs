using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.wheels_controls_camera;

// The ground's dust or spray: one effect per ground row on every wheel, created once and only switched.
public sealed partial class Velk_WheelCollider
{
    /// <summary>Effect i belongs to ground row i (null where the row names no usable template).</summary>
    [NonSerialized] internal readonly List<ParticleEmitter?> allWheelParticles = new();
    [NonSerialized] internal ParticleEmitter? emission;

    partial void CreateParticles()
    {
        allWheelParticles.Clear();
        var rows = physicsFrictions;
        for (int i = 0; i < rows.Length; i++)
        {
            emission = null;
            var template = rows[i].groundParticles;
            if (template != null)
            {
                var copy = Objects.Instantiate(template, Placement.Position, Placement.Rotation);
                emission = copy.GetComponent<ParticleEmitter>() ?? copy.GetComponentInChildren<ParticleEmitter>();
                if (emission != null) emission.Emitting = false;
                copy.SetParent(Owner, false);
                copy.Placement.LocalPosition = Vector3.Zero;
                copy.Placement.LocalRotation = Quaternion.Identity;
            }
            allWheelParticles.Add(emission);
        }
        emission = null;
    }

    partial void SetParticleEmission(int groundIndex, float rowSlip)
    {
        bool slipping = totalSlip > rowSlip;
        for (int i = 0; i < allWheelParticles.Count; i++)
        {
            var p = allWheelParticles[i];
            if (p == null) continue;
            bool on = slipping && i == groundIndex;
            if (p.Emitting != on) p.Emitting = on;
        }
    }
}
