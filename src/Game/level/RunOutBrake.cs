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

    /// <summary>
    /// Below these (m/s, rad/s) a body is left alone: it has all but stopped, and every write of its speed would
    /// keep it awake, so a bike parked on the run-out after the finish would be simulated for as long as the
    /// result panel stays up. Left alone, it falls asleep within a second.
    /// </summary>
    public const float StillSpeed = 0.02f, StillSpin = 0.1f;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.AttachedRigidbody is not { IsKinematic: false } rb) return;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        if (v.LengthSquared() < StillSpeed * StillSpeed && w.LengthSquared() < StillSpin * StillSpin) return;
        var k = MathF.Exp(-rate * Time.StepLength);
        rb.Velocity = v * k;
        rb.AngularVelocity = w * k;
    }
}
