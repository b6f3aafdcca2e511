/*
 * Runs the hub inside a whole game started against a local platform server, so the entry, the menu
 * strip and the loading screen take part themselves. The constructor empties the server's stream
 * records, SeedLive puts one back, and the test then starts the game, turns the own stream on and
 * off, and presses the strip's live button. Waiting goes through game.Pump, since the server's
 * answers take some frames to arrive.
 */
using System.Text.Json.Nodes;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.Platform;
using RozOvudu.Platform;
using RozOvudu.PlatformServer;
using RozOvudu.Streaming;
using Ravido.ZelkoSDKCore;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>The hub as the game runs it: started by the platform entry, reaching the entry and the menu strip.</summary>
[Collection(PlatformServerCollection.Name)]
public sealed class LiveHubInGameTests : IDisposable
{
    private readonly LocalPlatformServer server;
    private PlatformGame? game;

    /// <summary>
    /// The fixture's server outlives this instance, so leftover streams are deleted first; a second
    /// live record would break the wait for a liveCount of exactly 1.
    /// </summary>
    public LiveHubInGameTests(PlatformServerFixture fixture)
    {
        server = fixture.Server;
        foreach (var (id, _) in server.Store.Find("stream")) server.Store.Delete("stream", id);
        LiveEntry.Reset();
    }

    public void Dispose()
    {
        foreach (var (id, _) in server.Store.Find("stream")) server.Store.Delete("stream", id);
        game?.Dispose();
    }

    private void SeedLive(string id)
    {
        var gameId = server.Options.GameId;
        server.Store.Put("stream", id, new JsonObject
        {
            ["streamId"] = id, ["channelName"] = "ch-" + id, ["isLive"] = true, ["gameid"] = gameId, ["userId"] = "someone",
            ["streamLiveStatusUpdatedTime"] = 10,
        }, k1: gameId, k2: "someone", num: 10);
    }

    [Fact]
    public void TheEntryStartsTheHubAndTheOwnStreamHidesAndShowsTheStrip()
    {
        SeedLive("S1");
        game = new PlatformGame(server);
        game.StartUpDone();
        var entry = game.Entry;
        var hub = entry.orbeloLive!;
        Assert.True(game.Pump(() => hub.liveCount == 1), "the hub did not list the live stream");
        Assert.True(hub.isEnabled);
        Assert.Same(entry.orbeloConfigParams!.zelkoConfig!.liveParams, hub.liveParams);
        var strip = OrbeloMenuController.Instance;
        Assert.NotNull(strip);
        Assert.True(game.Pump(() => strip!.IsShown), "the strip never showed");

        var toggles = new List<bool>();
        OnLiveStreamToggle record = running => toggles.Add(running);
        // The event is reached through the type and outlives the game, so the handler is kept in a
        // variable and removed in the finally block even when an assertion throws.
        OrbeloZelko.liveStreamToggle += record;
        try
        {
            hub.StreamStarted();
            Assert.False(strip!.IsShown);
            hub.StreamEnded(new RavidoStreamResponse { streamId = "mine" });
            Assert.True(strip.IsShown);
            Assert.Equal(new[] { true, false }, toggles);
        }
        finally
        {
            OrbeloZelko.liveStreamToggle -= record;
        }

        // The strip's live button takes the watch road: the entry's loading screen until the list is in.
        server.Journal.Clear();
        // Loading screen and orientation are checked before any frame is pumped, so the click
        // itself has to set both. With the journal just cleared, Assert.Single counts this click's
        // fetch alone.
        strip.btn_launchLive();
        Assert.True(entry.loadingScreenGO!.activeSelf);
        Assert.Equal(DisplayOrientation.Portrait, Screen.orientation);
        Assert.True(game.Pump(() => !entry.loadingScreenGO.activeSelf), "the loading screen stayed");
        Assert.Single(server.Journal.Matching("GET", "/api/v1/livesdk/getstreams/"));

        hub.changetoActualOrientation();
        Assert.Equal(entry.screenOrientation, Screen.orientation);
    }
}
