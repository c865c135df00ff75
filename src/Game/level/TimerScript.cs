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
        // The shown clock changes once a second: while the rounded seconds and the minutes stay, so do the
        // strings and the text. Within a hair of a half second the rounding is left to the formatter itself.
        var key = MathF.Floor(timer + 0.5f);
        var clearOfTie = MathF.Abs(timer - MathF.Floor(timer) - 0.5f) > 1e-3f && timer < 59;
        var text = GetComponent<Text>();
        if (clearOfTie && key == _shownKey && minutes == _shownMinutes && (text == null || ReferenceEquals(text.Value, _shownText))) return;
        _shownKey = clearOfTie ? key : float.NaN;
        _shownMinutes = minutes;
        // Every piece of a new shown time comes from the shared text caches, so a running clock makes no strings.
        var f0 = Formats.F0(timer);
        seconds = timer < 9 || f0 == "9" ? Formats.PadDigit(f0) : f0;
        // The displayed clock rolls over at 59 and drops the fraction; internalTimer stays exact.
        if (timer >= 59)
        {
            timer = 0;
            minutes += 1;
        }
        minuteStr = Formats.Minutes(minutes);
        if (text == null) return;
        text.Value = Formats.Clock(minuteStr, seconds);
        _shownText = text.Value;
    }

    private float _shownKey = float.NaN;
    private float _shownMinutes = float.NaN;
    private string? _shownText;
}
