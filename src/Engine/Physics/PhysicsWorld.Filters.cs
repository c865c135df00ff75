using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTrails.Engine;

// Which pairs may touch: ignore rules, and the filters the library asks before it builds a contact.
public sealed partial class PhysicsWorld
{
    /// <summary>Makes two colliders ignore each other (no contacts, no trigger events), or collide again.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        var key = Key(a, b);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    public bool IsIgnored(Collider a, Collider b) => a != null && b != null && _ignoredPairs.Contains(Key(a, b));

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => Layers.IgnoreLayerCollision(a, b, ignore);

    private ulong Key(Collider a, Collider b)
    {
        var sa = (ulong)SeqOf(a);
        var sb = (ulong)SeqOf(b);
        return sa < sb ? (sa << 32) | sb : (sb << 32) | sa;
    }

    private long SeqOf(Collider c)
    {
        if (c.Seq == 0) c.Seq = ++_nextSeq;
        return c.Seq;
    }

    /// <summary>Whether two colliders may touch at all: not one body, not ignored by layer, pair or joint.</summary>
    private bool MayCollide(Collider a, Collider b, Jitter2.Dynamics.RigidBody ba, Jitter2.Dynamics.RigidBody bb)
    {
        if (ba == bb) return false;
        if (Layers.IsIgnored(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(Key(a, b))) return false;
        if (_jointNoCollide.Count > 0)
        {
            var ia = ba.RigidBodyId;
            var ib = bb.RigidBodyId;
            if (_jointNoCollide.ContainsKey(ia < ib ? (ia, ib) : (ib, ia))) return false;
        }
        return true;
    }

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (!owner.FilterPair(a, b)) return false;
            PairPretest.Bounds(a, out var boundsA);
            PairPretest.Bounds(b, out var boundsB);
            if (PairPretest.BoundsApart(boundsA, boundsB)) return false;
            // A wheel on the track: measured exactly, touching or not, so no shortcut is needed first.
            if (owner.TouchExactly(a, b)) return false;
            if (PairPretest.ShapesApart(a, boundsA, b, boundsB)) return false;
            // A trigger that plainly holds the other shape overlaps it; the full test would only say so.
            if ((Moving(a) || Moving(b)) && ((owner.IsTriggerShape(a) && PairPretest.Inside(a, boundsB)) || (owner.IsTriggerShape(b) && PairPretest.Inside(b, boundsA))))
            {
                owner.RecordTrigger(a, b);
                return false;
            }
            return true;
        }

        // The collision code only tests a pair with an awake simulated body in it.
        private static bool Moving(RigidBodyShape s) => s.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Dynamic && s.RigidBody.IsActive;
    }

    /// <summary>
    /// Makes the contact of a pair measured exactly (<see cref="SphereContact"/>) the way the collision code makes
    /// its own: the same order of the pair, the same rule for which pairs it tests, the same contact filters, and
    /// one point (all a ball's contact has). False for any other pair, which the collision code then tests itself.
    /// </summary>
    private bool TouchExactly(RigidBodyShape a, RigidBodyShape b)
    {
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if ((!ba.IsActive && !bb.IsActive) || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)) return false;
        // Most pairs are no ball on a fixed triangle, and say so before any collider is looked up.
        var touching = SphereContact.Measure(a, b, out var pointA, out var pointB, out var normal, out var penetration);
        if (touching == null || IsTriggerShape(a) || IsTriggerShape(b)) return false;
        if (touching == true && Filtered(a, b, ref pointA, ref pointB, ref normal, ref penetration))
        {
            World.RegisterContact(a.ShapeId, b.ShapeId, ba, bb, pointA, pointB, normal);
        }
        return true;
    }

    /// <summary>
    /// The contact filters for an exact ball contact: with the library's own edge filter in place, its rules
    /// applied without solving the contact again (see <see cref="SphereContact.FilterEdges"/>); any other filter
    /// (tests put in their own) is asked as the collision code would ask it.
    /// </summary>
    private bool Filtered(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (World.NarrowPhaseFilter != _contactFilter || _contactFilter.Inner?.GetType() != typeof(TriangleEdgeCollisionFilter))
        {
            return World.NarrowPhaseFilter?.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
        if (!SphereContact.FilterEdges((TriangleEdgeCollisionFilter)_contactFilter.Inner, a, b, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        KeepFrictionSolvable(ref normal);
        return true;
    }

    /// <summary>Triggers record their overlap and never push; everything else goes to the default edge filter.</summary>
    private sealed class TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public INarrowPhaseFilter? Inner { get; set; } = inner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (owner.IsTriggerShape(shapeA) || owner.IsTriggerShape(shapeB))
            {
                owner.RecordTrigger(shapeA, shapeB);
                return false;
            }
            if (!(Inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true)) return false;
            KeepFrictionSolvable(ref normal);
            return true;
        }
    }

    /// <summary>Smallest depth component a contact normal keeps (see <see cref="KeepFrictionSolvable"/>).</summary>
    internal const float MinNormalDepth = 1e-17f;

    /// <summary>
    /// The solver gives a contact a second friction direction of about (0, n.z, -1): along the depth axis, which
    /// bodies ridden in the x-y plane cannot move along nor turn about. Its only give is n.z squared times the
    /// inverse mass; once that underflows to zero the direction's effective mass is infinite, and a resting
    /// contact multiplies it by exactly zero: NaN, which the solver spreads to every body of the island. A normal
    /// whose depth component is that small (a wheel rolling on a flat floor) keeps a tiny one instead; the
    /// friction impulse it then allows is bounded by the friction cone like any other.
    /// </summary>
    internal static void KeepFrictionSolvable(ref JVector normal)
    {
        if (MathF.Abs(normal.Z) < MinNormalDepth) normal.Z = normal.Z < 0 ? -MinNormalDepth : MinNormalDepth;
    }
}
