using System.Text.Json;
using TorqueTrails.Content;
using TorqueTrails.Engine;
using TorqueTrails.Game;
using TorqueTrails.Render;

namespace TorqueTrails.App;

/// <summary>Builds a host wired with the game's scenes and local services; shared by the executable and tests.</summary>
public static class AppHost
{
    public static GameHost Create(AppOptions o, bool windowed)
    {
        // Before the options file is read: it keeps the ride controls' keys.
        RideControls.Register();
        var dataDir = o.DataDir ?? AppOptions.DefaultDataDir();
        var log = new DebugLog();
        // Taken before the store is read: a second game on this folder reads it but never writes it.
        var folderLock = DataFolderLock.TryTake(dataDir, out var inUse, out var lockProblem);
        var prefs = new PrefsStore(dataDir, log);
        if (inUse) prefs.RefuseSaving(lockProblem);
        var host = new GameHost(prefs);
        if (folderLock != null) host.HoldUntilShutdown(folderLock);
        // The store may have logged while loading; keep those lines in the run's log, and send it the later ones.
        foreach (var l in log.Lines) host.Debug.Log(l.Text);
        prefs.UseLog(host.Debug);
        if (inUse) host.Debug.Log($"Data folder {dataDir} is in use by another game; this game runs without saving");
        host.Debug.Echo = o.Verbose;
        // The game that holds the folder keeps its log there; a second one leaves it alone.
        if (!inUse && LogFile.Open(dataDir, host.Debug) is { } file) host.Services.Set(file);
        host.Options = GameOptions.Load(dataDir, host.Debug, host.Input.Bindings);
        host.Options.SavingRefused = inUse;
        SaveFailureToast.Attach(host);
        // Said on screen as soon as the first scene shows, not only at the first save point.
        if (inUse) prefs.Save();
        host.Services.DataDir = dataDir;
        host.Services.Settings = Settings.Load(o.SettingsPath ?? (File.Exists(AppOptions.DefaultSettingsPath()) ? AppOptions.DefaultSettingsPath() : null), host.Debug);
        host.Debug.Redact(host.Services.Settings.Get("campaign.apiKey"));
        host.Services.Application = new LocalApplication(host.Debug, openForReal: windowed)
        {
            Version = GameInfo.Version,
            Launcher = windowed ? DesktopBrowser.For(host.Debug) : null,
        };
        host.Services.Device = new LocalDeviceInfo(dataDir, host.Debug, savingRefused: inUse);
        host.Services.Achievements = new LocalAchievementService(host, dataDir) { SavingRefused = inUse };
        host.Services.Set<IMenuAchievements>(new AchievementsBridge(host, host.Services.Achievements));
        host.Services.RewardedVideo = new LocalRewardedVideoService(host);
        host.Services.Interstitial = new LocalInterstitialService(host);
        AddOnlineServices(host, dataDir);
        GameScenes.RegisterAll(host);
        // Only a window has frames to keep smooth; headless runs and tests build their levels as they come.
        if (windowed && o.RehearseLevel) LevelRehearsal.WhenMenuLoads(host);
        if (o.Ghost != null) host.Services.Set(o.Ghost);
        foreach (var (k, v) in o.Prefs) host.Prefs.SetInt(k, v);
        if (o.Prefs.Count > 0) host.Prefs.Save();
        return host;
    }

    /// <summary>HTTP, image decoding, the game-services core and crash and usage reports in the data folder.</summary>
    private static void AddOnlineServices(GameHost host, string dataDir)
    {
        host.Services.Set(new WebClient());
        host.Services.Set<IImageDecoder>(new RaylibImageDecoder());
        host.Services.Set<IGameServicesCore>(new LocalGameServicesCore());
        // The campaign key is a secret: the reports blank it out wherever it might turn up.
        var reports = new LocalUsageReportService(dataDir, [host.Services.Settings.Get("campaign.apiKey")]);
        host.Services.Set<IUsageReportService>(reports);
        UsageReporting.Service = reports;
        UsageReporting.Log = host.Debug;
    }

    private static readonly JsonSerializerOptions ReportJson = new() { WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public static void WriteReport(GameHost host, string path, long frames, double seconds)
    {
        var report = ReportBuilder.Build(host, frames, seconds);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(report, ReportJson));
    }
}
