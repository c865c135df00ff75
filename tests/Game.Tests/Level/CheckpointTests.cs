/*
 * Checks how entering a checkpoint zone changes the run's manager and the zone's icon, and when
 * the checkpoint animation starts. Each test starts its own run past the goals panel. Two raise
 * the trigger by hand through Enter, one lets physics drop a ball into the zone, and the last sets
 * the manager's index itself. The zone tests read the result from run.Manager, where the index and
 * the checkpoints list move together: the index names the entry just reached.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>Checkpoint zones: counted in the order reached, green icon, spent once.</summary>
public class CheckpointTests
{
    /// <summary>
    /// Calls the zone's handler directly with whichever collider the scene returns, so no physics
    /// step has to run between the call and the asserts.
    /// </summary>
    private static void Enter(LevelRun run, string zone) =>
        Raise.TriggerEnter(run.Scene.Find(zone)!.GetComponent<levleTwoCheckpointIntegration>()!, run.Scene.FindObjectOfType<Collider>()!);

    [Fact]
    public void Reaching_zones_counts_them_in_order_reached_and_greens_their_icons()
    {
        var run = LevelRun.Start(3, go: true);
        var second = run.Scene.Find("Checkpoint2")!;
        var first = run.Scene.Find("Checkpoint1")!;
        // Collected before any zone is entered, because a reached zone goes inactive and this
        // search does not ask for inactive objects.
        var icons = run.Scene.FindObjectsOfType<levleTwoCheckpointIntegration>().Select(c => c.changIMG!).ToArray();
        Assert.Equal(-1, run.Manager.currentCheckpointindex);

        // The later zone first: it becomes entry 0, whatever the order on the track.
        Enter(run, "Checkpoint2");
        Assert.Equal(0, run.Manager.currentCheckpointindex);
        Assert.Same(second.Transform, run.Manager.checkpoints[0]);
        Assert.False(second.ActiveSelf);
        Assert.Equal("checkpoint-reached", icons[1].Sprite!.Name);
        Assert.NotEqual("checkpoint-reached", icons[0].Sprite!.Name);

        Enter(run, "Checkpoint1");
        Assert.Equal(1, run.Manager.currentCheckpointindex);
        Assert.Same(first.Transform, run.Manager.checkpoints[1]);
        Assert.False(first.ActiveSelf);
        Assert.Equal("checkpoint-reached", icons[0].Sprite!.Name);
    }

    [Fact]
    public void A_falling_prop_entering_a_zone_counts_it_as_reached()
    {
        var run = LevelRun.Start(1, go: true);
        var zone = run.Scene.Find("Checkpoint1")!;
        var ball = run.Scene.CreateObject("Ball");
        ball.Transform.Position = zone.Transform.Position + new System.Numerics.Vector3(0, 8, 0);
        ball.AddComponent<Rigidbody>().Mass = 2;
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        run.Until(() => !zone.ActiveSelf, 3, "the ball to reach the zone");
        Assert.Equal(0, run.Manager.currentCheckpointindex);
        Assert.Same(zone.Transform, run.Manager.checkpoints[0]);
        Assert.Equal(3f, run.Lives.lives);
    }

    [Fact]
    public void A_zone_past_the_end_of_the_restart_list_still_becomes_the_restart_point()
    {
        var run = LevelRun.Start(3, go: true);
        // With an empty list the first index, 0, is already past the end, so the entry has to be
        // added rather than overwritten.
        run.Manager.checkpoints = [];
        Enter(run, "Checkpoint1");
        // The zone switched itself off when it was reached, hence includeInactive.
        Assert.Same(run.Scene.FindObjectsOfType<levleTwoCheckpointIntegration>(includeInactive: true)[0].Transform, run.Manager.checkpoints[0]);
    }

    [Fact]
    public void The_checkpoint_animation_starts_at_index_1_and_is_not_rewound()
    {
        var run = LevelRun.Start(1, go: true);
        var o = run.Scene.CreateObject("Sign");
        var anim = o.AddComponent<Animation>();
        // Leaves CheckPointAnimation as the only thing here that can start the clip.
        anim.PlayOnEnable = false;
        anim.Clip = new AnimationClip("Wave", 2f);
        o.AddComponent<CheckPointAnimation>()._lvInstance = run.Manager;
        run.Frames(2);
        Assert.False(anim.IsPlaying);
        run.Manager.currentCheckpointindex = 0;
        run.Frames(2);
        Assert.False(anim.IsPlaying);
        run.Manager.currentCheckpointindex = 1;
        run.Frames(1);
        Assert.True(anim.IsPlaying);
        run.Seconds(1.5f);
        Assert.True(anim.IsPlaying);
        // One frame plus 1.5 s plus 0.6 s is about 2.12 s, past the end of the 2 s clip.
        run.Seconds(0.6f);
        // Played through once, it starts over while index 1 is current.
        Assert.True(anim.IsPlaying);
        run.Manager.currentCheckpointindex = 2;
        // Longer than a whole clip, so the pass under way must end, and index 2 must not start
        // another.
        run.Seconds(2.1f);
        Assert.False(anim.IsPlaying);
    }
}
