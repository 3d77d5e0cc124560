using System.Numerics;
using Gravelrun.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

/// <summary>
/// The physics world of one engine: a Jitter2 world stepped once per fixed step, the glue that keeps bodies and
/// placements in sync, the wheels, the terrain heightfields, triggers (overlap queries after the step, the
/// physics engine has none) and the trigger and collision callbacks delivered to behaviours.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IBroadPhaseFilter, IDisposable
{
    internal readonly World World;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _ownBodyColliders = new(); // static colliders and triggers: one physics body each
    readonly List<Collider> _triggers = new();
    readonly List<TerrainCollider> _terrains = new();
    readonly List<PhysicsWheel> _wheels = new();
    readonly WheelSolver _wheelSolver;
    /// <summary>Every physics wheel in the world (the wheel debug view draws them).</summary>
    public IReadOnlyList<PhysicsWheel> Wheels => _wheels;
    readonly Dictionary<ulong, Collider> _byShape = new();
    readonly uint[] _layerCollides = new uint[32];
    int _nextColliderId = 1;
    long _step;

    /// <summary>Runs the world on worker threads; off by default, small scenes are faster on one core.</summary>
    public bool MultiThreaded;

    /// <summary>
    /// Worlds made from now on solve contacts and constraints in a repeatable order, so the same inputs give the
    /// same result bit for bit in every process, not only within one. On by default; benches switch it off to
    /// measure what it costs.
    /// </summary>
    public static bool RepeatableSolve { get; set; } = true;

    public PhysicsWorld()
    {
        World = new World();
        World.SolveMode = RepeatableSolve ? SolveMode.Deterministic : SolveMode.Regular;
        _wheelSolver = new WheelSolver(this);
        World.SubstepCount = 2;
        World.AllowDeactivation = true;
        // Gravity is ours, added each sub-step: the engine's own would act one step late after a change.
        World.Gravity = JVector.Zero;
        World.BroadPhaseFilter = this;
        Array.Fill(_layerCollides, uint.MaxValue);
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _onBeginCollide = OnBeginCollide;
        World.PreSubStep += OnPreSubStep;
    }

    void OnPreSubStep(Jitter2.TimeStep ts)
    {
        var dg = _gravity * ts.SubstepDt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (!b.IsActive || b.MotionType != MotionType.Dynamic) continue; // asleep (maybe since the start of this step)
            ref var d = ref b.Data;
            if (rb.UseGravity) d.Velocity += dg;
            if (!rb.HasSubstepImpulse) continue;
            d.Velocity += rb.SubstepVelocity;
            d.AngularVelocity += rb.SubstepAngularVelocity;
        }
    }

    public override int Order => SystemOrder.Physics;

    bool _disposed;

    /// <summary>The engine shuts down: the world's native buffers are released; later calls do nothing.</summary>
    protected internal override void Shutdown() => Dispose();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Dispose();
    }

    Vector3 _gravity = new(0, -9.81f, 0);

    public Vector3 Gravity
    {
        get => _gravity;
        set { if (RigidBody.IsFinite(value)) _gravity = value; }
    }

    public int BodyCount => _bodies.Count;
    public long StepCount => _step;

    // ------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) { Engine.Log.Warning($"Layer collision setting ignored: layers {a} and {b} must be 0..31."); return; }
        if (ignore) { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        else { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a <= 31 && (uint)b <= 31 && (_layerCollides[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int CollisionMaskOf(int layer) => (int)_layerCollides[layer & 31];

    // ------------------------------------------------------------ broad phase

    internal Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is RigidBodyShape s) return _byShape.TryGetValue(s.ShapeId, out var c) ? c : null;
        if (proxy is HeightfieldProxy h) return h.Collider;
        return null;
    }

    internal Collider? ColliderOfShapeId(ulong id)
    {
        if (_byShape.TryGetValue(id, out var c)) return c;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var h = _terrains[i].Proxy;
            if (h != null && h.OwnsId(id)) return _terrains[i];
        }
        return null;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is HeightfieldProxy ha) return ha.Collide(this, b);
        if (b is HeightfieldProxy hb) return hb.Collide(this, a);
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (!_byShape.TryGetValue(sa.ShapeId, out var ca) || !_byShape.TryGetValue(sb.ShapeId, out var cb)) return true;
        return ShouldCollide(ca, cb);
    }

    internal bool ShouldCollide(Collider ca, Collider cb)
    {
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (ca.Host != null && !ca.Host.DetectCollisions) return false;
        if (cb.Host != null && !cb.Host.DetectCollisions) return false;
        return LayersCollide(ca.Owner.Layer, cb.Owner.Layer);
    }

    // ------------------------------------------------------------ terrain

    readonly List<TerrainCollider> _waitingTerrains = new();

    void AddTerrain(TerrainCollider tc)
    {
        var terrain = tc.TerrainOrOwn;
        if (terrain?.Data == null)
        {
            // The terrain or its data may come a moment later (set after the collider was added).
            if (!_waitingTerrains.Contains(tc)) _waitingTerrains.Add(tc);
            return;
        }
        var proxy = new HeightfieldProxy(tc, terrain, World);
        tc.Proxy = proxy;
        World.DynamicTree.AddProxy(proxy, false);
        _terrains.Add(tc);
    }

    /// <summary>Terrains waiting for data join; terrains whose heights or position changed refresh their bounds.</summary>
    void CheckTerrains()
    {
        for (int i = _waitingTerrains.Count - 1; i >= 0; i--)
        {
            var tc = _waitingTerrains[i];
            if (tc.TerrainOrOwn?.Data == null) continue;
            _waitingTerrains.RemoveAt(i);
            if (tc.Registered) AddTerrain(tc);
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            var h = _terrains[i].Proxy;
            if (h != null && h.IsStale) RefreshTerrain(_terrains[i]);
        }
    }

    void RemoveTerrain(TerrainCollider tc)
    {
        _waitingTerrains.Remove(tc);
        if (tc.Proxy == null) return;
        World.DynamicTree.RemoveProxy(tc.Proxy);
        _terrains.Remove(tc);
        tc.Proxy = null;
    }

    /// <summary>Refreshes a terrain collider's bounds after its heights or position changed.</summary>
    internal void RefreshTerrain(TerrainCollider tc)
    {
        if (tc.Proxy == null) return;
        World.DynamicTree.RemoveProxy(tc.Proxy);
        tc.Proxy.UpdateBounds();
        World.DynamicTree.AddProxy(tc.Proxy, false);
    }

    internal JBody BodyOf(Collider c) => c is TerrainCollider ? World.NullBody : c.Body ?? World.NullBody;
}
