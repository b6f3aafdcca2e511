/*
 * Runs the host's messaging from end to end: ChatViewer clients put texts on an in-process
 * channel, OrbeloHostMessaging takes them in, and the tests check its tallies, challenge tiles,
 * pending comments and panel as well as what the viewers get back. The base class builds the hub,
 * the host and its channel for each test. Delivery takes frames, so Join and FromViewer step the
 * host, while requests to the platform server are awaited with Pump and Settle. A check that
 * something was not sent has meaning only after such a wait.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Platform;
using RozOvudu.Platform.Utils;
using RozOvudu.Engine;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

public class HostMessagingTests : HostMessagingTestBase
{
    public HostMessagingTests(LivePlatformServer fixture) : base(fixture)
    {
    }

    public override void Dispose()
    {
        // The clock is static, so a time frozen by a test would carry over into later ones. It is
        // set back before the base class tears down.
        TimeUtils.UtcNow = () => DateTime.UtcNow;
        base.Dispose();
    }

    [Fact]
    public void ChatGoesBothWaysIsCountedOnBothPanelsAndReachesTheLiveApiInOneFlush()
    {
        // Both comments are made in one second, so they share a comment id.
        var second = DateTime.UtcNow;
        TimeUtils.UtcNow = () => second;
        // The value is in milliseconds. It is taken again from the frozen clock, because the base
        // class used the real one; that makes each comment's offset exactly 5000 and not merely
        // close to it.
        streamer.streamStartTimeMicroSeconds = TimeUtils.GetUnixTimeInMicroSecond() - 5000;
        // The server comes from a fixture and may hold comments from earlier tests, which would
        // upset the count of two stored comments below.
        foreach (var (id, _) in server.Store.Find("comment")) server.Store.Delete("comment", id);
        var viewer = Join("viewer-1");
        // Opens the flush window before anything is typed, so both comments fall inside it and
        // leave in one request.
        streamer.StartCommentFlush();

        ChatPanelDriver.TypeAndSend(host, hostPanel, "welcome riders");
        host.StepFrames(2);
        ChatPanelDriver.TypeAndSend(host, viewer.panel, "hello host");
        host.StepFrames(2);

        // The viewer's panel signs with the same signed-in player as the host's, so both lines
        // start with Me. Only the text tells the sender.
        string[] both = { Me + "  welcome riders", Me + "  hello host" };
        Assert.Equal(both, ChatPanelDriver.Lines(hostPanel));
        Assert.Equal(both, ChatPanelDriver.Lines(viewer.panel));
        Assert.Equal(("2", 2), (hostPanel.notificationCountLabel!.text, hub.chatCount));
        Assert.Equal("2", viewer.panel.notificationCountLabel!.text);
        var own = viewer.Last<OrbeloLiveChatMessage>(22);
        Assert.Equal(("welcome riders", true, "HOSTED"), (own.data!.message, own.isFromUnity, own.data.status));
        Assert.Equal(own.timeStamp.ToString(), own.data.commentId);
        Assert.Contains(calls, c => c.StartsWith("OrbeloLive action=chat_message,message=hello host,streamID=stream-1", StringComparison.Ordinal));

        // Both comments wait for the flush, stamped with their time since the stream started.
        Assert.Equal(new[] { "welcome riders", "hello host" }, streamer.remoteChats.Select(c => c.commentContents));
        Assert.All(streamer.remoteChats, c => Assert.Equal("5000", c.timeStamp));
        Assert.Empty(Requests("POST", "/api/v1/livesdk/addComments"));
        host.StepSeconds(OrbeloHostMessaging.FlushInterval + 0.1f);
        Assert.True(Pump(() => Requests("POST", "/api/v1/livesdk/addComments").Count == 1));
        Settle();
        // Pump stops at the first request; Settle then gives a second one time to appear, so
        // Single here proves that both comments travelled together.
        Assert.Single(Requests("POST", "/api/v1/livesdk/addComments"));
        // A flush moves comments from the pending list to the history, which keeps the next window
        // from sending them again.
        Assert.Empty(streamer.remoteChats);
        Assert.Equal(2, streamer.chatHistory.Count);
        // Two records are stored although both comments have the same id, so the id alone must not
        // be used to overwrite a stored comment.
        Assert.Equal(2, server.Store.Find("comment").Count());

        // A viewer joining later loads the stored comments of the stream.
        RavidoChatResponse? stored = null;
        ZelkoSDKCore.GetRestClient()!.GetComments("stream-1", 0, 50, (ok, code, reply) => stored = reply);
        Assert.True(Pump(() => stored != null));
        var late = Join("viewer-2");
        late.panel.PopulateChat(stored);
        host.StepFrames(2);
        // Sorted on both sides, because comments made in the same second have no order in time to
        // rely on.
        Assert.Equal(both.OrderBy(s => s), ChatPanelDriver.Lines(late.panel).OrderBy(s => s));

        // An empty window sends nothing more.
        host.StepSeconds(OrbeloHostMessaging.FlushInterval + 0.1f);
        Settle();
        Assert.Single(Requests("POST", "/api/v1/livesdk/addComments"));
    }

    [Fact]
    public void HypeTapsAreTalliedAndFireTheTrainOnceOnTheFirstItemAtTheThreshold()
    {
        ServerLiveParams.hypeTrainTapCount = 10;
        var viewer = Join("viewer-1");
        streamer.setHypetrainItems(new List<string> { "Nitro", "Wheelie" , "Horn" });
        // Twelve taps pass the threshold of ten and are counted, yet nothing fires while only
        // three items are set. With four items set below, it does.
        for (int i = 0; i < 12; i++) FromViewer(viewer, Tap(1));
        Assert.Equal((0, 12), (streamer.xCount, streamer.yCount));
        Assert.Empty(hypeTrains);

        // Puts the tallies back to zero; otherwise the 12 earlier taps would be added to the
        // counts in the next message.
        streamer.ResetHype();
        streamer.setHypetrainItems(new List<string> { "Nitro", "Wheelie", "Horn", "Flip" });
        // One message may carry counts for several items. X misses the threshold by one, while Y
        // with 12 and A with 15 both reach it; the first in the order X, Y, A, B wins, not the
        // highest, so the train is "Wheelie".
        FromViewer(viewer, "{\"type\":25,\"data\":{\"hypeCount\":{\"X\":9,\"Y\":12,\"A\":15,\"B\":0}}}");
        Assert.Equal(new[] { "Wheelie" }, hypeTrains);
        Assert.True(streamer.hypeOverlay!.GetBool(OrbeloHostMessaging.ActivatedFlag));
        // This brings X from 9 to 10, the threshold, but the train has already fired, so the tap
        // is only counted.
        FromViewer(viewer, Tap(0));
        Assert.Equal((10, 12, 15, 0), (streamer.xCount, streamer.yCount, streamer.aCount, streamer.bCount));
        Assert.Single(hypeTrains);
        // The viewer has sent fourteen tap messages and received four texts, so the host does not
        // answer each tap with new tallies.
        Assert.Equal(new[] { "peer 30", "channel 102", "channel 30", "channel 104" }, viewer.Types());
        Assert.Contains(calls, c => c == "OrbeloLive action=hype_message,message=9|12|15|0,streamID=stream-1");
        host.StepSeconds(1.1f);
        Assert.False(streamer.hypeOverlay.GetBool(OrbeloHostMessaging.ActivatedFlag));
    }

    [Fact]
    public void ViewersAcceptTheChallengeTheChosenOneGetsTheStartAndTheOthersTheDismissal()
    {
        var ana = Join("viewer-ana");
        var ben = Join("viewer-ben");
        streamer.btn_challengeViewers();
        host.StepFrames(2);
        var request = ana.Last<StreamerChallengeContract>(106);
        Assert.Equal((HostId, HostId, Me), (request.data!.userId, request.data.roomId, request.data.name));
        // The challenge id is the host id and the request's own timestamp joined by an underscore;
        // accepts and the start message refer back to it.
        Assert.Equal(HostId + "_" + request.timeStamp, request.data.challengeId);
        Assert.True(streamer.viewersHolder!.activeSelf);
        Assert.False(streamer.proceedToPlayBtn!.interactable);

        // Of four accepts two make a tile. Ana's second is a duplicate, and the third names
        // viewer-ben but comes from Ana's client, so it is dropped. Ben's own accept still works
        // afterwards, which shows that the dropped one did not take his place.
        FromViewer(ana, RealtimeJson.Write(RealtimeMessages.ChallengeAccept("Ana", "viewer-ana", 3)));
        FromViewer(ana, RealtimeJson.Write(RealtimeMessages.ChallengeAccept("Ana again", "viewer-ana", 4)));
        FromViewer(ana, RealtimeJson.Write(RealtimeMessages.ChallengeAccept("Not Ben", "viewer-ben", 5)));
        FromViewer(ben, RealtimeJson.Write(RealtimeMessages.ChallengeAccept("Ben", "viewer-ben", 6)));
        Assert.Equal(new[] { "Ana", "Ben" }, streamer.oppChallengeUsers.Select(t => t.nameLabel!.text));

        host.StepFrames(2);
        ChatPanelDriver.Click(host, streamer.oppChallengeUsers[1].GetComponent<Engine.UI.Widget>()!);
        Assert.Equal("viewer-ben", streamer.selectedUser!.data!.userId);
        Assert.True(streamer.proceedToPlayBtn.interactable);
        ChatPanelDriver.Click(host, streamer.proceedToPlayBtn.GetComponent<Engine.UI.Widget>()!);
        host.StepFrames(2);

        var info = Assert.Single(handedOff);
        Assert.Equal((HostId, RavidoChallengeType.STREAMER), (info.roomId, info.type));
        // The host comes first and the chosen viewer second, in the info handed to the game and in
        // the logged user1 and user2.
        Assert.Equal(new[] { (Me, HostId), ("Ben", "viewer-ben") }, info.user!.Select(u => (u.userName!, u.userId!)));
        // Accepts are sent on the channel, so the viewers see each other's. They are filtered out
        // to leave only what the host sent.
        string[] FromHost(ChatViewer v) => v.Types().Where(t => t != "channel 107").ToArray();
        Assert.Equal(new[] { "peer 30", "channel 106", "peer 108", "channel 109" }, FromHost(ben));
        // Skip(1) drops the doubled first entry, so Ana is expected to have peer 30, channel 106
        // and channel 109. The start, 108, goes to Ben alone as a peer message; the dismissal,
        // 109, goes to the whole channel.
        Assert.Equal(new[] { "peer 30", "peer 30", "channel 106", "channel 109" }.Skip(1), FromHost(ana));
        Assert.Equal(request.data.challengeId, ben.Last<StreamerChallengeContract>(108).data!.challengeId);
        Assert.False(streamer.streamerChallengeBtn!.interactable);
        Assert.False(hostPanel.gameObject.activeSelf);
        Assert.Contains(calls, c => c.Contains("step=PROCEED_CHALLENGE,user1Name=" + Me + ",user2Name=Ben,roomId=host-1,user1Id=host-1,user2Id=viewer-ben", StringComparison.Ordinal));
    }

    [Fact]
    public void TheChosenViewerLeavingTakesItsTileAndThePlayButton()
    {
        var ana = Join("viewer-ana");
        streamer.btn_challengeViewers();
        Assert.True(streamer.viewersWaitingGO!.activeSelf);
        FromViewer(ana, RealtimeJson.Write(RealtimeMessages.ChallengeAccept("Ana", "viewer-ana", 3)));
        // The card's waiting line goes while a viewer's tile stands there.
        Assert.False(streamer.viewersWaitingGO.activeSelf);
        streamer.oppChallengeUsers[0].btn_select();
        Assert.True(streamer.proceedToPlayBtn!.interactable);

        // Leaving must clear the tile and the selection together, or the host could start a game
        // with someone who is gone.
        ana.channel.Leave();
        host.StepFrames(2);
        Assert.Empty(streamer.oppChallengeUsers);
        Assert.True(streamer.viewersWaitingGO.activeSelf);
        Assert.Null(streamer.selectedUser);
        Assert.False(streamer.proceedToPlayBtn.interactable);
        // Calls the handler directly, past the disabled button: it has to check for a selected
        // user itself and hand nothing off without one.
        streamer.btn_proceedToPlay();
        Assert.Empty(handedOff);
    }

    [Fact]
    public void AMemberJoiningIsBroughtUpToDateInOrder()
    {
        var early = Join("viewer-early");
        var status = early.Last<RTMSendMessageContract>(30).data!.gamestatus!;
        // Before a game the status already carries the host's id, while the item names are empty
        // strings and not null.
        Assert.Equal((false, HostRtcUid, "", ""), (status.gameStarted, status.hostUserId, status.xHype, status.bHype));
        Assert.Equal(new[] { "peer 30" }, early.Types());

        streamer.GameStarted();
        streamer.setHypetrainItems(new List<string> { "Nitro", "Wheelie", "Horn", "Flip" });
        FromViewer(early, Tap(2));
        FromViewer(early, Tap(2));
        FromViewer(early, Tap(3));
        streamer.btn_challengeViewers();
        // The array holds a name and then a stream id. The host's own stream and an array with a
        // single entry are ignored, so of the four calls only stream-a and stream-b are kept.
        streamer.OpponentLiveStarted(new[] { "opp-a", "stream-a" });
        streamer.OpponentLiveStarted(new[] { "opp-b", "stream-b" });
        streamer.OpponentLiveStarted(new[] { "own", "stream-1" });
        streamer.OpponentLiveStarted(new[] { "one entry" });
        host.StepFrames(2);

        var late = Join("viewer-late");
        // The late member gets the state as peer messages in a fixed order: game status, tallies,
        // the open challenge, then one message per opponent. The early member already has this
        // from the channel, and its list below shows that nothing is repeated to it.
        Assert.Equal(new[] { "peer 30", "peer 101", "peer 106", "peer 110", "peer 110" }, late.Types());
        var running = late.Last<RTMSendMessageContract>(30).data!.gamestatus!;
        Assert.Equal((true, HostRtcUid, "Nitro", "Flip"), (running.gameStarted, running.hostUserId, running.xHype, running.bHype));
        var tallies = late.Last<RTMHypeTrainContract>(101).data!.hypeCount!;
        // Tap indexes 0 to 3 stand for X, Y, A and B, so two taps on 2 and one on 3 give A = 2 and
        // B = 1.
        Assert.Equal((0, 0, 2, 1), (tallies.X, tallies.Y, tallies.A, tallies.B));
        Assert.Equal(new[] { "stream-a", "stream-b" }, late.received.Where(r => r.text.Contains("\"type\":110")).Select(r => RealtimeJson.TryRead<RTMMultiChannelContract>(r.text, out _)!.data!.streamId));
        Assert.Equal(new[] { "peer 30", "channel 30", "channel 106", "channel 110", "channel 110" }, early.Types());

        IReadOnlyDictionary<string, string>? attributes = null;
        hostChannel.GetAttributes(null, a => attributes = a);
        // The attributes arrive through a callback, so the dictionary is null until the host has
        // stepped.
        host.StepFrames(2);
        Assert.Equal("T", attributes![RealtimeMessages.GameStateKey]);

        streamer.opponentLiveEnded("stream-a");
        streamer.GameEnded();
        host.StepFrames(2);
        var ended = early.Last<RTMSendMessageContract>(30).data!.gamestatus!;
        // After a game the host id is sent as 0, unlike the status before the first game, which
        // carried the real id.
        Assert.Equal((false, 0u, "", ""), (ended.gameStarted, ended.hostUserId, ended.xHype, ended.aHype));
        // The challenge opened during the game stays open; the opponents are forgotten with the game.
        var last = Join("viewer-last");
        Assert.Equal(new[] { "peer 30", "peer 106" }, last.Types());
    }

    /// <summary>
    /// Pairs a reason, shown when the check on the comments fails, with a text sent by viewer-1.
    /// The rows range from broken JSON to well-formed messages that a plain viewer may not send.
    /// The delete names the comment planted by the test and the accept names a member who has
    /// really joined, so both are turned down because of the sender and not for lack of a target.
    /// </summary>
    public static TheoryData<string, string> HostileTexts => new()
    {
        { "not JSON", "hello <script>" },
        { "truncated", "{\"type\":22,\"data\":{\"message\":\"x\"" },
        { "a hype tap without counts", "{\"type\":25,\"data\":{}}" },
        { "a hype tap with counts of the wrong kind", "{\"type\":25,\"data\":{\"hypeCount\":{\"X\":\"lots\"}}}" },
        { "a chat without its comment", "{\"type\":22,\"timeStamp\":1}" },
        { "a type nobody handles", "{\"type\":2}" },
        { "an unknown type", "{\"type\":999,\"data\":\"x\"}" },
        { "a status only the host sends", "{\"type\":30,\"data\":{\"gamestatus\":{\"gameStarted\":true}}}" },
        { "a stop from a viewer", "{\"type\":99,\"timeStamp\":0,\"data\":\"\"}" },
        { "a delete from a viewer", "{\"type\":103,\"commentId\":\"PENDING\"}" },
        { "an accept naming another member", "{\"type\":107,\"data\":{\"name\":\"x\",\"userId\":\"viewer-2\"}}" },
        { "an array", "[22,25]" },
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void BadOrHostileTextsFromAViewerChangeNothing(string why, string text)
    {
        var viewer = Join("viewer-1");
        Join("viewer-2");
        // Gives each text something it could change: four hype items, an open challenge, and one
        // comment both on the panel and in the pending list. Without these the checks below would
        // pass on an idle host.
        streamer.setHypetrainItems(new List<string> { "Nitro", "Wheelie", "Horn", "Flip" });
        streamer.btn_challengeViewers();
        hostPanel.UpdateChat(new OrbeloLiveChatMessage { data = new OrbeloLiveChatData { commentId = "PENDING", message = "kept" } });
        streamer.remoteChats.Add(new RecordingChatMessage { commentId = "PENDING" });
        using var log = Debug.Capture();

        FromViewer(viewer, text);

        Assert.True(streamer.remoteChats.Count == 1 && ChatPanelDriver.Lines(hostPanel).Length == 1, why + ": the comments changed");
        Assert.Equal((0, 0, 0, 0), (streamer.xCount, streamer.yCount, streamer.aCount, streamer.bCount));
        Assert.Equal(0, stops);
        Assert.Empty(streamer.oppChallengeUsers);
        // A text that fails to parse may be logged by ProcessMessage; an error logged by anything
        // else fails the test.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && !l.Message.StartsWith("[Ravido] StreamManager! ProcessMessage Exception ", StringComparison.Ordinal));
    }

    [Fact]
    public void ATrustedMemberDeletesPendingCommentsLocallyAndStoredOnesThroughTheLiveApiAndMayStopTheStream()
    {
        var moderator = Join("moderator-1");
        // Trust goes by member id and is looked up when a message arrives, so adding the moderator
        // after the join is enough.
        streamer.moderators.Add("moderator-1");
        var viewer = Join("viewer-1");
        ChatPanelDriver.TypeAndSend(host, viewer.panel, "first");
        host.StepFrames(2);
        // The id is read before the flush, because the flush empties the pending list.
        var firstId = streamer.remoteChats[0].commentId!;
        streamer.FlushComments();
        Assert.True(Pump(() => Requests("POST", "/api/v1/livesdk/addComments").Count == 1));
        Settle();
        // Put straight into the pending list and the panel, so this comment has never reached the
        // server, whereas "first" has.
        streamer.remoteChats.Add(new RecordingChatMessage { commentId = "pending-1" });
        hostPanel.UpdateChat(new OrbeloLiveChatMessage { data = new OrbeloLiveChatData { commentId = "pending-1", message = "second" } });

        using var log = Debug.Capture();
        FromViewer(moderator, "{\"type\":103,\"commentId\":\"pending-1\"}");
        Assert.Empty(streamer.remoteChats);
        Assert.Equal(new[] { Me + "  first" }, ChatPanelDriver.Lines(hostPanel));
        Settle();
        // A comment that was still pending is removed locally only. Settle has given a request
        // time to show up, so the empty result is meaningful.
        Assert.Empty(Requests("DELETE", "/api/v1/livesdk/deletecomment/"));

        // This comment has left the pending list, so taking it off the panel is not enough: the
        // stored copy has to be deleted through the API.
        FromViewer(moderator, "{\"type\":103,\"commentId\":\"" + firstId + "\"}");
        Assert.True(Pump(() => Requests("DELETE", "/api/v1/livesdk/deletecomment/" + firstId).Count == 1));
        Assert.Empty(ChatPanelDriver.Lines(hostPanel));

        // The same stop from a plain viewer is ignored; here the sender's place among the
        // moderators makes it count.
        FromViewer(moderator, "{\"type\":99}");
        Assert.Equal(1, stops);
        Assert.Contains(calls, c => c == "OrbeloLive action=stop_stream_message,streamID=stream-1");
    }

    private sealed class RecordingBridge : IHostChatPageBridge
    {
        public readonly List<string> got = new();
        public void sendMessage(OrbeloLiveChatMessage message) => got.Add("chat " + message.data!.message);
        /// <summary>
        /// An empty accepted id leaves a trailing blank, as in "106 &lt;id&gt; ", which is how a
        /// newly opened challenge is expected below.
        /// </summary>
        public void SendChallengeMessage(string challengeId, string acceptedId, string roomId, string streamerId, int type, string streamerName) =>
            got.Add(type + " " + challengeId + " " + acceptedId);
    }

    [Fact]
    public void TheWebChatPageTradesCommentsAndAcceptsWithTheHost()
    {
        var viewer = Join("viewer-1");
        var bridge = new RecordingBridge();
        streamer.chatPageBridge = bridge;
        using var log = Debug.Capture();

        // With no challenge open there is nothing to accept: the call logs an error instead of
        // throwing and leaves no tile, as the single tile further down confirms.
        streamer.handleWebChallenge(new WebChallengeComponent { userId = "web-1", userName = "Early" });
        Assert.True(log.ContainsPart("[Ravido] OrbeloLiveStream! handleWebChallenge, error: "));
        streamer.btn_challengeViewers();
        var open = streamer.streamerChallengeContract!.data!;
        streamer.handleWebChallenge(new WebChallengeComponent { userId = "web-1", acceptedId = "web-accepted", userName = "Wendy" });
        var tile = Assert.Single(streamer.oppChallengeUsers).contract!;
        // The tile's user id is taken from acceptedId, not from the page's userId, while the
        // challenge and room ids are copied from the open challenge.
        Assert.Equal((107, "web-accepted", "Wendy", open.challengeId, open.roomId), (tile.type, tile.data!.userId, tile.data.name, tile.data.challengeId, tile.data.roomId));

        streamer.handleWebChat(new WebChatComponent { avatar = "https://cdn.example/a.png", name = "Wendy", text = "from the web", userId = "web-1" });
        host.StepFrames(2);
        var stored = Assert.Single(streamer.remoteChats);
        Assert.Equal(("from the web", "Wendy", "web-1", "https://cdn.example/a.png"), (stored.commentContents, stored.userName, stored.userId, stored.profilepicurl));
        // A web comment goes to the host's panel and the pending list but is not passed on to the
        // channel. The frames stepped before this would have delivered it.
        Assert.DoesNotContain(viewer.received, r => r.text.Contains("from the web", StringComparison.Ordinal));

        // With the web chat on, the streamer's own comment goes to the channel and the page only.
        ServerLiveParams.enableFirestoreChat = true;
        ChatPanelDriver.TypeAndSend(host, hostPanel, "to everyone");
        host.StepFrames(2);
        Assert.Equal("to everyone", viewer.Last<OrbeloLiveChatMessage>(22).data!.message);
        // The bridge sees the opened challenge and the host's own comment, but neither the web
        // accept nor the web comment, so the page does not get its own input back.
        Assert.Equal(new[] { "106 " + open.challengeId + " ", "chat to everyone" }, bridge.got);
        // In this mode the host's comment is added neither to its own panel nor to the pending
        // list; both still hold only Wendy's.
        Assert.Equal(new[] { "Wendy  from the web" }, ChatPanelDriver.Lines(hostPanel));
        Assert.Single(streamer.remoteChats);
    }
}
