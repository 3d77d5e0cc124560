using System.Numerics;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;

namespace Gravelrun.Game.periphery;

/// <summary>
/// Drives a vehicle along a polyline by writing the controller's raw inputs, as the touch controls would:
/// pure-pursuit steering towards a point ahead on the path, a speed target that drops before bends, and a
/// short reverse when the vehicle is stuck. Used by tests, benchmarks and demonstration runs.
/// </summary>
public sealed class PathAutopilot : Behaviour
{
    public Velk_CarControllerV3? vehicle;
    /// <summary>Path points in world space, start to finish.</summary>
    public Vector3[] path = [];
    /// <summary>Speed on straights, km/h; the vehicle's own top speed caps it.</summary>
    public float cruiseSpeed = 120f;
    /// <summary>Lateral acceleration allowed in bends, m/s².</summary>
    public float cornerGrip = 5.5f;
    public float minLookAhead = 5f;
    /// <summary>Look-ahead seconds of travel.</summary>
    public float lookAheadTime = 0.6f;
    /// <summary>Stop driving once the last point is this close (metres).</summary>
    public float arriveDistance = 3f;
    /// <summary>When false the autopilot only works out its pedals and steering (<see cref="gas"/>, <see cref="brake"/>,
    /// <see cref="steer"/>) for another driver, such as scripted touches, to carry out.</summary>
    public bool writeInputs = true;
    [NonSerialized] public float gas, brake, steer;

    [NonSerialized] int _segment;
    [NonSerialized] float _stuckTime;
    [NonSerialized] float _reverseTime;
    [NonSerialized] float _reverseSteer;
    [NonSerialized] float[] _cumulative = [];

    public bool Arrived { get; private set; }
    /// <summary>Distance travelled along the path to the vehicle's projection, metres.</summary>
    public float Progress { get; private set; }
    public float PathLength => _cumulative.Length == 0 ? 0f : _cumulative[^1];

    /// <summary>Sets a new path and starts from its beginning.</summary>
    public void SetPath(Vector3[] points)
    {
        path = points;
        _segment = 0;
        Arrived = false;
        _cumulative = new float[points.Length];
        for (int i = 1; i < points.Length; i++) _cumulative[i] = _cumulative[i - 1] + Flat(points[i] - points[i - 1]).Length();
    }

    protected override void OnStart()
    {
        vehicle ??= GetComponent<Velk_CarControllerV3>();
        if (_cumulative.Length != path.Length) SetPath(path);
    }

    protected override void OnPhysicsStep()
    {
        var car = vehicle;
        if (car == null || path.Length < 2 || !car.canControl) return;
        float dt = Clock.DeltaTime;
        var p = car.Placement;
        var pos = p.Position;
        float speedKmh = car.speed;

        Advance(pos);
        if (Arrived || Progress >= PathLength - arriveDistance)
        {
            Arrived = true;
            // Below 0.9 the brake pedal never asks the gearbox for reverse; the handbrake holds the car.
            Write(car, 0f, speedKmh > 3f ? 0.8f : 0f, 0f);
            car.handbrakeInput = 1f;
            return;
        }

        float look = MathF.Max(minLookAhead, speedKmh / 3.6f * lookAheadTime);
        var target = PointAt(Progress + look);
        float steerDegrees = SignedYaw(p.Forward, target - pos);

        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            // Reverse with the wheels turned the other way so the nose swings towards the path.
            Write(car, 0f, 1f, _reverseSteer);
            if (_reverseTime <= 0f) _stuckTime = 0f;
            return;
        }

        float limit = MathF.Max(car.steerAngle, 1f);
        float steer = Math.Clamp(steerDegrees / limit, -1f, 1f);

        float desired = MathF.Min(cruiseSpeed, car.maxspeed * 0.97f);
        desired = MathF.Min(desired, BendSpeed(Progress, speedKmh));
        // Aiming far off the heading: slow down so the steering can catch up.
        if (MathF.Abs(steerDegrees) > 45f) desired = MathF.Min(desired, 25f);

        float gas, brake;
        bool movingBack = car.direction == -1;
        if (movingBack)
        {
            // Let go of both pedals so the gearbox drops back into first.
            gas = 0f; brake = 0f;
        }
        else if (speedKmh < desired) { gas = Math.Clamp((desired - speedKmh) / 10f + 0.3f, 0f, 1f); brake = 0f; }
        else if (speedKmh > desired + 8f) { gas = 0f; brake = Math.Clamp((speedKmh - desired) / 25f, 0.2f, 0.85f); }
        else { gas = 0.25f; brake = 0f; }

