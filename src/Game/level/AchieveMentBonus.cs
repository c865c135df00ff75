using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The star bonus row: counts up to the coins the stars are worth.</summary>
public class AchieveMentBonus : Behaviour
{
    public const float CountRate = 726f;

    public float achievementBonus;
    public bool isActive;
    public float tmb = 150;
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
