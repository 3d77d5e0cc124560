using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

/// <summary>
/// Steps all wheels of one body before the world step, with impulses (forces given to the physics engine act a
/// step late). Order: ground casts, suspension impulses, wheel spin (motor, damping, brake), then a few
/// Gauss–Seidel passes over the tyres so wheels sharing the chassis do not over-correct each other.
/// </summary>
internal static class WheelSolver
{
    const int Passes = 6;
    const float MinRefSpeed = 1f;       // m/s, removes the 0/0 of slip at rest
    const float StaticSpeed = 0.15f;    // m/s, below this tyres hold like Coulomb friction (no creep on slopes)
    const float BumpBaumgarte = 0.2f;
    const float BumpSlop = 0.005f;
    static readonly float[] ProfileOffsets = { 0f, -0.45f, 0.45f, -0.85f, 0.85f };

    public static void Step(PhysicsWorld pw, RigidBody rb, float h)
    {
        var b = rb.Body!;
        var wheels = rb.Wheels;
        _stepLength = h;
        if (rb.WheelsChanged || NeedsSprungMasses(rb)) ComputeSprungMasses(rb);
        for (int i = 0; i < wheels.Count; i++) Prepare(wheels[i]);
        if (b.MotionType != MotionType.Dynamic)
        {
            // A carried (kinematic) vehicle pushes nothing; its wheels just spin freely.
            for (int i = 0; i < wheels.Count; i++) { var w = wheels[i]; w.Grounded = false; w.Hit = default; w.Extension = w.D; }
            SpinAirborne(wheels, h);
            return;
        }

        bool inputs = false;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            inputs |= w.InputsChanged || w.MotorTorque != 0;
            w.InputsChanged = false;
            // Wheels are not engine contacts, so a parked car must notice by itself when its ground moves.
            var gb = w.GroundBody;
            if (gb != null && gb.MotionType != MotionType.Static && gb.IsActive &&
                (((Vector3)gb.Velocity).LengthSquared() > 1e-8f || ((Vector3)gb.AngularVelocity).LengthSquared() > 1e-8f)) inputs = true;
        }
        if (!b.IsActive)
        {
            if (inputs) { rb.HoldAsleep = false; rb.Wake(); }
            // A sleeping car stays where it is, unless it wakes at the start of this very step.
            if (!rb.WakeRequested) return;
        }

        Vector3 g = rb.UseGravity ? pw.Gravity : Vector3.Zero;
        float gMag = g.Length();
        float invM = 1f / MathF.Max(b.Mass, 1e-6f);
        var invI = b.Data.InverseInertiaWorld.ToMatrix();
        Vector3 com = b.Position;
        int mask = pw.CollisionMaskOf(rb.Owner.Layer);
        int substeps = Math.Max(1, pw.World.SubstepCount);
        // The impulses below change the velocity at once so every wheel sees the others' work; afterwards the
        // change is taken back and handed to the world in equal parts per sub-step, interleaved with gravity,
        // so a car at rest has zero velocity throughout the step (no creep, no residual speed).
        Vector3 v0 = b.Velocity, w0 = b.AngularVelocity;

        // ---- casts and suspension
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            Cast(pw, b, w, mask);
            if (!w.Grounded) continue;
            var rA = w.ApplyPoint - com;
            w.MassNormal = EffectiveMass(invM, invI, rA, w.ContactNormal);
            w.MassHeld = EffectiveMass(invM, invI, rA, w.Fwd);
            w.MassSide = EffectiveMass(invM, invI, rA, w.Side);
            float inertia = WheelInertia(w);
            w.MassFree = 1f / (1f / w.MassHeld + w.R * w.R / inertia);

            // Spring preloaded by the sprung weight, so the wheel rests at its target position:
            // F = m_s|g| + k(x − x_t) + c·ẋ, solved implicitly (backward Euler) on the sprung mass.
            float D = w.D;
            float x = D - w.Extension;
            float xt = Math.Clamp(w.Suspension.TargetPosition, 0f, 1f) * D;
            float nu = MathF.Max(Vector3.Dot(w.ContactNormal, w.Up), 0.1f);
            // Compression speed at the end of the coming step, gravity included.
            var vRel = PointVelocity(b, w.ContactPoint) - GroundVelocity(w) + g * h;
            float xdot = -Vector3.Dot(w.ContactNormal, vRel) / nu;
            float k = MathF.Max(0f, w.Suspension.Spring), c = MathF.Max(0f, w.Suspension.Damper);
            float ms = MathF.Max(w.Sprung, 1e-3f);
            float ceff = c + h * k;
            float js = h * (ms * gMag + k * (x - xt) + ceff * xdot) / (1f + h * ceff / ms);
            js = MathF.Max(0f, js) * MathF.Max(Vector3.Dot(w.ContactNormal, w.Up), 0f);
            w.NormalImpulse = js;
            w.BumpImpulse = 0;

