using System.Text.Json.Nodes;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>The host messaging beside a real streamer on the hub's object, over the run's messaging service.</summary>
public class HostMessagingStreamerTests : StreamerTestBase
{
    public HostMessagingStreamerTests(LivePlatformServer fixture) : base(fixture)
    {
    }

    [Fact]
    public void TheStreamersChannelCarriesCommentsHypeAndJoinsIntoTheStreamersOwnState()
    {
        Build();
        var messaging = streamer.gameObject.AddComponent<OrbeloHostMessaging>();
        var panel = ChatPanel.Build(UIRoot.Create("StreamerChat", 10).transform);
        streamer.chatManager = panel;
        HostChallengePanel.Build(panel.transform.parent!, messaging);
        ServerLiveParams.hypeTrainTapCount = 2;
        GoLive();
        Assert.True(Pump(() => streamer.StreamPanel!.activeSelf), "the stream did not go live");
        float liveAt = Time.time;
        streamer.setHypetrainItems(new List<string> { "Nitro", "Wheelie", "Horn", "Flip" });
        server.Journal.Clear();

        var viewer = new ChatViewer(LoopbackMessagingService.Shared, host, "viewer-1", streamer.rtm_channel_name);
        Assert.True(Pump(() => viewer.received.Count > 0));
        var status = viewer.Last<RTMSendMessageContract>(30).data!.gamestatus!;
        Assert.Equal((false, streamer.rtc_user_id), (status.gameStarted, status.hostUserId));
        Assert.Equal(1, streamer.currentAudienceCount);
        // A web chat page (the streamer's own hidden one among them) comes and goes without counting as a viewer.
        messaging.OnMemberJoined("web-0a1b2c3d4e5f");
        messaging.OnMemberLeft("web-0a1b2c3d4e5f");
        Assert.Equal(1, streamer.currentAudienceCount);

        ChatPanelDriver.TypeAndSend(host, viewer.panel, "go go go");
        viewer.channel.SendMessage(RealtimeJson.Write(RealtimeMessages.HypeTap(3)));
        viewer.channel.SendMessage(RealtimeJson.Write(RealtimeMessages.HypeTap(3)));
        viewer.channel.SendMessage("{\"type\":99}");
        Assert.True(Pump(() => streamer.bCount == 2));
        Assert.Equal(new[] { Me + "  go go go" }, ChatPanelDriver.Lines(panel));
        var kept = Assert.Single(streamer.remoteChats);
        Assert.Equal("go go go", kept.commentContents);
        // Stored at its time into the stream (milliseconds from the start), where a replay shows it.
        Assert.InRange(long.Parse(kept.timeStamp!, System.Globalization.CultureInfo.InvariantCulture), 0, 10 * 60 * 1000);
        Assert.True(streamer.hypeTrainTriggered);
        Assert.True(streamer.StreamPanel!.activeSelf, "a viewer's stop message stopped the stream");

        // The streamer's own flush sends what the host took in.
        StepTo(liveAt + 4.2f);
        var flush = Requests("POST", "/api/v1/livesdk/addComments").Single();
        Assert.Equal("go go go", (string?)JsonNode.Parse(flush.Body)![0]!["commentContents"]);

        viewer.channel.Leave();
        Assert.True(Pump(() => streamer.currentAudienceCount == 0));
    }
}
