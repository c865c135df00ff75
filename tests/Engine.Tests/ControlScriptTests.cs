/*
 * Feeds scripted input through the headless loop and checks on which frame each event lands. Each
 * test builds a host, attaches a handler that notes the frame counter or frame length, parses a
 * script and lets HeadlessLoop.Run drive the two together, up to a time limit or to the end of the
 * script. The handlers must be attached before the run, since they see only what happens after
 * they subscribe.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public class ControlScriptTests
{
    /// <summary>An event at T seconds applies before the first frame that starts at or after T (frame i starts at i/60).</summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("0.001", 1)]
    [InlineData("0.5", 30)]
    [InlineData("0.51", 31)]
    [InlineData("1", 60)]
    [InlineData("1.0166667", 62)]
    [InlineData("1.01666", 61)]
    [InlineData("10", 600)]
    public void An_event_applies_before_the_first_frame_starting_at_or_after_its_time(string time, int frameIndex)
    {
        var host = Fixtures.HostWith(s =>
        {
            var canvas = s.CreateUiObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<PointerInput>();
            var b = s.CreateUiObject("GoButton", canvas);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
        });
        // No case expects this start value, so a click that never arrives fails the comparison
        // with -1 - 1 = -2.
        long clickedBefore = -1;
        host.ActiveScene!.Find("Canvas/GoButton")!.GetComponent<Button>()!.OnClick += () => clickedBefore = host.Time.FrameCount;
        var script = ControlScript.Parse($"# one tap\n{time} click GoButton\n");
        var (frames, seconds) = HeadlessLoop.Run(host, script, 11);
        // FrameCount is already the frame being started when input is fed, so frame index = count - 1.
        Assert.Equal(frameIndex, clickedBefore - 1);
        // The limit sets the length, not the click's time: 11 s at 60 frames a second is 660
        // frames in every case.
        Assert.Equal(660, frames);
        Assert.Equal(11.0, seconds, 9);
    }

    [Fact]
    public void Without_a_time_limit_a_run_ends_after_the_last_event_and_holds_are_routed()
    {
        var host = Fixtures.HostWith(_ => { });
        var routed = new List<string>();
        host.Input.Routed += (verb, name) => routed.Add($"{host.Time.FrameCount - 1} {verb} {name}");
        var script = ControlScript.Parse("0 press accelerate\n0.25 press lean-back\n0.5 release accelerate\n0.5 release lean-back\n");
        var (frames, _) = HeadlessLoop.Run(host, script, null);
        Assert.Equal(["0 press accelerate", "15 press lean-back", "30 release accelerate", "30 release lean-back"], routed);
        // The last events land before frame 30, and that frame still runs, so frames 0 to 30 make
        // 31.
        Assert.Equal(31, frames);
    }

    [Fact]
    public void Recorded_frame_lengths_replay_exactly()
    {
        var host = Fixtures.HostWith(_ => { });
        // A recording writes each event at the running float sum of the frame lengths before it.
        var at = ((double)0.02f + 0.03f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        var script = ControlScript.Parse($"0 frame 0.02\n0.02 frame 0.03\n{at} click Nothing\n");
        var seen = new List<float>();
        host.FrameStarting += () => seen.Add(host.Time.UnscaledDelta);
        var (frames, seconds) = HeadlessLoop.Run(host, script, null);
        // The script gives lengths for two frames only; the third, which takes the click, falls
        // back to the headless length.
        Assert.Equal([0.02f, 0.03f, GameHost.HeadlessFrame], seen);
        Assert.Equal(3, frames);
        Assert.Equal(0.05 + 1.0 / 60, seconds, 6);
        Assert.True(host.Debug.Contains("click Nothing ignored: no active button of that name"));
    }
}
