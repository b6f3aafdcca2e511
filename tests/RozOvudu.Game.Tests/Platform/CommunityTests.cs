/*
 * Drives the game against a platform server to check the player's live post on the community page
 * and the handover between the community and tournament web pages. The post tests call the
 * community object directly, pump the game until the request shows in the server's journal, and
 * read the result back over HTTP. The page test uses a recording engine instead of a browser, so
 * it raises page events itself and inspects the sessions the game opened.
 */
using System.Text.Json.Nodes;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.WebView;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Game.Tests.Platform;

[Collection(PlatformServerCollection.Name)]
public sealed class CommunityTests
{
    /// <summary>
    /// Shared by the test classes of this collection, so the server outlives a single test. Each
    /// test makes its own PlatformGame against it.
    /// </summary>
    private readonly PlatformServerFixture s;

    public CommunityTests(PlatformServerFixture fixture) => s = fixture;

    /// <summary>
    /// Starts from the server's own default configuration and changes only the posting switch, so
    /// the rest of the start-up runs as it would by default.
    /// </summary>
    private string Config(bool posting)
    {
        var doc = JsonNode.Parse(s.Server.DefaultConfigTemplate())!;
        doc["zelkoConfig"]!["communityParams"]!["postStreamToCommunity"] = posting;
        return doc.ToJsonString();
    }

    /// <summary>
    /// Reads the posts over HTTP without going through the game, so the checks rest on what the
    /// server publishes and not on the game's own state.
    /// </summary>
    private async Task<JsonArray> LivePosts()
    {
        using var http = new HttpClient();
        var body = await http.GetStringAsync(s.Server.ServicesRoot + "/api/community/" + s.Server.Options.CommunityId + "/live-posts");
        return JsonNode.Parse(body)!["posts"]!.AsArray();
    }

    // The post names no user: the server takes the signed-in player, the only one it lets post.
    private static readonly RavidoStreamResponse Stream = new() { streamId = "st-cm-1", channelName = "ch-cm-1", streamTitle = "Coast run", streamerName = "Ana" };

    [Fact]
    public async Task TheOwnStreamIsPostedKeptAliveAndEndedOnTheCommunityPage()
    {
        using var p = new PlatformGame(s.Server, Config(posting: true));
        p.StartUpDone();
        var c = p.Entry.orbeloCommunity!;
        Assert.True(c.isEnabled);
        var journal = s.Server.Journal;

        // Pings before the post exists, and a reply without a post, leave nothing to keep alive.
        c.pingHealth();
        // Answers the next post request once with a body that holds no post. The request is made,
        // yet streamPostId must stay empty, and the ping and stop after it have nothing to act on.
        // The second userLiveStatus reaches the real handler.
        s.Server.Script.On("POST", "/api/live-post").Body("{\"message\":\"busy\"}").Times(1);
        c.userLiveStatus(Stream);
        Assert.True(p.Pump(() => journal.Matching("POST", "/api/live-post").Count == 1));
        // The journal shows the request before the game has handled the reply, so the game is run
        // a little longer before its state is read.
        p.Settle();
        Assert.Equal("", c.streamPostId);
        c.pingHealth();
        c.userLiveStopped();

        c.userLiveStatus(Stream);
        Assert.True(p.Pump(() => c.streamPostId.Length > 0), "the live post was not made");
        Assert.Contains(await LivePosts(), x => (string?)x!["streamId"] == "st-cm-1" && (string?)x["title"] == "Coast run");
        c.pingHealth();
        Assert.True(p.Pump(() => journal.Matching("PUT", "/api/live-post/" + c.streamPostId + "/update-health").Count == 1));
        // Kept aside because userLiveStopped clears streamPostId at once, before the mark-ended
        // request has been seen.
        var id = c.streamPostId;
        c.userLiveStopped();
        Assert.Equal("", c.streamPostId);
        Assert.True(p.Pump(() => journal.Matching("PUT", "/api/live-post/" + id + "/mark-ended").Count == 1));
        p.Settle();
        // The journal holds the request as it arrives; the server may still be ending the post.
        var until = DateTime.UtcNow.AddSeconds(10);
        while ((await LivePosts()).Any(x => (string?)x!["id"] == id) && DateTime.UtcNow < until) await Task.Delay(50);
        Assert.DoesNotContain(await LivePosts(), x => (string?)x!["id"] == id);
        // The post's id is in the path of the only health pings allowed, so a request caused by
        // the two earlier pings would show up here.
        Assert.DoesNotContain(journal.Entries, e => e.Path.EndsWith("/update-health", StringComparison.Ordinal) && !e.Path.Contains(id, StringComparison.Ordinal));
    }

    [Fact]
    public void WithPostingOffNothingIsPostedAndAKeptPostSurvives()
    {
        using var p = new PlatformGame(s.Server, Config(posting: false));
        p.StartUpDone();
        var c = p.Entry.orbeloCommunity!;
        // Set by hand to show that, with posting off, stopping neither clears an id already held
        // nor sends a request for it.
        c.streamPostId = "kept";
        c.userLiveStatus(Stream);
        c.pingHealth();
        c.userLiveStopped();
        p.Settle();
        Assert.Equal("kept", c.streamPostId);
        Assert.DoesNotContain(s.Server.Journal.Entries, e => e.Path.StartsWith("/api/live-post", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHiddenCommunityPageGoesWhenTheTournamentPageOpensAndComesBackWhenItCloses()
    {
        var engine = new RecordingWebViewEngine();
        InGameWebView.EngineFactory = () => engine;
        try
        {
            using var p = new PlatformGame(s.Server);
            p.StartUpDone();
            var c = p.Entry.orbeloCommunity!;
            var t = p.Entry.orbeloTournament!;
            c.forceOpen();
            // The second call must reuse the page already open: only one session, with one load,
            // may exist afterwards.
            c.forceOpen();
            var first = Assert.Single(engine.Sessions);
            Assert.Contains("/community/?communityId=", Assert.Single(first.Loads), StringComparison.Ordinal);
            // The recording engine loads nothing, so the test reports the finished page itself.
            // The game answers by telling the page it is not visible.
            first.Events.PageFinished(200, first.Loads[0]);
            Assert.Equal(new[] { "updateCommunityVisibility(false)" }, first.Scripts);
            Assert.False(c.webView!.isShowing);

            // The strip's tournament button: the community page goes, the tournament page shows.
            t.btn_openTournament();
            // The reference is dropped at once, while the session's disposal is checked only after
            // the game has run on.
            Assert.Null(c.webView);
            p.Settle(400);
            Assert.True(t.webView!.isShowing);
            Assert.True(first.Disposed);
            // Its back key closes it and the community page is loaded hidden again.
            t.webView.BackKey();
            Assert.NotNull(c.webView);
            // The three sessions are the first community page, the tournament page and the
            // community page loaded anew, since the first was disposed and can't come back.
            Assert.Equal(3, engine.Sessions.Count);
            p.Settle(400);
            Assert.False(p.Entry.loadingScreenGO!.activeSelf);
            Assert.Equal(p.Entry.screenOrientation, Screen.orientation);
        }
        finally
        {
            // The factory is static, so leaving the recorder in place would affect later tests.
            // The game is declared inside the try block and is therefore disposed before this
            // runs.
            InGameWebView.EngineFactory = ChromiumWebViewEngine.CreateDefault;
        }
    }
}
