using System.Globalization;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The stunts row: what the run showed off, its forward flips and its longest time in the air. It pays no coins, so it
/// shows no coin number: the coin rows under it add up to the coins.
/// </summary>
public class StuntBonus : Behaviour
{
    public const float CountRate = 126f;
    public const float Final = 150f;

    public float stuntBonus;
    public bool isActive;
    public float tmb = 150;
    public float counter;
    /// <summary>The run's forward flips and longest air time (s), filled when the result rows open.</summary>
    public float flips;
    public float airTime;
    private bool _written;

    protected override void OnFrame()
    {
        if (!isActive) return;
        if (tmb > counter) counter += CountRate * Time.Delta;
        if (_written || GetComponent<Text>() is not { } text) return;
        _written = true;
        text.Value = Describe(flips, airTime);
    }

    /// <summary>"2 flips · 1.9 s in the air".</summary>
    public static string Describe(float flips, float airTime)
    {
        var f = (int)flips;
        var air = airTime.ToString("0.0", CultureInfo.InvariantCulture);
        return $"{f} flip{(f == 1 ? "" : "s")} · {air} s in the air";
    }
}
