using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TorqueTrails.Engine;

/// <summary>
/// One simulated body: either a <see cref="Rigidbody"/> with its colliders, or a lone collider without a body
/// (static ground; it turns kinematic once game code moves it, so that it pushes what it meets).
/// </summary>
internal sealed class PhysicsBody
{
    private const float TeleportDistance = 3f;
    private const float TeleportAngle = 1.2f;
    private const float SleepSpeed = 0.05f;
    private const float SleepSpin = 0.3f;

    internal readonly PhysicsWorld World;
    internal readonly JBody Body;
    internal readonly Rigidbody? Owner;
    internal readonly Collider? Solo;
    internal readonly List<Collider> Colliders = new();
    internal readonly long Seq;
    /// <summary>Where the simulated origin (the centre of mass) sits in the object's frame, in world units.</summary>
    internal Vector3 ComOffset;
    internal bool ShapesDirty = true;
    internal bool MassDirty = true;
    internal int Depth;
    private long _stamp;
    private Transform? _stampParent;
    private Vector3 _targetPos;
    private Quaternion _targetRot = Quaternion.Identity;
    private Vector3 _pin;
    private Vector3 _linearAcceleration;
    private Vector3 _angularAcceleration;
    private bool _woken;
    // Per-step cache of whether anything on this body takes collision events.
    internal long HearsStamp = -1;
    internal bool Hears;
    private JVector _lastPos;
    private JQuaternion _lastRot;
    private bool _lastKnown;
    private bool _rebuilt;
    private bool _placed;
    private bool _dozing;

    internal PhysicsBody(PhysicsWorld world, Rigidbody? owner, Collider? solo, long seq)
    {
        World = world;
        Owner = owner;
        Solo = solo;
        Seq = seq;
        Body = world.World.CreateRigidBody();
        Body.Damping = (0f, 0f);
        // As in the usual game engines: no gyroscopic torque (and it costs a matrix inverse per body per substep).
        Body.EnableGyroscopicForces = false;
        Body.SetActivationState(true);
        // Sleep only when plainly still: the library's default (about 0.3 m/s and rad/s for a second) would
        // freeze a slowly settling spring or a crawling wheel.
        Body.DeactivationThreshold = (SleepSpin, SleepSpeed);
        Body.Tag = this;
        var t = Transform;
        _targetPos = t.Position;
        _targetRot = t.Rotation;
        SetBodyPose(_targetPos, _targetRot);
        TakeStamp();
        ApplyMotionSettings();
        if (owner != null)
        {
            WriteVelocity(owner.StoredVelocity);
            WriteAngularVelocity(owner.StoredAngularVelocity);
            ApplyConstraints(owner.Constraints);
        }
    }

    internal Transform Transform => Owner?.Transform ?? Solo!.Transform;
    internal bool IsDynamic => Body.MotionType == MotionType.Dynamic;
    internal bool IsStaticMotion => Body.MotionType == MotionType.Static;
    internal Vector3 WorldCenterOfMass => Body.Position;

    internal Vector3 ComputedCenterOfMass
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector3(Div(ComOffset.X, s.X), Div(ComOffset.Y, s.Y), Div(ComOffset.Z, s.Z));
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    internal void MarkShapesDirty()
    {
        ShapesDirty = true;
        World.MarkDirty();
    }

    internal void MarkMassDirty()
    {
        MassDirty = true;
        World.MarkDirty();
    }

    // ---- settings ----

    internal void ApplyMotionSettings(bool wake = true)
    {
        MotionType want;
        if (Owner == null) want = Body.MotionType == MotionType.Kinematic ? MotionType.Kinematic : MotionType.Static;
        else want = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var changed = Body.MotionType != want;
        if (changed)
        {
            if (want == MotionType.Static && Body.MotionType != MotionType.Static)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            Body.MotionType = want;
            World.NoteMotionChanged();
            if (want == MotionType.Dynamic) MassDirty = true;
            // With sleeping off nothing would ever take a static body out of the active set, and every one
            // of its shapes would be refitted and paired in the broad phase each step.
            if (want == MotionType.Static) World.SleepStatic(Body);
            ApplyConstraints(Owner?.Constraints ?? RigidbodyConstraints.None);
            // A body turned kinematic follows its transform from here on.
            var t = Transform;
            _targetPos = t.Position;
            _targetRot = t.Rotation;
            World.MarkDirty();
        }
        // Gravity is applied by the bridge together with the step's forces (see SubStep), so that a body feels
        // it from its first step on and forces and gravity share one integration.
        Body.AffectedByGravity = false;
        // Gravity switched on or off, or kinematic toggled: the body must feel it now.
        if (wake || changed) Wake();
    }

