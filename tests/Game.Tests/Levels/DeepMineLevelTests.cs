using System.Numerics;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Level;

namespace TorqueTrails.Game.Tests.Levels;

/// <summary>
/// The lift, the gauntlet and the lamp hall: their props act when the bike comes, and a restart from either
/// checkpoint puts every prop their rows name back where, and as, it was placed.
/// </summary>
public class DeepMineLevelTests
{
    [Fact]
    public void The_lift_carries_its_deck_up_to_the_gallery_floor_and_stops_there()
    {
        var run = LevelRun.Start(14, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        var deck = tp.triggerObjects[0]!;
        var start = deck.Transform.Position;
        Assert.Equal(start.Y + 0.25f, Level14.Track().HeightAt(Level14.WellFrom - 0.5f)!.Value, 0.01f);
        Raise.TriggerEnter(run.Scene.FindObjectOfType<LiftTrigger>()!, run.Fall.GetComponent<Collider>()!);
        run.Seconds(3);
        // Its top flush with the gallery above, within a frame's climb.
        var gallery = Level14.Track().HeightAt(Level14.WellTo + 1)!.Value;
        Assert.InRange(deck.Transform.Position.Y + 0.25f - gallery, 0f, LiftTrigger.LiftSpeed / 60f + 0.01f);
        Assert.Equal(start.X, deck.Transform.Position.X, 0.001f);
    }

    public static IEnumerable<object[]> Restarts() =>
        from level in new[] { 14, 15, 16 } from c in new[] { 0, 1 } select new object[] { level, c };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_from_a_checkpoint_puts_every_prop_back_as_it_was_placed(int level, int checkpoint)
    {
        var run = LevelRun.Start(level, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        var props = tp.triggerObjects.Select((o, i) => (o, i)).Where(p => p.o != null).Select(p => p.i).ToArray();
        Assert.Equal(level switch { 14 => [0], 15 => [1, 2, 3, 4, 5, 8, 9, 10, 11], _ => new[] { 0, 1, 2 } }, props);
        var placed = props.ToDictionary(i => i, i => tp.triggerObjects[i]!.GetComponent<Rigidbody>()!)
            .ToDictionary(p => p.Key, p => (p.Value.Constraints, p.Value.UseGravity));
        var zones = run.Scene.FindObjectsOfType<levleTwoCheckpointIntegration>(includeInactive: true).OrderBy(z => z.Transform.Position.X).ToArray();
        for (var i = 0; i <= checkpoint; i++) Raise.TriggerEnter(zones[i], run.Fall.GetComponent<Collider>()!);

        // Set everything off: the lift climbs, the roof lets go, the beams and lamps swing, the cart is shoved.
        var bike = run.Fall.GetComponent<Collider>()!;
        foreach (var lift in run.Scene.FindObjectsOfType<LiftTrigger>()) Raise.TriggerEnter(lift, bike);
        foreach (var drop in run.Scene.FindObjectsOfType<BarrelsGravity>()) Raise.TriggerEnter(drop, bike);
        foreach (var i in props)
        {
            var rb = tp.triggerObjects[i]!.GetComponent<Rigidbody>()!;
            if (!rb.IsKinematic) rb.Velocity = new Vector3(3, 0, 2);
        }
        run.Seconds(2);
        Assert.All(props, i => Assert.True(Moved(tp, i), $"level {level} prop {i} did not move"));

        var wreck = run.Manager.currentObjectInstance;
        run.Fall.FallFunc();
        run.Until(() => run.Manager.currentObjectInstance != wreck, LevelTwoManager.RestartDelay + 1, "the restart");
        foreach (var i in props)
        {
            var rb = tp.triggerObjects[i]!.GetComponent<Rigidbody>()!;
            Assert.False(Moved(tp, i), $"level {level} prop {i} at {rb.Transform.Position}, home {tp.triggerPositions[i]!.Position}");
            Assert.Equal(placed[i], (rb.Constraints, rb.UseGravity));
        }
        // The lift's line is armed again for the next ride up.
        if (level == 14) Assert.True(tp.triggerColliders[0]!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Away from its home pose: more than a few centimetres, or a few degrees turned.</summary>
    private static bool Moved(TriggerProperties tp, int i)
    {
        var o = tp.triggerObjects[i]!.Transform;
        var home = tp.triggerPositions[i]!;
        var turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(o.Rotation, home.Rotation)), 0f, 1f)) * MathUtil.Rad2Deg;
        return Vector3.Distance(o.Position, home.Position) > 0.05f || turned > 3f;
    }
}
