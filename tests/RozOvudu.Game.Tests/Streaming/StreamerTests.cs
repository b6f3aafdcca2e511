/*
 * Drives the streamer through whole streams: going live, chat and pings while live, stopping,
 * pausing, and failing or being cancelled at each stage. Every test starts with Build, which
 * clears the request journal and the call list, so counts begin after set-up; GoLive or
 * GoLiveAndWait then starts the stream. Results are read from four records: the server's journal,
 * the video engine's Calls, the capture double's calls, and the shared calls list of what the hub
 * was told. Game time moves by stepping the host, while Pump and Settle let server replies in, so
 * a check made straight after a call proves that the effect was synchronous.
 */
using System.Text.Json.Nodes;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>
/// Covers the way from set-up to live, on both the video and the messaging-only road, and the sizes
/// chosen for the picture.
/// </summary>
public sealed class StreamerGoLiveTests : StreamerTestBase
{
    public StreamerGoLiveTests(LivePlatformServer fixture) : base(fixture) { }

    [Fact]
    public void AStreamGoesLiveJoinedRegisteredAndRecorded()
    {
        Build();
        GoLiveAndWait();

        Assert.Equal(1, initialised);
        Assert.True(hub.IsStreamer);
        var channel = streamer.rtc_channel_name;
        Assert.False(string.IsNullOrEmpty(channel));
        // The messaging channel's name is derived from the video channel's, so a new name for one
        // has to change both.
        Assert.Equal("rtm_" + channel, streamer.rtm_channel_name);

        // Broadcaster join with the configured encoder, on the channel the tokens were asked for.
        Assert.Equal(new[]
        {
            "Initialize", "SetExternalVideoSource", "EnableAudio", "EnableVideo", "SetClientRole BROADCASTER",
            "SetVideoEncoderConfiguration 1280x720@30 2500", "JoinChannel " + channel,
        }, Video.Calls);
        Assert.Equal(VideoOrientationMode.FIXED_LANDSCAPE, Video.Encoder!.orientationMode);
        Assert.Equal(channel, Video.ChannelId);
        // The streamer's user id has to be the one the engine gave on joining.
        Assert.Equal(Video.LocalUid, streamer.rtc_user_id);
        // Single also proves that each token was asked for once, with no second request.
        var rtc = Requests("GET", "/api/v1/liveapi/rtc/token/").Single();
        var rtm = Requests("GET", "/api/v1/liveapi/rtm/token/").Single();
        Assert.Contains("role=0", rtc.Target);
        Assert.Contains("channel=" + channel, rtc.Target);
        Assert.Contains("channel=rtm_" + channel, rtm.Target);
        Assert.Equal("player-1", streamer.myRTMUserId);
        Assert.True(streamer.RTMChannel!.IsJoined);

        var add = Body("POST", "/api/v2/livesdk/addstream");
        Assert.Equal("Night ride", (string?)add["streamTitle"]);
        Assert.Equal("City at night", (string?)add["streamDesc"]);
        Assert.Equal(channel, (string?)add["channelName"]);
        Assert.Equal("1280", (string?)add["streamQuality"]);
        Assert.Equal("English", (string?)add["language"]);
        Assert.True((bool)add["isLive"]!);
        Assert.True((bool)add["isUserCameraEnabled"]!);
        Assert.Equal(ZelkoSDKCore.GetGameInfo()!.gameId, (string?)add["gameid"]);

        // Body takes the first matching request, which is the acquire call because it has to come
        // before start; start is picked below by the end of its path.
        var acquire = Body("POST", "/api/v1/liveapi/record/");
        Assert.Equal(channel, (string?)acquire["cname"]);
        Assert.Equal(streamer.rtc_uid, (string?)acquire["uid"]);
        // Checked apart from the comparison above, which would also hold if both sides were empty.
        Assert.False(string.IsNullOrEmpty(streamer.rtc_uid));
        Assert.Equal(2, (int)acquire["clientRequest"]!["resourceExpiredHour"]!);
        var start = Requests("POST", "/api/v1/liveapi/record/").Single(e => e.Path.EndsWith("/start", StringComparison.Ordinal));
        Assert.Contains("streamId=" + streamer.streamResponse!.streamId, start.Target);
        var startBody = JsonNode.Parse(start.Body)!;
        // Start must carry the resource id that the acquire reply handed out, which ties the two
        // calls to one recording.
        Assert.Equal(acquire.ToJsonString().Length > 0 ? streamer.acquireResponse!.resourceId : null, (string?)startBody["resourceId"]);
        Assert.Equal((1280, 720, 30, 2500), ((int)startBody["width"]!, (int)startBody["height"]!, (int)startBody["fps"]!, (int)startBody["bitrate"]!));
        Assert.False(string.IsNullOrEmpty(streamer.startRecordResponse?.sid));

        // The panel has to be set before capture begins.
        Assert.Equal(new[] { "setPanel", "initiateCapture" }, capture.calls);
        // With no parts from the scene, the streamer made its host messaging and chat panel.
        Assert.IsType<OrbeloHostMessaging>(streamer.hostMessaging);
        Assert.Same(streamer.hostMessaging, Assert.IsType<OrbeloChatManager>(streamer.chatManager).liveStream);
        // The fixture set this to 180 beforehand; the stop test expects that value back.
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
        Assert.False(streamer.ConnectionStatusPanel!.activeSelf);
        Assert.False(streamer.ConnectionSuccessPanel!.activeSelf);
        Assert.True(streamer.muteIcon!.activeSelf);
        Assert.False(streamer.unmuteIcon!.activeSelf);
        Assert.Contains("menu strip hidden", calls);
        Assert.Contains("live stream on", calls);
        // Single proves that the start was reported once.
        var started = calls.Single(c => c.Contains("action=stream_started", StringComparison.Ordinal));
        Assert.StartsWith("OrbeloLive action=stream_started,streamId=" + streamer.streamResponse.streamId + ",streamerId=", started);
        Assert.EndsWith("streamerTitle=Night ride", started);

        // The server keeps recordings under the channel's name, which the stream's file extends.
        Assert.EndsWith("/media/recordings/" + channel + "_0.mp4", streamer.streamResponse.streamBlobLocation);
    }

