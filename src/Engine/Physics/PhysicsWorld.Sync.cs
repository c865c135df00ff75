using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TorqueTrails.Engine;

// Keeping the library's bodies, shapes and joints in line with the scene's active components.
public sealed partial class PhysicsWorld
{
    internal void OnActivity(Component c, bool active)
    {
        if (_disposed) return;
        switch (c)
        {
            case Rigidbody rb: Track(_rigidbodies, rb, active); break;
            case Collider col: SeqOf(col); Track(_colliders, col, active); break;
            case Joint j:
                Track(_joints, j, active);
                if (!active && j.Link != null)
                {
                    j.Link.Remove();
                    j.Link = null;
                    RebuildJointCollision();
                }
                break;
            case ConstantForce cf: Track(_constantForces, cf, active); break;
        }
        _dirty = true;
        // A trigger that goes away (a checkpoint passed, a switch used) holds nothing up and pushes nothing: a body
        // asleep elsewhere in the level sleeps on, and one inside it is told it left as before (its overlap is
        // not carried once the trigger has no shapes). Only the body the trigger was part of is woken.
        if (!active && c is Collider { IsTrigger: true } trigger) trigger.Owner?.Wake();
        else _wakeAll = true;
    }

    /// <summary>
    /// A repeated activation adds nothing, and the list keeps activation order, which decides the
    /// Seq of new bodies.
    /// </summary>
    private static void Track<T>(List<T> list, T item, bool active)
    {
        if (active) { if (!list.Contains(item)) list.Add(item); }
        else list.Remove(item);
    }

    internal void OnColliderChanged(Collider c)
    {
        if (_disposed) return;
        if (c.Owner != null) c.Owner.ShapesDirty = true;
        _dirty = _wakeAll = true;
    }

    internal void OnJointChanged(Joint j)
    {
        if (_disposed) return;
        j.Link?.Remove();
        j.Link = null;
        _dirty = _wakeAll = true;
    }

    internal void OnJointCollisionChanged()
    {
        if (_disposed) return;
        RebuildJointCollision();
    }

    internal void MarkDirty() => _dirty = _wakeAll = true;

    /// <summary>Takes a static body out of the active set; only ever on an island of static bodies alone.</summary>
    internal void SleepStatic(Jitter2.Dynamics.RigidBody body)
    {
        var island = body.Island;
        if (island == null) return;
        foreach (var other in island.Bodies)
        {
            // The sleep call takes the whole island, so a single member that is not static calls
            // it off.
            if (other.MotionType != MotionType.Static) return;
        }
        World.ForceSleepIsland(island);
    }

    private bool _blownUpLogged;

    internal void NoteBlownUp(Rigidbody rb)
    {
        if (_blownUpLogged) return;
        _blownUpLogged = true;
        Scene.Host.Debug.LogError($"physics: '{rb.SceneObject.Path}' left the finite numbers and was put back at rest");
    }

    internal void MapShape(RigidBodyShape s, Collider c) => _shapeColliders[s.ShapeId] = c;
    internal void UnmapShape(RigidBodyShape s) => _shapeColliders.Remove(s.ShapeId);

    /// <summary>Brings the simulated bodies, shapes and joints in line with the active components.</summary>
    private void Sync()
    {
        if (!_dirty) return;
        _dirty = false;
        _hearsEpoch++;
        // Colliders, triggers or joints came or went: nothing may sleep through the change (a new trigger
        // volume only sees awake bodies; a body whose joint broke must fall).
        var wakeAll = _wakeAll;
        _wakeAll = false;
        if (wakeAll) foreach (var b in _bodies) b.Wake();

        // Bodies of rigid bodies that left, then new ones (in the order they became active).
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            if (b.Owner != null && !_rigidbodies.Contains(b.Owner)) RemoveBody(b);
        }
        foreach (var rb in _rigidbodies)
        {
            if (rb.Body == null)
            {
                rb.Body = new PhysicsBody(this, rb, null, ++_nextSeq);
                _bodies.Add(rb.Body);
            }
        }

