/*
 * Walks one headless host from boot to the menu, into a level, home again and through boot a
 * second time, checking what it asks of the campaign service and what it logs. PromoWorld supplies
 * the service and the settings that lead to it. Slot and request checks follow each stage, and the
 * usage file is read at the end, when repeated work would show up as extra entries.
 */
using System.Text.Json;
using Qel.Torvana.Framework;
using TorqueTrails.App;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Promo;

/// <summary>The real boot, menu and level scenes, with the campaign service standing in on loopback.</summary>
[Collection(ProcessWideState.Name)]
public sealed class JourneyTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tt-journey-" + Guid.NewGuid().ToString("N"));
    private readonly PromoWorld _world = new();

    public void Dispose()
    {
        _world.Dispose();
        UsageReporting.Service = new NullUsageReportService();
        UsageReporting.Log = null;
        CrashReportBridge.s_IsEndAppStartup = false;
        TestDirs.DeleteSettled(_root);
    }

    [Fact]
    public void Boot_menu_level_home_asks_the_service_as_expected_and_reports_the_end_of_start_up_once()
    {
        Directory.CreateDirectory(_root);
        var settings = Path.Combine(_root, "settings.json");
        File.WriteAllText(settings, _world.DefaultSettings());
        var dataDir = Path.Combine(_root, "data");
        // Static, so an earlier test could have left it set; the run has to begin like a new
        // process.
        CrashReportBridge.s_IsEndAppStartup = false;
        var host = AppHost.Create(AppOptions.Parse(["--headless", "--data-dir", dataDir, "--settings", settings]), windowed: false);
        var service = _world.Service;
        // Looks up the active scene on every call, so it judges the slots of whichever scene is
        // loaded then. A missing slot, sprite or texture counts as not filled.
        bool SlotsFilled() => Enumerable.Range(1, 5).All(n => ExitAdsSetup.FindSlot(host.ActiveScene!, n)?.Sprite?.Texture != null);

        host.Start(0);
        Assert.True(host.RunUntil(() => host.Scenes.ActiveBuildIndex == 1, 30));
        Assert.True(Frames.Until(host, SlotsFilled), string.Join("\n", host.Debug.Texts));
        Assert.Equal(["POST /user", "POST /campaigns"], service.Received.Take(2).Select(r => r.Method + " " + r.Path));
        // The two posts above and five further requests.
        Assert.Equal(7, service.Received.Count);
        Assert.True(Frames.Until(host, () => host.Debug.Contains("Game services initialized successfully.")));

        host.Scenes.Load(2);
        host.RunHeadless(3);
        Assert.Equal(2, host.Scenes.ActiveBuildIndex);
        host.Scenes.Load(1);
        host.RunHeadless(3);
        // Checked after three frames with no further waiting, unlike the first visit.
        Assert.True(SlotsFilled());
        host.Scenes.Load(0);
        Assert.True(host.RunUntil(() => host.Scenes.ActiveBuildIndex == 1, 30));
        // Scene 1 has now been entered three times, and /user is asked once more on the way, while
        // /campaigns below must stay at one.
        Assert.True(Frames.Until(host, () => service.Count("/user") == 3));
        Frames.Settle(host);

        Assert.Equal(1, service.Count("/campaigns"));
        var events = File.ReadAllLines(Path.Combine(dataDir, "reports", "usage.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToArray();
        // Boot ran twice within this process, yet each start-up event may appear only once.
        Assert.Equal(1, events.Count(e => e == "start"));
        Assert.Equal(1, events.Count(e => e == "endAppStartUp"));
        Assert.Single(host.ActiveScene!.FindObjectsOfType<Sprite_Saver>());
        Assert.Equal(1, host.Debug.Count("Game services initialized successfully."));
    }
}