    /// <summary>
    /// With isRtcStreamEnabled off, going live means joining the messaging channel and registering
    /// the stream, with no video token, engine call or recording.
    /// </summary>
    [Fact]
    public void TheMessagingOnlyRoadRegistersWithoutTheVideoServiceOrRecording()
    {
        Build(realtime: false);
        GoLiveAndWait();

        Assert.Empty(Video.Calls);
        Assert.Empty(Requests("GET", "/api/v1/liveapi/rtc/"));
        Assert.Empty(Requests("POST", "/api/v1/liveapi/record/"));
        Assert.Single(Requests("POST", "/api/v2/livesdk/addstream"));
        Assert.True(streamer.RTMChannel!.IsJoined);
        // In these tests the capture double's initiateCapture raises this flag, so false shows
        // that this road does not lead to capture.
        Assert.False(hub.IsStreamer);
        Assert.Contains("live stream on", calls);
    }

    [Fact]
    public void ASecondSetUpWhileTheVideoClientIsHeldCallsBackAtOnceUnderANewName()
    {
        Build();
        GoLive();
        // Waits for the set-up callback and no further: from here the streamer holds its video
        // client, which is the state the second set-up has to meet.
        Assert.True(Pump(() => initialised == 1));
        var first = streamer.rtc_channel_name;
        int tokens = Requests("GET", "/api/v1/liveapi/").Count;

        streamer.InitializeStream(() => initialised++);

        // No step has run since the second call, so its callback came from inside InitializeStream
        // and not after a reply.
        Assert.Equal(2, initialised);
        Assert.NotEqual(first, streamer.rtc_channel_name);
        Assert.Equal("rtm_" + streamer.rtc_channel_name, streamer.rtm_channel_name);
        Settle();
        // After Settle the count of token requests is unchanged, so the held client was reused
        // without asking the server again.
        Assert.Equal(tokens, Requests("GET", "/api/v1/liveapi/").Count);
    }