    internal void ApplyConstraints(RigidbodyConstraints newlyFrozen)
    {
        if (Owner == null) return;
        Wake();
        var c = (int)Owner.Constraints;
        // Freeze flags are the allowed-motion bits shifted by one: position x,y,z then rotation x,y,z.
        // Locks hold simulated bodies only; a kinematic body goes wherever its transform goes.
        Body.AllowedMotion = Body.MotionType == MotionType.Dynamic ? (MotionAxes)(63 & ~(c >> 1)) : MotionAxes.All;
        var p = Body.Position;
        if ((newlyFrozen & RigidbodyConstraints.FreezePositionX) != 0) _pin.X = p.X;
        if ((newlyFrozen & RigidbodyConstraints.FreezePositionY) != 0) _pin.Y = p.Y;
        if ((newlyFrozen & RigidbodyConstraints.FreezePositionZ) != 0) _pin.Z = p.Z;
        if (Body.MotionType == MotionType.Dynamic)
        {
            Body.Velocity = Owner.Locked(Body.Velocity, linear: true);
            Body.AngularVelocity = Owner.Locked(Body.AngularVelocity, linear: false);
        }
    }

    internal void ApplyMaterial()
    {
        // Jitter2 keeps friction and bounciness per body: the body's first solid collider decides.
        PhysicsMaterial? m = null;
        foreach (var c in Colliders)
        {
            if (!c.IsTrigger) { m = c.Material; break; }
        }
        m ??= Colliders.Count > 0 ? Colliders[0].Material : new PhysicsMaterial();
        Body.Friction = MathF.Max(0f, float.IsFinite(m.Friction) ? m.Friction : 0f);
        Body.Restitution = Math.Clamp(float.IsFinite(m.Bounciness) ? m.Bounciness : 0f, 0f, 1f);
    }

    // ---- shapes and mass ----

    /// <summary>Rebuilds every shape of the body from its colliders, with the origin at the centre of mass.</summary>
    internal void RebuildShapes()
    {
        ShapesDirty = false;
        _rebuilt = true;
        var oldCom = ComOffset;
        foreach (var c in Colliders) RemoveColliderShapes(c);
        var bodyT = Transform;
        var dynamic = Owner != null && !Owner.IsKinematic;

        var com = Vector3.Zero;
        if (Owner != null)
        {
            if (Owner.ExplicitCenterOfMass is { } explicitCom) com = explicitCom * bodyT.LossyScale;
            else com = SolidCentroid(bodyT, dynamic);
        }
        ComOffset = com;
        foreach (var c in Colliders)
        {
            ShapeBuilder.Build(c, bodyT, com, dynamic && Owner != null, c.Shapes);
            foreach (var s in c.Shapes)
            {
                Body.AddShape(s, MassInertiaUpdateMode.Preserve);
                World.MapShape(s, c);
            }
        }
        if (Vector3.DistanceSquared(oldCom, com) > 1e-10f) SetBodyPose(bodyT.Position, bodyT.Rotation);
        ApplyMaterial();
        MassDirty = true;
    }

