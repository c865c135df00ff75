using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The weight of a prop that swings on its pivot. The body's centre of mass sits on the pivot so that its locks
/// hold the pivot still (a hinge made of the prop's own free axes); the weight then pulls at the bob, below the
/// pivot, on every physics step, so the prop swings about whichever rotation axes its locks leave free.
/// </summary>
public sealed class PendulumWeight : Behaviour
{
    /// <summary>The point the weight pulls at, in the prop's own frame (the bob's centre).</summary>
    public Vector3 bob = new(0, -2f, 0);
    public float gravity = 9.81f;

    protected override void OnPhysicsStep()
    {
        if (GetComponent<Rigidbody>() is not { IsKinematic: false } rb || !rb.UseGravity) return;
        rb.AddForceAtPosition(new Vector3(0, -rb.Mass * gravity, 0), Transform.TransformPoint(bob), ForceMode.Force);
    }
}
