using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The life bonus row: counts up to the coins the life bonus is worth.</summary>
public class LevelCompleteBonus : Behaviour
{
    public const float CountRate = 726f;

    public float achievementBonus;
    public bool isActive;
    public float tmb;
    public float counter;
    /// <summary>The share of the bonus paid in coins: a half, or all of it where the finish pays the whole bonus.</summary>
    public float coinShare = 0.5f;
    private float _shown = -1;

    protected override void OnFrame()
    {
        if (!isActive) return;
        if (tmb > counter) counter += CountRate * Time.Delta;
        ResultRows.Show(GetComponent<Text>(), counter, tmb, ResultRows.Share(Prefs, coinShare), ref _shown);
    }
}
