/*
 * Exercises the live watch screen end to end: a real local server holds stream records while
 * loopback video and messaging services play the other people in the channel. The shared base
 * class rewires static hooks before a test, builds the screen, seeds streams and logs in other
 * members; the derived classes cover messaging on live streams and playback of recordings. A test
 * calls Build first, then opens a stream, sends messages and lets frames run before it asserts,
 * because delivery takes several frames. What the host hears collects in atHost, and hand-offs to
 * a ride collect in challenges.
 */
using System.Text.Json.Nodes;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.Streaming;
using RozOvudu.Platform;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.LiveScreens;

/// <summary>
/// The watch screen built as the game builds it, on the headless host, against the local server
/// with the in-process video and messaging services; the host is a member of the stream's channel.
/// </summary>
public abstract class WatchTestBase : LiveHubTestBase
{
    protected const string HostId = "host-a";
    protected OrbeloLive hub = null!;
    protected OrbeloWatchStream watch = null!;
    protected readonly List<RavidoChallengeInfo> challenges = new();
    protected readonly List<string> atHost = new();
    protected readonly List<string> peerAtHost = new();
    /// <summary>
    /// Stays null until Member logs in HostId, so anything sent as the host's peer has to come
    /// after that.
    /// </summary>
    private IRealtimeMessagingClient? hostClient;

    protected WatchTestBase(LivePlatformServer fixture) : base(fixture)
    {
        // xUnit creates a new instance per test, so this constructor is the per-test reset. The
        // loopback services and the link classes are static, and without the reset members,
        // callbacks or players of an earlier test would carry over.
        LoopbackAudienceService.ResetEngine();
        LoopbackAudienceService.MediaPlayerFactory = id => new LoopbackMediaPlayer(id);
        LoopbackAudienceService.FallbackDurationMs = 60_000;
        LoopbackMessagingService.ResetShared();
        PlayerLinks.Reset();
        PlayerLinks.MessagingClient = () => LoopbackMessagingService.Shared.CreateClient();
        PlayerLinks.GameUserId = () => "viewer-1";
        // The test's members meet the viewer in the in-process messaging service, not on the server's hub.
        PlayerLinks.MessagingClient = () => LoopbackMessagingService.Shared.CreateClient();
        WatchLinks.Reset();
        WatchLinks.StartChallenge = challenges.Add;
        // The server comes in as a fixture and its store can still hold comments from another
        // test, which would appear in the chat of a recording opened here.
        foreach (var (id, _) in server.Store.Find("comment")) server.Store.Delete("comment", id);
    }

    /// <summary>
    /// Must run before any stream is opened, since it creates the hub and the screen. The two
    /// openers are replaced by entries in calls, so leaving for the clip editor or the go-live
    /// screen is observed without building either.
    /// </summary>
    protected void Build()
    {
        StartSdk();
        hub = NewHub();
        watch = WatchScreen.Build(hub.transform, hub);
        watch.openClipEditor = address => calls.Add("clip " + address);
        watch.openGoLive = () => calls.Add("go live");
        host.Step();
        // Cleared last, so that request counts in the tests start from zero and leave out what
        // start-up sent.
        server.Journal.Clear();
    }

    /// <summary>
    /// Seeds a stream record straight into the store, without a request. Passing null as host gives
    /// a stream whose host is unknown; passing a location gives a recording its file address. The
    /// channel name is derived as "ch-" plus the id, and the other helpers depend on that form.
    /// </summary>
    protected void Stream(string id, bool live, string? host = HostId, string? location = null, int views = 0)
    {
        server.Store.Put("stream", id, new JsonObject
        {
            ["streamId"] = id, ["streamTitle"] = "Ride " + id, ["channelName"] = "ch-" + id, ["isLive"] = live,
            ["streamBlobLocation"] = location, ["gameid"] = GameId, ["userId"] = "u-" + id, ["streamerName"] = "Ann",
            ["viewCount"] = views, ["hostUserId"] = host, ["canClip"] = true, ["streamLiveStatusUpdatedTime"] = 10, ["numberOfFollowersOfStreamer"] = 4,
        }, k1: GameId, k2: "u-" + id, num: 10);
    }

