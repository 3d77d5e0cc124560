/*
 * Gathers the renderers under a root and keeps only mesh renderers, either to merge their world
 * boxes into one centre or to stop at the first found.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.periphery;

public static partial class Velk_GetBounds
{
    [ThreadStatic] static List<Renderer>? _scratch;

    static partial void BoundsCenter(SceneObject root, ref Vector3 centre)
    {
        var list = Collect(root);
        bool have = false;
        Bounds box = default;
        foreach (var r in list)
        {
            if (!Counts(r)) continue;
            var b = r.WorldBounds;
            // The first box replaces the default one; growing the default instead would drag the
            // origin into the result.
            if (!have) { box = b; have = true; }
            else box.Encapsulate(b);
        }
        centre = have ? box.Center : Vector3.Zero;
    }

    static partial void AnyRenderer(SceneObject root, ref bool any)
    {
        foreach (var r in Collect(root))
            if (Counts(r)) { any = true; return; }
    }

    static List<Renderer> Collect(SceneObject root)
    {
        // One list per thread is reused, so a result holds only until the next Collect on that
        // thread.
        var list = _scratch ??= new List<Renderer>();
        list.Clear();
        root.GetComponentsInChildren(list, true);
        return list;
    }

    // Trails and particles stretch away from the geometry they belong to.
    static bool Counts(Renderer r) => r is MeshRenderer;
}
