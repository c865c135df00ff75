using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The stunt bonus row: counts up to its fixed 150.</summary>
public class StuntBonus : Behaviour
{
    public const float CountRate = 126f;
    public const float Final = 150f;

    public float stuntBonus;
    public bool isActive;
    public float tmb = 150;
    public float counter;

    protected override void OnFrame()
    {
        if (!isActive || !(tmb > counter)) return;
        counter += CountRate * Time.Delta;
        if (GetComponent<Text>() is { } text) text.Value = counter <= Final ? Formats.Int(counter) : "150";
    }
}