    /// <summary>
    /// Goes through the raw JSON and the SDK's strict options, so the screen gets an object
    /// deserialized the way the SDK reads data, and a field the model can't take fails here.
    /// </summary>
    protected RavidoStreamResponse Record(string id) =>
        System.Text.Json.JsonSerializer.Deserialize<RavidoStreamResponse>(server.Store.GetRaw("stream", id)!, SdkJson.Strict)!;

    /// <summary>Opens a live stream with its host on the channel and its picture announced; returns the host's channel.</summary>
    protected IRealtimeChannel OpenLive(string id)
    {
        Stream(id, true);
        // The host joins before the viewer opens the stream, so whatever the viewer sends on the
        // channel from then on lands in atHost.
        var channel = Member(HostId, "ch-" + id, atHost);
        // Has to follow the Member call above, which is what sets hostClient.
        hostClient!.PeerMessageReceived += (_, text) => peerAtHost.Add(text);
        LoopbackAudienceService.Broadcast("ch-" + id, 77);
        watch.playUserStream(Record(id));
        // Two conditions are needed: a joined messaging channel means host messages can arrive,
        // and a hidden loading canvas means the picture is up. Returning on the first alone would
        // let a test act on a half-opened screen.
        Assert.True(Pump(() => watch.videoSurface!.playingVideoPlayer?.RTMChannel?.IsJoined == true && !watch.ravidoLoadingCanvas!.gameObject.activeSelf),
            "the viewer did not start watching");
        return channel;
    }

    /// <summary>Another member of the stream's messaging channel, logged in as <paramref name="userId"/>.</summary>
    protected IRealtimeChannel Member(string userId, string channel, List<string>? heard = null)
    {
        var client = LoopbackMessagingService.Shared.CreateClient();
        client.Login("t", userId, _ => { });
        // Gives the login a frame to take effect before the channel is created.
        host.Step();
        if (userId == HostId) hostClient = client;
        // The messaging channel is the stream's channel name with "rtm_" in front, so "ch-live-1"
        // becomes "rtm_ch-live-1". A member joined under another name would not meet the viewer.
        var ch = client.CreateChannel("rtm_" + channel);
        bool joined = false;
        ch.Join(ok => joined = ok);
        Assert.True(Pump(() => joined));
        // Subscribed after the join has completed, so heard begins with messages that arrive from
        // then on.
        if (heard != null) ch.MessageReceived += (_, text) => heard.Add(text);
        return ch;
    }

    protected IRealtimeMessagingClient HostClient => hostClient!;

    /// <summary>
    /// Lets frames pass before checks that something did not happen. Such a check can't be polled
    /// for with Pump, as it would hold at once, before the message had arrived.
    /// </summary>
    protected void Deliver() => Settle(120);

    public override void Dispose()
    {
        // The static links are cleared before the base class tears down, so they no longer point
        // at this test's objects when the next test starts.
        PlayerLinks.Reset();
        WatchLinks.Reset();
        LoopbackAudienceService.ResetEngine();
        base.Dispose();
    }
}

public sealed class WatchMessagingTests : WatchTestBase
{
    public WatchMessagingTests(LivePlatformServer fixture) : base(fixture) { }

    /// <summary>
    /// The body names HostId as the user whoever sends it, so a message from another member looks
    /// genuine by content. What tells them apart in these tests is the sender known to the
    /// messaging service.
    /// </summary>
    private static string Challenge(MessageType type, string challengeId, string name = "Ann") =>
        RealtimeJson.Write(new StreamerChallengeContract
        {
            type = (int)type,
            data = new ChallengeUserContract { name = name, roomId = "room-9", userId = HostId, challengeId = challengeId },
        });

