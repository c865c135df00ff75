using System.Globalization;

namespace TorqueTrails.Game;

/// <summary>The number formats the clock and the result rows show.</summary>
internal static class Formats
{
    /// <summary>General format: 500 without a decimal point, 487.5 with its fraction.</summary>
    public static string General(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fixed point without decimals, rounded to the nearest whole number.</summary>
    public static string F0(float v) => v.ToString("f0", CultureInfo.InvariantCulture);

    /// <summary>Truncated toward zero, in plain decimal.</summary>
    public static string Int(float v)
    {
        var n = (int)v;
        if ((uint)n >= (uint)IntTexts.Length) return n.ToString(CultureInfo.InvariantCulture);
        // The result rows count up through these every frame: each is made once.
        return IntTexts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    private static readonly string?[] IntTexts = new string?[10_000];

    /// <summary>Minutes with a leading zero up to 9.</summary>
    public static string Minutes(float minutes) => minutes <= 9 ? "0" + General(minutes) : General(minutes);
}
