using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The result row with the run time: minutes at once, seconds counting up.</summary>
public class TimeTaken : Behaviour
{
    public const float CountRate = 29f;

    public float tmMinutes;
    public float minutesCounter;
    public string cMinutes = "";
    public float smSeconds;
    public float smSecondsCounter;
    public string cSeconds = "";
    public bool isActive;
    public string timeCompleted = "";
    public TimerScript? _tmins;

    protected override void OnFrame()
    {
        if (!_tmins.IsAlive()) _tmins = Scene.FindObjectOfType<TimerScript>();
        if (!isActive || _tmins == null) return;
        MinutesandSeconds(_tmins.internalTimer);
        if (smSecondsCounter > smSeconds) return;
        smSecondsCounter += CountRate * Time.Delta;
        cSeconds = smSecondsCounter <= smSeconds ? Formats.F0(smSecondsCounter) : Formats.General(smSeconds);
        cSeconds = Formats.PadDigit(cSeconds);
        cMinutes = Formats.Minutes(tmMinutes);
        if (GetComponent<Text>() is { } text) text.Value = Formats.Clock(cMinutes, cSeconds);
    }

    /// <summary>Splits a run time into whole seconds within the minute and whole minutes.</summary>
    public void MinutesandSeconds(float internalTimerVar)
    {
        var x = (int)internalTimerVar;
        smSeconds = x % 60;
        tmMinutes = x / 60;
    }
}
