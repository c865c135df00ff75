/*
 * Drives whole levels through LevelRun to check what a crash does to the lives, the bike, the
 * saved crash count, the on-screen note and the crashed panel. Each test starts its own run,
 * raises the crash flag through Crash, steps the clock with Frames or Seconds, and only then reads
 * the state. A crash with lives to spare takes the life at once but counts and replaces the bike
 * after the restart delay; a crash on the last life ends the run instead. Waits are therefore
 * chosen just under or just over 3.6 seconds.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>Lives, restarts and the crashed panel, with the crash raised as the rider's sensor raises it.</summary>
public class RunManagerTests
{
    /// <summary>
    /// Only sets the flag. The crash is acted on when the run is next stepped, so callers must
    /// advance at least one frame before asserting.
    /// </summary>
    private static void Crash(LevelRun run) => run.Fall.crashed = true;

    [Fact]
    public void First_crash_costs_a_life_and_restarts_3_6_seconds_later_at_the_start()
    {
        var run = LevelRun.Start(1, go: true);
        var first = run.Bike!;
        Crash(run);
        run.Frames(1);
        Assert.Equal(2f, run.Lives.lives);
        Assert.Equal("2", run.Lives.GetComponent<Text>()!.Value);
        Assert.False(run.Fall.crashed);
        // One frame plus 3.5 seconds is still short of the 3.6 second delay, so the old bike must
        // be there; the further 0.15 seconds below crosses it.
        run.Seconds(3.5f);
        Assert.Same(first, run.Bike);
        // The saved count rises with the restart, not with the crash, so it is still 0 during the
        // wait.
        Assert.Equal(0, run.Host.Prefs.GetInt("crashcount"));
        run.Seconds(0.15f);
        Assert.True(first.IsDestroyed);
        Assert.NotNull(run.Bike);
        Assert.Equal(1, run.Host.Prefs.GetInt("crashcount"));
        // Back at the rider marker's starting place on the progress bar, the same -278 the canvas
        // is laid out with.
        Assert.Equal(-278f, run.Manager.bikerUIImg!.RectTransform!.AnchoredPosition.X, 0.1f);
    }

    [Fact]
    public void Crash_with_two_lives_left_leaves_one_and_still_restarts()
    {
        var run = LevelRun.Start(1, go: true);
        // Stands in for an earlier crash: 2 lives become 1, which still leaves enough for a
        // restart.
        run.Lives.lives = 2;
        Crash(run);
        run.Seconds(3.7f);
        Assert.Equal(1f, run.Lives.lives);
        Assert.Equal(1, run.Host.Prefs.GetInt("crashcount"));
        Assert.False(run.Finish.finished);
    }

    [Fact]
    public void Crash_on_the_last_life_opens_the_crashed_panel_and_ends_the_run()
    {
        var run = LevelRun.Start(1, go: true);
        run.Lives.lives = 1;
        var bike = run.Bike!;
        Crash(run);
        run.Frames(1);
        Assert.Contains("CrashedPannelEnabled", run.Host.Debug.Lines.Select(l => l.Text));
        Assert.True(run.Scene.FindWithTag("CPAN")!.GetComponent<Animator>()!.GetBool("cpEnabled"));
        Assert.True(run.Scene.FindWithTag("Pannel")!.ActiveSelf);
        Assert.True(run.Finish.finished);
        // The last life is not subtracted from the field: it stays at 1 although the run is over.
        // The continue test relies on this, as 1 + 1 gives 2 lives.
        Assert.Equal(1f, run.Lives.lives);
        // The panel's opening clip freezes the game at its end.
        run.Seconds(1f);
        Assert.Equal(0f, run.Host.Time.Scale);
        Assert.Contains("Function Called", run.Host.Debug.Lines.Select(l => l.Text));
        Assert.True(run.Scene.Find("RetryButton") is { } retry && retry.GetComponent<Button>()!.Reachable);
        // Same bike and a count of 0: the panel came up in place of a restart.
        Assert.Same(bike, run.Bike);
        Assert.Equal(0, run.Host.Prefs.GetInt("crashcount"));
    }

    [Fact]
    public void The_run_manager_is_idle_once_the_run_is_over()
    {
        var run = LevelRun.Start(1, go: true);
        run.Lives.lives = 1;
        Crash(run);
        run.Frames(1);
        run.Host.Time.Scale = 1;
        // With 3 lives and a raised flag a live run would lose a life, so the unchanged lives and
        // count below come from the run being over.
        run.Lives.lives = 3;
        run.Fall.crashed = true;
        run.Seconds(4f);
        Assert.Equal(3f, run.Lives.lives);
        Assert.Equal(0, run.Host.Prefs.GetInt("crashcount"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void A_continue_from_the_crashed_panel_restarts_and_reopens_the_run(int level)
    {
        var run = LevelRun.Start(level, go: true);
        run.Lives.lives = 1;
        Crash(run);
        run.Seconds(1f);
        Assert.True(run.Manager.IsRunOver);
        // What the continue reward does: time back on, a life more, the finish flag cleared, a fresh bike.
        run.Host.Time.Scale = 1;
        run.Lives.lives += 1;
        // The lookup may come back empty: coal levels such as 9 are only required to hold the
        // mine's own finish triggers.
        if (run.Scene.FindObjectOfType<FinishScript>() is { } finish) finish.finished = false;
        // Called directly, so the fresh bike does not wait for the restart delay.
        run.Manager.Reset();
        run.Frames(2);
        Assert.False(run.Manager.IsRunOver);
        Crash(run);
        run.Frames(1);
        // The continue made 2 lives out of 1, and this crash takes one again. The pending Reset
        // below shows that a normal restart is on its way.
        Assert.Equal(1f, run.Lives.lives);
        Assert.True(run.Manager.IsInvoking(nameof(LevelTwoManager.Reset)));
    }

    [Fact]
    public void A_crash_after_the_finish_is_ignored()
    {
        var run = LevelRun.Start(1, go: true);
        run.Finish.finished = true;
        Crash(run);
        // Longer than the restart delay, so a restart wrongly scheduled by the crash would have
        // shown up in the count.
        run.Seconds(4f);
        Assert.Equal(3f, run.Lives.lives);
        Assert.DoesNotContain("CrashedPannelEnabled", run.Host.Debug.Lines.Select(l => l.Text));
        Assert.Equal(0, run.Host.Prefs.GetInt("crashcount"));
    }

    [Fact]
    public void Further_crash_signals_from_the_wreck_before_its_restart_cost_nothing()
    {
        var run = LevelRun.Start(1, go: true);
        var first = run.Bike!;
        Crash(run);
        run.Seconds(1f);
        Crash(run);
        run.Seconds(1f);
        Crash(run);
        run.Frames(1);
        Assert.Equal(2f, run.Lives.lives);
        // About 3.67 seconds after the first signal but only 1.67 after the last. The bike is
        // replaced by now only if later signals do not start the delay afresh.
        run.Seconds(1.65f);
        Assert.True(first.IsDestroyed);
        var second = run.Bike!;
        Assert.Equal(1, run.Host.Prefs.GetInt("crashcount"));
        // Long enough for a second restart to show, had the repeated signals queued one.
        run.Seconds(4f);
        Assert.Same(second, run.Bike);
        Assert.Equal(1, run.Host.Prefs.GetInt("crashcount"));

        // The new bike's own crash counts again.
        Crash(run);
        run.Seconds(3.7f);
        Assert.Equal(1f, run.Lives.lives);
        Assert.Equal(2, run.Host.Prefs.GetInt("crashcount"));
        // Two restarts have passed, and a single motorcycle means the old ones were removed.
        Assert.Single(run.Scene.FindAllWithTag("Motorcycle"));
    }

    [Fact]
    public void Restart_after_a_checkpoint_spawns_there_and_keeps_the_checkpoint()
    {
        var run = LevelRun.Start(2, go: true);
        var zone = run.Scene.Find("Checkpoint1")!;
        Raise.TriggerEnter(zone.GetComponent<levleTwoCheckpointIntegration>()!, run.Scene.FindObjectOfType<Collider>()!);
        Crash(run);
        run.Seconds(3.7f);
        Assert.Equal(zone.Transform.Position, run.Bike!.Transform.Position);
        // Index 0 is the first checkpoint, and it must outlive the restart; the second crash below
        // proves it by spawning there again.
        Assert.Equal(0, run.Manager.currentCheckpointindex);
        Assert.Equal(-91.68f, run.Manager.bikerUIImg!.RectTransform!.AnchoredPosition.X, 0.1f);
        Crash(run);
        run.Seconds(3.7f);
        Assert.Equal(zone.Transform.Position, run.Bike!.Transform.Position);
    }

    [Fact]
    public void Level_number_is_read_from_the_marker()
    {
        var run = LevelRun.Start(13, go: true);
        run.Frames(1);
        Assert.Equal(13f, run.Manager.currentlevel);
    }

    [Fact]
    public void Each_crash_reads_on_screen_until_the_restart_and_the_counter_agrees_with_the_panel()
    {
        var run = LevelRun.Start(1, go: true);
        // The note is hidden until a crash, so the search has to include inactive objects.
        var note = run.Scene.FindObjectOfType<CrashMessage>(includeInactive: true)!;
        var counter = run.Lives.GetComponent<Text>()!;
        Assert.False(note.SceneObject.ActiveInHierarchy);
        // From 3 lives, the first crash leaves 2 and the second leaves 1, where the wording turns
        // singular.
        foreach (var (left, line) in new[] { (2f, "2 lives left"), (1f, "1 life left") })
        {
            Crash(run);
            run.Frames(1);
            Assert.True(note.SceneObject.ActiveInHierarchy);
            Assert.Equal("Crashed!", note.title!.Value);
            Assert.Equal(line, note.livesLine!.Value);
            Assert.Equal(Formats.General(left), counter.Value);
            // Shown for the whole wait, gone with the fresh bike.
            run.Seconds(3.5f);
            Assert.True(note.SceneObject.ActiveInHierarchy);
            run.Seconds(0.2f);
            Assert.False(note.SceneObject.ActiveInHierarchy);
        }
        Crash(run);
        run.Frames(1);
        Assert.True(run.Manager.IsRunOver);
        Assert.False(note.SceneObject.ActiveInHierarchy);
        // The panel says the lives are gone, and so does the counter behind it.
        Assert.Equal("0", counter.Value);
        // Counter and field part ways here: the text reads 0 while the field keeps 1.
        Assert.Equal(1f, run.Lives.lives);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void Report_tells_a_lost_run_from_a_finished_one(int level)
    {
        static Dictionary<string, object?> Level(LevelRun r) =>
            Assert.IsType<Dictionary<string, object?>>(ReportBuilder.Build(r.Host, 1, 1 / 60.0)["level"]);

        var lost = LevelRun.Start(level, go: true);
        lost.Lives.lives = 1;
        Crash(lost);
        lost.Seconds(1f);
        var report = Level(lost);
        // The report shows 0 lives and not finished, although the last crash leaves the lives
        // field at 1 and sets the finish flag.
        Assert.Equal((false, true, 0f), (report["finished"], report["runOver"], report["lives"]));

        var won = LevelRun.Start(level, go: true);
        won.Seconds(1f);
        // Coal levels end at the mine's trigger, the others at the finish script, so the same
        // steps serve both.
        var line = (Behaviour?)won.Scene.FindObjectOfType<FinishTrigMine>(includeInactive: true) ?? won.Finish;
        var bike = won.Bike!.GetComponentsInChildren<Collider>(includeInactive: true).First(c => c.SceneObject.Tag == FinishScript.BikeColliderTag);
        Raise.TriggerEnter(line, bike);
        won.Frames(2);
        report = Level(won);
        // The run is over in both reports; only the finished value and the lives tell them apart.
        Assert.Equal((true, true, 3f), (report["finished"], report["runOver"], report["lives"]));
    }
}