        if (gas > 0.2f && speedKmh < 3f) _stuckTime += dt; else _stuckTime = 0f;
        if (_stuckTime > 2.5f)
        {
            _reverseTime = 2f;
            _reverseSteer = -MathF.Sign(steerDegrees == 0f ? 1f : steerDegrees);
        }
        Write(car, gas, brake, steer);
    }

    void Write(Velk_CarControllerV3 car, float gas, float brake, float steer)
    {
        this.gas = gas;
        this.brake = brake;
        this.steer = steer;
        if (!writeInputs) return;
        car.gasInput = gas;
        car.brakeInput = brake;
        car.steerInput = steer;
        car.handbrakeInput = 0f;
        car.boostInput = 1f;
    }

    /// <summary>Highest speed (km/h) that keeps the bends within reach at the allowed grip.</summary>
    float BendSpeed(float from, float speedKmh)
    {
        float v = speedKmh / 3.6f;
        // Look as far as a comfortable stop from the current speed, at least 30 m.
        float horizon = MathF.Max(30f, v * v / (2f * 4f) + 10f);
        float best = float.MaxValue;
        const float step = 5f;
        for (float s = 0f; s < horizon; s += step)
        {
            float k = Curvature(from + s, 8f);
            if (k < 1e-4f) continue;
            float vBend = MathF.Sqrt(cornerGrip / k);
            // Speed allowed now so that braking at 4 m/s² reaches vBend by the bend.
            float vNow = MathF.Sqrt(vBend * vBend + 2f * 4f * s);
            best = MathF.Min(best, vNow);
        }
        return best == float.MaxValue ? float.MaxValue : best * 3.6f;
    }

    /// <summary>Heading change per metre around a distance along the path.</summary>
    float Curvature(float at, float half)
    {
        var a = PointAt(at - half);
        var b = PointAt(at);
        var c = PointAt(at + half);
        var d1 = Flat(b - a); var d2 = Flat(c - b);
        if (d1.LengthSquared() < 1e-6f || d2.LengthSquared() < 1e-6f) return 0f;
        float angle = MathF.Abs(SignedYaw(d1, d2)) * MathF.PI / 180f;
        return angle / (d1.Length() + d2.Length()) * 2f;
    }

    void Advance(Vector3 pos)
    {
        // Search a few segments ahead of the current one: paths may pass near themselves.
        int best = _segment;
        float bestDist = float.MaxValue, bestT = 0f;
        int last = Math.Min(path.Length - 2, _segment + 6);
        for (int i = Math.Max(0, _segment - 1); i <= last; i++)
        {
            var a = Flat(path[i]); var b = Flat(path[i + 1]); var q = Flat(pos);
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            float dist = (a + ab * t - q).LengthSquared();
            if (dist < bestDist) { bestDist = dist; best = i; bestT = t; }
        }
        _segment = best;
        Progress = _cumulative[best] + bestT * (_cumulative[best + 1] - _cumulative[best]);
    }

    /// <summary>The path point at a distance along it (clamped to its ends).</summary>
    public Vector3 PointAt(float distance)
    {
        if (distance <= 0f) return path[0];
        if (distance >= PathLength) return path[^1];
        int i = Array.BinarySearch(_cumulative, distance);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, path.Length - 2);
        float len = _cumulative[i + 1] - _cumulative[i];
        float t = len < 1e-6f ? 0f : (distance - _cumulative[i]) / len;
        return Vector3.Lerp(path[i], path[i + 1], t);
    }

    /// <summary>
    /// Bends the path around obstacles, each a box seen from above (centre, half width, half length, yaw in
    /// degrees), so the vehicle passes with the clearance on the side of the path away from the obstacle.
    /// Call after <see cref="SetPath"/>.
    /// </summary>
    public void AvoidObstacles(ReadOnlySpan<(Vector3 centre, float halfWidth, float halfLength, float yaw)> obstacles, float clearance)
    {
        if (path.Length < 2) return;
        var offsets = new float[path.Length];
        var rights = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            var d = Flat(path[Math.Min(i + 1, path.Length - 1)] - path[Math.Max(i - 1, 0)]);
            d = d.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(d);
            rights[i] = new Vector3(d.Z, 0f, -d.X);
        }
        foreach (var (centre, halfWidth, halfLength, yaw) in obstacles)
        {
            int best = 0; float bestD = float.MaxValue;
            for (int i = 0; i < path.Length; i++)
            {
                float d = Flat(path[i] - centre).LengthSquared();
                if (d < bestD) { bestD = d; best = i; }
            }
            var right = rights[best];
            var along = new Vector3(-right.Z, 0f, right.X);
            // The box's reach across and along the path, whatever its turn relative to it.
            float rad = yaw * MathF.PI / 180f;
            var boxForward = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            float c = MathF.Abs(Vector3.Dot(boxForward, along)), sn = MathF.Sqrt(MathF.Max(0f, 1f - c * c));
            float across = halfWidth * c + halfLength * sn;
            float lengthwise = halfWidth * sn + halfLength * c;
            float side = Vector3.Dot(Flat(centre - path[best]), right);
            float need = across + clearance - MathF.Abs(side);
            if (need <= 0f) continue;
            float push = side >= 0f ? -1f : 1f;
            float at = _cumulative[best];
            // A smooth bump: full offset alongside the obstacle, easing in and out over 14 m either side.
            float hold = lengthwise + 3f;
            for (int i = 0; i < path.Length; i++)
            {
                float u = MathF.Abs(_cumulative[i] - at);
                float w = u < hold ? 1f : u > hold + 14f ? 0f : 0.5f + 0.5f * MathF.Cos((u - hold) / 14f * MathF.PI);
                float o = push * need * w;
                if (MathF.Abs(o) > MathF.Abs(offsets[i])) offsets[i] = o;
            }
        }
        var moved = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++) moved[i] = path[i] + rights[i] * offsets[i];
        SetPath(moved);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Yaw in degrees from one direction to another seen from above; positive turns right.</summary>
    static float SignedYaw(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(from.X, from.Z), b = MathF.Atan2(to.X, to.Z);
        float d = (b - a) * 180f / MathF.PI;
        while (d > 180f) d -= 360f;
        while (d <= -180f) d += 360f;
        return d;
    }
}
