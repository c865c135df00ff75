/*
 * Posts a small form per case, mostly to a local CampaignStandIn, and checks how the request ends.
 * The case name picks both the address and the time limit, with spaces turned into hyphens to
 * match the routes set up on the service. The test polls the request until it is done, then
 * compares status and error.
 */
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Promo;

namespace TorqueTrails.Game.Tests.Services;

public class WebClientTests
{
    /// <summary>
    /// A null error means none may be set, an empty one accepts any text, and other text must match
    /// exactly. An oversized reply still keeps its status of 200.
    /// </summary>
    public static TheoryData<string, string?, int> Cases => new()
    {
        { "ok", null, 200 },
        { "server error", "HTTP/1.1 500 Internal Server Error", 500 },
        { "declared too large", "reply too large (20000 bytes, limit 10000)", 200 },
        { "streamed too large", "reply too large (over 10000 bytes)", 200 },
        { "hang", "request timed out after 0.3 s", 0 },
        { "not web", "not an http or https address", 0 },
        { "nobody listening", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Requests_end_with_a_status_and_a_reason_whatever_the_other_side_does(string what, string? error, int status)
    {
        using var service = new CampaignStandIn();
        var big = new byte[20000];
        service.On("/ok", Reply.Json("{\"fine\":true}"));
        service.On("/server-error", Reply.Error(500));
        service.On("/declared-too-large", new Reply(200, big));
        service.On("/streamed-too-large", new Reply(200, big, Chunked: true));
        service.On("/hang", Reply.Hangs);
        // Only the hang needs a short limit; the others get room for a cold start on a busy machine.
        using var web = new WebClient(maxBytes: 10000, timeout: TimeSpan.FromMilliseconds(what == "hang" ? 300 : 5000));
        var url = what switch
        {
            "not web" => "file:///etc/hostname",
            "nobody listening" => "http://127.0.0.1:1/",
            _ => service.Url("/" + what.Replace(' ', '-')),
        };
        var req = web.PostForm(url, [new("a", "1 2&3")]);
        // Ten seconds outlast the longest client limit of five, so a request that never ends fails
        // the assertion below instead of hanging the run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!req.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(5);

        Assert.True(req.IsDone, what);
        Assert.Equal(status, req.StatusCode);
        if (error == null) Assert.Null(req.Error);
        else if (error.Length == 0) Assert.NotNull(req.Error);
        else Assert.Equal(error, req.Error);
        if (what == "ok")
        {
            Assert.Equal("{\"fine\":true}", req.Text);
            Assert.Equal([new("a", "1 2&3")], service.Received.Single().Fields);
        }
    }
}
