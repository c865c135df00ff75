using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A ramp that gives way and falls as soon as anything collides with it.</summary>
public sealed class FallRampGravity : Behaviour
{
    protected override void OnCollisionEnter(Collision collision) => GravityRelease.Release(GetComponent<Rigidbody>());
}
