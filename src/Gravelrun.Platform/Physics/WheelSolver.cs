using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

/// <summary>
/// Steps all wheels of one body before the world step, with impulses (forces given to the physics engine act a
/// step late). One step runs in named stages (<see cref="Step"/>): cast and spring, apply springs, spin the wheels,
/// solve the tyres, hand the velocity change on, report. PhysicsWheel.md says which numbers matter and why.
/// The solver keeps each wheel's working values for the step itself (<see cref="WheelStep"/>); the wheel component
/// keeps only what lasts from step to step: spin, suspension travel, the ground it stands on, its share of the mass.
/// </summary>
internal sealed partial class WheelSolver
{
    const int Passes = 6;
    const float MinRefSpeed = 1f;       // m/s, removes the 0/0 of slip at rest
    const float StaticSpeed = 0.15f;    // m/s, below this tyres hold like Coulomb friction (no creep on slopes)
    const float BumpBaumgarte = 0.2f;
    const float BumpSlop = 0.005f;
    const float MaxGroundAcceleration = 500f;
    const float HoldBaumgarte = 0.2f;
    const float HoldReach = 0.02f;      // m, a held wheel pushed further than this takes its new spot

    readonly PhysicsWorld _world;
    WheelStep[] _scratch = new WheelStep[8];

    // The body of the step under way and what every stage reads of it.
    RigidBody _rb = null!;
    JBody _b = null!;
    List<PhysicsWheel> _wheels = null!;
    float _h, _gMag, _invM;
    Vector3 _g, _com, _v0, _w0;
    JMatrix _invI;
    int _mask, _substeps;

    public WheelSolver(PhysicsWorld world) => _world = world;

    /// <summary>One physics step of <paramref name="h"/> seconds for the wheels of <paramref name="rb"/>.</summary>
    public void Step(RigidBody rb, float h)
    {
        if (!Begin(rb, h)) return;
        CastAndSpring();
        ApplySprings();
        SpinWheels(_wheels, h);
        SolveTyres();
        HandOnVelocityChange(out var vEnd, out var wEnd);
        Report(vEnd, wEnd);
    }

    /// <summary>Readies the wheels and the body's numbers; false when the body needs no wheel work this step
    /// (carried, or asleep with nothing to wake it).</summary>
    bool Begin(RigidBody rb, float h)
    {
        var b = rb.Body!;
        var wheels = rb.Wheels;
        if (rb.WheelsChanged || NeedsSprungMasses(rb)) ComputeSprungMasses(rb);
        for (int i = 0; i < wheels.Count; i++) Prepare(wheels[i]);
        if (b.MotionType != MotionType.Dynamic)
        {
            // A carried (kinematic) vehicle pushes nothing; its wheels just spin freely.
            for (int i = 0; i < wheels.Count; i++) { var w = wheels[i]; w.Grounded = false; w.Hit = default; w.Extension = w.D; }
            SpinWheels(wheels, h);
            return false;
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
            if (!rb.WakeRequested) return false;
        }

        _rb = rb;
        _b = b;
        _wheels = wheels;
        _h = h;
        _g = rb.UseGravity ? _world.Gravity : Vector3.Zero;
        _gMag = _g.Length();
        _invM = 1f / MathF.Max(b.Mass, 1e-6f);
        _invI = b.Data.InverseInertiaWorld.ToMatrix();
        _com = b.Position;
        _mask = _world.CollisionMaskOf(rb.Owner.Layer);
        _substeps = Math.Max(1, _world.World.SubstepCount);
        // The impulses below change the velocity at once so every wheel sees the others' work; afterwards the
        // change is taken back and handed to the world in equal parts per sub-step, interleaved with gravity,
        // so a car at rest has zero velocity throughout the step (no creep, no residual speed).
        _v0 = b.Velocity;
        _w0 = b.AngularVelocity;
        if (_scratch.Length < wheels.Count) _scratch = new WheelStep[Math.Max(wheels.Count, _scratch.Length * 2)];
        return true;
    }

