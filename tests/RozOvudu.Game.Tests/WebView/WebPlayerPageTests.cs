/*
 * Plays recorded and live streams through the web player page in real Chromium, using short test
 * clips written into the local server's media directory. A test makes its media first, then starts
 * the game, builds a player from a stream response and waits for its view to show. From there it
 * runs scripts that answer with text, and compares the answers with the game's state and the
 * server's store and journal. Static hooks set along the way are taken off again in finally
 * blocks.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.Platform;
using RozOvudu.Game.Tests.Video;
using RozOvudu.Platform.WebPlayer;
using RozOvudu.Platform.WebView;
using RozOvudu.Streaming;
using static RozOvudu.Game.Tests.WebView.PageDriver;

namespace RozOvudu.Game.Tests.WebView;

/// <summary>The web player page of the local server in real Chromium.</summary>
[Collection(PlatformServerCollection.Name)]
public sealed class WebPlayerPageTests
{
    private readonly PlatformServerFixture s;

    public WebPlayerPageTests(PlatformServerFixture fixture) => s = fixture;

    /// <summary>
    /// Holds characters with a meaning in addresses, markup or scripts: an ampersand, quotes, an
    /// equals sign and the line separator U+2028. The page must show them all unchanged.
    /// </summary>
    private const string Title = "Dusk & dawn \"run\" = fast\u2028ride";

    [ChromiumFact]
    public void ARecordedStreamPlaysAndSeeksLiesAcrossTheScreenAndTheBackKeyClosesIt()
    {
        var folder = Path.Combine(s.Server.MediaDirectory, "webplayer");
        Directory.CreateDirectory(folder);
        // The clip lasts ten seconds, so the seek to 7.5 below lands inside it.
        VideoMedia.Make(Path.Combine(folder, "ride_0.mp4"), "testsrc=size=320x180:rate=15:duration=10", withTone: 0);
        using var p = new PlatformGame(s.Server);
        p.StartUpDone();
        var entry = p.Entry;
        var events = new List<Dictionary<string, object>>();
        // The static hook is replaced, not added to, and collects each payload. LiveEntry.Reset in
        // the finally block keeps it from reaching other tests.
        LiveEntry.LogEvent = (_, payload) => events.Add(payload);
        try
        {
            var stream = new RavidoStreamResponse
            {
                streamId = "st-rec-1", isLive = false, streamBlobLocation = s.Server.ContentRoot + "/media/webplayer/ride_0.mp4",
                streamTitle = Title, streamerName = "Ana", viewCount = 7,
            };
            // Constructing the player already opens the page: the loading screen is on at once and
            // goes off when the view shows.
            var player = new RavidoWebPlayer(stream);
            Assert.True(entry.loadingScreenGO!.activeSelf);
            var view = player.webView!;
            Assert.True(p.Pump(() => view.isShowing, 20), "the player page never showed: " + view.failure);
            Assert.False(entry.loadingScreenGO.activeSelf);
            Assert.Equal(RavidoWebPlayer.Frames().portrait, view.frame);
            // Every value reached the page as the one value of its key.
            Assert.Equal(Title, Eval(p, view, "document.getElementById('title').textContent").data);
            Assert.Equal("RECORDED|7 views", Eval(p, view, "document.getElementById('kind').textContent + '|' + document.getElementById('views').textContent").data);

            // Muted, because browsers may refuse to start sound without a user's gesture. The
            // answer is what the play promise settles to, so a refusal appears in the failed
            // assertion with its reason.
            Assert.Equal("playing", Eval(p, view, "window.player.video.muted = true; window.player.video.play().then(function () { return 'playing'; }, function (e) { return 'refused: ' + e; })").data);
            Assert.True(Until(p, view, "String(window.player.state().currentTime > 0.3)", "true"), "the recording did not play: " + Eval(p, view, "JSON.stringify(window.player.state())").data);
            Eval(p, view, "window.player.video.currentTime = 7.5; 'ok'");
            // A ready state of 2 or more means the browser has the picture for the current
            // position. The time alone can change before any data has come.
            Assert.True(Until(p, view, "String(window.player.state().currentTime >= 7.5 && window.player.state().readyState >= 2)", "true"), "the seek did not land: " + Eval(p, view, "JSON.stringify(window.player.state())").data);
            // The browser took the file in parts, as a seek needs.
            var reads = s.Server.Journal.Matching("GET", "/media/webplayer/ride_0.mp4");
            Assert.Contains(reads, r => (r.Header("Range") ?? "").StartsWith("bytes=", StringComparison.Ordinal));

            // The page asks to lie across the screen; the back key brings it upright, and then closes it.
            Click(p, view, "btnLayout");
            Assert.True(p.Pump(() => player.isLandscape, 10), "openlandscape never arrived");
            Assert.Equal(DisplayOrientation.LandscapeLeft, Screen.orientation);
            Assert.Equal(RavidoWebPlayer.Frames().landscape, view.frame);
            // The first back key, with the page lying across, only turns it upright. Only the
            // second one, in portrait, closes it.
            view.BackKey();
            Assert.True(view.Alive() && view.isShowing);
            // The screen is upright as soon as the key is handled. The page's class and the view's
            // frame follow through messages between game and page, so those are polled.
            Assert.Equal(DisplayOrientation.Portrait, Screen.orientation);
            Assert.True(Until(p, view, "document.body.className", "portrait"), "the page was not told of the back key");
            Assert.True(p.Pump(() => view.frame == RavidoWebPlayer.Frames().portrait, 10), "the page's openportrait never arrived");
            // Turning upright is not a stop, so nothing has been logged yet. The single event
            // after the second key belongs to the closing.
            Assert.Empty(events);
            view.BackKey();
            p.Game.Host.StepFrames(2);
            Assert.False(view.Alive());
            var stopped = Assert.Single(events);
            // The values are picked by key, so the order inside the payload does not matter. The
            // key is spelled streamID there, unlike the streamId of the response.
            Assert.Equal(new object[] { "watch_stopped", "st-rec-1", false, "Ana" }, new[] { "action", "streamID", "isLive", "streamerName" }.Select(k => stopped[k]));
        }
        finally
        {
            LiveEntry.Reset();
        }
    }

    [ChromiumFact]
    public async Task ARecordingsCommentsComeBackAtTheirTimesAndItsOpeningCountsOneView()
    {
        var folder = Path.Combine(s.Server.MediaDirectory, "webplayer");
        Directory.CreateDirectory(folder);
        VideoMedia.Make(Path.Combine(folder, "talk_0.mp4"), "testsrc=size=320x180:rate=15:duration=10", withTone: 0);
        // Only the stem of the address. The "_0.mp4" that matches the file is added when the
        // stream response is built.
        var location = s.Server.ContentRoot + "/media/webplayer/talk";
        s.Server.Store.Put("stream", "st-rec-2", new System.Text.Json.Nodes.JsonObject { ["streamId"] = "st-rec-2", ["isLive"] = false, ["viewCount"] = 3, ["streamTitle"] = "Kept" });
        // Stored so that the refusal for this id below comes from the stream being live and not
        // from its being unknown.
        s.Server.Store.Put("stream", "st-live-2", new System.Text.Json.Nodes.JsonObject { ["streamId"] = "st-live-2", ["isLive"] = true });
        // Stored out of order, by their authors, with what the page must not give out.
        foreach (var (id, at, text) in new[] { ("k2", "6500", "<b>late</b> one"), ("k1", "1500", "early one"), ("k3", "9000", "last one") })
            s.Server.Store.Put("comment", "cm-" + id, new System.Text.Json.Nodes.JsonObject
            {
                ["commentId"] = id, ["streamId"] = "st-rec-2", ["commentContents"] = text, ["timeStamp"] = at, ["userName"] = "fan_" + id,
                ["userId"] = "u-" + id, ["profilepicurl"] = "https://example.invalid/" + id + ".png",
            }, k1: "st-rec-2");

        // The page reads them without the live API's key, and only what a viewer sees; a live stream's are on its channel.
        using (var http = new HttpClient())
        {
            // The client sends no key header, so a successful read shows that this address asks
            // for none.
            var listed = System.Text.Json.Nodes.JsonNode.Parse(await http.GetStringAsync(s.Server.LiveRoot + "/api/webplayer/comments/st-rec-2"))!;
            Assert.Equal(3, (int)listed["count"]!);
            // Compares the complete list of property names in order, so an author's id or picture
            // address slipping into the answer would fail here.
            Assert.All(listed["results"]!.AsArray(), c => Assert.Equal(new[] { "commentId", "userName", "commentContents", "timeStamp" }, c!.AsObject().Select(kv => kv.Key)));
            // Three kinds of id are answered with NotFound: a live stream, an unknown one, and one
            // whose encoded slashes spell a path, a/../b.
            foreach (var id in new[] { "st-live-2", "nope", "a%2F..%2Fb" })
                Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(s.Server.LiveRoot + "/api/webplayer/comments/" + id)).StatusCode);
        }

        using var p = new PlatformGame(s.Server);
        p.StartUpDone();
        // A list and not a flag, so that a view counted twice would be noticed.
        var counted = new List<int>();
        // A named function, so that the finally block can take the same handler off the static
        // event.
        void OnCounted(RavidoStreamResponse r) => counted.Add(r.viewCount);
        RavidoWebPlayer.viewCounted += OnCounted;
        try
        {
            var stream = new RavidoStreamResponse { streamId = "st-rec-2", isLive = false, streamBlobLocation = location + "_0.mp4", streamTitle = "Kept", viewCount = 3 };
            var player = new RavidoWebPlayer(stream);
            var view = player.webView!;
            Assert.True(p.Pump(() => view.isShowing, 20), "the player page never showed: " + view.failure);
            // Waits for all three comments and for a ready state of at least 1, when the clip's
            // length is known and seeking can work.
            Assert.True(Until(p, view, "String(window.player.state().comments.length === 3 && window.player.state().readyState >= 1)", "true"),
                "the page did not load its comments: " + Eval(p, view, "JSON.stringify(window.player.state())").data);
            // The record the card shows takes the platform's count, once.
            Assert.True(p.Pump(() => counted.Count == 1, 10), "no view was counted");
            // The stored 3 becomes 4 in three places: the response passed to the event, the
            // response the player was built from, and the server's record.
            Assert.Equal((4, 4, 4), (counted[0], stream.viewCount, (int)s.Server.Store.Get("stream", "st-rec-2")!["viewCount"]!));
            // Counting must change the number alone. The title shows that the record was not
            // overwritten.
            Assert.Equal("Kept", (string)s.Server.Store.Get("stream", "st-rec-2")!["streamTitle"]!);

            // Gives the texts now shown, joined by a bar. With the first two comments due it reads
            // "early one|<b>late</b> one", and with none due it is empty.
            const string shown = "window.player.state().comments.filter(function (c) { return c.shown; }).map(function (c) { return c.text; }).join('|')";
            Assert.Equal("", Eval(p, view, shown).data);
            // The stored times are milliseconds, so the comments fall due at 1.5, 6.5 and 9.0 s.
            // The seeks jump both ways: 7.0 shows two, 1.0 none, 9.5 three and 2.0 one. Comments
            // must therefore disappear again when the viewer goes back.
            foreach (var (time, expected) in new[] { (7.0, "early one|<b>late</b> one"), (1.0, ""), (9.5, "early one|<b>late</b> one|last one"), (2.0, "early one") })
            {
                // The invariant culture keeps the decimal point, as a comma would change the
                // meaning of the script.
                Eval(p, view, "window.player.video.currentTime = " + time.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; 'ok'");
                Assert.True(Until(p, view, "String(Math.abs(window.player.state().currentTime - " + time.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") < 0.2)", "true"), "the seek did not land");
                Assert.True(Until(p, view, shown, expected, 5), $"at {time} s the page shows '{Eval(p, view, shown).data}', not '{expected}'");
            }
            // A comment is shown as text, never as markup.
            Assert.Equal("0", Eval(p, view, "String(document.querySelectorAll('#comments b').length)").data);
            player.Stop();
            p.Game.Host.StepFrames(2);
            // Checked again after the stop, as closing the player must not count a second view.
            Assert.Single(counted);
        }
        finally
        {
            RavidoWebPlayer.viewCounted -= OnCounted;
        }
    }

    [ChromiumFact]
    public void ALiveStreamPlaysThroughHlsFromItsDownstreamAddress()
    {
        // Segments as the media relay serves them for a channel.
        var folder = Path.Combine(s.Server.MediaDirectory, "live", "ch-live");
        Directory.CreateDirectory(folder);
        // At 15 frames a second, "-g 15" puts a key frame at each second, which lets one-second
        // segments be cut. A list size of 0 keeps all segments in the playlist, so the six seconds
        // stay complete on disk.
        var r = VideoMedia.Run("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=320x180:rate=15:duration=6",
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-g", "15", "-f", "hls", "-hls_time", "1", "-hls_list_size", "0",
            Path.Combine(folder, "index.m3u8")]);
        // ffmpeg's own error text becomes the failure message.
        Assert.True(r.code == 0, r.err);
        using var p = new PlatformGame(s.Server);
        p.StartUpDone();
        var stream = new RavidoStreamResponse
        {
            streamId = "st-live-1", isLive = true, channelName = "ch-live", streamTitle = "Live now", streamerName = "Ana",
            streamBlobLocation = s.Server.ContentRoot + "/media/live/ch-live/index.m3u8",
        };
        var player = new RavidoWebPlayer(stream);
        var view = player.webView!;
        Assert.True(p.Pump(() => view.isShowing, 20), "the player page never showed: " + view.failure);
        // The state's hls flag shows that the page took the HLS path, and not merely that it
        // labelled the stream as live.
        Assert.Equal("LIVE|true", Eval(p, view, "document.getElementById('kind').textContent + '|' + window.player.state().hls").data);
        // A refused play is swallowed and the script answers 'ok' regardless, so the moving time
        // checked next decides whether the stream plays.
        Eval(p, view, "window.player.video.muted = true; window.player.video.play().catch(function () {}); 'ok'");
        Assert.True(Until(p, view, "String(window.player.state().currentTime > 0.5)", "true", 20), "the live stream did not play: " + Eval(p, view, "JSON.stringify(window.player.state()) + document.getElementById('status').textContent").data);
        // The path stops before the extension, because the playlist and the segments ffmpeg writes
        // beside it both have names starting with index.
        Assert.NotEmpty(s.Server.Journal.Matching("GET", "/media/live/ch-live/index"));
        player.Stop();
        // Stop lets go of the web view at once, with no frame stepped in between.
        Assert.Null(player.webView);
    }
}
