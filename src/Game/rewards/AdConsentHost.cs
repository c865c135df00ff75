using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// Lives once per app run: asks for advert consent on first start, remembers the answer under "myconcent",
/// holds the consent flag an advert request would carry, and the once-per-run start-up splash flag.
/// </summary>
public sealed class AdConsentHost : Behaviour
{
    public enum GDPRConsent
    {
        Unset = 0,
        Accept = 1,
        Deny = 2,
    }

    public static AdConsentHost? consentHostInstance;

    private string adUnitId = "";
    public bool startupAdShown;
    public SceneObject? concentPromptObj;
    private int value;
    private string consent = "0";

    /// <summary>The consent flag for advert requests: "0" given or not yet asked, "1" refused.</summary>
    public string Consent => consent;
    public int StoredValue => value;
    public string AdUnitId => adUnitId;

    protected override void OnCreate()
    {
        startupAdShown = false;
        // The surviving host is also kept with the running game, so that two games in one process (tests)
        // never mistake each other's host for their own.
        var existing = Services.Get<AdConsentHost>();
        if (existing != null && existing != this && existing.IsAlive())
        {
            SceneObject.Destroy();
            return;
        }
        Scenes.KeepAcrossLoads(SceneObject);
        consentHostInstance = this;
        Services.Set(this);
        adUnitId = Services.Settings.Get("adverts.interstitialUnitId");
    }

    protected override void OnStart()
    {
        value = Prefs.GetInt(Keys.Consent);
        if (!Prefs.HasKey(Keys.Consent) || value == 0) concentPromptObj?.SetActive(true);
        consent = (uint)value < 2 ? "0" : "1";
        RequestInterstitialAds();
        Debug.Log("tttttttt" + Keys.Decimal(Prefs.GetInt(Keys.Consent)));
    }

    protected override void OnDestroy()
    {
        if (consentHostInstance == this) consentHostInstance = null;
    }

    public void SetGameConsent(int value)
    {
        if ((uint)value < 2)
        {
            consent = "0";
            Prefs.SetInt(Keys.Consent, 1);
        }
        else
        {
            consent = "1";
            Prefs.SetInt(Keys.Consent, 2);
        }
        RequestInterstitialAds();
    }

    public void RequestInterstitialAds() => Debug.Log("AD LOADED XXX");

    public void showInterstitialAd() { }

    public void Interstitial_OnAdClosed(object? sender, EventArgs args) => Invoke(nameof(RequestInterstitialAds), 0.05f);
}

/// <summary>A second once-per-run advert host; it only logs.</summary>
public sealed class chart_Ads : Behaviour
{
    public static chart_Ads? chart_AdsInstance;

    protected override void OnCreate()
    {
        var existing = Services.Get<chart_Ads>();
        if (existing != null && existing != this && existing.IsAlive())
        {
            SceneObject.Destroy();
            return;
        }
        Scenes.KeepAcrossLoads(SceneObject);
        chart_AdsInstance = this;
        Services.Set(this);
    }

    protected override void OnDestroy()
    {
        if (chart_AdsInstance == this) chart_AdsInstance = null;
    }

    public void ShowAds() => Debug.Log("Chart adverts requested: no advert network in this build");
}
