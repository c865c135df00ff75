using TorqueTrails.Render;

namespace TorqueTrails.Game.Tests.Render;

public class FramePacerTests
{
    private const long Period = 16_666_667;
    private const long Beat = 1_000_000_000;

    /// <summary>
    /// When the frame after one presented at a moment is due, against the due time of the frame just presented
    /// (milliseconds after it); -1 means the next frame starts at once.
    /// </summary>
    [Theory]
    [InlineData("the first frame", 0, 5.0, -1)]
    [InlineData("presented early in its period", Beat, 4.0, 16.667)]
    [InlineData("presented at the very end of its period", Beat, 16.6, 16.667)]
    [InlineData("a little more than a period late", Beat, 18.0, -1)]
    [InlineData("a stall", Beat, 250.0, -1)]
    public void The_next_frame_is_due_on_the_beat_unless_the_last_ran_past_it(string _, long last, double presentedMs, double nextMs)
    {
        var now = last + (long)(presentedMs * 1e6);
        var waits = FramePacer.NextDeadline(last, now, Period, out var next);
        if (nextMs < 0)
        {
            Assert.False(waits);
            // A fresh beat: the frame after the next is due a whole period after this moment.
            Assert.Equal(now, next);
        }
        else
        {
            Assert.True(waits);
            Assert.Equal(nextMs, (next - last) / 1e6, 3);
        }
    }
}
