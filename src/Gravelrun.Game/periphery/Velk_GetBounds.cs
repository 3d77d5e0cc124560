using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Game.periphery;

/// <summary>Box around the drawn geometry under a placement.</summary>
public static partial class Velk_GetBounds
{
    /// <summary>Centre of the box around every renderer under the placement (trails and particles excluded);
    /// the zero vector when there is none.</summary>
    public static Vector3 GetBoundsCenter(Placement placement)
    {
        Vector3 centre = Vector3.Zero;
        BoundsCenter(placement.Owner, ref centre);
        return centre;
    }

    public static bool HasRenderers(Placement placement)
    {
        bool any = false;
        AnyRenderer(placement.Owner, ref any);
        return any;
    }

    static partial void BoundsCenter(SceneObject root, ref Vector3 centre);
    static partial void AnyRenderer(SceneObject root, ref bool any);
}
