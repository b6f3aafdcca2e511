/*
 * Checks a platform server over real HTTP: its web pages and their policy header, joining an
 * esports round, web chat sessions, and range reads of recordings. ServerFixture supplies one
 * running server for the whole class, while xUnit builds a new test object, and so a new
 * HttpClient, for each test. What one test stores therefore stays on the server for the next, and
 * each uses its own ids or folder. JSON calls go through Post, and plain reads use the client
 * directly.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using RozOvudu.PlatformServer;

namespace Ravido.ZelkoSDKCore.Tests;

/// <summary>The platform's pages and the services only they use, over HTTP on loopback.</summary>
public sealed class WebPagesServerTests : IClassFixture<ServerFixture>
{
    private readonly LocalPlatformServer server;
    private readonly HttpClient http = new();

    public WebPagesServerTests(ServerFixture fixture) => server = fixture.Server;

    private string Services => server.ServicesRoot;

    /// <summary>
    /// Returns the status with the parsed body instead of throwing on an error status, so refusals
    /// can be asserted like successes.
    /// </summary>
    private async Task<(HttpStatusCode code, JsonNode? body)> Post(string path, string json)
    {
        using var r = await http.PostAsync(Services + path, new StringContent(json, Encoding.UTF8, "application/json"));
        var text = await r.Content.ReadAsStringAsync();
        // An empty reply becomes null because JsonNode.Parse throws on empty text.
        return (r.StatusCode, text.Length > 0 ? JsonNode.Parse(text) : null);
    }

    /// <summary>
    /// A null type marks the rows that must be refused. They cover a file kept beside the pages but
    /// not served, two escaped paths that climb out of the folder, and a page that does not exist.
    /// </summary>
    [Theory]
    [InlineData("/tournament/", HttpStatusCode.OK, "text/html")]
    [InlineData("/community/?communityId=x", HttpStatusCode.OK, "text/html")]
    [InlineData("/webplayer/index.html?playerType=FILE_STREAM", HttpStatusCode.OK, "text/html")]
    [InlineData("/public/content/amp/other/commentsCloudBuild/index.html?channel=c", HttpStatusCode.OK, "text/html")]
    [InlineData("/pages/common/page.js", HttpStatusCode.OK, "text/javascript")]
    [InlineData("/pages/lib/hls.min.js", HttpStatusCode.OK, "text/javascript")]
    [InlineData("/pages/lib/signalr.min.js", HttpStatusCode.OK, "text/javascript")]
    [InlineData("/pages/package.json", HttpStatusCode.NotFound, null)]
    [InlineData("/pages/%2E%2E/RozOvudu.PlatformServer.dll", HttpStatusCode.NotFound, null)]
    [InlineData("/pages/..%2F..%2Fplatform.db", HttpStatusCode.NotFound, null)]
    [InlineData("/pages/nothing.html", HttpStatusCode.NotFound, null)]
    public async Task PagesAndTheirLibrariesAreServedFromThePagesFolderOnlyWithAPolicyOfThisServer(string path, HttpStatusCode code, string? type)
    {
        using var r = await http.GetAsync(Services + path);
        Assert.Equal(code, r.StatusCode);
        // Refused rows end here, as the type and policy are checked on served pages only.
        if (type == null) return;
        Assert.Equal(type, r.Content.Headers.ContentType!.MediaType);
        // GetValues throws when the header is absent, so a page sent without a policy fails the
        // test too.
        var policy = string.Join(";", r.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("script-src 'self'", policy, StringComparison.Ordinal);
        Assert.Contains("connect-src 'self' " + server.LiveRoot, policy, StringComparison.Ordinal);
        Assert.DoesNotContain("unsafe", policy, StringComparison.Ordinal);
    }

    [Fact]
    public async Task JoiningARoundGivesThePlayerTheServersIdentityAndOnlyThatPlayerHasTheEntry()
    {
        // The tournament exists, as the next join shows, so the 404 comes from the unknown round
        // alone.
        var (code, _) = await Post("/api/esports/join", """{"adid":"p-1","tourId":"cup-highway","matchId":"nope"}""");
        Assert.Equal(HttpStatusCode.NotFound, code);
        (code, var entry) = await Post("/api/esports/join", """{"adid":"p-1","tourId":"cup-highway","matchId":"cup-highway-r2","userName":"Admin","userId":"esp-admin"}""");
        // This request also sent a userName and userId of its own, and the checks below show that
        // neither is taken over.
        Assert.Equal(HttpStatusCode.OK, code);
        Assert.StartsWith("esp-", (string?)entry!["userId"], StringComparison.Ordinal);
        Assert.NotEqual("esp-admin", (string?)entry["userId"]);
        Assert.NotEqual("Admin", (string?)entry["userName"]);
        Assert.Equal((5000, 100, 2), ((int)entry["prizePool"]!, (int)entry["roundTime"]!, (int)entry["level"]!));
        // Joining again with the same adid must give back the same identity, not a new one.
        var (_, again) = await Post("/api/esports/join", """{"adid":"p-1","tourId":"cup-highway","matchId":"cup-highway-r2"}""");
        Assert.Equal((string?)entry["userId"], (string?)again!["userId"]);

        var list = JsonNode.Parse(await http.GetStringAsync(Services + "/api/esports/tournaments?adid=p-1"))!["tournaments"]!.AsArray();
        // The whole list is compared, so the second join must not have added the round twice.
        Assert.Equal(new[] { "cup-highway-r2" }, list.Single(t => (string?)t!["tourId"] == "cup-highway")!["joined"]!.AsArray().Select(x => (string?)x));

        // The same entry is asked for by two players: p-1, who joined, gets it, and p-2 gets a 404
        // as if it did not exist.
        using var mine = await http.GetAsync(Services + "/api/esports/entry/cup-highway/cup-highway-r2?gpid=p-1");
        using var theirs = await http.GetAsync(Services + "/api/esports/entry/cup-highway/cup-highway-r2?gpid=p-2");
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.NotFound), (mine.StatusCode, theirs.StatusCode));
    }

    [Fact]
    public async Task AWebChatGuestGetsAnIdOfTheServersChoosingAndAMessagingTokenForIt()
    {
        // The first guest sends a userId and the second sends none; both must get ids made by the
        // server, and different ones.
        var (_, a) = await Post("/api/webchat/session", """{"channel":"ch-1","userId":"player-1"}""");
        var (_, b) = await Post("/api/webchat/session", """{"channel":"ch-1"}""");
        Assert.StartsWith("web-", (string?)a!["userId"], StringComparison.Ordinal);
        Assert.NotEqual((string?)a["userId"], (string?)b!["userId"]);
        Assert.Equal("rtm_ch-1", (string?)a["channel"]);
        // Verifying with the server's own secret also yields the claims, which must name the same
        // user and channel as the reply. The closing bar in the expected text keeps a channel such
        // as rtm_ch-10 from matching.
        Assert.True(Routes.VerifyRealTimeToken(server.Options.RtcSecret, (string)a["token"]!, out var claims));
        Assert.StartsWith("rtm|" + (string?)a["userId"] + "|rtm_ch-1|", claims, StringComparison.Ordinal);
        // A session without a channel is a bad request.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("/api/webchat/session", "{}")).code);
    }

    [Fact]
    public async Task RecordingsAreReadInRangesAndByThePagesOfTheOtherAddresses()
    {
        Directory.CreateDirectory(Path.Combine(server.MediaDirectory, "pages-test"));
        // The cast wraps at 256, so the byte at offset 500 is 244 and the one at 509 is 253. A
        // reply that began at the file's start would hold 0 to 9 and fail.
        await File.WriteAllBytesAsync(Path.Combine(server.MediaDirectory, "pages-test", "r_0.mp4"), Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray());
        using var req = new HttpRequestMessage(HttpMethod.Get, server.ContentRoot + "/media/pages-test/r_0.mp4");
        // Both ends of an HTTP range are included, so 500 to 509 asks for ten bytes.
        req.Headers.Range = new RangeHeaderValue(500, 509);
        using var r = await http.SendAsync(req);
        Assert.Equal(HttpStatusCode.PartialContent, r.StatusCode);
        Assert.Equal(Enumerable.Range(500, 10).Select(i => (byte)i).ToArray(), await r.Content.ReadAsByteArrayAsync());
        // Pages are served from ServicesRoot and recordings from ContentRoot, so a browser needs
        // this header to let a page's script read the bytes.
        Assert.Equal("*", r.Headers.GetValues("Access-Control-Allow-Origin").Single());
        Assert.Equal("video/mp4", r.Content.Headers.ContentType!.MediaType);
    }
}
