using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The life bonus row: counts up to the coins the life bonus is worth.</summary>
public class LevelCompleteBonus : CountingRow
{
    public const float CountRate = 726f;

    public float achievementBonus;
    public bool isActive;

    protected override void OnFrame()
    {
        if (!isActive) return;
        CountUp(CountRate);
    }
}
