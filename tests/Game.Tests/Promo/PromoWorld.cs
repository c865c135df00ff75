using System.Diagnostics;
using Qel.Torvana.Framework;
using TorqueTrails.Content;
using TorqueTrails.Engine;
using TorqueTrails.Render;

namespace TorqueTrails.Game.Tests.Promo;

/// <summary>
/// Tests here touch process-wide state (the campaign cache's instance, the reporting service and its start-up
/// flag), so they run alone, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "process-wide cache and reporting";
}

/// <summary>Runs headless frames, with a short real pause each, until a condition holds; bounded in frames and time.</summary>
internal static class Frames
{
    public static bool Until(GameHost host, Func<bool> condition, double seconds = 10, int maxFrames = 3000)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < maxFrames && clock.Elapsed.TotalSeconds < seconds; i++)
        {
            if (condition()) return true;
            host.RunFrame(GameHost.HeadlessFrame);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Runs a few frames with real pauses, for checking that nothing more happens.</summary>
    public static void Settle(GameHost host, int frames = 15)
    {
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(GameHost.HeadlessFrame);
            Thread.Sleep(5);
        }
    }
}

/// <summary>
/// A host with the game's menu scene at build index 1 (its exit dialog holds the five slots "AdSlot1" … "AdSlot5")
/// and an empty scene at 0, wired to a stand-in campaign service on loopback.
/// </summary>
internal sealed class PromoWorld : IDisposable
{
    public const string ApiKey = "0123456789abcdef0123456789abcdef";
    public const string StorePage = "https://store.example/torque-trails";

    public PromoWorld(string? settingsJson = null, WebClient? web = null)
    {
        Sprite_Saver._Instance = null;
        DataDir = Path.Combine(Path.GetTempPath(), "tt-promo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new GameHost();
        Host.Services.DataDir = DataDir;
        Host.Services.Device = new LocalDeviceInfo(DataDir);
        Host.Services.Settings = Settings.FromJson(settingsJson ?? DefaultSettings());
        Host.Services.Set(web ?? new WebClient(timeout: TimeSpan.FromSeconds(3)));
        Host.Services.Set<IImageDecoder>(new RaylibImageDecoder());
        GameScenes.RegisterAll(Host);
        // Somewhere that is not the menu, without the boot scene's own start-up work.
        Host.Scenes.Register(0, "Elsewhere", s => s.CreateObject("Nothing"));

        Service.On("/user", Reply.Json("{\"status\":\"ok\",\"gameId\":\"g-42\"}"));
        Service.On("/campaigns", Reply.Json(FiveCampaigns()));
        Service.On("/click", Reply.Json("{\"counted\":true}"));
        for (var n = 1; n <= 5; n++) Service.On($"/img/{n}.png", Reply.Png(TestPng.Solid(2 * n, n, (byte)(40 * n), 10, 200)));
    }

    public CampaignStandIn Service { get; } = new();
    public GameHost Host { get; }
    public string DataDir { get; }

    public string DefaultSettings() => $$"""
        {"campaign": {"userDataUrl": "{{Service.Url("/user")}}", "campaignListUrl": "{{Service.Url("/campaigns")}}",
                      "clickReportUrl": "{{Service.Url("/click")}}", "apiKey": "{{ApiKey}}", "gameId": "scene-game"},
         "pages": {"thisGameStore": "{{StorePage}}"}, "somethingElse": {"ignored": 1} }
        """;

    /// <summary>Five campaigns of six members; the links are written with escaped slashes, as many services do.</summary>
    public string FiveCampaigns(int count = 5) => "[" + string.Join(",", Enumerable.Range(1, count).Select(Campaign)) + "]";

    private string Campaign(int n)
    {
        var image = Service.Url($"/img/{n}.png");
        return "{\"campaignId\": " + n + ", \"title\": \"Game " + n + "\", \"package\": \"com.example.g" + n
            + "\", \"link\": \"https:\\/\\/store.example\\/g" + n + "?from=tt\", \"creative\": \"cr-" + n
            + "\", \"image\": \"" + image + "\"}";
    }

    public Exit_Ads Ads => Host.ActiveScene!.FindObjectOfType<Exit_Ads>()!;
    public MenuManager Menu => Host.ActiveScene!.FindObjectOfType<MenuManager>()!;
    public Sprite_Saver? Cache => Sprite_Saver.For(Host);
    public Image Slot(int n) => ExitAdsSetup.FindSlot(Host.ActiveScene!, n)!;
    public IEnumerable<string> Log => Host.Debug.Texts;

    public void Enter()
    {
        if (Host.ActiveScene == null) Host.Start(1);
        else
        {
            // The switch happens at the end of this frame; the new scene's first frame follows.
            Host.Scenes.Load(1);
            Host.RunFrame(GameHost.HeadlessFrame);
            Host.RunFrame(GameHost.HeadlessFrame);
        }
    }

    public void Leave()
    {
        Host.Scenes.Load(0);
        Host.RunFrame(GameHost.HeadlessFrame);
    }

    public bool Until(Func<bool> condition, double seconds = 10) => Frames.Until(Host, condition, seconds);

    public bool LogHas(string line) => Host.Debug.Contains(line);

    public bool LogStartsWith(string prefix) => Log.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public bool AllSlotsFilled() => Enumerable.Range(1, 5).All(n => Slot(n).Sprite?.Texture != null);

    public void Dispose()
    {
        Service.Dispose();
        Sprite_Saver._Instance = null;
        CrashReportBridge.s_IsEndAppStartup = false;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
