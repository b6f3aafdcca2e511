/*
 * Tests the in-process messaging service that stands behind channels, peer messages and channel
 * attributes. Member logs a user in, joins a channel and records every event it hears as text, so
 * a test can compare whole histories. Calls only queue their effects, and a host step delivers
 * them, so expectations are split into what holds before the step and what holds after it.
 */
using RozOvudu.Engine;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

public class RealtimeMessagingTests
{
    private readonly HeadlessHost host = new();
    private readonly LoopbackMessagingService service = new();

    private (IRealtimeMessagingClient client, IRealtimeChannel channel, List<string> got) Member(string userId, string channelName = "rtm_chan-1")
    {
        var got = new List<string>();
        var client = service.CreateClient();
        // Null means the callback has not run, which keeps a missing answer apart from a refusal.
        bool? loggedIn = null, joined = null;
        client.Login("token-" + userId, userId, ok => loggedIn = ok);
        client.PeerMessageReceived += (from, text) => got.Add("peer " + from + ": " + text);
        var channel = client.CreateChannel(channelName);
        // Handlers are attached before the join so that no early event is missed.
        channel.MessageReceived += (from, text) => got.Add(from + ": " + text);
        channel.MemberJoined += id => got.Add("joined " + id);
        channel.MemberLeft += id => got.Add("left " + id);
        // Keys are sorted so that the recorded text does not depend on dictionary order.
        channel.AttributesUpdated += a => got.Add("attributes " + string.Join(",", a.OrderBy(kv => kv.Key).Select(kv => kv.Key + "=" + kv.Value)));
        // The login has to be answered before the join is tried, since a client that is not logged
        // in is refused.
        host.Step();
        channel.Join(ok => joined = ok);
        host.Step();
        Assert.True(loggedIn);
        Assert.True(joined);
        return (client, channel, got);
    }

    [Fact]
    public void MembersReachEachOtherByChannelPeerAndAttributesLaterThanTheCall()
    {
        // The host joins first and so hears the viewer arrive, while the third member sits in
        // another channel to show that nothing crosses over.
        var hostSide = Member("host-1");
        var viewer = Member("viewer-1");
        var other = Member("other-1", "rtm_chan-2");
        host.Step();
        Assert.Equal(new[] { "joined viewer-1" }, hostSide.got);

        var stop = RealtimeJson.Write(RealtimeMessages.StreamStopped(7));
        hostSide.channel.SendMessage(stop);
        hostSide.client.SendPeerMessage("viewer-1", "{\"type\":102}");
        hostSide.channel.AddOrUpdateAttributes(new Dictionary<string, string> { [RealtimeMessages.GameStateKey] = RealtimeMessages.GameRunning }, true, RealtimeMessages.AttributeRequestId);
        Assert.DoesNotContain(viewer.got, g => g.Contains("105"));
        host.Step();

        Assert.Equal(new[] { "host-1: " + stop, "peer host-1: {\"type\":102}", "attributes gs=T" }, viewer.got);
        // The sender hears its own attribute change but not its own channel message.
        Assert.Equal(new[] { "joined viewer-1", "attributes gs=T" }, hostSide.got);
        Assert.Empty(other.got);

        IReadOnlyDictionary<string, string>? read = null;
        viewer.channel.GetAttributes(new[] { RealtimeMessages.GameStateKey, RealtimeMessages.OpponentStreamKey }, a => read = a);
        host.Step();
        Assert.Equal("T", read![RealtimeMessages.GameStateKey]);
        // A requested key that was never set is left out of the answer.
        Assert.False(read.ContainsKey(RealtimeMessages.OpponentStreamKey));

        viewer.channel.Leave();
        // Leaving takes effect at once: messages sent by either side afterwards do not reach the
        // other.
        hostSide.channel.SendMessage("after");
        viewer.channel.SendMessage("not sent");
        host.Step();
        Assert.Equal("left viewer-1", hostSide.got[^1]);
        Assert.DoesNotContain(viewer.got, g => g.Contains("after"));
    }

    [Fact]
    public void WithoutATokenOrAfterLogoutNothingIsSent()
    {
        var listener = Member("viewer-1");
        var client = service.CreateClient();
        bool? ok = null;
        // An empty token refuses the login, and the join and sends that follow must fail quietly
        // instead of throwing.
        client.Login("", "host-1", r => ok = r);
        host.Step();
        Assert.False(ok);
        var channel = client.CreateChannel("rtm_chan-1");
        bool? joined = null;
        channel.Join(r => joined = r);
        channel.SendMessage("hello");
        client.SendPeerMessage("viewer-1", "hello");
        host.Step();
        Assert.False(joined);

        var host2 = Member("host-2");
        host2.client.Logout();
        host2.channel.SendMessage("hello");
        host2.client.SendPeerMessage("viewer-1", "hello");
        host.Step();
        // Logging out also leaves the channel, which the listener hears; none of the "hello"
        // messages from either client arrive.
        Assert.Equal(new[] { "joined host-2", "left host-2" }, listener.got);
    }
}
