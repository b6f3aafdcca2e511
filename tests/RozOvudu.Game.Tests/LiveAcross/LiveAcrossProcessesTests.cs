using System.Diagnostics;
using RozOvudu.TestSupport;
using Xunit.Abstractions;

namespace RozOvudu.Game.Tests.LiveAcross;

/// <summary>Runs where the media relay can run (CI installs it).</summary>
public sealed class LiveAcrossFactAttribute : FactAttribute
{
    public LiveAcrossFactAttribute() => Skip = new RozOvudu.Game.Tests.Streaming.RelayFactAttribute().Skip;
}

/// <summary>
/// Two players in separate game processes, each in its window on one virtual screen, meet
/// through one platform server process (its messaging hub and its media relay): A streams a ride,
/// B finds it, watches, chats and cheers; then the faults of a real network between them.
/// </summary>
public sealed class LiveAcrossProcessesTests
{
    private const string StreamerChat = "StreamChatPanel";
    private const string WatchChat = "WatchChatPanel";

    private readonly ITestOutputHelper output;

    public LiveAcrossProcessesTests(ITestOutputHelper output) => this.output = output;

    private static string Shots => TestPaths.Artifacts("screenshots/live-across");

    /// <summary>A live, B on its watch screen with A's picture arriving; A's channel, stream id and time live.</summary>
    private static (string channel, string streamId, Stopwatch live) AStreamsAndBWatches(LiveSession s, bool ride)
    {
        Parallel.Invoke(() => LiveSession.Enter(s.A), () => LiveSession.Enter(s.B));
        var live = LiveSession.GoLive(s.A, "Night run", "Coast road at dusk");
        if (ride) LiveSession.Ride(s.A);
        var channel = (string)s.A.Get("OrbeloLiveStream.rtc_channel_name")!;
        var streamId = (string)s.Stream(channel)!["streamId"]!;
        LiveSession.Browse(s.B);
        LiveSession.Open(s.B, streamId);
        s.B.Do("wait-until get LiveVideoProbe.watchedFrames > 10 40");
        Assert.Equal(channel, (string)s.B.Get("LiveVideoProbe.watchedChannel")!);
        return (channel, streamId, live);
    }

