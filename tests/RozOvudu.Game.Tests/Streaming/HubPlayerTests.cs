using Ravido.ZelkoSDKCore;
using RozOvudu.PlatformServer;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>A viewer's stream player against the platform server joins the stream's channel on the server's messaging hub.</summary>
public sealed class HubPlayerTests : PlayerTestBase
{
    private readonly List<HubMessagingClient> others = new();

    public HubPlayerTests(LivePlatformServer fixture) : base(fixture)
    {
        // What the game picks by itself against a platform server; the SDK's user is the one its token is for.
        PlayerLinks.MessagingClient = MessagingServices.CreateClient;
        PlayerLinks.GameUserId = () => "player-1";
    }

    /// <summary>Another member on a connection of its own, logged in with a token the server issued for it.</summary>
    private IRealtimeChannel Other(string userId, string channel)
    {
        var client = new HubMessagingClient(server.LiveRoot + MessagingServices.HubPath);
        others.Add(client);
        var token = Routes.IssueRealTimeToken(server.Options.RtcSecret, "rtm", userId, channel, "0", DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 600)["token"]!.GetValue<string>();
        var ch = client.CreateChannel(channel);
        bool joined = false;
        client.Login(token, userId, ok => ch.Join(j => joined = ok && j));
        Assert.True(Pump(() => joined), userId + " did not join");
        return ch;
    }

    [Fact]
    public async Task TheLiveStreamsChannelCarriesMessagesPeersAndViewersAcrossConnections()
    {
        Build();
        var streamer = Other("host-1", "rtm_ch-hub");
        var streamerLeft = new List<string>();
        streamer.MemberLeft += who => streamerLeft.Add(who);
        streamer.AddOrUpdateAttributes(new Dictionary<string, string> { ["OSI"] = "opponent-7" }, false, 1);
        LoopbackAudienceService.Broadcast("ch-hub", 4242);

        Play(new RavidoStreamResponse { streamId = "s-hub", channelName = "ch-hub", isLive = true });
        Assert.True(Pump(() => player.RTMChannel?.IsJoined == true && loaded == 1), "the viewer did not join");
        Assert.IsType<HubMessagingClient>(player.RTMClient);
        Assert.True(Pump(() => watch.lookups.Count == 1));
        Assert.Equal(new[] { "opponent-7" }, watch.lookups);

        streamer.SendMessage("{\"messageType\":1}");
        Other("host-2", "rtm_elsewhere");
        others[^1].SendPeerMessage("player-1", "{\"messageType\":7}");
        Assert.True(Pump(() => watch.messages.Count == 2));
        Assert.Equal(new[] { "{\"messageType\":1}", "{\"messageType\":7}" }, watch.messages.Order());

        var second = Other("viewer-2", "rtm_ch-hub");
        Assert.True(Pump(() => viewers == 1));
        second.Leave();
        Assert.True(Pump(() => viewers == 0));

        player.closingWatchPanel();
        Assert.True(Pump(() => streamerLeft.Contains("player-1")));
        foreach (var c in others) await c.DisposeAsync();
    }
}
