using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Physics;

/// <summary>Base of every collision shape on a scene object.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger;
    /// <summary>Matched by reference (ground kinds compare materials).</summary>
    public PhysicsMaterial? Material;
}
