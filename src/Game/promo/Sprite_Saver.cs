using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The campaign image cache: five sprites and their link addresses, kept in memory for the rest of the run on an
/// object that survives scene loads. A menu scene loaded again brings a second one, which removes itself at once.
/// </summary>
public sealed class Sprite_Saver : Behaviour
{
    public static Sprite_Saver? _Instance;

    public Sprite? s1;
    public Sprite? s2;
    public Sprite? s3;
    public Sprite? s4;
    public Sprite? s5;
    public string s1Link = "";
    public string s2Link = "";
    public string s3Link = "";
    public string s4Link = "";
    public string s5Link = "";

    /// <summary>The surviving cache of this run, if any (an instance left over from another host does not count).</summary>
    public static Sprite_Saver? For(GameHost host) =>
        _Instance is { } i && i.IsAlive() && ReferenceEquals(i.Host, host) ? i : null;

    protected override void OnCreate()
    {
        var existing = For(Host);
        if (existing != null && existing != this)
        {
            SceneObject.Destroy();
            return;
        }
        Scenes.KeepAcrossLoads(SceneObject);
        _Instance = this;
    }

    protected override void OnStart() => Scenes.KeepAcrossLoads(SceneObject);

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }

    /// <summary>The sprite of campaign n (1 … 5).</summary>
    public ref Sprite? Image(int n)
    {
        switch (n)
        {
            case 1: return ref s1;
            case 2: return ref s2;
            case 3: return ref s3;
            case 4: return ref s4;
            case 5: return ref s5;
            default: throw new ArgumentOutOfRangeException(nameof(n));
        }
    }

    /// <summary>The link address of campaign n (1 … 5).</summary>
    public ref string Link(int n)
    {
        switch (n)
        {
            case 1: return ref s1Link;
            case 2: return ref s2Link;
            case 3: return ref s3Link;
            case 4: return ref s4Link;
            case 5: return ref s5Link;
            default: throw new ArgumentOutOfRangeException(nameof(n));
        }
    }

    /// <summary>
    /// What the exit dialog's first campaign button opens: campaign 1's link once one arrived, else the given page
    /// (this game's store page). Either goes through the URL service, which opens only http and https addresses.
    /// </summary>
    public static void OpenCampaignOneOr(GameHost host, string fallbackPage)
    {
        var link = For(host)?.s1Link ?? "";
        var target = link.Length > 0 ? link : fallbackPage;
        if (target.Length == 0)
        {
            host.Debug.Log("No page address set; nothing to open");
            return;
        }
        host.Services.Application.OpenUrl(target);
    }
}
