/*
 * Checks the services a GameHost offers: achievements with sign-in, device details and adverts.
 * Several answers arrive through callbacks in the next frame, so the tests ask, assert that
 * nothing has come yet, run a frame and then look at the result. The Host helper joins settings,
 * host and achievement service, which keeps its reports in the temporary folder that Dispose
 * removes. The device test plants its product name file in the same folder, while the advert test
 * builds its host directly.
 */
using System.Text.Json;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public sealed class ServicesTests : IDisposable
{
    private readonly string _dir = Fixtures.TempDir();

    public void Dispose()
    {
        // A folder that cannot be removed must not fail a test that has passed, so an IOException
        // is dropped; other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The settings are in place before the service is built, so "signedOut" counts however early
    /// the service reads it. A test that plants a reports file does so before this call.
    /// </summary>
    private (GameHost Host, LocalAchievementService Service) Host(string settings = "{}")
    {
        var host = Fixtures.HostWith(_ => { });
        host.Services.Settings = Settings.FromJson(settings);
        var service = new LocalAchievementService(host, _dir);
        host.Services.Achievements = service;
        return (host, service);
    }

    [Theory]
    [InlineData("{}", true)]
    [InlineData("{\"achievements\":{\"signedOut\":false}}", true)]
    [InlineData("{\"achievements\":{\"signedOut\":true}}", false)]
    public void Sign_in_completes_a_frame_later_on_the_main_thread(string settings, bool signedIn)
    {
        var (host, service) = Host(settings);
        var answers = new List<(bool Ok, long Frame, int Thread)>();
        service.LocalUser.Authenticate(ok => answers.Add((ok, host.Time.FrameCount, Environment.CurrentManagedThreadId)));
        Assert.False(service.LocalUser.Authenticated);
        Assert.Empty(answers);
        host.RunFrame(Fixtures.Frame);
        // One comparison covers the outcome, the frame and the thread that ran the frame. Being a
        // list of one, it also rules out a second answer.
        Assert.Equal([(signedIn, 1L, Environment.CurrentManagedThreadId)], answers);
        Assert.Equal(signedIn, service.LocalUser.Authenticated);
    }

    [Fact]
    public void Reports_answer_next_frame_are_kept_in_the_data_folder_and_feed_the_list()
    {
        var (host, service) = Host();
        service.Define("achievement_easy_ride", "Easy Ride");
        var answers = new List<string>();
        // Before sign-in a report is refused, still with an answer.
        service.ReportProgress("achievement_flip_30_times", 100, ok => answers.Add("early " + ok));
        host.RunFrame(Fixtures.Frame);
        // Sign-in takes effect in the next frame, so a frame must run before reports are accepted.
        // The callback is optional, as the null shows.
        service.LocalUser.Authenticate(null);
        host.RunFrame(Fixtures.Frame);
        service.ReportProgress("achievement_easy_ride", 100, ok => answers.Add("easy " + ok));
        service.ReportProgress("achievement_starry_eyed", 40, ok => answers.Add("starry " + ok));
        // An empty id is answered with False and leaves no entry: three reports are made here, but
        // the list below has two.
        service.ReportProgress("", 100, ok => answers.Add("empty id " + ok));
        Assert.Equal(["early False"], answers);
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(["early False", "easy True", "starry True", "empty id False"], answers);

        var list = service.Achievements;
        Assert.Equal(["achievement_easy_ride", "achievement_starry_eyed"], list.Select(a => a.Id));
        // The title comes from Define. A progress of 100 unlocks, while 40 is only kept; the
        // second id was never defined and is listed all the same.
        Assert.Equal(("Easy Ride", true), (list[0].Title, list[0].Unlocked));
        Assert.Equal((40.0, false), (list[1].Progress, list[1].Unlocked));

        // Reads the file without the service, which shows that accepted reports reach the disk
        // with no separate save call.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dir, LocalAchievementService.FileName)));
        Assert.Equal(2, doc.RootElement.GetProperty("Achievements").GetArrayLength());
        // A later run reads the reports back.
        var next = new LocalAchievementService(host, _dir);
        Assert.True(next.Achievements.Single(a => a.Id == "achievement_easy_ride").Unlocked);
        service.ShowAchievementsList();
        Assert.Equal(1, service.ListShownCount);
    }

    [Fact]
    public void An_unreadable_reports_file_is_logged_and_the_service_starts_empty()
    {
        File.WriteAllText(Path.Combine(_dir, LocalAchievementService.FileName), "{{{");
        var (host, service) = Host();
        Assert.Empty(service.Achievements);
        // The path and the reason in brackets vary, so the line is matched by its start, a middle
        // part and its end.
        Assert.Contains(host.Debug.Texts, t => t.StartsWith("Achievement reports", StringComparison.Ordinal) && t.Contains("could not be read (") && t.EndsWith("and started with none", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Trail Laptop 14\n", "Trail Laptop 14")]
    [InlineData("To Be Filled By O.E.M.\n", null)]
    [InlineData("System Product Name", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_device_model_is_the_product_name_or_the_system_and_never_the_host_name(string? productName, string? model)
    {
        // The path is handed in so that the result does not depend on the machine's own product
        // name. The null case writes nothing and so covers a missing file.
        var path = Path.Combine(_dir, "product_name");
        if (productName != null) File.WriteAllText(path, productName);
        var device = new LocalDeviceInfo(null, productNamePath: path);
        // Expected when the file is missing, empty or holds one of the placeholder texts; on
        // 64-bit x86 Linux this gives "Linux X64".
        var fallback = (OperatingSystem.IsLinux() ? "Linux " : OperatingSystem.IsWindows() ? "Windows " : OperatingSystem.IsMacOS() ? "macOS " : "Unknown ")
            + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture;
        Assert.Equal(model ?? fallback, device.Model);
        // With no path given, the answer depends on the machine running the test, so only the
        // difference from the host name can be asserted.
        Assert.NotEqual(Environment.MachineName, new LocalDeviceInfo(null).Model);
    }

    [Fact]
    public void Advert_services_only_log_and_a_rewarded_video_answers_failed()
    {
        var host = Fixtures.HostWith(_ => { });
        host.Services.Settings = Settings.FromJson("{\"adverts\":{\"interstitialUnitId\":\"unit-7\"}}");
        // Pins the numbers behind the names, so a change in the enum's numbering fails here.
        Assert.Equal((0, 1, 2), ((int)ShowResult.Failed, (int)ShowResult.Skipped, (int)ShowResult.Finished));
        var video = host.Services.RewardedVideo;
        Assert.False(video.IsReady("rewardedVideo"));
        // Nullable because Failed is 0, the default of the enum: a plain variable could not tell
        // "no answer yet" from a failure.
        ShowResult? result = null;
        video.Show("rewardedVideo", r => result = r);
        Assert.Null(result);
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(ShowResult.Failed, result);

        var ads = host.Services.Interstitial;
        Assert.Equal("unit-7", ads.AdUnitId);
        Assert.Equal("0", ads.Consent);
        ads.SetConsent("1");
        Assert.Equal("1", ads.Consent);
        // A value that is not accepted leaves the earlier consent standing instead of clearing it.
        ads.SetConsent("maybe");
        Assert.Equal("1", ads.Consent);
        ads.Load();
        ads.Show();
        Assert.False(ads.IsLoaded);
        // Counts the lines of the whole test, so a call above that starts or stops logging changes
        // the total.
        Assert.Equal(5, host.Debug.Lines.Count);
    }
}