    [Fact]
    public void OnlyTheHostsControlMessagesCountAndOnlyTheAcceptedChallengeStartsARide()
    {
        Build();
        var hostChannel = OpenLive("live-1");
        var intruder = Member("viewer-2", "ch-live-1");

        // A viewer cannot pose as the host: its challenge, stream end and game start change nothing.
        intruder.SendMessage(Challenge(MessageType.REQUEST_CHALLEGE, "fake_1", "Mallory"));
        intruder.SendMessage(RealtimeJson.Write(RealtimeMessages.StreamStopped(1)));
        intruder.SendMessage(RealtimeJson.Write(RealtimeMessages.GameStatus(true, 1, null, 1)));
        Deliver();
        // One assertion for each message sent above: the popup for the challenge, the ended cover
        // for the stream stop and the hype flag for the game status.
        Assert.False(watch.challengeRequestPopup!.activeSelf);
        Assert.False(watch.videoSurface!.playingVideoPlayer!.streamEndedObj!.activeSelf);
        Assert.False(watch.HypeEnabled);

        // The host's challenge shows, and a start before the viewer said yes is no hand-off.
        hostChannel.SendMessage(Challenge(MessageType.REQUEST_CHALLEGE, "host-a_5"));
        Deliver();
        Assert.True(watch.challengeRequestPopup.activeSelf);
        Assert.Equal("Ann is challenging viewers", watch.requestTitleText!.text);
        // The start goes as a peer message to the viewer, while the challenge itself went to the
        // whole channel. The id matches the challenge on show, so the missing acceptance is the
        // one thing that holds it back.
        HostClient.SendPeerMessage("viewer-1", Challenge(MessageType.START_CHALLENGE, "host-a_5"));
        Deliver();
        Assert.Empty(challenges);

        // Accepting tells the host who this viewer is; a start of another challenge, or from another member, is ignored.
        watch.acceptOrReject(true);
        Deliver();
        // Takes the latest message the host heard, since the channel may have carried others
        // before it. The id in it is the one PlayerLinks.GameUserId returned in the constructor.
        var accept = RealtimeJson.TryRead<StreamerChallengeContract>(atHost.Last(), out _)!;
        Assert.Equal(((int)MessageType.ACCEPT_CHALLENGE, "viewer-1"), (accept.type, accept.data!.userId));
        Assert.False(watch.challengeRequestPopup.activeSelf);
        HostClient.SendPeerMessage("viewer-1", Challenge(MessageType.START_CHALLENGE, "host-a_other"));
        var mallory = LoopbackMessagingService.Shared.CreateClient();
        mallory.Login("t", "viewer-2", _ => { });
        Deliver();
        // Carries the accepted challenge id, so this case differs from the successful one below by
        // its sender alone.
        mallory.SendPeerMessage("viewer-1", Challenge(MessageType.START_CHALLENGE, "host-a_5"));
        Deliver();
        Assert.Empty(challenges);

        HostClient.SendPeerMessage("viewer-1", Challenge(MessageType.START_CHALLENGE, "host-a_5"));
        // Here a change is expected, so the test polls for it instead of waiting a fixed time.
        Assert.True(Pump(() => challenges.Count == 1));
        var info = challenges[0];
        Assert.Equal(("room-9", RavidoChallengeType.STREAMER), (info.roomId, info.type));
        // Follows the same fallback the hand-off is expected to use: a missing or empty user name
        // becomes "Guest".
        var viewerName = ZelkoSDKCore.GetUserService()?.GetUserName() is { Length: > 0 } name ? name : "Guest";
        // The order matters: the host comes first with the name from the challenge, then the
        // viewer.
        Assert.Equal(new[] { (HostId, "Ann"), ("viewer-1", viewerName) }, info.user!.Select(u => (u.userId!, u.userName!)));
        Assert.False(watch.IsOpen);
    }

