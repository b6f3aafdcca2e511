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

    private const string Title = "Dusk & dawn \"run\" = fast\u2028ride";

    [ChromiumFact]
    public void ARecordedStreamPlaysAndSeeksLiesAcrossTheScreenAndTheBackKeyClosesIt()
    {
        var folder = Path.Combine(s.Server.MediaDirectory, "webplayer");
        Directory.CreateDirectory(folder);
        VideoMedia.Make(Path.Combine(folder, "ride_0.mp4"), "testsrc=size=320x180:rate=15:duration=10", withTone: 0);
        using var p = new PlatformGame(s.Server);
        p.StartUpDone();
        var entry = p.Entry;
        var events = new List<Dictionary<string, object>>();
        LiveEntry.LogEvent = (_, payload) => events.Add(payload);
        try
        {
            var stream = new RavidoStreamResponse
            {
                streamId = "st-rec-1", isLive = false, streamBlobLocation = s.Server.ContentRoot + "/media/webplayer/ride_0.mp4",
                streamTitle = Title, streamerName = "Ana", viewCount = 7,
            };
            var player = new RavidoWebPlayer(stream);
            Assert.True(entry.loadingScreenGO!.activeSelf);
            var view = player.webView!;
            Assert.True(p.Pump(() => view.isShowing, 20), "the player page never showed: " + view.failure);
            Assert.False(entry.loadingScreenGO.activeSelf);
            Assert.Equal(RavidoWebPlayer.Frames().portrait, view.frame);
            // Every value reached the page as the one value of its key.
            Assert.Equal(Title, Eval(p, view, "document.getElementById('title').textContent").data);
            Assert.Equal("RECORDED|7 views", Eval(p, view, "document.getElementById('kind').textContent + '|' + document.getElementById('views').textContent").data);

            Assert.Equal("playing", Eval(p, view, "window.player.video.muted = true; window.player.video.play().then(function () { return 'playing'; }, function (e) { return 'refused: ' + e; })").data);
            Assert.True(Until(p, view, "String(window.player.state().currentTime > 0.3)", "true"), "the recording did not play: " + Eval(p, view, "JSON.stringify(window.player.state())").data);
            Eval(p, view, "window.player.video.currentTime = 7.5; 'ok'");
            Assert.True(Until(p, view, "String(window.player.state().currentTime >= 7.5 && window.player.state().readyState >= 2)", "true"), "the seek did not land: " + Eval(p, view, "JSON.stringify(window.player.state())").data);
            // The browser took the file in parts, as a seek needs.
            var reads = s.Server.Journal.Matching("GET", "/media/webplayer/ride_0.mp4");
            Assert.Contains(reads, r => (r.Header("Range") ?? "").StartsWith("bytes=", StringComparison.Ordinal));

            // The page asks to lie across the screen; the back key brings it upright, and then closes it.
            Click(p, view, "btnLayout");
            Assert.True(p.Pump(() => player.isLandscape, 10), "openlandscape never arrived");
            Assert.Equal(DisplayOrientation.LandscapeLeft, Screen.orientation);
            Assert.Equal(RavidoWebPlayer.Frames().landscape, view.frame);
            view.BackKey();
            Assert.True(view.Alive() && view.isShowing);
            Assert.Equal(DisplayOrientation.Portrait, Screen.orientation);
            Assert.True(Until(p, view, "document.body.className", "portrait"), "the page was not told of the back key");
            Assert.True(p.Pump(() => view.frame == RavidoWebPlayer.Frames().portrait, 10), "the page's openportrait never arrived");
            Assert.Empty(events);
            view.BackKey();
            p.Game.Host.StepFrames(2);
            Assert.False(view.Alive());
            var stopped = Assert.Single(events);
            Assert.Equal(new object[] { "watch_stopped", "st-rec-1", false, "Ana" }, new[] { "action", "streamID", "isLive", "streamerName" }.Select(k => stopped[k]));
        }
        finally
        {
            LiveEntry.Reset();
        }
    }

    [ChromiumFact]
    public void ALiveStreamPlaysThroughHlsFromItsDownstreamAddress()
    {
        // Segments as the media relay serves them for a channel.
        var folder = Path.Combine(s.Server.MediaDirectory, "live", "ch-live");
        Directory.CreateDirectory(folder);
        var r = VideoMedia.Run("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=320x180:rate=15:duration=6",
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-g", "15", "-f", "hls", "-hls_time", "1", "-hls_list_size", "0",
            Path.Combine(folder, "index.m3u8")]);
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
        Assert.Equal("LIVE|true", Eval(p, view, "document.getElementById('kind').textContent + '|' + window.player.state().hls").data);
        Eval(p, view, "window.player.video.muted = true; window.player.video.play().catch(function () {}); 'ok'");
        Assert.True(Until(p, view, "String(window.player.state().currentTime > 0.5)", "true", 20), "the live stream did not play: " + Eval(p, view, "JSON.stringify(window.player.state()) + document.getElementById('status').textContent").data);
        Assert.NotEmpty(s.Server.Journal.Matching("GET", "/media/live/ch-live/index"));
        player.Stop();
        Assert.Null(player.webView);
    }
}