    /// <summary>
    /// In these rows the texture keeps the long side and raises the short one to 9/16 of it if it
    /// is smaller: 2400 × 9 / 16 = 1350 replaces 1080, while 1200 is above 1600 × 9 / 16 = 900 and
    /// stays. The stream size is 1280 by 720, turned with the orientation.
    /// </summary>
    [Theory]
    [InlineData(DisplayOrientation.LandscapeLeft, 2400, 1080, 2400, 1350, 1280, 720)]
    [InlineData(DisplayOrientation.Portrait, 1080, 2400, 1350, 2400, 720, 1280)]
    [InlineData(DisplayOrientation.LandscapeRight, 1600, 1200, 1600, 1200, 1280, 720)]
    public void SizesFollowTheScreenAndOrientation(DisplayOrientation orientation, int w, int h, int tx, int ty, int sx, int sy)
    {
        Build();
        // Set after Build and before SetRect, which works out all the sizes from the orientation
        // and screen size it finds when called.
        LiveEntry.ScreenOrientation = () => orientation;
        ScreenUtils.ScreenSize = new ScreenDimensions(w, h);

        streamer.SetRect();

        Assert.Equal((0f, 0f, (float)w, (float)h), streamer._rect);
        Assert.Equal((tx, ty), streamer.textureSize);
        Assert.Equal((sx, sy), streamer.streamSize);
        Assert.Equal((30, 2500), (streamer.deviceSpecificRatio.frameRate, streamer.deviceSpecificRatio.bitRate));
    }
}

/// <summary>
/// Covers a stream that is already live: its timers, its audience counts, and the ways it ends or
/// survives.
/// </summary>
public sealed class StreamerLiveTests : StreamerTestBase
{
    public StreamerLiveTests(LivePlatformServer fixture) : base(fixture) { }

    private static RecordingChatMessage Comment(string id) => new() { commentId = id, chatType = 22, commentContents = "hi " + id };

    [Fact]
    public void ChatIsFlushedEveryFourSecondsAndPingsComeEveryInterval()
    {
        Build();
        GoLive();
        Assert.True(Pump(() => streamer.StreamPanel!.activeSelf), "the stream did not go live");
        // Read as soon as the panel shows. GoLiveAndWait is not used because it settles before
        // returning, and the windows below are measured from this moment.
        float liveAt = Time.time;
        server.Journal.Clear();

        // Comments within one window go out in one call; an empty window sends nothing.
        streamer.remoteChats.Add(Comment("1"));
        streamer.remoteChats.Add(Comment("2"));
        // Just past the first flush at 4 seconds; 8.4 below is just past the second at 8, which
        // finds nothing to send.
        StepTo(liveAt + 4.2f);
        var flush = Requests("POST", "/api/v1/livesdk/addComments").Single();
        Assert.Equal(new[] { "1", "2" }, JsonNode.Parse(flush.Body)!.AsArray().Select(c => (string?)c!["commentId"]));
        Assert.Empty(streamer.remoteChats);
        // Sent comments move from remoteChats to chatHistory, so they are kept but not sent twice.
        Assert.Equal(2, streamer.chatHistory.Count);
        StepTo(liveAt + 8.4f);
        Assert.Single(Requests("POST", "/api/v1/livesdk/addComments"));

        // Pings: the first one interval (30 s) after going live, then every interval.
        streamer.updateLiveUserCount(true);
        // The times lie half a second on either side of 30 and 60, so a ping that is early, late
        // or doubled fails one of the checks. Pings counts updates with isLive true, so an end
        // update would not be taken for one.
        StepTo(liveAt + 29.5f);
        Assert.Empty(Pings);
        StepTo(liveAt + 30.5f);
        var ping = JsonNode.Parse(Pings.Single().Body)!;
        Assert.Equal(streamer.streamResponse!.streamId, (string?)ping["streamId"]);
        Assert.Equal(1, (int)ping["viewCount"]!);
        StepTo(liveAt + 59.5f);
        Assert.Single(Pings);
        StepTo(liveAt + 60.5f);
        Assert.Equal(2, Pings.Count);
    }

