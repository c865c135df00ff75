/*
 * Calls the controller's flip and air-time tracking by hand on a floating bike, so each test picks
 * the angle, the time step and the state flags itself. The fields inAir, onGround, isCon and
 * crashed are the inputs; flip, backfC, the stored flip count, the log lines and the two air-time
 * fields are the results. State carries over between calls on one rig, so the order of calls
 * within a test matters. Only the last test lets whole frames run and sets the wheel sensors
 * instead of the flags.
 */
namespace TorqueTrails.Game.Tests.Bike;

/// <summary>Flip windows with their exact edges, and the air-time running total.</summary>
public class FlipAndAirTimeTests
{
    /// <summary>
    /// What one call leaves behind. Armed means flip is true afterwards, whether this call set it
    /// or it was set before; Front and Back both clear it and add one to the stored count, but only
    /// Back raises backfC.
    /// </summary>
    public enum Outcome { None, Armed, Front, Back }

    [Theory]
    // Arming: strictly inside 210..220 and only with the rider on.
    [InlineData(false, 210.0, true, false, true, Outcome.None)]
    [InlineData(false, 210.01, true, false, true, Outcome.Armed)]
    [InlineData(false, 219.99, true, false, false, Outcome.Armed)]
    [InlineData(false, 220.0, true, false, true, Outcome.None)]
    [InlineData(false, 215.0, false, false, true, Outcome.None)]
    // High side: above 320, armed, not crashed, in the air.
    [InlineData(true, 320.0, true, false, true, Outcome.Armed)]
    [InlineData(true, 320.01, true, false, true, Outcome.Front)]
    [InlineData(true, 359.9, false, false, true, Outcome.Front)]
    [InlineData(true, 330.0, true, true, true, Outcome.Armed)]
    [InlineData(true, 330.0, true, false, false, Outcome.Armed)]
    [InlineData(false, 330.0, true, false, true, Outcome.None)]
    // Low side: below 30.
    [InlineData(true, 30.0, true, false, true, Outcome.Armed)]
    [InlineData(true, 29.99, true, false, true, Outcome.Back)]
    [InlineData(true, 0.0, true, false, true, Outcome.Back)]
    [InlineData(true, 10.0, true, true, true, Outcome.Armed)]
    [InlineData(true, 10.0, true, false, false, Outcome.Armed)]
    // In between nothing happens; an armed flip stays armed.
    [InlineData(true, 120.0, true, false, true, Outcome.Armed)]
    [InlineData(true, 215.0, true, false, true, Outcome.Armed)]
    public void One_frame_of_flip_tracking(bool armed, double angle, bool isCon, bool crashed, bool inAir, Outcome expected)
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        var fall = rig.Fall;
        // A start other than zero shows that a finished flip adds to the stored count (5 becomes
        // 6) and does not overwrite it.
        rig.Host.Prefs.SetInt(Keys.FlipCount, 5);
        c.flip = armed;
        c.inAir = inAir;
        c.onGround = !inAir;
        fall.isCon = isCon;
        fall.crashed = crashed;
        // Lines logged while the rig was being built are skipped, so only this call's messages are
        // judged.
        var logBefore = rig.Host.Debug.Lines.Count;

        c.TrackFlips((float)angle);

        var lines = rig.Host.Debug.Lines.Skip(logBefore).Select(l => l.Text).ToList();
        Assert.Equal(expected == Outcome.Armed, c.flip);
        Assert.Equal(expected == Outcome.Back ? 1 : 0, c.backfC);
        Assert.Equal(expected is Outcome.Front or Outcome.Back ? 6 : 5, rig.Host.Prefs.GetInt(Keys.FlipCount));
        Assert.Equal(expected == Outcome.Front, lines.Contains("Frontflip Tracked"));
        Assert.Equal(expected == Outcome.Back, lines.Contains("BackFlip Tracked"));
    }

    [Fact]
    public void An_armed_flip_that_ends_on_the_ground_completes_at_the_next_airborne_frame()
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        c.inAir = true;
        c.TrackFlips(215f);
        c.inAir = false;
        c.onGround = true;
        // 5 degrees is inside the low window, but on the ground the flip must neither complete nor
        // be dropped.
        c.TrackFlips(5f);
        Assert.True(c.flip);
        Assert.Equal(0, c.backfC);
        c.inAir = true;
        c.onGround = false;
        c.TrackFlips(3f);
        Assert.False(c.flip);
        Assert.Equal(1, c.backfC);
    }

    [Fact]
    public void Air_time_is_a_running_total_copied_at_grounded_frames()
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        // Each call stands for 0.1 s, so five airborne calls make 0.5 s.
        void Frames(bool air, int n)
        {
            c.inAir = air;
            c.onGround = !air;
            for (var i = 0; i < n; i++) c.TrackAirTime(0.1f);
        }

        Frames(air: true, 5);
        Assert.Equal(0f, c.maxAirTIme);
        Frames(air: false, 1);
        Assert.Equal(0.5f, c.maxAirTIme, 3);
        Frames(air: true, 3);
        // The three new airborne frames are not in the copy yet; it stays at 0.5 until the next
        // grounded frame.
        Assert.Equal(0.5f, c.maxAirTIme, 3);
        Frames(air: false, 2);
        // Two separate jumps add up: the total, not the longest one.
        Assert.Equal(0.8f, c.maxAirTIme, 3);
        // The grounded frames neither add to the running total nor reset it.
        Assert.Equal(0.8f, c.airTime, 3);
    }

    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 0.0)]
    public void Only_a_ridden_bike_is_in_the_air(bool crashed, double seconds)
    {
        // Far from any ground both wheels are off it: a ridden bike flies, a wreck just lies about.
        var rig = BikeRig.Floating();
        rig.RearSensor.Groundedvar = false;
        rig.FrontSensor.Groundedvar = false;
        rig.Frames(2);
        if (crashed) rig.Fall.FallFunc();
        var c = rig.Controller;
        // The frames above may already have added air time, so only the growth over the next
        // second counts.
        var before = c.airTime;
        rig.Seconds(1f);
        // This holds for the wreck too, so its zero air time comes from the crash and not from
        // inAir being false.
        Assert.True(c.inAir);
        Assert.Equal((float)seconds, c.airTime - before, 2);
    }
}
