using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

/// <summary>Tyre friction, bump stops and impulses on the chassis, and the wheels' own spin.</summary>
internal sealed partial class WheelSolver
{
    // Slip definitions (dimensionless, so curve shapes mean the same at every speed):
    //   forward slip  s_x = (ωr − v_x) / v_ref      0 rolling, −1 locked and sliding, > 0 spinning
    //   sideways slip s_y = atan(v_y / v_ref)        slip angle, > 0 when the contact slides right
    //   v_ref = max(|v_x|, 1 m/s), frozen for the step.
    // With WheelSlipUnit.Speed both slips are the contact's sliding speed in m/s (v_ref = 1, no atan).
    // Friction model: |impulse| = h·N·μ(slip at the END of the step), solved implicitly by bisection on
    // [0, impulse that cancels the slip velocity]; the bracket is what keeps stiff curves (and the legacy car's
    // huge values) stable. Below ~0.15 m/s tyres hold like Coulomb friction with the curve's peak, so a braked
    // car does not creep down a slope.
    static float SolveAxis(float w, float m, float N, float h, in FrictionCurve curve, float vref, float staticBlend, bool angle)
    {
        float aw = MathF.Abs(w);
        if (aw < 1e-9f || N <= 0 || m <= 0) return 0f;
        float cancel = m * aw;
        float hN = h * N;
        float result;
        float pStatic = MathF.Min(cancel, curve.Peak * hN);
        if (staticBlend >= 1f) result = pStatic;
        else
        {
            float lo = 0f, hi = cancel;
            for (int it = 0; it < 24; it++)
            {
                float mid = 0.5f * (lo + hi);
                float slipVel = aw - mid / m;
                float slip = angle ? MathF.Atan(slipVel / vref) : slipVel / vref;
                if (mid - hN * curve.Evaluate(slip) > 0) hi = mid; else lo = mid;
            }
            result = 0.5f * (lo + hi);
            if (staticBlend > 0f) result += (pStatic - result) * staticBlend;
        }
        return w > 0 ? -result : result;
    }

    /// <summary>
    /// A braked wheel at a crawl keeps the spot it stopped on: the sequential passes leave a tiny residual speed
    /// every step, which on a slope adds up to a creep of a millimetre in ten seconds; feeding the distance from
    /// the spot back into the slip it cancels takes it out.
    /// </summary>
    static void Hold(PhysicsWheel w, ref WheelStep s, float h)
    {
        if (!s.Locked || s.StaticBlendX < 1f || s.StaticBlendY < 1f) { w.Holding = false; return; }
        var gb = w.GroundBody;
        if (!w.Holding || !ReferenceEquals(gb, w.HoldGround))
        {
            w.HoldPoint = ToGround(gb, s.ContactPoint);
            w.HoldGround = gb;
            w.Holding = true;
            return;
        }
        var e = s.ContactPoint - FromGround(gb, w.HoldPoint);
        if (e.LengthSquared() > HoldReach * HoldReach) { w.HoldPoint = ToGround(gb, s.ContactPoint); return; }
        s.HoldBiasX = HoldBaumgarte * Vector3.Dot(e, s.Fwd) / h;
        s.HoldBiasY = HoldBaumgarte * Vector3.Dot(e, s.Side) / h;
    }

    static Vector3 ToGround(JBody? gb, Vector3 p) =>
        gb == null ? p : Vector3.Transform(p - (Vector3)gb.Position, Quaternion.Conjugate((Quaternion)gb.Orientation));

    static Vector3 FromGround(JBody? gb, Vector3 p) =>
        gb == null ? p : (Vector3)gb.Position + Vector3.Transform(p, (Quaternion)gb.Orientation);

    static float Blend(float speed)
    {
        if (speed <= StaticSpeed) return 1f;
        if (speed >= 2f * StaticSpeed) return 0f;
        return 2f - speed / StaticSpeed;
    }

    static void SolveBumpStop(JBody b, PhysicsWheel w, ref WheelStep s, Vector3 g, float h)
    {
        if (s.Penetration <= 0) { s.BumpImpulse = 0; return; }
        var vRel = PointVelocity(b, s.ApplyPoint) - GroundVelocity(w, s) + g * h;
        float vn = Vector3.Dot(vRel, s.ContactNormal);
        // Push out of deep penetration (a kerb met at speed) over several steps, never faster than 2 m/s.
        float target = MathF.Min(BumpBaumgarte * MathF.Max(0f, s.Penetration - BumpSlop) / h, 2f);
        float add = s.MassNormal * (target - vn);
        float next = MathF.Max(0f, s.BumpImpulse + add);
        float d = next - s.BumpImpulse;
        s.BumpImpulse = next;
        if (d != 0) Apply(b, w, s, s.ContactNormal * d, h);
    }

    static float WheelInertia(PhysicsWheel w) => MathF.Max(0.5f * MathF.Max(w.Mass, 0.01f) * w.R * w.R, 1e-4f);

    static void Apply(JBody b, PhysicsWheel w, in WheelStep s, Vector3 impulse, float h)
    {
        // Straight into the body data: the engine's own impulse call counts as a disturbance and would keep a
        // parked car from ever falling asleep.
        ref var d = ref b.Data;
        float invM = 1f / MathF.Max(b.Mass, 1e-6f);
        d.Velocity += impulse * invM;
        var r = s.ApplyPoint - (Vector3)d.Position;
        d.AngularVelocity += JVector.Transform(Vector3.Cross(r, impulse), d.InverseInertiaWorld.ToMatrix());
        var gb = w.GroundBody;
        if (gb != null && gb.MotionType == MotionType.Dynamic)
        {
            // A heavy car on a light crate: cap what the crate feels at 500 m/s² so it is pushed, not fired off.
            float limit = MathF.Max(gb.Mass, 1e-3f) * MaxGroundAcceleration * h;
            float len = impulse.Length();
            var j = len > limit ? impulse * (limit / len) : impulse;
            gb.ApplyImpulse(-j, s.ContactPoint, true);
        }
    }

    /// <summary>Motor and damping (implicit, stable for any damping rate) for every wheel; brakes for airborne ones
    /// (grounded wheels are braked inside the tyre solve). A brake never reverses the spin.</summary>
    static void SpinWheels(List<PhysicsWheel> wheels, float h)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            float inertia = WheelInertia(w);
            w.Omega += w.MotorTorque * h / inertia;
            w.Omega /= 1f + MathF.Max(0f, w.WheelDampingRate) * h / inertia;
            if (!w.Grounded)
            {
                float brake = w.BrakeTorque * h;
                if (inertia * MathF.Abs(w.Omega) <= brake) w.Omega = 0;
                else w.Omega -= MathF.Sign(w.Omega) * brake / inertia;
                w.Omega = Math.Clamp(w.Omega, -SpinLimit(w), SpinLimit(w));
                w.SpinAngle = (w.SpinAngle + w.Omega * h) % (2f * MathF.PI);
            }
        }
    }

    /// <summary>Spin cap: well above any rolling speed the game reaches (120 m/s at the rim).</summary>
    static float SpinLimit(PhysicsWheel w) => MathF.Max(300f, 120f / MathF.Max(w.R, 0.05f));
}
