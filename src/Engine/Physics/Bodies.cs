using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>A rigid body on the object; colliders on it and on its children (without their own body) are its shapes.</summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3? _centerOfMass;
    private Vector3 _inertiaTensor;
    internal PhysicsBody? Body;

    // Forces and torques of ForceMode.Force/Acceleration gathered until the next step (world axes).
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAcceleration;

    public float Mass
    {
        get => _mass;
        set
        {
            // A zero, negative or non-finite mass would blow the solver up: such a value is refused.
            if (!float.IsFinite(value) || value < 1e-6f || value == _mass) return;
            _mass = value;
            Body?.MarkMassDirty();
        }
    }

    public Vector3 Velocity
    {
        get => Body?.ReadVelocity() ?? _velocity;
        set
        {
            _velocity = Finite(value);
            Body?.WriteVelocity(_velocity);
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.ReadAngularVelocity() ?? _angularVelocity;
        set
        {
            _angularVelocity = Finite(value);
            Body?.WriteAngularVelocity(_angularVelocity);
        }
    }

    /// <summary>Radians per second; enforced after each step.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            Body?.ApplyMotionSettings();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.ApplyMotionSettings();
        }
    }

    /// <summary>Motion locks on world axes. Frozen positions hold the coordinate they had when frozen.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            value &= RigidbodyConstraints.FreezeAll;
            if (_constraints == value) return;
            var newly = value & ~_constraints;
            _constraints = value;
            Body?.ApplyConstraints(newly);
        }
    }

    /// <summary>Linear drag per second: the velocity shrinks by 1/(1 + drag·dt) every step.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>
    /// Centre of mass in the object's local frame. Unless set, it is the volume centre of the body's solid
    /// colliders (triggers do not count).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? Body?.ComputedCenterOfMass ?? Vector3.Zero;
        set
        {
            _centerOfMass = Finite(value);
            Body?.MarkShapesDirty();
        }
    }

    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    /// <summary>Principal inertia in the object's local frame; zero means computed from the shapes.</summary>
    public Vector3 InertiaTensor
    {
        get => _inertiaTensor;
        set
        {
            _inertiaTensor = Finite(value);
            Body?.MarkMassDirty();
        }
    }

    public Vector3 WorldCenterOfMass => Body?.WorldCenterOfMass ?? Transform.TransformPoint(CenterOfMass);
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Stops the body's linear and angular motion.</summary>
    public void Stop()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        force = Finite(force);
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += Locked(force / _mass, linear: true); break;
            case ForceMode.VelocityChange: Velocity += Locked(force, linear: true); break;
        }
    }

    /// <summary>A torque about the centre of mass on world axes; Impulse is an instant change of angular momentum.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        torque = Finite(torque);
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += ApplyInertia(torque); break;
            case ForceMode.Impulse: AngularVelocity += Locked(ApplyInverseInertia(torque), linear: false); break;
            case ForceMode.VelocityChange: AngularVelocity += Locked(torque, linear: false); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: the force at the centre of mass plus the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        force = Finite(force);
        var torque = Vector3.Cross(Finite(worldPoint) - WorldCenterOfMass, force);
        AddForce(force, mode);
        if (mode is ForceMode.Force or ForceMode.Impulse) AddTorque(torque, mode);
        else AddTorque(ApplyInverseInertia(torque) * _mass, ForceMode.VelocityChange);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>World-space inverse inertia times a vector (an angular impulse to an angular velocity change).</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v) => Body?.ApplyInverseInertiaWorld(v) ?? v / (_mass * 0.1f);

    private Vector3 ApplyInertia(Vector3 v) => Body?.ApplyInertiaWorld(v) ?? v * (_mass * 0.1f);

    /// <summary>Drops the components a lock forbids, so impulses never leak into frozen axes.</summary>
    internal Vector3 Locked(Vector3 v, bool linear)
    {
        var c = (int)_constraints >> (linear ? 1 : 4);
        if ((c & 1) != 0) v.X = 0;
        if ((c & 2) != 0) v.Y = 0;
        if ((c & 4) != 0) v.Z = 0;
        return v;
    }

    internal static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void Remember(Vector3 velocity, Vector3 angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }

    internal override void ActivityChanged(bool active)
    {
        base.ActivityChanged(active);
        Physics.OnActivity(this, active);
    }
}

