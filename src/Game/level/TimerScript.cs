using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The level clock, and the run time that the finish rates and saves.</summary>
public class TimerScript : Behaviour
{
    public bool timeDisplaying = true;
    public float timer;
    public float minutes;
    /// <summary>True run time in seconds (scaled time, so not while paused).</summary>
    public float internalTimer;
    public string seconds = "";
    public string minuteStr = "";

    protected override void OnFrame()
    {
        if (!timeDisplaying) return;
        var d = Time.Delta;
        internalTimer += d;
        timer += d;
        var f0 = Formats.F0(timer);
        seconds = timer < 9 || f0 == "9" ? "0" + f0 : f0;
        // The displayed clock rolls over at 59 and drops the fraction; internalTimer stays exact.
        if (timer >= 59)
        {
            timer = 0;
            minutes += 1;
        }
        minuteStr = Formats.Minutes(minutes);
        if (GetComponent<Text>() is { } text) text.Value = minuteStr + " : " + seconds;
    }
}
