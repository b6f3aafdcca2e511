/*
 * Tests live video from the broadcaster's capture through an ffmpeg encoder and the platform
 * server's nginx relay to a viewer, plus the recording made on the way. RelayVideoTests builds the
 * streamer on one game object, goes live, then watches, kills or stalls the push and checks
 * panels, platform requests and process ids. It shortens static time limits in its constructor and
 * sets them back in Dispose, which also restarts a killed relay. LiveChannelAddressTests covers
 * how a play address is formed, and RelayWindowTests runs the game in a second process and
 * compares its screenshots. Tests that need the relay carry attributes that skip them where it is
 * missing.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;
using RozOvudu.PlatformServer.Relay;
using RozOvudu.Streaming;
using RozOvudu.Streaming.Capture;
using RozOvudu.Game.Tests.Video;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>Runs where nginx and its RTMP module are installed (CI installs both).</summary>
public sealed class RelayFactAttribute : FactAttribute
{
    /// <summary>
    /// A Skip text makes xUnit report the test as skipped with that reason, while null lets it run.
    /// The nginx program is looked for first and its RTMP module second, so the reason names the
    /// first thing missing.
    /// </summary>
    public RelayFactAttribute()
    {
        if (MediaRelay.FindNginx("auto", out var why) == null) Skip = "no media relay here: " + why;
        else if (!File.Exists(MediaRelay.DebianModulePath)) Skip = "no media relay here: install libnginx-mod-rtmp";
    }
}

public sealed class RelayTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Builds a fact attribute only to take over its verdict, which keeps both attributes on the
    /// same rule; a null Skip passes through and the theory runs.
    /// </summary>
    public RelayTheoryAttribute() => Skip = new RelayFactAttribute().Skip;
}

/// <summary>Paints the whole picture a colour that changes every frame, so that a pushed picture is never dark or still.</summary>
public sealed class ChangingPicture : MonoBehaviour
{
    public int frames;

    protected override void Update()
    {
        frames++;
        // t runs from 0 to 59/60 and starts over after 60 frames. At frame 30 it is 0.5 and the
        // colour is (0.6, 0.55, 0.5). Red and green do not fall below 0.3 and blue stays at 0.5,
        // which keeps the picture bright enough for the brightness check.
        float t = frames % 60 / 60f;
        RenderPipeline.clearColor = new Color(0.3f + 0.6f * t, 0.8f - 0.5f * t, 0.5f, 1f);
    }
}

/// <summary>
/// The real streamer and capture push through the real encoder to the platform server's relay,
/// and the stream player reads it back; failures of the push stop the stream on screen.
/// </summary>
public sealed class RelayVideoTests : StreamerTestBase
{
    /// <summary>
    /// Read when the test object is made, before ChangingPicture starts to overwrite the static
    /// clear colour, so that Dispose can put it back.
    /// </summary>
    private readonly Color oldClear = RenderPipeline.clearColor;
    /// <summary>
    /// Set by BuildRealStreamer. A test that needs a failing address changes its rtmpServer after
    /// that call and before going live.
    /// </summary>
    private OrbeloLiveCapture real = null!;

    public RelayVideoTests(LivePlatformServer fixture) : base(fixture)
    {
        CaptureDevices.Source = new FixedCaptureDevices();
        // With a stall limit of 1 second and a reconnect limit of 4, the failure tests can finish
        // inside their waits of 10 to 30 seconds.
        FfmpegDirectPush.StallLimit = TimeSpan.FromSeconds(1);
        FfmpegPushingClient.ReconnectLimit = TimeSpan.FromSeconds(4);
    }

    public override void Dispose()
    {
        // The limits are static and outlive the test object, so they are set to 5 and 15 seconds
        // again for the tests that follow.
        FfmpegDirectPush.StallLimit = TimeSpan.FromSeconds(5);
        FfmpegPushingClient.ReconnectLimit = TimeSpan.FromSeconds(15);
        RenderPipeline.clearColor = oldClear;
        CaptureDevices.Reset();
        PlayerLinks.Reset();
        // The relay the fixture shares may have been killed here.
        if (server.Relay?.Running != true) server.RestartMediaRelayAsync().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>
    /// Call this first in a test: it fills real, hub and streamer, which the other helpers rely on.
    /// The capture and the picture are on the object before OrbeloLive is added, and liveStream is
    /// read straight after that. The host takes one step before execute hands over the server's
    /// parameters.
    /// </summary>
    private void BuildRealStreamer()
    {
        StartSdk();
        var go = new GameObject("OrbeloZelko");
        real = go.AddComponent<OrbeloLiveCapture>();
        go.AddComponent<ChangingPicture>();
        hub = go.AddComponent<OrbeloLive>();
        streamer = (OrbeloLiveStream)hub.liveStream!;
        host.Step();
        hub.execute(ServerLiveParams);
        Settle();
    }

    /// <summary>
    /// Looks the push up anew on each use, because reconnecting replaces it with another object.
    /// Keep the result in a local to follow one particular encoder.
    /// </summary>
    private FfmpegDirectPush Push => ((FfmpegPushingClient)streamer.RTCClient!).directPush!;

    /// <summary>
    /// Average absolute difference per byte over the shorter length: {10, 20} against {13, 15}
    /// gives (3 + 5) / 2 = 4. Empty input gives 0, which reads as no change.
    /// </summary>
    private static double MeanDifference(byte[] a, byte[] b)
    {
        long sum = 0;
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++) sum += Math.Abs(a[i] - b[i]);
        return n == 0 ? 0 : (double)sum / n;
    }

    /// <summary>
    /// Asks Linux's /proc, where an ended process keeps its entry until its parent collects it.
    /// Such a zombie shows state Z after the bracketed program name in stat, and counts as gone
    /// here.
    /// </summary>
    private static bool Alive(int pid) => Directory.Exists("/proc/" + pid) && !File.ReadAllText("/proc/" + pid + "/stat").Contains(") Z ");

    /// <summary>The stream player on the watch screen, playing the streamer's live channel.</summary>
    private OrbeloVideoPlayer Watch()
    {
        var root = UIRoot.Create("WatchUI");
        var player = StreamPlayerView.Build(root.transform);
        player.watchStream = new WatchDouble();
        host.Step();
        // The streamer must already be live, since its stream id and channel name fill the
        // response given to the player.
        player.playRecordedVideo(new RavidoStreamResponse { streamId = streamer.streamResponse!.streamId, channelName = streamer.rtc_channel_name, isLive = true }, (_, _) => { }, () => { });
        return player;
    }

    /// <summary>
    /// One run follows a stream through its whole life, and the order matters: the process ids are
    /// taken before the stop, the recording is awaited after it, and the replay needs the platform
    /// to list that recording.
    /// </summary>
    [RelayFact]
    public void APushFromTheEncoderIsWatchedThroughTheRelayAndRecordedAsAnMp4OfTheLivePart()
    {
        BuildRealStreamer();
        // The push may start a while before its first frames are counted on a busy machine, so the
        // live part lies between these two starts.
        var goingLive = DateTime.UtcNow;
        GoLiveAndWait();
        var push = Push;
        Assert.True(Pump(() => push.framesWritten > 10), "no frames reached the encoder");
        var wentLive = DateTime.UtcNow;
        // The encoder yields to the game: below its priority, on one thread for a 720p30 stream.
        using (var encoder = Process.GetProcessById(push.processId))
            Assert.Equal(ProcessPriorityClass.BelowNormal, encoder.PriorityClass);
        // This only builds an argument list and starts no process, so the address need not answer.
        // The element after -threads is that option's value.
        var args = FfmpegDirectPush.Arguments("rtmp://127.0.0.1:1/live/x", new VideoEncoderSettings { width = 1280, height = 720, frameRate = 30, bitrate = 2500 });
        Assert.Equal("1", args[args.IndexOf("-threads") + 1]);
        Assert.StartsWith(server.Relay!.PublishRoot, ((FfmpegPushingClient)streamer.RTCClient!).pushAddress);

        var player = Watch();
        var channel = streamer.rtc_channel_name;
        // Find may give null until the channel's reader exists, hence the null-safe count;
        // comparing null with 2 is false, so the wait simply goes on.
        Assert.True(Pump(() => LiveRelayPictures.Find(channel)?.Shown > 2, 20000), "the viewer never showed a relay picture");
        var reader = LiveRelayPictures.Find(channel)!;
        // The copy freezes the first sample, so the comparison below still works if the reader
        // reuses its buffer for later pictures.
        var first = (byte[])reader.LastPixels!.Clone();
        Assert.True(LiveVideoProbe.Brightness(first) > 60, "the watched picture is dark: " + LiveVideoProbe.Brightness(first));
        long seen = reader.Shown;
        // The picture cycles, so two samples can land on the same phase: wait for one that differs.
        Assert.True(Pump(() => reader.Shown > seen + 10 && MeanDifference(first, reader.LastPixels!) > 8, 20000),
            "the watched picture did not change: " + MeanDifference(first, reader.LastPixels!));
        // Scripts see the same: what is pushed and what is watched, saved side by side.
        Assert.Equal(channel, LiveVideoProbe.watchedChannel);
        Assert.True(LiveVideoProbe.pushing);
        var pictures = RozOvudu.TestSupport.TestPaths.Artifacts("relay-video");
        Assert.True(LiveVideoProbe.SavePushed(Path.Combine(pictures, "pushed.png"), 160));
        Assert.True(LiveVideoProbe.SaveWatched(Path.Combine(pictures, "watched.png"), 160));
        // The view on the watch screen shows those pictures.
        var surface = player.mediaPlayerLoaded!.GetComponent<StreamVideoSurface>()!;
        // Identity is checked, not likeness: the screen must show the reader's own texture and not
        // a copy.
        Assert.Same(reader.Picture, surface.GetComponent<Sprite>()!.texture);

        // A second viewer reading the relay goes away; the broadcaster keeps streaming.
        using var other = new LiveVideoReader(reader.Url, 160, 90);
        // This reader takes the relay address directly, without a player. It is disposed by hand
        // below to act as a viewer who leaves; the using covers a failure before that point.
        Assert.True(Pump(() => other.Decoded > 3, 20000), "a second viewer saw nothing: " + other.Failure);
        other.Dispose();
        // Counted from after the viewer has left, so more than 20 further frames prove that the
        // push went on without it.
        int before = push.framesWritten;
        Assert.True(Pump(() => push.framesWritten > before + 20));
        Assert.True(hub.IsStreamer);
        Assert.Null(push.failure);

        // Both ids are kept now, because the push and the reader may no longer be reachable once
        // the stream and the player have closed.
        int pushPid = push.processId;
        int viewerPid = reader.ProcessId;
        // The later start gives the shortest live time and the earlier start the longest. With 12
        // and 15 seconds, the recording may last from 10 to 17, as the check below allows 2
        // seconds of slack on either side.
        var live = DateTime.UtcNow - wentLive;
        var longest = DateTime.UtcNow - goingLive;
        streamer.btn_stopStream();
        Assert.True(Pump(() => !streamer.StreamPanel!.activeSelf));
        Assert.True(Pump(() => Requests("POST", "/api/v1/livesdk/updatestream").Any(e => e.Body.Contains("\"isLive\":false"))), "the end of the stream never reached the platform");
        // Blocks for up to 30 seconds without stepping the game, so the request that ends the
        // stream is pumped through first.
        var mp4 = server.Recordings!.WaitForMp4Async(channel, TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        Assert.NotNull(mp4);
        Assert.True(WaitFor(() => !Alive(pushPid)), "the encoder outlived the stream");
        var (codec, duration) = Probe(mp4!);
        Assert.Equal("h264", codec);
        Assert.InRange(duration, live.TotalSeconds - 2, longest.TotalSeconds + 2);
        Assert.False(streamer.streamFailedPanel!.activeSelf);

        // Leaving the watch screen ends the decoder.
        player.closingWatchPanel();
        Assert.True(WaitFor(() => !Alive(viewerPid)), "the decoder outlived the player");
        Assert.Null(LiveRelayPictures.Find(channel));

        // The recording is listed under the ended streams and plays from the platform with seeking.
        hub.getLiveStreams();
        Assert.True(Pump(() => hub.categoryStream.TryGetValue(OrbeloLive.EndedCategory, out var ended) && ended.Any(x => x.channelName == channel)), "the recording is not listed");
        var recorded = hub.categoryStream[OrbeloLive.EndedCategory].First(x => x.channelName == channel);
        Assert.EndsWith("/media/recordings/" + channel + "_0.mp4", recorded.streamBlobLocation);
        var root = UIRoot.Create("RecordedUI");
        var replay = StreamPlayerView.Build(root.transform);
        host.Step();
        replay.playRecordedVideo(recorded, (_, _) => { }, () => { });
        Assert.True(Pump(() => replay.MediaPlayer?.State == MediaPlayerState.PLAYING && replay.totalDuration >= 2, 20000), "the recording did not play");
        // Setting the bar between the start and stop calls imitates a drag. For a 12 second
        // recording the seek goes to 11, and a position of 10.5 or later passes.
        replay.OnSlideStartTimeSlider();
        replay.seekBar!.value = replay.totalDuration - 1;
        replay.OnSlideStopTimeSlider();
        Assert.True(Pump(() => replay.GetVideoTime() >= replay.totalDuration - 1.5, 20000), "the seek did not land: " + replay.GetVideoTime());
        replay.closingWatchPanel();
    }

    /// <summary>
    /// The cases differ in when the push fails: the refused one does not get through at all, while
    /// killing the relay breaks a push that is already live.
    /// </summary>
    public static TheoryData<string> PushFailures() => new() { "refused", "relay killed" };

    [RelayTheory]
    [MemberData(nameof(PushFailures))]
    public void ALostPushStopsTheStreamSaysWhyAndLeavesNoEncoder(string failure)
    {
        BuildRealStreamer();
        if (failure == "refused") real.rtmpServer = $"rtmp://127.0.0.1:{ClosedPort()}/live/";
        GoLive();
        bool sawLive = false;
        // sawLive is latched with |=, so a live panel seen in just one poll still counts. The wait
        // ends at the first sign of either result, and for a refused push that must be the failure
        // panel alone.
        Assert.True(Pump(() => (sawLive |= streamer.StreamPanel!.activeSelf || streamer.ConnectionSuccessPanel!.activeSelf) || streamer.streamFailedPanel!.activeSelf),
            "the stream neither went live nor failed");
        // A push that never got through is never shown as live.
        Assert.Equal(failure != "refused", sawLive);
        // 0 stands for no known encoder: the refused case takes no process id and skips the check
        // for a leftover process further down.
        int pushPid = 0;
        if (failure != "refused")
        {
            Assert.True(Pump(() => Push.framesWritten > 10));
            pushPid = Push.processId;
            // KILL cannot be caught, so the relay gets no chance to close its connections in an
            // orderly way. Dispose starts it again for the shared fixture.
            Signal(server.Relay!.ProcessId, "KILL");
            // It tries to get back for a while, and says so, before it gives up.
            Assert.True(Pump(() => LiveVideoProbe.pushReconnecting, 10000), "the lost push never tried to get back");
            Assert.True(hub.IsStreamer);
        }
        Assert.True(Pump(() => streamer.streamFailedPanel!.activeSelf, 30000), "the failure was never shown");
        Assert.False(streamer.StreamPanel!.activeSelf);
        Assert.False(hub.IsStreamer);
        Assert.NotNull(streamer.lastFailure);
        var text = streamer.streamFailedLabel!.text;
        Assert.Contains(streamer.lastFailure!, text);
        if (pushPid != 0) Assert.True(WaitFor(() => !Alive(pushPid)), "an encoder was left behind");
        Assert.Null(((FfmpegPushingClient)StreamerLinks.VideoEngine()).directPush);
        // The stream is over on the platform too.
        Assert.True(Pump(() => Requests("POST", "/api/v1/livesdk/updatestream").Any(e => e.Body.Contains("\"isLive\":false"))));

        // The notice goes away when read.
        Control("btnStreamFailedOk").SimulateClick();
        Assert.False(streamer.streamFailedPanel!.activeSelf);
    }

    [RelayFact]
    public void AStalledEncoderIsReplacedAndTheStreamGoesOnWithoutAFailure()
    {
        BuildRealStreamer();
        GoLiveAndWait();
        Assert.True(Pump(() => Push.framesWritten > 10));
        // Held for comparison, because Push will return the replacement later on.
        var stalled = Push;
        var strip = streamer.StreamPanel!.GetComponent<MessagingStatusLine>()!.line!;
        // STOP freezes the encoder without ending it: the process still exists but reads nothing
        // more, so the trouble has to be noticed by the lack of progress and not by an exit.
        Signal(stalled.processId, "STOP");

        bool said = false;
        // Success needs three things: the status line was seen in some poll, the push is a
        // different object from the stalled one, and reconnecting is over. The line is latched in
        // said because it is hidden again once the push is back.
        Assert.True(Pump(() =>
            {
                said |= strip.activeSelf;
                return said && ((FfmpegPushingClient)streamer.RTCClient!).directPush is { } p && p != stalled && !LiveVideoProbe.pushReconnecting;
            }, 20000),
            "the push never came back: " + streamer.lastFailure + "; reconnecting " + LiveVideoProbe.pushReconnecting + ", push " + (((FfmpegPushingClient)streamer.RTCClient!).directPush?.failure ?? "none"));
        Assert.True(said, "the stream panel never said it was reconnecting");
        Assert.True(Pump(() => !strip.activeSelf));
        Assert.True(WaitFor(() => !Alive(stalled.processId)), "the stalled encoder was left behind");
        var back = Push;
        Assert.True(Pump(() => back.framesWritten > 10), "the new encoder takes no frames");
        Assert.True(hub.IsStreamer);
        Assert.False(streamer.streamFailedPanel!.activeSelf);
        streamer.btn_stopStream();
    }

    /// <summary>
    /// A plain Fact and not a RelayFact: an empty server address leaves nothing to push to, so a
    /// missing nginx is no reason to skip this test.
    /// </summary>
    [Fact]
    public void WithoutAStreamingServerGoingLiveSaysLiveVideoIsUnavailable()
    {
        BuildRealStreamer();
        real.rtmpServer = "";
        GoLive();
        Assert.True(Pump(() => streamer.streamFailedPanel!.activeSelf), "the missing server was never shown");
        Assert.Contains("live video is unavailable", streamer.lastFailure);
        Assert.False(hub.IsStreamer);
    }

    /// <summary>
    /// Sends a Unix signal through the kill program and waits for that program to end, so the
    /// signal has been sent by the time this returns.
    /// </summary>
    private static void Signal(int pid, string signal)
    {
        using var p = Process.Start("kill", new[] { "-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
        p.WaitForExit();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. Stopping the listener leaves nobody on it, so a
    /// connection there is refused as long as no other program takes the port in the meantime.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Polls by sleeping, without stepping the game, so it suits conditions that other processes
    /// fulfil. The condition is tried once more after the deadline, so one that comes true during
    /// the last sleep still counts.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, int ms = 10000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }

    /// <summary>
    /// ffprobe prints the codec of the first video stream on the first line and the file's length
    /// on the last, so h264 followed by 12.5 becomes (h264, 12.5). Invariant parsing reads the
    /// decimal point the same way in any locale.
    /// </summary>
    private static (string codec, double duration) Probe(string file)
    {
        var psi = new ProcessStartInfo("ffprobe") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name:format=duration", "-of", "csv=p=0", file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        p.WaitForExit();
        return (lines[0], double.Parse(lines[^1], System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>Where a viewer reads a channel: only a streaming server and a clean channel name make an address.</summary>
[Collection(LivePlatformCollection.Name)]
public sealed class LiveChannelAddressTests : IDisposable
{
    /// <summary>
    /// LiveEntry.Config is static, so the configuration a row puts in must be taken out again
    /// afterwards.
    /// </summary>
    public void Dispose() => LiveEntry.Reset();

    /// <summary>
    /// A play address is the server text with the channel appended, which relies on the server's
    /// trailing slash. The rows accept rtmp and rtmps servers and refuse a channel that is empty or
    /// holds a slash, a space or a line break. The trailing line break is worth its own row, since
    /// a .NET pattern ending in $ would let it through.
    /// </summary>
    [Theory]
    [InlineData("rtmp://127.0.0.1:4000/live/", "chan_1-A", "rtmp://127.0.0.1:4000/live/chan_1-A")]
    [InlineData("rtmps://relay.example/live/", "abc", "rtmps://relay.example/live/abc")]
    [InlineData("rtmp://127.0.0.1:4000/live/", "a/b", null)]
    [InlineData("rtmp://127.0.0.1:4000/live/", "a b", null)]
    [InlineData("rtmp://127.0.0.1:4000/live/", "ch\n", null)]
    [InlineData("rtmp://127.0.0.1:4000/live/", "", null)]
    [InlineData("http://127.0.0.1:4000/live/", "abc", null)]
    [InlineData("-i /etc/passwd ", "abc", null)]
    [InlineData("", "abc", null)]
    [InlineData(null, "abc", null)]
    public void OnlyAStreamingServerAndACleanChannelMakeAPlayAddress(string? server, string channel, string? expected)
    {
        LiveEntry.Config = () => new RavidoConfig { zelkoConfig = new ZelkoConfig { liveParams = new LiveParams { orbeloRTMPServer = server } } };
        Assert.Equal(expected, LiveChannels.PlayAddress(channel, out var why));
        // The reason must be filled when no address comes back and empty when one does.
        Assert.Equal(expected == null, why.Length > 0);
    }
}

/// <summary>Another game process, in its window, watches a channel pushed to this server's relay.</summary>
public sealed class RelayWindowTests
{
    /// <summary>
    /// The game process and this test share only the relay and a settings file, so a moving picture
    /// in the screenshots shows that the whole path works across processes.
    /// </summary>
    [RelayFact]
    public async Task AGameInAnotherProcessShowsTheRelaysPictureInItsStreamPlayer()
    {
        await using var server = await RozOvudu.PlatformServer.PlatformServerHost.StartAsync(new RozOvudu.PlatformServer.PlatformServerOptions());
        var data = RozOvudu.TestSupport.TestPaths.TempDir();
        var settings = Path.Combine(data, "settings.json");
        await File.WriteAllTextAsync(settings, server.SdkSettingsJson());
        const string channel = "window-watch-1";
        // The -re option feeds the pattern at its real rate, so -t 60 keeps the channel live for
        // about a minute, and both screenshots have to fall within it. A key frame after 30
        // frames, or one second, lets a viewer who joins late start decoding soon.
        using var push = Process.Start(new ProcessStartInfo("ffmpeg", new[]
        {
            "-hide_banner", "-loglevel", "error", "-re", "-f", "lavfi", "-i", "testsrc2=size=640x360:rate=30", "-t", "60",
            "-c:v", "libx264", "-preset", "veryfast", "-tune", "zerolatency", "-g", "30", "-f", "flv", server.Relay!.PublishRoot + channel,
        }) { RedirectStandardError = true })!;
        try
        {
            var shots = RozOvudu.TestSupport.TestPaths.Artifacts("screenshots");
            string first = Path.Combine(shots, "relay-watch-1.png"), second = Path.Combine(shots, "relay-watch-2.png");
            // Clearing leftovers makes sure that the pictures compared below come from this run;
            // File.Delete does nothing when the file is missing.
            File.Delete(first);
            File.Delete(second);
            var script = Path.Combine(data, "watch.txt");
            // The script waits for more than 10 watched frames before it takes a picture, and for
            // a real second between the two, so that the test pattern has moved.
            File.WriteAllLines(script,
            [
                // The platform entry starts with the menu.
                "key Space tap",
                "wait-scene menuScene 30",
                "wait-until get OrbeloLive.isEnabled 30",
                "call LiveVideoProbe.Watch " + channel,
                "wait-until get LiveVideoProbe.watchedFrames > 10 40",
                "wait-real 1",
                "screenshot " + first,
                "wait-real 1",
                "screenshot " + second,
                "call LiveVideoProbe.CloseWatch",
                "quit",
            ]);
            // Waits for the game to quit at the end of the script, for at most 180 seconds. The
            // environment variable names the settings file, which leads the game to this test's
            // server.
            var r = RozOvudu.TestSupport.Subprocess.RunApp(["--data-dir", Path.Combine(data, "game"), "--automation", script], window: true, timeoutSeconds: 180,
                env: new Dictionary<string, string> { ["ZELKO_SDK_SETTINGS"] = settings });
            // Only the automation's own lines: the rest is the machine's sound set-up talking.
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n" + string.Join("\n", r.Stdout.Split('\n').Where(l => l.Contains("automation") || l.Contains("live video"))));

            // The player's video area (the middle of the screen) shows the moving test picture.
            var (lit, changed) = MovingPicture.Sample(MovingPicture.Load(first), MovingPicture.Load(second), 320, 200, 960, 480);
            // Both counts are needed: lit samples show that something is drawn, but a frozen
            // picture would pass that check alone.
            Assert.True(lit > 3000, $"the player area is dark ({lit} lit samples)");
            Assert.True(changed > 200, $"the picture did not move ({changed} samples)");
        }
        finally
        {
            // Runs after a failed assertion too, so the pushing ffmpeg is not left behind; it may
            // already have ended by itself after its minute.
            if (!push.HasExited) push.Kill();
        }
    }
}
