namespace TorqueTrails.Game.Tests.Finish;

/// <summary>The star rules over their brackets. Columns: level, air time A, flips F, run time T, lives, stars.</summary>
public class RatingTests
{
    [Theory]
    // Level 1 never drops below one star.
    [InlineData(1, 0, 0, 200, 1, 1)]
    [InlineData(1, 0, 1, 200, 3, 3)]
    [InlineData(1, 0, 0, 10, 3, 2)]
    // Level 2 gives three without full lives; otherwise two for full lives or pace, else one.
    [InlineData(2, 0, 1, 85, 1, 3)]
    [InlineData(2, 0, 1, 90, 2, 3)]
    [InlineData(2, 0, 1, 90.1f, 3, 2)]
    [InlineData(2, 0, 0, 120, 3, 2)]
    [InlineData(2, 0, 0, 80, 1, 2)]
    [InlineData(2, 0, 1, 95, 1, 1)]
    [InlineData(3, 0, 1, 80, 3, 3)]
    [InlineData(3, 0, 0, 80.1f, 2, 0)]
    // Level 4: full lives, 2 flips, 49.9 s gives three; 50.1 s or one flip loses a star.
    [InlineData(4, 0, 2, 49.9f, 3, 3)]
    [InlineData(4, 0, 2, 50, 3, 3)]
    [InlineData(4, 0, 2, 50.1f, 3, 2)]
    [InlineData(4, 0, 1, 49.9f, 3, 2)]
    [InlineData(5, 2, 0, 60, 3, 3)]
    [InlineData(5, 1.99f, 0, 60.01f, 2, 0)]
    [InlineData(6, 3, 1, 500, 3, 3)]
    [InlineData(6, 2.9f, 1, 1, 2, 1)]
    // Level 7: with full lives and air, anything that truncates to 110 s still earns the time star.
    [InlineData(7, 2, 0, 110.6f, 3, 3)]
    [InlineData(7, 2, 0, 110.99f, 3, 3)]
    [InlineData(7, 2, 0, 111.0f, 3, 2)]
    [InlineData(7, 2, 0, 110.6f, 2, 1)]
    [InlineData(7, 1.5f, 0, 110.6f, 3, 1)]
    [InlineData(7, 1.5f, 0, 110, 3, 2)]
    [InlineData(8, 0, 3, 90, 3, 3)]
    [InlineData(8, 0, 2, 90, 3, 2)]
    [InlineData(17, 2, 0, 90, 3, 3)]
    [InlineData(17, 2, 0, 90.5f, 1, 1)]
    [InlineData(18, 3, 0, 60, 3, 3)]
    [InlineData(18, 2.5f, 0, 60, 3, 2)]
    [InlineData(19, 0, 2, 120, 3, 3)]
    [InlineData(19, 0, 2, 121, 2, 1)]
    [InlineData(20, 0, 0, 60, 3, 3)]
    [InlineData(20, 0, 0, 61, 1, 1)]
    public void Forest_and_desert_rules(float level, float air, float flips, float time, float lives, int stars) =>
        Assert.Equal(stars, StarRating.ForestDesert(level, air, flips, time, StarRating.FullLives(lives)));

