/*
 * Steps a GameHost by hand and checks in which frame timed or sequenced work runs and what ends
 * it. Most tests build a scene through Fixtures, start work on a Counter or Probe component, call
 * RunFrame or RunHeadless, then compare frame numbers, call counts or a journal of hook names.
 * Work has to be started before the frames that should run it, because the tests count on time
 * moving only inside those calls. The last test posts to the host's scheduler directly, with no
 * component involved.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public class SchedulingTests
{
    /// <summary>
    /// The two log entries stand on either side of the only wait, so a count of two means that the
    /// wait has ended. The wait is made from the host inside the body, which lets "until frame 7"
    /// read the live frame count.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, Func<GameHost, Wait> wait, GameHost host)
    {
        log.Add("before");
        yield return wait(host);
        log.Add("after");
    }

    /// <summary>
    /// A sequence started from a test before frame 1 (game time 0); the frame in which it resumes, or 0 for never
    /// within two seconds. Frames are 1/60 s.
    /// </summary>
    [Theory]
    [InlineData("next frame", 1)]
    [InlineData("seconds 0.5", 30)]
    [InlineData("seconds 0", 1)]
    [InlineData("realtime 0.25", 15)]
    [InlineData("until frame 7", 7)]
    [InlineData("fixed step", 2)]
    public void A_sequence_resumes_in_the_expected_frame(string wait, int expectedFrame)
    {
        Func<GameHost, Wait> make = wait switch
        {
            "next frame" => _ => Wait.NextFrame,
            "seconds 0.5" => _ => Wait.Seconds(0.5f),
            "seconds 0" => _ => Wait.Seconds(0),
            "realtime 0.25" => _ => Wait.Realtime(0.25f),
            "until frame 7" => h => Wait.Until(() => h.Time.FrameCount >= 7),
            "fixed step" => _ => Wait.ForFixedStep,
            _ => throw new ArgumentException(wait),
        };
        var log = new List<string>();
        var host = Fixtures.HostWith(s => s.CreateObject("runner").AddComponent<Counter>());
        var c = host.ActiveScene!.FindObjectOfType<Counter>()!;
        // StartSequence has to run the body up to its first yield at once: "before" is expected in
        // the log before any frame has run.
        c.StartSequence(Steps(log, make, host));
        Assert.Equal(["before"], log);
        var resumed = 0L;
        // Stops at the first resumption, so the frame count is read right after the frame that
        // added "after". A wait of 0.5 s takes 30 frames of 1/60 s, while a wait of 0 s still
        // costs one frame.
        for (var f = 1; f <= 120 && resumed == 0; f++)
        {
            host.RunFrame(Fixtures.Frame);
            if (log.Count == 2) resumed = host.Time.FrameCount;
        }
        Assert.Equal(expectedFrame, resumed);
    }

    /// <summary>What happens to pending work (a 0.2 s delayed call, a 0.2 s sequence wait) when its object changes.</summary>
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("behaviour disabled", true)]
    [InlineData("object deactivated", false)]
    [InlineData("parent deactivated", false)]
    [InlineData("deactivated and reactivated", false)]
    [InlineData("disabled, then object deactivated and reactivated", false)]
    [InlineData("object destroyed", false)]
    [InlineData("behaviour destroyed", false)]
    [InlineData("cancelled", false)]
    public void Pending_work_stops_with_its_object_but_not_with_a_disabled_behaviour(string change, bool runs)
    {
        var host = Fixtures.HostWith(s =>
        {
            var parent = s.CreateObject("parent");
            // The counter sits on a child so that "parent deactivated" can reach it without
            // touching the child's own active flag.
            s.CreateObject("child", parent).AddComponent<Counter>();
        });
        var c = host.ActiveScene!.FindObjectOfType<Counter>()!;
        var resumed = false;
        c.Invoke(nameof(Counter.Tick), 0.2f);
        c.StartSequence(Resume(() => resumed = true));
        // Three frames leave the 0.2 s work pending when the change is made; the thirty after it
        // are enough for surviving work to run.
        host.RunHeadless(3);
        var o = c.SceneObject;
        // "nothing" matches no case and serves as the control. The two reactivating cases show
        // that switching the object back on does not revive work that was dropped.
        switch (change)
        {
            case "behaviour disabled": c.Enabled = false; break;
            case "object deactivated": o.SetActive(false); break;
            case "parent deactivated": o.Transform.Parent!.SceneObject.SetActive(false); break;
            case "deactivated and reactivated": o.SetActive(false); o.SetActive(true); break;
            case "disabled, then object deactivated and reactivated": c.Enabled = false; o.SetActive(false); o.SetActive(true); break;
            case "object destroyed": o.Destroy(); break;
            case "behaviour destroyed": c.DestroyComponent(); break;
            case "cancelled": c.CancelInvoke(nameof(Counter.Tick)); c.StopAllSequences(); break;
        }
        host.RunHeadless(30);
        Assert.Equal(runs, c.Calls == 1);
        Assert.Equal(runs, resumed);

        // An iterator cannot take a ref parameter, so the caller's flag is set through a delegate.
        static IEnumerator<Wait> Resume(Action done)
        {
            yield return Wait.Seconds(0.2f);
            done();
        }
    }

    [Fact]
    public void Repeating_calls_keep_their_rate_and_stop_when_cancelled()
    {
        var host = Fixtures.HostWith(s => s.CreateObject("o").AddComponent<Counter>());
        var c = host.ActiveScene!.FindObjectOfType<Counter>()!;
        c.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.25f);
        Assert.True(c.IsInvoking(nameof(Counter.Tick)));
        // The fifth call would be due at 1.1 s, after these sixty frames, so the count is exact.
        host.RunHeadless(60);
        // Due at 0.1, 0.35, 0.6 and 0.85 s.
        Assert.Equal(4, c.Calls);
        c.CancelInvoke(nameof(Counter.Tick));
        Assert.False(c.IsInvoking(nameof(Counter.Tick)));
        host.RunHeadless(60);
        Assert.Equal(4, c.Calls);
    }

    [Fact]
    public void Delayed_calls_and_sequences_resume_between_frame_and_late_hooks()
    {
        var journal = new List<string>();
        var host = Fixtures.HostWith(s => s.AddProbe("a", journal));
        var a = host.ActiveScene!.FindObjectOfType<Probe>()!;
        host.RunFrame(Fixtures.Frame);
        a.Invoke(nameof(Probe.Tick), 0);
        a.StartSequence(Note(journal));
        // Drops what the first frame wrote, so the string compared below holds the second frame
        // only.
        journal.Clear();
        host.RunFrame(Fixtures.Frame);
        // The place of "a.sequence" is the check. The delayed call leaves no entry in the journal
        // and is seen only through its count.
        Assert.Equal("a.step a.frame a.sequence a.late", string.Join(" ", journal));
        Assert.Equal(1, a.Calls);

        static IEnumerator<Wait> Note(List<string> j)
        {
            yield return Wait.NextFrame;
            j.Add("a.sequence");
        }
    }

    [Fact]
    public void Missing_method_names_fail_loudly_at_the_call_site()
    {
        var host = Fixtures.HostWith(s => s.CreateObject("o").AddComponent<Counter>());
        var c = host.ActiveScene!.FindObjectOfType<Counter>()!;
        // No frame runs here, so the exception has to come from Invoke itself and not from the
        // call due a second later.
        Assert.Throws<MissingMethodException>(() => c.Invoke("NoSuchMethod", 1));
    }

    [Fact]
    public async Task Posted_answers_arrive_a_frame_later_even_while_paused()
    {
        var host = Fixtures.HostWith(_ => { });
        // A scale of 0 stops game time, yet posted actions must still run and frames must still be
        // counted.
        host.Time.Scale = 0;
        var got = 0L;
        host.Scheduler.Post(() => got = host.Time.FrameCount);
        var fromWorker = 0L;
        // The await makes sure that the worker's post is queued before the frame runs; otherwise
        // the frame could pass first and leave fromWorker at 0.
        await Task.Run(() => host.Scheduler.Post(() => fromWorker = host.Time.FrameCount));
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(1, got);
        Assert.Equal(1, fromWorker);
    }
}
