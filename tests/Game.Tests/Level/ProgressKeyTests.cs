/*
 * Pins the text of the store keys: the integer and float forms have to agree for every level in
 * the catalogue, or the level scene and the menu would use different entries.
 */
namespace TorqueTrails.Game.Tests.Level;

/// <summary>The store keys a level scene forms from its marker's floats against the menu's integer keys.</summary>
public class ProgressKeyTests
{
    public static IEnumerable<object[]> AllLevels() => Catalogue.Levels.Select(l => new object[] { l.Number });

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Float_keys_from_the_marker_match_the_integer_keys(int level)
    {
        var k = Catalogue.Level(level).LevelKey;
        Assert.Equal(Keys.BestTime(k), Keys.BestTime((float)k));
        Assert.Equal(Keys.BestStars(k), Keys.BestStars((float)k));
        Assert.Equal(Keys.Unlock(k), Keys.Unlock((float)k));
        Assert.Matches("^[1-9][0-9]*$", Keys.Unlock((float)k));
    }

    /// <summary>
    /// The entries are the key, its square and its fourth power: 23, 529, 279841. The fourth power
    /// of 71, 25411681, is odd and above 2^24, so a float cannot hold it exactly.
    /// </summary>
    [Theory]
    [InlineData(2, "2", "4", "16")]
    [InlineData(23, "23", "529", "279841")]
    [InlineData(53, "53", "2809", "7890481")]
    [InlineData(67, "67", "4489", "20151121")]
    [InlineData(71, "71", "5041", "25411681")]
    public void Level_keys_name_their_store_entries(int key, string bestTime, string bestStars, string unlock)
    {
        Assert.Equal(bestTime, Keys.BestTime(key));
        Assert.Equal(bestStars, Keys.BestStars(key));
        Assert.Equal(unlock, Keys.Unlock((float)key));
    }
}
