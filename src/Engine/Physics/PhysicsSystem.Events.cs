using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Showroom.Engine.Physics;

/// <summary>
/// Trigger and collision notifications. The library reports contact begin and end per shape pair
/// during the step and nothing for triggers; here pairs of colliders are tracked, stays are added,
/// exits are made when a collider leaves, and everything is queued and delivered after the step, so
/// handlers may activate, deactivate, move or destroy objects.
/// </summary>
public sealed partial class PhysicsSystem
{
    private sealed class ContactPair
    {
        public Collider a = null!, b = null!;
        public ulong key;
        public readonly List<Arbiter> arbiters = new(2);
        public bool fresh, entered;
        public int grace;
        public Vector3 impactVelocity; // of b relative to a, metres per second
    }

    private sealed class TriggerPair
    {
        public Collider a = null!, b = null!;
        public ulong key;
        public int seenStep;
        public bool entered;
    }

    private struct PendingEvent
    {
        public PhysicsEventKind kind;
        public Collider a, b;
        public Vector3 relativeVelocity; // of b relative to a
        public int contactStart, contactCount;
    }

    private readonly Dictionary<ulong, ContactPair> _pairs = new();
    private readonly List<ContactPair> _pairList = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly Dictionary<ulong, TriggerPair> _triggers = new();
    private readonly List<TriggerPair> _triggerList = new();
    private readonly Stack<TriggerPair> _triggerPool = new();
    private readonly List<(Collider, Collider)> _triggerHits = new();
    private readonly object _triggerLock = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<ContactPoint> _contactBuffer = new();
    private readonly Collision _collision = new();
    private int _stepIndex;
    private bool _dispatching;

    /// <summary>How many steps a pair whose body was rebuilt may go without contacts before it ends (the library reports new contacts one step late).</summary>
    private const int RebuildGrace = 2;

