using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Barrels that hang with gravity off until something enters the trigger; then they drop in array order.</summary>
public sealed class BarrelsGravity : Behaviour
{
    public Rigidbody?[] barallelRigidbodies = [];

    protected override void OnTriggerEnter(Collider other)
    {
        foreach (var rb in barallelRigidbodies) GravityRelease.Release(rb);
    }
}

internal static class GravityRelease
{
    /// <summary>Switches gravity on; a body that already falls is unchanged.</summary>
    public static void Release(Rigidbody? rb)
    {
        if (rb.IsAlive()) rb!.UseGravity = true;
    }
}
