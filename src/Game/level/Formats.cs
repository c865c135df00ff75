using System.Globalization;

namespace TorqueTrails.Game;

/// <summary>The number formats the clock and the result rows show.</summary>
internal static class Formats
{
    /// <summary>General format: 500 without a decimal point, 487.5 with its fraction.</summary>
    public static string General(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fixed point without decimals, rounded to the nearest whole number.</summary>
    public static string F0(float v)
    {
        // Rounded by the formatter itself, into a buffer; a whole number in the cached range is not made again.
        Span<char> digits = stackalloc char[16];
        if (v.TryFormat(digits, out var n, "f0", CultureInfo.InvariantCulture) &&
            int.TryParse(digits[..n], NumberStyles.None, CultureInfo.InvariantCulture, out var whole) && whole < IntTexts.Length)
            return IntText(whole);
        return v.ToString("f0", CultureInfo.InvariantCulture);
    }

    /// <summary>A digit with a leading zero ("07"); anything else as it is.</summary>
    public static string PadDigit(string s) =>
        s.Length == 1 && char.IsAsciiDigit(s[0]) ? Padded[s[0] - '0'] : s;

    private static readonly string[] Padded = ["00", "01", "02", "03", "04", "05", "06", "07", "08", "09"];

    /// <summary>Truncated toward zero, in plain decimal.</summary>
    public static string Int(float v)
    {
        var n = (int)v;
        return (uint)n < (uint)IntTexts.Length ? IntText(n) : n.ToString(CultureInfo.InvariantCulture);
    }

    // The result rows count up through these every frame: each is made once.
    private static string IntText(int n) => IntTexts[n] ??= n.ToString(CultureInfo.InvariantCulture);

    private static readonly string?[] IntTexts = new string?[10_000];

    /// <summary>Minutes with a leading zero up to 9.</summary>
    public static string Minutes(float minutes)
    {
        if (minutes is >= 0 and < 100 && minutes == MathF.Floor(minutes)) return MinuteTexts[(int)minutes] ??= Make(minutes);
        return Make(minutes);

        static string Make(float minutes) => minutes <= 9 ? "0" + General(minutes) : General(minutes);
    }

    private static readonly string?[] MinuteTexts = new string?[100];

    /// <summary>"01 : 07": minutes and seconds as the result panel shows them, each pair made once.</summary>
    public static string Clock(string minutes, string seconds) =>
        ClockTexts.Count < 10_000 ? ClockTexts.GetOrAdd((minutes, seconds), static k => k.Item1 + " : " + k.Item2) : minutes + " : " + seconds;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), string> ClockTexts = new();
}
