using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// Puts the campaign client into a menu scene: the cache object and an <see cref="Exit_Ads"/> whose addresses and
/// identifier come from the settings and whose five slots are the exit dialog's images "AdSlot1" … "AdSlot5".
/// </summary>
public static class ExitAdsSetup
{
    public const string SlotPrefix = "AdSlot";

    /// <summary>Adds the cache and the client; the menu controller supplies the campaign on show for tap reports.</summary>
    public static Exit_Ads Attach(Scene scene, MenuManager? uicont)
    {
        scene.CreateObject("SpriteSaver").AddComponent<Sprite_Saver>();
        var settings = scene.Host.Services.Settings;
        var ads = scene.CreateObject("ExitAds").AddComponent<Exit_Ads>();
        ads.Uicont = uicont;
        ads.phpURLUserData = settings.Get("campaign.userDataUrl");
        ads.UrlGetCampaign = settings.Get("campaign.campaignListUrl");
        ads.UrlGetClickCount = settings.Get("campaign.clickReportUrl");
        ads.gameid = settings.Get("campaign.gameId");
        ads.adsImg1 = FindSlot(scene, 1);
        ads.adsImg2 = FindSlot(scene, 2);
        ads.adsImg3 = FindSlot(scene, 3);
        ads.adsImg4 = FindSlot(scene, 4);
        ads.adsImg5 = FindSlot(scene, 5);
        return ads;
    }

    /// <summary>The image of slot n, searched among inactive objects too (the dialog starts hidden).</summary>
    public static Image? FindSlot(Scene scene, int n)
    {
        var name = SlotPrefix + n;
        foreach (var root in scene.Roots)
        {
            var found = FindDeep(root.Transform, name);
            if (found != null) return found.SceneObject.GetComponent<Image>();
        }
        return null;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.SceneObject.Name == name && !t.SceneObject.IsDestroyed) return t;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var f = FindDeep(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }
}
