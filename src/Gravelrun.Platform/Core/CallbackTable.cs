/*
 * Finds by reflection which Behaviour callbacks a type overrides and returns them as a Callbacks
 * mask. The Behaviour constructor passes its runtime type to For, so the scan runs for a type's
 * first instance and later instances get the cached mask.
 */
using System.Reflection;

namespace Gravelrun.Platform.Core;

static class CallbackTable
{
    static readonly Dictionary<Type, Callbacks> Cache = new();
    /// <summary>
    /// Each name must match its virtual on Behaviour exactly; a mismatch leaves the flag unset, and
    /// code testing the mask then skips that override.
    /// </summary>
    static readonly (string Method, Callbacks Flag)[] Methods =
    {
        ("OnCreate", Callbacks.Create), ("OnEnable", Callbacks.Enable), ("OnDisable", Callbacks.Disable),
        ("OnStart", Callbacks.Start), ("OnFrame", Callbacks.Frame), ("OnLateFrame", Callbacks.LateFrame),
        ("OnPhysicsStep", Callbacks.PhysicsStep), ("OnGui", Callbacks.Gui),
        ("OnTriggerEnter", Callbacks.TriggerEnter), ("OnTriggerStay", Callbacks.TriggerStay), ("OnTriggerExit", Callbacks.TriggerExit),
        ("OnCollisionEnter", Callbacks.CollisionEnter), ("OnCollisionStay", Callbacks.CollisionStay), ("OnCollisionExit", Callbacks.CollisionExit),
        ("OnBeforeRender", Callbacks.BeforeRender), ("OnAfterRender", Callbacks.AfterRender), ("OnWillBeDrawn", Callbacks.WillBeDrawn),
        ("OnDestroy", Callbacks.Destroy),
    };

    /// <summary>Computed once per type by looking at which virtuals are declared below <see cref="Behaviour"/>.</summary>
    public static Callbacks For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var flags)) return flags;
            flags = Callbacks.None;
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var (name, flag) in Methods)
            {
                foreach (var m in type.GetMethods(all))
                {
                    if (m.Name != name || !m.IsVirtual) continue;
                    // The first test rejects a new virtual that only shares the name, the second
                    // an inherited empty body. An override in an intermediate base class counts
                    // too. A type overriding just OnStart and OnFrame gets 8 | 16 = 24.
                    if (m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                    {
                        flags |= flag;
                        break;
                    }
                }
            }
            Cache[type] = flags;
            return flags;
        }
    }
}
