using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace TorqueTrails.Engine;

/// <summary>
/// The Jitter2 constraints behind one joint component. Jitter2's body 1 is the connected body (or the world),
/// body 2 the joint's own body, so angles and travel read as "this body relative to the other".
/// </summary>
internal sealed class JointLink
{
    private const float LimitSoftness = 0.0001f;
    private const float LimitBias = 0.2f;
    private readonly PhysicsWorld _world;
    private readonly Engine.Joint _joint;
    private readonly List<Constraint> _constraints = new();
    private Jitter2.Dynamics.Constraints.Joint? _jitterJoint;
    private JHinge? _hinge;
    // Anchor and axis in each body's frame (relative to its centre of mass), for travel and speed readouts.
    private JVector _anchor1;
    private JVector _anchor2;
    private JVector _axis1;
    private (bool limits, float min, float max, bool motor, float target, float max2) _hingeApplied;
    private bool _hingeAppliedOnce;

    private JointLink(PhysicsWorld world, Engine.Joint joint, PhysicsBody own, PhysicsBody? connected)
    {
        _world = world;
        _joint = joint;
        Own = own;
        Connected = connected;
    }

    internal PhysicsBody Own { get; }
    internal PhysicsBody? Connected { get; }
    private JBody B1 => Connected?.Body ?? _world.World.NullBody;
    private JBody B2 => Own.Body;

    /// <summary>Stands in for a joint the solver refused, so that it is not tried again every step.</summary>
    internal static JointLink Broken => new(null!, null!, null!, null) { _broken = true };

    private bool _broken;

    internal static JointLink Create(PhysicsWorld world, Engine.Joint joint, PhysicsBody own, PhysicsBody? connected)
    {
        var link = new JointLink(world, joint, own, connected);
        link.Build();
        return link;
    }

