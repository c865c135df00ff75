using System.Numerics;

namespace TorqueTrails.Engine;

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