public sealed record PhysicsMaterial(float Friction = 0.6f, float Bounciness = 0f);

/// <summary>A collision shape. Triggers report overlaps and never push.</summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicsMaterial _material = new();
    private Vector3 _center;
    internal PhysicsBody? Owner;
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes = new();
    internal long Seq;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Invalidate(); } }
    }

    public PhysicsMaterial Material
    {
        get => _material;
        set { _material = value ?? new PhysicsMaterial(); Owner?.ApplyMaterial(); }
    }

    /// <summary>Offset of the shape in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Invalidate(); } }
    }

    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>The rigid body whose shape this collider is in the running world, if any.</summary>
    internal Rigidbody? SimulatedRigidbody => Owner?.Owner;

    /// <summary>Geometry changed: the shapes are rebuilt before the next step.</summary>
    protected void Invalidate()
    {
        if (IsCreated && !IsDestroyed && IsActiveAndEnabledCached) Physics.OnColliderChanged(this);
    }

    internal override void ActivityChanged(bool active)
    {
        base.ActivityChanged(active);
        Physics.OnActivity(this, active);
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Invalidate(); } }
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Invalidate(); } }
    }
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Invalidate(); } }
    }

    /// <summary>Total height including the caps.</summary>
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; Invalidate(); } }
    }

    /// <summary>0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; Invalidate(); } }
    }
}

/// <summary>
/// Level ground: a triangle mesh in the object's local frame. Without a rigid body (or on a kinematic one)
/// the triangles collide as they are; on a dynamic body the mesh collides as its convex hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Invalidate(); }
    }

    public int[] Indices
    {
        get => _indices;
        set { _indices = value ?? []; Invalidate(); }
    }

    /// <summary>Sets vertices and indices together (one rebuild).</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? [];
        _indices = indices ?? [];
        Invalidate();
    }

    /// <summary>
    /// A ground strip: a 2D profile (x, y) extruded across z from -depth/2 to +depth/2, with the top faces
    /// facing up; the usual way to build a track.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) Strip(IReadOnlyList<Vector2> profile, float depth)
    {
        var v = new Vector3[profile.Count * 2];
        for (var i = 0; i < profile.Count; i++)
        {
            v[i * 2] = new Vector3(profile[i].X, profile[i].Y, -depth / 2);
            v[i * 2 + 1] = new Vector3(profile[i].X, profile[i].Y, depth / 2);
        }
        var idx = new List<int>();
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            int a = i * 2, b = i * 2 + 1, c = i * 2 + 2, d = i * 2 + 3;
            idx.AddRange([a, b, c, c, b, d]);
        }
        return (v, idx.ToArray());
    }
}

/// <summary>Adds its force and torque to the object's body on every physics step.</summary>
public sealed class ConstantForce : Behaviour
{
    public Vector3 Force { get; set; }
    /// <summary>A force on the object's own axes.</summary>
    public Vector3 RelativeForce { get; set; }
    public Vector3 Torque { get; set; }
    /// <summary>A torque on the object's own axes.</summary>
    public Vector3 RelativeTorque { get; set; }

    internal override void ActivityChanged(bool active)
    {
        base.ActivityChanged(active);
        Physics.OnActivity(this, active);
    }
}

