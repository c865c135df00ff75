/*
 * Checks that a held control belongs to the host's input and not to the button on screen: it has
 * no effect while the button is hidden, and takes hold once Go shows it. The tests press
 * accelerate before Go by direct input, by script, and across a reload of the level, then see how
 * far the bike got.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>A control held while the riding controls are hidden acts as soon as they show.</summary>
public class HeldControlTests
{
    /// <summary>
    /// Looks the bike up on each call, so after a retry it measures the new one.
    /// </summary>
    private static float BikeX(LevelRun run) => run.Scene.FindObjectOfType<AccordController>()!.body!.Transform.Position.X;

    [Fact]
    public void Accelerate_held_behind_the_goals_panel_drives_off_at_go()
    {
        var run = LevelRun.Start(1);
        run.Host.Input.PressControl("accelerate");
        run.Frames(30);
        Assert.False(run.Scene.FindObjectOfType<AccordController>()!.accelerate);
        run.Click("GoButton");
        Assert.True(run.Scene.FindObjectOfType<AccordController>()!.accelerate);
        Assert.True(run.Scene.Find("AccelerateButton")!.GetComponent<Button>()!.IsPressed);
        run.Seconds(2f);
        Assert.True(BikeX(run) > 5f, $"the bike only reached x = {BikeX(run):F2}");

        // Let go and it is let go.
        run.Host.Input.ReleaseControl("accelerate");
        run.Frames(1);
        Assert.False(run.Scene.FindObjectOfType<AccordController>()!.accelerate);
    }

    [Fact]
    public void A_script_press_before_go_acts_at_go_as_a_key_would()
    {
        var run = LevelRun.Start(1);
        var player = new ScriptPlayer(ControlScript.Parse("0.0 press accelerate\n0.5 click GoButton\n"));
        long frames = 0;
        // The handler and the loop below share frames, so script time is frames / 60 and each
        // action lands at the start of its frame. The click at 0.5 leaves 2.5 of the 3 seconds for
        // driving.
        run.Host.FrameStarting += () => player.Apply(run.Host, frames / 60.0);
        for (; frames < 60 * 3; frames++) run.Host.RunFrame(GameHost.HeadlessFrame);
        Assert.True(BikeX(run) > 5f, $"the bike only reached x = {BikeX(run):F2}");
    }

    [Fact]
    public void A_key_held_across_a_retry_drives_the_new_run_once_it_starts()
    {
        var run = LevelRun.Start(1, go: true);
        run.Host.Input.PressControl("accelerate");
        run.Seconds(1f);
        run.Click("PauseButton");
        run.Frames(30);
        run.Click("RetryButton");
        run.Frames(30);
        // The reloaded level waits at its goals panel again, with the key still down.
        Assert.Equal(0f, run.Host.Time.Scale);
        run.Click("GoButton");
        run.Seconds(2f);
        Assert.True(BikeX(run) > 5f, $"the bike only reached x = {BikeX(run):F2}");
    }
}
