using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The star bonus row: counts up to the coins the stars are worth.</summary>
public class AchieveMentBonus : CountingRow
{
    public const float CountRate = 726f;

    public float achievementBonus;
    public bool isActive;

    public AchieveMentBonus() => tmb = 150;

    protected override void OnFrame()
    {
        if (!isActive) return;
        CountUp(CountRate);
    }
}
