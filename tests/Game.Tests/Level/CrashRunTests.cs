/*
 * Plays level 1 with the real bike, holding lean back until the rider's fall is noticed, and
 * follows the two outcomes. With lives to spare a crash costs one and a fresh bike replaces the
 * wreck; on the last life it finishes the run and opens a panel that freezes time. The tests drive
 * everything through input controls and clicks, and wait with Until because the moment of impact
 * comes from the physics.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>Whole runs on the real bike and physics: leaning back until the rider hits the ground.</summary>
public class CrashRunTests
{
    /// <summary>Holds lean back until the rider's sensor declares the crash; the frame it was seen.</summary>
    private static long LeanBackUntilCrash(LevelRun run)
    {
        run.Host.Input.PressControl("lean-back");
        // Counts on a run that starts with three lives; the second condition ends the wait for a
        // crash that finishes the run instead of taking a life.
        run.Until(() => run.Lives.lives < 3 || run.Finish.finished, 6, "the rider to hit the ground");
        run.Host.Input.ReleaseControl("lean-back");
        return run.Host.Time.FrameCount;
    }

    [Fact]
    public void Leaning_back_into_the_ground_costs_one_life_and_restarts_3_6_seconds_later()
    {
        var run = LevelRun.Start(1, go: true);
        run.Seconds(0.5f);
        // Kept because run.Bike gives the new bike after the restart.
        var wreck = run.Bike!;
        var crashFrame = LeanBackUntilCrash(run);
        Assert.Equal(2f, run.Lives.lives);
        Assert.Equal("2", run.Text("Canvas/TopBar/LivesPlate/Lives"));

        run.Until(() => wreck.IsDestroyed, 5, "the restart");
        // Frames are a sixtieth of a second, so the allowed range is 213 to 222 frames around the
        // nominal 216.
        var seconds = (run.Host.Time.FrameCount - crashFrame) / 60f;
        Assert.InRange(seconds, 3.55f, 3.7f);
        Assert.Equal(1, run.Host.Prefs.GetInt("crashcount"));
        Assert.Equal(2f, run.Lives.lives);

        // The fresh bike stands at the start, not yet crashed.
        Assert.False(run.Fall.crashed);
        Assert.Equal(run.Scene.FindWithTag("TMZ")!.Transform.Position, run.Bike!.Transform.Position);
    }

    [Fact]
    public void A_crash_on_the_last_life_opens_the_crashed_panel_and_ends_the_run()
    {
        var run = LevelRun.Start(1, go: true);
        run.Lives.lives = 1;
        run.Seconds(0.5f);
        var bike = run.Bike!;
        run.Host.Input.PressControl("lean-back");
        run.Until(() => run.Finish.finished, 6, "the crashed panel");
        Assert.True(run.Scene.FindWithTag("CPAN")!.GetComponent<Animator>()!.GetBool("cpEnabled"));
        run.Until(() => run.Host.Time.Scale == 0, 1, "the crashed panel to freeze the game");
        Assert.NotNull(run.Scene.Find("ContinueButton"));
        Assert.NotNull(run.Scene.Find("SkipButton"));
        // Time is set running by hand and given more than the 3.6 seconds a restart takes, so a
        // restart still pending would replace the bike and show up here.
        run.Host.Time.Scale = 1;
        run.Seconds(5f);
        Assert.Same(bike, run.Bike);
        Assert.Equal(1f, run.Lives.lives);
        Assert.Equal(0, run.Host.Prefs.GetInt("crashcount"));
    }
    [Fact]
    public void The_crashed_panel_reward_buttons_answer_a_press_without_granting_anything()
    {
        var run = LevelRun.Start(1, go: true);
        run.Lives.lives = 1;
        run.Seconds(0.5f);
        run.Host.Input.PressControl("lean-back");
        run.Until(() => run.Finish.finished, 6, "the crashed panel");
        run.Until(() => run.Host.Time.Scale == 0, 1, "the crashed panel to freeze the game");
        run.Host.Input.ReleaseControl("lean-back");
        // A copy taken before the clicks, to compare with the whole store afterwards.
        var prefsBefore = run.Host.Prefs.All.ToDictionary();

        // Skip shows its "no video" toast; continue only notes that no video is ready.
        run.Click("SkipButton");
        var skip = run.Scene.Find("SkipButton")!.Transform;
        Assert.True(skip.GetChild(3).SceneObject.GetComponent<Animator>()!.GetBool("toast"));
        // Remembers where the log ends, so that only lines written by the click on continue are
        // searched.
        var logBefore = run.Host.Debug.Lines.Count;
        run.Click("ContinueButton");
        Assert.Contains("Show Rewarded Function called", run.Host.Debug.Lines.Skip(logBefore).Select(l => l.Text));

        run.Frames(30);
        // Level n has build index n + 1, so this says level 1 is still loaded.
        Assert.Equal(1, run.Scene.BuildIndex - 1);
        Assert.Equal(1f, run.Lives.lives);
        Assert.Equal(0f, run.Host.Time.Scale);
        Assert.Equal(prefsBefore, run.Host.Prefs.All.ToDictionary());
    }
}
