/*
 * Starts the app headless against a loopback campaign service that repeats the configured key in
 * its answers, then looks for that key in the debug log and in the files the run wrote. The test
 * provokes each kind of output in turn: campaign data, a refused click, a breadcrumb, a crash and
 * a run report. The files are read only after the host has saved and shut down. Dispose puts back
 * static state the app shares across the process.
 */
using Qel.Torvana.Framework;
using TorqueTrails.App;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Promo;

[Collection(ProcessWideState.Name)]
public sealed class ApiKeyTests : IDisposable
{
    /// <summary>
    /// Contains letters as well as digits, so the upper-case echo below is a different string and a
    /// case-sensitive replacement alone would miss it.
    /// </summary>
    private const string Key = "a1b2c3d4e5f60718293a4b5c6d7e8f90";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tt-key-" + Guid.NewGuid().ToString("N"));
    private readonly CampaignStandIn _service = new();

    public void Dispose()
    {
        _service.Dispose();
        // These statics outlive the host, so a later test in the same process would otherwise meet
        // this run's values.
        Sprite_Saver._Instance = null;
        UsageReporting.Service = new NullUsageReportService();
        UsageReporting.Log = null;
        CrashReportBridge.s_IsEndAppStartup = false;
        TestDirs.DeleteSettled(_root);
    }

    [Fact]
    public void The_key_is_sent_but_reaches_no_log_report_or_file_even_when_the_service_echoes_it()
    {
        var dataDir = Path.Combine(_root, "data");
        var settingsPath = Path.Combine(_root, "settings.json");
        Directory.CreateDirectory(_root);
        File.WriteAllText(settingsPath, $$"""
            {"campaign": {"userDataUrl": "{{_service.Url("/user")}}", "campaignListUrl": "{{_service.Url("/campaigns")}}",
                          "clickReportUrl": "{{_service.Url("/click")}}", "apiKey": "{{Key}}", "gameId": "tt"} }
            """);
        // A careless service that repeats the key in every answer, including its errors.
        // A careless service that repeats the key in every answer, including its errors, its links and its image
        // addresses, and once in capitals.
        _service.On("/user", Reply.Json($$"""{"gameId":"g-1","youSent":"{{Key}}","again":"{{Key.ToUpperInvariant()}}"}"""));
        var campaign = $$"""{"key":"{{Key}}","b":1,"c":2,"link":"https://store.example/x?k={{Key}}","creative":"cr","image":"{{_service.Url("/img.png")}}?k={{Key}}"}""";
        _service.On("/campaigns", Reply.Json("[" + string.Join(",", Enumerable.Repeat(campaign, 5)) + "]"));
        _service.On("/img.png", Reply.Png(TestPng.Solid(4, 4, 1, 2, 3)));
        // The 403 sends the click down its error path, whose log line the test waits for further
        // down.
        _service.On("/click", Reply.Json($$"""{"error":"bad key {{Key}}"}""", status: 403));

        var options = AppOptions.Parse(["--headless", "--data-dir", dataDir, "--settings", settingsPath]);
        var host = AppHost.Create(options, windowed: false);
        host.Start(1);
        // When the wait fails, the joined debug log becomes the assertion message.
        Assert.True(Frames.Until(host, () => Sprite_Saver.For(host)?.s5 != null), string.Join("\n", host.Debug.Texts));
        var ads = host.ActiveScene!.FindObjectOfType<Exit_Ads>()!;
        ads.Uicont!.rang = 1;
        ads.GetClickCount();
        Assert.True(Frames.Until(host, () => host.Debug.Texts.Any(l => l.StartsWith("Some Errors Here click !", StringComparison.Ordinal))));
        CrashReportBridge.StartSdk();
        CrashReportBridge.LogBreadcrumb("in the menu");
        UsageReporting.Service.ReportCrash(new InvalidOperationException("test crash"));
        AppHost.WriteReport(host, Path.Combine(dataDir, "report.json"), 1, 1);
        host.Prefs.Save();
        host.Shutdown();

        // Without this check the absence checks below would also pass for an app that never used
        // its key.
        Assert.Equal(Key, _service.Received.First(r => r.Path == "/user").Field("apiKey"));
        Assert.Contains(host.Debug.Texts, l => l.StartsWith("No Errors Here ! ", StringComparison.Ordinal) && l.Contains("[redacted]"));
        // Ignoring case also catches the capitals echoed by the /user answer.
        Assert.DoesNotContain(host.Debug.Texts, l => l.Contains(Key, StringComparison.OrdinalIgnoreCase));
        Assert.Contains("imageLinkUrl1https://store.example/x?k=[redacted]", host.Debug.Texts);
        var written = Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories);
        // These three checks prove that the usage, crash and run reports exist, so the search
        // below has real content to look through.
        Assert.Contains(written, f => f.EndsWith("usage.jsonl", StringComparison.Ordinal));
        Assert.Contains(written, f => Path.GetFileName(f).StartsWith("crash-", StringComparison.Ordinal));
        Assert.Contains(written, f => f.EndsWith("report.json", StringComparison.Ordinal));
        foreach (var f in written) Assert.DoesNotContain(Key, File.ReadAllText(f));
    }
}
