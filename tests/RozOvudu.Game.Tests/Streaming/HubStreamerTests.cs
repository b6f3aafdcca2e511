using RozOvudu.Engine.UI;
using RozOvudu.PlatformServer;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>A streamer against the platform server talks through the server's messaging hub, with a viewer on a client of its own.</summary>
public class HubStreamerTests : StreamerTestBase
{
    public HubStreamerTests(LivePlatformServer fixture) : base(fixture)
    {
        // What the game picks by itself when it runs against a platform server.
        StreamerLinks.MessagingClient = MessagingServices.CreateClient;
    }

    [Fact]
    public async Task TheStreamGoesLiveOnTheHubAndAViewerOnAnotherConnectionChatsWithIt()
    {
        Build();
        var messaging = streamer.gameObject.AddComponent<OrbeloHostMessaging>();
        var panel = ChatPanel.Build(UIRoot.Create("StreamerChat", 10).transform);
        streamer.chatManager = panel;
        panel.liveStream = messaging;
        GoLiveAndWait();
        var hostClient = Assert.IsType<HubMessagingClient>(streamer.RTMClient);
        Assert.Equal(server.LiveRoot + "/hubs/messaging", hostClient.Url);

        var token = Routes.IssueRealTimeToken(server.Options.RtcSecret, "rtm", "viewer-1", streamer.rtm_channel_name, "0",
            DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 600)["token"]!.GetValue<string>();
        var viewerClient = new HubMessagingClient(hostClient.Url);
        var viewer = new ChatViewer(viewerClient, token, host, "viewer-1", streamer.rtm_channel_name);
        try
        {
            // The host greets a new member with the game status, and counts it.
            Assert.True(Pump(() => viewer.received.Count > 0 && streamer.currentAudienceCount == 1));
            Assert.Equal(30, viewer.Last<RTMSendMessageContract>(30).type);

            ChatPanelDriver.TypeAndSend(host, viewer.panel, "hello from the couch");
            ChatPanelDriver.TypeAndSend(host, panel, "thanks for watching");
            Assert.True(Pump(() => ChatPanelDriver.Lines(panel).Length == 2 && ChatPanelDriver.Lines(viewer.panel).Length == 2));
            Settle();
            Assert.Single(ChatPanelDriver.Lines(panel), l => l.EndsWith("hello from the couch", StringComparison.Ordinal));
            Assert.Single(ChatPanelDriver.Lines(viewer.panel), l => l.EndsWith("thanks for watching", StringComparison.Ordinal));

            viewer.channel.Leave();
            Assert.True(Pump(() => streamer.currentAudienceCount == 0));
        }
        finally
        {
            await viewerClient.DisposeAsync();
        }
    }
}
