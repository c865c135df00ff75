using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>A rigid body on the object; colliders on it and on its children (without their own body) are its shapes.</summary>
public sealed class Rigidbody : Behaviour
{
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity { get; set; }
    /// <summary>Radians per second; enforced after each step.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public RigidbodyConstraints Constraints { get; set; }
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Centre of mass in the object's local frame.</summary>
    public Vector3 CenterOfMass { get; set; }
    /// <summary>Principal inertia in the object's local frame; zero means computed from the shapes.</summary>
    public Vector3 InertiaTensor { get; set; }
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) { }
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);
}

public sealed record PhysicsMaterial(float Friction = 0.6f, float Bounciness = 0f);

/// <summary>A collision shape. Triggers report overlaps and never push.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
    public PhysicsMaterial Material { get; set; } = new();
    /// <summary>Offset of the shape in the object's local frame.</summary>
    public Vector3 Center { get; set; }
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    /// <summary>Total height including the caps.</summary>
    public float Height { get; set; } = 2f;
    /// <summary>0 = x, 1 = y, 2 = z.</summary>
    public int Direction { get; set; } = 1;
}

/// <summary>Static level ground: a triangle mesh in the object's local frame.</summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices { get; set; } = [];
    public int[] Indices { get; set; } = [];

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
    public Vector3 RelativeForce { get; set; }
    public Vector3 Torque { get; set; }
}

/// <summary>Base of joints between this object's body and another (or the world when none).</summary>
public abstract class Joint : Behaviour
{
    public Rigidbody? ConnectedBody { get; set; }
    /// <summary>Anchor in this object's local frame.</summary>
    public Vector3 Anchor { get; set; }
    public bool EnableCollision { get; set; }
}

public readonly record struct JointLimits(float Min, float Max);
public readonly record struct JointMotor(float TargetVelocity, float MaxForce);

/// <summary>Rotation about one axis (local to this object); degrees for limits, radians per second for the motor.</summary>
public sealed class HingeJoint : Joint
{
    public Vector3 Axis { get; set; } = Vector3.UnitZ;
    public bool UseLimits { get; set; }
    public JointLimits Limits { get; set; }
    public bool UseMotor { get; set; }
    public JointMotor Motor { get; set; }
    /// <summary>Current angle in degrees.</summary>
    public float Angle { get; internal set; }
}

/// <summary>Sliding along one axis (local to this object) with a spring-damper and travel limits: suspension.</summary>
public sealed class SliderJoint : Joint
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public JointLimits Limits { get; set; } = new(-0.1f, 0.1f);
    /// <summary>Spring stiffness in N/m toward <see cref="RestPosition"/>; 0 for none.</summary>
    public float Spring { get; set; }
    /// <summary>Damping in N·s/m.</summary>
    public float Damper { get; set; }
    public float RestPosition { get; set; }
    /// <summary>Current travel along the axis in metres.</summary>
    public float Position { get; internal set; }
}

/// <summary>A ball socket with a cone limit on the twist axis and a twist limit about it (ragdoll joints).</summary>
public sealed class BallJoint : Joint
{
    public Vector3 TwistAxis { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle of the cone in degrees; 0 for none.</summary>
    public float ConeAngle { get; set; }
    public JointLimits TwistLimits { get; set; }
}

/// <summary>Holds two bodies in their current relative pose.</summary>
public sealed class FixedJoint : Joint { }
