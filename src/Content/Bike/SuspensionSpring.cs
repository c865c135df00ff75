using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Bike;

/// <summary>
/// The spring and damper of one suspension leg, working along the leg's slider between the sprung part and
/// the body. Both forces act at the same world point (the part's anchor), so the suspension passes load
/// between the two without adding any spin to the bike as a whole: a hard landing compresses the forks
/// but never turns the bike by itself.
/// </summary>
public sealed class SuspensionSpring : Behaviour
{
    /// <summary>The sliding part (a fork), whose origin is the anchor.</summary>
    public Rigidbody? Part { get; set; }
    /// <summary>The body the part slides on.</summary>
    public Rigidbody? Frame { get; set; }
    /// <summary>Slide direction in the body's frame.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    /// <summary>N/m toward the rest position.</summary>
    public float Spring { get; set; }
    /// <summary>N·s/m.</summary>
    public float Damper { get; set; }
    /// <summary>Travel (m) the spring pushes toward; above 0 preloads it against the bike's weight.</summary>
    public float RestPosition { get; set; }

    /// <summary>Current travel along the axis, metres from the built pose; negative is compressed.</summary>
    public float Travel { get; private set; }

    private Vector3 _anchorInFrame;
    private bool _anchored;

    protected override void OnStart() => Anchor();

    /// <summary>Takes the built pose as travel 0.</summary>
    public void Anchor()
    {
        if (!Part.IsAlive() || !Frame.IsAlive()) return;
        _anchorInFrame = Frame!.Transform.InverseTransformPoint(Part!.Transform.Position);
        _anchored = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!_anchored || !Part.IsAlive() || !Frame.IsAlive() || !Part!.IsActiveAndEnabled || !Frame!.IsActiveAndEnabled) return;
        var axis = Vector3.Normalize(Frame.Transform.TransformDirection(Axis));
        var p = Part.Transform.Position;
        var home = Frame.Transform.TransformPoint(_anchorInFrame);
        Travel = Vector3.Dot(p - home, axis);
        var speed = Vector3.Dot(Part.GetPointVelocity(p) - Frame.GetPointVelocity(p), axis);
        var force = -Spring * (Travel - RestPosition) - Damper * speed;
        if (!float.IsFinite(force)) return;
        Part.AddForceAtPosition(axis * force, p);
        Frame.AddForceAtPosition(-axis * force, p);
    }
}