/// <summary>Base of joints between this object's body and another (or the world when none).</summary>
public abstract class Joint : Behaviour
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private bool _enableCollision;
    internal JointLink? Link;

    /// <summary>The other body; none means the joint holds this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set { if (_connectedBody != value) { _connectedBody = value; Rebuild(); } }
    }

    /// <summary>Anchor in this object's local frame.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { if (_anchor != value) { _anchor = value; Rebuild(); } }
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { if (_enableCollision != value) { _enableCollision = value; Physics.OnJointCollisionChanged(); } }
    }

    /// <summary>The joint was set up anew in the bodies' current pose: travel and angles count from here.</summary>
    protected void Rebuild()
    {
        if (IsCreated && !IsDestroyed && IsActiveAndEnabledCached) Physics.OnJointChanged(this);
    }

    internal override void ActivityChanged(bool active)
    {
        base.ActivityChanged(active);
        Physics.OnActivity(this, active);
    }
}

public readonly record struct JointLimits(float Min, float Max);

/// <summary>A motor drives toward <see cref="TargetVelocity"/> with at most <see cref="MaxForce"/> (N·m for a hinge, N for a slider).</summary>
public readonly record struct JointMotor(float TargetVelocity, float MaxForce);

/// <summary>
/// Rotation about one axis (local to this object); degrees for limits, radians per second for the motor.
/// Angles count from the pose the joint was made in; positive is a turn of this body about the axis
/// (right-hand rule on the world axis) relative to the connected body.
/// </summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitZ;

    public Vector3 Axis
    {
        get => _axis;
        set { if (_axis != value) { _axis = value; Rebuild(); } }
    }

    public bool UseLimits { get; set; }
    public JointLimits Limits { get; set; }
    public bool UseMotor { get; set; }
    public JointMotor Motor { get; set; }
    /// <summary>Current angle in degrees.</summary>
    public float Angle { get; internal set; }
    /// <summary>Current turn rate about the axis relative to the connected body, radians per second.</summary>
    public float AngularSpeed { get; internal set; }
}

/// <summary>
/// Sliding along one axis (local to this object) with a spring-damper and travel limits: suspension.
/// Travel counts from the pose the joint was made in, positive along the axis for this body relative to the
/// connected one.
/// </summary>
public sealed class SliderJoint : Joint
{
    private Vector3 _axis = Vector3.UnitY;
    private JointLimits _limits = new(-0.1f, 0.1f);

    public Vector3 Axis
    {
        get => _axis;
        set { if (_axis != value) { _axis = value; Rebuild(); } }
    }

    public JointLimits Limits
    {
        get => _limits;
        set { if (_limits != value) { _limits = value; Rebuild(); } }
    }

    /// <summary>Spring stiffness in N/m toward <see cref="RestPosition"/>; 0 for none.</summary>
    public float Spring { get; set; }
    /// <summary>Damping in N·s/m.</summary>
    public float Damper { get; set; }
    public float RestPosition { get; set; }
    /// <summary>Current travel along the axis in metres.</summary>
    public float Position { get; internal set; }
    /// <summary>Current travel speed along the axis, metres per second.</summary>
    public float Speed { get; internal set; }
}

/// <summary>A ball socket with a cone limit on the twist axis and a twist limit about it (ragdoll joints).</summary>
public sealed class BallJoint : Joint
{
    private Vector3 _twistAxis = Vector3.UnitY;
    private float _coneAngle;
    private JointLimits _twistLimits;

    /// <summary>The bone's axis in this object's local frame.</summary>
    public Vector3 TwistAxis
    {
        get => _twistAxis;
        set { if (_twistAxis != value) { _twistAxis = value; Rebuild(); } }
    }

    /// <summary>Half-angle of the cone in degrees; 0 for none.</summary>
    public float ConeAngle
    {
        get => _coneAngle;
        set { if (_coneAngle != value) { _coneAngle = value; Rebuild(); } }
    }

    /// <summary>Twist about the axis in degrees, from the pose the joint was made in; (0, 0) leaves the twist free.</summary>
    public JointLimits TwistLimits
    {
        get => _twistLimits;
        set { if (_twistLimits != value) { _twistLimits = value; Rebuild(); } }
    }
}

/// <summary>Holds two bodies in their current relative pose.</summary>
public sealed class FixedJoint : Joint { }