    [Fact]
    public void StopRunsInOrderTellsViewersFirstAndEndsTheRecord()
    {
        Build();
        GoLiveAndWait();
        var viewers = new[] { Viewer("v1"), Viewer("v2"), Viewer("v3") };
        // Joins reach the streamer through the messaging service, so the count is awaited and not
        // read at once.
        Assert.True(Pump(() => streamer.totalAudienceCount == 3));
        viewers[0].channel.Leave();
        // A leave lowers the current count to 2 while the total stays at 3; the checks below tell
        // the two apart.
        Assert.True(Pump(() => streamer.currentAudienceCount == 2));
        // Drops what the viewers saw of each other's joins and leaves, so that what remains comes
        // from the stop.
        foreach (var v in viewers) v.seen.Clear();
        streamer.btn_settings();
        // Put in just before the stop, so no timed flush has sent it; the stop itself has to send
        // what is still waiting.
        streamer.remoteChats.Add(new RecordingChatMessage { commentId = "late", chatType = 22 });
        var id = streamer.streamResponse!.streamId!;
        server.Journal.Clear();
        calls.Clear();

        streamer.btn_stopStream();

        // Everything up to the Pump is checked without a step: capture, clients and panel are gone
        // by the time btn_stopStream returns, and just the server's part finishes later.
        Assert.False(hub.IsStreamer);
        Assert.Null(streamer.RTCClient);
        Assert.Null(streamer.RTMChannel);
        Assert.Null(streamer.RTMClient);
        Assert.False(streamer.StreamPanel!.activeSelf);
        var tail = Video.Calls.TakeLast(3).ToArray();
        Assert.Equal(new[] { "StopDirectPush", "StopPreview", "LeaveChannel" }, tail);
        // The capture double's list was not cleared, so it still begins with the two go-live
        // calls; the stop adds the last two in this order.
        Assert.Equal(new[] { "setPanel", "initiateCapture", "StopCapture", "stopRenderingCamera" }, capture.calls);
        Assert.Equal(new[] { "global channel ''" }, calls.Where(c => c.StartsWith("global", StringComparison.Ordinal)));
        Assert.Contains(calls, c => c.StartsWith("OrbeloLive action=stream_ended,streamId=" + id, StringComparison.Ordinal));

        Assert.True(Pump(() => calls.Contains("live stream off")));
        Settle();
        // The first viewer left earlier and hears nothing. For the others the message has to come
        // before the streamer's leaving, since a streamer that left first could not tell them. Its
        // data is 2, which matches the current audience and not the total of 3.
        foreach (var (_, _, seen) in viewers.Skip(1))
        {
            Assert.Equal(2, seen.Count);
            Assert.Matches("^message \\{\"type\":105,\"timeStamp\":\\d+,\"data\":2\\}$", seen[0]);
            Assert.Equal("left player-1", seen[1]);
        }
        // The journal was cleared while live, so this one request belongs to the stop.
        Assert.Single(Requests("POST", "/api/v1/liveapi/record/"));
        var end = JsonNode.Parse(Requests("POST", "/api/v1/livesdk/updatestream").Single().Body)!;
        // The closing update carries the total of 3 viewers, not the 2 still watching.
        Assert.Equal((id, false, 3), ((string?)end["streamId"], (bool)end["isLive"]!, (int)end["viewCount"]!));
        Assert.False((bool)server.Store.Get("stream", id)!["isLive"]!);
        Assert.Equal("late", (string?)JsonNode.Parse(Requests("POST", "/api/v1/livesdk/addComments").Single().Body)![0]!["commentId"]);
        Assert.Empty(streamer.chatHistory);
        Assert.Empty(streamer.remoteChats);
        Assert.Contains("menu strip shown", calls);
        // The value from before the stream is put back.
        Assert.Equal(180, Screen.sleepTimeout);

        // Nothing repeats once stopped: no more pings, and a second stop does nothing.
        streamer.btn_stopStream();
        // 35 seconds is longer than the 30-second ping interval, so a ping loop that outlived the
        // stop would add a second update.
        host.StepSeconds(35, 0.05f);
        Settle();
        Assert.Single(Requests("POST", "/api/v1/livesdk/updatestream"));
    }

    [Fact]
    public void ViewerCountsNeverGoBelowZeroAndTheConfirmationSaysHowManyWatch()
    {
        Build();
        GoLiveAndWait();
        // Nobody has joined, so this leave finds the count at 0 and has to leave it there.
        streamer.updateLiveUserCount(false);
        streamer.btn_settings();
        Assert.StartsWith("0 people are watching your live stream.", streamer.settingsConfirmLabel!.text);
        streamer.updateLiveUserCount(true);
        streamer.updateLiveUserCount(false);
        streamer.updateLiveUserCount(false);
        streamer.updateLiveUserCount(true);
        // The current count runs 1, 0, 0, 1; without the floor the second leave would give -1 and
        // the end would be 0. The total counts the two joins and ignores leaves.
        Assert.Equal((1, 2, "1"), (streamer.currentAudienceCount, streamer.totalAudienceCount, streamer.liveCountTF!.text));
    }

