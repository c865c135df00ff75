/*
 * Checks the level clock, the number formats behind it and the rows that count up on the result
 * panel. Make builds a one-scene host holding a single text and the component under test; the
 * tests then set public fields, run a known number of fixed frames and compare the text. Expected
 * values therefore rest on the frame length, 60 frames to a second, and on the host's time scale,
 * which stops the counting at 0. Rows that need more, such as a clock to read or a stored
 * preference, get it before their first frame runs.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>The level clock and the result rows, each on a text of a small test canvas.</summary>
public class ClockAndCountersTests
{
    private const float Frame = GameHost.HeadlessFrame;

    /// <summary>
    /// The scene callback fills the captured locals while host.Start(0) builds the scene, so they
    /// are set by the time the tuple is returned. The text is added before the component, which
    /// shares its object, and setup runs before the first frame.
    /// </summary>
    private static (GameHost Host, T Component, Text Text) Make<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        T? component = null;
        Text? text = null;
        var host = new GameHost();
        host.Scenes.Register(0, "Counters", scene =>
        {
            var canvas = scene.CreateUiObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = scene.CreateUiObject("Row", canvas);
            text = o.AddComponent<Text>();
            component = o.AddComponent<T>();
            setup?.Invoke(component);
        });
        host.Start(0);
        return (host, component!, text!);
    }

    [Theory]
    [InlineData(8.4f, 0f, "00 : 08")]
    [InlineData(8.6f, 0f, "00 : 09")]
    [InlineData(9.2f, 0f, "00 : 09")]
    [InlineData(9.6f, 0f, "00 : 10")]
    [InlineData(30.2f, 9f, "09 : 30")]
    [InlineData(30.2f, 10f, "10 : 30")]
    public void Clock_shows_minutes_and_rounded_seconds(float timerAfterFrame, float minutes, string expected)
    {
        var (host, clock, text) = Make<TimerScript>();
        // The single frame run below adds one Frame to the timer, so starting that much earlier
        // lands on the value under test: 8.6 is shown as 09 and 9.6 as 10, padding being decided
        // after rounding.
        clock.timer = timerAfterFrame - Frame;
        clock.minutes = minutes;
        host.RunHeadless(1);
        Assert.Equal(expected, text.Value);
    }

    [Theory]
    // Halves and hairs either side of them, the cache's edges, and what falls outside it.
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(8.5f)]
    [InlineData(9.4999f)]
    [InlineData(9.5f)]
    [InlineData(58.5f)]
    [InlineData(59.5001f)]
    [InlineData(9999.4f)]
    [InlineData(9999.6f)]
    [InlineData(-0.3f)]
    [InlineData(-7f)]
    [InlineData(123456.7f)]
    [InlineData(float.NaN)]
    public void Shown_numbers_read_as_the_plain_formats_do_however_often_they_are_asked(float v)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var whole = v.ToString("f0", inv);
        // Minutes are whole and not negative, so the sample is bent to fit: -7 becomes 7, 123456.7
        // becomes 123456 and NaN becomes 3.
        var minutes = MathF.Floor(MathF.Abs(float.IsNaN(v) ? 3 : v));
        // The second pass asks for the same values again, so an answer that was kept from the
        // first pass is compared as well.
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(whole, Formats.F0(v));
            // Int truncates where F0 rounds: 9999.6 gives 9999 here and 10000 above.
            Assert.Equal(((int)v).ToString(inv), Formats.Int(v));
            Assert.Equal((minutes <= 9 ? "0" : "") + minutes.ToString(inv), Formats.Minutes(minutes));
            // Only a lone digit gets a zero in front; "-7", "NaN" and "58" come back as they are.
            Assert.Equal(whole.Length == 1 && char.IsAsciiDigit(whole[0]) ? "0" + whole : whole, Formats.PadDigit(whole));
            Assert.Equal(Formats.Minutes(minutes) + " : " + whole, Formats.Clock(Formats.Minutes(minutes), whole));
        }
    }

    [Fact]
    public void Clock_rolls_over_at_59_showing_the_new_minute_with_59_for_one_frame()
    {
        var (host, clock, text) = Make<TimerScript>();
        // Half a frame short of 59, so one frame carries the timer half a frame past it. That
        // frame raises the minute and resets the timer to exactly 0, dropping the excess, while
        // the text still shows 59.
        clock.timer = 59f - Frame / 2;
        host.RunHeadless(1);
        Assert.Equal("01 : 59", text.Value);
        Assert.Equal(0f, clock.timer);
        host.RunHeadless(1);
        Assert.Equal("01 : 00", text.Value);
    }

    [Fact]
    public void Clock_text_is_right_on_every_frame_though_it_is_only_rebuilt_when_it_changes()
    {
        // Every frame of two and a half minutes, with uneven frame lengths, a jump of the clock by game code and
        // another writer over the text: the shown text is always the one worked out from the clock afresh.
        var (host, clock, text) = Make<TimerScript>();
        // Works the text out from scratch. The second test in the condition covers values from 9
        // up that round down to 9: 9.4 needs the zero, 9.6 reads "10" and does not.
        static string Expected(float timer, float minutes)
        {
            var f0 = Formats.F0(timer);
            return Formats.Minutes(minutes) + " : " + (timer < 9 || f0 == "9" ? "0" + f0 : f0);
        }
        for (var i = 0; i < 9000; i++)
        {
            // Both disturbances come before the state is read into before, so the expected text
            // takes the jump into account. The jump stops just under a half, and this frame's step
            // carries it over, from 20 to 21.
            if (i == 4000) clock.timer = 20.4999f;
            if (i == 6000) text.Value = "elsewhere";
            var before = (clock.timer, clock.minutes);
            // One short and two long frames average exactly one Frame, so 9000 of them make 150
            // seconds.
            host.RunFrame(i % 3 == 0 ? Frame * 0.5f : Frame * 1.25f);
            // A running timer is above 0 after any frame, so 0 marks the rollover, whose text
            // shows 59 beside the minute just begun.
            var after = clock.timer == 0 ? 59f : before.timer + host.Time.Delta;
            Assert.Equal(Expected(after, clock.timer == 0 ? before.minutes + 1 : before.minutes), text.Value);
        }
    }

    [Fact]
    public void Clock_freezes_while_paused_and_stops_when_the_finish_says_so()
    {
        var (host, clock, text) = Make<TimerScript>();
        host.RunHeadless(120);
        Assert.Equal(2f, clock.internalTimer, 3);
        host.Time.Scale = 0;
        host.RunHeadless(120);
        Assert.Equal(2f, clock.internalTimer, 3);
        Assert.Equal("00 : 02", text.Value);
        host.Time.Scale = 1;
        // The time scale is back at 1 here, so only this flag holds the clock still.
        clock.timeDisplaying = false;
        host.RunHeadless(60);
        Assert.Equal(2f, clock.internalTimer, 3);
    }

    [Theory]
    [InlineData(125.7f, "02 : 05")]
    [InlineData(59.3f, "00 : 59")]
    [InlineData(600.5f, "10 : 00")]
    public void Time_row_counts_seconds_up_to_the_run_time(float runTime, string final)
    {
        var (host, row, text) = Make<TimeTaken>(t => t.isActive = true);
        var clock = host.Scenes.Active!.CreateObject("Clock").AddComponent<TimerScript>();
        // A stopped clock keeps the run time given on the next line, which the row reads as its
        // goal.
        clock.timeDisplaying = false;
        clock.internalTimer = runTime;
        host.RunHeadless(2);
        // The first five characters are the minutes and the separator, "02 : " for 125.7 seconds.
        // They are complete from the start and only the seconds climb, to 05 because the fraction
        // of 5.7 is dropped.
        Assert.StartsWith(final[..5] + "0", text.Value);
        host.RunHeadless(150);
        Assert.Equal(final, text.Value);
    }

    [Fact]
    public void Time_row_climbs_at_29_per_second()
    {
        var (host, _, text) = Make<TimeTaken>(t => t.isActive = true);
        var clock = host.Scenes.Active!.CreateObject("Clock").AddComponent<TimerScript>();
        clock.timeDisplaying = false;
        clock.internalTimer = 59.3f;
        // At 29 per second, 61 frames add up to at most 29.5, still well short of the 59 the row
        // ends on.
        host.RunHeadless(61);
        Assert.Equal("00 : 29", text.Value);
    }

    /// <summary>
    /// Every coin row counts up to the coins it is worth and ends there, never above: half the bonus where the finish
    /// pays half, all of it in the mine.
    /// </summary>
    [Theory]
    [InlineData("life", 700f, 0.5f, "350")]
    [InlineData("star", 600f, 0.5f, "300")]
    [InlineData("life", 1000f, 1f, "1000")]
    [InlineData("total", 1300f, 0.5f, "650")]
    [InlineData("total", 1600f, 1f, "1600")]
    public void Coin_rows_count_up_to_the_coins_they_end_on(string row, float bonus, float share, string final)
    {
        GameHost host;
        Text text;
        // A delegate, so that the counter is read after the frames have run; it also lets one set
        // of asserts serve three component types.
        Func<float> counter;
        switch (row)
        {
            case "life":
                var (h1, life, t1) = Make<LevelCompleteBonus>(b => { b.tmb = bonus; b.coinShare = share; b.isActive = true; });
                (host, text, counter) = (h1, t1, () => life.counter);
                break;
            case "star":
                var (h2, star, t2) = Make<AchieveMentBonus>(b => { b.tmb = bonus; b.coinShare = share; b.isActive = true; });
                (host, text, counter) = (h2, t2, () => star.counter);
                break;
            default:
                var (h3, total, t3) = Make<TotalBonus>(b => { b.tmb = bonus; b.coinShare = share; b.isActiveA = true; });
                (host, text, counter) = (h3, t3, () => total.counter);
                break;
        }
        var end = float.Parse(final, System.Globalization.CultureInfo.InvariantCulture);
        // Below the first possible value, so a row that starts at 0 passes the first range check;
        // from then on the range forbids both falling back and overshooting.
        var last = -1f;
        for (var frame = 0; frame < 180; frame++)
        {
            host.RunHeadless(1);
            var shown = float.Parse(text.Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(shown, last, end);
            last = shown;
        }
        Assert.Equal(final, text.Value);
        // The counter runs over the whole bonus and only the text is scaled by the share: a bonus
        // of 700 at 0.5 counts to 700 and shows 350.
        Assert.True(counter() >= bonus);
    }

    [Fact]
    public void Stunt_row_says_the_runs_flips_and_air_time()
    {
        var (host, _, text) = Make<StuntBonus>(b => { b.flips = 2; b.airTime = 1.94f; b.isActive = true; });
        host.RunHeadless(1);
        Assert.Equal("2 flips · 1.9 s in the air", text.Value);
        Assert.Equal("1 flip · 0.0 s in the air", StuntBonus.Describe(1, 0));
    }

    [Theory]
    [InlineData(1600f, 5)]
    [InlineData(1600f, 60)]
    [InlineData(1300f, 200)]
    public void Doubled_reward_takes_the_total_row_to_the_full_total(float target, int framesBeforeDouble)
    {
        var (host, total, text) = Make<TotalBonus>(b => { b.tmb = target; b.isActiveA = true; });
        host.RunHeadless(framesBeforeDouble);
        // Before the doubling the row stays within half its target, 800 of 1600, whether it is
        // still counting after 5 frames or has had 200.
        Assert.True(float.Parse(text.Value, System.Globalization.CultureInfo.InvariantCulture) <= target / 2);
        host.Prefs.SetInt("DoubleCoins", 1);
        host.RunHeadless(1);
        // The row answers the stored 1 with a 2 in a single frame, then climbs on to the full
        // target.
        Assert.Equal(2, host.Prefs.GetInt("DoubleCoins"));
        host.RunHeadless(180);
        Assert.Equal(Formats.General(target), text.Value);
        Assert.True(total.counter >= target);
    }

    [Fact]
    public void Counters_do_not_advance_while_paused()
    {
        var (host, total, _) = Make<TotalBonus>(b => { b.tmb = 1300; b.isActiveA = true; });
        host.Time.Scale = 0;
        host.RunHeadless(60);
        Assert.Equal(0f, total.counter);
    }

    [Theory]
    [InlineData(null, "0 / 24 ")]
    [InlineData(0, "0 / 24 ")]
    [InlineData(17, "17 / 24 ")]
    public void Forest_star_counter_reads_its_total(int? stored, string expected)
    {
        var host = new GameHost();
        Text? text = null;
        if (stored is int s) host.Prefs.SetInt("wones", s);
        // A different number under the key that worldStarsKey names shows which one is read: the
        // text follows "wones", and a missing "wones" counts as 0.
        host.Prefs.SetInt("wtwos", 9);
        host.Scenes.Register(0, "Stars", scene =>
        {
            var canvas = scene.CreateUiObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = scene.CreateUiObject("Stars", canvas);
            text = o.AddComponent<Text>();
            var c = o.AddComponent<StarsOnly>();
            c.textObj = text;
            c.worldStarsKey = "wtwos";
        });
        host.Start(0);
        host.RunHeadless(1);
        Assert.Equal(expected, text!.Value);
    }
}
