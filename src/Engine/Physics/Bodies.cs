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