    [Fact]
    public void TheStopControlAsksFirstAndStopsOnlyOnYes()
    {
        Build();
        GoLiveAndWait();
        streamer.updateLiveUserCount(true);
        streamer.updateLiveUserCount(true);

        Control("btnStreamStop").SimulateClick();
        Assert.True(streamer.stopConfirmPanel!.activeSelf);
        Assert.Equal("2 people are watching your live stream. Are you sure you want to stop your live stream?", streamer.settingsConfirmLabel!.text);
        // No closes the question and leaves the stream running; the second round shows that the
        // control still works after it.
        Control("btnStopNo").SimulateClick();
        Assert.False(streamer.stopConfirmPanel.activeSelf);
        Assert.True(hub.IsStreamer);

        Control("btnStreamStop").SimulateClick();
        Control("btnStopYes").SimulateClick();
        // Read straight after the click, so Yes stops the stream without waiting for a frame or a
        // reply.
        Assert.False(streamer.stopConfirmPanel.activeSelf);
        Assert.False(streamer.StreamPanel!.activeSelf);
        Assert.False(hub.IsStreamer);
    }

    [Fact]
    public void PausingWhileLiveStopsAtOnceAndQuittingStopsToo()
    {
        Build();
        GoLiveAndWait();

        // Another window in front is no pause: the stream goes on.
        host.SendFocus(false);
        Settle();
        host.SendFocus(true);
        Assert.True(hub.IsStreamer);
        Assert.NotNull(streamer.RTCClient);

        // No onAppOutOfFocus call came first, so this pause gets no waiting time and the stream
        // ends within the call.
        host.SendPause(true);
        Assert.False(hub.IsStreamer);
        Assert.Null(streamer.RTCClient);
        Assert.True(Pump(() => calls.Contains("live stream off")));

        // Stopped already: a quit has nothing more to do.
        calls.Clear();
        // The list was cleared after the pause had ended the stream, so a quit that told the hub
        // again would show up here.
        host.Quit();
        Settle();
        Assert.DoesNotContain("live stream off", calls);
    }

    [Fact]
    public void OutOfFocusPauseGivesSixtySecondsAndAResumeKeepsTheStream()
    {
        Build();
        GoLiveAndWait();

        // This call has to come before the pause: it is what turns an immediate stop into a
        // 60-second wait.
        hub.onAppOutOfFocus(true);
        host.SendPause(true);
        host.StepSeconds(10, 0.05f);
        host.SendPause(false);
        // 70 seconds is more than the 50 left of the wait when the app came back, so a countdown
        // that was not cancelled would have ended the stream by now.
        host.StepSeconds(70, 0.1f);
        // The expression gives 1 when a wait time is running and its routine is still held; 0
        // means that no countdown is pending.
        Assert.Equal(0, streamer.currentWaitTime > 0 && streamer.pauseRoutine != null ? 1 : 0);
        Assert.True(hub.IsStreamer);

        hub.onAppOutOfFocus(true);
        host.SendPause(true);
        // The second pause gets a full 60 seconds, not the 50 left from the first: after 59 the
        // stream still runs, and after 61 it has stopped.
        host.StepSeconds(59, 0.1f);
        Assert.True(hub.IsStreamer);
        host.StepSeconds(2, 0.1f);
        Assert.False(hub.IsStreamer);
    }
}

/// <summary>
/// Covers failures and cancels at different stages, and late replies that arrive when the streamer
/// has already moved on.
/// </summary>
public sealed class StreamerFailureTests : StreamerTestBase
{
    public StreamerFailureTests(LivePlatformServer fixture) : base(fixture) { }

