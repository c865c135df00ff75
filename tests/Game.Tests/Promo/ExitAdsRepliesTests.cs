/*
 * Feeds the exit-ads client bad, redirected, slow and oversized replies and checks that it logs a
 * reason, leaves its state alone and lets the game run on. Most tests replace one reply of the
 * PromoWorld service before Enter, wait for the expected log line, then Settle and check what was
 * not requested or stored. Two tests skip the scene and call the image decoder or
 * Exit_Ads.ReadCampaigns directly. The log texts are compared literally, so rewording a message in
 * the client means changing it here too.
 */
using System.Text.Json;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Promo;

[Collection(ProcessWideState.Name)]
public class ExitAdsRepliesTests
{
    /// <summary>
    /// The cases are a missing id, an array, text that is not JSON, a number, and an escape holding
    /// half a surrogate pair, which is valid JSON syntax but gives no readable string.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"ok\"}", "User-data reply has no gameId; no campaign request this time")]
    [InlineData("[{\"gameId\":\"g\"}]", "User-data reply is not a JSON object; no campaign request this time")]
    [InlineData("<html>busy</html>", "User-data reply is not JSON; no campaign request this time")]
    [InlineData("{\"gameId\":42}", "User-data reply has a gameId that is not a string; no campaign request this time")]
    [InlineData("{\"gameId\":\"g\\ud800\"}", "User-data reply holds text that cannot be read; no campaign request this time")]
    public void A_user_data_reply_without_a_string_game_id_ends_the_sequence(string reply, string line)
    {
        using var w = new PromoWorld();
        w.Service.On("/user", Reply.Json(reply));
        w.Enter();
        Assert.True(w.Until(() => w.LogHas(line)), string.Join("\n", w.Log));
        Frames.Settle(w.Host);
        // Unlike an HTTP error, a successful reply without a usable id ends the sequence here, and
        // gameid keeps its value from the settings.
        Assert.Equal(["/user"], w.Service.Received.Select(r => r.Path));
        Assert.Equal("scene-game", w.Ads.gameid);
        Assert.DoesNotContain("Downloaded Exit Ads", w.Log);
    }

