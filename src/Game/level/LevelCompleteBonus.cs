using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The life bonus row: counts up to the bonus, then shows the half of it that is paid in coins.</summary>
public class LevelCompleteBonus : Behaviour
{
    public const float CountRate = 726f;

    public float achievementBonus;
    public bool isActive;
    public float tmb;
    public float counter;

    protected override void OnFrame()
    {
        if (!isActive || !(tmb > counter)) return;
        counter += CountRate * Time.Delta;
        if (GetComponent<Text>() is { } text) text.Value = counter <= tmb ? Formats.Int(counter) : Formats.General(tmb * 0.5f);
    }
}
