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

    /// <summary>The surviving cache of this run, if any.</summary>
    public static Sprite_Saver? For(GameHost host) => Find(host, except: null);

    private static Sprite_Saver? Find(GameHost host, Sprite_Saver? except)
    {
        if (_Instance is { } i && i != except && i.IsAlive() && ReferenceEquals(i.Host, host)) return i;
        // Several games in one process (parallel headless runs) share the static; this run's own is in its scene.
        return host.ActiveScene?.FindObjectsOfType<Sprite_Saver>(includeInactive: true).FirstOrDefault(s => s != except && s.IsAlive());
    }

    protected override void OnCreate()
    {
        if (Find(Host, except: this) != null)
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
}

/// <summary>
/// The exit dialog's campaign tiles: a tile shows only while it holds a campaign's picture, and a tap on it says
/// which campaign was tapped (<c>rang</c>), reports the tap and opens the campaign's page.
/// </summary>
public sealed class CampaignTiles : Behaviour
{
    /// <summary>The five tiles in campaign order, each an image with a button.</summary>
    public Image?[] tiles = [];
    /// <summary>"More rides to try": shown while any tile shows.</summary>
    public SceneObject? caption;
    /// <summary>Shown instead while no tile has a picture.</summary>
    public SceneObject? fallback;
    public MenuManager? menu;
    public Exit_Ads? ads;

    protected override void OnStart()
    {
        for (var i = 0; i < tiles.Length; i++)
        {
            var n = i + 1;
            if (tiles[i]?.GetComponent<Button>() is { } b) b.OnClick += () => Tap(n);
        }
    }

    protected override void OnLateFrame()
    {
        var any = false;
        foreach (var t in tiles)
        {
            if (t == null) continue;
            var has = t.Sprite?.Texture != null;
            any |= has;
            if (t.SceneObject.ActiveSelf != has) t.SceneObject.SetActive(has);
        }
        if (caption != null && caption.ActiveSelf != any) caption.SetActive(any);
        if (fallback != null && fallback.ActiveSelf == any) fallback.SetActive(!any);
    }

    /// <summary>A tap on campaign n (1 … 5).</summary>
    public void Tap(int n)
    {
        if (menu != null) menu.rang = n;
        ads?.GetClickCount();
        switch (n)
        {
            case 1: menu?.ImageOneUrl(); break;
            case 2: menu?.ImageTwoUrl(); break;
            default:
                var link = Sprite_Saver.For(Host)?.Link(n) ?? "";
                if (link.Length > 0) Services.Application.OpenUrl(link);
                break;
        }
    }
}
