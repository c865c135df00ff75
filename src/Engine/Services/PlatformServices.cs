namespace TorqueTrails.Engine;

/// <summary>Application facts and actions: version, platform, quit, open a page.</summary>
public interface IApplicationService
{
    string Version { get; }
    string Platform { get; }
    void Quit();
    bool QuitRequested { get; }
    /// <summary>Opens an http or https address in the user's browser; anything else is refused and logged.</summary>
    void OpenUrl(string url);
}

public interface IDeviceInfo
{
    /// <summary>A random identifier made once per install (never a hardware serial).</summary>
    string UniqueId { get; }
    string Model { get; }
    int MemoryMb { get; }
    string OperatingSystem { get; }
}

/// <summary>Every platform service the game asks for, wired by the App (or by a test).</summary>
public sealed class PlatformServices
{
    /// <summary>The local services, with nothing kept on disk until the App points them at a data folder.</summary>
    internal PlatformServices(GameHost host)
    {
        Application = new LocalApplication(host.Debug, openForReal: false);
        Device = new LocalDeviceInfo(null);
        Achievements = new LocalAchievementService(host, null);
        RewardedVideo = new LocalRewardedVideoService(host);
        Interstitial = new LocalInterstitialService(host);
    }

    public IApplicationService Application { get; set; }
    public Settings Settings { get; set; } = Settings.Empty;
    /// <summary>Where the store and local service files live; null for a run that keeps nothing.</summary>
    public string? DataDir { get; set; }
    public IDeviceInfo Device { get; set; }
    public IAchievementService Achievements { get; set; }
    public IRewardedVideoService RewardedVideo { get; set; }
    public IInterstitialService Interstitial { get; set; }
    /// <summary>The window's display mode; the window host puts its own here.</summary>
    public IDisplayService Display { get; set; } = new HeadlessDisplay();
    /// <summary>Anything else a later part adds (HTTP, achievements, adverts, reporting), by type.</summary>
    private readonly Dictionary<Type, object> _extra = new();

    public void Set<T>(T service) where T : class => _extra[typeof(T)] = service;
    public T? Get<T>() where T : class => _extra.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
