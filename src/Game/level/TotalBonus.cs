using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The coins row: counts up to the coins of the life and star rows together (their sum, as they show it).</summary>
public class TotalBonus : CountingRow
{
    public const float CountRate = 926f;

    public float totalBonus;
    public bool isActiveA;

    protected override void OnFrame()
    {
        if (!isActiveA) return;
        // A doubled reward moves from 1 to 2 here; the finish then pays the second half (the row's share is the same at either).
        if (Prefs.GetInt(Keys.DoubleCoins) == 1) Prefs.SetInt(Keys.DoubleCoins, 2);
        CountUp(CountRate);
    }
}
