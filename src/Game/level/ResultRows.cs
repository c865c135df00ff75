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
