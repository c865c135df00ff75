using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A lift: rises along world y at 4.5 units a second once entered, until y ≥ checkY.</summary>
public sealed class LiftTrigger : Behaviour, IOneShotMover
{
    Transform? IOneShotMover.Moved => lifttrans;
    void IOneShotMover.Halt() => translateUp = false;

    public const float LiftSpeed = 4.5f;

    public bool translateUp;
    public Transform? lifttrans;
    public float checkY;

    protected override void OnTriggerEnter(Collider other) => translateUp = true;

    protected override void OnFrame()
    {
        if (lifttrans == null) return;
        if (translateUp) lifttrans.Position += new Vector3(0, LiftSpeed * Time.Delta, 0);
        if (lifttrans.Position.Y >= checkY) translateUp = false;
    }
}
