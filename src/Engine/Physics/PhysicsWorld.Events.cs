using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TorqueTrails.Engine;

// The step's contacts and trigger overlaps, and their delivery to behaviours.
public sealed partial class PhysicsWorld
{
    /// <summary>Frame phase 3: the step's trigger and collision events.</summary>
    internal void DispatchEvents()
    {
        if (_disposed) return;
        Dispatch(ref _triggersNow, ref _triggersBefore, trigger: true);
        Dispatch(ref _contactsNow, ref _contactsBefore, trigger: false);
    }

    internal sealed class PairState
    {
        public Collider A = null!;
        public Collider B = null!;
        public SceneObject? BodyA;
        public SceneObject? BodyB;
        // A wheel on a track's mesh meets several triangles at once, up to four points each.
        public readonly List<ContactPoint> Points = new(16);
        public Vector3 RelativeVelocity;
    }

    private PairState Rent(Collider a, Collider b)
    {
        var p = _pairPool.Count > 0 ? _pairPool.Pop() : new PairState();
        if (a.Seq > b.Seq) (a, b) = (b, a);
        p.A = a;
        p.B = b;
        p.BodyA = a.SimulatedRigidbody?.SceneObject;
        p.BodyB = b.SimulatedRigidbody?.SceneObject;
        p.Points.Clear();
        p.RelativeVelocity = Vector3.Zero;
        return p;
    }

    /// <summary>The collider a shape was built from; most bodies have one collider, which skips the lookup.</summary>
    private bool ColliderOf(RigidBodyShape s, out Collider c) => ColliderOf(s.RigidBody, s.ShapeId, out c);

    /// <summary>The collider of a shape of <paramref name="body"/> known by its id (a contact's Key1 is Body1's, Key2 Body2's).</summary>
    private bool ColliderOf(Jitter2.Dynamics.RigidBody? body, ulong shapeId, out Collider c)
    {
        // Every shape on a body is mapped to one of its colliders: with one collider, it is that one.
        if (body?.Tag is PhysicsBody { Colliders.Count: 1 } pb && pb.Colliders[0].Owner == pb && pb.Body == body)
        {
            c = pb.Colliders[0];
            return true;
        }
        return _shapeColliders.TryGetValue(shapeId, out c!);
    }

    internal void RecordTrigger(RigidBodyShape sa, RigidBodyShape sb)
    {
        if (!ColliderOf(sa, out var a) || !ColliderOf(sb, out var b)) return;
        var key = Key(a, b);
        if (!_triggersNow.ContainsKey(key)) _triggersNow[key] = Rent(a, b);
    }

    internal bool IsTriggerShape(RigidBodyShape s) => ColliderOf(s, out var c) && c.IsTrigger;

    internal bool FilterPair(RigidBodyShape sa, RigidBodyShape sb)
    {
        if (!ColliderOf(sa, out var a) || !ColliderOf(sb, out var b)) return true;
        return MayCollide(a, b, sa.RigidBody, sb.RigidBody);
    }

    private readonly Dictionary<Type, bool> _collisionListeners = new();
    // Who hears collisions only changes when components come or go, or colliders change bodies.
    private long _hearsEpoch;
    private long _hearsComponents = -1;

    /// <summary>Whether a behaviour on the body's object or on one of its colliders' objects takes collision events.</summary>
    private bool HearsCollisions(PhysicsBody? body)
    {
        if (body == null) return false;
        if (body.HearsStamp == _hearsEpoch) return body.Hears;
        var hears = Listens(body.Owner?.SceneObject);
        foreach (var c in body.Colliders)
        {
            if (hears) break;
            hears = Listens(c.SceneObject);
        }
        body.HearsStamp = _hearsEpoch;
        body.Hears = hears;
        return hears;

        bool Listens(SceneObject? o)
        {
            if (o == null || o.IsDestroyed) return false;
            foreach (var c in o.ComponentList)
            {
                if (c is not Behaviour b || c is Collider || c is Rigidbody || c.IsDestroyed) continue;
                var t = b.GetType();
                if (!_collisionListeners.TryGetValue(t, out var listens))
                {
                    const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
                    listens = false;
                    foreach (var name in (ReadOnlySpan<string>)[nameof(Behaviour.OnCollisionEnter), nameof(Behaviour.OnCollisionStay), nameof(Behaviour.OnCollisionExit)])
                    {
                        var m = t.GetMethod(name, flags, [typeof(Collision)]);
                        listens |= m != null && m.DeclaringType != typeof(Behaviour);
                    }
                    _collisionListeners[t] = listens;
                }
                if (listens) return true;
            }
            return false;
        }
    }

