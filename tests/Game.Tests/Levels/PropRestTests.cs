using System.Numerics;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Level;

namespace TorqueTrails.Game.Tests.Levels;

/// <summary>
/// Round props left loose on the track settle as real ones do: knocked, they roll or rock a little and stop, rather
/// than rocking on for the rest of the level (and keeping the physics busy all that time).
/// </summary>
public class PropRestTests
{
    public static TheoryData<int, int, Vector3, Vector3> Knocks => new()
    {
        // level, prop, knock (m/s), spin (rad/s)
        // The yard's crane log, lying in its hollow, rolled up one side of it as a wheel going over does.
        { 4, 2, new Vector3(1.5f, 0, 0), new Vector3(0, 0, -5f) },
        // A mesa barrel knocked over along the ride and spinning, as the front wheel sends it.
        { 19, 4, new Vector3(3f, 0, 0.5f), new Vector3(1f, 0, -4f) },
    };

    [Theory]
    [MemberData(nameof(Knocks))]
    public void A_knocked_round_prop_comes_to_rest_within_seconds(int level, int prop, Vector3 knock, Vector3 spin)
    {
        var run = LevelRun.Start(level, go: true);
        var o = run.Scene.FindObjectOfType<TriggerProperties>()!.triggerObjects[prop]!;
        var rb = o.GetComponent<Rigidbody>()!;
        // The crane lets its log go (a standing barrel is loose already), and it settles where it lands.
        rb.UseGravity = true;
        run.Seconds(3);
        rb.Velocity = knock;
        rb.AngularVelocity = spin;
        run.Frames(1);
        Assert.NotEqual(Vector3.Zero, rb.Velocity);
        run.Until(() => rb.Velocity == Vector3.Zero && rb.AngularVelocity == Vector3.Zero, 4f, $"{o.Name} to rest");
        // At rest on the track where the knock sent it, not off it.
        var at = o.Transform.Position;
        var ground = (level == 4 ? Level04.Track() : Level19.Track()).HeightAt(at.X)!.Value;
        Assert.InRange(at.Y - ground, 0f, 0.7f);
        Assert.InRange(at.Z, -TrackKit.HalfDepth, TrackKit.HalfDepth);
    }
}
