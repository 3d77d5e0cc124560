/*
 * Logs an exception from one system's physics step, so the remaining systems still get theirs.
 */
namespace Gravelrun.Platform.Core;

public static class EngineSystemExtensions
{
    internal static void PhysicsStepSafe(this EngineSystem s, float dt)
    {
        try { s.PhysicsStep(dt); }
        catch (Exception e) { s.Engine.Log.Error($"{s.GetType().Name} failed in a physics step: {e}"); }
    }
}
