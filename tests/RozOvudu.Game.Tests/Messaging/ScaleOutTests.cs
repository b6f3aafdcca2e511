/*
 * Checks that two servers joined only by a shared Redis behave as one hub. Members on the east
 * server and on the west one use the same channel name, so whatever one side hears from the other
 * has crossed between servers. Redis starts before both servers, because they need its address,
 * and is disposed after the base class has cleaned up.
 */
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using RozOvudu.PlatformServer;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Messaging;

/// <summary>Two platform servers on different addresses sharing one Redis serve one set of channels.</summary>
public sealed class ScaleOutTests : HubTestBase
{
    private RedisServer redis = null!;
    private LocalPlatformServer east = null!, west = null!;

    public override async Task InitializeAsync()
    {
        redis = await RedisServer.StartAsync();
        east = await StartServer(redis.Address);
        west = await StartServer(redis.Address);
        // Equal addresses would mean both sides talk to one server, and the tests would then prove
        // nothing about crossing.
        Assert.NotEqual(east.LiveRoot, west.LiveRoot);
    }

    public override async Task DisposeAsync()
    {
        // The base cleanup runs while Redis is still up, so connections being closed can still
        // reach it.
        await base.DisposeAsync();
        await redis.DisposeAsync();
    }

    [Fact]
    public async Task MessagesPresenceAndAttributesCrossBetweenServers()
    {
        var hostSide = Member(east, "host-1");
        var viewer = Member(west, "viewer-1");
        Assert.True(Until(() => hostSide.Heard.Contains("joined viewer-1")));
        var third = await Raw(west, "viewer-2");
        var members = await third.InvokeAsync<JsonElement>("Join", "rtm_chan-1");
        // Compared without sorting, so the order counts here. The names stand both in joining
        // order and in alphabetical order.
        Assert.Equal(new[] { "host-1", "viewer-1", "viewer-2" }, members.GetProperty("members").EnumerateArray().Select(e => e.GetString()));

        viewer.channel.SendMessage("from the west");
        hostSide.channel.SendMessage("from the east");
        for (int i = 0; i < 50; i++) hostSide.client.SendPeerMessage("viewer-1", "p" + i);
        hostSide.channel.AddOrUpdateAttributes(new Dictionary<string, string> { ["gameState"] = "running" }, true, 1);
        Assert.True(Until(() => hostSide.Heard.Contains("viewer-1: from the west") && viewer.Heard.Contains("host-1: from the east")
                                && viewer.Heard.Contains("attributes gameState=running") && viewer.Heard.Count(l => l.StartsWith("peer", StringComparison.Ordinal)) == 50));
        // All 50 peer messages must arrive in sending order, even though sender and receiver are
        // on different servers.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "peer host-1: p" + i), viewer.Heard.Where(l => l.StartsWith("peer", StringComparison.Ordinal)));
        Assert.DoesNotContain(viewer.Heard, l => l.StartsWith("viewer-1:", StringComparison.Ordinal));

        var attributes = await third.InvokeAsync<Dictionary<string, string>>("GetAttributes", "rtm_chan-1", null);
        // Written through east and read through west, so attributes are shared and not held by the
        // server that took them.
        Assert.Equal("running", attributes["gameState"]);

        await third.StopAsync();
        Assert.True(Until(() => hostSide.Heard.Contains("left viewer-2")));
    }

    [Fact]
    public void ALoginOnOneServerEndsTheSameUsersLoginOnTheOther()
    {
        var hostSide = Member(east, "host-1");
        var first = Member(east, "viewer-1");
        var second = Member(west, "viewer-1");
        // Both the takeover and the second "joined" line must cross: the newer login is on west,
        // while the older one and the listening host are on east.
        Assert.True(Until(() => !first.client.IsLoggedIn && hostSide.Heard.Count(l => l == "joined viewer-1") == 2));

        first.channel.SendMessage("old");
        second.channel.SendMessage("new");
        Assert.True(Until(() => hostSide.Heard.Contains("viewer-1: new")));
        Settle();
        Assert.DoesNotContain("viewer-1: old", hostSide.Heard);
    }
}
