using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// What the menu needs of the platform's achievement service: a local user that signs in asynchronously,
/// progress reports answered by a completion callback on the main thread, and the achievements screen.
/// Found in <c>host.Services</c>; when no service is wired the player simply counts as not signed in.
/// </summary>
public interface IMenuAchievements
{
    bool IsSignedIn { get; }
    void SignIn(Action<bool> completed);
    void ReportProgress(string achievementId, double progress, Action<bool> completed);
    void ShowAchievementsUI();
}

/// <summary>Achievement identifiers are service configuration: settings "achievements.NAME", else the constant's own name.</summary>
public static class MenuAchievementIds
{
    public const string CompleteAllDesert = "achievement_complete_all_levels_of_dry_deserts";
    public const string UnlockCoal = "achievement_unlock_the_coal_mine_mode";
    public const string UnlockDesert = "achievement_unlock_the_dry_dessert_mode";

    public static string Resolve(PlatformServices services, string constant)
    {
        var configured = services.Settings.Get("achievements." + constant);
        return configured.Length > 0 ? configured : constant;
    }
}

/// <summary>Addresses of the outside pages, read from the settings file.</summary>
public static class MenuPages
{
    public const string MoreGames = "pages.moreGames";
    public const string PrivacyPolicy = "pages.privacyPolicy";
    public const string TermsOfService = "pages.termsOfService";
    public const string ThisGameStore = "pages.thisGameStore";
    public const string OtherGameStore = "pages.otherGameStore";

    /// <summary>Opens the page at a settings path; an unset page is logged and nothing opens.</summary>
    public static void Open(Component from, string settingsPath)
    {
        var url = from.Services.Settings.Get(settingsPath);
        if (url.Length == 0)
        {
            from.Debug.Log($"No page set for {settingsPath}");
            return;
        }
        from.Services.Application.OpenUrl(url);
    }
}

/// <summary>
/// The once-per-run flag of the start-up splash, kept with the running game rather than with any scene.
/// The advert host that survives scene loads carries the same flag; until it is in the build, this holder
/// lives in the host's services, which last exactly one application run.
/// </summary>
public sealed class StartupSplashFlag
{
    public bool startupAdShown;

    public static StartupSplashFlag Of(PlatformServices services)
    {
        var f = services.Get<StartupSplashFlag>();
        if (f == null)
        {
            f = new StartupSplashFlag();
            services.Set(f);
        }
        return f;
    }
}
