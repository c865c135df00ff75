using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The total row: the half paid in coins, or the whole total once the doubled reward was earned.</summary>
public class TotalBonus : Behaviour
{
    public const float CountRate = 926f;

    public float totalBonus;
    public bool isActiveA;
    public float tmb;
    public float counter;

    protected override void OnFrame()
    {
        if (!isActiveA) return;
        var text = GetComponent<Text>();
        if (tmb > counter)
        {
            counter += CountRate * Time.Delta;
            if (counter <= tmb && text != null) text.Value = Formats.Int(counter);
        }
        switch (Prefs.GetInt(Keys.DoubleCoins))
        {
            case 0:
                if (text != null) text.Value = Formats.General(tmb * 0.5f);
                break;
            case 1:
                if (text != null) text.Value = Formats.General(tmb);
                Prefs.SetInt(Keys.DoubleCoins, 2);
                break;
            case 2:
            case 3:
                // The reward was doubled, possibly while the row was still counting: the count-up above
                // must not pull the row back below the full total, nor leave it on a truncated step.
                if (text != null) text.Value = Formats.General(tmb);
                break;
        }
    }
}
