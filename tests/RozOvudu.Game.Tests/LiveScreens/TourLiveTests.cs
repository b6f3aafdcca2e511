/*
 * Opens tournament launch links on the headless host and follows a round's stream from the
 * broadcaster token to its clean-up. Build joins a tournament, its live part and a hub; the tests
 * then read the server's journal, the loopback video engine and the shared call log. The engine
 * and StreamerLinks are static, so they are reset before and after each test. Pump waits for
 * replies that arrive over later frames, and Settle lets time pass before a check that nothing
 * happened.
 */
using System.Text.Json.Nodes;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.Streaming;
using RozOvudu.Platform.Tournament;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.LiveScreens;

/// <summary>A tournament round streamed from its launch link, on the headless host against the local server.</summary>
public sealed class TourLiveTests : LiveHubTestBase
{
    private OrbeloTournament tour = null!;
    private OrbeloLive hub = null!;

    public TourLiveTests(LivePlatformServer fixture) : base(fixture)
    {
        LoopbackVideoService.ResetEngine();
        StreamerLinks.Reset();
    }

    private LoopbackVideoService Video => LoopbackVideoService.Engine;

    /// <summary>
    /// The SDK is started before the hub and the tournament are made. The journal is cleared last,
    /// so later checks see only the requests the launch link causes.
    /// </summary>
    private void Build()
    {
        StartSdk();
        hub = NewHub();
        tour = new GameObject("OrbeloTournament").AddComponent<OrbeloTournament>();
        tour.esportParams = new EsportParams { isEnabled = true, isStreamEnabled = true };
        tour.live = tour.gameObject.AddComponent<OrbeloTourLive>();
        tour.live.hub = hub;
        host.Step();
        server.Journal.Clear();
    }

    /// <summary>
    /// Takes the latest matching request, and throws if there is none.
    /// </summary>
    private JsonObject Body(string method, string prefix) => JsonNode.Parse(Requests(method, prefix).Last().Body)!.AsObject();