    [LiveAcrossFact]
    public void APlayerStreamsARideAnotherWatchesChatsAndCheersThenReplaysTheRecording()
    {
        using var s = new LiveSession(output);
        Parallel.Invoke(() => LiveSession.Enter(s.A), () => LiveSession.Enter(s.B));

        var wentLive = LiveSession.GoLive(s.A, "Night run", "Coast road at dusk");
        LiveSession.Ride(s.A);
        var channel = (string)s.A.Get("OrbeloLiveStream.rtc_channel_name")!;
        var record = s.Stream(channel)!;
        Assert.True((bool)record["isLive"]!);
        var streamId = (string)record["streamId"]!;

        // B's live list names A's stream; its card opens the watch screen on A's picture.
        LiveSession.Browse(s.B);
        var listed = s.B.Texts("OrbeloBrowsePanel");
        Assert.Contains("Live Streams", listed);
        Assert.Contains("Night run", listed);
        s.B.Do("screenshot " + Path.Combine(Shots, "b-browse-live.png"));
        LiveSession.Open(s.B, streamId);
        s.B.Do("wait-until get LiveVideoProbe.watchedFrames > 10 40");

        // B's picture moves from frame to frame with A's ride.
        string seen1 = Path.Combine(s.Folder, "b-riding-1.png"), seen2 = Path.Combine(s.Folder, "b-riding-2.png");
        double moved = 0;
        ChildProcesses.WaitFor(() =>
        {
            LiveSession.KeepRiding(s.A);
            s.B.Do("call LiveVideoProbe.SaveWatched " + seen1 + " 320");
            s.B.Do("wait-real 0.5");
            s.B.Do("call LiveVideoProbe.SaveWatched " + seen2 + " 320");
            moved = new Thumbnail(seen1).DifferenceTo(new Thumbnail(seen2));
            return moved > 2;
        }, 30);
        var riding = new Thumbnail(seen1);
        output.WriteLine($"B's riding picture changed by {moved:F1} in half a second, brightness {riding.Brightness:F1}");
        Assert.True(moved > 2, $"B's picture does not move with A's ride ({moved:F2})");
        Assert.True(riding.Brightness > 40, $"B's picture is dark ({riding.Brightness:F1})");
        s.A.Do("screenshot " + Path.Combine(Shots, "a-streaming-ride.png"));
        s.B.Do("screenshot " + Path.Combine(Shots, "b-watching-ride.png"));

        // B's picture is A's: with A's ride paused, B's settles on A's frame (however far behind
        // B runs on a busy machine).
        LiveSession.Pause(s.A);
        s.A.Do("wait-real 1");
        string pushed = Path.Combine(Shots, "a-pushed-paused.png"), seen = Path.Combine(Shots, "b-watched-paused.png");
        s.A.Do("call LiveVideoProbe.SavePushed " + pushed + " 320");
        var sent = new Thumbnail(pushed);
        double apart = double.MaxValue;
        var settling = Stopwatch.StartNew();
        ChildProcesses.WaitFor(() =>
        {
            s.B.Do("call LiveVideoProbe.SaveWatched " + seen + " 320");
            apart = new Thumbnail(seen).DifferenceTo(sent);
            return apart < 8;
        }, 20);
        output.WriteLine($"B's picture {apart:F1} from A's paused one after {settling.Elapsed.TotalSeconds:F1} s");
        Assert.True(apart < 8, $"B's picture never became A's ({apart:F1} apart)");
        s.A.Do("click btnPauseContinue");

        // A chat line each way shows once on the other side (and once on the sender's own).
        LiveSession.Chat(s.B, WatchChat, "hello from the couch");
        s.A.Do("click btnStreamChat");
        Assert.Equal(1, LiveSession.ChatRowsOnceArrived(s.A, StreamerChat, "hello from the couch"));
        LiveSession.Chat(s.A, StreamerChat, "thanks for watching");
        Assert.Equal(1, LiveSession.ChatRowsOnceArrived(s.B, WatchChat, "thanks for watching"));
        Assert.Equal(1, LiveSession.ChatRows(s.B, WatchChat, "hello from the couch"));
        Assert.Equal(1, LiveSession.ChatRows(s.A, StreamerChat, "thanks for watching"));

        // B's hype taps count on A's side.
        s.B.Do("wait-until enabled btnHypeX 30");
        foreach (var tap in new[] { "X", "X", "X", "Y" }) s.B.Do("click btnHype" + tap);
        s.A.Do("wait-until get OrbeloLiveStream.xCount == 3 20");
        s.A.Do("wait-until get OrbeloLiveStream.yCount == 1 5");
        Assert.Equal(0, (int)s.A.Get("OrbeloLiveStream.aCount")!);

        // A stops; B's watch screen says so; A's encoder is gone.
        var live = LiveSession.StopStream(s.A, wentLive);
        s.B.Do("wait-until visible streamEndedObj 30");
        Assert.Equal("The stream has ended", s.B.Text("lblStreamEnded"));
        Assert.True(ChildProcesses.WaitFor(() => LiveSession.Ffmpegs(s.A).Length == 0, 15), "A's encoder outlived the stream");

        // The recording: an H.264 MP4 as long as the live part, on the stream's record.
        var mp4 = Path.Combine(s.Server.DataDirectory, "media", "recordings", channel + "_0.mp4");
        Assert.True(ChildProcesses.WaitFor(() => File.Exists(mp4) && !(bool)s.Stream(channel)!["isLive"]!, 40), "no recording of the stream");
        var (codec, seconds) = LiveSession.Probe(mp4);
        output.WriteLine($"live {live.TotalSeconds:F1} s, recorded {seconds:F1} s");
        Assert.Equal("h264", codec);
        Assert.InRange(seconds, live.TotalSeconds - 2, live.TotalSeconds + 2);
        Assert.EndsWith("/media/recordings/" + channel, (string)s.Stream(channel)!["streamBlobLocation"]!);

        // B finds it under the ended streams and plays it, seeking forward.
        LiveSession.LeaveBrowse(s.B);
        LiveSession.Browse(s.B);
        listed = s.B.Texts("OrbeloBrowsePanel");
        Assert.Contains("Ended streams", listed);
        Assert.DoesNotContain("Live Streams", listed);
        Assert.Contains("Night run", listed);
        // A recorded card opens the platform's player page on the recording (its playing and seeking
        // are shown in the page's own tests); the back key closes it.
        s.B.Do("click open-" + streamId);
        s.B.Do("wait-until get RavidoWebPlayer.IsShowing 30");
        s.B.Do("wait-real 3");
        s.B.Do("screenshot " + Path.Combine(Shots, "b-replay.png"));
        s.B.Do("key Escape tap");
        s.B.Do("wait-until get RavidoWebPlayer.IsOpen == false 10");
    }

