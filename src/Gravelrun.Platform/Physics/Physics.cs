/*
 * Gives game code static access to raycasts, sphere casts, overlap queries, gravity and the layer
 * collision table. Nearly all members forward straight to the PhysicsWorld of the current engine
 * and hold no state here; only Linecast does work of its own, turning two points into a direction
 * and a length.
 */
using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Physics;

/// <summary>Scene queries and world settings for game code; they act on the current engine's physics world.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each use, so calls follow a change of Engine.Current; a current engine must
    /// exist.
    /// </summary>
    static PhysicsWorld W => Engine.Current.System<PhysicsWorld>();

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Passes no trigger setting, so the default of the world's own Raycast applies.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = ~0,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var d = to - from;
        float len = d.Length();
        // Coinciding points give no direction to cast along, so the result is a miss with a
        // default hit.
        if (len < 1e-9f) { hit = default; return false; }
        // The segment's length is the distance limit, which ends the cast at the second point.
        return W.Raycast(from, d, out hit, len, layerMask, triggers);
    }

    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = ~0) => Linecast(from, to, out _, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = ~0,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.OverlapSphere(centre, radius, results, layerMask, triggers);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => W.GetIgnoreLayerCollision(a, b);
}
