using System.Globalization;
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
        // Below the roll-over the rounded seconds say all there is, so each shown time's strings are made once per
        // process and every later ride (a replay search rides thousands) reuses them. The seconds are rounded
        // by the formatter itself, into a buffer, so a time within a hair of a half second rounds as it always did.
        var slot = -1;
        if (timer < 59 && minutes is >= 0 and < CachedMinutes && minutes == MathF.Floor(minutes))
        {
            Span<char> digits = stackalloc char[16];
            if (timer.TryFormat(digits, out var n, "f0", CultureInfo.InvariantCulture) &&
                int.TryParse(digits[..n], NumberStyles.None, CultureInfo.InvariantCulture, out var whole) && whole is >= 0 and < 60)
                slot = (int)minutes * 60 + whole;
        }
        if (slot >= 0 && Cache[slot] is { } hit)
        {
            (seconds, minuteStr) = (hit.Seconds, hit.Minutes);
            if (text != null)
            {
                text.Value = hit.Text;
                _shownText = text.Value;
            }
            return;
        }
        var f0 = Formats.F0(timer);
        seconds = timer < 9 || f0 == "9" ? "0" + f0 : f0;
        // The displayed clock rolls over at 59 and drops the fraction; internalTimer stays exact.
        if (timer >= 59)
        {
            timer = 0;
            minutes += 1;
        }
        minuteStr = Formats.Minutes(minutes);
        var shown = minuteStr + " : " + seconds;
        if (slot >= 0) Cache[slot] = new ShownTime(seconds, minuteStr, shown);
        if (text != null)
        {
            text.Value = shown;
            _shownText = text.Value;
        }
    }

    private const int CachedMinutes = 60;
    private sealed record ShownTime(string Seconds, string Minutes, string Text);
    // Filled by any ride on any thread: each slot only ever holds the same strings.
    private static readonly ShownTime?[] Cache = new ShownTime?[CachedMinutes * 60];

    private float _shownKey = float.NaN;
    private float _shownMinutes = float.NaN;
    private string? _shownText;
}
