using System.Diagnostics;
using System.Globalization;
using RozOvudu.Platform;
using RozOvudu.TestSupport;
using Xunit.Abstractions;

namespace RozOvudu.Game.Tests.LiveAcross;

/// <summary>
/// The live screens between two game processes and one platform server, reached by clicks: B
/// finds A's stream by its picture, watches, chats and cheers, takes up A's challenge and rides it,
/// and afterwards replays A's recording in the platform's player page with the comments at their
/// times, which counts one more view on the card.
/// </summary>
public sealed class LiveScreensAcrossTests
{
    private const string StreamerChat = "StreamChatPanel";
    private const string WatchChat = "WatchChatPanel";

    private readonly ITestOutputHelper output;

    public LiveScreensAcrossTests(ITestOutputHelper output) => this.output = output;

    private static string Shots => TestPaths.Artifacts("screenshots/live-across");

    [LiveAcrossFact]
    public void BFindsAsStreamByItsPictureWatchesTakesUpTheChallengeAndReplaysTheRecording()
    {
        using var s = new LiveSession(output);
        Parallel.Invoke(() => LiveSession.Enter(s.A), () => LiveSession.Enter(s.B));
        var live = LiveSession.GoLive(s.A, "Challenge night", "Who rides the coast best");
        var channel = (string)s.A.Get("OrbeloLiveStream.rtc_channel_name")!;
        var streamId = (string)s.Stream(channel)!["streamId"]!;

        // A rides a match and holds it paused: the picture on A's stream stands still and is unlike B's menu.
        LiveSession.Ride(s.A);
        LiveSession.Pause(s.A);
        s.A.Do("wait-real 2");

        // B's live card shows a picture the platform took of A's stream: A's paused ride.
        LiveSession.Browse(s.B);
        Assert.Contains("Challenge night", s.B.Texts("OrbeloBrowsePanel"));
        string card = Path.Combine(s.Folder, "b-card.png"), pushed = Path.Combine(s.Folder, "a-pushed.png"), menu = Path.Combine(s.Folder, "b-menu.png");
        LiveSession.SaveCardPicture(s.B, streamId, card);
        s.A.Do("call LiveVideoProbe.SavePushed " + pushed + " 320");
        s.B.Do("screenshot " + menu);
        s.B.Do("screenshot " + Path.Combine(Shots, "b-browse-card.png"));
        var thumb = new Thumbnail(card);
        double toA = thumb.DifferenceTo(new Thumbnail(pushed)), toB = thumb.DifferenceTo(new Thumbnail(menu));
        output.WriteLine($"card picture: {toA:F1} from A's picture, {toB:F1} from B's own screen");
        Assert.True(toA < 12, $"B's card does not show A's picture ({toA:F1} apart)");
        Assert.True(toA * 2 < toB, $"B's card is as near B's own screen ({toB:F1}) as A's picture ({toA:F1})");

        // B opens the card and watches, windowed and full screen.
        LiveSession.Open(s.B, streamId);
        s.B.Do("wait-until get LiveVideoProbe.watchedFrames > 10 40");
        s.B.Do("screenshot " + Path.Combine(Shots, "b-watch-windowed.png"));
        s.B.Do("click btnWatchFullScreen");
        s.B.Do("wait-until visible btnExitFullScreen 5");
        s.B.Do("wait-real 1");
        s.B.Do("screenshot " + Path.Combine(Shots, "b-watch-fullscreen.png"));
        s.B.Do("click btnExitFullScreen");
        s.B.Do("wait-until visible btnWatchFullScreen 5");

        // B's comment reaches A.
        LiveSession.Chat(s.B, WatchChat, "first from the couch");
        var firstSaid = live.Elapsed;
        s.A.Do("click btnStreamChat");
        Assert.Equal(1, LiveSession.ChatRowsOnceArrived(s.A, StreamerChat, "first from the couch"));
        // A puts the chat away again (open, it covers the right of the screen, where pop-ups have their close buttons).
        s.A.Do("click btnStreamChat");

        // A's match is running (the ride said so itself), so B may cheer, and A counts it.
        s.B.Do("wait-until enabled btnHypeX 30");
        foreach (var tap in new[] { "X", "X", "B" }) s.B.Do("click btnHype" + tap);
        s.A.Do("wait-until get OrbeloLiveStream.xCount == 2 20");
        s.A.Do("wait-until get OrbeloLiveStream.bCount == 1 5");

        // A leaves the match: B's cheering closes, and A may challenge again.
        LiveSession.LeaveRide(s.A);
        s.B.Do("wait-until enabled btnHypeX == false 30");
        s.A.Do("click btnStreamChat");
        s.A.Do("wait-until visible StreamChatPanel/inputChatMessage 5");
        LiveSession.Chat(s.A, StreamerChat, "who wants a race");
        var secondSaid = live.Elapsed;
        Assert.Equal(1, LiveSession.ChatRowsOnceArrived(s.B, WatchChat, "who wants a race"));

        // A challenges the viewers; B's pop-up names A; B accepts; A picks B and starts.
        s.A.Do("wait-until enabled btnChallengeViewers 30");
        s.A.Do("click btnChallengeViewers");
        s.B.Do("wait-until visible challengeRequestPopup 30");
        Assert.EndsWith(" is challenging viewers", s.B.Text("requestTitleText"));
        s.B.Do("screenshot " + Path.Combine(Shots, "b-challenge-popup.png"));
        s.B.Do("click btnChallengeAccept");
        s.B.Do("wait-until visible challengeRequestPopup == false 5");
        s.A.Do("wait-until visible ChallengeViewer-0 30");
        s.A.Do("click ChallengeViewer-0");
        s.A.Do("wait-until enabled btnProceedToPlay 5");
        s.A.Do("screenshot " + Path.Combine(Shots, "a-challenge-viewers.png"));
        s.A.Do("click btnProceedToPlay");

        // Both are handed into the same challenge ride: the one A's room stands for.
        var room = (string)s.A.Get("OrbeloLiveStream.myRTMUserId")!;
        var ride = StreamerChallengeRide.SettingsFor(room);
        var scene = RozOvudu.Foundation.Utility.RideSceneName(ride.location, ride.timeOfDay);
        foreach (var game in new[] { s.B, s.A })
        {
            game.Do($"wait-scene {scene} 60");
            Assert.Equal(ride.mode.ToString(), (string)game.Get("GameStateManager.gameMode")!);
            Assert.Equal(ride.location.ToString(), (string)game.Get("GameStateManager.location")!);
            Assert.Equal(room, (string)game.Get("StreamerChallengeRide.ridingRoom")!);
            Assert.True((bool)game.Get("OrbeloZelko.isRavidoChallenge")!);
        }
        // B's live screens made way for the ride.
        Assert.False((bool)s.B.Do("visible OrbeloWatchPanel")["visible"]!);
        Assert.False((bool)s.B.Do("visible OrbeloBrowsePanel")["visible"]!);
        s.B.Do("wait-real 3");
        s.B.Do("screenshot " + Path.Combine(Shots, "b-challenge-ride.png"));

        // A stops from the ride; the recording follows.
        LiveSession.StopStream(s.A, live);
        var mp4 = Path.Combine(s.Server.DataDirectory, "media", "recordings", channel + "_0.mp4");
        Assert.True(ChildProcesses.WaitFor(() => File.Exists(mp4) && !(bool)s.Stream(channel)!["isLive"]!, 40), "no recording of the stream");
        var (_, recorded) = LiveSession.Probe(mp4);

        // B leaves the ride, which ends the challenge, and finds the recording under the ended streams.
        LiveSession.LeaveRide(s.B);
        Assert.False((bool)s.B.Get("OrbeloZelko.isRavidoChallenge")!);
        LiveSession.Browse(s.B);
        Assert.Contains("Ended streams", s.B.Texts("OrbeloBrowsePanel"));
        int views = int.Parse(s.B.Text("views-" + streamId), CultureInfo.InvariantCulture);

        // Its card opens the player page; the comments come back at the times they were made.
        s.B.Do("click open-" + streamId);
        s.B.Do("wait-until get RavidoWebPlayer.IsShowing 30");
        var page = LiveSession.PlayerPage(s.B);
        Assert.True(ChildProcesses.WaitFor(() => (page = LiveSession.PlayerPage(s.B))["comments"]!.AsArray().Count == 2 && (int)page["readyState"]! >= 1, 30),
            "the page did not load the recording and its two comments: " + page.ToJsonString());
        Assert.InRange((double)page["duration"]!, recorded - 1, recorded + 1);
        var (_, at) = LiveSession.PageComments(page);
        output.WriteLine($"said at {firstSaid.TotalSeconds:F1} s and {secondSaid.TotalSeconds:F1} s; the page has them at {at["first from the couch"] / 1000:F1} s and {at["who wants a race"] / 1000:F1} s");
        Assert.InRange(at["first from the couch"], firstSaid.TotalMilliseconds - 4000, firstSaid.TotalMilliseconds + 4000);
        Assert.InRange(at["who wants a race"], secondSaid.TotalMilliseconds - 4000, secondSaid.TotalMilliseconds + 4000);

        // Seeking shows exactly the comments made before the new time.
        double between = (at["first from the couch"] + at["who wants a race"]) / 2000;
        foreach (var (time, expected) in new (double, string[])[]
                 {
                     (between, new[] { "first from the couch" }),
                     (Math.Min(recorded - 0.5, at["who wants a race"] / 1000 + 1), new[] { "first from the couch", "who wants a race" }),
                     (Math.Max(0, at["first from the couch"] / 1000 - 2), Array.Empty<string>()),
                 })
        {
            page = LiveSession.SeekPlayerPage(s.B, time);
            Assert.InRange((double)page["currentTime"]!, time - 0.5, time + 0.5);
            Assert.Equal(expected, LiveSession.PageComments(page).shown);
        }
        LiveSession.SeekPlayerPage(s.B, between);
        s.B.Do("wait-real 1");
        s.B.Do("screenshot " + Path.Combine(Shots, "b-player-page-replay.png"));

        // Back on the browse screen the card counts the view, and so does the platform.
        s.B.Do("key Escape tap");
        s.B.Do("wait-until get RavidoWebPlayer.IsOpen == false 10");
        s.B.Do($"wait-until text views-{streamId} == \"{views + 1}\" 20");
        Assert.Equal(views + 1, (int)s.Stream(channel)!["viewCount"]!);
        LiveSession.LeaveBrowse(s.B);
        LiveSession.Browse(s.B);
        Assert.Equal((views + 1).ToString(CultureInfo.InvariantCulture), s.B.Text("views-" + streamId));
    }
}
