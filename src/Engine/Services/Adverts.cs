namespace TorqueTrails.Engine;

/// <summary>How a rewarded video ended; only <see cref="Finished"/> earns the reward.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>The rewarded video advert service.</summary>
public interface IRewardedVideoService
{
    bool IsReady(string placement);
    /// <summary>Shows a video; <paramref name="completed"/> gets the result later, on the main thread.</summary>
    void Show(string placement, Action<ShowResult>? completed);
}

/// <summary>The interstitial (full-screen) advert service.</summary>
public interface IInterstitialService
{
    /// <summary>The advert unit identifier, from the setting "adverts.interstitialUnitId".</summary>
    string AdUnitId { get; }
    /// <summary>The consent value handed to the advert network: "0" or "1".</summary>
    string Consent { get; }
    void SetConsent(string value);
    bool IsLoaded { get; }
    void Load();
    void Show();
}

/// <summary>No advert network here: never ready, and a show answers <see cref="ShowResult.Failed"/> a frame later.</summary>
public sealed class LocalRewardedVideoService : IRewardedVideoService
{
    private readonly GameHost _host;

    public LocalRewardedVideoService(GameHost host) => _host = host;

    public bool IsReady(string placement) => false;

    public void Show(string placement, Action<ShowResult>? completed)
    {
        _host.Debug.Log($"Rewarded video '{placement}' not shown: no advert network in this build");
        _host.Scheduler.Post(() => completed?.Invoke(ShowResult.Failed));
    }
}

/// <summary>No advert network here: loads and shows only log; the consent and unit settings are kept.</summary>
public sealed class LocalInterstitialService : IInterstitialService
{
    public const string UnitIdSetting = "adverts.interstitialUnitId";
    public const string ConsentSetting = "adverts.consent";

    private readonly GameHost _host;
    private string? _consent;

    public LocalInterstitialService(GameHost host) => _host = host;

    public string AdUnitId => _host.Services.Settings.Get(UnitIdSetting);

    /// <summary>What the game last handed over, else the setting, else "0".</summary>
    public string Consent => _consent ?? (_host.Services.Settings.Get(ConsentSetting) is { Length: > 0 } s ? s : "0");

    public bool IsLoaded => false;

    public void SetConsent(string value)
    {
        _consent = value is "0" or "1" ? value : "1";
        _host.Debug.Log($"Interstitial adverts: consent value {_consent}");
    }

    public void Load() => _host.Debug.Log("Interstitial adverts: load asked; no advert network in this build");

    public void Show() => _host.Debug.Log("Interstitial adverts: show asked; no advert network in this build");
}