    private static ulong PairKey(Collider a, Collider b)
    {
        uint x = (uint)a.GetInstanceId(), y = (uint)b.GetInstanceId();
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    // ---- during the step (stepping thread) ----

    internal void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var ca) || !shapeOwners.TryGetValue(cd.Key.Key2, out var cb)) return;
        if (ca.triggerFlag || cb.triggerFlag) return;
        ulong key = PairKey(ca, cb);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            if (!ca.ListensToCollisions && !cb.ListensToCollisions) return;
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.a = ca; pair.b = cb; pair.key = key;
            pair.fresh = true; pair.entered = false; pair.grace = 0;
            pair.impactVelocity = VelocityOf(cb) - VelocityOf(ca);
            _pairs.Add(key, pair);
            _pairList.Add(pair);
        }
        if (!pair.arbiters.Contains(arbiter)) pair.arbiters.Add(arbiter);
    }

    internal void OnEndCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var ca) || !shapeOwners.TryGetValue(cd.Key.Key2, out var cb)) return;
        if (_pairs.TryGetValue(PairKey(ca, cb), out var pair)) pair.arbiters.Remove(arbiter);
    }

    /// <summary>Called from the narrow-phase filter on worker threads.</summary>
    internal void RecordTriggerOverlap(Collider a, Collider b)
    {
        lock (_triggerLock) _triggerHits.Add((a, b));
    }

    private static Vector3 VelocityOf(Collider c)
    {
        var o = c.owner;
        if (o is null || o.jb.MotionType == MotionType.Static) return Vector3.Zero;
        return (Vector3)o.jb.Velocity * InvS;
    }

    // ---- bodies rebuilt or leaving ----

    /// <summary>The body's shapes are about to be replaced: its contacts vanish without an end report; give them a grace period.</summary>
    internal void SuspendPairsOf(PhysicsBody body)
    {
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (ReferenceEquals(p.a.owner, body) || ReferenceEquals(p.b.owner, body))
            {
                p.arbiters.Clear();
                p.grace = RebuildGrace;
            }
        }
    }

    /// <summary>A collider leaves (disabled, deactivated, destroyed): the exits that are due go out after the step.</summary>
    internal void EndPairsOf(Collider c)
    {
        for (int i = _pairList.Count - 1; i >= 0; i--)
        {
            var p = _pairList[i];
            if (!ReferenceEquals(p.a, c) && !ReferenceEquals(p.b, c)) continue;
            if (p.entered) Queue(PhysicsEventKind.CollisionExit, p.a, p.b, Vector3.Zero, 0, 0);
            RemovePairAt(i);
        }
        for (int i = _triggerList.Count - 1; i >= 0; i--)
        {
            var p = _triggerList[i];
            if (!ReferenceEquals(p.a, c) && !ReferenceEquals(p.b, c)) continue;
            if (p.entered) Queue(PhysicsEventKind.TriggerExit, p.a, p.b, Vector3.Zero, 0, 0);
            RemoveTriggerAt(i);
        }
    }

    private void RemovePairAt(int i)
    {
        var p = _pairList[i];
        _pairs.Remove(p.key);
        int last = _pairList.Count - 1;
        _pairList[i] = _pairList[last];
        _pairList.RemoveAt(last);
        p.arbiters.Clear();
        p.a = null!; p.b = null!;
        _pairPool.Push(p);
    }

    private void RemoveTriggerAt(int i)
    {
        var p = _triggerList[i];
        _triggers.Remove(p.key);
        int last = _triggerList.Count - 1;
        _triggerList[i] = _triggerList[last];
        _triggerList.RemoveAt(last);
        p.a = null!; p.b = null!;
        _triggerPool.Push(p);
    }

    private void Queue(PhysicsEventKind kind, Collider a, Collider b, Vector3 relativeVelocity, int contactStart, int contactCount) =>
        _events.Add(new PendingEvent { kind = kind, a = a, b = b, relativeVelocity = relativeVelocity, contactStart = contactStart, contactCount = contactCount });

    // ---- after the step ----

    private void CollectEvents()
    {
        _stepIndex++;

        // Triggers: this step's overlaps against the last step's.
        for (int i = 0; i < _triggerHits.Count; i++)
        {
            var (a, b) = _triggerHits[i];
            if (!a.inWorld || !b.inWorld) continue;
            ulong key = PairKey(a, b);
            if (!_triggers.TryGetValue(key, out var tp))
            {
                tp = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
                // The trigger side first, so that a trigger-vs-solid pair reads the same whichever shape came first.
                if (!a.triggerFlag && b.triggerFlag) (a, b) = (b, a);
                tp.a = a; tp.b = b; tp.key = key; tp.entered = false;
                _triggers.Add(key, tp);
                _triggerList.Add(tp);
            }
            tp.seenStep = _stepIndex;
        }
        _triggerHits.Clear();
        for (int i = _triggerList.Count - 1; i >= 0; i--)
        {
            var tp = _triggerList[i];
            bool present = tp.seenStep == _stepIndex
                           || tp.entered && BothAsleep(tp.a, tp.b); // sleeping pairs are not tested, yet still overlap
            if (present)
            {
                Queue(tp.entered ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter, tp.a, tp.b, Vector3.Zero, 0, 0);
                tp.entered = true;
            }
            else
            {
                if (tp.entered) Queue(PhysicsEventKind.TriggerExit, tp.a, tp.b, Vector3.Zero, 0, 0);
                RemoveTriggerAt(i);
            }
        }

        // Collisions.
        for (int i = _pairList.Count - 1; i >= 0; i--)
        {
            var p = _pairList[i];
            if (p.arbiters.Count == 0)
            {
                if (p.grace > 0) { p.grace--; continue; }
                if (p.entered) Queue(PhysicsEventKind.CollisionExit, p.a, p.b, Vector3.Zero, 0, 0);
                RemovePairAt(i);
                continue;
            }
            p.grace = 0;
            int start = _contactBuffer.Count;
            for (int k = 0; k < p.arbiters.Count; k++) SnapshotContacts(p.arbiters[k], p.a);
            var rel = p.fresh ? p.impactVelocity : VelocityOf(p.b) - VelocityOf(p.a);
            Queue(p.entered ? PhysicsEventKind.CollisionStay : PhysicsEventKind.CollisionEnter, p.a, p.b, rel, start, _contactBuffer.Count - start);
            p.fresh = false;
            p.entered = true;
        }
    }

    private static bool BothAsleep(Collider a, Collider b)
    {
        var oa = a.owner; var ob = b.owner;
        return oa is not null && ob is not null && !oa.jb.IsActive && !ob.jb.IsActive;
    }

    /// <summary>Copies the live contacts of one arbiter, seen from collider <paramref name="a"/> (normal towards a).</summary>
    private void SnapshotContacts(Arbiter arbiter, Collider a)
    {
        ref var cd = ref arbiter.Handle.Data;
        bool aIsFirst = shapeOwners.TryGetValue(cd.Key.Key1, out var first) && ReferenceEquals(first, a);
        JVector pos1 = arbiter.Body1.Position, pos2 = arbiter.Body2.Position;
        uint mask = cd.UsageMask;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (ContactData.MaskContact0 << i)) == 0) continue;
            ref var c = ref i == 0 ? ref cd.Contact0 : ref i == 1 ? ref cd.Contact1 : ref i == 2 ? ref cd.Contact2 : ref cd.Contact3;
            var p1 = (Vector3)(pos1 + c.RelativePosition1) * InvS;
            var p2 = (Vector3)(pos2 + c.RelativePosition2) * InvS;
            // The library's normal points from the first body towards the second.
            var n = -(Vector3)c.Normal;
            var onA = aIsFirst ? p1 : p2;
            var onB = aIsFirst ? p2 : p1;
            if (!aIsFirst) n = -n;
            _contactBuffer.Add(new ContactPoint { Point = onB, Normal = n, Separation = Vector3.Dot(onA - onB, n) });
        }
    }

    private void DispatchEvents()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            // Handlers may queue more (exits of what they deactivate); they are delivered in this pass.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.kind <= PhysicsEventKind.TriggerExit)
                {
                    DeliverTrigger(e.a, e.b, e.kind);
                    DeliverTrigger(e.b, e.a, e.kind);
                }
                else
                {
                    DeliverCollision(e, false);
                    DeliverCollision(e, true);
                }
            }
        }
        finally
        {
            _events.Clear();
            _contactBuffer.Clear();
            _dispatching = false;
        }
    }

    private static void DeliverTrigger(Collider receiver, Collider other, PhysicsEventKind kind)
    {
        var obj = receiver.SceneObject;
        PhysicsHandlers.SendTrigger(obj, kind, other);
        var body = receiver.owner?.rigidbody;
        if (body is not null && !ReferenceEquals(body.SceneObject, obj)) PhysicsHandlers.SendTrigger(body.SceneObject, kind, other);
    }

    private void DeliverCollision(in PendingEvent e, bool fromB)
    {
        var receiver = fromB ? e.b : e.a;
        var other = fromB ? e.a : e.b;
        var c = _collision;
        c.Collider = other;
        c.ThisCollider = receiver;
        c.Rigidbody = other.owner?.rigidbody;
        c.RelativeVelocity = fromB ? -e.relativeVelocity : e.relativeVelocity;
        c.contacts.Clear();
        for (int i = 0; i < e.contactCount; i++)
        {
            var cp = _contactBuffer[e.contactStart + i];
            if (fromB)
            {
                var onB = cp.Point;
                cp.Point = onB + cp.Normal * cp.Separation; // the point on a's surface
                cp.Normal = -cp.Normal;
            }
            cp.ThisCollider = receiver;
            cp.OtherCollider = other;
            c.contacts.Add(cp);
        }
        var obj = receiver.SceneObject;
        PhysicsHandlers.SendCollision(obj, e.kind, c);
        var body = receiver.owner?.rigidbody;
        if (body is not null && !ReferenceEquals(body.SceneObject, obj)) PhysicsHandlers.SendCollision(body.SceneObject, e.kind, c);
    }
}