        // Colliders: each belongs to its nearest active rigid body, or stands alone as static ground.
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            for (var k = b.Colliders.Count - 1; k >= 0; k--)
            {
                var c = b.Colliders[k];
                if (!_colliders.Contains(c) || DesiredOwner(c) != b.Owner) Detach(c);
            }
            if (b.Owner == null && b.Colliders.Count == 0) RemoveBody(b);
        }
        foreach (var c in _colliders)
        {
            if (c.Owner != null) continue;
            var owner = DesiredOwner(c);
            PhysicsBody body;
            if (owner != null) body = owner.Body!;
            else
            {
                body = new PhysicsBody(this, null, c, ++_nextSeq);
                _bodies.Add(body);
            }
            body.Colliders.Add(c);
            c.Owner = body;
            body.ShapesDirty = true;
        }

        foreach (var b in _bodies)
        {
            if (b.ShapesDirty)
            {
                var com = b.ComOffset;
                b.RebuildShapes();
                if (b.ComOffset != com) DropJointsOf(b);
            }
        }
        foreach (var b in _bodies)
        {
            b.ApplyMotionSettings(wake: wakeAll);
            if (b.MassDirty) b.ApplyMass();
        }

        // Joints whose bodies are both there.
        foreach (var j in _joints)
        {
            if (j.Link != null) continue;
            var own = j.SceneObject.GetComponent<Rigidbody>();
            if (own?.Body == null) continue;
            var other = j.ConnectedBody;
            if (other != null && (other.Body == null || other.IsDestroyed || other == own)) continue;
            try
            {
                j.Link = JointLink.Create(this, j, own.Body, other?.Body);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // A joint the solver refuses (say, between two bodies that never move) is left out, once.
                Scene.Host.Debug.LogError($"physics: joint on '{j.SceneObject.Path}' left out: {e.Message}");
                j.Link = JointLink.Broken;
            }
        }
        RebuildJointCollision();

        // Parents before children, so that written poses compose.
        foreach (var b in _bodies) b.UpdateDepth();
        for (var i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            var k = i - 1;
            while (k >= 0 && (_bodies[k].Depth > x.Depth || (_bodies[k].Depth == x.Depth && _bodies[k].Seq > x.Seq)))
            {
                _bodies[k + 1] = _bodies[k];
                k--;
            }
            _bodies[k + 1] = x;
        }
        _relist = true;
    }

    /// <summary>
    /// Null means the collider stands alone on a static body of its own.
    /// </summary>
    private Rigidbody? DesiredOwner(Collider c)
    {
        var rb = c.AttachedRigidbody;
        return rb != null && rb.Body != null && _rigidbodies.Contains(rb) ? rb : null;
    }

    private static void Detach(Collider c)
    {
        var b = c.Owner;
        if (b == null) return;
        b.RemoveColliderShapes(c);
        b.Colliders.Remove(c);
        b.ShapesDirty = true;
        c.Owner = null;
    }

    private void RemoveBody(PhysicsBody b)
    {
        DropJointsOf(b);
        foreach (var c in b.Colliders)
        {
            b.RemoveColliderShapes(c);
            c.Owner = null;
        }
        b.Colliders.Clear();
        // With Body null again, the rigid body gets a fresh one in Sync if it returns.
        if (b.Owner != null && b.Owner.Body == b) b.Owner.Body = null;
        World.Remove(b.Body);
        _bodies.Remove(b);
        _relist = true;
    }

    private void DropJointsOf(PhysicsBody b)
    {
        foreach (var j in _joints)
        {
            if (j.Link != null && (j.Link.Own == b || j.Link.Connected == b))
            {
                j.Link.Remove();
                j.Link = null;
                _dirty = true;
            }
        }
    }

    private void RebuildJointCollision()
    {
        _jointNoCollide.Clear();
        foreach (var j in _joints)
        {
            if (j.Link == null || j.EnableCollision || j.Link.Connected == null) continue;
            var a = j.Link.Own.Body.RigidBodyId;
            var b = j.Link.Connected.Body.RigidBodyId;
            var key = a < b ? (a, b) : (b, a);
            // Two joints between bodies 7 and 3 give key (3, 7) the value 2; MayCollide only asks
            // whether the key exists, so one joint without EnableCollision is enough to exempt the
            // pair.
            _jointNoCollide[key] = _jointNoCollide.GetValueOrDefault(key) + 1;
        }
    }
}
