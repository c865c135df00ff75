using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Drops one hanging body when entered, then retires its own trigger.</summary>
public sealed class SeeSawTrigger : Behaviour
{
    public SceneObject? sphereFall;

    protected override void OnTriggerEnter(Collider other)
    {
        GravityRelease.Release(sphereFall.IsAlive() ? sphereFall!.GetComponent<Rigidbody>() : null);
        SceneObject.SetActive(false);
    }
}
