using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The soft ground past a finish line: every body inside loses its speed within a few metres, so a bike whose
/// controls the finish has cut comes to rest on the run-out instead of coasting off the end of the track or
/// rolling back over the line.
/// </summary>
public sealed class RunOutBrake : Behaviour
{
    /// <summary>How fast speed dies away inside, per second (speed falls by e every 1/rate seconds).</summary>
    public float rate = 2.5f;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.AttachedRigidbody is not { IsKinematic: false } rb) return;
        var k = MathF.Exp(-rate * Time.StepLength);
        rb.Velocity *= k;
        rb.AngularVelocity *= k;
    }
}
