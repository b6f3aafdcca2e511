/*
 * Drives the hub directly in three classes built on LiveHubTestBase: the gate that turns live
 * features on, the stream lists, and the own stream with the game's hooks. The last two start from
 * EnabledHub, which has passed the gate, fetched one list and emptied the calls list. Recording
 * screens and LiveEntry delegates both write to calls, so comparing it with an exact sequence
 * checks order across them. Server effects come later and are awaited with Pump, while Settle
 * gives an unwanted request time to show up.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

public class LiveHubGateTests : LiveHubTestBase
{
    public LiveHubGateTests(LivePlatformServer fixture) : base(fixture) { }

    /// <summary>
    /// Each row gives a name, the live switch (null means no settings object at all), the app id,
    /// the advertising id, whether live turns on, and the expected gate log line. A null line means
    /// that no message with the hub's prefix may appear, which holds for the missing advertising id
    /// as well as for success.
    /// </summary>
    public static TheoryData<string, bool?, string?, string?, bool, string?> Gates => new()
    {
        { "no live settings", null, "roz-ovudu", "ad-1", false, "[Orbelo] OrbeloLive! Either liveParams are null or live is disabled" },
        { "live switched off", false, "roz-ovudu", "ad-1", false, "[Orbelo] OrbeloLive! Either liveParams are null or live is disabled" },
        { "blank app id", true, "  ", "ad-1", false, "[Orbelo] OrbeloLive! App ID should not be null! Please add valid Game ID" },
        { "no app id", true, null, "ad-1", false, "[Orbelo] OrbeloLive! App ID should not be null! Please add valid Game ID" },
        { "no advertising id", true, "roz-ovudu", null, false, null },
        { "empty advertising id", true, "roz-ovudu", "", false, null },
        { "everything in place", true, "roz-ovudu", "ad-1", true, null },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void LiveFeaturesTurnOnOnlyWithLiveSettingsAnAppIdAndAnAdvertisingId(string name, bool? live, string? appId, string? adId, bool enabled, string? line)
    {
        // A null id skips SetAdId altogether, while an empty string is passed on to it, so the two
        // advertising id rows take different paths to the same refusal.
        StartSdk(adId);
        // The thumbnails come from the server's own settings, so the passing row has two pictures
        // to request and the refused rows show that none is requested.
        LiveParams? p = live == null ? null : new LiveParams { isEnabled = live.Value, appId = appId, Thumbnails = ServerLiveParams.Thumbnails };
        var hub = NewHub();
        CustomLogger.isLogEnabled = true;
        using var log = Debug.Capture();

        hub.execute(p);
        Settle(300);

        Assert.True(enabled == hub.isEnabled, name);
        Assert.Same(p, hub.liveParams);
        Assert.Equal(enabled ? 1 : 0, Requests("GET", "/api/v1/livesdk/getstreams/").Count);
        Assert.Equal(enabled ? 2 : 0, Requests("GET", "/media/thumbs/").Count);
        Assert.Equal(enabled, calls.Contains("menu buttons"));
        Assert.Equal(enabled, hub.gameInfo?.gameId == GameId);
        // Only the first line of each message is compared, so any text after a line break does not
        // matter; the prefix filter drops log output from elsewhere.
        var gateLines = log.Messages.Where(m => m.StartsWith("[Orbelo] OrbeloLive!", StringComparison.Ordinal)).Select(m => m.Split('\n')[0]).ToList();
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, gateLines);
    }

    [Fact]
    public void WithoutTheGameRecordLiveTurnsOnButNoListIsFetched()
    {
        // The 404 has to be scripted before the SDK starts, because the game record is requested
        // during start-up. With gameRecord false, StartSdk waits for one SDK message instead of
        // two.
        server.Script.On("GET", "/api/v1/livesdk/games/game/*").Status(404);
        StartSdk(gameRecord: false);
        Assert.Null(ZelkoSDKCore.GetGameInfo());
        var hub = NewHub();

        hub.execute(ServerLiveParams);
        Settle(300);

        Assert.True(hub.isEnabled);
        Assert.Empty(Requests("GET", "/api/v1/livesdk/getstreams/"));
        Assert.Equal(2, Requests("GET", "/media/thumbs/").Count);
    }
}

public class LiveHubStreamListTests : LiveHubTestBase
{
    public LiveHubStreamListTests(LivePlatformServer fixture) : base(fixture) { }

    [Fact]
    public void WatchingFetchesTheListOverHttpAndKeepsItByCategoryAndUser()
    {
        var hub = EnabledHub();
        // Times are deliberately out of order. Live streams sort newest first, 9 then 5, giving
        // L2, L1. Recordings have 7, 3, 8 and 6; R3 drops out for its empty location, leaving R1,
        // R4, R2.
        Seed("L1", live: true, time: 5, userId: "ann", channel: "chan one");
        Seed("L2", live: true, time: 9, userId: "bob");
        Seed("R1", live: false, time: 7, userId: "ann", location: "https://cdn.example/rec/abc");
        Seed("R2", live: false, time: 3, userId: "ann", location: "https://cdn.example/rec/old.mp4");
        Seed("R3", live: false, time: 8, userId: "player-1", location: "");
        Seed("R4", live: false, time: 6, userId: "cid", location: "https://cdn.example/clips.mp4/take");
        server.Journal.Clear();

        hub.btn_live();
        Assert.Equal(DisplayOrientation.Portrait, Screen.orientation);
        Assert.Equal(OrbeloLive.FetchSource.WATCH, hub.fetchSource);
        Assert.True(Pump(() => screens.shown != null), "the browse screen was not opened");

        Assert.Equal(new[] { "OrbeloLive action=click,item=watch", "loading on", "loading off", "browse Live Streams,Ended streams" }, calls);
        Assert.Same(hub.categoryStream, screens.shown);
        Assert.Equal(OrbeloLive.FetchSource.NONE, hub.fetchSource);
        Assert.Equal(new[] { "L2", "L1" }, Ids(hub.categoryStream[OrbeloLive.LiveCategory]));
        Assert.Equal(new[] { "R1", "R4", "R2" }, Ids(hub.categoryStream[OrbeloLive.EndedCategory]));
        Assert.Equal(2, hub.availableLiveCount);
        // A user's list puts live streams before recordings and is not sorted by time as a whole:
        // L1 with time 5 precedes R1 with time 7.
        Assert.Equal(new[] { "L1", "R1", "R2" }, Ids(hub.getUserStreams("ann")));
        Assert.Equal(new[] { "L2" }, Ids(hub.getUserStreams("bob")));
        Assert.Null(hub.getUserStreams("nobody"));

        var byId = hub.categoryStream.Values.SelectMany(l => l).ToDictionary(s => s.streamId!);
        // A live address is built from the channel name, with its space left as it is. A recording
        // gets "_0.mp4" appended unless its address already ends in ".mp4"; R4 has ".mp4" in the
        // middle of its path and so still gets the suffix.
        Assert.Equal(server.ContentRoot + "/live/chan one/index.m3u8", byId["L1"].streamBlobLocation);
        Assert.Equal("https://cdn.example/rec/abc_0.mp4", byId["R1"].streamBlobLocation);
        Assert.Equal("https://cdn.example/rec/old.mp4", byId["R2"].streamBlobLocation);
        Assert.Equal("https://cdn.example/clips.mp4/take_0.mp4", byId["R4"].streamBlobLocation);

        // The recording without a file is gone from the maps and from the platform.
        Assert.False(byId.ContainsKey("R3"));
        Assert.True(Pump(() => server.Store.Get("stream", "R3") == null), "the empty recording was not deleted on the platform");
        Assert.Single(Requests("DELETE", "/api/v1/livesdk/deletestream/R3"));
    }

    public static TheoryData<string, bool> EmptyReplies => new() { { "no streams", false }, { "the request fails", true } };

    [Theory]
    [MemberData(nameof(EmptyReplies))]
    public void WatchingWithNothingToShowTellsTheWatchScreen(string name, bool fail)
    {
        var hub = EnabledHub();
        // Fills the maps first, so that finding them empty later proves that the empty or failed
        // reply cleared them. The failure is scripted only after EnabledHub, whose own fetch must
        // succeed.
        hub.onStreamsReceived(true, 200, new RavidoStreamModel { live = new[] { new RavidoStreamResponse { streamId = "old", isLive = true } } });
        Assert.Equal(1, hub.liveCount);
        if (fail) server.Script.On("GET", "/api/v1/livesdk/getstreams/*").Status(500);

        hub.btn_live();
        Assert.True(Pump(() => calls.Contains("no stream message")), name);

        Assert.Equal(new[] { "OrbeloLive action=click,item=watch", "loading on", "loading off", "no stream message" }, calls);
        Assert.Empty(hub.categoryStream);
        Assert.Empty(hub.userStreams);
        Assert.Equal(0, hub.liveCount);
    }

    [Fact]
    public void ListRepliesOutsideTheWatchRoadRefreshOnlyTheMaps()
    {
        var hub = EnabledHub();
        // The null entry has to be skipped without losing its neighbours. Times 9, 1 and 5 sort to
        // A, C, B, and as none of the three has a user id, all are filed under the empty string.
        var live = new[]
        {
            new RavidoStreamResponse { streamId = "A", isLive = true, streamLiveStatusUpdatedTime = 9, channelName = "a" },
            null!,
            new RavidoStreamResponse { streamId = "B", isLive = true, streamLiveStatusUpdatedTime = 1, channelName = "b" },
            new RavidoStreamResponse { streamId = "C", isLive = true, streamLiveStatusUpdatedTime = 5, channelName = "c", userId = null },
        };

        hub.onStreamsReceived(true, 200, new RavidoStreamModel { live = live, recorded = null });

        Assert.Equal(new[] { "A", "C", "B" }, Ids(hub.categoryStream[OrbeloLive.LiveCategory]));
        Assert.False(hub.categoryStream.ContainsKey(OrbeloLive.EndedCategory));
        Assert.Equal(3, hub.liveCount);
        Assert.Equal(new[] { "A", "C", "B" }, Ids(hub.getUserStreams("")));
        Assert.Empty(calls);

        // A failed reply without a model empties the maps instead of keeping the previous list.
        hub.onStreamsReceived(false, 0, null);
        Assert.Empty(hub.categoryStream);
        Assert.Equal(0, hub.liveCount);
    }

    /// <summary>
    /// The channel name fills {0}, and a pattern without a placeholder is used unchanged. {1} and
    /// the unclosed {0 are invalid for a single argument and, like an empty or null pattern, give a
    /// null address, which also replaces the record's "stale" one.
    /// </summary>
    [Theory]
    [InlineData("https://play.example/{0}/index.m3u8", "https://play.example/ch 1/index.m3u8")]
    [InlineData("https://play.example/fixed.m3u8", "https://play.example/fixed.m3u8")]
    [InlineData("https://play.example/{1}", null)]
    [InlineData("https://play.example/{0", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ABrokenPlaybackPatternLeavesTheLiveRecordWithoutAnAddressNotTheListBroken(string? pattern, string? expected)
    {
        var hub = EnabledHub();
        LiveEntry.Config = () => new RavidoConfig { zelkoConfig = new ZelkoConfig { downstreamUrl = pattern } };

        hub.onStreamsReceived(true, 200, new RavidoStreamModel
        {
            live = new[] { new RavidoStreamResponse { streamId = "L", isLive = true, channelName = "ch 1", streamBlobLocation = "stale" } },
            recorded = new[] { new RavidoStreamResponse { streamId = "R", streamBlobLocation = "https://cdn.example/r" } },
        });

        Assert.Equal(expected, hub.categoryStream[OrbeloLive.LiveCategory][0].streamBlobLocation);
        Assert.Equal(new[] { "R" }, Ids(hub.categoryStream[OrbeloLive.EndedCategory]));
        Assert.Equal(1, hub.liveCount);
    }

    [Fact]
    public void DeletingTrimsTheFirstEntryOfEachListThenTellsTheCards()
    {
        var hub = EnabledHub();
        Seed("S1", live: false, time: 1, userId: "player-1", location: "https://cdn.example/s1.mp4");
        var s1 = new RavidoStreamResponse { streamId = "S1", userId = "ann", streamBlobLocation = "x.mp4" };
        var s2 = new RavidoStreamResponse { streamId = "S2", userId = "ann", streamBlobLocation = "y.mp4" };
        // S1 is listed twice on purpose: removing its first entry from S1, S2, S1 leaves S2, S1,
        // whereas removing by id throughout would leave only S2.
        hub.onStreamsReceived(true, 200, new RavidoStreamModel { recorded = new[] { s1, s2, s1 } });
        var seen = new List<(string id, int left)>();
        // The handler reads the list while the event is being raised; a count of 2 shows that
        // trimming came first. No frame is stepped before the check, so the local change does not
        // wait for the platform's reply.
        hub.onStreamDeleted += id => seen.Add((id, hub.getUserStreams("ann")!.Count));

        hub.DeleteStream("S1");

        Assert.Equal(new[] { ("S1", 2) }, seen);
        Assert.Equal(new[] { "S2", "S1" }, Ids(hub.getUserStreams("ann")));
        Assert.Equal(new[] { "S2", "S1" }, Ids(hub.categoryStream[OrbeloLive.EndedCategory]));
        Assert.True(Pump(() => server.Store.Get("stream", "S1") == null), "the platform still has the stream");
    }
}

public class LiveHubStreamTests : LiveHubTestBase
{
    public LiveHubStreamTests(LivePlatformServer fixture) : base(fixture) { }

    [Fact]
    public void StartAndEndOfTheOwnStreamReachTheStripTheEntryAndTheBrowseScreen()
    {
        var hub = EnabledHub();
        var ended = new RavidoStreamResponse { streamId = "mine" };
        RavidoStreamResponse? stopped = null;
        // Writing the event into calls places it among the screen and entry calls, which shows
        // that subscribers hear of the stop before the strip returns.
        hub.onLiveStreamStopped += s =>
        {
            stopped = s;
            calls.Add("stopped event");
        };

        hub.StreamStarted();
        hub.StreamEnded(ended);

        Assert.Equal(new[] { "menu strip hidden", "live stream on", "stopped event", "menu strip shown", "live stream off", "browse stream ended" }, calls);
        Assert.Same(ended, stopped);
    }

    [Fact]
    public void AnEditIsSentEvenWhenACardFailsAndTheEndIsRecordedOnThePlatform()
    {
        var hub = EnabledHub();
        Seed("mine", live: true, time: 1000, userId: "player-1");
        var told = new List<string>();
        // The throwing subscriber is added first. An ordinary multicast call would stop there, so
        // the second one is told only if each handler's failure is contained separately, and the
        // update must still be sent afterwards.
        hub.onStreamEdited += _ => throw new InvalidOperationException("card gone");
        hub.onStreamEdited += id => told.Add(id);
        var record = new RavidoStreamResponse { streamId = "mine", isLive = false, streamTitle = "Evening ride", gameid = GameId, userId = "player-1" };

        hub.UpdateStream(record);

        Assert.Equal(new[] { "mine" }, told);
        Assert.True(Pump(() => server.Store.Get("stream", "mine")?["isLive"]?.GetValue<bool>() == false), "the end was not recorded");
        var stored = server.Store.Get("stream", "mine")!;
        Assert.Equal("Evening ride", stored["streamTitle"]!.GetValue<string>());
        // The record sent sets no duration, so the positive value has to be worked out on the way
        // to the store.
        Assert.True(stored["streamDuration"]!.GetValue<int>() > 0);
    }

    [Fact]
    public void GameHooksActOnlyWhileStreamingExceptTheOpponentNotices()
    {
        var hub = EnabledHub();

        hub.GameStarted();
        hub.GameEnded();
        hub.ResetHype();
        hub.setHypetrainItems(new List<string> { "Nitro" });
        hub.ToggleStreamerChallege(true);
        hub.onAppOutOfFocus(true);
        hub.NewSceneLoadStarted();
        hub.SceneLoaded();
        hub.OpponentLiveStarted(new[] { "chan-9", "s-9" });
        hub.opponentLiveEnded("s-9");
        // Frames are stepped before comparing because the camera is switched back on with a delay;
        // a wrongly scheduled call would otherwise go unnoticed.
        host.StepFrames(3);
        Assert.Equal(new[] { "opponent live chan-9,s-9", "opponent ended s-9" }, calls);

        calls.Clear();
        hub.IsStreamer = true;
        hub.GameStarted();
        hub.setHypetrainItems(new List<string> { "Nitro", "Turbo" });
        hub.ToggleStreamerChallege(false);
        hub.onAppOutOfFocus(true);
        hub.NewSceneLoadStarted();
        hub.SceneLoaded();
        // SceneLoaded must not switch the camera on at once; it happens within the next two
        // frames. Those are stepped before ResetHype so that "camera on" lands ahead of "reset
        // hype".
        Assert.DoesNotContain("camera on", calls);
        host.StepFrames(2);
        hub.ResetHype();
        hub.GameEnded();
        Assert.Equal(new[]
        {
            "game started", "hype items Nitro,Turbo", "challenge False", "out of focus True", "camera off", "camera on", "reset hype", "game ended",
        }, calls);
    }

    [Fact]
    public void RestoringTheOrientationHoldsTheLoadingScreenForOneSecond()
    {
        var hub = EnabledHub();
        LiveEntry.ScreenOrientation = () => DisplayOrientation.LandscapeRight;
        Screen.orientation = DisplayOrientation.Portrait;

        hub.changetoActualOrientation();
        Assert.Equal(DisplayOrientation.LandscapeRight, Screen.orientation);
        // The clock is stepped by hand to either side of the limit: at 0.9 seconds the loading
        // screen is still up, and at 1.1 it has been taken down.
        host.StepSeconds(0.9);
        Assert.Equal(new[] { "loading on" }, calls);
        host.StepSeconds(0.2);
        Assert.Equal(new[] { "loading on", "loading off" }, calls);

        calls.Clear();
        // Closing the profile does nothing until its source is LIVE, so two calls leave one entry.
        // The clock is not stepped afterwards, hence no "loading off".
        hub.forceClosedProfile();
        hub.setEditProfileSource(OrbeloLive.UserProfileSource.LIVE);
        hub.forceClosedProfile();
        Assert.Equal(new[] { "loading on" }, calls);
    }
}
