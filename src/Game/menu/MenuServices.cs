using TorqueTrails.Engine;

namespace TorqueTrails.Game;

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
