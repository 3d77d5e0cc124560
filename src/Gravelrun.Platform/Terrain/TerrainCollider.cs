/*
 * Gives a terrain to the physics side with no basic shape of its own; the surface is represented
 * through Proxy instead.
 */
using System.Numerics;
using Gravelrun.Platform.Terrains;
using Jitter2.Collision.Shapes;

namespace Gravelrun.Platform.Physics;

/// <summary>The collision surface of a terrain (its own object's <see cref="Terrains.Terrain"/> unless set).</summary>
public sealed class TerrainCollider : Collider
{
    public Terrain? Terrain;

    [NonSerialized] internal HeightfieldProxy? Proxy;

    internal Terrain? TerrainOrOwn => Terrain ?? GetComponent<Terrain>();

    internal override RigidBodyShape? CreateBasicShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRot)
    {
        localCenter = Vector3.Zero; localRot = Quaternion.Identity;
        return null;
    }

    /// <summary>
    /// Clears the reference carried over by copying, so the copy does not share its source's proxy.
    /// </summary>
    internal override void AfterCopied() { base.AfterCopied(); Proxy = null; }
}