    private void CollectContacts()
    {
        var components = SceneObject.ComponentsVersion;
        if (components != _hearsComponents)
        {
            _hearsComponents = components;
            _hearsEpoch++;
        }
        _contactsNow.Clear();
        _arbiters.Clear();
        var drop = _dropped;
        drop.Clear();
        foreach (var body in _movers)
        {
            var self = body.Body;
            foreach (var arb in self.Contacts)
            {
                // Each arbiter once: from its first body, or from its second when the first is static.
                if (arb.Body1 != self && arb.Body1.MotionType != MotionType.Static) continue;
                ref var cd = ref arb.Handle.Data;
                // A contact the solver used this step still counts even if it broke as the bodies moved
                // within the step (a rolling wheel's point drifts off every step).
                if ((cd.UsageMask & (ContactData.MaskContactAll | ContactData.MaskContactAll << 4)) == 0) continue;
                if (!ColliderOf(arb.Body1, cd.Key.Key1, out var c1) || !ColliderOf(arb.Body2, cd.Key.Key2, out var c2)) continue;
                if (c1.IsTrigger || c2.IsTrigger || !MayCollide(c1, c2, arb.Body1, arb.Body2))
                {
                    // A rule set while the pair was touching: the contact goes now.
                    drop.Add(arb);
                    continue;
                }
                // Nobody on either side hears collisions: no points to gather (most props resting on the ground).
                if (!HearsCollisions(c1.Owner) && !HearsCollisions(c2.Owner)) continue;
                _arbiters.Add((arb, c1, c2));
            }
        }
        // A fixed order (by shape ids, which follow creation order) so that contact lists replay the same.
        if (_arbiters.Count > 1) _arbiters.Sort(static (x, y) => ByShapes(x.Arb, y.Arb));
        foreach (var (arb, c1, c2) in _arbiters)
        {
            ref var cd = ref arb.Handle.Data;
            // Key1 is the shape of Body1; find which collider is on which side.
            var onBody1 = c1.Owner?.Body == arb.Body1 ? c1 : c2;
            var key = Key(c1, c2);
            if (!_contactsNow.TryGetValue(key, out var pair))
            {
                pair = Rent(c1, c2);
                _contactsNow[key] = pair;
            }
            AddPoints(pair, ref cd, arb.Body1, arb.Body2, pair.A == onBody1);
        }
        _arbiters.Clear();
        if (drop.Count > 0)
        {
            drop.Sort(ByShapes);
            foreach (var a in drop) World.Remove(a);
            drop.Clear();
        }
    }

    private static readonly Comparison<Arbiter> ByShapes = static (x, y) =>
    {
        var kx = x.Handle.Data.Key;
        var ky = y.Handle.Data.Key;
        var c = kx.Key1.CompareTo(ky.Key1);
        return c != 0 ? c : kx.Key2.CompareTo(ky.Key2);
    };