    /// <summary>
    /// The member logs in under the usual host id and sends well-formed messages, but the record
    /// has a null host, so there is no id to match the sender against. The stream is opened by hand
    /// because OpenLive would seed it with HostId.
    /// </summary>
    [Fact]
    public void AStreamWithoutAKnownHostTakesNoControlMessage()
    {
        Build();
        Stream("live-2", true, host: null);
        var channel = Member(HostId, "ch-live-2");
        LoopbackAudienceService.Broadcast("ch-live-2", 5);
        watch.playUserStream(Record("live-2"));
        Assert.True(Pump(() => watch.videoSurface!.playingVideoPlayer?.RTMChannel?.IsJoined == true));
        channel.SendMessage(Challenge(MessageType.REQUEST_CHALLEGE, "host-a_1"));
        channel.SendMessage(RealtimeJson.Write(RealtimeMessages.StreamStopped(1)));
        Deliver();
        Assert.False(watch.challengeRequestPopup!.activeSelf);
        Assert.False(watch.videoSurface!.playingVideoPlayer!.streamEndedObj!.activeSelf);
    }

    [Fact]
    public void HypeTapsChatAndTheHostsTalliesMoveTheBars()
    {
        Build();
        var hostChannel = OpenLive("live-3");
        int taps = ZelkoSDKCore.GetRavidoConfig()!.zelkoConfig!.liveParams!.hypeTrainTapCount;
        // The tap count is the divisor of the expected bar fill below, so it must be above zero
        // for the test to mean anything.
        Assert.True(taps > 0);

        hostChannel.SendMessage(RealtimeJson.Write(RealtimeMessages.GameStatus(true, 1, null, 1)));
        Deliver();
        Assert.True(watch.HypeEnabled);
        watch.btn_hypeTrainSupport(1);
        watch.btn_hypeTrainSupport(1);
        // Team 9 has no counter. The tap is still sent, which is why the host hears three messages
        // while the local tallies add up to two.
        watch.btn_hypeTrainSupport(9);
        Deliver();
        Assert.Equal((2, 0, 0, 0), (watch.xCount, watch.yCount, watch.aCount, watch.bCount));
        // The bar is the share of the configured tap count, capped at full: with a count of 10,
        // two taps would fill 0.2; with a count of 1, it would stop at 1.
        Assert.Equal(Math.Min(1f, 2f / taps), watch.fillX!.fillAmount, 3);
        Assert.Equal(3, atHost.Count(t => t.Contains("\"type\":25", StringComparison.Ordinal)));

        // The host's tallies replace the viewer's; a reset clears them.
        hostChannel.SendMessage(RealtimeJson.Write(RealtimeMessages.HypeTallies(new HypeCount { X = 1, Y = 2, A = 3, B = 4 }, 1)));
        Deliver();
        Assert.Equal((1, 2, 3, 4), (watch.xCount, watch.yCount, watch.aCount, watch.bCount));
        hostChannel.SendMessage(RealtimeJson.Write(RealtimeMessages.Envelope(MessageType.RESET_HYPE_TRAIN)));
        Deliver();
        Assert.Equal((0, 0, 0, 0), (watch.xCount, watch.yCount, watch.aCount, watch.bCount));

        // A comment goes to the channel and shows here once; the host can take it down again.
        watch.chatManager!.chatMessageTF!.text = "go go go";
        watch.chatManager.btn_sendMessage();
        Deliver();
        Assert.Contains(atHost, t => t.Contains("go go go", StringComparison.Ordinal));
        // The viewer's own comment must give one row, not a second one for the copy that went over
        // the channel.
        Assert.Single(watch.chatManager.ShownRows);
        // Deleting works by comment id, and the id is made on the viewer's side, so it is read
        // back from the message the host received.
        var sent = RealtimeJson.TryRead<OrbeloLiveChatMessage>(atHost.Last(t => t.Contains("go go go", StringComparison.Ordinal)), out _)!;
        hostChannel.SendMessage(RealtimeJson.Write(new OrbeloDeleteComment { commentId = sent.data!.commentId }));
        Deliver();
        Assert.Empty(watch.chatManager.ShownRows);

        // The host's stream end shows the ended cover and turns hype off.
        hostChannel.SendMessage(RealtimeJson.Write(RealtimeMessages.StreamStopped(1)));
        Deliver();
        Assert.True(watch.videoSurface!.playingVideoPlayer!.streamEndedObj!.activeSelf);
        Assert.False(watch.HypeEnabled);
    }