    [Fact]
    public void ALaunchLinkStreamsItsRoundUnderItsTournamentAndTheRoundsEndStopsIt()
    {
        Build();
        // LEVEL is in capitals, yet the round must still come out as 3, so keys are matched
        // without regard to case. The empty userName leads to the title "OrbeloUser", and userId
        // gives the channel.
        tour.onDeepLinkActivated("rozovudu://tour?tourid=T1&tournamentName=Cup&gpid=g&LEVEL=3&matchNumber=2&userId=chan-7&userName=&roundtime=90");
        Assert.True(Pump(() => tour.live!.isStreaming), "the round's stream did not start");

        // Broadcaster token for the round's channel, pushed to the streaming server before the join.
        Assert.Contains("role=0", Requests("GET", "/api/v1/liveapi/rtc/token/").Single().Target);
        Assert.Equal(ZelkoSDKCore.GetRavidoConfig()!.zelkoConfig!.liveParams!.orbeloRTMPServer + "chan-7", Video.DirectPushUrl);
        Assert.True(Video.Calls.ToList().IndexOf("StartDirectPush") < Video.Calls.ToList().FindIndex(c => c.StartsWith("JoinChannel", StringComparison.Ordinal)));
        Assert.Equal(VideoOrientationMode.FIXED_LANDSCAPE, Video.Encoder!.orientationMode);

        var add = Body("POST", "/api/v2/livesdk/addstream");
        Assert.Equal(("OrbeloUser", "Round 3 | Match 2", "Esport|Cup|Round 3", "chan-7"),
            ((string)add["streamTitle"]!, (string)add["streamDesc"]!, (string)add["tags"]!, (string)add["channelName"]!));
        // The stored record is read only if the stream was registered exactly once; any other
        // count throws.
        var record = Requests("POST", "/api/v2/livesdk/addstream").Count == 1
            ? System.Text.Json.JsonSerializer.Deserialize<RavidoStreamResponse>(server.Store.Find("stream").Single().json.ToJsonString(), SdkJson.Strict)!
            : throw new InvalidOperationException("registered more than once");
        // The category is built from the tags: "Esport|Cup|Round 3" gives "Cup-Round 3".
        Assert.Equal("Cup-Round 3", OrbeloWatchStream.CategoryOf(record));
        Assert.Single(Requests("POST", "/api/v1/liveapi/record/"), r => r.Path.EndsWith("/start", StringComparison.Ordinal));
        Assert.Contains("live stream on", calls);
        Assert.True(Pump(() => tour.liveUrl.EndsWith("_0.mp4", StringComparison.Ordinal)));

        // The round's time runs out: everything the stream started ends and the result shows.
        server.Journal.Clear();
        // The link sets 90 seconds, so 91 on the engine's clock takes the round just past its end,
        // in steps of a quarter second.
        float end = Time.realtimeSinceStartup + 91;
        while (Time.realtimeSinceStartup < end) host.Step(0.25f);
        Assert.True(tour.resultScreen!.activeSelf);
        Assert.False(tour.live!.isStreaming);
        Assert.Null(Video.DirectPushUrl);
        Assert.Null(Video.ChannelId);
        Assert.Null(tour.live.RTCClient);
        Assert.True(Pump(() => Requests("POST", "/api/v1/livesdk/updatestream").Any(r => r.Body.Contains("\"isLive\":false", StringComparison.Ordinal))));
        Assert.Single(Requests("POST", "/api/v1/liveapi/record/"), r => r.Path.EndsWith("/stop", StringComparison.Ordinal));
        Assert.Contains("live stream off", calls);
        // Pings went out while it ran; none after.
        int pings = Requests("POST", "/api/v1/livesdk/updatestream").Count(r => r.Body.Contains("\"isLive\":true", StringComparison.Ordinal));
        // The count is taken after the round ended and must be unchanged after a wait, which shows
        // that the pings have stopped.
        Settle(200);
        Assert.Equal(pings, Requests("POST", "/api/v1/livesdk/updatestream").Count(r => r.Body.Contains("\"isLive\":true", StringComparison.Ordinal)));
        tour.btn_proceedTournament();
        Assert.False(tour.isTournamentBuild);
    }

    /// <summary>
    /// The cases are a path in userId, an encoded slash in it, and a link with no userId at all,
    /// where userName does not stand in for the channel.
    /// </summary>
    [Theory]
    [InlineData("userId=../../admin")]
    [InlineData("userId=a%2Fb")]
    [InlineData("userName=nobody")]
    public void ARoundWhoseChannelIsNoChannelNameIsNotStreamed(string pair)
    {
        Build();
        tour.onDeepLinkActivated("rozovudu://tour?tourid=T2&tournamentName=Cup&" + pair);
        Settle(300);
        Assert.Empty(Requests("GET", "/api/v1/liveapi/rtc/token/"));
        Assert.Null(Video.DirectPushUrl);
        Assert.Empty(Video.Calls);
    }

    [Fact]
    public void AFailedRegistrationStillStopsThePushStartedBeforeIt()
    {
        Build();
        // Registration fails every time, so a retry cannot rescue the stream.
        server.Script.On("POST", "/api/v2/livesdk/addstream").Status(500).Always();
        // 600 seconds keeps the timer from ending the round during the test; RoundEnded is called
        // by hand instead.
        tour.onDeepLinkActivated("rozovudu://tour?tourid=T3&tournamentName=Cup&userId=chan-9&roundtime=600");
        Assert.True(Pump(() => Requests("POST", "/api/v2/livesdk/addstream").Count >= 1));
        Settle(200);
        Assert.False(tour.live!.isStreaming);
        // The push is running although isStreaming is false, so the clean-up at the round's end
        // must not depend on that flag.
        Assert.NotNull(Video.DirectPushUrl);
        tour.RoundEnded();
        Assert.True(tour.resultScreen!.activeSelf);
        Assert.Null(Video.DirectPushUrl);
        Assert.Null(tour.live.RTCClient);
    }

    public override void Dispose()
    {
        StreamerLinks.Reset();
        LoopbackVideoService.ResetEngine();
        base.Dispose();
    }
}