    private static void AddPoints(PairState pair, ref ContactData cd, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, bool aIsBody1)
    {
        var first = pair.Points.Count == 0;
        for (var k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & ((1u << k) | (1u << (k + 4)))) == 0) continue;
            var c = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            Vector3 n = c.Normal;
            Vector3 p1 = b1.Position + c.RelativePosition1;
            Vector3 p2 = b2.Position + c.RelativePosition2;
            var separation = Vector3.Dot(p2 - p1, n);
            // The normal points from Body1 toward Body2; pair A sees it pointing at itself.
            var toward = aIsBody1 ? -n : n;
            pair.Points.Add(new ContactPoint((p1 + p2) * 0.5f, toward, separation));
            if (first)
            {
                first = false;
                var mid = (p1 + p2) * 0.5f;
                var v1 = PointVelocity(b1, mid);
                var v2 = PointVelocity(b2, mid);
                pair.RelativeVelocity = aIsBody1 ? v1 - v2 : v2 - v1;
            }
        }
    }

    private static Vector3 PointVelocity(Jitter2.Dynamics.RigidBody b, Vector3 p)
    {
        if (b.MotionType == MotionType.Static) return Vector3.Zero;
        Vector3 v = b.Velocity;
        Vector3 w = b.AngularVelocity;
        return v + Vector3.Cross(w, p - (Vector3)b.Position);
    }

    private void Dispatch(ref Dictionary<ulong, PairState> now, ref Dictionary<ulong, PairState> before, bool trigger)
    {
        // Enter and stay in a fixed order (by collider age), then exits.
        _keys.Clear();
        foreach (var k in now.Keys) _keys.Add(k);
        _keys.Sort();
        foreach (var key in _keys)
        {
            var p = now[key];
            Deliver(p, trigger, before.ContainsKey(key) ? Phase.Stay : Phase.Enter);
        }
        _keys.Clear();
        foreach (var key in before.Keys)
        {
            if (!now.ContainsKey(key)) _keys.Add(key);
        }
        _keys.Sort();
        foreach (var key in _keys) Deliver(before[key], trigger, Phase.Exit);

        // The pairs of this step become the previous ones; the old ones go back to the pool.
        foreach (var p in before.Values) _pairPool.Push(p);
        before.Clear();
        (now, before) = (before, now);
    }

    private enum Phase { Enter, Stay, Exit }

    private void Deliver(PairState p, bool trigger, Phase phase)
    {
        DeliverSide(p.A, p.BodyA, p.B, p, aSide: true, trigger, phase);
        DeliverSide(p.B, p.BodyB, p.A, p, aSide: false, trigger, phase);
    }

    private void DeliverSide(Collider own, SceneObject? bodyObj, Collider other, PairState p, bool aSide, bool trigger, Phase phase)
    {
        if (own.SceneObject.IsDestroyed && (bodyObj == null || bodyObj.IsDestroyed)) return;
        // Only behaviours that take this event: a wheel on the ground or a part in a trigger delivers every step.
        var hook = (trigger, phase) switch
        {
            (true, Phase.Enter) => EventHook.TriggerEnter,
            (true, Phase.Stay) => EventHook.TriggerStay,
            (true, _) => EventHook.TriggerExit,
            (false, Phase.Enter) => EventHook.CollisionEnter,
            (false, Phase.Stay) => EventHook.CollisionStay,
            _ => EventHook.CollisionExit,
        };
        Collect(own.SceneObject, bodyObj, hook);
        if (_receivers.Count == 0) return;
        // Copy first: a handler may add or remove components or disable its neighbours. The copies are kept for
        // the next delivery (one per depth, should a handler's work ever deliver again).
        if (_deliveryDepth == _deliveryLists.Count)
        {
            _deliveryLists.Add(new List<Behaviour>());
            _collisions.Add(null);
        }
        Collision? collision = null;
        if (!trigger)
        {
            var velocity = aSide ? p.RelativeVelocity : -p.RelativeVelocity;
            // Touching pairs deliver every step, and no handler keeps its collision past the call: one collision
            // and its contact list per depth are filled again.
            var (reused, buffer) = _collisions[_deliveryDepth] ??= (new Collision(other, own, [], velocity), new ContactBuffer());
            buffer.Clear();
            foreach (var cp in p.Points) buffer.Add(aSide ? cp : cp with { Normal = -cp.Normal });
            reused.Reuse(other, own, buffer, velocity);
            collision = reused;
        }
        var list = _deliveryLists[_deliveryDepth++];
        list.AddRange(_receivers);
        _receivers.Clear();
        try
        {
            Deliver(list, other, collision, trigger, phase);
        }
        finally
        {
            list.Clear();
            _deliveryDepth--;
        }
    }

    private readonly List<List<Behaviour>> _deliveryLists = new();
    private readonly List<(Collision Collision, ContactBuffer Contacts)?> _collisions = new();
    private int _deliveryDepth;

    private static void Deliver(List<Behaviour> list, Collider other, Collision? collision, bool trigger, Phase phase)
    {
        foreach (var b in list)
        {
            if (!b.IsActiveAndEnabled || b.SceneObject.IsDestroyed) continue;
            if (trigger)
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnTriggerEnter(other); break;
                    case Phase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            else
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnCollisionEnter(collision!); break;
                    case Phase.Stay: b.OnCollisionStay(collision!); break;
                    default: b.OnCollisionExit(collision!); break;
                }
            }
        }
    }

    private void Collect(SceneObject own, SceneObject? bodyObj, int hooks = EventHook.All)
    {
        _receivers.Clear();
        if (!own.IsDestroyed) Add(own);
        if (bodyObj != null && bodyObj != own && !bodyObj.IsDestroyed) Add(bodyObj);

        void Add(SceneObject o)
        {
            if (hooks != EventHook.All)
            {
                foreach (var b in o.EventReceivers)
                {
                    if ((b.Hooks.Events & hooks) != 0 && !b.IsDestroyed) _receivers.Add(b);
                }
                return;
            }
            // Every behaviour (a press on the object): none is passed over for its event hooks.
            foreach (var c in o.ComponentList)
            {
                if (c is Behaviour b && b is not Collider and not Rigidbody && !c.IsDestroyed) _receivers.Add(b);
            }
        }
    }
}
