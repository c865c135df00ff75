/*
 * Checks how earned achievements travel from the saved values to the service. Achievements.Check
 * goes through one site's ordered list, reports the entries whose condition holds in the store and
 * whose flag is absent, and returns how many it sent; the flag is written when the service
 * answers. With FakeAchievements the test releases the answers itself, so the state between a
 * report and its answer can be inspected. One test uses the host's own service and steps frames
 * instead. Bought modes, configured identifiers and the opening of the list are covered
 * separately.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Finish;

public class AchievementTests
{
    /// <summary>A store in which every achievement's condition holds.</summary>
    private static void EverythingEarned(PrefsStore p)
    {
        // One value serves two conditions: KeenRider holds from 30 and Invincible from 15.
        p.SetInt("starget", 30);
        p.SetInt("19", 300);
        p.SetInt("81", 1);
        p.SetInt("wtwo", 1);
        p.SetInt("wthree", 1);
        p.SetInt("53", 300);
        // 20000 meets Jackpot and also CoinedIt, which holds from 5000, so the coins site reports
        // both.
        p.SetInt("ca", 20000);
        p.SetInt("crashcount", 20);
        p.SetInt("71", 300);
    }

    /// <summary>
    /// Order is part of the expectation: the finish list has the coin achievement before the crash
    /// one, while the mine list swaps them and ends with one more. Reordering a list in the game
    /// fails here even when its contents still match.
    /// </summary>
    public static TheoryData<string, string[]> Sites => new()
    {
        {
            "finish", [
                "achievement_flip_30_times", "achievement_complete_all_levels_of_the_forest", "achievement_starry_eyed",
                "achievement_easy_ride", "achievement_unlock_the_coal_mine_mode", "achievement_unlock_the_dry_dessert_mode",
                "achievement_complete_all_levels_of_coal_mines", "achievement_earn_20000_coins", "achievement_crash_20_times",
            ]
        },
        {
            "mine", [
                "achievement_flip_30_times", "achievement_complete_all_levels_of_the_forest", "achievement_starry_eyed",
                "achievement_easy_ride", "achievement_unlock_the_coal_mine_mode", "achievement_unlock_the_dry_dessert_mode",
                "achievement_complete_all_levels_of_coal_mines", "achievement_crash_20_times", "achievement_earn_20000_coins",
                "achievement_coined_it",
            ]
        },
        { "coins", ["achievement_earn_20000_coins", "achievement_coined_it"] },
        { "menu", ["achievement_complete_all_levels_of_dry_deserts"] },
    };

    /// <summary>
    /// The default arm serves "menu", but a misspelt name lands there too, so a new site needs its
    /// own arm as well as its row in Sites.
    /// </summary>
    private static Achievement[] Site(string name) => name switch
    {
        "finish" => Achievements.ForestDesertFinish,
        "mine" => Achievements.CoalFinish,
        "coins" => Achievements.CoinReward,
        _ => Achievements.MenuStart,
    };

    [Theory]
    [MemberData(nameof(Sites))]
    public void Each_site_reports_in_its_own_order_and_sets_every_flag_on_answer(string site, string[] order)
    {
        var svc = new FakeAchievements { IsSignedIn = true };
        var host = Fixtures.EmptyHost(svc);
        EverythingEarned(host.Prefs);

        // The store meets each condition and holds no flag, so the count must equal the list's
        // length: 9 for the finish, 10 for the mine.
        Assert.Equal(order.Length, Achievements.Check(host, Site(site)));
        Assert.Equal(order, svc.Reported);
        // Nothing is remembered until the service answers.
        Assert.All(Site(site), a => Assert.False(host.Prefs.HasKey(a.FlagKey)));

        svc.Answer(accepted: true);
        Assert.All(Site(site), a => Assert.Equal(1, host.Prefs.GetInt(a.FlagKey)));
        // A clean store shows that the answer's handler also saved the flags and did not just
        // change them in memory.
        Assert.False(host.Prefs.IsDirty);
    }

    /// <summary>
    /// Threshold pairs sit on either side of a limit, such as 29 and 30 for KeenRider. Rows that
    /// hold with the value 0 show that the condition asks whether the key exists, not what it
    /// stores. Rows with a neighbouring key must fail: 130321 is 19 to the fourth power and 2809 is
    /// 53 squared, so mixing up the kinds of level key is caught.
    /// </summary>
    [Theory]
    [InlineData("KeenRider", "starget", 29, false)]
    [InlineData("KeenRider", "starget", 30, true)]
    [InlineData("Invincible", "starget", 14, false)]
    [InlineData("Invincible", "starget", 15, true)]
    [InlineData("NailedIt", "19", 0, true)]
    [InlineData("NailedIt", "130321", 1, false)]
    [InlineData("NailedIt", "279841", 1, false)]
    [InlineData("EasyRide", "81", 0, true)]
    [InlineData("EasyRide", "16", 1, false)]
    [InlineData("Daring", "wtwo", 1, true)]
    [InlineData("Daring", "wtwos", 20, false)]
    [InlineData("ExpertRider", "wthree", 1, true)]
    [InlineData("Thriller", "53", 0, true)]
    [InlineData("Thriller", "2809", 3, false)]
    [InlineData("Jackpot", "ca", 19999, false)]
    [InlineData("Jackpot", "ca", 20000, true)]
    [InlineData("Jackpotcrash", "crashcount", 19, false)]
    [InlineData("Jackpotcrash", "crashcount", 20, true)]
    [InlineData("Champion", "71", 0, true)]
    [InlineData("Champion", "67", 40, false)]
    [InlineData("CoinedIt", "ca", 4999, false)]
    [InlineData("CoinedIt", "ca", 5000, true)]
    public void Conditions_read_saved_keys(string flag, string key, int value, bool holds)
    {
        var p = new PrefsStore();
        p.SetInt(key, value);
        // Single throws when no entry or more than one has this flag key, so the lookup also
        // checks that the key is unique.
        var a = Achievements.All.Single(x => x.FlagKey == flag);
        Assert.Equal(holds, a.Condition(p));
        // A condition never holds in an empty store.
        Assert.False(a.Condition(new PrefsStore()));
    }

    [Fact]
    public void Signed_out_nothing_is_reported_or_remembered_and_a_later_site_catches_up()
    {
        var svc = new FakeAchievements { IsSignedIn = false };
        var host = Fixtures.EmptyHost(svc);
        host.Prefs.SetInt("81", 1);
        // 6000 coins reach CoinedIt at 5000 but not Jackpot at 20000, so together with EasyRide
        // two reports are owed.
        host.Prefs.SetInt("ca", 6000);

        Assert.Equal(0, Achievements.Check(host, Achievements.ForestDesertFinish));
        Assert.Empty(svc.Reported);
        Assert.False(host.Prefs.HasKey("EasyRide"));

        svc.IsSignedIn = true;
        // The mine can catch up for the forest because EasyRide is in both lists.
        Achievements.Check(host, Achievements.CoalFinish);
        Assert.Equal(["achievement_easy_ride", "achievement_coined_it"], svc.Reported);
    }

    [Fact]
    public void A_refused_report_still_sets_its_flag_and_is_not_sent_again()
    {
        var svc = new FakeAchievements { IsSignedIn = true };
        var host = Fixtures.EmptyHost(svc);
        host.Prefs.SetInt("crashcount", 25);

        Achievements.Check(host, Achievements.ForestDesertFinish);
        svc.Answer(accepted: false);
        // The flag records that an answer came, not that it was a yes.
        Assert.Equal(1, host.Prefs.GetInt("Jackpotcrash"));

        // This list has the crash achievement too and 25 crashes still meet it, so only the flag
        // stops a second report.
        Achievements.Check(host, Achievements.CoalFinish);
        Assert.Single(svc.Reported);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_the_local_service_the_flag_follows_the_answer_a_frame_later(bool keptSignedOut, bool reported)
    {
        // With no fake passed in, the host keeps the service it was created with.
        var host = Fixtures.EmptyHost();
        // This has to be in place before Authenticate, because it decides the outcome: the user
        // stays signed out and the later check reports nothing.
        if (keptSignedOut) host.Services.Settings = Settings.FromJson("""{ "achievements": { "signedOut": true } }""");
        host.Prefs.SetInt("crashcount", 20);
        var service = host.Services.Achievements;

        // Nobody signed in yet: the site skips.
        Assert.Equal(0, Achievements.Check(host, Achievements.ForestDesertFinish));
        service.LocalUser.Authenticate(null);
        host.Frames(2);
        Assert.Equal(reported ? 1 : 0, Achievements.Check(host, Achievements.ForestDesertFinish));
        // The report has been sent but its answer needs frames to arrive, so the flag is still
        // missing here.
        Assert.False(host.Prefs.HasKey("Jackpotcrash"));
        host.Frames(2);
        Assert.Equal(reported, host.Prefs.HasKey("Jackpotcrash"));
        Assert.Equal(reported, service.Achievements.Any(a => a.Id == "achievement_crash_20_times" && a.Unlocked));
    }

    [Fact]
    public void A_bought_mode_reports_its_achievement_even_when_already_flagged()
    {
        var svc = new FakeAchievements { IsSignedIn = true };
        var host = Fixtures.EmptyHost(svc);
        // With this flag set, Check would skip the entry. ReportModeBought sends it regardless,
        // and for Forest it sends nothing and returns false.
        host.Prefs.SetInt("Daring", 1);
        Assert.True(Achievements.ReportModeBought(host, EModeType.Coal));
        Assert.True(Achievements.ReportModeBought(host, EModeType.Desert));
        Assert.False(Achievements.ReportModeBought(host, EModeType.Forest));
        Assert.Equal(["achievement_unlock_the_coal_mine_mode", "achievement_unlock_the_dry_dessert_mode"], svc.Reported);
    }

    [Fact]
    public void Identifiers_come_from_the_settings_when_configured()
    {
        var svc = new FakeAchievements { IsSignedIn = true };
        var host = Fixtures.EmptyHost(svc);
        // The settings map a built-in name to the identifier sent to the service. A name without
        // an entry is used as it stands, as achievement_easy_ride is below.
        host.Services.Settings = Settings.FromJson("""{ "achievements": { "achievement_coined_it": "CgkI-coins", "achievement_earn_20000_coins": "CgkI-jackpot" } }""");
        host.Prefs.SetInt("ca", 25000);
        Achievements.Check(host, Achievements.CoinReward);
        Assert.Equal(["CgkI-jackpot", "CgkI-coins"], svc.Reported);
        Assert.Equal("CgkI-coins", ClaasNew.Id(host, ClaasNew.achievement_coined_it));
        Assert.Equal(ClaasNew.Id(host, ClaasNew.achievement_coined_it), NewClass.Id(host, NewClass.achievement_coined_it));
        Assert.Equal("achievement_easy_ride", PlayServicesClass.Id(host, PlayServicesClass.achievement_easy_ride));
    }

    /// <summary>
    /// Signed in gives 1 + 0 and signed out gives 0 + 1, so the list opens once either way.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void The_list_is_shown_at_once_when_signed_in_else_after_the_sign_in_answer(bool signedIn, int shownAtOnce, int signInsAsked)
    {
        var svc = new FakeAchievements { IsSignedIn = signedIn };
        var host = Fixtures.EmptyHost(svc);
        Achievements.ShowList(host);
        Assert.Equal(shownAtOnce, svc.ListsShown);
        // Releases the sign-in that ShowList asked for. When already signed in the queue is empty,
        // so the count must stay at 1.
        svc.AnswerSignIn(false);
        // Whatever the sign-in answer, the list follows it.
        Assert.Equal(shownAtOnce + signInsAsked, svc.ListsShown);
    }
}
