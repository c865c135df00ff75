/*
 * Feeds settings files of different shapes to a headless application host and checks the value it
 * ends up with and what it logs about the file. Each case writes its content to a folder of its
 * own, passes the path on the command line, then reads one setting by its dotted path. The test
 * class is created anew for each case, so the constructor and Dispose frame a single case.
 */
using TorqueTrails.App;

namespace TorqueTrails.Game.Tests.Services;

public sealed class SettingsShapeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tt-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsShapeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The host's services may still be writing their first files into the data folder when a case ends; a
        // late file must not fail a case whose checks all passed.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                TestDirs.DeleteSettled(_dir);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                // Attempts 0 to 19 each wait 25 ms, about half a second in all; if attempt 20
                // fails too, the folder is left behind.
                Thread.Sleep(25);
            }
            catch (IOException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Holds members the settings do not need, at the root and inside a section, so the cases using
    /// it also show that unknown names do not spoil the known ones.
    /// </summary>
    private const string Full = """
        {"campaign": {"userDataUrl": "https://c.example/u", "campaignListUrl": "https://c.example/l", "clickReportUrl": "https://c.example/c",
                      "apiKey": "00112233445566778899aabbccddeeff", "gameId": "tt-1", "extra": "ignored"},
         "pages": {"moreGames": "https://p.example/more", "privacyPolicy": "https://p.example/privacy", "termsOfService": "https://p.example/terms",
                   "thisGameStore": "https://s.example/tt", "otherGameStore": "https://s.example/other"},
         "achievements": {"achievement_first": "ach-1"},
         "ads": {"interstitialUnitId": "unit-1", "appId": "app-1"},
         "unknownSection": {"deep": {"deeper": true}}}
        """;

    /// <summary>
    /// A null content means no file is written, and a null logged means no complaint is expected.
    /// The bad files fail differently: one is cut off mid-value, the other is valid JSON with an
    /// array at its root. When both advert sections are present, "adverts" wins, giving u-2 rather
    /// than u-1.
    /// </summary>
    [Theory]
    [InlineData(Full, "campaign.clickReportUrl", "https://c.example/c", null)]
    [InlineData(Full, "pages.otherGameStore", "https://s.example/other", null)]
    [InlineData(Full, "ads.appId", "app-1", null)]
    // The game reads its advert settings under "adverts"; a file that spells the section "ads" still sets them.
    [InlineData(Full, "adverts.appId", "app-1", null)]
    [InlineData("{\"adverts\": {\"interstitialUnitId\": \"u-2\"}, \"ads\": {\"interstitialUnitId\": \"u-1\"}}", "adverts.interstitialUnitId", "u-2", null)]
    [InlineData("{\"campaign\": {\"apiKey\": ", "campaign.apiKey", "", "could not be read")]
    [InlineData("[1, 2]", "campaign.userDataUrl", "", "could not be read")]
    [InlineData(null, "campaign.userDataUrl", "", "not found")]
    public void The_settings_file_is_read_by_its_shape_and_a_bad_one_leaves_the_empty_defaults(string? content, string path, string value, string? logged)
    {
        var file = Path.Combine(_dir, "settings.json");
        if (content != null) File.WriteAllText(file, content);
        // The data folder sits inside the case's folder, so one delete removes both.
        var host = AppHost.Create(AppOptions.Parse(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--settings", file]), windowed: false);
        Assert.Equal(value, host.Services.Settings.Get(path));
        if (logged == null) Assert.DoesNotContain(host.Debug.Texts, l => l.StartsWith("Settings file", StringComparison.Ordinal));
        else Assert.Contains(host.Debug.Texts, l => l.StartsWith("Settings file", StringComparison.Ordinal) && l.Contains(logged));
        // Whatever the file held, its key is never part of the log.
        Assert.DoesNotContain(host.Debug.Texts, l => l.Contains("00112233445566778899aabbccddeeff"));
    }
}