            float vx = Vector3.Dot(PointVelocity(b, w.ApplyPoint) - GroundVelocity(w), w.Fwd);
            float vy = Vector3.Dot(PointVelocity(b, w.ApplyPoint) - GroundVelocity(w), w.Side);
            // Slip as a speed divides by 1 m/s, so the same bisection serves both units.
            w.VRef = w.SlipUnit == WheelSlipUnit.Speed ? 1f : MathF.Max(MathF.Abs(vx), MinRefSpeed);
            float spinSpeed = MathF.Abs(w.Omega * w.R);
            float slowX = MathF.Max(MathF.Abs(vx), spinSpeed);
            w.StaticBlendX = w.MotorTorque != 0 ? 0f : Blend(MathF.Max(slowX, MathF.Abs(vy)));
            w.StaticBlendY = Blend(MathF.Max(MathF.Abs(vx), MathF.Abs(vy)));
            w.PAcc = 0; w.QAcc = 0; w.Locked = false;
        }

        // All springs see the same starting velocity (each one's implicit solve already accounts for its share
        // of the mass); only then are they applied.
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.Grounded && w.NormalImpulse > 0) Apply(b, w, w.ContactNormal * w.NormalImpulse);
        }

        SpinAirborne(wheels, h);

        // ---- tyres: sequential impulses over all grounded wheels
        for (int pass = 0; pass < Passes; pass++)
        {
            // Alternate the order so no wheel is always solved last (that biases the car to one side).
            for (int k = 0; k < wheels.Count; k++)
            {
                var w = wheels[(pass & 1) == 0 ? k : wheels.Count - 1 - k];
                if (!w.Grounded) continue;
                SolveBumpStop(b, w, g, h);
                float N = (w.NormalImpulse + w.BumpImpulse) / h;
                if (N <= 0) continue;
                float inertia = WheelInertia(w);
                var vp = PointVelocity(b, w.ApplyPoint) - GroundVelocity(w) + g * h;
                float vx = Vector3.Dot(vp, w.Fwd);
                float vy = Vector3.Dot(vp, w.Side);

                if (pass == 0 && w.BrakeTorque > 0)
                {
                    // Trial lock: the friction impulse with the wheel held still, and the brake impulse that needs.
                    float pl = SolveAxis(vx, w.MassHeld, N, h, w.ForwardFriction, w.VRef, w.StaticBlendX, false);
                    float need = pl * w.R - inertia * w.Omega;
                    float brake = w.BrakeTorque * h;
                    if (MathF.Abs(need) <= brake) { w.Locked = true; w.Omega = 0; }
                    else w.Omega += Math.Clamp(need, -brake, brake) / inertia;
                }

                // Longitudinal: slip velocity v_sx = v_x − ωr (or v_x with the wheel locked).
                float m = w.Locked ? w.MassHeld : w.MassFree;
                float wx = (w.Locked ? vx : vx - w.Omega * w.R) - w.PAcc / m;
                float p = SolveAxis(wx, m, N, h, w.ForwardFriction, w.VRef, w.StaticBlendX, false);
                // Lateral: slip velocity v_y.
                float wy = vy - w.QAcc / w.MassSide;
                float q = SolveAxis(wy, w.MassSide, N, h, w.SidewaysFriction, w.VRef, w.StaticBlendY, w.SlipUnit == WheelSlipUnit.Ratio);

                // Friction ellipse on the two impulses.
                float pMax = w.ForwardFriction.Peak * N * h, qMax = w.SidewaysFriction.Peak * N * h;
                float e = (pMax > 0 ? p * p / (pMax * pMax) : 0f) + (qMax > 0 ? q * q / (qMax * qMax) : 0f);
                if (e > 1f) { float sc = 1f / MathF.Sqrt(e); p *= sc; q *= sc; }

                float dp = p - w.PAcc, dq = q - w.QAcc;
                w.PAcc = p; w.QAcc = q;
                if (dp != 0 || dq != 0) Apply(b, w, w.Fwd * dp + w.Side * dq);
                if (!w.Locked) w.Omega -= dp * w.R / inertia;
            }
        }

        // ---- hand the body's velocity change to the sub-steps
        Vector3 dv = (Vector3)b.Velocity - v0, dw = (Vector3)b.AngularVelocity - w0;
        ref var data = ref b.Data;
        data.Velocity = v0;
        data.AngularVelocity = w0;
        rb.SubstepVelocity = dv / substeps;
        rb.SubstepAngularVelocity = dw / substeps;
        rb.HasSubstepImpulse = true;
        // Reports below use the predicted end-of-step velocity.
        Vector3 vEnd = v0 + dv, wEnd = w0 + dw;

        // ---- reports and spin limits
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.Omega = Math.Clamp(w.Omega, -SpinLimit(w), SpinLimit(w));
            if (!float.IsFinite(w.Omega)) w.Omega = 0;
            if (!w.Grounded) { w.Hit = default; continue; }
            w.SpinAngle = (w.SpinAngle + w.Omega * h) % (2f * MathF.PI);
            var vp = vEnd + Vector3.Cross(wEnd, w.ApplyPoint - com) - GroundVelocity(w) + g * h;
            float vsx = Vector3.Dot(vp, w.Fwd) - (w.Locked ? 0f : w.Omega * w.R);
            float vsy = Vector3.Dot(vp, w.Side);
            w.Hit.Point = w.ContactPoint;
            w.Hit.Normal = w.ContactNormal;
            w.Hit.ForwardDir = w.Fwd;
            w.Hit.SidewaysDir = w.Side;
            w.Hit.ForwardSlip = -vsx / w.VRef;
            w.Hit.SidewaysSlip = w.SlipUnit == WheelSlipUnit.Speed ? vsy : MathF.Atan(vsy / w.VRef);
            w.Hit.Force = (w.NormalImpulse + w.BumpImpulse) / h;
        }
    }

    /// <summary>Radius, travel and force height are in the wheel object's space: they scale with its height.</summary>
    static void Prepare(PhysicsWheel w)
    {
        if (!SettingsFinite(w)) Repair(w);
        float sy = MathF.Abs(w.Placement.LossyScale.Y);
        if (!(sy > 1e-4f) || !float.IsFinite(sy)) sy = 1f;
        w.ScaleY = sy;
        w.R = MathF.Max(w.Radius * sy, 0.01f);
        w.D = MathF.Max(0f, w.SuspensionDistance * sy);
    }

    static bool Finite(in FrictionCurve c) => float.IsFinite(c.ExtremumSlip) && float.IsFinite(c.ExtremumValue) &&
        float.IsFinite(c.AsymptoteSlip) && float.IsFinite(c.AsymptoteValue) && float.IsFinite(c.Stiffness);

    static bool SettingsFinite(PhysicsWheel w) =>
        float.IsFinite(w.Radius) && float.IsFinite(w.Mass) && float.IsFinite(w.SuspensionDistance) &&
        float.IsFinite(w.ForceAppPointDistance) && float.IsFinite(w.WheelDampingRate) && RigidBody.IsFinite(w.Center) &&
        float.IsFinite(w.Suspension.Spring) && float.IsFinite(w.Suspension.Damper) && float.IsFinite(w.Suspension.TargetPosition) &&
        Finite(w.ForwardFriction) && Finite(w.SidewaysFriction);

    /// <summary>A setting that is not a number would poison the whole body: fall back to the defaults for it.</summary>
    static void Repair(PhysicsWheel w)
    {
        var d = new PhysicsWheel();
        if (!float.IsFinite(w.Radius)) w.Radius = d.Radius;
        if (!float.IsFinite(w.Mass)) w.Mass = d.Mass;
        if (!float.IsFinite(w.SuspensionDistance)) w.SuspensionDistance = d.SuspensionDistance;
        if (!float.IsFinite(w.ForceAppPointDistance)) w.ForceAppPointDistance = 0f;
        if (!float.IsFinite(w.WheelDampingRate)) w.WheelDampingRate = d.WheelDampingRate;
        if (!RigidBody.IsFinite(w.Center)) w.Center = Vector3.Zero;
        if (!float.IsFinite(w.Suspension.Spring) || !float.IsFinite(w.Suspension.Damper) || !float.IsFinite(w.Suspension.TargetPosition))
            w.Suspension = SuspensionSpring.Default;
        if (!Finite(w.ForwardFriction)) w.ForwardFriction = FrictionCurve.DefaultForward;
        if (!Finite(w.SidewaysFriction)) w.SidewaysFriction = FrictionCurve.DefaultSideways;
        w.Engine.Log.Warning($"{w}: a wheel setting was not a number; it was reset to its default.");
    }

    /// <summary>Motor and damping (implicit, stable for any damping rate) for every wheel; brakes for airborne ones
    /// (grounded wheels are braked inside the tyre solve). A brake never reverses the spin.</summary>
    static void SpinAirborne(List<PhysicsWheel> wheels, float h)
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

    static float Blend(float speed)
    {
        if (speed <= StaticSpeed) return 1f;
        if (speed >= 2f * StaticSpeed) return 0f;
        return 2f - speed / StaticSpeed;
    }

    static void SolveBumpStop(JBody b, PhysicsWheel w, Vector3 g, float h)
    {
        if (w.Penetration <= 0) { w.BumpImpulse = 0; return; }
        var vRel = PointVelocity(b, w.ApplyPoint) - GroundVelocity(w) + g * h;
        float vn = Vector3.Dot(vRel, w.ContactNormal);
        // Push out of deep penetration (a kerb met at speed) over several steps, never faster than 2 m/s.
        float target = MathF.Min(BumpBaumgarte * MathF.Max(0f, w.Penetration - BumpSlop) / h, 2f);
        float add = w.MassNormal * (target - vn);
        float next = MathF.Max(0f, w.BumpImpulse + add);
        float d = next - w.BumpImpulse;
        w.BumpImpulse = next;
        if (d != 0) Apply(b, w, w.ContactNormal * d);
    }

    static float WheelInertia(PhysicsWheel w) => MathF.Max(0.5f * MathF.Max(w.Mass, 0.01f) * w.R * w.R, 1e-4f);

    static void Apply(JBody b, PhysicsWheel w, Vector3 impulse)
    {
        // Straight into the body data: the engine's own impulse call counts as a disturbance and would keep a
        // parked car from ever falling asleep.
        ref var d = ref b.Data;
        float invM = 1f / MathF.Max(b.Mass, 1e-6f);
        d.Velocity += impulse * invM;
        var r = w.ApplyPoint - (Vector3)d.Position;
        d.AngularVelocity += JVector.Transform(Vector3.Cross(r, impulse), d.InverseInertiaWorld.ToMatrix());
        var gb = w.GroundBody;
        if (gb != null && gb.MotionType == MotionType.Dynamic)
        {
            // A heavy car on a light crate: cap what the crate feels at 500 m/s² so it is pushed, not fired off.
            float limit = MathF.Max(gb.Mass, 1e-3f) * MaxGroundAcceleration * _stepLength;
            float len = impulse.Length();
            var j = len > limit ? impulse * (limit / len) : impulse;
            gb.ApplyImpulse(-j, w.ContactPoint, true);
        }
    }

    const float MaxGroundAcceleration = 500f;
    [ThreadStatic] static float _stepLength;

    static Vector3 PointVelocity(JBody b, Vector3 p) =>
        (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, p - (Vector3)b.Position);

    static Vector3 GroundVelocity(PhysicsWheel w)
    {
        var gb = w.GroundBody;
        if (gb == null || gb.MotionType == MotionType.Static) return Vector3.Zero;
        return PointVelocity(gb, w.ContactPoint);
    }

    static float EffectiveMass(float invM, in JMatrix invI, Vector3 r, Vector3 d)
    {
        var rd = Vector3.Cross(r, d);
        var t = (Vector3)JVector.Transform(rd, invI);
        float k = invM + Vector3.Dot(rd, t);
        return k > 1e-12f ? 1f / k : 0f;
    }

    // ------------------------------------------------------------ ground contact

    /// <summary>
    /// Casts straight down the suspension at several points across the tyre's rolling profile; each hit gives
    /// the hub height at which the tyre circle would touch it, and the highest one wins. So a wheel meeting a
    /// step or a rock rides up onto it instead of sinking into it.
    /// </summary>
    static void Cast(PhysicsWorld pw, JBody b, PhysicsWheel w, int mask)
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
        w.Anchor = anchor;
        w.Up = up;

        float margin = r;
        float best = float.PositiveInfinity;
        RaycastHit bestHit = default;
        float bestOffset = 0;
        for (int i = 0; i < ProfileOffsets.Length; i++)
        {
            float xo = ProfileOffsets[i] * r;
            var start = anchor + up * margin + fw * xo;
            if (!pw.Raycast(start, -up, out var hit, D + r + margin, mask, QueryTriggers.Ignore, b)) continue;
            float e = hit.Distance - margin - MathF.Sqrt(r * r - xo * xo);
            if (e < best) { best = e; bestHit = hit; bestOffset = xo; }
        }

        if (best > D || bestHit.Collider == null)
        {
            w.Grounded = false;
            w.Extension = D;
            w.Penetration = 0;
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
            w.Penetration = 0;
            w.GroundBody = null;
            return;
        }
        w.Grounded = true;
        w.Extension = Math.Clamp(best, 0f, D);
        w.Penetration = best < 0 ? -best * Vector3.Dot(n, up) : 0f;
        w.ContactPoint = bestHit.Point;
        w.ContactNormal = n;
        w.ApplyPoint = bestHit.Point + up * (w.ForceAppPointDistance * w.ScaleY);
        var side = rw - Vector3.Dot(rw, n) * n;
        w.Side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : rw;
        w.Fwd = Vector3.Normalize(Vector3.Cross(w.Side, n));
        w.Hit.Collider = bestHit.Collider;
        var host = bestHit.Collider.AttachedRigidBody;
        w.GroundBody = host?.Body;
        if (w.GroundBody == b) w.GroundBody = null;
    }

    // ------------------------------------------------------------ sprung masses

    static bool NeedsSprungMasses(RigidBody rb)
    {
        // Cheap check: the stored sum must match the body's mass.
        float sum = 0;
        foreach (var w in rb.Wheels) sum += w.Sprung;
        return MathF.Abs(sum - rb.Mass) > 1e-3f * rb.Mass || rb.SprungShapesVersion != rb.ShapesVersion;
    }

    /// <summary>
    /// Splits the body's mass over the wheels so that the shares balance about the centre of mass and stay as
    /// even as possible (least squares with the three balance constraints).
    /// </summary>
    internal static void ComputeSprungMasses(RigidBody rb)
    {
        rb.WheelsChanged = false;
        rb.SprungShapesVersion = rb.ShapesVersion;
        var wheels = rb.Wheels;
        int n = wheels.Count;
        if (n == 0) return;
        float M = rb.Mass;
        var bp = rb.Placement;
        var comLocal = rb.ComOffsetWorldScaled;
        var invRot = Quaternion.Inverse(bp.Rotation);
        Span<float> a = n <= 16 ? stackalloc float[n] : new float[n];
        Span<float> c = n <= 16 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            var wp = wheels[i].Placement.TransformPoint(wheels[i].Center);
            var local = Vector3.Transform(wp - bp.Position, invRot) - comLocal;
            a[i] = local.X; c[i] = local.Z;
        }
        float even = M / n;
        if (n < 3) { for (int i = 0; i < n; i++) wheels[i].Sprung = even; return; }
        // A A^T with rows [1; a; c]
        double s1 = n, sa = 0, sc = 0, saa = 0, sac = 0, scc = 0;
        for (int i = 0; i < n; i++) { sa += a[i]; sc += c[i]; saa += a[i] * a[i]; sac += a[i] * c[i]; scc += c[i] * c[i]; }
        // residual r = b − A·even, with b = (M, 0, 0) (coordinates are relative to the centre of mass)
        double r0 = M - even * n, r1 = -even * sa, r2 = -even * sc;
        if (!Solve3(s1, sa, sc, sa, saa, sac, sc, sac, scc, r0, r1, r2, out var y0, out var y1, out var y2))
        {
            for (int i = 0; i < n; i++) wheels[i].Sprung = even;
            return;
        }
        float total = 0;
        for (int i = 0; i < n; i++)
        {
            float m = (float)(even + y0 + y1 * a[i] + y2 * c[i]);
            if (!(m > 0.01f * even)) m = 0.01f * even; // centre of mass outside the wheels: keep a small share
            wheels[i].Sprung = m;
            total += m;
        }
        for (int i = 0; i < n; i++) wheels[i].Sprung *= M / total;
    }

    static bool Solve3(double a11, double a12, double a13, double a21, double a22, double a23, double a31, double a32, double a33,
        double b1, double b2, double b3, out double x1, out double x2, out double x3)
    {
        double det = a11 * (a22 * a33 - a23 * a32) - a12 * (a21 * a33 - a23 * a31) + a13 * (a21 * a32 - a22 * a31);
        x1 = x2 = x3 = 0;
        double scale = Math.Abs(a11 * a22 * a33) + 1e-12;
        if (Math.Abs(det) < 1e-9 * scale) return false;
        x1 = (b1 * (a22 * a33 - a23 * a32) - a12 * (b2 * a33 - a23 * b3) + a13 * (b2 * a32 - a22 * b3)) / det;
        x2 = (a11 * (b2 * a33 - a23 * b3) - b1 * (a21 * a33 - a23 * a31) + a13 * (a21 * b3 - b2 * a31)) / det;
        x3 = (a11 * (a22 * b3 - b2 * a32) - a12 * (a21 * b3 - b2 * a31) + b1 * (a21 * a32 - a22 * a31)) / det;
        return true;
    }
}
