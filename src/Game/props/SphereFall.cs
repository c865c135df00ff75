using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Four hanging bodies released, in order, when something enters the trigger.</summary>
public sealed class SphereFall : Behaviour
{
    public Rigidbody? barallels1;
    public Rigidbody? barallels2;
    public Rigidbody? barallels3;
    public Rigidbody? barallels4;

    protected override void OnTriggerEnter(Collider other)
    {
        GravityRelease.Release(barallels1);
        GravityRelease.Release(barallels2);
        GravityRelease.Release(barallels3);
        GravityRelease.Release(barallels4);
    }
}
