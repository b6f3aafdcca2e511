using System.Numerics;
using Ravido.ZelkoSDKCore;
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>
/// A viewer on the stream's channel as the watch screen treats it: its panel sends comments on the
/// channel and shows the comments that arrive; every text it receives, channel or peer, is kept.
/// </summary>
public sealed class ChatViewer : IOrbeloChatSender
{
    public readonly string userId;
    public readonly IRealtimeMessagingClient client;
    public readonly IRealtimeChannel channel;
    public readonly OrbeloChatManager panel;
    public readonly List<(string path, string text)> received = new();

    public ChatViewer(LoopbackMessagingService service, HeadlessHost host, string userId, string channelName)
        : this(service.CreateClient(), "token-" + userId, host, userId, channelName)
    {
    }

    /// <summary>A viewer on any messaging client; it joins once its login is answered (a network client: some frames later).</summary>
    public ChatViewer(IRealtimeMessagingClient client, string token, HeadlessHost host, string userId, string channelName)
    {
        this.userId = userId;
        this.client = client;
        client.PeerMessageReceived += (_, text) => Receive("peer", text);
        channel = client.CreateChannel(channelName);
        channel.MessageReceived += (_, text) => Receive("channel", text);
        client.Login(token, userId, ok =>
        {
            if (ok) channel.Join(null);
        });
        host.Step();
        host.Step();
        var root = UIRoot.Create("ViewerUI-" + userId, 20);
        panel = ChatPanel.Build(root.transform);
        panel.transform.localPosition = new Vector3(-400, 0, 0);
        panel.watchStream = this;
    }

    private void Receive(string path, string text)
    {
        received.Add((path, text));
        var receipt = RealtimeInbox.Receive(RealtimeRole.Viewer, text);
        if (receipt.outcome != ReceiptOutcome.Handle) return;
        if (receipt.message is OrbeloLiveChatMessage chat) panel.UpdateChat(chat);
        if (receipt.message is OrbeloDeleteComment delete) panel.DeleteChat(delete.commentId);
    }

    public void SendMessage(OrbeloLiveChatMessage message)
    {
        message.data!.commentId = RozOvudu.Platform.Utils.TimeUtils.GetUnixTime().ToString(CultureInfo.InvariantCulture);
        channel.SendMessage(RealtimeJson.Write(message));
        panel.UpdateChat(message);
    }

    /// <summary>The type codes received, in order, each with its path.</summary>
    public string[] Types() => received.Select(r => r.path + " " + RealtimeJson.TryReadType(r.text, out int t, out _) switch { true => t.ToString(CultureInfo.InvariantCulture), false => "?" }).ToArray();

    public T Last<T>(int type) where T : class
    {
        var text = received.Last(r => RealtimeJson.TryReadType(r.text, out int t, out _) && t == type).text;
        return (T)RealtimeJson.TryRead(text, typeof(T), out _)!;
    }
}

/// <summary>
/// A streamer hosting channel "rtm_chan-1" on an in-process messaging service, with its chat panel
/// and challenge controls, the live hub enabled against the local platform server, and viewers
/// that join when a test asks.
/// </summary>
public abstract class HostMessagingTestBase : LiveHubTestBase
{
    protected const string ChannelName = "rtm_chan-1";
    protected const string HostId = "host-1";
    protected const uint HostRtcUid = 4242;

    protected readonly LoopbackMessagingService service = new();
    protected readonly OrbeloLive hub;
    protected readonly OrbeloHostMessaging streamer;
    protected readonly OrbeloChatManager hostPanel;
    protected readonly IRealtimeChannel hostChannel;
    protected readonly List<RavidoChallengeInfo> handedOff = new();
    protected readonly List<string> hypeTrains = new();
    protected int stops;

    protected HostMessagingTestBase(LivePlatformServer fixture) : base(fixture)
    {
        hub = EnabledHub();
        // The hosted stream is the signed-in player's on the platform, so its comments may be stored.
        Seed("stream-1", live: true, time: 1, userId: "player-1", channel: "chan-1");
        hub.chatCount = 0;
        hub.hypeTrainEnabled += name => hypeTrains.Add(name);
        var go = new GameObject("OrbeloLiveStream");
        streamer = go.AddComponent<OrbeloHostMessaging>();
        streamer.live = hub;
        streamer.rtc_user_id = HostRtcUid;
        streamer.streamResponse = new RavidoStreamResponse { streamId = "stream-1", channelName = "chan-1" };
        streamer.streamStartTimeMicroSeconds = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 5000;
        streamer.startChallenge = info => handedOff.Add(info);
        streamer.stopStream = () => stops++;
        var root = UIRoot.Create("StreamerUI", 10);
        hostPanel = ChatPanel.Build(root.transform);
        hostPanel.transform.localPosition = new Vector3(400, 0, 0);
        hostPanel.live = hub;
        hostPanel.liveStream = streamer;
        streamer.chatManager = hostPanel;
        HostChallengePanel.Build(root.transform, streamer);

        var client = service.CreateClient();
        client.Login("token-host", HostId, null);
        host.Step();
        hostChannel = client.CreateChannel(ChannelName);
        hostChannel.Join(null);
        host.Step();
        streamer.Attach(client, hostChannel);
    }

    protected ChatViewer Join(string userId)
    {
        var v = new ChatViewer(service, host, userId, ChannelName);
        host.StepFrames(2);
        return v;
    }

    /// <summary>A text a viewer puts on the channel, delivered to the host.</summary>
    protected void FromViewer(ChatViewer v, string text)
    {
        v.channel.SendMessage(text);
        host.StepFrames(2);
    }

    protected static string Tap(int item) => RealtimeJson.Write(RealtimeMessages.HypeTap(item));
}
