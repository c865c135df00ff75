using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The coins row: counts up to the coins of the life and star rows together (their sum, as they show it).</summary>
public class TotalBonus : Behaviour
{
    public const float CountRate = 926f;

    public float totalBonus;
    public bool isActiveA;
    public float tmb;
    public float counter;
    /// <summary>The share of the bonus paid in coins: a half, or all of it where the finish pays the whole bonus.</summary>
    public float coinShare = 0.5f;
    private float _shown = -1;

    protected override void OnFrame()
    {
        if (!isActiveA) return;
        if (tmb > counter) counter += CountRate * Time.Delta;
        // A doubled reward moves from 1 to 2 here; the finish then pays the second half.
        if (Prefs.GetInt(Keys.DoubleCoins) == 1) Prefs.SetInt(Keys.DoubleCoins, 2);
        ResultRows.Show(GetComponent<Text>(), counter, tmb, ResultRows.Share(Prefs, coinShare), ref _shown);
    }
}
