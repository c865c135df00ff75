/*
 * Exercises FinishProgress against an in-memory PrefsStore: a test seeds keys through Store, calls
 * one or two methods and reads the keys back. The keys are derived from a level's number key k:
 * best time under k, best stars under k squared, and the unlock flag under k to the fourth power.
 * World totals sit beside them under names starting with "w". SaveStats updates time, stars and
 * total together, and its return value is the star improvement over an earlier finish.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Finish;

/// <summary>What a finish leaves in the store: best time and stars, the world total, the next unlock and the mode unlock.</summary>
public class SaveStatsTests
{
    private static PrefsStore Store(params (string Key, int Value)[] keys)
    {
        var p = new PrefsStore();
        foreach (var (k, v) in keys) p.SetInt(k, v);
        return p;
    }

    [Theory]
    // Level key 53 (last Coal level): best time "53", best stars "2809".
    [InlineData(53f, "53", "2809")]
    [InlineData(2f, "2", "4")]
    [InlineData(71f, "71", "5041")]
    public void First_finish_writes_truncated_time_stars_and_world_total(float levelKey, string timeKey, string starsKey)
    {
        // With 5 stars already in the world, a first finish rated 2 gives 7. The return value is
        // still 0, because it counts only the gain over an earlier rating. 61.9 s is stored as 61.
        var p = Store(("wtwos", 5));
        var d = FinishProgress.SaveStats(p, levelKey, "wtwos", 2, 61.9f);
        Assert.Equal(0, d);
        Assert.Equal(61, p.GetInt(timeKey));
        Assert.Equal(2, p.GetInt(starsKey));
        Assert.Equal(7, p.GetInt("wtwos"));
    }

    [Fact]
    public void First_finish_starts_an_absent_world_total_at_the_rating()
    {
        var p = Store();
        FinishProgress.SaveStats(p, 3f, "wones", 3, 40f);
        Assert.Equal(3, p.GetInt("wones"));
    }

    [Fact]
    public void First_finish_with_no_stars_still_creates_the_best_time_key()
    {
        var p = Store();
        FinishProgress.SaveStats(p, 5f, "wones", 0, 99.5f);
        Assert.True(p.HasKey("5"));
        Assert.Equal(99, p.GetInt("5"));
        Assert.Equal(0, p.GetInt("25"));
        Assert.True(p.HasKey("wones"));
    }

    [Theory]
    // Stored best 61 s: 61.4 does not replace it, 60.9 writes 60.
    [InlineData(61.4f, 61)]
    [InlineData(61.0f, 61)]
    [InlineData(60.9f, 60)]
    [InlineData(12.2f, 12)]
    public void Repeat_finish_lowers_the_best_time_only_when_beaten(float time, int best)
    {
        // The new time must be strictly below the stored whole second, and only then is it
        // truncated: 60.9 < 61 stores 60, while 61.0 changes nothing.
        var p = Store(("7", 61), ("49", 1), ("wones", 4));
        FinishProgress.SaveStats(p, 7f, "wones", 1, time);
        Assert.Equal(best, p.GetInt("7"));
    }

    [Theory]
    // stored stars, new rating → best stars, world total (from 10), improvement
    [InlineData(2, 1, 2, 10, 0)]
    [InlineData(2, 2, 2, 10, 0)]
    [InlineData(1, 3, 3, 12, 2)]
    [InlineData(0, 1, 1, 11, 1)]
    public void Repeat_finish_adds_only_the_improvement(int stored, int rating, int best, int total, int improvement)
    {
        // 121 is 11 squared, the stars key of level key 11. Stored 1 and rated 3 gives an
        // improvement of 2, so the total goes from 10 to 12.
        var p = Store(("11", 50), ("121", stored), ("wthrees", 10));
        var d = FinishProgress.SaveStats(p, 11f, "wthrees", rating, 55f);
        Assert.Equal(improvement, d);
        Assert.Equal(best, p.GetInt("121"));
        Assert.Equal(total, p.GetInt("wthrees"));
    }

    [Fact]
    public void Repeat_finish_without_a_world_total_sets_it_to_the_rating()
    {
        // The rating 2 does not beat the stored 3, yet the absent total still becomes 2: this
        // run's rating, not the best one.
        var p = Store(("11", 50), ("121", 3));
        FinishProgress.SaveStats(p, 11f, "wones", 2, 55f);
        Assert.Equal(2, p.GetInt("wones"));
    }

    [Fact]
    public void A_finish_that_keeps_no_world_total_touches_none()
    {
        var p = Store();
        FinishProgress.SaveStats(p, 23f, null, 3, 80f);
        Assert.Equal(3, p.GetInt("529"));
        Assert.DoesNotContain(p.All.Keys, k => k.StartsWith('w'));
    }

    /// <summary>
    /// The last two keys are odd and above 2^24 (16,777,216), so a float cannot hold them exactly.
    /// The power has to be worked out in a wider type or the key comes out wrong.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, "81")]
    [InlineData(8f, 23f, "279841")]
    [InlineData(19f, 71f, "25411681")]
    [InlineData(18f, 67f, "20151121")]
    public void Next_level_unlock_key_is_the_fourth_power_of_its_key(float level, float nextKey, string unlockKey)
    {
        var p = Store();
        Assert.True(FinishProgress.UnlockNextLevel(p, level, nextKey));
        Assert.Equal(1, p.GetInt(unlockKey));
        Assert.Single(p.All);
    }

    [Fact]
    public void The_last_level_unlocks_nothing()
    {
        var p = Store();
        Assert.False(FinishProgress.UnlockNextLevel(p, 20f, 0f));
        Assert.Empty(p.All);
    }

    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    [InlineData(24, true)]
    public void A_mode_unlocks_above_fourteen_stars(int stars, bool unlocked)
    {
        var p = Store(("wones", stars));
        Assert.Equal(unlocked, FinishProgress.UnlockModeByStars(p, "wones", "wtwo"));
        Assert.Equal(unlocked, p.HasKey("wtwo"));
    }

    [Theory]
    [InlineData(1, "wones", null)]
    [InlineData(2, null, "wtwos")]
    [InlineData(3, "wthrees", null)]
    [InlineData(0, null, null)]
    public void Each_finish_keeps_its_own_worlds(int mode, string? forestDesert, string? coal)
    {
        // A null world is what SaveStats takes to mean that no total is kept.
        Assert.Equal(forestDesert, FinishProgress.ForestDesertWorld(mode));
        Assert.Equal(coal, FinishProgress.CoalWorld(mode));
    }
}