    private void Build()
    {
        var w = _world.World;
        var t = _joint.Transform;
        JVector center = t.TransformPoint(_joint.Anchor);
        var b1 = B1;
        var b2 = B2;
        switch (_joint)
        {
            case Engine.HingeJoint h:
            {
                JVector axis = Dir(t, h.Axis);
                _hinge = new JHinge(w, b1, b2, center, axis, AngularLimit.Full, JointDrive.Motor);
                _hinge.Motor!.MaximumTorque = 0;
                // Stiffer than the defaults: a limited hinge should stop, not sag through its stop.
                _hinge.HingeAngle.LimitSoftness = LimitSoftness;
                _hinge.HingeAngle.LimitBias = LimitBias;
                _jitterJoint = _hinge;
                Remember(center, axis);
                break;
            }
            case SliderJoint s:
            {
                JVector axis = Dir(t, s.Axis);
                var lo = MathF.Min(s.Limits.Min, s.Limits.Max);
                var hi = MathF.Max(s.Limits.Min, s.Limits.Max);
                // Jitter2's travel is body 2's anchor from body 1's line origin, along the axis: ours too.
                var prism = new PrismaticJoint(w, b1, b2, center, axis, LinearLimit.FromMinMax(lo, hi), JointDrive.None, pinned: true);
                _jitterJoint = prism;
                Remember(center, axis);
                break;
            }
            case BallJoint bj:
            {
                JVector axis = Dir(t, bj.TwistAxis);
                var socket = w.CreateConstraint<BallSocket>(b1, b2);
                socket.Initialize(center);
                _constraints.Add(socket);
                if (bj.ConeAngle > 0)
                {
                    var cone = w.CreateConstraint<ConeLimit>(b1, b2);
                    cone.Initialize(axis, AngularLimit.FromDegree(0, Math.Clamp(bj.ConeAngle, 0f, 180f)));
                    _constraints.Add(cone);
                }
                if (bj.TwistLimits != default)
                {
                    var lo = MathF.Min(bj.TwistLimits.Min, bj.TwistLimits.Max);
                    var hi = MathF.Max(bj.TwistLimits.Min, bj.TwistLimits.Max);
                    var twist = w.CreateConstraint<TwistAngle>(b1, b2);
                    twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(lo, -180f, 180f), Math.Clamp(hi, -180f, 180f)));
                    _constraints.Add(twist);
                }
                Remember(center, axis);
                break;
            }
            case FixedJoint:
                _jitterJoint = new WeldJoint(w, b1, b2, center);
                Remember(center, JVector.UnitY);
                break;
        }
    }

    private static JVector Dir(Transform t, Vector3 local)
    {
        var d = t.TransformDirection(local);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    private void Remember(JVector center, JVector axis)
    {
        var b1 = B1;
        var b2 = B2;
        _anchor1 = JVector.ConjugatedTransform(center - b1.Position, b1.Orientation);
        _anchor2 = JVector.ConjugatedTransform(center - b2.Position, b2.Orientation);
        _axis1 = JVector.ConjugatedTransform(axis, b1.Orientation);
    }

    internal void Remove()
    {
        if (_broken) return;
        if (_jitterJoint != null)
        {
            foreach (var c in _jitterJoint.Constraints)
            {
                if (c.IsValid) _world.World.Remove(c);
            }
        }
        foreach (var c in _constraints)
        {
            if (c.IsValid) _world.World.Remove(c);
        }
        _constraints.Clear();
        _jitterJoint = null;
        _hinge = null;
    }

    /// <summary>Before the world's step: push motor and limit settings that game code may have changed.</summary>
    internal void PreStep()
    {
        if (_broken) return;
        if (_hinge is not { } hinge || _joint is not Engine.HingeJoint h) return;
        var lim = h.Limits;
        var m = h.Motor;
        var state = (h.UseLimits, lim.Min, lim.Max, h.UseMotor, m.TargetVelocity, m.MaxForce);
        if (_hingeAppliedOnce && state == _hingeApplied) return;
        _hingeApplied = state;
        _hingeAppliedOnce = true;
        Own.Wake();
        Connected?.Wake();
        if (h.UseLimits)
        {
            var lo = Math.Clamp(MathF.Min(lim.Min, lim.Max), -180f, 180f);
            var hi = Math.Clamp(MathF.Max(lim.Min, lim.Max), -180f, 180f);
            hinge.HingeAngle.Limit = AngularLimit.FromDegree(lo, hi);
        }
        else hinge.HingeAngle.Limit = AngularLimit.Full;
        hinge.Motor!.TargetVelocity = h.UseMotor ? m.TargetVelocity : 0f;
        hinge.Motor.MaximumTorque = h.UseMotor ? MathF.Max(0f, m.MaxForce) : 0f;
        // An idle motor is left out of the solver altogether.
        hinge.Motor.IsEnabled = h.UseMotor;
    }

    internal bool IsSprung => !_broken && _jitterJoint != null && _joint is SliderJoint { Spring: not 0 } or SliderJoint { Damper: not 0 };

    /// <summary>
    /// Each solver substep, first for every sprung slider: its spring-damper force from the poses and speeds the
    /// substep starts with. Then <see cref="ApplySpring"/> pushes them all, so that no slider's damper reads a
    /// speed another slider (or gravity) has already changed in the same substep.
    /// </summary>
    internal void MeasureSpring(float dt)
    {
        _springImpulse = JVector.Zero;
        if (_joint is not SliderJoint s || (s.Spring == 0 && s.Damper == 0) || _jitterJoint == null) return;
        // A sleeping pair is at rest with its spring balanced; pushing it would only store up speed.
        if (!Own.Body.IsActive && (Connected == null || !Connected.Body.IsActive)) return;
        Measure(B1, B2, out var axis, out var travel, out var speed);
        var force = -s.Spring * (travel - s.RestPosition) - s.Damper * speed;
        if (!float.IsFinite(force)) return;
        _springImpulse = axis * (force * dt);
    }

    private JVector _springImpulse;

    /// <summary>The impulse <see cref="MeasureSpring"/> worked out, as equal and opposite pushes.</summary>
    internal void ApplySpring()
    {
        if (_springImpulse.X == 0 && _springImpulse.Y == 0 && _springImpulse.Z == 0) return;
        var b1 = B1;
        var b2 = B2;
        // Both pushes act at the own body's anchor, so the spring passes load between the bodies
        // without turning the pair as a whole.
        var at = b2.Position + JVector.Transform(_anchor2, b2.Orientation);
        Push(b2, Own, _springImpulse, at);
        if (Connected != null) Push(b1, Connected, -_springImpulse, at);
    }

    private static void Push(JBody b, PhysicsBody pb, JVector impulse, JVector at)
    {
        if (b.MotionType != MotionType.Dynamic) return;
        Vector3 dv = impulse * (1f / b.Mass);
        Vector3 dw = pb.ApplyInverseInertiaWorld(JVector.Cross(at - b.Position, impulse));
        if (pb.Owner != null)
        {
            dv = pb.Owner.Locked(dv, linear: true);
            dw = pb.Owner.Locked(dw, linear: false);
        }
        // Into the solver's data, as gravity is: a balanced spring must not keep its bodies from resting.
        ref var d = ref b.Data;
        d.Velocity += dv;
        d.AngularVelocity += dw;
    }

    private void Measure(JBody b1, JBody b2, out JVector axis, out float travel, out float speed)
    {
        axis = JVector.Transform(_axis1, b1.Orientation);
        var r1 = JVector.Transform(_anchor1, b1.Orientation);
        var r2 = JVector.Transform(_anchor2, b2.Orientation);
        var p1 = b1.Position + r1;
        var p2 = b2.Position + r2;
        travel = JVector.Dot(p2 - p1, axis);
        var v1 = b1.MotionType == MotionType.Static ? JVector.Zero : b1.Velocity + JVector.Cross(b1.AngularVelocity, r1);
        var v2 = b2.Velocity + JVector.Cross(b2.AngularVelocity, r2);
        speed = JVector.Dot(v2 - v1, axis);
    }

    /// <summary>After the world's step: angle, travel and speed readouts on the component.</summary>
    private JQuaternion _angleFrom1;
    private JQuaternion _angleFrom2;
    private bool _angleKnown;
    private float _angle;

    private static bool SameBits(in JQuaternion a, in JQuaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    internal void PostStep()
    {
        if (_broken) return;
        var b1 = B1;
        var b2 = B2;
        switch (_joint)
        {
            case Engine.HingeJoint h when _hinge != null:
            {
                // The library's angle is a function of the two orientations alone (a rotation's logarithm): a bike
                // at rest, asleep under the result panel, keeps both to the bit step after step.
                var q1 = b1.Orientation;
                var q2 = b2.Orientation;
                if (!_angleKnown || !SameBits(q1, _angleFrom1) || !SameBits(q2, _angleFrom2))
                {
                    _angle = (float)_hinge.HingeAngle.Angle.Degree;
                    (_angleFrom1, _angleFrom2, _angleKnown) = (q1, q2, true);
                }
                h.Angle = _angle;
                var axis = JVector.Transform(_axis1, b1.Orientation);
                var w1 = b1.MotionType == MotionType.Static ? JVector.Zero : b1.AngularVelocity;
                h.AngularSpeed = JVector.Dot(b2.AngularVelocity - w1, axis);
                break;
            }
            case SliderJoint s:
            {
                Measure(b1, b2, out _, out var travel, out var speed);
                s.Position = travel;
                s.Speed = speed;
                break;
            }
        }
    }
}