    [Theory]
    // Levels 9 and 13 give the time star for a slow run.
    [InlineData(9, 0, 3, 95, 3, 3)]
    [InlineData(9, 0, 3, 90, 3, 3)]
    [InlineData(9, 0, 3, 85, 3, 2)]
    // Level 10: 60.5 s still rates three with full lives and 4 s of air; without full lives one star.
    [InlineData(10, 4, 0, 60.5f, 3, 3)]
    [InlineData(10, 4, 0, 61, 3, 2)]
    [InlineData(10, 4, 0, 60.5f, 2, 1)]
    [InlineData(10, 4, 0, 59, 1, 2)]
    [InlineData(10, 3.9f, 0, 60.5f, 3, 1)]
    // Level 11 with full lives.
    [InlineData(11, 0, 1, 120, 3, 3)]
    [InlineData(11, 0, 1, 130, 3, 2)]
    [InlineData(11, 0, 0, 120, 3, 2)]
    [InlineData(11, 0, 0, 130, 3, 1)]
    // Level 11 without: no flip at 100 s is nothing, at 125 s one star.
    [InlineData(11, 0, 1, 90, 2, 2)]
    [InlineData(11, 0, 1, 100, 2, 1)]
    [InlineData(11, 0, 0, 100, 1, 0)]
    [InlineData(11, 0, 0, 120, 1, 1)]
    [InlineData(11, 0, 0, 125, 1, 1)]
    // Level 12 with full lives starts at one.
    [InlineData(12, 0, 2, 60, 3, 3)]
    [InlineData(12, 0, 0, 61, 3, 1)]
    // Level 12 without: both goals two; slow and grounded nothing; otherwise one.
    [InlineData(12, 0, 2, 55, 2, 2)]
    [InlineData(12, 1, 0, 70, 2, 0)]
    [InlineData(12, 2, 0, 70, 2, 1)]
    [InlineData(12, 0, 0, 50, 1, 1)]
    [InlineData(12, 0, 2, 60.5f, 1, 0)]
    [InlineData(13, 3, 0, 60, 3, 3)]
    [InlineData(13, 3, 0, 59.9f, 3, 2)]
    // Level 14 ignores lives.
    [InlineData(14, 3, 0, 100, 1, 3)]
    [InlineData(14, 3, 0, 120.5f, 3, 2)]
    [InlineData(14, 0, 0, 130, 2, 1)]
    [InlineData(15, 1, 0, 999, 3, 3)]
    [InlineData(15, 0.5f, 0, 1, 1, 1)]
    [InlineData(16, 2, 2, 999, 1, 3)]
    [InlineData(16, 0, 1, 1, 3, 1)]
    public void Coal_rules(float level, float air, float flips, float time, float lives, int stars) =>
        Assert.Equal(stars, StarRating.Coal(level, air, flips, time, StarRating.FullLives(lives)));

    [Theory]
    [InlineData(9)]
    [InlineData(16)]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(1.5f)]
    public void Forest_table_has_no_rule_for_other_levels(float level) =>
        Assert.Null(StarRating.ForestDesert(level, 9, 9, 1, true));

    [Theory]
    [InlineData(8)]
    [InlineData(17)]
    [InlineData(9.5f)]
    public void Coal_table_has_no_rule_for_other_levels(float level) =>
        Assert.Null(StarRating.Coal(level, 9, 9, 1, true));

    [Theory]
    [InlineData(3, 0, 1000, 1000, 500)]
    [InlineData(3, 3, 1900, 1900, 950)]
    [InlineData(2, 2, 1300, 1300, 650)]
    [InlineData(1, 1, 700, 700, 350)]
    [InlineData(1, 0, 400, 400, 200)]
    [InlineData(0, 2, 600, 600, 300)]
    [InlineData(2.5f, 1, 300, 300, 150)]
    public void Bonus_by_lives_and_stars(float lives, int stars, int total, int coal, int half)
    {
        Assert.Equal(total, FinishBonus.Total(lives, stars));
        Assert.Equal(coal, FinishBonus.Payout(wholeBonus: true, total, doubleCoins: 0));
        Assert.Equal(half, FinishBonus.Payout(wholeBonus: false, total, doubleCoins: 0));
    }

    [Theory]
    // The mine pays everything whatever the state; elsewhere the first half goes out unless a reward is mid-payment.
    [InlineData(true, 0, 1300)]
    [InlineData(true, 1, 1300)]
    [InlineData(true, 3, 1300)]
    [InlineData(false, 0, 650)]
    [InlineData(false, 1, 650)]
    [InlineData(false, 2, 0)]
    [InlineData(false, 3, 0)]
    public void Payout_by_double_coins_state(bool coal, int doubleCoins, int paid) =>
        Assert.Equal(paid, FinishBonus.Payout(coal, 1300, doubleCoins));

    [Fact]
    public void Half_truncates_the_fraction_before_halving() => Assert.Equal(650, FinishBonus.Half(1301.9f));
}
