using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Trigger overlaps and solid contacts: which pairs, and telling the components about them.
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { TriggerExit, TriggerEnter, CollisionEnter }

    /// <summary>An unordered pair of colliders, by creation order (stable across runs).</summary>
    internal readonly struct PairKey : IEquatable<PairKey>
    {
        public readonly long A, B;

        public PairKey(long a, long b)
        {
            if (a < b) { A = a; B = b; }
            else { A = b; B = a; }
        }

        public bool Equals(PairKey other) => A == other.A && B == other.B;
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        // Not HashCode.Combine: that one is seeded per process.
        public override int GetHashCode() => unchecked((int)(A * 0x9E3779B1L) ^ (int)(B * 0x85EBCA77L) ^ (int)(B >> 32));
    }

    private struct PairState
    {
        public Collider A, B;
        public long Seen;
        /// <summary>A trigger pair's enter went out, so its end owes an exit.</summary>
        public bool Delivered;
    }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public PairKey Key;
        public Collider A, B;
        // The colliders' rigid bodies when the event was raised.
        public Rigidbody? BodyA, BodyB;
        public Vector3 Point, NormalA, RelativeVelocityA;
    }

    private readonly List<(Collider A, Collider B)> _triggerHits = new(256);
    private readonly Dictionary<PairKey, PairState> _triggers = new(512);
    private readonly Dictionary<PairKey, PairState> _contacts = new(512);
    private readonly List<PairKey> _endedPairs = new(64);
    private readonly List<PhysicsEvent> _events = new(128);
    private readonly List<Component> _hookTargets = new(32);
    private readonly List<(ulong, ulong)> _arbiterKeys = new(16);
    private readonly Collision _collision = new();
    private static readonly Comparison<PhysicsEvent> EventOrder = CompareEvents;

    /// <summary>
    /// Called by Jitter for each pair of shapes whose boxes overlap, every step. Applies the layer
    /// matrix; records trigger overlaps (at least one body not static) and keeps them out of the
    /// solver; lets solid pairs through when one body is dynamic.
    /// </summary>
    private bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape ia || proxyB is not IColliderShape ib) return true;
        var ca = ia.Collider;
        var cb = ib.Collider;
        if (!LayersInteract(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
        var sa = (RigidBodyShape)proxyA;
        var sb = (RigidBodyShape)proxyB;
        var ba = sa.RigidBody!;
        var bb = sb.RigidBody!;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
            JQuaternion qa = ba.Orientation, qb = bb.Orientation;
            JVector pa = ba.Position, pb = bb.Position;
            if (NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb))
                _triggerHits.Add(ca.Order < cb.Order ? (ca, cb) : (cb, ca));
            return false;
        }
        return ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }

    private static Rigidbody? BodyOf(Collider c) => c.Body?.Rigidbody;

    private void CollectTriggerEvents()
    {
        long step = _step;
        var hits = _triggerHits;
        for (int i = 0; i < hits.Count; i++)
        {
            var (a, b) = hits[i];
            var key = new PairKey(a.Order, b.Order);
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggers, key, out bool known);
            if (known)
            {
                state.Seen = step;
                continue;
            }
            state = new PairState { A = a, B = b, Seen = step };
            a.PairCount++;
            b.PairCount++;
            _events.Add(new PhysicsEvent { Kind = EventKind.TriggerEnter, Key = key, A = a, B = b, BodyA = BodyOf(a), BodyB = BodyOf(b) });
        }
        hits.Clear();

        var ended = _endedPairs;
        ended.Clear();
        foreach (var (key, state) in _triggers)
            if (state.Seen != step && !Resting(state.A, state.B)) ended.Add(key);
        for (int i = 0; i < ended.Count; i++)
        {
            _triggers.Remove(ended[i], out var state);
            EndTriggerPair(ended[i], state);
        }
        ended.Clear();
    }

    /// <summary>Jitter does not test pairs of bodies that are both asleep or static; such a pair
    /// that overlapped still does, unless one of them was moved.</summary>
    private bool Resting(Collider a, Collider b)
    {
        var ea = a.Body;
        var eb = b.Body;
        if (ea is null || eb is null) return false;
        return IsResting(ea) && IsResting(eb);
    }

    private bool IsResting(PhysicsBody e)
        => e.TeleportStep != _step && (e.Body.MotionType == MotionType.Static || !e.Body.IsActive);

    private void EndTriggerPair(PairKey key, in PairState state)
    {
        state.A.PairCount--;
        state.B.PairCount--;
        if (state.Delivered)
            _events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, Key = key, A = state.A, B = state.B, BodyA = BodyOf(state.A), BodyB = BodyOf(state.B) });
    }

    /// <summary>Solid pairs touching after the step, from Jitter's contacts; new ones raise an enter.</summary>
    private void CollectContactEvents()
    {
        long step = _step;
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (cd.UsageMask == 0) continue;
            if (!_shapes.TryGetValue(cd.Key.Key1, out var c1) || !_shapes.TryGetValue(cd.Key.Key2, out var c2)) continue;
            var key = new PairKey(c1.Order, c2.Order);
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool known);
            if (known)
            {
                state.Seen = step;
                continue;
            }
            bool firstIsA = c1.Order < c2.Order;
            var a = firstIsA ? c1 : c2;
            var b = firstIsA ? c2 : c1;
            state = new PairState { A = a, B = b, Seen = step };
            a.PairCount++;
            b.PairCount++;

            // Jitter's normal points from the first body to the second.
            ContactPoint(ref cd, out var point, out var normal);
            var va = a.Body!.IsStatic ? Vector3.Zero : a.Body.VelocityBeforeStep;
            var vb = b.Body!.IsStatic ? Vector3.Zero : b.Body.VelocityBeforeStep;
            _events.Add(new PhysicsEvent
            {
                Kind = EventKind.CollisionEnter, Key = key, A = a, B = b, BodyA = BodyOf(a), BodyB = BodyOf(b),
                Point = point, NormalA = firstIsA ? -normal : normal, RelativeVelocityA = vb - va,
            });
        }

        var ended = _endedPairs;
        ended.Clear();
        foreach (var (key, state) in _contacts)
            if (state.Seen != step && !StillTouching(state.A, state.B)) ended.Add(key);
        for (int i = 0; i < ended.Count; i++)
        {
            _contacts.Remove(ended[i], out var state);
            state.A.PairCount--;
            state.B.PairCount--;
        }
        ended.Clear();
    }

    /// <summary>
    /// Jitter drops a pair's contact points as they drift (a car sliding along a wall or past
    /// another car's nose, a body settling, a teleported body) and makes new ones a step later.
    /// A pair it no longer reports stays in contact while it still could touch and its shapes
    /// are at most <see cref="ContactMargin"/> apart, so such a flicker raises no second enter.
    /// </summary>
    private bool StillTouching(Collider a, Collider b)
    {
        if (_contactMargin <= 0f) return false;
        var ea = a.Body;
        var eb = b.Body;
        if (ea is null || eb is null || a.IsTrigger || b.IsTrigger) return false;
        if (!ea.IsDynamic && !eb.IsDynamic) return false;
        if (!LayersInteract(a.GameObject.Layer, b.GameObject.Layer)) return false;
        var sa = a.Shape!;
        var sb = b.Shape!;
        JQuaternion qa = ea.Body.Orientation, qb = eb.Body.Orientation;
        JVector pa = ea.Body.Position, pb = eb.Body.Position;
        // False when the shapes overlap.
        if (!NarrowPhase.Distance(sa, sb, qa, qb, pa, pb, out _, out _, out _, out float distance)) return true;
        return distance <= _contactMargin;
    }

    private static void ContactPoint(ref ContactData cd, out Vector3 point, out Vector3 normal)
    {
        uint mask = cd.UsageMask;
        if ((mask & 0xFu) == 0) mask >>= 4;
        ref var k = ref cd.Contact0;
        if ((mask & 1u) == 0)
        {
            if ((mask & 2u) != 0) k = ref cd.Contact1;
            else if ((mask & 4u) != 0) k = ref cd.Contact2;
            else k = ref cd.Contact3;
        }
        point = (Vector3)cd.Body1.Data.Position + (Vector3)k.RelativePosition1;
        normal = k.Normal;
    }

    // ---------------------------------------------------------------- pairs that end outside the step

    /// <summary>A collider leaves the world: its trigger pairs end (exits owed are delivered
    /// after the next step, or later in the current delivery) and its contacts are forgotten.</summary>
    private void EndPairs(Collider c)
    {
        if (c.PairCount == 0) return;
        var ended = _endedPairs;
        ended.Clear();
        foreach (var (key, state) in _triggers)
            if (state.A == c || state.B == c) ended.Add(key);
        for (int i = 0; i < ended.Count; i++)
        {
            _triggers.Remove(ended[i], out var state);
            EndTriggerPair(ended[i], state);
        }
        ended.Clear();
        ForgetContacts(c);
    }

    private void ForgetContacts(Collider c)
    {
        if (c.PairCount == 0) return;
        var ended = _endedPairs;
        ended.Clear();
        foreach (var (key, state) in _contacts)
            if (state.A == c || state.B == c) ended.Add(key);
        for (int i = 0; i < ended.Count; i++)
        {
            _contacts.Remove(ended[i], out var state);
            state.A.PairCount--;
            state.B.PairCount--;
        }
        ended.Clear();
    }

    /// <summary>Ends the collider's solid contacts now, in Jitter too (a layer or trigger change).</summary>
    private void DropContacts(Collider c)
    {
        ForgetContacts(c);
        ulong id = c.Shape!.ShapeId;
        var keys = _arbiterKeys;
        keys.Clear();
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            var k = contacts[i].Key;
            if (k.Key1 == id || k.Key2 == id) keys.Add((k.Key1, k.Key2));
        }
        RemoveArbiters(keys);
    }

    private void DropContactsWhere(Func<PhysicsWorld, Collider, Collider, bool> drop)
    {
        var keys = _arbiterKeys;
        keys.Clear();
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            var k = contacts[i].Key;
            if (_shapes.TryGetValue(k.Key1, out var c1) && _shapes.TryGetValue(k.Key2, out var c2) && drop(this, c1, c2))
            {
                keys.Add((k.Key1, k.Key2));
                ForgetContacts(c1);
            }
        }
        RemoveArbiters(keys);
    }

    private void RemoveArbiters(List<(ulong, ulong)> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (_world.GetArbiter(keys[i].Item1, keys[i].Item2, out var arbiter)) _world.Remove(arbiter);
        keys.Clear();
    }

    // ---------------------------------------------------------------- delivery

    private static int CompareEvents(PhysicsEvent x, PhysicsEvent y)
    {
        int c = (int)x.Kind - (int)y.Kind;
        if (c != 0) return c;
        c = x.Key.A.CompareTo(y.Key.A);
        return c != 0 ? c : x.Key.B.CompareTo(y.Key.B);
    }

    /// <summary>
    /// Delivers the collected events: trigger exits, then trigger enters, then contact enters,
    /// each in the pairs' creation order. Each event goes to both colliders' sides; a side is the
    /// collider's object and, if different, the object of its rigid body (a trigger on a car's
    /// child reaches the car's root). As in the common engine convention, every live component
    /// of an active object that overrides the hook receives it, enabled or not.
    ///
    /// Handlers may destroy objects, disable colliders or change layers: an enter whose pair ended
    /// meanwhile is dropped, and exits owed by colliders disabled during delivery are delivered at
    /// the end of this same delivery.
    /// </summary>
    private void Dispatch()
    {
        if (_events.Count == 0) return;
        if (_events.Count > 1) _events.Sort(EventOrder);
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    {
                        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_triggers, e.Key);
                        if (Unsafe.IsNullRef(ref state)) continue;
                        state.Delivered = true;
                        DeliverTrigger(e, Hooks.TriggerEnter);
                        break;
                    }
                    case EventKind.TriggerExit:
                        DeliverTrigger(e, Hooks.TriggerExit);
                        break;
                    default:
                        if (!_contacts.ContainsKey(e.Key)) continue;
                        DeliverCollision(e);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    private void DeliverTrigger(in PhysicsEvent e, Hooks hook)
    {
        CallTrigger(e.A.GameObject, e.B, hook);
        if (e.BodyA is { } ra && ra.GameObject != e.A.GameObject) CallTrigger(ra.GameObject, e.B, hook);
        CallTrigger(e.B.GameObject, e.A, hook);
        if (e.BodyB is { } rb && rb.GameObject != e.B.GameObject) CallTrigger(rb.GameObject, e.A, hook);
    }

    private void DeliverCollision(in PhysicsEvent e)
    {
        var col = _collision;
        col.Collider = e.B;
        col.Rigidbody = e.BodyB;
        col.Point = e.Point;
        col.Normal = e.NormalA;
        col.RelativeVelocity = e.RelativeVelocityA;
        CallCollision(e.A.GameObject, col);
        if (e.BodyA is { } ra && ra.GameObject != e.A.GameObject) CallCollision(ra.GameObject, col);

        col.Collider = e.A;
        col.Rigidbody = e.BodyA;
        col.Point = e.Point;
        col.Normal = -e.NormalA;
        col.RelativeVelocity = -e.RelativeVelocityA;
        CallCollision(e.B.GameObject, col);
        if (e.BodyB is { } rb && rb.GameObject != e.B.GameObject) CallCollision(rb.GameObject, col);
    }

    private void CallTrigger(GameObject go, Collider other, Hooks hook)
    {
        int start = Gather(go, hook);
        try
        {
            for (int i = start; i < _hookTargets.Count; i++)
                PhysicsHooks.Trigger(_hookTargets[i], other, hook);
        }
        finally
        {
            _hookTargets.RemoveRange(start, _hookTargets.Count - start);
        }
    }

    private void CallCollision(GameObject go, Collision collision)
    {
        int start = Gather(go, Hooks.CollisionEnter);
        try
        {
            for (int i = start; i < _hookTargets.Count; i++)
                PhysicsHooks.CollisionEnter(_hookTargets[i], collision);
        }
        finally
        {
            _hookTargets.RemoveRange(start, _hookTargets.Count - start);
        }
    }

    /// <summary>Snapshots the object's components that take the hook (handlers may add or remove components).</summary>
    private int Gather(GameObject go, Hooks hook)
    {
        int start = _hookTargets.Count;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return start;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if ((list[i].HookMask & hook) != 0 && !list[i].IsDestroyed) _hookTargets.Add(list[i]);
        return start;
    }
}