    /// <summary>Casts each wheel onto the ground and works out its suspension impulse, effective masses and slip
    /// reference for the step.</summary>
    void CastAndSpring()
    {
        var b = _b;
        float h = _h;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            ref var s = ref _scratch[i];
            Cast(b, w, ref s);
            s.HoldBiasX = 0; s.HoldBiasY = 0;
            if (!w.Grounded) { w.Holding = false; continue; }
            var rA = s.ApplyPoint - _com;
            s.MassNormal = EffectiveMass(_invM, _invI, rA, s.ContactNormal);
            s.MassHeld = EffectiveMass(_invM, _invI, rA, s.Fwd);
            s.MassSide = EffectiveMass(_invM, _invI, rA, s.Side);
            float inertia = WheelInertia(w);
            s.MassFree = 1f / (1f / s.MassHeld + w.R * w.R / inertia);

            // Spring preloaded by the sprung weight, so the wheel rests at its target position:
            // F = m_s|g| + k(x − x_t) + c·ẋ, solved implicitly (backward Euler) on the sprung mass.
            float D = w.D;
            float x = D - w.Extension;
            float xt = Math.Clamp(w.Suspension.TargetPosition, 0f, 1f) * D;
            float nu = MathF.Max(Vector3.Dot(s.ContactNormal, s.Up), 0.1f);
            // Compression speed at the end of the coming step, gravity included.
            var vRel = PointVelocity(b, s.ContactPoint) - GroundVelocity(w, s) + _g * h;
            float xdot = -Vector3.Dot(s.ContactNormal, vRel) / nu;
            float k = MathF.Max(0f, w.Suspension.Spring), c = MathF.Max(0f, w.Suspension.Damper);
            float ms = MathF.Max(w.Sprung, 1e-3f);
            float ceff = c + h * k;
            float js = h * (ms * _gMag + k * (x - xt) + ceff * xdot) / (1f + h * ceff / ms);
            js = MathF.Max(0f, js) * MathF.Max(Vector3.Dot(s.ContactNormal, s.Up), 0f);
            s.NormalImpulse = js;
            s.BumpImpulse = 0;

            float vx = Vector3.Dot(PointVelocity(b, s.ApplyPoint) - GroundVelocity(w, s), s.Fwd);
            float vy = Vector3.Dot(PointVelocity(b, s.ApplyPoint) - GroundVelocity(w, s), s.Side);
            // Slip as a speed divides by 1 m/s, so the same bisection serves both units.
            s.VRef = w.SlipUnit == WheelSlipUnit.Speed ? 1f : MathF.Max(MathF.Abs(vx), MinRefSpeed);
            float spinSpeed = MathF.Abs(w.Omega * w.R);
            float slowX = MathF.Max(MathF.Abs(vx), spinSpeed);
            s.StaticBlendX = w.MotorTorque != 0 ? 0f : Blend(MathF.Max(slowX, MathF.Abs(vy)));
            s.StaticBlendY = Blend(MathF.Max(MathF.Abs(vx), MathF.Abs(vy)));
            s.PAcc = 0; s.QAcc = 0; s.Locked = false;
        }
    }

    /// <summary>All springs see the same starting velocity (each one's implicit solve already accounts for its share
    /// of the mass); only then are they applied.</summary>
    void ApplySprings()
    {
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            ref var s = ref _scratch[i];
            if (w.Grounded && s.NormalImpulse > 0) Apply(_b, w, s, s.ContactNormal * s.NormalImpulse, _h);
        }
    }

    /// <summary>Sequential impulses over all grounded wheels, a few passes, so wheels sharing the chassis do not
    /// over-correct each other.</summary>
    void SolveTyres()
    {
        var b = _b;
        float h = _h;
        int n = _wheels.Count;
        for (int pass = 0; pass < Passes; pass++)
        {
            // Alternate the order so no wheel is always solved last (that biases the car to one side).
            for (int k = 0; k < n; k++)
            {
                int i = (pass & 1) == 0 ? k : n - 1 - k;
                var w = _wheels[i];
                if (!w.Grounded) continue;
                ref var s = ref _scratch[i];
                SolveBumpStop(b, w, ref s, _g, h);
                float N = (s.NormalImpulse + s.BumpImpulse) / h;
                if (N <= 0) continue;
                float inertia = WheelInertia(w);
                var vp = PointVelocity(b, s.ApplyPoint) - GroundVelocity(w, s) + _g * h;
                float vx = Vector3.Dot(vp, s.Fwd);
                float vy = Vector3.Dot(vp, s.Side);

                if (pass == 0 && w.BrakeTorque > 0)
                {
                    // Trial lock: the friction impulse with the wheel held still, and the brake impulse that needs.
                    float pl = SolveAxis(vx, s.MassHeld, N, h, w.ForwardFriction, s.VRef, s.StaticBlendX, false);
                    float need = pl * w.R - inertia * w.Omega;
                    float brake = w.BrakeTorque * h;
                    if (MathF.Abs(need) <= brake) { s.Locked = true; w.Omega = 0; }
                    else w.Omega += Math.Clamp(need, -brake, brake) / inertia;
                }
                if (pass == 0) Hold(w, ref s, h);

                // Longitudinal: slip velocity v_sx = v_x − ωr (or v_x with the wheel locked).
                float m = s.Locked ? s.MassHeld : s.MassFree;
                float wx = (s.Locked ? vx : vx - w.Omega * w.R) - s.PAcc / m + s.HoldBiasX;
                float p = SolveAxis(wx, m, N, h, w.ForwardFriction, s.VRef, s.StaticBlendX, false);
                // Lateral: slip velocity v_y.
                float wy = vy - s.QAcc / s.MassSide + s.HoldBiasY;
                float q = SolveAxis(wy, s.MassSide, N, h, w.SidewaysFriction, s.VRef, s.StaticBlendY, w.SlipUnit == WheelSlipUnit.Ratio);

                // Friction ellipse on the two impulses.
                float pMax = w.ForwardFriction.Peak * N * h, qMax = w.SidewaysFriction.Peak * N * h;
                float e = (pMax > 0 ? p * p / (pMax * pMax) : 0f) + (qMax > 0 ? q * q / (qMax * qMax) : 0f);
                if (e > 1f) { float sc = 1f / MathF.Sqrt(e); p *= sc; q *= sc; }

                float dp = p - s.PAcc, dq = q - s.QAcc;
                s.PAcc = p; s.QAcc = q;
                if (dp != 0 || dq != 0) Apply(b, w, s, s.Fwd * dp + s.Side * dq, h);
                if (!s.Locked) w.Omega -= dp * w.R / inertia;
            }
        }
    }

    /// <summary>Takes the body's velocity change back and hands it to the world's sub-steps; gives the predicted
    /// end-of-step velocities for the reports.</summary>
    void HandOnVelocityChange(out Vector3 vEnd, out Vector3 wEnd)
    {
        var b = _b;
        Vector3 dv = (Vector3)b.Velocity - _v0, dw = (Vector3)b.AngularVelocity - _w0;
        ref var data = ref b.Data;
        data.Velocity = _v0;
        data.AngularVelocity = _w0;
        _rb.SubstepVelocity = dv / _substeps;
        _rb.SubstepAngularVelocity = dw / _substeps;
        _rb.HasSubstepImpulse = true;
        vEnd = _v0 + dv;
        wEnd = _w0 + dw;
    }

    /// <summary>Spin limits, spin angle and the ground hit each wheel reports (slips at the end of the step).</summary>
    void Report(Vector3 vEnd, Vector3 wEnd)
    {
        float h = _h;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            ref var s = ref _scratch[i];
            w.Omega = Math.Clamp(w.Omega, -SpinLimit(w), SpinLimit(w));
            if (!float.IsFinite(w.Omega)) w.Omega = 0;
            if (!w.Grounded) { w.Hit = default; continue; }
            w.SpinAngle = (w.SpinAngle + w.Omega * h) % (2f * MathF.PI);
            var vp = vEnd + Vector3.Cross(wEnd, s.ApplyPoint - _com) - GroundVelocity(w, s) + _g * h;
            float vsx = Vector3.Dot(vp, s.Fwd) - (s.Locked ? 0f : w.Omega * w.R);
            float vsy = Vector3.Dot(vp, s.Side);
            w.Hit.Point = s.ContactPoint;
            w.Hit.Normal = s.ContactNormal;
            w.Hit.ForwardDir = s.Fwd;
            w.Hit.SidewaysDir = s.Side;
            w.Hit.ForwardSlip = -vsx / s.VRef;
            w.Hit.SidewaysSlip = w.SlipUnit == WheelSlipUnit.Speed ? vsy : MathF.Atan(vsy / s.VRef);
            w.Hit.Force = (s.NormalImpulse + s.BumpImpulse) / h;
        }
    }
}
