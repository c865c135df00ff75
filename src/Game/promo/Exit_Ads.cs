using System.Globalization;
using System.Text;
using System.Text.Json;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The exit dialog's campaign client. Each start shows what the cache holds and posts the device data; while the
/// cache has no first image it asks for the campaign list, reads five campaigns by member position and downloads
/// their images side by side into the dialog's slots and the cache. A tap on the dialog reports the campaign shown.
/// Requests run on worker threads; the sequences here only poll them once per frame.
/// </summary>
public sealed class Exit_Ads : Behaviour
{
    /// <summary>Logged reply texts are cut here: they are diagnostics, not archives.</summary>
    internal const int LoggedReplyLimit = 4000;

    public string phpURLUserData = "";
    public string UrlGetCampaign = "";
    public string UrlGetClickCount = "";
    public string gameid = "";

    public string Creativeid_1 = "";
    public string Creativeid_2 = "";
    public string Creativeid_3 = "";
    public string Creativeid_4 = "";
    public string Creativeid_5 = "";
    public string imageurl1 = "";
    public string imageurl2 = "";
    public string imageurl3 = "";
    public string imageurl4 = "";
    public string imageurl5 = "";
    public string imageLinkUrl1 = "";
    public string imageLinkUrl2 = "";
    public string imageLinkUrl3 = "";
    public string imageLinkUrl4 = "";
    public string imageLinkUrl5 = "";

    public Image? adsImg1;
    public Image? adsImg2;
    public Image? adsImg3;
    public Image? adsImg4;
    public Image? adsImg5;

    /// <summary>The menu controller; its <c>rang</c> is the campaign (1 … 5) the dialog shows.</summary>
    public MenuManager? Uicont;

    private string jsonData = "";

    internal string LastCampaignReply => jsonData;

    protected override void OnStart()
    {
        ShowCached();
        StartSequence(PushUserData());
    }

    /// <summary>Reports a tap on the dialog for the campaign on show; bound to a control of the dialog.</summary>
    public void GetClickCount()
    {
        if (UrlGetClickCount.Length == 0)
        {
            Debug.Log("No click-report address set; the tap is not reported");
            return;
        }
        StartSequence(ReportClick(Uicont.IsAlive() ? Uicont!.rang : 0));
    }

    private void ShowCached()
    {
        var cache = Sprite_Saver.For(Host);
        if (cache?.s1 == null) return;
        for (var n = 1; n <= 5; n++)
        {
            // A campaign whose image never decoded keeps its slot as the scene made it.
            var slot = Slot(n);
            if (slot.IsAlive() && cache.Image(n) != null) slot!.Sprite = cache.Image(n);
        }
    }

    private IEnumerator<Wait> PushUserData()
    {
        if (phpURLUserData.Length == 0)
        {
            Debug.Log("No user-data address set; the user data is not sent");
        }
        else
        {
            Debug.Log("Trying to push user data to server");
            var device = Services.Device;
            var req = Services.Web().PostForm(phpURLUserData,
            [
                new("apiKey", Services.Settings.Get("campaign.apiKey")),
                new("deviceId", device.UniqueId),
                new("deviceName", device.Model),
                new("ramSize", device.MemoryMb.ToString(CultureInfo.InvariantCulture)),
                new("osVersion", device.OperatingSystem),
                new("userType", "1"),
            ]);
            yield return Wait.Until(() => req.IsDone);
            if (req.Error != null)
            {
                // A failed post still asks for campaigns, with the identifier already known.
                Debug.Log("Some Errors Here !" + Quiet(req.Error));
            }
            else
            {
                Debug.Log("No Errors Here ! " + Quiet(req.Text));
                var id = ReadGameId(req.Text, out var problem);
                if (id == null)
                {
                    Debug.Log("User-data reply " + problem + "; no campaign request this time");
                    yield break;
                }
                gameid = id;
            }
        }
        foreach (var w in AskForCampaigns()) yield return w;
    }