    private Vector3 SolidCentroid(Transform bodyT, bool dynamic)
    {
        var scratch = new List<RigidBodyShape>();
        float total = 0;
        var sum = Vector3.Zero;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            scratch.Clear();
            ShapeBuilder.Build(c, bodyT, Vector3.Zero, dynamic, scratch);
            foreach (var s in scratch)
            {
                s.CalculateMassInertia(out _, out var com, out var mass);
                if (!(mass > 0) || !float.IsFinite(mass)) continue;
                total += mass;
                sum += (Vector3)com * mass;
            }
        }
        return total > 1e-9f ? sum / total : Vector3.Zero;
    }

    internal void RemoveColliderShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            World.UnmapShape(s);
            if (s.RigidBody == Body) Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    internal void ApplyMass()
    {
        MassDirty = false;
        if (Owner == null || Body.MotionType == MotionType.Static) return;
        var mass = Owner.Mass;
        JSymmetricMatrix inertia;
        var it = Owner.InertiaTensor;
        if (it.X > 0 && it.Y > 0 && it.Z > 0)
        {
            inertia = new JSymmetricMatrix(it.X, 0, 0, it.Y, 0, it.Z);
        }
        else
        {
            float total = 0;
            var sum = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
            foreach (var c in Colliders)
            {
                if (c.IsTrigger) continue;
                foreach (var s in c.Shapes)
                {
                    s.CalculateMassInertia(out var si, out _, out var m);
                    if (!(m > 0) || !float.IsFinite(m)) continue;
                    total += m;
                    sum = new JSymmetricMatrix(sum.M11 + si.M11, sum.M12 + si.M12, sum.M13 + si.M13,
                        sum.M22 + si.M22, sum.M23 + si.M23, sum.M33 + si.M33);
                }
            }
            if (total > 1e-9f)
            {
                var k = mass / total;
                inertia = new JSymmetricMatrix(sum.M11 * k, sum.M12 * k, sum.M13 * k, sum.M22 * k, sum.M23 * k, sum.M33 * k);
            }
            else
            {
                // No solid shape: a ball of half a metre's radius.
                var i = 0.1f * mass;
                inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            }
        }
        Body.SetMassInertia(inertia, mass);
        Wake();
    }

    // ---- poses ----

    private void SetBodyPose(Vector3 objPos, Quaternion objRot)
    {
        Body.Position = objPos + Vector3.Transform(ComOffset, objRot);
        Body.Orientation = objRot;
    }

    /// <summary>A cheap fingerprint of game-code moves of this transform or any parent.</summary>
    private long ComputeStamp(out Transform? parent)
    {
        var t = Transform;
        parent = t.Parent;
        long s = 0;
        for (var p = t; p != null; p = p.Parent) s += p.Version;
        return s;
    }

    private void TakeStamp() => _stamp = ComputeStamp(out _stampParent);

    private bool MovedByGame()
    {
        var s = ComputeStamp(out var parent);
        if (s == _stamp && parent == _stampParent) return false;
        _stamp = s;
        _stampParent = parent;
        return true;
    }

    /// <summary>Before the world's step: follow game-code moves, apply gathered forces.</summary>
    internal void PreStep(float dt)
    {
        var mt = Body.MotionType;
        if (mt == MotionType.Dynamic)
        {
            if (MovedByGame())
            {
                _placed = true;
                Wake();
                var t = Transform;
                SetBodyPose(t.Position, t.Rotation);
                var p = Body.Position;
                _pin = p;
            }
            ApplyPendingForces();
            return;
        }

        _linearAcceleration = _angularAcceleration = Vector3.Zero;
        if (Owner != null)
        {
            Owner.PendingForce = Owner.PendingTorque = Owner.PendingAcceleration = Vector3.Zero;
        }
        if (MovedByGame())
        {
            _placed = true;
            Wake();
            var t = Transform;
            _targetPos = t.Position;
            _targetRot = t.Rotation;
            if (mt == MotionType.Static)
            {
                // Moved ground: from now on it is driven by velocity, so it carries and pushes bodies.
                Body.MotionType = MotionType.Kinematic;
                World.NoteMotionChanged();
                mt = MotionType.Kinematic;
                World.MarkDirty();
            }
        }
        if (mt != MotionType.Kinematic) return;

        var targetOrigin = _targetPos + Vector3.Transform(ComOffset, _targetRot);
        Vector3 current = Body.Position;
        Quaternion currentRot = Body.Orientation;
        var dq = _targetRot * Quaternion.Inverse(currentRot);
        if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        var dist = Vector3.Distance(targetOrigin, current);
        if (dist > TeleportDistance || angle > TeleportAngle)
        {
            // A jump back to a start, not a motion: no velocity to hand on.
            Body.Position = targetOrigin;
            Body.Orientation = _targetRot;
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            return;
        }
        Body.Velocity = (targetOrigin - current) / dt;
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        Body.AngularVelocity = sinHalf < 1e-7f
            ? JVector.Zero
            : (Vector3)(new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt));
    }

    private void ApplyPendingForces()
    {
        var o = Owner!;
        if (o.PendingForce != Vector3.Zero || o.PendingTorque != Vector3.Zero || o.PendingAcceleration != Vector3.Zero) Wake();
        if (IsAsleep)
        {
            // Resting bodies carry their weight through their contacts without the solver; feeding gravity into
            // their velocity would pile up speed that the next wake would release at once.
            _linearAcceleration = _angularAcceleration = Vector3.Zero;
            return;
        }
        var acc = o.PendingForce / o.Mass + o.PendingAcceleration;
        if (o.UseGravity) acc += World.Gravity;
        _linearAcceleration = o.Locked(acc, linear: true);
        _angularAcceleration = o.PendingTorque == Vector3.Zero
            ? Vector3.Zero
            : o.Locked(ApplyInverseInertiaWorld(o.PendingTorque), linear: false);
        o.PendingForce = o.PendingTorque = o.PendingAcceleration = Vector3.Zero;
    }

    /// <summary>
    /// Asks the solver to simulate the body (and its island) again from this step on, and restarts its rest timer.
    /// Everything game code does to a body goes through here, so a body at rest only sleeps while left alone.
    /// </summary>
    internal void Wake()
    {
        if (Body.MotionType == MotionType.Static) return;
        if (!Body.IsActive && !_woken)
        {
            // It slept at rest: whatever crumbs of speed it dozed off with must not come back with it.
            ref var d = ref Body.Data;
            d.Velocity = JVector.Zero;
            d.AngularVelocity = JVector.Zero;
        }
        Body.SetActivationState(true);
        _woken = true;
    }

    /// <summary>Neither moved nor changed its shapes in the step just taken.</summary>
    internal bool StayedPut { get; private set; }

    /// <summary>
    /// Just before the world's step: a body that starts it asleep (even if woken for it) and was neither
    /// placed by game code nor reshaped is where it was, and its pairs may not be tested in this step.
    /// </summary>
    internal void NoteStart() => _dozing = !Body.IsActive && !_placed && !_rebuilt;

    /// <summary>Whether its overlaps from the last step still hold without a test.</summary>
    internal bool Resting => StayedPut || _dozing;

    /// <summary>After the world's step: did the body keep its pose and shapes since the step before?</summary>
    internal void NoteStillness()
    {
        var p = Body.Position;
        var q = Body.Orientation;
        StayedPut = _lastKnown && !_rebuilt
            && p.X == _lastPos.X && p.Y == _lastPos.Y && p.Z == _lastPos.Z
            && q.X == _lastRot.X && q.Y == _lastRot.Y && q.Z == _lastRot.Z && q.W == _lastRot.W;
        _lastPos = p;
        _lastRot = q;
        _lastKnown = true;
        _rebuilt = false;
        _placed = false;
    }

    /// <summary>Sleeping through this step: at rest, and nothing asked it to move.</summary>
    internal bool IsAsleep => !_woken && !Body.IsActive;

    internal bool HasAcceleration => _linearAcceleration != Vector3.Zero || _angularAcceleration != Vector3.Zero;

    /// <summary>Each solver substep: gravity and the step's forces, spread evenly over the step.</summary>
    internal void SubStep(float dt)
    {
        // Straight into the solver's data: the property setters would restart the rest timer every substep and
        // keep a body under gravity awake for ever. The accelerations are already cleared on locked axes.
        ref var d = ref Body.Data;
        // The library may put an island to sleep at the start of the step, after the forces were gathered.
        if (!d.IsActive) return;
        if (_linearAcceleration != Vector3.Zero) d.Velocity += (JVector)(_linearAcceleration * dt);
        if (_angularAcceleration != Vector3.Zero) d.AngularVelocity += (JVector)(_angularAcceleration * dt);
    }

    /// <summary>After the world's step: hold the locks, cap the spin, apply drag.</summary>
    internal void PostStep(float dt)
    {
        _woken = false;
        if (Owner == null || Body.MotionType != MotionType.Dynamic) return;
        var o = Owner;
        if (!Finite(Body.Position) || !Finite(Body.Velocity) || !Finite(Body.AngularVelocity) || !float.IsFinite(Body.Orientation.W))
        {
            // A blown-up body (a joint fight, an absurd force) would poison the whole world: put it back where
            // it was last seen, at rest.
            var t = Transform;
            SetBodyPose(t.Position, t.Rotation);
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            o.Remember(Vector3.Zero, Vector3.Zero);
            World.NoteBlownUp(o);
            return;
        }
        Vector3 v = Body.Velocity;
        Vector3 w = Body.AngularVelocity;
        var v0 = v;
        var w0 = w;
        v = o.Locked(v, linear: true);
        w = o.Locked(w, linear: false);
        if (o.Drag > 0) v /= 1f + o.Drag * dt;
        if (o.AngularDrag > 0) w /= 1f + o.AngularDrag * dt;
        var max = MathF.Max(0f, o.MaxAngularVelocity);
        var len2 = w.LengthSquared();
        if (len2 > max * max) w *= max / MathF.Sqrt(len2);
        // Drag and the spin cap only ever slow a body down: they must not count as a wake-up (see SubStep).
        ref var d = ref Body.Data;
        if (v != v0) d.Velocity = v;
        if (w != w0) d.AngularVelocity = w;
        o.Remember(v, w);

        var c = o.Constraints;
        if ((c & RigidbodyConstraints.FreezePosition) != 0)
        {
            // Joints can nudge a locked coordinate; put it back before it becomes visible drift.
            Vector3 p = Body.Position;
            var q = p;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) q.X = _pin.X;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) q.Y = _pin.Y;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) q.Z = _pin.Z;
            if (Vector3.DistanceSquared(p, q) > 1e-8f) Body.Position = q;
        }
    }

    /// <summary>Writes the simulated pose to the transform without telling the bridge it moved.</summary>
    internal void WriteBack()
    {
        if (Owner == null || Body.MotionType != MotionType.Dynamic) return;
        Quaternion rot = Body.Orientation;
        rot = Quaternion.Normalize(rot);
        var pos = (Vector3)Body.Position - Vector3.Transform(ComOffset, rot);
        Transform.SetWorldPoseSilently(pos, rot);
        TakeStamp();
    }

    private static bool Finite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void UpdateDepth()
    {
        var d = 0;
        for (var t = Transform.Parent; t != null; t = t.Parent) d++;
        Depth = d;
    }

    // ---- velocities ----

    // A sleeping body stands still, whatever small speed it had when it dozed off.
    internal Vector3 ReadVelocity() => Body.MotionType == MotionType.Static || IsAsleep ? Vector3.Zero : Body.Velocity;
    internal Vector3 ReadAngularVelocity() => Body.MotionType == MotionType.Static || IsAsleep ? Vector3.Zero : Body.AngularVelocity;

    internal void WriteVelocity(Vector3 v)
    {
        if (Body.MotionType != MotionType.Dynamic) return;
        Wake();
        Body.Velocity = Owner != null ? Owner.Locked(v, linear: true) : v;
    }

    internal void WriteAngularVelocity(Vector3 w)
    {
        if (Body.MotionType != MotionType.Dynamic) return;
        Wake();
        Body.AngularVelocity = Owner != null ? Owner.Locked(w, linear: false) : w;
    }

    internal Vector3 ApplyInverseInertiaWorld(Vector3 v)
    {
        if (Body.MotionType != MotionType.Dynamic) return Vector3.Zero;
        var q = Body.Orientation;
        var local = JVector.ConjugatedTransform((JVector)v, q);
        var ii = Body.InverseInertia;
        var r = new JVector(
            ii.M11 * local.X + ii.M12 * local.Y + ii.M13 * local.Z,
            ii.M12 * local.X + ii.M22 * local.Y + ii.M23 * local.Z,
            ii.M13 * local.X + ii.M23 * local.Y + ii.M33 * local.Z);
        return JVector.Transform(r, q);
    }

    internal Vector3 ApplyInertiaWorld(Vector3 v)
    {
        // Invert the inverse inertia numerically (3x3, symmetric); only used for torque-as-acceleration.
        if (Body.MotionType != MotionType.Dynamic) return Vector3.Zero;
        var ii = Body.InverseInertia;
        var m = new Matrix4x4(ii.M11, ii.M12, ii.M13, 0, ii.M12, ii.M22, ii.M23, 0, ii.M13, ii.M23, ii.M33, 0, 0, 0, 0, 1);
        if (!Matrix4x4.Invert(m, out var inv)) return Vector3.Zero;
        Quaternion q = Body.Orientation;
        var local = Vector3.Transform(v, Quaternion.Inverse(q));
        return Vector3.Transform(Vector3.TransformNormal(local, inv), q);
    }
}
