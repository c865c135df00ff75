/*
 * Drives the menu scene's exit-ads sequence against a campaign service on loopback and checks
 * requests, cache, slots and log. The sequence posts the device to /user, takes the game id from
 * the reply, posts for the list at /campaigns, then fetches five images. Each test builds its own
 * PromoWorld, calls Enter to load the menu, and pumps frames with Until, since replies are handled
 * while frames run. Checks that something does not happen come after Settle, which gives a late
 * request time to show up. The cache outlives a scene change, so Leave followed by Enter tests a
 * repeat visit.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Promo;

[Collection(ProcessWideState.Name)]
public class ExitAdsFlowTests
{
    [Fact]
    public void First_visit_posts_the_device_asks_for_campaigns_and_fills_slots_and_cache()
    {
        using var w = new PromoWorld();
        w.Enter();
        Assert.True(w.Until(w.AllSlotsFilled), string.Join("\n", w.Log));

        var got = w.Service.Received;
        // One post to /user, one to /campaigns and five image downloads make seven.
        Assert.Equal(7, got.Count);
        var post = got[0];
        Assert.Equal(("POST", "/user"), (post.Method, post.Path));
        // The list comparison also pins the order of the fields, so adding or moving one in the
        // post breaks this line.
        Assert.Equal(["apiKey", "deviceId", "deviceName", "ramSize", "osVersion", "userType"], post.Fields.Select(f => f.Key));
        var device = w.Host.Services.Device;
        Assert.Equal([PromoWorld.ApiKey, device.UniqueId, device.Model, device.MemoryMb.ToString(System.Globalization.CultureInfo.InvariantCulture), device.OperatingSystem, "1"], post.Fields.Select(f => f.Value));
        Assert.Matches("^[0-9a-f]{32}$", device.UniqueId);
        // The host name often carries its owner's name: no field may be it.
        Assert.DoesNotContain(post.Fields, f => f.Value.Equals(Environment.MachineName, StringComparison.OrdinalIgnoreCase));

        var list = got[1];
        Assert.Equal(("POST", "/campaigns"), (list.Method, list.Path));
        // The game id is the one from the /user reply, not "scene-game" from the settings, which
        // shows that the list request waits for that reply.
        Assert.Equal([new("gameId", "g-42"), new("requestFrom", "android")], list.Fields);
        // Both sides are sorted because the five downloads may reach the service in any order;
        // only the first two requests have a fixed place.
        Assert.Equal(Enumerable.Range(1, 5).Select(n => $"/img/{n}.png").Order(), got.Skip(2).Select(r => r.Path).Order());
        Assert.All(got.Skip(2), r => Assert.Equal("GET", r.Method));

        var cache = w.Cache!;
        for (var n = 1; n <= 5; n++)
        {
            var sprite = w.Slot(n).Sprite!;
            // Slot and cache must share one sprite object, not two equal ones.
            Assert.Same(cache.Image(n), sprite);
            // Picture n is served 2n wide and n high with red 40n, so slot 3 must hold 6 by 3
            // pixels starting with 120, 10, 200, 255. A picture in the wrong slot fails here.
            Assert.Equal((2 * n, n), (sprite.Texture!.Width, sprite.Texture.Height));
            Assert.Equal(new byte[] { (byte)(40 * n), 10, 200, 255 }, sprite.Texture.Rgba[..4]);
            // The service writes this link with escaped slashes, so a plain one here shows that
            // the escapes were resolved on the way to the cache.
            Assert.Equal($"https://store.example/g{n}?from=tt", cache.Link(n));
        }
        var ads = w.Ads;
        Assert.Equal("g-42", ads.gameid);
        Assert.Equal(["cr-1", "cr-2", "cr-3", "cr-4", "cr-5"], new[] { ads.Creativeid_1, ads.Creativeid_2, ads.Creativeid_3, ads.Creativeid_4, ads.Creativeid_5 });
        Assert.Equal(w.Service.Url("/img/3.png"), ads.imageurl3);
        Assert.Equal("https://store.example/g5?from=tt", ads.imageLinkUrl5);

        var log = w.Log.ToList();
        // IndexOf gives -1 for a missing line, so the first check needs >= 0. After that, a
        // missing later line fails its own "greater than" check.
        int At(string line) => log.IndexOf(line);
        Assert.True(At("Trying to push user data to server") >= 0);
        Assert.True(At("No Errors Here ! {\"status\":\"ok\",\"gameId\":\"g-42\"}") > At("Trying to push user data to server"));
        Assert.True(At("Downloaded Exit Ads") > At("No Errors Here ! {\"status\":\"ok\",\"gameId\":\"g-42\"}"));
        Assert.True(At("No Errors Here---- ! " + w.FiveCampaigns()) > At("Downloaded Exit Ads"));
        for (var n = 1; n <= 5; n++)
        {
            Assert.True(At($"imageLinkUrl{n}https://store.example/g{n}?from=tt") > At("Downloaded Exit Ads"));
            // The image addresses are logged after the fifth link, so the links are all written
            // out before the first image line.
            Assert.True(At(w.Service.Url($"/img/{n}.png")) > At("imageLinkUrl5https://store.example/g5?from=tt"));
        }
    }

    [Fact]
    public void Second_visit_shows_the_cache_at_once_and_only_posts_the_device()
    {
        using var w = new PromoWorld();
        w.Enter();
        Assert.True(w.Until(w.AllSlotsFilled));
        var cache = w.Cache;
        w.Leave();
        Assert.Same(cache, w.Cache);

        w.Enter();
        // The second menu's own cache object removed itself; the first one stays and feeds the slots at once.
        Assert.Single(w.Host.ActiveScene!.FindObjectsOfType<Sprite_Saver>());
        Assert.Same(cache, w.Cache);
        // No waiting here: Enter has run just two frames, so the pictures can only have come from
        // the cache.
        Assert.True(w.AllSlotsFilled());
        // Waits for the second reply to be logged, not just for the post to arrive, because a list
        // request would follow the reply. The prefix with " ! " leaves out the list's own line,
        // which starts "No Errors Here---- !".
        Assert.True(w.Until(() => w.Service.Count("/user") == 2 && w.Log.Count(l => l.StartsWith("No Errors Here ! ", StringComparison.Ordinal)) == 2));
        Frames.Settle(w.Host);
        Assert.Equal(1, w.Service.Count("/campaigns"));
        Assert.Equal(1, w.Log.Count(l => l == "Downloaded Exit Ads"));
        // Seven requests from the first visit plus the second visit's device post; the images are
        // not fetched again.
        Assert.Equal(7 + 1, w.Service.Received.Count);
    }

    [Fact]
    public void A_failed_post_is_logged_and_the_list_follows_with_the_known_game_id()
    {
        using var w = new PromoWorld();
        w.Service.On("/user", Reply.Error(500));
        w.Enter();
        Assert.True(w.Until(w.AllSlotsFilled));
        Assert.Contains("Some Errors Here !HTTP/1.1 500 Internal Server Error", w.Log);
        // With no reply to read, the id stays at the "scene-game" value from the settings. An HTTP
        // failure therefore does not stop the sequence, while a successful reply without a usable
        // id does.
        Assert.Equal("scene-game", w.Service.Received.Single(r => r.Path == "/campaigns").Field("gameId"));
    }

    [Fact]
    public void A_failed_list_is_logged_shows_nothing_and_is_asked_again_on_the_next_visit()
    {
        using var w = new PromoWorld();
        w.Service.On("/campaigns", Reply.Error(503));
        w.Enter();
        Assert.True(w.Until(() => w.LogStartsWith("Some Errors Here !HTTP/1.1 503")));
        Frames.Settle(w.Host);
        Assert.Equal(0, w.Service.Received.Count(r => r.Method == "GET"));
        Assert.Null(w.Cache!.s1);
        Assert.Equal("", w.Cache.s1Link);
        // The null-conditional accepts both a slot with no sprite and a sprite without a texture
        // as empty.
        Assert.All(Enumerable.Range(1, 5), n => Assert.Null(w.Slot(n).Sprite?.Texture));

        w.Service.On("/campaigns", Reply.Json(w.FiveCampaigns()));
        w.Leave();
        w.Enter();
        Assert.True(w.Until(w.AllSlotsFilled));
        // The failed request and the repeated one. An empty cache makes the next visit ask again,
        // where a filled one would not.
        Assert.Equal(2, w.Service.Count("/campaigns"));
    }

    [Fact]
    public void Tap_reports_send_the_shown_campaign_and_nothing_for_a_rang_outside_one_to_five()
    {
        using var w = new PromoWorld();
        w.Enter();
        Assert.True(w.Until(w.AllSlotsFilled));
        var ads = w.Ads;
        // 3 is a valid position, and 0 and 6 lie just outside either end. A rang out of range
        // still sends a post, but with an empty body, so three replies are expected below.
        foreach (var rang in new[] { 0, 3, 6 })
        {
            ads.Uicont!.rang = rang;
            ads.GetClickCount();
        }
        Assert.True(w.Until(() => w.Log.Count(l => l == "No Errors Here click ! {\"counted\":true}") == 3));
        var clicks = w.Service.Received.Where(r => r.Path == "/click").ToList();
        Assert.Equal(3, clicks.Count);
        Assert.Equal(2, clicks.Count(c => c.Body == ""));
        // Picked by its body and not by position, because the three posts may arrive in any order.
        Assert.Equal([new("creativeId", "cr-3"), new("requestFrom", "android")], clicks.Single(c => c.Body != "").Fields);
        Assert.All(clicks, c => Assert.Equal("POST", c.Method));

        w.Service.On("/click", Reply.Error(404));
        // rang is still 6 from the loop, so this post is empty too; only the failure line matters
        // here.
        ads.GetClickCount();
        Assert.True(w.Until(() => w.LogHas("Some Errors Here click !HTTP/1.1 404 Not Found")));
    }

    [Fact]
    public void A_tap_on_a_tile_reports_that_tiles_campaign_and_opens_its_page()
    {
        using var w = new PromoWorld();
        w.Enter();
        Assert.True(w.Until(w.AllSlotsFilled));
        var m = w.Host;
        // Past the splash card and the first start's consent prompt, then the exit dialog.
        Assert.True(m.Input.ClickByName("Splash"));
        Assert.True(m.Input.ClickByName("ConsentDenyButton"));
        Assert.True(m.Input.ClickByName("ExitButton"));
        // Gives the exit dialog frames to come up before a tile inside it is clicked.
        Frames.Settle(m, 30);
        Assert.True(m.Input.ClickByName("AdSlot4"));
        // The tap stores the tile's number in rang, which selects the campaign to report: 4 leads
        // to cr-4.
        Assert.Equal(4, w.Menu.rang);
        Assert.True(w.Until(() => w.Service.Received.Any(r => r.Path == "/click")));
        Assert.Equal([new("creativeId", "cr-4"), new("requestFrom", "android")], w.Service.Received.Single(r => r.Path == "/click").Fields);
        Assert.Contains("https://store.example/g4?from=tt", ((LocalApplication)m.Services.Application).OpenedUrls);
    }

    [Fact]
    public void The_first_campaign_button_opens_the_store_page_until_a_link_arrives_then_the_link()
    {
        using var w = new PromoWorld();
        // A list that never answers keeps the first link empty, which is the state in which the
        // button falls back to the store page.
        w.Service.On("/campaigns", Reply.Hangs);
        w.Enter();
        var app = (LocalApplication)w.Host.Services.Application;
        w.Menu.ImageOneUrl();
        Assert.Equal([PromoWorld.StorePage], app.OpenedUrls);

        w.Service.On("/campaigns", Reply.Json(w.FiveCampaigns()));
        w.Leave();
        w.Enter();
        // The link alone is enough to wait for, as the button does not need the image.
        Assert.True(w.Until(() => w.Cache!.s1Link.Length > 0));
        w.Menu.ImageOneUrl();
        Assert.Equal([PromoWorld.StorePage, "https://store.example/g1?from=tt"], app.OpenedUrls);

        // A link that is no web address is never handed to the opener.
        w.Cache!.s1Link = "file:///etc/passwd";
        w.Menu.ImageOneUrl();
        // Still the two pages opened before, so the refused link added nothing.
        Assert.Equal(2, app.OpenedUrls.Count);
        Assert.Contains("Refused to open a page that is not an http or https address", w.Log);
    }

    [Fact]
    public void Empty_addresses_make_no_request_and_say_so()
    {
        // Empty settings leave the three campaign addresses unset. The list step still runs after
        // the skipped post, which is why its own log line is expected as well.
        using var w = new PromoWorld(settingsJson: "{}");
        w.Enter();
        Frames.Settle(w.Host);
        w.Ads.GetClickCount();
        Frames.Settle(w.Host);
        Assert.Empty(w.Service.Received);
        Assert.Contains("No user-data address set; the user data is not sent", w.Log);
        Assert.Contains("No campaign-list address set; no campaigns are asked for", w.Log);
        Assert.Contains("No click-report address set; the tap is not reported", w.Log);
    }
}