    private IEnumerable<Wait> AskForCampaigns()
    {
        var fields = new List<KeyValuePair<string, string>> { new("gameId", gameid), new("requestFrom", "android") };
        if (Sprite_Saver.For(Host)?.s1 != null) yield break;
        if (UrlGetCampaign.Length == 0)
        {
            Debug.Log("No campaign-list address set; no campaigns are asked for");
            yield break;
        }
        Debug.Log("Downloaded Exit Ads");
        var req = Services.Web().PostForm(UrlGetCampaign, fields);
        yield return Wait.Until(() => req.IsDone);
        if (req.Error != null)
        {
            Debug.Log("Some Errors Here !" + Quiet(req.Error));
            yield break;
        }
        Debug.Log("No Errors Here---- ! " + Quiet(req.Text));
        jsonData = req.Text;
        var campaigns = ReadCampaigns(req.Text, out var problem);
        if (campaigns == null)
        {
            Debug.Log("Campaign reply " + problem + "; nothing is shown");
            yield break;
        }

        // Each field first holds the member's JSON text, quotes on; then the quotes come off.
        for (var n = 1; n <= 5; n++) Creative(n) = campaigns[n - 1].Creative;
        for (var n = 1; n <= 5; n++) ImageUrl(n) = campaigns[n - 1].Image;
        for (var n = 1; n <= 5; n++) LinkUrl(n) = campaigns[n - 1].Link;
        for (var n = 1; n <= 5; n++) Creative(n) = DropFirstAndLast(Creative(n));
        var cache = Sprite_Saver.For(Host);
        for (var n = 1; n <= 5; n++)
        {
            LinkUrl(n) = DropFirstAndLast(LinkUrl(n));
            if (cache != null) cache.Link(n) = LinkUrl(n);
            Debug.Log("imageLinkUrl" + n + Quiet(LinkUrl(n)));
        }
        for (var n = 1; n <= 5; n++)
        {
            ImageUrl(n) = DropFirstAndLast(ImageUrl(n));
            Debug.Log(Quiet(ImageUrl(n)));
            StartSequence(DownloadImage(n));
        }
    }

    private IEnumerator<Wait> DownloadImage(int n)
    {
        var req = Services.Web().Get(ImageUrl(n));
        yield return Wait.Until(() => req.IsDone);
        if (req.Error != null)
        {
            Debug.Log("Campaign image " + n + " not downloaded: " + Quiet(req.Error));
            yield break;
        }
        var decoder = Services.ImageDecoder();
        // Unpacking a large picture takes longer than a frame, so it happens beside the game, not in it.
        var decoding = decoder == null ? Task.FromResult<Texture?>(null) : Task.Run(() => decoder.Decode(req.Bytes));
        yield return Wait.Until(() => decoding.IsCompleted);
        var texture = decoding.IsCompletedSuccessfully ? decoding.Result : null;
        if (texture == null)
        {
            Debug.Log("Campaign image " + n + " could not be decoded; its slot stays empty");
            yield break;
        }
        var sprite = new Sprite(texture) { Name = "campaign" + n };
        var cache = Sprite_Saver.For(Host);
        if (cache != null) cache.Image(n) = sprite;
        var slot = Slot(n);
        if (slot.IsAlive()) slot!.Sprite = sprite;
    }