    /// <summary>
    /// These names are keys into two switches in the test, one that sets up the fault and one that
    /// tells when it has been reached. A new name needs a case in the first, and in the second
    /// unless a single registration request is the right sign.
    /// </summary>
    public static TheoryData<string> Failures => new()
    {
        "registration refused", "registration 500", "token 500", "acquire 500", "join refused by the service", "recording start 500",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedStepLeavesTheConnectingPanelAndCancelEndsCleanly(string failure)
    {
        Build();
        // The faults are set after Build, so the hub's own set-up runs undisturbed. Always makes a
        // fault hold for the retries as well as the first request.
        switch (failure)
        {
            case "registration refused": server.Script.On("POST", "/api/v2/livesdk/addstream").Status(403).Always(); break;
            case "registration 500": server.Script.On("POST", "/api/v2/livesdk/addstream").Status(500).Always(); break;
            case "token 500": server.Script.On("GET", "/api/v1/liveapi/rtc/token/*").Status(500).Always(); break;
            case "acquire 500": server.Script.On("POST", "/api/v1/liveapi/record/*/acquire").Status(500).Always(); break;
            case "join refused by the service": Video.RefuseJoinWith = 17; break;
            case "recording start 500": server.Script.On("POST", "/api/v1/liveapi/record/*/start").Status(500).Always(); break;
        }
        // Logging is switched on so that the engine's error 17 can be waited for, and so that the
        // token check at the end has messages to search.
        using var log = Debug.Capture();
        CustomLogger.isLogEnabled = true;

        GoLive();
        // Up to the failing step (the SDK's retries included), then a while longer for anything that would follow it.
        Func<bool> failed = failure switch
        {
            "token 500" => () => Requests("GET", "/api/v1/liveapi/rtc/token/").Count >= 4,
            "acquire 500" => () => Requests("POST", "/api/v1/liveapi/record/").Count >= 4,
            "recording start 500" => () => Requests("POST", "/api/v1/liveapi/record/").Count(e => e.Path.EndsWith("/start", StringComparison.Ordinal)) >= 4,
            "join refused by the service" => () => log.ContainsPart("OnError err: 17"),
            "registration 500" => () => Requests("POST", "/api/v2/livesdk/addstream").Count >= 4,
            _ => () => Requests("POST", "/api/v2/livesdk/addstream").Count >= 1,
        };
        // A 500 is retried, so those cases wait for four requests; the 403 case needs just one.
        // Acquire can count every record request because start does not follow a failed acquire,
        // while a failed start has to be told apart by its path.
        Assert.True(Pump(failed));
        Settle(300);
        host.StepSeconds(3, 0.05f);
        Settle(300);

        // A failure does not close the panel by itself; the player gets out by cancelling.
        Assert.True(streamer.ConnectionStatusPanel!.activeSelf);
        Assert.False(streamer.StreamPanel!.activeSelf);
        Assert.DoesNotContain("live stream on", calls);
        // Read before the cancel, which may drop the response. It is null when the failure came
        // before the server gave the stream an id.
        var registered = streamer.streamResponse?.streamId;

        streamer.btn_cancelStream();
        Settle();

        Assert.False(streamer.ConnectionStatusPanel.activeSelf);
        Assert.Null(streamer.RTCClient);
        Assert.Null(Video.ChannelId);
        Assert.Null(streamer.RTMChannel);
        // With an id there is a record on the server and the cancel has to delete it, once.
        // Without one there is nothing to delete, and the cancel is just reported.
        if (registered != null)
        {
            Assert.Single(Requests("DELETE", "/api/v1/livesdk/deletestream/" + registered));
            Assert.Null(server.Store.Get("stream", registered));
        }
        else
        {
            Assert.Contains("OrbeloLive action=stream_cancelled", calls);
        }
        // Capture marks the stream live before recording starts, so only then is there a stop to tell.
        Assert.Equal(failure == "recording start 500", calls.Contains("live stream off"));
        Assert.False(hub.IsStreamer);
        // Never a token in the log.
        Assert.DoesNotContain(log.Messages, l => (streamer.rtc_token != null && l.Contains(streamer.rtc_token, StringComparison.Ordinal)) ||
            (streamer.rtm_token != null && l.Contains(streamer.rtm_token, StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailedRecordingStopStillEndsTheStreamAndTellsTheHub()
    {
        Build();
        GoLiveAndWait();
        // Set once the stream is live, so just the stop fails, retries included. The hub is still
        // told and the record still ends as not live.
        server.Script.On("POST", "/api/v1/liveapi/record/*/stop").Status(500).Always();
        var id = streamer.streamResponse!.streamId!;

        streamer.btn_stopStream();

        Assert.True(Pump(() => calls.Contains("live stream off")));
        Settle();
        Assert.False((bool)server.Store.Get("stream", id)!["isLive"]!);
    }

    [Fact]
    public void ALateRecordingStopReplyEndsTheStoppedStreamNotTheNextOne()
    {
        Build();
        GoLiveAndWait();
        streamer.updateLiveUserCount(true);
        streamer.updateLiveUserCount(true);
        var first = streamer.streamResponse!.streamId!;
        // The delay keeps the first stream's stop reply out while GoLive below is already setting
        // up the next stream on the same streamer.
        server.Script.On("POST", "/api/v1/liveapi/record/*/stop").Delay(TimeSpan.FromMilliseconds(600));

        streamer.btn_stopStream();
        GoLive();
        // Pings use the same path, so the closing update is picked out by isLive false.
        Assert.True(Pump(() => Requests("POST", "/api/v1/livesdk/updatestream").Any(e => !(bool)JsonNode.Parse(e.Body)!["isLive"]!)));

        var end = JsonNode.Parse(Requests("POST", "/api/v1/livesdk/updatestream").First(e => !(bool)JsonNode.Parse(e.Body)!["isLive"]!).Body)!;
        // The id and the count of 2 have to be those held when the stop was asked for; reading the
        // streamer's fields when the reply arrives would give the next stream's.
        Assert.Equal((first, 2), ((string?)end["streamId"], (int)end["viewCount"]!));
    }

    [Fact]
    public void CancelWhileTheLiveCardShowsNeverStartsTheStream()
    {
        Build();
        GoLive();
        // The success panel shows before the stream panel does, and the cancel falls in that gap.
        Assert.True(Pump(() => streamer.ConnectionSuccessPanel!.activeSelf));
        var id = streamer.streamResponse!.streamId!;

        streamer.btn_cancelStream();
        // Two seconds give a start that was still waiting behind the card time to run, if the
        // cancel had left it in place.
        host.StepSeconds(2, 0.05f);
        Settle();

        Assert.False(streamer.StreamPanel!.activeSelf);
        Assert.False(hub.IsStreamer);
        Assert.DoesNotContain("live stream on", calls);
        Assert.Null(server.Store.Get("stream", id));
    }

    [Fact]
    public void CancelAfterRegistrationBeforeCaptureDeletesTheRecordAndIgnoresLateReplies()
    {
        Build();
        // Holding back the acquire reply opens a gap in which the stream is registered but capture
        // has not begun.
        server.Script.On("POST", "/api/v1/liveapi/record/*/acquire").Delay(TimeSpan.FromMilliseconds(400));
        GoLive();
        Assert.True(Pump(() => streamer.streamResponse?.streamId != null));
        var id = streamer.streamResponse!.streamId!;

        streamer.btn_cancelStream();
        Assert.True(Pump(() => Requests("POST", "/api/v1/liveapi/record/").Count == 1));
        // 700 is longer than the 400 milliseconds of delay, so the late reply has arrived by the
        // checks below, and a null acquireResponse shows that it was dropped.
        Settle(700);
        host.StepSeconds(3, 0.05f);

        Assert.Null(streamer.acquireResponse);
        Assert.DoesNotContain("initiateCapture", capture.calls);
        Assert.False(hub.IsStreamer);
        Assert.Null(server.Store.Get("stream", id));
        // The stream did not go live, so its record is deleted and no closing update is sent.
        Assert.Empty(Requests("POST", "/api/v1/livesdk/updatestream"));
        Assert.False(streamer.ConnectionStatusPanel!.activeSelf);

        // The next stream starts afresh on a new channel and goes live.
        capture.calls.Clear();
        GoLiveAndWait();
        Assert.True(hub.IsStreamer);
        Assert.NotEqual(id, streamer.streamResponse!.streamId);
        // The engine has to be on the new stream's channel, with nothing left from the cancelled
        // one.
        Assert.Equal(streamer.rtc_channel_name, Video.ChannelId);
    }
}
