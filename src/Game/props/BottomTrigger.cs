using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Drops a hanging ramp when something enters the trigger beneath it.</summary>
public sealed class BottomTrigger : Behaviour
{
    public Transform? _rampTrans;

    protected override void OnTriggerEnter(Collider other) =>
        GravityRelease.Release(_rampTrans.IsAlive() ? _rampTrans!.SceneObject.GetComponent<Rigidbody>() : null);
}
