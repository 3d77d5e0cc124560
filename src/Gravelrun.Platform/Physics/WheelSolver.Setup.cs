using System.Numerics;

namespace Gravelrun.Platform.Physics;

/// <summary>Before a step: wheel settings checked and scaled, and the body's mass shared out over its wheels.</summary>
internal sealed partial class WheelSolver
{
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