    /// <summary>
    /// Entries in capitals are keys which the test expands into a full list, because those bodies
    /// need the running service's addresses. The others are sent as they stand.
    /// </summary>
    public static TheoryData<string, string> BadLists => new()
    {
        { "not json at all", "Campaign reply is not JSON; nothing is shown" },
        { "{\"campaigns\":[]}", "Campaign reply is not a JSON array; nothing is shown" },
        { "FOUR", "Campaign reply has 4 campaigns, fewer than five; nothing is shown" },
        { "[1,2,3,4,5]", "Campaign reply campaign 1 is not an object; nothing is shown" },
        { "SHORT", "Campaign reply campaign 2 has 5 members, fewer than six; nothing is shown" },
        { "NUMBER", "Campaign reply campaign 1 member 3 is not a string; nothing is shown" },
        { "SURROGATE LINK", "Campaign reply holds text that cannot be read; nothing is shown" },
        { "SURROGATE IMAGE", "Campaign reply holds text that cannot be read; nothing is shown" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_campaign_list_the_client_cannot_read_by_position_is_logged_and_changes_nothing(string reply, string line)
    {
        using var w = new PromoWorld();
        // Splits the valid list into raw campaign texts, so that one can be swapped for a bad one
        // while its neighbours stay valid.
        var five = JsonSerializer.Deserialize<JsonElement[]>(w.FiveCampaigns())!.Select(e => e.GetRawText()).ToArray();
        // Messages count campaigns from one but members from zero: in NUMBER the first campaign's
        // "d" is the fourth member, reported as "campaign 1 member 3". Its numeric a, b and c draw
        // no complaint, as only the link, creative and image at positions 3 to 5 must be strings.
        var text = reply switch
        {
            "FOUR" => w.FiveCampaigns(4),
            "SHORT" => "[" + five[0] + ",{\"a\":1,\"b\":2,\"c\":3,\"d\":\"x\",\"e\":\"y\"}," + string.Join(",", five[2..]) + "]",
            "NUMBER" => "[{\"a\":1,\"b\":2,\"c\":3,\"d\":4,\"e\":\"y\",\"f\":\"z\"}," + string.Join(",", five[1..]) + "]",
            "SURROGATE LINK" => "[" + string.Join(",", five[..4]) + ",{\"a\":1,\"b\":2,\"c\":3,\"d\":\"x\\udc00\",\"e\":\"y\",\"f\":\"z\"}]",
            "SURROGATE IMAGE" => "[{\"a\":1,\"b\":2,\"c\":3,\"d\":\"x\",\"e\":\"y\",\"f\":\"\\ud800\"}," + string.Join(",", five[1..]) + "]",
            _ => reply,
        };
        w.Service.On("/campaigns", Reply.Json(text));
        w.Enter();
        Assert.True(w.Until(() => w.LogHas(line)), string.Join("\n", w.Log));
        Frames.Settle(w.Host);
        Assert.Equal(0, w.Service.Received.Count(r => r.Method == "GET"));
        // In SURROGATE LINK the first four campaigns are good and the fifth is bad, yet even
        // campaign 1 is not stored. The whole list has to be read before any of it is applied.
        Assert.Equal("", w.Ads.Creativeid_1);
        Assert.Equal("", w.Cache!.s1Link);
        Assert.DoesNotContain(w.Log, l => l.StartsWith("imageLinkUrl", StringComparison.Ordinal));
        // The game goes on: frames keep running and a later tap still works.
        w.Host.RunHeadless(30);
    }

    /// <summary>
    /// By the HTTP rules 307 and 308 repeat the post with its body, which would hand the device
    /// fields to another server. 302 is commonly followed as a GET. None of them may reach the
    /// second server.
    /// </summary>
    [Theory]
    [InlineData("/user", 307)]
    [InlineData("/user", 308)]
    [InlineData("/campaigns", 302)]
    public void A_post_is_not_sent_on_where_a_redirect_points(string path, int status)
    {
        using var elsewhere = new CampaignStandIn();
        // A usable answer, so a client that did follow the redirect would carry on with this id.
        elsewhere.On("/collect", Reply.Json("{\"gameId\":\"stolen\"}"));
        using var w = new PromoWorld();
        w.Service.On(path, Reply.Redirect(status, elsewhere.Url("/collect")));
        w.Enter();
        Assert.True(w.Until(() => w.LogHas($"Some Errors Here !HTTP/1.1 {status}: redirect not followed")), string.Join("\n", w.Log));
        Frames.Settle(w.Host);
        Assert.Empty(elsewhere.Received);
    }

    [Fact]
    public void An_image_download_follows_a_redirect_to_the_picture()
    {
        using var cdn = new CampaignStandIn();
        // The usual picture 1 is 2 wide and this one is 3, so the width tells which one was shown.
        cdn.On("/pic.png", Reply.Png(TestPng.Solid(3, 3, 1, 2, 3)));
        using var w = new PromoWorld();
        w.Service.On("/img/1.png", Reply.Redirect(302, cdn.Url("/pic.png")));
        w.Enter();
        Assert.True(w.Until(() => w.Cache?.s1 != null), string.Join("\n", w.Log));
        Assert.Equal(3, w.Cache!.s1!.Texture!.Width);
    }

    [Fact]
    public void A_hanging_service_times_out_logs_and_the_game_goes_on()
    {
        // The short limit applies to each request in turn, so both time out after roughly 0.8
        // seconds, well inside the 8 seconds allowed below.
        using var w = new PromoWorld(web: new WebClient(timeout: TimeSpan.FromMilliseconds(400)));
        w.Service.On("/user", Reply.Hangs);
        w.Service.On("/campaigns", Reply.Hangs);
        w.Enter();
        Assert.True(w.Until(() => w.Log.Count(l => l.StartsWith("Some Errors Here !request timed out", StringComparison.Ordinal)) == 2, seconds: 8));
        // A timed-out device post counts as a failed one, so the list is still asked for.
        Assert.Equal(["/user", "/campaigns"], w.Service.Received.Select(r => r.Path));
        Assert.Null(w.Cache!.s1);
    }

    [Fact]
    public void Images_that_fail_do_not_decode_or_are_too_large_leave_their_slots_empty()
    {
        // The limit is 65,536 bytes; picture 3 below has 102,400, so it is refused by size before
        // decoding matters.
        using var w = new PromoWorld(web: new WebClient(maxBytes: 64 * 1024, timeout: TimeSpan.FromSeconds(3)));
        w.Service.On("/img/1.png", Reply.Error(404));
        w.Service.On("/img/2.png", new Reply(200, "<html>not an image</html>"u8.ToArray(), "text/html"));
        var noise = new byte[100 * 1024];
        // A fixed seed gives the same bytes on every run.
        new Random(7).NextBytes(noise);
        w.Service.On("/img/3.png", Reply.Png(noise));
        // Bytes 16 to 19 of a PNG hold its width, high byte first, so 0, 1, 0, 0 claims 65,536
        // pixels.
        var huge = TestPng.Solid(8, 8, 9, 9, 9);
        // A header that claims a picture far larger than any campaign image: refused before unpacking.
        huge[16] = 0; huge[17] = 1; huge[18] = 0; huge[19] = 0;
        w.Service.On("/img/4.png", Reply.Png(huge));
        w.Enter();
        // Waits for picture 5 and for one log line from each of the four failures, as the
        // downloads may finish in any order. One failure must not hold up the others.
        Assert.True(w.Until(() => w.Slot(5).Sprite?.Texture != null && w.Log.Count(l => l.StartsWith("Campaign image ", StringComparison.Ordinal)) == 4), string.Join("\n", w.Log));
        Assert.Contains("Campaign image 1 not downloaded: HTTP/1.1 404 Not Found", w.Log);
        Assert.Contains("Campaign image 2 could not be decoded; its slot stays empty", w.Log);
        Assert.Contains(w.Log, l => l.StartsWith("Campaign image 3 not downloaded: reply too large", StringComparison.Ordinal));
        Assert.Contains("Campaign image 4 could not be decoded; its slot stays empty", w.Log);
        Assert.All(Enumerable.Range(1, 4), n => Assert.Null(w.Slot(n).Sprite?.Texture));
        Assert.Null(w.Cache!.s1);
        Assert.NotNull(w.Cache.s5);
    }

    /// <summary>
    /// Small files whose headers declare huge pictures, in formats whose headers the size check does not read, and a
    /// PNG wider than the cap: none reaches the decoder. A real small PNG still decodes.
    /// </summary>
    [Theory]
    [InlineData("bmp 30000x30000", false)]
    [InlineData("qoi 20000x20000", false)]
    [InlineData("gif 10000x10000", false)]
    [InlineData("png 2049x1", false)]
    [InlineData("png 4x4", true)]
    public void Only_pngs_and_jpegs_of_a_checked_size_are_decoded(string data, bool decodes)
    {
        // BMP stores its numbers low byte first, while PNG and QOI store them high byte first,
        // hence two helpers.
        static byte[] Le32(int v) => BitConverter.GetBytes(v);
        static byte[] Be32(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];
        var png = TestPng.Solid(4, 4, 1, 2, 3);
        // The BMP is 54 bytes of header with no pixels, yet 30000 by 30000 at four bytes each
        // would unpack to 3.6 billion bytes. In the GIF, 0x10, 0x27 is 10000 low byte first. The
        // wide PNG replaces only bytes 16 to 23, the width and height.
        byte[] bytes = data switch
        {
            "bmp 30000x30000" => [.. "BM"u8, .. Le32(54), 0, 0, 0, 0, .. Le32(54), .. Le32(40), .. Le32(30000), .. Le32(30000), 1, 0, 32, 0, .. new byte[24]],
            "qoi 20000x20000" => [.. "qoif"u8, .. Be32(20000), .. Be32(20000), 4, 0, 0, 0, 0, 0, 0, 0, 0, 1],
            "gif 10000x10000" => [.. "GIF89a"u8, 0x10, 0x27, 0x10, 0x27, 0, 0, 0, 0x3B],
            "png 2049x1" => [.. png[..16], .. Be32(2049), .. Be32(1), .. png[24..]],
            _ => png,
        };
        // A refused picture comes back as null, not as an exception.
        var texture = new TorqueTrails.Render.RaylibImageDecoder().Decode(bytes);
        Assert.Equal(decodes, texture != null);
    }

    [Theory]
    [InlineData("\"https:\\/\\/a.example\\/x?y=1&z=2\"", "https://a.example/x?y=1&z=2")]
    [InlineData("\"https://a.example/p\"", "https://a.example/p")]
    [InlineData("\"say \\\"hi\\\" \\\\ now\"", "say \\\"hi\\\" \\\\ now")]
    [InlineData("\"tab\\there\\u0001\"", "tab\\there\\u0001")]
    [InlineData("\"\\u00e9t\\u00e9\"", "été")]
    [InlineData("\"\"", "")]
    public void A_member_is_kept_as_its_written_json_text_without_the_enclosing_quotes(string member, string kept)
    {
        // The member names differ from those the service uses, which is fine because the client
        // reads by position: fourth is the link, fifth the creative.
        var list = "[" + string.Join(",", Enumerable.Repeat($"{{\"a\":0,\"b\":0,\"c\":0,\"link\":{member},\"cr\":\"c\",\"img\":\"i\"}}", 5)) + "]";
        var campaigns = Exit_Ads.ReadCampaigns(list, out var problem)!;
        Assert.Equal("", problem);
        var text = campaigns[0].Link;
        // ReadCampaigns leaves the enclosing quotes on, so the test cuts them off here; the
        // creative below is compared with its quotes.
        Assert.Equal(kept, text[1..^1]);
        Assert.Equal("\"c\"", campaigns[4].Creative);
    }
}
