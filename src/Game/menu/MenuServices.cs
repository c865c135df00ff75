using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// What the game needs of the platform's achievement service: a local user that signs in asynchronously,
/// progress reports answered by a completion callback on the main thread, and the achievements screen.
/// A service set in <c>host.Services</c> under this interface wins (tests); otherwise the platform's own
/// service is used through <see cref="MenuAchievements.Of"/>.
/// </summary>
public interface IMenuAchievements
{
    bool IsSignedIn { get; }
    void SignIn(Action<bool> completed);
    void ReportProgress(string achievementId, double progress, Action<bool> completed);
    void ShowAchievementsUI();
}

public static class MenuAchievements
{
    /// <summary>The achievement service of a running game.</summary>
    public static IMenuAchievements Of(PlatformServices services) =>
        services.Get<IMenuAchievements>() ?? new PlatformAchievements(services.Achievements);

    private sealed class PlatformAchievements(IAchievementService service) : IMenuAchievements
    {
        public bool IsSignedIn => service.LocalUser.Authenticated;
        public void SignIn(Action<bool> completed) => service.LocalUser.Authenticate(completed);
        public void ReportProgress(string achievementId, double progress, Action<bool> completed) => service.ReportProgress(achievementId, progress, completed);
        public void ShowAchievementsUI() => service.ShowAchievementsList();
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
