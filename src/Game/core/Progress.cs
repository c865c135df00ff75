using System.Globalization;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The mode (world), stored in one byte.</summary>
public enum EModeType : byte
{
    None = 0,
    Forest = 1,
    Coal = 2,
    Desert = 3,
}

/// <summary>Names of the store keys every subsystem shares.</summary>
public static class Keys
{
    public const string Coins = "ca";
    public const string FirstTimeCoin = "FirstTimeCoin";
    public const string Sound = "sk";
    public const string Re = "re";
    public const string Consent = "myconcent";
    public const string ForestStars = "wones";
    public const string CoalStars = "wtwos";
    public const string DesertStars = "wthrees";
    public const string CoalUnlocked = "wtwo";
    public const string DesertUnlocked = "wthree";
    public const string StarGet = "starget";
    public const string Streak = "streak";
    public const string CrashCount = "crashcount";
    public const string FlipCount = "flipcount";
    public const string DoubleCoins = "DoubleCoins";
    public const string BackAds = "BackAds";

    /// <summary>Unlock keys of the first Forest, Coal and Desert levels (level keys 2, 23, 59).</summary>
    public static readonly string[] FirstLevelUnlocks = ["16", "279841", "12117361"];

    /// <summary>The world star total key of a mode ("wones", "wtwos", "wthrees"), or null for none.</summary>
    public static string? WorldStars(int mode) => mode switch
    {
        1 => ForestStars,
        2 => CoalStars,
        3 => DesertStars,
        _ => null,
    };

    /// <summary>Best-time key: the decimal of the level key.</summary>
    public static string BestTime(int levelKey) => Decimal(levelKey);
    /// <summary>Best-stars key: the decimal of the level key squared.</summary>
    public static string BestStars(int levelKey) => Decimal(levelKey * levelKey);
    /// <summary>Unlock key: the decimal of the level key to the fourth power (32-bit arithmetic).</summary>
    public static string Unlock(int levelKey) => Decimal(unchecked(levelKey * levelKey * levelKey * levelKey));

    // The level marker carries the keys as floats; an integral float in general format has the same digits.
    public static string BestTime(float levelKey) => General(levelKey);
    public static string BestStars(float levelKey) => General(levelKey * levelKey);
    // A float holds whole numbers exactly only up to 2^24, and 67^4 and 71^4 lie beyond: the unlock key is
    // formed from the key truncated to an integer, as the finish forms it.
    public static string Unlock(float levelKey) => Unlock((int)levelKey);

    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A float in general format, as the finish forms its keys.</summary>
    public static string General(float value) => value.ToString(CultureInfo.InvariantCulture);
}

public readonly record struct LevelEntry(int Number, EModeType Mode, int PositionInMode, int BuildIndex, int LevelKey, int? NextLevelKey);

/// <summary>The twenty levels: number, mode, scene and prime level key.</summary>
public static class Catalogue
{
    public static readonly int[] Primes = [2, 3, 5, 7, 11, 13, 17, 19, 23, 29, 31, 37, 41, 43, 47, 53, 59, 61, 67, 71];

    public static readonly LevelEntry[] Levels = Enumerable.Range(1, 20).Select(n => new LevelEntry(
        n,
        n <= 8 ? EModeType.Forest : n <= 16 ? EModeType.Coal : EModeType.Desert,
        n <= 8 ? n : n <= 16 ? n - 8 : n - 16,
        n + 1,
        Primes[n - 1],
        n < 20 ? Primes[n] : null)).ToArray();

    public static LevelEntry Level(int number) => Levels[number - 1];

    /// <summary>Levels per mode: 8, 8 and 4.</summary>
    /// <summary>The world's name as players read it everywhere: "Forest", "Coal mine", "Desert".</summary>
    public static string WorldName(EModeType mode) => mode switch { EModeType.Coal => "Coal mine", EModeType.Desert => "Desert", _ => "Forest" };

    /// <summary>How a world opens, in the same words on every screen that says it.</summary>
    public const string UnlockRule = "Earn more than 14 stars in the world before it, or buy it with coins.";

    public static int CountIn(EModeType mode) => mode switch { EModeType.Forest => 8, EModeType.Coal => 8, EModeType.Desert => 4, _ => 0 };

    /// <summary>The marker's x-rotation (degrees) that reads back as the mode's value.</summary>
    public static float MarkerAngle(EModeType mode) => (int)mode + 0.5f;
}

/// <summary>The level marker of a level scene (tag "currentLevel"), read as the finish and run manager read it.</summary>
public readonly record struct LevelMarker(float LevelNumber, float LevelKey, float NextLevelKey, int Mode)
{
    public const string Tag = "currentLevel";

    public static LevelMarker? Find(Scene scene)
    {
        var o = scene.FindWithTag(Tag);
        return o == null ? null : Read(o.Transform);
    }

    /// <summary>Position x, y, z are number, key and next key; the x Euler angle, made positive and cut to its integer part, is the mode.</summary>
    public static LevelMarker Read(Transform t)
    {
        var p = t.Position;
        var angle = MathUtil.Wrap360(t.EulerAngles.X);
        return new LevelMarker(p.X, p.Y, p.Z, (int)angle);
    }
}