    [Fact]
    public void ARejectedChallengeStaysAwayAndFullScreenHoldsThePopupBack()
    {
        Build();
        var hostChannel = OpenLive("live-4");
        hostChannel.SendMessage(Challenge(MessageType.REQUEST_CHALLEGE, "c-1"));
        Deliver();
        watch.acceptOrReject(false);
        // Sends the id that was just turned down a second time. The refusal is remembered by
        // challenge id, which is why "c-2" below gets through.
        hostChannel.SendMessage(Challenge(MessageType.REQUEST_CHALLEGE, "c-1"));
        Deliver();
        Assert.False(watch.challengeRequestPopup!.activeSelf);

        watch.btn_toggleFullScreen(true);
        hostChannel.SendMessage(Challenge(MessageType.REQUEST_CHALLEGE, "c-2"));
        Deliver();
        // In full screen the new challenge is noted in this flag and the popup stays hidden;
        // leaving full screen turns the flag into a visible popup.
        Assert.True(watch.isChallengePopupCanShown);
        Assert.False(watch.challengeRequestPopup.activeSelf);
        // The side panel: comments on the first press from creation, hidden on the second.
        watch.btn_minmaxFS();
        Assert.True(watch.SidePanelShown);
        Assert.True(watch.chatManager!.gameObject.activeSelf);
        watch.btn_minmaxFS();
        Assert.False(watch.SidePanelShown);
        // In full screen the back button leaves that mode and keeps the stream open. A further
        // press would be needed to close the screen.
        watch.btn_backButton();
        Assert.False(watch.isNormalFullscreen);
        Assert.True(watch.challengeRequestPopup.activeSelf);
        Assert.True(watch.IsOpen);
    }
}

public sealed class WatchRecordingTests : WatchTestBase
{
    public WatchRecordingTests(LivePlatformServer fixture) : base(fixture) { }

    /// <summary>A recording file the server serves (the in-process player only checks that it can be reached).</summary>
    private string Recording(string name)
    {
        var folder = Path.Combine(server.MediaDirectory, "recordings");
        Directory.CreateDirectory(folder);
        // The file on disk has "_0.mp4" after the name, while the returned address stops at the
        // name. The screen adds the ending itself, as the clip address checked in the test shows.
        File.WriteAllBytes(Path.Combine(folder, name + "_0.mp4"), new byte[] { 0, 0, 0, 24 });
        return server.ContentRoot + "/media/recordings/" + name;
    }

