/*
 * Runs the messaging hub end to end: members connect through the game's client or through raw
 * SignalR connections, and the tests check both the direct answers and what each member's Heard
 * list collected. Heard holds lines such as "joined viewer-1", "left viewer-1", "viewer-1: text",
 * "peer host-1: text" and "attributes k=v", and the assertions depend on those exact forms.
 * Delivery is asynchronous, so a test waits with Until for what must arrive, and calls Settle
 * before asserting that something did not. Unless another channel is passed to Member, the members
 * meet in rtm_chan-1.
 */
using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using RozOvudu.PlatformServer;

namespace RozOvudu.Game.Tests.Messaging;

/// <summary>The platform server's messaging hub over real loopback connections, from the game's client and from raw ones.</summary>
public sealed class HubMessagingTests : HubTestBase
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body on an instance made for
    /// that one test, so tests here don't share channels or logins through it.
    /// </summary>
    private LocalPlatformServer server = null!;

    public override async Task InitializeAsync() => server = await StartServer();

    /// <summary>
    /// The first value is only a label. The test turns it into a token at run time, because some
    /// tokens depend on the clock and on the running server. A label the switch doesn't know would
    /// fall to its last arm and be sent as an empty token.
    /// </summary>
    public static TheoryData<string, string> RefusedLogins => new()
    {
        { "forged", "token was not issued by this server" },
        { "signed with another key", "token was not issued by this server" },
        { "expired", "token has expired" },
        { "another user's", "token was issued for another user" },
        { "a video token", "token is not a messaging token" },
        { "empty", "token is missing" },
    };

    [Theory]
    [MemberData(nameof(RefusedLogins))]
    public async Task LoginIsRefusedWithItsReasonUnlessTheTokenIsThisServersForThisUser(string kind, string reason)
    {
        // Five seconds ago, so the "expired" token has just run out. The token signed with another
        // key expires at past + 3600, about 59 minutes 55 seconds from now, so its age can't be
        // the reason it is refused.
        long past = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5;
        string token = kind switch
        {
            "forged" => "cnRtfHZpZXdlci0xfHh8MHw5OTk5OTk5OTk5.AAAA",
            "signed with another key" => (string)Routes.IssueRealTimeToken("some-other-key", "rtm", "viewer-1", "c", "0", past + 3600)["token"]!,
            "expired" => Token(server, "viewer-1", expires: past),
            "another user's" => Token(server, "host-1"),
            "a video token" => Token(server, "viewer-1", kind: "rtc"),
            _ => "",
        };
        var raw = await Raw(server);
        // The login name stays viewer-1 in each row, which is what makes the token issued for
        // host-1 a mismatch. A refusal is an ordinary answer that Reply splits into (ok, reason),
        // not an exception.
        Assert.Equal((false, reason), Reply(await raw.InvokeAsync<JsonElement>("Login", token, "viewer-1")));
        // Not logged in: nothing else is taken either.
        Assert.Equal((false, "not logged in"), Reply(await raw.InvokeAsync<JsonElement>("SendChannelMessage", "rtm_chan-1", "hi")));

        // The game's client reports the refusal as a failed login and stays logged out.
        var m = NewMember(server);
        // In the "empty" row the client is given "x" instead, so this half of the test uses a
        // non-empty bad token there. loggedIn stays null until the callback runs, which lets the
        // wait below tell "refused" from "no answer yet".
        m.client.Login(token.Length == 0 ? "x" : token, "viewer-1", ok => m.loggedIn = ok);
        Assert.True(Until(() => m.loggedIn != null));
        Assert.False(m.loggedIn);
        Assert.False(m.client.IsLoggedIn);
    }

    [Fact]
    public async Task ChannelMessagesCarryTheSendersLoginReachOnlyTheOthersAndPresenceIncludesSelf()
    {
        var hostSide = Member(server, "host-1");
        var viewer = Member(server, "viewer-1");
        var outsider = Member(server, "other-1", "rtm_chan-2");
        // Hearing the join proves that both are in the channel before anyone speaks.
        Assert.True(Until(() => hostSide.Heard.Contains("joined viewer-1")));

        var members = await (await Raw(server, "watcher-1")).InvokeAsync<JsonElement>("Join", "rtm_chan-1");
        // Sorted before comparing, so the test does not depend on the order in which the server
        // lists members. The caller, watcher-1, is in its own answer.
        Assert.Equal(new[] { "host-1", "viewer-1", "watcher-1" }, members.GetProperty("members").EnumerateArray().Select(e => e.GetString()).Order());

        // A text that claims to be the host's is still stamped with the login it came in on.
        var spoof = await Raw(server, "mallory");
        await spoof.InvokeAsync<JsonElement>("Join", "rtm_chan-1");
        // The call succeeds because the JSON is taken as plain message text; its senderId is not
        // read as the sender, as the host's Heard list shows below.
        Assert.True(Reply(await spoof.InvokeAsync<JsonElement>("SendChannelMessage", "rtm_chan-1", "{\"senderId\":\"host-1\",\"type\":1}")).ok);
        // There is no way to name a sender: a call with one more argument is refused and changes nothing.
        await Assert.ThrowsAsync<HubException>(() => spoof.InvokeAsync<JsonElement>("SendChannelMessage", "rtm_chan-1", "hi", "host-1"));

        viewer.channel.SendMessage("hello from the viewer");
        Assert.True(Until(() => hostSide.Heard.Contains("viewer-1: hello from the viewer")));
        // Gives stray copies time to arrive. Without it the DoesNotContain checks below could pass
        // merely because they ran too early.
        Settle();
        Assert.Contains("mallory: {\"senderId\":\"host-1\",\"type\":1}", hostSide.Heard);
        Assert.DoesNotContain(hostSide.Heard, l => l.StartsWith("host-1:", StringComparison.Ordinal));
        Assert.DoesNotContain(viewer.Heard, l => l.StartsWith("viewer-1:", StringComparison.Ordinal));
        // Chat lines have a colon after the sender while "joined" and "left" lines have none, so
        // looking for a colon rules out chat from the other channel without forbidding presence
        // lines.
        Assert.DoesNotContain(outsider.Heard, l => l.Contains(':'));

        // A member leaving (or dropping) reaches the others once.
        viewer.channel.Leave();
        await spoof.StopAsync();
        Assert.True(Until(() => hostSide.Heard.Contains("left viewer-1") && hostSide.Heard.Contains("left mallory")));
        Settle();
        Assert.Single(hostSide.Heard, "left viewer-1");
        var after = await (await Raw(server, "late-1")).InvokeAsync<JsonElement>("Join", "rtm_chan-1");
        // watcher-1 is still listed because its connection was not stopped, while viewer-1 and
        // mallory are gone.
        Assert.Equal(new[] { "host-1", "late-1", "watcher-1" }, after.GetProperty("members").EnumerateArray().Select(e => e.GetString()).Order());
        // Logins and chat never reach the request journal.
        Assert.DoesNotContain(server.Journal.Entries, e => e.Path.StartsWith(RozOvudu.Streaming.MessagingServices.HubPath, StringComparison.Ordinal));
    }

    [Fact]
    public async Task MalformedAndOversizedCallsAreAnsweredAndTheConnectionStaysUp()
    {
        var listener = Member(server, "host-1");
        var raw = await Raw(server, "viewer-1");
        await raw.InvokeAsync<JsonElement>("Join", "rtm_chan-1");

        // 40,000 ASCII characters take 40,000 bytes, 7,232 over the limit named in the answer. The
        // answer must come back on the same connection, which the later calls go on using.
        Assert.Equal((false, "message is larger than 32768 bytes"), Reply(await raw.InvokeAsync<JsonElement>("SendChannelMessage", "rtm_chan-1", new string('x', 40_000))));
        Assert.Equal((false, "message text is missing"), Reply(await raw.InvokeAsync<JsonElement>("SendChannelMessage", "rtm_chan-1", null)));
        Assert.Equal((false, "channel name is missing"), Reply(await raw.InvokeAsync<JsonElement>("SendChannelMessage", "", "hi")));
        Assert.Equal((false, "not a member of the channel"), Reply(await raw.InvokeAsync<JsonElement>("SendChannelMessage", "rtm_elsewhere", "hi")));
        Assert.Equal((false, "peer is not online"), Reply(await raw.InvokeAsync<JsonElement>("SendPeerMessage", "nobody", "hi")));
        Assert.Equal((false, "an attribute has no name or no value"), Reply(await raw.InvokeAsync<JsonElement>("SetAttributes", "rtm_chan-1", new Dictionary<string, string?> { ["k"] = null }, true, 1L)));
        // Wrong shapes of arguments and unknown methods: an error answer, not a dropped connection.
        await Assert.ThrowsAsync<HubException>(() => raw.InvokeAsync<JsonElement>("SendChannelMessage", "rtm_chan-1", new { text = "hi" }));
        await Assert.ThrowsAsync<HubException>(() => raw.InvokeAsync<JsonElement>("SetAttributes", "rtm_chan-1", "not a map", true, 1L));
        await Assert.ThrowsAsync<HubException>(() => raw.InvokeAsync<JsonElement>("NoSuchMethod", 1));

        Assert.Equal(HubConnectionState.Connected, raw.State);
        Assert.True(Reply(await raw.InvokeAsync<JsonElement>("SendChannelMessage", "rtm_chan-1", "still here")).ok);
        Assert.True(Until(() => listener.Heard.Contains("viewer-1: still here")));
        Settle();
        // The whole list is compared, so a trace of any refused call in the channel would fail
        // here, as would a second copy of the good message.
        Assert.Equal(new[] { "joined viewer-1", "viewer-1: still here" }, listener.Heard);
    }

    [Fact]
    public void AttributesAreStoredAndReadBackAndReachMembersOnlyWhenAsked()
    {
        var hostSide = Member(server, "host-1");
        var viewer = Member(server, "viewer-1");
        // The false argument asks for no notice to members, which is checked below by the viewer
        // hearing no "attributes" line.
        hostSide.channel.AddOrUpdateAttributes(new Dictionary<string, string> { ["gameState"] = "running", ["title"] = "Night" }, false, 1);
        IReadOnlyDictionary<string, string>? read = null;
        // The write and the read travel on different connections, so nothing orders them and an
        // early read may find fewer than two entries. Each round clears read, asks again and waits
        // for that answer, so an old reply can't be mistaken for a new one.
        Assert.True(Until(() =>
        {
            if (read is { Count: 2 }) return true;
            read = null;
            viewer.channel.GetAttributes(null, a => read = a);
            return Until(() => read != null) && read!.Count == 2;
        }));
        Assert.Equal("running", read!["gameState"]);
        Settle();
        Assert.DoesNotContain(viewer.Heard, l => l.StartsWith("attributes", StringComparison.Ordinal));

        hostSide.channel.AddOrUpdateAttributes(new Dictionary<string, string> { ["gameState"] = "ended" }, true, 2);
        // Only gameState was written, yet the line also carries title=Night: an update merges into
        // the stored map and the notice reports the merged result. Unlike chat, it reaches the
        // sender too.
        Assert.True(Until(() => viewer.Heard.Contains("attributes gameState=ended,title=Night") && hostSide.Heard.Contains("attributes gameState=ended,title=Night")));

        read = null;
        viewer.channel.GetAttributes(["title", "missing"], a => read = a);
        Assert.True(Until(() => read != null));
        // A requested key that isn't stored is left out of the answer, so asking for "title" and
        // "missing" gives one entry.
        Assert.Equal(new[] { "title=Night" }, read!.Select(kv => kv.Key + "=" + kv.Value));
    }

    [Fact]
    public void PeerMessagesReachOneMemberInTheOrderSent()
    {
        var a = Member(server, "host-1");
        var b = Member(server, "viewer-1");
        var c = Member(server, "viewer-2");
        // The sends are not awaited one by one, so the order n0 to n299 has to be kept by the
        // client and the server. viewer-2 shares the channel, which would expose a peer message
        // sent to everyone.
        for (int i = 0; i < 300; i++) a.client.SendPeerMessage("viewer-1", "n" + i);
        Assert.True(Until(() => b.Heard.Count(l => l.StartsWith("peer", StringComparison.Ordinal)) == 300));
        Assert.Equal(Enumerable.Range(0, 300).Select(i => "peer host-1: n" + i), b.Heard.Where(l => l.StartsWith("peer", StringComparison.Ordinal)));
        Assert.DoesNotContain(c.Heard, l => l.StartsWith("peer", StringComparison.Ordinal));
        Assert.DoesNotContain(a.Heard, l => l.StartsWith("peer", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondLoginOfTheSameUserEndsTheFirst()
    {
        var hostSide = Member(server, "host-1");
        var first = Member(server, "viewer-1");
        var second = Member(server, "viewer-1");

        Assert.True(Until(() => !first.client.IsLoggedIn));
        Assert.False(first.channel.IsJoined);
        // The first join counts one and the second login adds another. The "left" line checked
        // next shows that the takeover is announced as a departure as well as an arrival.
        Assert.True(Until(() => hostSide.Heard.Count(l => l == "joined viewer-1") == 2));
        Assert.Contains("left viewer-1", hostSide.Heard);

        // The ended login neither speaks nor hears any more; the new one does both.
        first.channel.SendMessage("from the old window");
        hostSide.channel.SendMessage("to whoever is viewer-1");
        second.channel.SendMessage("from the new window");
        Assert.True(Until(() => hostSide.Heard.Contains("viewer-1: from the new window") && second.Heard.Contains("host-1: to whoever is viewer-1")));
        Settle();
        Assert.DoesNotContain("viewer-1: from the old window", hostSide.Heard);
        Assert.DoesNotContain(first.Heard, l => l.Contains("whoever", StringComparison.Ordinal));
        // A client that reconnects logs in again, so if the ended one did so it would in turn end
        // the newer login.
        Assert.False(first.client.IsReconnecting);
    }

    [Fact]
    public async Task AfterARestartOfTheServerClientsReconnectLogInAgainAndRejoin()
    {
        // The port is fixed up front because clients reconnect to the address they already know.
        // Both starts get the same data directory, so the second server works from the first one's
        // folder.
        int port = FreePort();
        var dir = TempDirectory();
        var s = await StartServer(port: port, dataDirectory: dir);
        var hostSide = Member(s, "host-1");
        var viewer = Member(s, "viewer-1");
        Assert.True(Until(() => hostSide.Heard.Contains("joined viewer-1")));

        await StopServer(s);
        Assert.True(Until(() => hostSide.client.IsReconnecting && viewer.client.IsReconnecting));
        viewer.channel.SendMessage("lost while away");
        Settle(500);
        // Half a second without a server must leave the client still trying, neither given up nor
        // wrongly reported as restored.
        Assert.True(viewer.client.IsReconnecting, "reconnected with no server");

        s = await StartServer(port: port, dataDirectory: dir);
        // A larger limit than the default, since the clients must retry, log in and rejoin before
        // this holds.
        Assert.True(Until(() => !hostSide.client.IsReconnecting && !viewer.client.IsReconnecting, 15));
        Assert.True(hostSide.client.IsLoggedIn && hostSide.channel.IsJoined && viewer.channel.IsJoined);

        viewer.channel.SendMessage("back again");
        hostSide.client.SendPeerMessage("viewer-1", "welcome back");
        Assert.True(Until(() => hostSide.Heard.Contains("viewer-1: back again") && viewer.Heard.Contains("peer host-1: welcome back")));
        // Text sent while disconnected is dropped, not queued. "back again" came later from the
        // same client, so a queued message would be expected before it.
        Assert.DoesNotContain("viewer-1: lost while away", hostSide.Heard);
    }
}
