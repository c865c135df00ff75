using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The per-level star rules. A is the longest air time (s), F the forward flips (counted, with which way they
/// turn, in <see cref="AccordController.TrackFlips"/>), T the run clock (s) and
/// L whether all three lives are left. Level numbers come from the level marker as floats and are compared
/// exactly. A level that has no rule here yields null: the finish then keeps its rating as it was.
/// </summary>
public static class StarRating
{
    private static int B(bool c) => c ? 1 : 0;

    /// <summary>Whether the lives counter reads exactly three.</summary>
    public static bool FullLives(float lives) => lives == 3f;

    /// <summary>Forest and Desert levels (1 to 8, 17 to 20).</summary>
    public static int? ForestDesert(float level, float A, float F, float T, bool L) => level switch
    {
        1f => 1 + B(L) + B(F >= 1),
        2f => F >= 1 && T <= 90 ? 3 : L || T <= 90 ? 2 : 1,
        3f => B(L) + B(F >= 1) + B(T <= 80),
        4f => B(L) + B(F >= 2) + B(T <= 50),
        5f => B(L) + B(A >= 2) + B(T <= 60),
        6f => B(L) + B(F >= 1) + B(A >= 3),
        // The clock shows whole seconds, so a run that reads 1:50 still earns its time star.
        7f => L && A >= 2 && (int)T <= 110 ? 3 : B(L) + B(A >= 2) + B(T <= 110),
        8f => B(L) + B(F >= 3) + B(T <= 90),
        17f => B(L) + B(A >= 2) + B(T <= 90),
        18f => B(L) + B(A >= 3) + B(T <= 60),
        19f => B(L) + B(F >= 2) + B(T <= 120),
        20f => 1 + B(L) + B(T <= 60),
        _ => null,
    };

    /// <summary>Coal levels (9 to 16). At 9 and 13 the time star is for a slow, careful run.</summary>
    public static int? Coal(float level, float A, float F, float T, bool L) => level switch
    {
        9f => B(L) + B(F >= 3) + B(T >= 90),
        10f => L && A >= 4 && (int)T <= 60 ? 3 : B(L) + B(A >= 4) + B(T <= 60),
        11f => L
            ? (F >= 1 && T <= 120 ? 3 : F >= 1 || T <= 120 ? 2 : 1)
            : (F >= 1 && T <= 90 ? 2 : F >= 1 || T >= 120 ? 1 : 0),
        12f => L
            ? 1 + B(F >= 2) + B(T <= 60)
            : (F >= 2 && T <= 60 ? 2 : T > 60 && A < 2 ? 0 : 1),
        13f => B(L) + B(A >= 3) + B(T >= 60),
        14f => 1 + B(A >= 3) + B(T <= 120),
        15f => 1 + B(L) + B(A >= 1),
        16f => 1 + B(F >= 2) + B(A >= 2),
        _ => null,
    };
}

/// <summary>
/// Which of a level's three star goals a run met, in the order the goals panel lists them, as the level's rule
/// counts them. Where a level's rule is more than one star per goal met (levels 11 and 12 without all lives), or the
/// goals met would not add up to the stars, the first goals are lit, as many as stars were earned.
/// </summary>
public static class StarGoals
{
    public static bool[] Met(int level, float A, float F, float T, bool L, int stars)
    {
        bool[]? met = level switch
        {
            1 => [true, L, F >= 1],
            2 => [true, L || T <= 90, F >= 1 && T <= 90],
            3 => [L, F >= 1, T <= 80],
            4 => [L, F >= 2, T <= 50],
            5 => [L, A >= 2, T <= 60],
            6 => [L, F >= 1, A >= 3],
            7 => [L, A >= 2, T <= 110 || (L && A >= 2 && (int)T <= 110)],
            8 => [L, F >= 3, T <= 90],
            9 => [L, F >= 3, T >= 90],
            10 => [L, A >= 4, T <= 60 || (L && A >= 4 && (int)T <= 60)],
            11 when L => [true, F >= 1 || T <= 120, F >= 1 && T <= 120],
            12 when L => [true, F >= 2, T <= 60],
            13 => [L, A >= 3, T >= 60],
            14 => [true, A >= 3, T <= 120],
            15 => [true, L, A >= 1],
            16 => [true, F >= 2, A >= 2],
            17 => [L, A >= 2, T <= 90],
            18 => [L, A >= 3, T <= 60],
            19 => [L, F >= 2, T <= 120],
            20 => [true, L, T <= 60],
            _ => null,
        };
        if (met != null && met.Count(m => m) == stars) return met;
        return [stars >= 1, stars >= 2, stars >= 3];
    }
}

/// <summary>The coin bonus of a finish: a life bonus plus 300 per star.</summary>
public static class FinishBonus
{
    public const int PerStar = 300;

    /// <summary>1000, 700 or 400 for three, two or one lives left; nothing otherwise.</summary>
    public static int LifeBonus(float lives) => lives == 3f ? 1000 : lives == 2f ? 700 : lives == 1f ? 400 : 0;

    public static int StarBonus(int stars) => PerStar * stars;

    public static int Total(float lives, int stars) => LifeBonus(lives) + StarBonus(stars);

    /// <summary>Half of a bonus in whole coins: converted to an integer, then halved with integer division.</summary>
    public static int Half(float total) => (int)total / 2;

    /// <summary>
    /// Whether a Forest or Desert finish pays its first half now. 0 is a normal finish; 1 means the doubled
    /// reward was earned before the payout came due, and that player must still get the first half (the
    /// second follows through states 2 and 3). 2 and 3 belong to a reward already being paid.
    /// </summary>
    public static bool PaysFirstHalf(int doubleCoins) => doubleCoins is 0 or 1;

    /// <summary>
    /// Coins paid when the result rows come up: the whole total in the mine, where nothing is doubled;
    /// elsewhere the first half, by the "DoubleCoins" state.
    /// </summary>
    public static int Payout(bool wholeBonus, float total, int doubleCoins) =>
        wholeBonus ? (int)total : PaysFirstHalf(doubleCoins) ? Half(total) : 0;
}

/// <summary>What a finish writes to the store: the next level's unlock, best time and stars, world totals.</summary>
public static class FinishProgress
{
    public const float LastLevel = 20f;

    /// <summary>Writes the unlock key of the next level (from the marker's z) and saves; the last level unlocks nothing.</summary>
    public static bool UnlockNextLevel(PrefsStore prefs, float levelNumber, float nextLevelKey)
    {
        if (levelNumber == LastLevel) return false;
        prefs.SetInt(Keys.Unlock((int)nextLevelKey), 1);
        prefs.Save();
        return true;
    }

    /// <summary>
    /// The save-stats step. <paramref name="levelKey"/> is the marker's y; <paramref name="worldKey"/> is the
    /// star total this finish keeps ("wones", "wtwos", "wthrees"), or null when it keeps none. Returns the
    /// improvement of the best rating (0 on a first finish and when not improved).
    /// </summary>
    public static int SaveStats(PrefsStore prefs, float levelKey, string? worldKey, int stars, float time)
    {
        var timeKey = Keys.BestTime(levelKey);
        var starsKey = Keys.BestStars(levelKey);
        if (!prefs.HasKey(timeKey))
        {
            prefs.SetInt(timeKey, (int)time);
            prefs.SetInt(starsKey, stars);
            prefs.Save();
            if (worldKey != null)
            {
                prefs.SetInt(worldKey, prefs.GetInt(worldKey) + stars);
                prefs.Save();
            }
            prefs.Save();
            return 0;
        }

        // Fractional run time against the stored whole seconds: 61.4 does not beat 61, 60.9 does.
        if (time < prefs.GetInt(timeKey)) prefs.SetInt(timeKey, (int)time);
        var improvement = 0;
        var stored = prefs.GetInt(starsKey);
        if (stars > stored)
        {
            improvement = stars - stored;
            prefs.SetInt(starsKey, stars);
        }
        prefs.Save();
        if (worldKey != null)
        {
            prefs.SetInt(worldKey, prefs.HasKey(worldKey) ? prefs.GetInt(worldKey) + improvement : stars);
            prefs.Save();
        }
        prefs.Save();
        return improvement;
    }

    /// <summary>Unlocks the next mode once its world has more than 14 stars; saves when it does.</summary>
    public static bool UnlockModeByStars(PrefsStore prefs, string worldKey, string modeKey)
    {
        if (prefs.GetInt(worldKey) <= 14) return false;
        prefs.SetInt(modeKey, 1);
        prefs.Save();
        return true;
    }

    /// <summary>The world total a finish keeps, by the marker's mode: Forest and Desert here, Coal in the mine finish.</summary>
    public static string? ForestDesertWorld(int mode) => mode switch { 1 => Keys.ForestStars, 3 => Keys.DesertStars, _ => null };

    public static string? CoalWorld(int mode) => mode == 2 ? Keys.CoalStars : null;
}