    [LiveAcrossFact]
    public void WhenTheRelayDiesTheStreamerSaysSoAndStopsAndTheViewerSeesTheEnd()
    {
        using var s = new LiveSession(output);
        AStreamsAndBWatches(s, ride: false);
        var encoders = LiveSession.Ffmpegs(s.A);
        Assert.NotEmpty(encoders);

        int relay = s.Server.RelayProcessId;
        Assert.True(relay > 0 && ChildProcesses.Alive(relay), "no relay process");
        ChildProcesses.Signal(relay, 9);

        // A tries to get its video back to the relay for a while, and says so; the relay does not
        // come back, so the stream stops.
        s.A.Do("wait-until get LiveVideoProbe.pushReconnecting 20");
        s.A.Do("wait-until visible MessagingReconnecting 5");
        s.A.Do("wait-until visible StreamFailedPopup 45");
        Assert.Equal("Your live stream stopped", s.A.Text("lblStreamFailedTitle"));
        Assert.Contains("could not reach the streaming server", s.A.Text("lblStreamFailed"));
        Assert.False((bool)s.A.Get("OrbeloLive.IsStreamer")!);
        Assert.False((bool)s.A.Get("LiveVideoProbe.pushing")!);
        Assert.True(ChildProcesses.WaitFor(() => encoders.All(p => !ChildProcesses.Alive(p)) && LiveSession.Ffmpegs(s.A).Length == 0, 15),
            "an encoder was left behind");
        s.A.Do("screenshot " + Path.Combine(Shots, "a-relay-lost.png"));
        s.B.Do("wait-until visible streamEndedObj 30");
        // The notice goes when read.
        s.A.Do("click btnStreamFailedOk");
        s.A.Do("wait-until visible StreamFailedPopup == false 5");
    }

    [LiveAcrossFact]
    public void AViewerThatDiesMidWatchLeavesTheStreamerStreaming()
    {
        using var s = new LiveSession(output);
        var (channel, _, _) = AStreamsAndBWatches(s, ride: false);
        // (One viewer is sometimes counted more than once today; what matters here is the drop to none.)
        s.A.Do("wait-until text lblStreamViewers != \"0\" 20");

        s.B.Kill();
        s.A.Do("wait-until text lblStreamViewers == \"0\" 40");
        int before = (int)s.A.Get("LiveVideoProbe.pushedFrames")!;
        s.A.Do($"wait-until get LiveVideoProbe.pushedFrames > {before + 10} 20");
        Assert.True((bool)s.A.Get("OrbeloLive.IsStreamer")!);
        Assert.False((bool)s.A.Do("visible StreamFailedPopup")["visible"]!);
        Assert.True((bool)s.Stream(channel)!["isLive"]!);
        // The relay still carries A's channel: a fresh viewer reads pictures from it.
        Assert.True(RelayHasPictures(s.Server.RelayPublishRoot + channel), "the relay no longer carries A's stream");
    }

