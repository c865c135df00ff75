using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// How the coin rows of the result panel show their number: each counts up to the coins it is worth and stays
/// there, so the rows add up to the coins the player gets. <c>counter</c> and <c>tmb</c> keep the whole bonus,
/// which the finish waits on; the row shows that times the share paid.
/// </summary>
public static class ResultRows
{
    /// <summary>
    /// The share of a bonus the player gets: all of it in the mine and once the doubled reward was earned, else half.
    /// </summary>
    public static float Share(PrefsStore prefs, float coinShare) => coinShare >= 1 || prefs.GetInt(Keys.DoubleCoins) >= 1 ? 1f : 0.5f;

    /// <summary>Writes the row's text when its number changed: truncated while counting, the exact coins at the end.</summary>
    public static void Show(Text? text, float counter, float tmb, float share, ref float shown)
    {
        if (text == null) return;
        var value = counter < tmb ? MathF.Floor(counter * share) : tmb * share;
        if (value == shown) return;
        shown = value;
        text.Value = counter < tmb ? Formats.Int(value) : Formats.General(value);
    }
}

/// <summary>A result panel row that counts its coins up to <see cref="tmb"/> at its own rate while it is active.</summary>
public abstract class CountingRow : Behaviour
{
    public float tmb;
    public float counter;
    /// <summary>The share of the bonus paid in coins: a half, or all of it where the finish pays the whole bonus.</summary>
    public float coinShare = 0.5f;
    private float _shown = -1;

    /// <summary>One frame of counting at <paramref name="rate"/> coins a second, and the row's text after it.</summary>
    protected void CountUp(float rate)
    {
        if (tmb > counter) counter += rate * Time.Delta;
        ResultRows.Show(GetComponent<Text>(), counter, tmb, ResultRows.Share(Prefs, coinShare), ref _shown);
    }
}
