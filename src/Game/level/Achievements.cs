using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// Identifier constants of the first achievement set. Each constant names its setting; the identifier
/// itself is service configuration, read through <see cref="Id"/>.
/// </summary>
public static class PlayServicesClass
{
    public const string achievement_flip_30_times = nameof(achievement_flip_30_times);
    public const string achievement_complete_all_levels_of_the_forest = nameof(achievement_complete_all_levels_of_the_forest);
    public const string achievement_starry_eyed = nameof(achievement_starry_eyed);
    public const string achievement_easy_ride = nameof(achievement_easy_ride);
    public const string achievement_unlock_the_coal_mine_mode = nameof(achievement_unlock_the_coal_mine_mode);
    public const string achievement_unlock_the_dry_dessert_mode = nameof(achievement_unlock_the_dry_dessert_mode);
    public const string achievement_complete_all_levels_of_coal_mines = nameof(achievement_complete_all_levels_of_coal_mines);
    public const string achievement_earn_20000_coins = nameof(achievement_earn_20000_coins);
    public const string achievement_crash_20_times = nameof(achievement_crash_20_times);
    public const string achievement_complete_all_levels_of_dry_deserts = nameof(achievement_complete_all_levels_of_dry_deserts);

    public static string Id(GameHost host, string constant) => AchievementIds.Resolve(host, constant);
}

/// <summary>The second identifier set; only its coin identifier is reported.</summary>
public static class ClaasNew
{
    public const string achievement_keen_rider = nameof(achievement_keen_rider);
    public const string achievement_nailed_it = nameof(achievement_nailed_it);
    public const string achievement_invincible = nameof(achievement_invincible);
    public const string achievement_easy_ride = nameof(achievement_easy_ride);
    public const string achievement_daring = nameof(achievement_daring);
    public const string achievement_expert_rider = nameof(achievement_expert_rider);
    public const string achievement_thriller = nameof(achievement_thriller);
    public const string achievement_jackpot = nameof(achievement_jackpot);
    public const string achievement_coined_it = nameof(achievement_coined_it);
    public const string achievement_champion = nameof(achievement_champion);

    public static string Id(GameHost host, string constant) => AchievementIds.Resolve(host, constant);
}

/// <summary>A copy of the second identifier set.</summary>
public static class NewClass
{
    public const string achievement_keen_rider = ClaasNew.achievement_keen_rider;
    public const string achievement_nailed_it = ClaasNew.achievement_nailed_it;
    public const string achievement_invincible = ClaasNew.achievement_invincible;
    public const string achievement_easy_ride = ClaasNew.achievement_easy_ride;
    public const string achievement_daring = ClaasNew.achievement_daring;
    public const string achievement_expert_rider = ClaasNew.achievement_expert_rider;
    public const string achievement_thriller = ClaasNew.achievement_thriller;
    public const string achievement_jackpot = ClaasNew.achievement_jackpot;
    public const string achievement_coined_it = ClaasNew.achievement_coined_it;
    public const string achievement_champion = ClaasNew.achievement_champion;

    public static string Id(GameHost host, string constant) => AchievementIds.Resolve(host, constant);
}

/// <summary>Another copy of the second identifier set.</summary>
public static class ClassplayService
{
    public const string achievement_keen_rider = ClaasNew.achievement_keen_rider;
    public const string achievement_nailed_it = ClaasNew.achievement_nailed_it;
    public const string achievement_invincible = ClaasNew.achievement_invincible;
    public const string achievement_easy_ride = ClaasNew.achievement_easy_ride;
    public const string achievement_daring = ClaasNew.achievement_daring;
    public const string achievement_expert_rider = ClaasNew.achievement_expert_rider;
    public const string achievement_thriller = ClaasNew.achievement_thriller;
    public const string achievement_jackpot = ClaasNew.achievement_jackpot;
    public const string achievement_coined_it = ClaasNew.achievement_coined_it;
    public const string achievement_champion = ClaasNew.achievement_champion;

    public static string Id(GameHost host, string constant) => AchievementIds.Resolve(host, constant);
}

public static class AchievementIds
{
    public const string SettingsPrefix = "achievements.";

    /// <summary>
    /// The identifier the service issued for a constant ("achievements.&lt;name&gt;" in the settings). Without a
    /// configured value the constant's own name stands in, so a local service still keeps them apart.
    /// </summary>
    public static string Resolve(GameHost host, string constant)
    {
        var v = host.Services.Settings.Get(SettingsPrefix + constant);
        return v.Length > 0 ? v : constant;
    }
}

/// <summary>One achievement: its identifier constant, the flag key set once it was reported, and its condition.</summary>
public sealed record Achievement(string Constant, string FlagKey, string Title, string Description, Func<PrefsStore, bool> Condition);

/// <summary>
/// The eleven achievements and the order in which each reporting site checks them. Conditions read only
/// saved keys; each is reported once per install: its flag key is written when the service answers.
/// </summary>
public static class Achievements
{
    /// <summary>Best-time key of level key 19, the last Forest level: present once the Forest is completed.</summary>
    public const string LastForestLevelFinished = "19";
    /// <summary>Best-time key of level key 53, the last Coal level.</summary>
    public const string LastCoalLevelFinished = "53";
    /// <summary>Unlock key of level key 3, the second Forest level: the first level was finished (or skipped).</summary>
    public const string SecondLevelUnlocked = "81";

