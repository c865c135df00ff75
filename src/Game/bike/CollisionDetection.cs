using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A wheel's contact sensor: set while any collision of the wheel's collider lasts.</summary>
public class CollisionDetection : Behaviour
{
    /// <summary>True at creation, so a freshly spawned bike counts as grounded until its first contact ends.</summary>
    public bool Groundedvar = true;

    protected override void OnCollisionEnter(Collision collision) => Groundedvar = true;
    protected override void OnCollisionStay(Collision collision) => Groundedvar = true;
    protected override void OnCollisionExit(Collision collision) => Groundedvar = false;
}
