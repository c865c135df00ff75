/*
 * Checks usage and crash reporting by reading back the files it writes. The first test goes
 * through the static CrashReportBridge, whose calls reach whatever service UsageReporting.Service
 * holds; the second drives a LocalUsageReportService directly; the last runs a whole headless game
 * until a component throws. Ordinary calls become lines of one usage file, while a crash also gets
 * a JSON file of its own. The service, log and startup flag are static, so each test must leave
 * them reset.
 */
using System.Text.Json;
using Qel.Torvana.Framework;
using TorqueTrails.App;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Promo;

namespace TorqueTrails.Game.Tests.Services;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters here because the tests
/// swap static members.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class UsageReportTests : IDisposable
{
    private const string Secret = "fedcba9876543210fedcba9876543210";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tt-usage-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so every test has its
    /// own folder. The service is replaced before the folder goes, so later bridge calls no longer
    /// aim at it.
    /// </summary>
    public void Dispose()
    {
        UsageReporting.Service = new NullUsageReportService();
        UsageReporting.Log = null;
        CrashReportBridge.s_IsEndAppStartup = false;
        TestDirs.DeleteSettled(_dir);
    }

    /// <summary>
    /// Parsing line by line fails if a record spans two lines. Clone detaches each element from the
    /// JsonDocument it came from.
    /// </summary>
    private static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Every_call_is_one_json_line_named_by_its_event_with_its_values()
    {
        var service = new LocalUsageReportService(_dir);
        UsageReporting.Service = service;
        CrashReportBridge.StartSdk();
        CrashReportBridge.EndAppStartUp(new Dictionary<string, string> { ["scene"] = "Menu" });
        CrashReportBridge.StartView("Home");
        CrashReportBridge.StartMoment("ride", "L3");
        CrashReportBridge.EndMoment("ride", "L3", new Dictionary<string, string> { ["stars"] = "3" });
        // The quotes and line break must be escaped in the file; a raw line break would split this
        // record in two.
        CrashReportBridge.LogBreadcrumb("line \"one\"\nand two");
        CrashReportBridge.SetUserAsPayer();

        var lines = Lines(service.UsagePath!);
        // Comparing the whole sequence fixes order and count: seven calls, seven lines. Both ends
        // of a moment share one event name and differ by phase.
        Assert.Equal(["start", "endAppStartUp", "view", "moment", "moment", "breadcrumb", "payer"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
        Assert.False(lines[0].GetProperty("integrationTesting").GetBoolean());
        Assert.Equal("Menu", lines[1].GetProperty("properties").GetProperty("scene").GetString());
        Assert.Equal(("start", "Home"), (lines[2].GetProperty("phase").GetString(), lines[2].GetProperty("name").GetString()));
        // The key must be present with a JSON null, since GetProperty throws when it is missing.
        Assert.Equal(JsonValueKind.Null, lines[3].GetProperty("properties").ValueKind);
        Assert.False(lines[3].GetProperty("allowScreenShot").GetBoolean());
        Assert.Equal(("end", "3"), (lines[4].GetProperty("phase").GetString(), lines[4].GetProperty("properties").GetProperty("stars").GetString()));
        Assert.Equal("line \"one\"\nand two", lines[5].GetProperty("message").GetString());
        Assert.True(lines[6].GetProperty("payer").GetBoolean());
    }

    [Fact]
    public void A_crash_report_carries_the_latest_breadcrumbs_once_and_never_a_secret()
    {
        var service = new LocalUsageReportService(_dir, [Secret, ""]);
        for (var i = 1; i <= 60; i++) service.Breadcrumb("crumb " + i);
        service.SetUserIdentifier("u-7");
        var boom = new InvalidOperationException("failed while holding " + Secret);
        service.ReportCrash(boom);
        // The same exception object again: the single file and single crash line expected below
        // show that the repeat adds nothing.
        service.ReportCrash(boom);

        var files = Directory.GetFiles(service.ReportsDir!, "crash-*.json");
        var report = JsonDocument.Parse(File.ReadAllText(Assert.Single(files))).RootElement;
        Assert.Equal("crash", report.GetProperty("event").GetString());
        Assert.Equal(typeof(InvalidOperationException).FullName, report.GetProperty("type").GetString());
        Assert.Equal("failed while holding [redacted]", report.GetProperty("message").GetString());
        // Range takes a start and a count, so this is crumbs 11 to 60: of 60 left, the newest 50
        // remain, oldest first.
        Assert.Equal(Enumerable.Range(11, 50).Select(i => "crumb " + i), report.GetProperty("breadcrumbs").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("u-7", report.GetProperty("userIdentifier").GetString());
        var crashLine = Lines(service.UsagePath!).Single(l => l.GetProperty("event").GetString() == "crash");
        Assert.Equal(Path.GetFileName(files[0]), crashLine.GetProperty("report").GetString());
        foreach (var f in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories)) Assert.DoesNotContain(Secret, File.ReadAllText(f));
    }

    /// <summary>Leaves a breadcrumb, then fails in its third frame like any bug would.</summary>
    private sealed class FailsLater : Behaviour
    {
        private int _frames;
        protected override void OnStart() => CrashReportBridge.LogBreadcrumb("rode into the wall");

        protected override void OnFrame()
        {
            // The count rises before the test, so the first two frames pass and the third throws.
            if (++_frames == 3) throw new InvalidOperationException("wheel fell off");
        }
    }

    [Fact]
    public void An_exception_out_of_the_frame_loop_is_written_as_a_crash_report_before_the_runner_gives_up()
    {
        var options = AppOptions.Parse(["--headless", "--data-dir", _dir, "--seconds", "1"]);
        var host = AppHost.Create(options, windowed: false);
        host.Scenes.Register(0, "Failing", s => s.CreateObject("Bug").AddComponent<FailsLater>());

        // Assert.Throws wants this exact type, so the runner must let the exception out unwrapped
        // after the report is written.
        var e = Assert.Throws<InvalidOperationException>(() => Runner.Run(host, options, null));
        Assert.Equal("wheel fell off", e.Message);
        var report = JsonDocument.Parse(File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_dir, "reports"), "crash-*.json")))).RootElement;
        Assert.Equal("wheel fell off", report.GetProperty("message").GetString());
        Assert.Equal(["rode into the wall"], report.GetProperty("breadcrumbs").EnumerateArray().Select(x => x.GetString()));
        Assert.Contains("rode into the wall", host.Debug.Texts);
    }
}
