/*
 * Checks how the level and world buttons of the menu turn stored integers into locks, stars, times
 * and star counters, and which scene a level button opens. Tests write keys into the store before
 * the menu starts, let enough frames pass for the buttons to read them, then compare the child
 * objects of each button. WorldLockTests borrows Seed from LevelButtonTests, so both classes share
 * one key=value notation for the store.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Menu;

public class LevelButtonTests
{
    /// <summary>The state a level button shows once it has decided.</summary>
    public sealed record Look(bool Clickable, bool LockShown, bool StarsShown, int LitStars, string Time);

    private static readonly string NoTime = "-- : --";

    /// <summary>
    /// Each level has a prime as its key: 2, 3 and 5 for levels 1 to 3, 13 for level 6. The prime
    /// itself stores the best time in seconds, its square the stars and its fourth power the unlock
    /// flag, so level 6 uses 13, 169 and 28561. Levels 1, 9 and 17 need no unlock flag. A stored 0
    /// differs from a missing key: 4=0 2=0 shows 00 : 00, not dashes.
    /// </summary>
    public static TheoryData<string, int, Look> Cases() => new()
    {
        // store as key=value pairs, level number, expected look
        { "", 1, new Look(true, false, true, 0, NoTime) },
        { "", 2, new Look(false, true, false, 0, NoTime) },
        { "", 9, new Look(true, false, true, 0, NoTime) },
        { "", 17, new Look(true, false, true, 0, NoTime) },
        { "4=2 2=83 81=1", 1, new Look(true, false, true, 2, "01 : 23") },
        { "4=2 2=83 81=1", 2, new Look(true, false, true, 0, NoTime) },
        { "4=3 2=6000", 1, new Look(true, false, true, 3, "100 : 00") },
        { "4=0 2=0", 1, new Look(true, false, true, 0, "00 : 00") },
        // Unlocked by the level before (or a skip) but never finished: a best time alone shows nothing.
        { "625=1 5=40", 3, new Look(true, false, true, 0, NoTime) },
        // Finished once: stars and time of a later level.
        { "28561=1 169=1 13=75", 6, new Look(true, false, true, 1, "01 : 15") },
        // Stars stored for a level that is not unlocked stay hidden behind the lock.
        { "9=3 3=20", 2, new Look(false, true, false, 0, NoTime) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_button_shows_its_lock_stars_and_best_time(string store, int level, Look expected)
    {
        var m = new MenuHarness(p => Seed(p, store)).EnterMenu();
        foreach (var list in new[] { "ForestLevels", "CoalLevels", "DesertLevels" }) m.Find("SelectionCanvas/" + list).SetActive(true);
        // The button decides about a second after its list opens, so it must still refuse clicks
        // at 0.9 s and be settled at 1.1 s.
        m.Wait(0.9f);
        var button = m.LevelButton(level);
        var keys = button.GetComponent<KeysAndAchievements>()!;
        Assert.False(keys.clickAction);
        m.Wait(0.2f);
        var t = button.Transform;
        // Children are found by position: 0 is the lock, 1 the star row, 2 the time panel. Each
        // star's first child is its lit picture, so counting the active ones gives the stars.
        // Reordering the children breaks these reads.
        var lit = Enumerable.Range(0, 3).Count(i => t.GetChild(1).GetChild(i).GetChild(0).SceneObject.ActiveSelf);
        var look = new Look(keys.clickAction, t.GetChild(0).SceneObject.ActiveSelf, t.GetChild(1).SceneObject.ActiveSelf, lit,
            t.GetChild(2).GetChild(0).SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(expected, look);
        Assert.Equal(!expected.Clickable, t.GetChild(3).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Minutes are the whole sixties and are padded to two digits but not capped: 75 gives 01 : 15
    /// and 6000 gives 100 : 00.
    /// </summary>
    [Theory]
    [InlineData(0, "00 : 00")]
    [InlineData(9, "00 : 09")]
    [InlineData(60, "01 : 00")]
    [InlineData(75, "01 : 15")]
    [InlineData(599, "09 : 59")]
    [InlineData(6000, "100 : 00")]
    public void timerString_writes_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, KeysAndAchievements.timerString(seconds));

    [Fact]
    public void Play_Forest_Level01_opens_level_one_and_a_locked_level_does_nothing()
    {
        var m = new MenuHarness().EnterMenu();
        m.OpenSelection();
        m.OpenWorld("ForestWorldButton");
        // A locked button still receives the click, so Click returns true; the proof is that the
        // menu scene is still active two frames later.
        Assert.True(m.Click("Level02"));
        m.Host.RunHeadless(2);
        Assert.Equal(GameInfo.MenuScene, m.Host.Scenes.ActiveBuildIndex);
        Assert.True(m.Click("Level01"));
        Assert.Equal(2, m.Host.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void An_unlocked_level_loads_the_scene_after_its_number()
    {
        // 11 is the key of level 5, the fifth prime, and scene 6 is that level's number plus one.
        var m = new MenuHarness(p => p.SetInt(Keys.Unlock(11), 1)).EnterMenu();
        m.OpenSelection();
        m.OpenWorld("ForestWorldButton");
        Assert.True(m.Click("Level05"));
        Assert.Equal(6, m.Host.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void A_button_opened_before_its_keys_are_given_still_reads_them()
    {
        // The list opens in the same frame the menu starts; the button reads its keys a second later.
        var m = new MenuHarness(p => { p.SetInt("4", 1); p.SetInt("2", 61); });
        m.Host.Start(GameInfo.MenuScene);
        m.Find("SelectionCanvas/ForestLevels").SetActive(true);
        m.Wait(1.1f);
        Assert.Equal("01 : 01", m.LevelButton(1).Transform.Find("TimePanel/Time")!.SceneObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Writes space-separated key=value pairs as integers. An empty string writes nothing, and a
    /// pair without a whole number after the equals sign throws.
    /// </summary>
    internal static void Seed(PrefsStore p, string store)
    {
        foreach (var pair in store.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            p.SetInt(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}

public class WorldLockTests
{
    /// <summary>
    /// The flags wtwo and wthree open the coal and desert worlds; stars alone (wtwos=7) do not. A
    /// missing star count reads 00 while a stored 0 reads 0, and the trailing space is part of the
    /// expected text.
    /// </summary>
    [Theory]
    [InlineData("", "CoalWorldButton", true, null)]
    [InlineData("wtwo=1", "CoalWorldButton", false, "00 / 24 ")]
    [InlineData("wtwo=1 wtwos=0", "CoalWorldButton", false, "0 / 24 ")]
    [InlineData("wtwo=1 wtwos=7", "CoalWorldButton", false, "7 / 24 ")]
    [InlineData("wtwos=7", "CoalWorldButton", true, null)]
    [InlineData("", "DesertWorldButton", true, null)]
    [InlineData("wthree=1", "DesertWorldButton", false, "00 / 12 ")]
    [InlineData("wthree=1 wthrees=12", "DesertWorldButton", false, "12 / 12 ")]
    [InlineData("", "ForestWorldButton", false, "00 / 24 ")]
    [InlineData("wones=15", "ForestWorldButton", false, "15 / 24 ")]
    public void A_world_button_shows_its_lock_or_its_star_counter(string store, string world, bool locked, string? counter)
    {
        var m = new MenuHarness(p => LevelButtonTests.Seed(p, store)).EnterMenu();
        m.Host.RunHeadless(1);
        var t = m.Find("SelectionCanvas/BackPannel/Worlds/" + world).Transform;
        Assert.Equal(locked, t.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(!locked, t.GetChild(2).SceneObject.ActiveSelf);
        if (counter != null) Assert.Equal(counter, t.GetChild(2).Find("Count")!.SceneObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The keys change after the menu has started, so the counter has to read the store again
    /// within one frame.
    /// </summary>
    [Fact]
    public void The_coal_counter_follows_the_store_while_the_menu_is_open()
    {
        var m = new MenuHarness().EnterMenu();
        var count = m.Get<Text>("SelectionCanvas/BackPannel/Worlds/CoalWorldButton/StarCounter/Count");
        m.Prefs.SetInt("wtwo", 1);
        m.Prefs.SetInt("wtwos", 3);
        m.Host.RunHeadless(1);
        Assert.Equal("3 / 24 ", count.Value);
    }
}
