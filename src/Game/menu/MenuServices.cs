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

    /// <summary>
    /// Opens the page at a settings path. An unset page is logged, and the scene's short in-game page says what the
    /// outside page would have, so the button never does nothing.
    /// </summary>
    public static void Open(Component from, string settingsPath)
    {
        var url = from.Services.Settings.Get(settingsPath);
        if (url.Length == 0)
        {
            from.Debug.Log($"No page set for {settingsPath}");
            if (from.Scene.FindObjectOfType<InGamePage>() is { } page)
            {
                var (title, body) = InGamePage.For(settingsPath);
                page.Show(title, body);
            }
            return;
        }
        from.Services.Application.OpenUrl(url);
    }
}

/// <summary>
/// A short page inside the game, shown where no outside page is set up: what the privacy policy, the terms and the
/// store pages would have said. One per menu scene; closed by its own button or the back key.
/// </summary>
public sealed class InGamePage : Behaviour
{
    public Canvas? canvas;
    public PointerInput? pointer;
    public Text? title;
    public Text? body;

    public bool IsShown => canvas != null && canvas.Enabled;

    public void Show(string heading, string text)
    {
        if (title != null) title.Value = heading;
        if (body != null) body.Value = text;
        if (canvas != null) canvas.Enabled = true;
        if (pointer != null) pointer.Enabled = true;
    }

    public void Hide()
    {
        if (canvas != null) canvas.Enabled = false;
        if (pointer != null) pointer.Enabled = false;
    }

    /// <summary>The words of the page that stands in for an outside page at a settings path.</summary>
    public static (string Title, string Body) For(string settingsPath) => settingsPath switch
    {
        MenuPages.PrivacyPolicy => ("PRIVACY",
            "What this game keeps, all in its data folder on this computer: your progress, your options, the achievements you " +
            "earned, a log of this run and crash and usage reports.\n\nWhat it sends: nothing leaves this computer unless a " +
            "campaign service is set up in the settings file. Then the exit dialog asks it for campaigns, sends this computer's " +
            "model, memory and system with an identifier made for this game, and reports taps on its pictures."),
        MenuPages.TermsOfService => ("TERMS",
            "Ride for fun. This game comes as it is, without any warranty. No terms page has been set up for this copy."),
        _ => ("MORE GAMES", "No store page has been set up for this copy of the game."),
    };
}