    [Fact]
    public void ARecordingCountsOneViewOnThePlatformAndStoresCommentsAtThePlayPosition()
    {
        Build();
        Stream("rec-1", false, location: Recording("rec-1"), views: 41);
        var before = server.Store.Get("stream", "rec-1")!;
        var record = Record("rec-1");
        watch.playUserStream(record);
        // Waits for the request and for the local record, because the count in the viewer's hands
        // rises from 41 to 42 separately from the server's.
        Assert.True(Pump(() => Requests("POST", "/api/v1/livesdk/addview").Count == 1 && record.viewCount == 42));

        // The count went up on the platform, nothing else of the record changed.
        var after = server.Store.Get("stream", "rec-1")!;
        Assert.Equal(42, (int)after["viewCount"]!);
        // Evens out the one field that may differ, so the comparison covers the rest of the
        // record. The clone is required: a JsonNode that already has a parent can't be attached to
        // a second one.
        after["viewCount"] = before["viewCount"]!.DeepClone();
        Assert.True(JsonNode.DeepEquals(before, after), after.ToJsonString());
        Assert.Equal("42", watch.videoSurface!.userCountTF!.text);
        Assert.True(watch.clipBtn!.activeSelf);

        // A comment on a recording is shown and stored with the play position in milliseconds.
        StepSeconds(2.5f);
        watch.SendMessage(RealtimeMessages.ChatFromPanel("late to the party", "viewer", "viewer-1", 0));
        Assert.True(Pump(() => Requests("POST", "/api/v1/livesdk/addComments").Count == 1));
        var stored = JsonNode.Parse(Requests("POST", "/api/v1/livesdk/addComments")[0].Body)!.AsArray().Single()!;
        Assert.Equal("late to the party", (string)stored["commentContents"]!);
        // About 2.5 seconds were played, so roughly 2500 is expected. The window leaves room for
        // the frames spent while waiting for the view request and for start-up of the player.
        Assert.InRange(long.Parse((string)stored["timeStamp"]!, System.Globalization.CultureInfo.InvariantCulture), 2000, 3500);
        Assert.Single(watch.chatManager!.ShownRows);

        watch.btn_clipVideo();
        Assert.Contains("clip " + server.ContentRoot + "/media/recordings/rec-1_0.mp4", calls);
        // Opening the clip editor hides the normal layer; closeClipping has to run before the back
        // button can be tried on the ordinary screen.
        Assert.False(watch.defaultLayer!.activeSelf);
        watch.closeClipping();
        watch.btn_backButton();
        Assert.False(watch.IsOpen);
        Assert.Null(watch.videoSurface.playingVideoPlayer);
    }

    /// <summary>
    /// Advances game time in 0.05 second frames, so 2.5 seconds take about fifty steps. The loop
    /// ends because a step moves Time.time forward.
    /// </summary>
    private void StepSeconds(float seconds)
    {
        float end = Time.time + seconds;
        while (Time.time < end) host.Step(0.05f);
    }

    /// <summary>
    /// The stamps are strings but compare as numbers: as text, "1000" would come before "15.5" and
    /// "200". Stamps that are no number go behind those that are, as "x" and the empty one do here.
    /// </summary>
    [Theory]
    [InlineData(new[] { "200", "15.5", "1000" }, new[] { "15.5", "200", "1000" })]
    [InlineData(new[] { "x", "5", "" }, new[] { "5", "x", "" })]
    public void StoredCommentsAreOrderedByTheirPlayPosition(string[] stamps, string[] ordered)
    {
        var list = stamps.Select(t => new RecordingChatMessage { timeStamp = t }).ToList();
        list.Sort(OrbeloWatchStream.sortTimeStamp);
        Assert.Equal(ordered, list.Select(c => c.timeStamp));
    }

    /// <summary>
    /// Without tags, null or empty alike, the live flag picks the group. With tags, the text is
    /// split at the bars: three parts starting with "Esport" give the second and third joined by a
    /// dash, live or not. Two parts, or another first word, give null, so the stream is filed
    /// nowhere.
    /// </summary>
    [Theory]
    [InlineData(true, null, "Live Streams")]
    [InlineData(false, "", "Explore other streams")]
    [InlineData(false, "Esport|North|South", "North-South")]
    [InlineData(true, "Esport|Cup|Round 3", "Cup-Round 3")]
    [InlineData(true, "Esport|Cup", null)]
    [InlineData(false, "Casual|North|South", null)]
    public void StreamsAreFiledByTheirTags(bool live, string? tags, string? category) =>
        Assert.Equal(category, OrbeloWatchStream.CategoryOf(new RavidoStreamResponse { isLive = live, tags = tags }));
}
