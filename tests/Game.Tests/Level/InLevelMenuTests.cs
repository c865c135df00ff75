/*
 * Walks the goals panel, the pause menu and each exit from a level, and ends with the level
 * section of the report. Most tests click buttons by name and then check three things that must
 * agree: the host's time scale, the objects the scene can find and the active build index. The
 * time scale belongs to the host and outlives a scene, so every exit has to set it back to 1.
 * Build index 1 is the menu and level n has index n + 1.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>The goals panel, pause menu and the ways out of a level, driven by clicks as a player would.</summary>
public class InLevelMenuTests
{
    [Fact]
    public void Level_waits_paused_behind_its_goals_until_go()
    {
        var run = LevelRun.Start(1);
        // A leftover value, planted to show that Go sets it back to 0.
        run.Host.Prefs.SetInt("DoubleCoins", 3);
        run.Seconds(2);
        Assert.Equal(0f, run.Host.Time.Scale);
        Assert.Equal(0f, run.Clock.internalTimer);
        Assert.NotNull(run.Scene.Find("GoalsWindow"));
        Assert.Null(run.Scene.Find("AccelerateButton"));
        Assert.Contains("forward flip", run.Text("Canvas/Goals/GoalsWindow/Goal3"));

        run.Click("GoButton");
        Assert.Equal(1f, run.Host.Time.Scale);
        Assert.Contains(" Go CLick Received", run.Host.Debug.Lines.Select(l => l.Text));
        Assert.Equal(0, run.Host.Prefs.GetInt("DoubleCoins"));
        Assert.Null(run.Scene.Find("GoalsWindow"));
        Assert.Null(run.Scene.Find("GoalsBG"));
        Assert.NotNull(run.Scene.Find("AccelerateButton"));
        Assert.NotNull(run.Scene.Find("PauseButton"));
        Assert.NotNull(run.Scene.Find("RiderMarker"));

        run.Seconds(8);
        Assert.Equal("00 : 08", run.ClockText);
    }

    [Fact]
    public void Pause_freezes_the_clock_and_resume_restarts_it()
    {
        var run = LevelRun.Start(1, go: true);
        run.Seconds(3);
        run.Click("PauseButton");
        // The freeze does not come with the click itself, so the test waits for it before noting
        // the clock.
        run.Until(() => run.Host.Time.Scale == 0, 1, "the pause menu to freeze the game");
        Assert.NotNull(run.Scene.Find("Canvas/PauseMenu/Window"));
        Assert.True(run.Scene.Find("Canvas/Dim")!.ActiveSelf);
        var frozen = run.Clock.internalTimer;
        var text = run.ClockText;
        run.Seconds(5);
        Assert.Equal(frozen, run.Clock.internalTimer);
        Assert.Equal(text, run.ClockText);

        run.Click("ResumeButton");
        Assert.Equal(1f, run.Host.Time.Scale);
        // Dim is inactive by now, so it is reached through the canvas transform, which finds it
        // all the same.
        Assert.False(run.Scene.FindWithTag("Canvas")!.Transform.Find("Dim")!.SceneObject.ActiveSelf);
        run.Seconds(0.5f);
        Assert.Null(run.Scene.Find("Canvas/PauseMenu/Window"));
        run.Seconds(2);
        // 0.5 and 2 seconds have run since resume, which makes 2.5; the upper bound leaves about
        // three frames to spare.
        Assert.InRange(run.Clock.internalTimer, frozen + 2.49f, frozen + 2.55f);
    }

    [Fact]
    public void Retry_saves_the_store_and_reloads_behind_a_fresh_goals_panel()
    {
        var dir = Directory.CreateTempSubdirectory("tt-level-");
        try
        {
            // A store in a directory of its own, so that what retry writes can be read back from
            // disk.
            var prefs = new PrefsStore(dir.FullName);
            var run = LevelRun.Start(5, go: true, prefs: prefs);
            var firstScene = run.Scene;
            run.Seconds(2);
            prefs.SetInt("crashcount", 7);
            run.Click("PauseButton");
            run.Until(() => run.Host.Time.Scale == 0, 1, "the pause");
            run.Click("RetryButton");
            // Checked straight after the click, with no frame in between: the save must not wait
            // for the reload.
            Assert.False(prefs.IsDirty);
            // A second store on the same directory sees only what was really written.
            Assert.Equal(7, new PrefsStore(dir.FullName).GetInt("crashcount"));
            // Compares scene objects because the build index is 6 both before and after the
            // reload.
            run.Until(() => run.Scene != firstScene, 1, "the reload");
            Assert.Equal(6, run.Scene.BuildIndex);
            run.Frames(1);
            Assert.Equal(0f, run.Host.Time.Scale);
            Assert.NotNull(run.Scene.Find("GoButton"));
            Assert.Equal(0f, run.Clock.internalTimer);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Home_from_the_pause_menu_arrives_at_the_menu_running()
    {
        var run = LevelRun.Start(2, go: true);
        run.Click("PauseButton");
        run.Until(() => run.Host.Time.Scale == 0, 1, "the pause");
        run.Click("HomeButton");
        // Already running before the menu loads; otherwise the menu would arrive frozen.
        Assert.Equal(1f, run.Host.Time.Scale);
        Assert.NotNull(run.Scene.Find("Canvas/Loading"));
        Assert.Null(run.Scene.Find("Canvas/TopBar"));
        run.Until(() => run.Host.Scenes.ActiveBuildIndex == 1, 1, "the menu scene");
        run.Frames(2);
        Assert.Equal(1f, run.Host.Time.Scale);
    }

    [Fact]
    public void Closing_the_goals_panel_leaves_for_the_menu()
    {
        var run = LevelRun.Start(9);
        run.Click("GoalsCloseButton");
        Assert.Equal(1f, run.Host.Time.Scale);
        run.Until(() => run.Host.Scenes.ActiveBuildIndex == 1, 1, "the menu scene");
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(19, 21)]
    [InlineData(20, 1)]
    public void Next_loads_the_following_level_and_the_menu_after_the_last(int level, int expectedIndex)
    {
        // Level 1 has index 2 and leads to 3, and level 19 leads to 21; level 20 has no successor
        // and leads to the menu at 1.
        var run = LevelRun.Start(level, go: true);
        // Called directly, since the search has to include inactive objects to reach this button
        // during a run.
        run.Scene.FindObjectOfType<NextButtonScript>(includeInactive: true)!.NextButtonCall();
        run.Until(() => run.Host.Scenes.ActiveBuildIndex == expectedIndex, 1, "the next scene");

        // The first run has left its level, so the manager's own way to the next level is tried on
        // a fresh one.
        var again = LevelRun.Start(level, go: true);
        UIManager.Of(again.Scene)!.NextButton();
        again.Frames(1);
        Assert.Equal(expectedIndex, again.Host.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Pause_menu_manager_retry_and_home_reset_the_time_scale()
    {
        var run = LevelRun.Start(3, go: true);
        var ui = UIManager.Of(run.Scene)!;
        ui.OnPaused();
        ui.RetryButton();
        Assert.Equal(1f, run.Host.Time.Scale);
        run.Frames(1);
        Assert.Equal(4, run.Host.Scenes.ActiveBuildIndex);
        // Fetched again because the retry replaced the scene, and the manager held in ui went with
        // the old one.
        UIManager.Of(run.Scene)!.OnPaused();
        UIManager.Of(run.Scene)!.HomeButton();
        Assert.Equal(1f, run.Host.Time.Scale);
        run.Frames(1);
        // The manager's home goes to index 0, unlike the pause menu's HomeButton, which goes to 1.
        Assert.Equal(0, run.Host.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Report_carries_the_level_section()
    {
        var run = LevelRun.Start(7, go: true);
        run.Seconds(1);
        var report = ReportBuilder.Build(run.Host, 61, 61 / 60.0);
        var level = Assert.IsType<Dictionary<string, object?>>(report["level"]);
        // The level number, not the build index, which is 8 here.
        Assert.Equal(7, level["number"]);
        Assert.Equal(3f, level["lives"]);
        Assert.Equal(-1, level["checkpoint"]);
        Assert.Equal(false, level["finished"]);
        Assert.Equal(false, level["crashed"]);
        Assert.Equal(1f, (float)level["runTime"]!, 1);
        var bike = Assert.IsType<Dictionary<string, object?>>(level["bike"]);
        // Compares the keys in order, so adding, renaming or reordering one fails here.
        Assert.Equal(["x", "y", "vx", "vy", "angleZ"], bike.Keys);
    }
}
