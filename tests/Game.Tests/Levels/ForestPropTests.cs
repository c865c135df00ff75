using System.Numerics;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Level;

namespace TorqueTrails.Game.Tests.Levels;

/// <summary>
/// The working props of Forest 2 to 5 as built: set off, each does its job on the track; after a crash the
/// level's restore row puts them back (or leaves them) and re-arms their triggers and mines.
/// </summary>
public class ForestPropTests
{
    private static readonly Vector3 Away = new(0, -40, 0);

    /// <summary>Enters every trigger of the level's props, as the bike riding through them would.</summary>
    private static void SetOff(LevelRun run)
    {
        var bike = run.Fall.GetComponent<Collider>()!;
        foreach (var b in run.Scene.FindObjectsOfType<Behaviour>(includeInactive: true).Where(b => b is ForwardMoveRamp or ForwardTranslate or BarrelsGravity or LiftTrigger).ToArray())
        {
            Raise.TriggerEnter(b, bike);
        }
    }

    [Fact]
    public void Valley_log_rolls_into_the_path_and_stops_there_across_the_track()
    {
        var run = LevelRun.Start(2, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        var log = tp.triggerObjects[0]!;
        Assert.Equal(Level02.LogRestX, log.Transform.Position.X, 0.01f);
        SetOff(run);
        run.Seconds(3);
        Assert.InRange(log.Transform.Position.X, Level02.LogStopX - 0.2f, Level02.LogStopX);
        Assert.False(tp.triggerColliders[0]!.SceneObject.ActiveSelf);
        // It lies on the ground in the path, low enough to roll over.
        var top = log.Transform.Position.Y + log.GetComponent<CapsuleCollider>()!.Radius - Level02.Track().HeightAt(log.Transform.Position.X)!.Value;
        Assert.Equal(Level02.LogStandsOut, top, 0.01f);
    }

    [Fact]
    public void Yard_props_act_where_the_ride_meets_them()
    {
        var run = LevelRun.Start(4, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        var track = Level04.Track();
        var (wedge, beam, log) = (tp.triggerObjects[0]!, tp.triggerObjects[1]!, tp.triggerObjects[2]!);
        var beamHome = beam.Transform.Position;
        var wedgeHome = wedge.Transform.Position;
        SetOff(run);
        run.Seconds(4);
        // The wedge is out, its top face rising from the ground to its lip, short of the mines it hops.
        Assert.Equal(wedgeHome.X - Level04.WedgeTravel, wedge.Transform.Position.X, 0.15f);
        var up = Vector3.Transform(Vector3.UnitY, wedge.Transform.Rotation);
        var along = Vector3.Transform(Vector3.UnitX, wedge.Transform.Rotation) * wedge.Transform.LocalScale.X / 2;
        var (low, high) = (wedge.Transform.Position - along + up * 0.15f, wedge.Transform.Position + along + up * 0.15f);
        Assert.Equal(track.HeightAt(low.X)!.Value, low.Y, 0.1f);
        Assert.Equal(Level04.WedgeLipX, high.X, 0.2f);
        Assert.True(high.Y - track.HeightAt(high.X)!.Value > 0.5f && high.X < Level04.MineX[0] - 1f);
        // The crane's log has dropped and come to rest in the hollow under the crane.
        Assert.InRange(log.Transform.Position.X, Level04.CraneX - 1.2f, Level04.CraneX + 1.2f);
        Assert.InRange(log.Transform.Position.Y - track.HeightAt(log.Transform.Position.X)!.Value, -0.1f, 0.6f);
        Assert.True(log.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, $"log still moving: {log.GetComponent<Rigidbody>()!.Velocity}");
        // The carriages ran to the ends of their rails; the beam stayed level in its chute.
        Assert.True(tp.triggerObjects[3]!.Transform.Position.X >= 192f && tp.triggerObjects[4]!.Transform.Position.X >= 220f);
        Assert.Equal(beamHome.Y, beam.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Terrace_lift_carries_up_to_the_high_terrace()
    {
        var run = LevelRun.Start(5, go: true);
        var lift = run.Scene.FindObjectOfType<TriggerProperties>()!.triggerObjects[0]!;
        SetOff(run);
        run.Seconds(2);
        var top = lift.Transform.Position.Y + lift.Transform.LocalScale.Y / 2;
        Assert.Equal(Level05.Track().HeightAt(Level05.ShaftToX + 1)!.Value, top, 0.1f);
    }

    public static TheoryData<int, int, bool> Restarts => new()
    {
        // level, checkpoint reached before the crash, props put back
        { 2, -1, false },
        { 2, 0, true },
        { 2, 1, true },
        { 4, -1, true },
        { 4, 0, true },
        { 4, 1, true },
        { 5, -1, false },
        { 5, 0, true },
        { 5, 1, true },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void Restart_puts_the_props_back_as_the_level_row_says(int level, int checkpoint, bool restored)
    {
        var run = LevelRun.Start(level, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        var zones = run.Scene.FindObjectsOfType<levleTwoCheckpointIntegration>(includeInactive: true).OrderBy(c => c.Transform.Position.X).ToArray();
        for (var i = 0; i <= checkpoint; i++) Raise.TriggerEnter(zones[i], run.Fall.GetComponent<Collider>()!);
        SetOff(run);
        run.Seconds(4);
        // Whatever the props did, knock them well out of place, and blow the mines.
        foreach (var o in tp.triggerObjects) o!.Transform.Position += Away;
        foreach (var m in tp.mines) m!.SceneObject.SetActive(false);
        run.Fall.FallFunc();
        run.Seconds(LevelTwoManager.RestartDelay + 0.1f);

        for (var i = 0; i < tp.triggerObjects.Length; i++)
        {
            var away = Vector3.Distance(tp.triggerObjects[i]!.Transform.Position, tp.triggerPositions[i]!.Position);
            Assert.True(restored == away < 0.5f, $"prop {i} {tp.triggerObjects[i]!.Name} is {away:0.00} m from home");
        }
        if (restored) Assert.All(tp.triggerColliders, t => Assert.True(t!.SceneObject.ActiveSelf, t.SceneObject.Name));
        // Mines come back on every restart from the start, and from a checkpoint in these levels.
        Assert.All(tp.mines, m => Assert.True(m!.SceneObject.ActiveSelf && m.Enabled));
        if (level != 4 || !restored) return;
        // The yard's crane log hangs again, and the beam may only slide along the ride.
        Assert.False(tp.triggerObjects[2]!.GetComponent<Rigidbody>()!.UseGravity);
        Assert.Equal(RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationX), tp.triggerObjects[1]!.GetComponent<Rigidbody>()!.Constraints);
    }
}
