using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

/// <summary>Ground contact: the casts under each tyre and the velocities the stages read at a contact.</summary>
internal sealed partial class WheelSolver
{
    static readonly float[] ProfileOffsets = { 0f, -0.45f, 0.45f, -0.85f, 0.85f };

    static Vector3 PointVelocity(JBody b, Vector3 p) =>
        (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, p - (Vector3)b.Position);

    static Vector3 GroundVelocity(PhysicsWheel w, in WheelStep s)
    {
        var gb = w.GroundBody;
        if (gb == null || gb.MotionType == MotionType.Static) return Vector3.Zero;
        return PointVelocity(gb, s.ContactPoint);
    }

    static float EffectiveMass(float invM, in JMatrix invI, Vector3 r, Vector3 d)
    {
        var rd = Vector3.Cross(r, d);
        var t = (Vector3)JVector.Transform(rd, invI);
        float k = invM + Vector3.Dot(rd, t);
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// Casts straight down the suspension at several points across the tyre's rolling profile; each hit gives
    /// the hub height at which the tyre circle would touch it, and the highest one wins. So a wheel meeting a
    /// step or a rock rides up onto it instead of sinking into it.
    /// </summary>
    void Cast(JBody b, PhysicsWheel w, ref WheelStep s)
    {
        var p = w.Placement;
        float r = w.R;
        float D = w.D;
        var rot = p.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fc = Vector3.Transform(Vector3.UnitZ, rot);
        var rc = Vector3.Transform(Vector3.UnitX, rot);
        float delta = w.SteerAngle * MathF.PI / 180f;
        float cs = MathF.Cos(delta), sn = MathF.Sin(delta);
        var fw = fc * cs + rc * sn;
        var rw = rc * cs - fc * sn;
        var anchor = p.TransformPoint(w.Center);
        s.Anchor = anchor;
        s.Up = up;

        float margin = r;
        float best = float.PositiveInfinity;
        RaycastHit bestHit = default;
        float bestOffset = 0;
        for (int i = 0; i < ProfileOffsets.Length; i++)
        {
            float xo = ProfileOffsets[i] * r;
            var start = anchor + up * margin + fw * xo;
            if (!_world.Raycast(start, -up, out var hit, D + r + margin, _mask, QueryTriggers.Ignore, b)) continue;
            float e = hit.Distance - margin - MathF.Sqrt(r * r - xo * xo);
            if (e < best) { best = e; bestHit = hit; bestOffset = xo; }
        }

        if (best > D || bestHit.Collider == null)
        {
            w.Grounded = false;
            w.Extension = D;
            s.Penetration = 0;
            w.GroundBody = null;
            return;
        }
        var n = bestHit.Normal;
        if (bestOffset != 0)
        {
            // On an edge the tyre is pushed from the contact towards the hub.
            var hub = anchor - up * Math.Clamp(best, 0f, D);
            var toHub = hub - bestHit.Point;
            if (toHub.LengthSquared() > 1e-10f)
            {
                var ng = Vector3.Normalize(toHub);
                if (Vector3.Dot(ng, n) < 0.866f) n = ng;
            }
        }
        if (Vector3.Dot(n, up) < 0.1f)
        {
            w.Grounded = false;
            w.Extension = D;
            s.Penetration = 0;
            w.GroundBody = null;
            return;
        }
        w.Grounded = true;
        w.Extension = Math.Clamp(best, 0f, D);
        s.Penetration = best < 0 ? -best * Vector3.Dot(n, up) : 0f;
        s.ContactPoint = bestHit.Point;
        s.ContactNormal = n;
        s.ApplyPoint = bestHit.Point + up * (w.ForceAppPointDistance * w.ScaleY);
        var side = rw - Vector3.Dot(rw, n) * n;
        s.Side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : rw;
        s.Fwd = Vector3.Normalize(Vector3.Cross(s.Side, n));
        w.Hit.Collider = bestHit.Collider;
        var host = bestHit.Collider.AttachedRigidBody;
        w.GroundBody = host?.Body;
        if (w.GroundBody == b) w.GroundBody = null;
    }
}