    private IEnumerator<Wait> ReportClick(int rang)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (rang is >= 1 and <= 5)
        {
            fields.Add(new("creativeId", Creative(rang)));
            fields.Add(new("requestFrom", "android"));
        }
        var req = Services.Web().PostForm(UrlGetClickCount, fields);
        yield return Wait.Until(() => req.IsDone);
        if (req.Error != null) Debug.Log("Some Errors Here click !" + Quiet(req.Error));
        else Debug.Log("No Errors Here click ! " + Quiet(req.Text));
    }

    // ---- reading the replies ----

    internal readonly record struct Campaign(string Link, string Creative, string Image);

    /// <summary>The string "gameId" of a user-data reply, or null with what was wrong with it.</summary>
    internal static string? ReadGameId(string text, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "is not a JSON object"; return null; }
            if (!doc.RootElement.TryGetProperty("gameId", out var id)) { problem = "has no gameId"; return null; }
            if (id.ValueKind != JsonValueKind.String) { problem = "has a gameId that is not a string"; return null; }
            problem = "";
            return id.GetString();
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            problem = Unreadable(e);
            return null;
        }
    }

    /// <summary>
    /// The first five campaigns of a list reply, each member as its JSON text (quotes on), or null with what was
    /// wrong: the members are read by position, so anything short of five objects of six or more members with
    /// strings at positions 3, 4 and 5 cannot be read safely.
    /// </summary>
    internal static Campaign[]? ReadCampaigns(string text, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) { problem = "is not a JSON array"; return null; }
            if (root.GetArrayLength() < 5) { problem = $"has {root.GetArrayLength()} campaigns, fewer than five"; return null; }
            var result = new Campaign[5];
            for (var i = 0; i < 5; i++)
            {
                var c = root[i];
                if (c.ValueKind != JsonValueKind.Object) { problem = $"campaign {i + 1} is not an object"; return null; }
                var members = c.EnumerateObject().Select(p => p.Value).ToArray();
                if (members.Length < 6) { problem = $"campaign {i + 1} has {members.Length} members, fewer than six"; return null; }
                for (var k = 3; k <= 5; k++)
                {
                    if (members[k].ValueKind != JsonValueKind.String) { problem = $"campaign {i + 1} member {k} is not a string"; return null; }
                }
                result[i] = new Campaign(JsonText(members[3]), JsonText(members[4]), JsonText(members[5]));
            }
            problem = "";
            return result;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            problem = Unreadable(e);
            return null;
        }
    }

    // Text from outside can fail in more ways than the parser's own: a lone surrogate escape or a broken UTF-8
    // sequence only shows when a string is taken out, as InvalidOperationException.
    private static bool IsUnreadable(Exception e) => e is JsonException or InvalidOperationException or ArgumentException or FormatException;

    private static string Unreadable(Exception e) => e is JsonException ? "is not JSON" : "holds text that cannot be read";

    /// <summary>
    /// A string member written back out as JSON: quotes around it, and inside only quotes, backslashes and control
    /// characters escaped (so an escaped slash in the reply comes back as a plain slash).
    /// </summary>
    internal static string JsonText(JsonElement e)
    {
        var s = e.GetString() ?? "";
        var sb = new StringBuilder(s.Length + 2);
        sb.Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < 0x20) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
        return sb.ToString();
    }

    private static string DropFirstAndLast(string s)
    {
        s = s.Length > 0 ? s[1..] : s;
        return s.Length > 0 ? s[..^1] : s;
    }

    /// <summary>Text from outside on its way to the log: never the key (a service might echo it), never huge.</summary>
    private string Quiet(string text)
    {
        var key = Services.Settings.Get("campaign.apiKey");
        // Any case: a service may echo the key upper-cased.
        if (key.Length > 0) text = text.Replace(key, "[redacted]", StringComparison.OrdinalIgnoreCase);
        return text.Length <= LoggedReplyLimit ? text : text[..LoggedReplyLimit] + "…";
    }

    // ---- the numbered fields ----

    private Image? Slot(int n) => n switch
    {
        1 => adsImg1,
        2 => adsImg2,
        3 => adsImg3,
        4 => adsImg4,
        5 => adsImg5,
        _ => null,
    };

    private ref string Creative(int n)
    {
        switch (n)
        {
            case 1: return ref Creativeid_1;
            case 2: return ref Creativeid_2;
            case 3: return ref Creativeid_3;
            case 4: return ref Creativeid_4;
            case 5: return ref Creativeid_5;
            default: throw new ArgumentOutOfRangeException(nameof(n));
        }
    }

    private ref string ImageUrl(int n)
    {
        switch (n)
        {
            case 1: return ref imageurl1;
            case 2: return ref imageurl2;
            case 3: return ref imageurl3;
            case 4: return ref imageurl4;
            case 5: return ref imageurl5;
            default: throw new ArgumentOutOfRangeException(nameof(n));
        }
    }

    private ref string LinkUrl(int n)
    {
        switch (n)
        {
            case 1: return ref imageLinkUrl1;
            case 2: return ref imageLinkUrl2;
            case 3: return ref imageLinkUrl3;
            case 4: return ref imageLinkUrl4;
            case 5: return ref imageLinkUrl5;
            default: throw new ArgumentOutOfRangeException(nameof(n));
        }
    }
}