    public static readonly Achievement KeenRider = new(PlayServicesClass.achievement_flip_30_times, "KeenRider",
        "Keen Rider", "Earn 30 stars on Forest and Desert trails", p => p.GetInt(Keys.StarGet) >= 30);
    public static readonly Achievement NailedIt = new(PlayServicesClass.achievement_complete_all_levels_of_the_forest, "NailedIt",
        "Nailed It", "Complete every Forest level", p => p.HasKey(LastForestLevelFinished));
    public static readonly Achievement Invincible = new(PlayServicesClass.achievement_starry_eyed, "Invincible",
        "Starry Eyed", "Earn 15 stars on Forest and Desert trails", p => p.GetInt(Keys.StarGet) >= 15);
    public static readonly Achievement EasyRide = new(PlayServicesClass.achievement_easy_ride, "EasyRide",
        "Easy Ride", "Finish the first level", p => p.HasKey(SecondLevelUnlocked));
    public static readonly Achievement Daring = new(PlayServicesClass.achievement_unlock_the_coal_mine_mode, "Daring",
        "Daring", "Unlock the Coal mine", p => p.HasKey(Keys.CoalUnlocked));
    public static readonly Achievement ExpertRider = new(PlayServicesClass.achievement_unlock_the_dry_dessert_mode, "ExpertRider",
        "Expert Rider", "Unlock the Desert", p => p.HasKey(Keys.DesertUnlocked));
    public static readonly Achievement Thriller = new(PlayServicesClass.achievement_complete_all_levels_of_coal_mines, "Thriller",
        "Thriller", "Complete every Coal mine level", p => p.HasKey(LastCoalLevelFinished));
    public static readonly Achievement Jackpot = new(PlayServicesClass.achievement_earn_20000_coins, "Jackpot",
        "Jackpot", "Hold 20000 coins", p => p.GetInt(Keys.Coins) >= 20000);
    public static readonly Achievement Jackpotcrash = new(PlayServicesClass.achievement_crash_20_times, "Jackpotcrash",
        "Crash Course", "Crash 20 times", p => p.GetInt(Keys.CrashCount) >= 20);
    public static readonly Achievement Champion = new(PlayServicesClass.achievement_complete_all_levels_of_dry_deserts, "Champion",
        "Champion", "Complete every Desert level", p => p.HasKey(Keys.BestTime(Catalogue.Primes[^1])));
    public static readonly Achievement CoinedIt = new(ClaasNew.achievement_coined_it, "CoinedIt",
        "Coined It", "Hold 5000 coins", p => p.GetInt(Keys.Coins) >= 5000);

    /// <summary>All eleven, in the order the service knows them.</summary>
    public static readonly Achievement[] All =
        [KeenRider, NailedIt, Invincible, EasyRide, Daring, ExpertRider, Thriller, Jackpot, Jackpotcrash, Champion, CoinedIt];

    /// <summary>The same eleven by what they ask, easiest first: the order the achievements list shows them in.</summary>
    public static readonly Achievement[] EasiestFirst =
        [EasyRide, CoinedIt, Invincible, Jackpotcrash, Daring, NailedIt, KeenRider, Jackpot, Thriller, ExpertRider, Champion];

    public static readonly Achievement[] ForestDesertFinish =
        [KeenRider, NailedIt, Invincible, EasyRide, Daring, ExpertRider, Thriller, Jackpot, Jackpotcrash];

    public static readonly Achievement[] CoalFinish =
        [KeenRider, NailedIt, Invincible, EasyRide, Daring, ExpertRider, Thriller, Jackpotcrash, Jackpot, CoinedIt];

    public static readonly Achievement[] CoinReward = [Jackpot, CoinedIt];

    public static readonly Achievement[] MenuStart = [Champion];

    public static IMenuAchievements? Service(GameHost host) => MenuAchievements.Of(host.Services);

    public static bool IsSignedIn(GameHost host) => Service(host)?.IsSignedIn == true;

    public static string IdOf(GameHost host, Achievement a) => AchievementIds.Resolve(host, a.Constant);

    /// <summary>Checks a site's achievements in order; returns how many reports were sent.</summary>
    public static int Check(GameHost host, IReadOnlyList<Achievement> site)
    {
        var sent = 0;
        foreach (var a in site)
        {
            if (!a.Condition(host.Prefs) || host.Prefs.HasKey(a.FlagKey)) continue;
            if (Report(host, a)) sent++;
        }
        return sent;
    }

    /// <summary>
    /// Reports one achievement as complete when signed in. Whatever the service answers, the flag is set and
    /// saved, so a refused report is not retried.
    /// </summary>
    public static bool Report(GameHost host, Achievement a)
    {
        var service = Service(host);
        if (service == null || !service.IsSignedIn) return false;
        var prefs = host.Prefs;
        service.ReportProgress(IdOf(host, a), 100.0, _ =>
        {
            prefs.SetInt(a.FlagKey, 1);
            prefs.Save();
        });
        return true;
    }

    /// <summary>A mode bought with coins reports its achievement every time, flag or not.</summary>
    public static bool ReportModeBought(GameHost host, EModeType mode) => mode switch
    {
        EModeType.Coal => Report(host, Daring),
        EModeType.Desert => Report(host, ExpertRider),
        _ => false,
    };

    /// <summary>The menu's achievements button: shows the list when signed in, else after a sign-in attempt.</summary>
    public static void ShowList(GameHost host)
    {
        var service = Service(host);
        if (service == null) return;
        if (service.IsSignedIn) service.ShowAchievementsUI();
        else service.SignIn(_ => service.ShowAchievementsUI());
    }
}
