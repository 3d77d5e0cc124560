/*
 * Turns the physics engine's contacts and overlaps into enter, stay and exit callbacks on
 * behaviours. DetectTriggers and DetectCollisions keep one pooled PairState per pair of colliders,
 * stamp it with _step while the pair touches, and compare that stamp afterwards to choose the
 * event. Both queue into _events, which Dispatch delivers, so Dispatch must run after detection.
 * OnBeginCollide stands apart and mixes two colliders' materials into a contact's friction and
 * restitution. When a collider leaves the world, DropPairsOf removes its pairs without exit
 * events.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

public sealed partial class PhysicsWorld
{
    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>
    /// One callback to deliver to one side; each pair queues two of these per step. Collision stays
    /// null for trigger kinds.
    /// </summary>
    struct PendingEvent
    {
        public EventKind Kind;
        public Collider Receiver;
        public Collider Other;
        public Collision? Collision;
    }

    /// <summary>
    /// Memory of a touching pair between steps. ForA and ForB are refilled each step and reused
    /// through the pool, so a behaviour must copy what it wants to keep after its callback.
    /// </summary>
    sealed class PairState
    {
        public Collider A = null!, B = null!;
        /// <summary>
        /// Step in which the pair was last found touching; any other value than _step after
        /// detection means it has ended.
        /// </summary>
        public long LastStep;
        /// <summary>
        /// Set once the enter event is queued, which makes later touching steps report stay.
        /// </summary>
        public bool Entered;
        public readonly Collision ForA = new(), ForB = new();

        // Room for a few manifolds' contacts, so the first touch of a pair grows no list.
        public PairState() { ForA.Contacts.Capacity = 8; ForB.Contacts.Capacity = 8; }
    }

    // Sized for a level's usual handful of touching pairs up front, so the first start line or bump of a drive
    // makes no garbage; more grow as needed.
    const int PairsAtHand = 16;
    readonly Dictionary<long, PairState> _triggerPairs = new(PairsAtHand);
    readonly Dictionary<long, PairState> _collisionPairs = new(PairsAtHand);
    readonly Stack<PairState> _pairPool = NewPairPool(PairsAtHand);
    /// <summary>
    /// Scratch list of keys to remove, filled while a pair dictionary is enumerated and used after;
    /// cleared again by each user.
    /// </summary>
    readonly List<long> _endedPairs = new(PairsAtHand);
    readonly List<PendingEvent> _events = new(PairsAtHand * 4);
    readonly List<IDynamicTreeProxy> _candidates = new(PairsAtHand * 2);

    static Stack<PairState> NewPairPool(int n)
    {
        var pool = new Stack<PairState>(n);
        for (int i = 0; i < n; i++) pool.Push(new PairState());
        return pool;
    }
    readonly HashSet<Arbiter> _seenArbiters = new();
    readonly Action<Arbiter> _onBeginCollide;

    /// <summary>
    /// Gives the same key for either order, with the smaller id in the high half: ids 3 and 7 give
    /// (3 &lt;&lt; 32) | 7 both ways. The uint cast stops sign extension from overwriting the high
    /// half.
    /// </summary>
    static long PairKey(Collider a, Collider b) => ((long)Math.Min(a.Id, b.Id) << 32) | (uint)Math.Max(a.Id, b.Id);

    PairState RentPair(Collider a, Collider b)
    {
        var p = _pairPool.Count > 0 ? _pairPool.Pop() : new PairState();
        // A is the side with the lower id, whatever order the caller used, so callers must compare
        // with pair.A before giving a side its sign.
        if (a.Id > b.Id) (a, b) = (b, a);
        p.A = a; p.B = b; p.Entered = false; p.LastStep = 0;
        p.ForA.RelativeVelocity = Vector3.Zero; p.ForB.RelativeVelocity = Vector3.Zero;
        return p;
    }

    void ReturnPair(PairState p)
    {
        p.A = null!; p.B = null!;
        // Clearing keeps the lists' capacity, so a reused pair need not allocate again.
        p.ForA.Contacts.Clear(); p.ForB.Contacts.Clear();
        p.ForA.Collider = null!; p.ForB.Collider = null!;
        _pairPool.Push(p);
    }

    /// <summary>A collider left the world: its pairs end without callbacks (a deactivated object reports nothing).</summary>
    void DropPairsOf(Collider c)
    {
        DropFrom(_triggerPairs, c);
        DropFrom(_collisionPairs, c);
    }

    void DropFrom(Dictionary<long, PairState> pairs, Collider c)
    {
        if (pairs.Count == 0) return;
        _endedPairs.Clear();
        foreach (var kv in pairs) if (kv.Value.A == c || kv.Value.B == c) _endedPairs.Add(kv.Key);
        foreach (var k in _endedPairs) { ReturnPair(pairs[k]); pairs.Remove(k); }
        _endedPairs.Clear();
    }

    // ------------------------------------------------------------ material mixing and impact speed

    void OnBeginCollide(Arbiter arb)
    {
        ref ContactData cd = ref arb.Handle.Data;
        var ca = ColliderOfShapeId(cd.Key.Key1);
        var cb = ColliderOfShapeId(cd.Key.Key2);
        var ma = ca?.Material ?? DefaultMaterial;
        var mb = cb?.Material ?? DefaultMaterial;
        // Plain averages: dynamic frictions 0.6 and 1.0 give 0.8. A shape without a collider or
        // material counts as DefaultMaterial, and StaticFriction is not read here.
        cd.Friction = 0.5f * (ma.DynamicFriction + mb.DynamicFriction);
        cd.Restitution = 0.5f * (ma.Bounciness + mb.Bounciness);
    }

    /// <summary>Velocity of a body's material at a point as it was when the step began.</summary>
    static Vector3 StepStartPointVelocity(JBody b, Vector3 p) =>
        b.Tag is RigidBody rb && b.MotionType != MotionType.Static
            ? rb.StepStartVelocity + Vector3.Cross(rb.StepStartAngularVelocity, p - rb.StepStartCom)
            : Vector3.Zero;

    /// <summary>Used where a collider has no material: the same for every side.</summary>
    public readonly PhysicsMaterial DefaultMaterial = new("Default");

    /// <summary>
    /// Linear velocity plus spin times the arm from the body's position, taken from the current
    /// state; StepStartPointVelocity does the same for the state before the step.
    /// </summary>
    internal static Vector3 PointVelocity(JBody b, Vector3 p) => b.MotionType == MotionType.Static
        ? Vector3.Zero
        : (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, p - (Vector3)b.Position);

    // ------------------------------------------------------------ triggers

    void DetectTriggers()
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            if (!trig.IsLive || trig.Body == null) continue;
            var tb = trig.Body;
            bool trigStatic = trig.Host == null;
            if (!WantsAny(trig, Callbacks.Trigger) && !AnyoneMayWantTriggers) continue;
            for (int si = 0; si < trig.Shapes.Count; si++)
            {
                var ts = trig.Shapes[si];
                _candidates.Clear();
                var box = ts.WorldBoundingBox;
                // The tree only compares bounding boxes, so its candidates still need the exact
                // overlap test below.
                World.DynamicTree.Query(_candidates, box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape s) continue;
                    if (!_byShape.TryGetValue(s.ShapeId, out var other) || other == trig || !other.IsLive) continue;
                    // A null Host marks a collider without a moving body.
                    if (trigStatic && other.Host == null) continue; // one side must move
                    // Two triggers meet too (a moving sensor entering a water volume); such a pair is found from
                    // both sides and kept once by its key.
                    if (other.Host != null && other.Host == trig.Host) continue;
                    if (!LayersCollide(trig.Owner.Layer, other.Owner.Layer)) continue;
                    var ob = s.RigidBody;
                    // The costliest test comes last, after the cheap filters have thinned out the
                    // candidates.
                    if (!NarrowPhase.Overlap(ts, s, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                    long key = PairKey(trig, other);
                    if (!_triggerPairs.TryGetValue(key, out var pair))
                    {
                        pair = RentPair(trig, other);
                        _triggerPairs[key] = pair;
                    }
                    // Several overlapping shapes of the same two colliders only repeat this stamp,
                    // so the pair still yields one event per side.
                    pair.LastStep = _step;
                }
            }
        }
        if (_triggerPairs.Count == 0) return;
        _endedPairs.Clear();
        foreach (var kv in _triggerPairs)
        {
            var p = kv.Value;
            // A is merely the lower id and may not be the trigger; both sides are told, so the
            // order does not matter.
            var trig = p.A;
            var other = p.B;
            EventKind kind;
            // A pair overlapping in steps 10 and 11 but not 12 reports enter, stay and exit in
            // turn.
            if (p.LastStep != _step) { kind = EventKind.TriggerExit; _endedPairs.Add(kv.Key); }
            else if (!p.Entered) { kind = EventKind.TriggerEnter; p.Entered = true; }
            else kind = EventKind.TriggerStay;
            _events.Add(new PendingEvent { Kind = kind, Receiver = trig, Other = other });
            _events.Add(new PendingEvent { Kind = kind, Receiver = other, Other = trig });
        }
        // These pairs can return to the pool before delivery because trigger events carry only the
        // colliders, no Collision.
        foreach (var k in _endedPairs) { ReturnPair(_triggerPairs[k]); _triggerPairs.Remove(k); }
        _endedPairs.Clear();
    }

    /// <summary>Moving colliders may listen for triggers too, so trigger queries always run.</summary>
    const bool AnyoneMayWantTriggers = true;

    // ------------------------------------------------------------ collisions

    void DetectCollisions()
    {
        _seenArbiters.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i].Body!;
            foreach (var arb in b.Contacts)
            {
                // An arbiter is listed by both of its bodies; handling it twice would double the
                // contacts and impulses.
                if (!_seenArbiters.Add(arb)) continue;
                ref ContactData cd = ref arb.Handle.Data;
                if (Touching(cd.UsageMask) == 0) continue;
                var c1 = ColliderOfShapeId(cd.Key.Key1);
                var c2 = ColliderOfShapeId(cd.Key.Key2);
                if (c1 == null || c2 == null) continue;
                // Pairs that nobody listens to are never tracked, which saves gathering their
                // contacts.
                if (!WantsAny(c1, Callbacks.Collision) && !WantsAny(c2, Callbacks.Collision)) continue;
                // Which collider sits on Body1 (the contact normal points from Body1 to Body2).
                if (BodyOf(c1) != arb.Body1) (c1, c2) = (c2, c1);
                long key = PairKey(c1, c2);
                if (!_collisionPairs.TryGetValue(key, out var pair))
                {
                    pair = RentPair(c1, c2);
                    _collisionPairs[key] = pair;
                }
                // Only the first arbiter of a pair in a step resets its data. Colliders with
                // several shapes, such as triangle meshes, can bring more arbiters, whose contacts
                // and impulses add up.
                if (pair.LastStep != _step)
                {
                    pair.LastStep = _step;
                    pair.ForA.Contacts.Clear(); pair.ForB.Contacts.Clear();
                    pair.ForA.Impulse = Vector3.Zero; pair.ForB.Impulse = Vector3.Zero;
                    pair.ForA.Collider = pair.B; pair.ForB.Collider = pair.A;
                    pair.ForA.ThisCollider = pair.A; pair.ForB.ThisCollider = pair.B;
                }
                // True only for the first arbiter of a new pair, as AddContacts then adds at least
                // one contact. The impact velocity therefore stays unchanged through later stay
                // and exit events.
                if (!pair.Entered && pair.ForA.Contacts.Count == 0)
                {
                    // Impact: velocity of Body2 relative to Body1 at the first contact, before this step's solve.
                    var p = ContactPointOf(arb, ref cd);
                    var rel = StepStartPointVelocity(arb.Body2, p) - StepStartPointVelocity(arb.Body1, p);
                    bool aOnBody1 = pair.A == c1;
                    // Each side sees the other's velocity minus its own. If Body2 falls at 10 m/s
                    // onto a static Body1, the side on Body1 gets (0, -10, 0) and the side on
                    // Body2 gets (0, 10, 0).
                    pair.ForA.RelativeVelocity = aOnBody1 ? rel : -rel;
                    pair.ForB.RelativeVelocity = aOnBody1 ? -rel : rel;
                }
                AddContacts(arb, ref cd, pair, pair.A == c1);
            }
        }
        _endedPairs.Clear();
        foreach (var kv in _collisionPairs)
        {
            var p = kv.Value;
            EventKind kind;
            // An ended pair was not reset this step, so its exit event still carries the contacts
            // and impulse of the last touching step.
            if (p.LastStep != _step) { kind = EventKind.CollisionExit; _endedPairs.Add(kv.Key); }
            else if (!p.Entered) { kind = EventKind.CollisionEnter; p.Entered = true; }
            else kind = EventKind.CollisionStay;
            _events.Add(new PendingEvent { Kind = kind, Receiver = p.A, Other = p.B, Collision = p.ForA });
            _events.Add(new PendingEvent { Kind = kind, Receiver = p.B, Other = p.A, Collision = p.ForB });
        }
        // Exits are delivered below, before the pair objects go back to the pool at the next detection.
        _exitedCollisionPairs.Clear();
        // Exited pairs leave the dictionary now but stay out of the pool, since queued events
        // refer to their Collision objects. DropPairsOf can no longer find them, so they are not
        // returned twice.
        foreach (var k in _endedPairs) { _exitedCollisionPairs.Add(_collisionPairs[k]); _collisionPairs.Remove(k); }
        _endedPairs.Clear();
    }

    readonly List<PairState> _exitedCollisionPairs = new(PairsAtHand);

    /// <summary>
    /// World position of the first touching slot, measured from Body1. The caller has already
    /// checked that some slot touches, so the last branch can assume slot 3.
    /// </summary>
    static Vector3 ContactPointOf(Arbiter arb, ref ContactData cd)
    {
        uint t = Touching(cd.UsageMask);
        ref ContactData.Contact c = ref cd.Contact0;
        if ((t & 1u) == 0) { if ((t & 2u) != 0) c = ref cd.Contact1; else if ((t & 4u) != 0) c = ref cd.Contact2; else c = ref cd.Contact3; }
        return (Vector3)arb.Body1.Position + (Vector3)c.RelativePosition1;
    }

    /// <summary>Contact slots that touch now or pushed in the last solve (a contact that stopped a fast body, or a
    /// swept one, may have broken again by the end of the step but was a hit all the same).</summary>
    static uint Touching(uint usageMask) => (usageMask | (usageMask >> 4)) & 0xFu;

    void AddContacts(Arbiter arb, ref ContactData cd, PairState pair, bool aOnBody1)
    {
        int substeps = Math.Max(1, World.SubstepCount);
        // A UsageMask of 0x21 has bits 0 and 5 set and yields 0x3, so slots 0 and 1 are reported.
        uint touching = Touching(cd.UsageMask);
        for (int i = 0; i < 4; i++)
        {
            if ((touching & (1u << i)) == 0) continue;
            ref ContactData.Contact c = ref cd.Contact0;
            if (i == 1) c = ref cd.Contact1; else if (i == 2) c = ref cd.Contact2; else if (i == 3) c = ref cd.Contact3;
            var p1 = (Vector3)arb.Body1.Position + (Vector3)c.RelativePosition1;
            var p2 = (Vector3)arb.Body2.Position + (Vector3)c.RelativePosition2;
            var n = (Vector3)c.Normal; // pushes Body2
            // Negative when the surfaces overlap: with n = +Y, p1 at height 0 and p2 at -0.01 give
            // -0.01.
            float sep = Vector3.Dot(p2 - p1, n);
            // The solver's impulse is per substep, so it is scaled up to the whole step: 2 N·s at
            // 4 substeps counts as 8.
            var impulse = n * (c.Impulse * substeps);
            var point = 0.5f * (p1 + p2);
            // n pushes Body2, so the side on Body1 gets it negated; normals and impulses then both
            // point towards the receiver.
            pair.ForA.Contacts.Add(new ContactPoint
            {
                Point = point, Normal = aOnBody1 ? -n : n, ThisCollider = pair.A, OtherCollider = pair.B, Separation = sep,
            });
            pair.ForB.Contacts.Add(new ContactPoint
            {
                Point = point, Normal = aOnBody1 ? n : -n, ThisCollider = pair.B, OtherCollider = pair.A, Separation = sep,
            });
            pair.ForA.Impulse += aOnBody1 ? -impulse : impulse;
            pair.ForB.Impulse += aOnBody1 ? impulse : -impulse;
        }
    }

    // ------------------------------------------------------------ delivery

    /// <summary>Whether a behaviour on the collider's object or its body's object overrides one of the callbacks.</summary>
    static bool WantsAny(Collider c, Callbacks flags)
    {
        if (ObjectWants(c.Owner, flags)) return true;
        var host = c.Host;
        // The body's object is scanned only if it differs from the collider's own, which was
        // checked above.
        return host != null && host.Owner != c.Owner && ObjectWants(host.Owner, flags);
    }

    static bool ObjectWants(SceneObject o, Callbacks flags)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.OverriddenCallbacks & flags) != 0) return true;
        return false;
    }

    /// <summary>
    /// Runs callbacks only after detection has finished, so behaviours that add or remove colliders
    /// do not alter the pair dictionaries while they are being enumerated.
    /// </summary>
    void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A side that left the world during an earlier callback of this step hears nothing more.
            if (!e.Receiver.Registered || !e.Other.Registered) continue;
            // The collider's own object hears the event first, then its body's object if that is a
            // different one.
            Deliver(e.Receiver.Owner, e);
            var host = e.Receiver.Host;
            if (host != null && host.Owner != e.Receiver.Owner) Deliver(host.Owner, e);
        }
        _events.Clear();
        // The exit callbacks have run, so nothing in the queue needs these pairs' Collision
        // objects any more.
        foreach (var p in _exitedCollisionPairs) ReturnPair(p);
        _exitedCollisionPairs.Clear();
    }

    void Deliver(SceneObject o, in PendingEvent e)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Checked for each behaviour at its turn, because an earlier callback may have made it
            // dormant.
            if (comps[i] is not Behaviour b || !b.IsLive) continue;
            var f = b.OverriddenCallbacks;
            // An exception is reported against its behaviour and the loop goes on, so the
            // remaining behaviours still get the event.
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter: if ((f & Callbacks.TriggerEnter) != 0) b.OnTriggerEnter(e.Other); break;
                    case EventKind.TriggerStay: if ((f & Callbacks.TriggerStay) != 0) b.OnTriggerStay(e.Other); break;
                    case EventKind.TriggerExit: if ((f & Callbacks.TriggerExit) != 0) b.OnTriggerExit(e.Other); break;
                    case EventKind.CollisionEnter: if ((f & Callbacks.CollisionEnter) != 0) b.OnCollisionEnter(e.Collision!); break;
                    case EventKind.CollisionStay: if ((f & Callbacks.CollisionStay) != 0) b.OnCollisionStay(e.Collision!); break;
                    case EventKind.CollisionExit: if ((f & Callbacks.CollisionExit) != 0) b.OnCollisionExit(e.Collision!); break;
                }
            }
            catch (Exception ex) { Engine.ReportException(b, ex); }
        }
    }
}