    [LiveAcrossFact]
    public void AfterTheServerRestartsTheStreamGoesOnForBothPlayersAndItsRecordingHoldsBothParts()
    {
        using var s = new LiveSession(output);
        var (channel, _, live) = AStreamsAndBWatches(s, ride: false);

        var firstPart = live.Elapsed;
        s.Server.Stop();
        // While the server is away both screens say they are getting their connections back.
        s.A.Do("wait-until get LiveVideoProbe.pushReconnecting 20");
        s.A.Do("wait-until visible MessagingReconnecting 20");
        s.B.Do("wait-until visible MessagingReconnecting 30");
        var away = live.Elapsed;
        s.Server.StartAgain();
        output.WriteLine($"the server went down {firstPart.TotalSeconds:F1} s into the stream and was back {(live.Elapsed - firstPart).TotalSeconds:F1} s later (stopping took {(away - firstPart).TotalSeconds:F1} s)");

        // The relay came back on its old address: A's video is back on it within a few seconds, and
        // A is still live, with one encoder.
        s.A.Do("wait-until get LiveVideoProbe.pushReconnecting == false 20");
        var after = Stopwatch.StartNew();
        Assert.True((bool)s.A.Get("OrbeloLive.IsStreamer")!);
        Assert.False((bool)s.A.Do("visible StreamFailedPopup")["visible"]!);
        Assert.Single(LiveSession.Ffmpegs(s.A));
        int pushed = (int)s.A.Get("LiveVideoProbe.pushedFrames")!;
        s.A.Do($"wait-until get LiveVideoProbe.pushedFrames > {pushed + 10} 20");

        // B's messaging is back and so is its picture; the stream never ended for it.
        s.B.Do("wait-until visible MessagingReconnecting == false 40");
        long seen = (long)s.B.Get("LiveVideoProbe.watchedFrames")!;
        s.B.Do($"wait-until get LiveVideoProbe.watchedFrames > {seen + 10} 40");
        Assert.False((bool)s.B.Do("visible streamEndedObj")["visible"]!);
        Assert.True((bool)s.Stream(channel)!["isLive"]!);
        s.A.Do("wait-until visible MessagingReconnecting == false 20");

        // A chat line still gets across.
        LiveSession.Chat(s.B, WatchChat, "still here");
        s.A.Do("click btnStreamChat");
        Assert.Equal(1, LiveSession.ChatRowsOnceArrived(s.A, StreamerChat, "still here"));

        // A stops; B shows the end; the recording holds the part before the restart and the part after.
        var secondPart = LiveSession.StopStream(s.A, after);
        s.B.Do("wait-until visible streamEndedObj 30");
        var mp4 = Path.Combine(s.Server.DataDirectory, "media", "recordings", channel + "_0.mp4");
        Assert.True(ChildProcesses.WaitFor(() => File.Exists(mp4) && !(bool)s.Stream(channel)!["isLive"]!, 40), "no recording of the stream");
        var (codec, seconds) = LiveSession.Probe(mp4);
        output.WriteLine($"live {firstPart.TotalSeconds:F1} s before the restart and {secondPart.TotalSeconds:F1} s after, recorded {seconds:F1} s");
        Assert.Equal("h264", codec);
        Assert.InRange(seconds, firstPart.TotalSeconds + secondPart.TotalSeconds - 3, firstPart.TotalSeconds + secondPart.TotalSeconds + 6);
    }

    /// <summary>Whether ffmpeg reads a few pictures from a relay address.</summary>
    private static bool RelayHasPictures(string url)
    {
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-rw_timeout", "10000000", "-i", url, "-frames:v", "5", "-f", "null", "-" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30000))
        {
            p.Kill();
            return false;
        }
        return p.ExitCode == 0;
    }
}
