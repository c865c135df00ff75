/*
 * Checks which engine clocks stop while Time.Scale is 0 and which keep running. A table maps each
 * clock's name to a setup function that builds what drives the clock in the running scene and
 * returns a closure to read it. The theory sets the scale to 0 first, then builds the clock, and
 * compares readings taken before and after thirty headless frames. A second test covers a scale of
 * 0.5 across a scene load. Names in the data rows must match the table's keys, or the lookup
 * throws.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public class TimeScaleTests
{
    /// <summary>Each clock is set up in a running scene and returns a reading that grows while the clock runs.</summary>
    private static readonly Dictionary<string, Func<GameHost, Func<double>>> s_clocks = new()
    {
        ["frame time"] = h => () => h.Time.Now,
        ["frame delta"] = h => { var sum = 0.0; h.FrameStarting += () => sum += h.Time.Delta; return () => sum; },
        ["unscaled time"] = h => () => h.Time.UnscaledNow,
        ["fixed steps"] = h => { var p = Make<Probe>(h); return () => p.Steps; },
        ["delayed call"] = h => { var c = Make<Counter>(h); c.Invoke(nameof(Counter.Tick), 0.1f); return () => c.Calls; },
        ["seconds wait"] = h => { var c = Make<Counter>(h); c.StartSequence(Count(c, Wait.Seconds(0.1f))); return () => c.Calls; },
        ["realtime wait"] = h => { var c = Make<Counter>(h); c.StartSequence(Count(c, Wait.Realtime(0.1f))); return () => c.Calls; },
        ["next-frame wait"] = h => { var c = Make<Counter>(h); c.StartSequence(Count(c, Wait.NextFrame)); return () => c.Calls; },
        ["frame hooks"] = h => { var c = Make<Counter>(h); return () => c.Frames; },
        ["animator, normal"] = h => Animated(h, AnimatorUpdateMode.Normal),
        ["animator, unscaled (UI)"] = h => Animated(h, AnimatorUpdateMode.UnscaledTime),
        ["position tween, unscaled (UI)"] = h =>
        {
            var t = h.ActiveScene!.CreateUiObject("panel").AddComponent<PositionTween>();
            t.To = new Vector2(100, 0);
            // Thirty frames are half a second, so a one-second tween still has room to grow in the
            // second half of the test.
            t.Duration = 1;
            t.PlayForward();
            return () => t.Factor;
        },
        ["legacy animation"] = h =>
        {
            var o = h.ActiveScene!.CreateObject("spinner");
            var a = o.AddComponent<Animation>();
            a.Clip = new AnimationClip("move", 1).With(new Track("", TrackProperty.LocalPosition, new Key(0, Vector3.Zero), new Key(1, Vector3.UnitX)));
            a.Play();
            return () => o.Transform.LocalPosition.X;
        },
    };

    [Theory]
    [InlineData("frame time", false)]
    [InlineData("frame delta", false)]
    [InlineData("fixed steps", false)]
    [InlineData("delayed call", false)]
    [InlineData("seconds wait", false)]
    [InlineData("animator, normal", false)]
    [InlineData("legacy animation", false)]
    [InlineData("unscaled time", true)]
    [InlineData("realtime wait", true)]
    [InlineData("next-frame wait", true)]
    [InlineData("frame hooks", true)]
    [InlineData("animator, unscaled (UI)", true)]
    [InlineData("position tween, unscaled (UI)", true)]
    public void Time_scale_zero_freezes_game_clocks_but_not_ui_or_real_time(string clock, bool runsWhilePaused)
    {
        // One frame runs at the starting scale, so the pause falls on a scene that is already
        // running.
        var host = Fixtures.HostWith(_ => { });
        host.RunFrame(Fixtures.Frame);
        host.Time.Scale = 0;
        var reading = s_clocks[clock](host);
        // What the setup just created is flushed before the first reading, so that reading is the
        // baseline for a clock already in place.
        host.ActiveScene!.FlushCreation();
        var before = reading();
        host.RunHeadless(30);
        Assert.Equal(runsWhilePaused, reading() > before);
        // Back to 1 everything moves again.
        host.Time.Scale = 1;
        // The two excluded waits count once and already did so during the pause, so their reading
        // stays at 1. The scaled wait was frozen and still has its one count to come.
        var resumed = reading();
        host.RunHeadless(30);
        if (clock is not ("next-frame wait" or "realtime wait")) Assert.True(reading() > resumed, clock + " did not move at scale 1");
    }

    [Fact]
    public void The_time_scale_outlives_scene_loads_and_half_speed_halves_frame_time()
    {
        var host = Fixtures.HostWith(_ => { }, (1, _ => { }));
        host.Time.Scale = 0.5f;
        host.Scenes.Load(1);
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(1, host.Scenes.ActiveBuildIndex);
        Assert.Equal(0.5f, host.Time.Scale);
        var before = host.Time.Now;
        host.RunHeadless(60);
        // Sixty frames are one second of real frame time; at half speed the game clock gains 0.5.
        Assert.Equal(0.5, host.Time.Now - before, 4);
    }

    private static T Make<T>(GameHost h) where T : Behaviour, new() => h.ActiveScene!.CreateObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Counts a single time: the sequence waits once, adds one call and ends, so the reading goes
    /// from 0 to 1 and no further.
    /// </summary>
    private static IEnumerator<Wait> Count(Counter c, Wait w)
    {
        yield return w;
        c.Calls++;
    }

    /// <summary>
    /// The clip slides the panel from 0 to 100 along x in one second, so x serves as the clock;
    /// only the update mode differs between the two animator cases.
    /// </summary>
    private static Func<double> Animated(GameHost h, AnimatorUpdateMode mode)
    {
        var o = h.ActiveScene!.CreateUiObject("panel");
        var a = o.AddComponent<Animator>();
        a.UpdateMode = mode;
        a.Controller = new AnimatorController().State("slide",
            new AnimationClip("slide", 1).With(new Track("", TrackProperty.AnchoredPosition, new Key(0, Vector3.Zero), new Key(1, new Vector3(100, 0, 0)))));
        return () => o.RectTransform!.AnchoredPosition.X;
    }
}
