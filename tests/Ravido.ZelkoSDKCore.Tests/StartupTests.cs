/*
 * Checks how the SDK starts: which configuration and game record it requests, which status
 * messages it sends, and what its static getters return before, after and without a successful
 * start. A start first loads the configuration for its environment and reports RSDK_INIT, then
 * requests the game record and reports RSDK_GAME. The inherited messages list and the server's
 * journal record both sides, so a test that starts twice clears them in between.
 * ServerFixtureAccess, at the end, lets the table of failing starts prepare the server or the
 * SDK's settings before the start.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.PlatformServer;
using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore.Tests;

public sealed class StartupTests : SdkTestBase
{
    public StartupTests(ServerFixture f) : base(f) { }

    /// <summary>
    /// Dev has no folder of its own and reads the staging one.
    /// </summary>
    [Theory]
    [InlineData(REnv.Dev, "staging")]
    [InlineData(REnv.Staging, "staging")]
    [InlineData(REnv.Production, "production")]
    public void Starts_against_the_configuration_of_its_environment(REnv env, string folder)
    {
        StartSdk(env);

        // Comparing the whole list fixes the order and the number of messages, so a repeated or
        // extra one fails too.
        Assert.Equal(new[] { (RSDKMessageType.RSDK_INIT, RSDKMessageStatus.STATUS_OK), (RSDKMessageType.RSDK_GAME, RSDKMessageStatus.STATUS_OK) }, messages);
        var config = Single("GET", "/public/content/assets/other/ravidoconfig/");
        Assert.Equal($"/public/content/assets/other/ravidoconfig/{folder}/rozovudu-desktop.json", config.Target);
        // The configuration is fetched without the key, while the game request below must carry
        // it.
        Assert.False(config.HasHeader("x-api-key"));
        var game = Single("GET", "/api/v1/livesdk/games/game/");
        Assert.Equal("/api/v1/livesdk/games/game/rozovudu-desktop", game.Target);
        Assert.Equal(server.Options.LiveApiKey, game.Header("x-api-key"));
        Assert.Equal("3", game.Header("ravido-sdk"));

        Assert.Equal("Roz Ovudu", ZelkoSDKCore.GetGameInfo()!.gameName);
        Assert.True(ZelkoSDKCore.GetRavidoConfig()!.zelkoConfig!.liveParams!.isEnabled);
        Assert.NotNull(ZelkoSDKCore.GetUserService());
        Assert.NotNull(ZelkoSDKCore.GetConnectService());
        Assert.NotNull(ZelkoSDKCore.GetNotificationService());
        Assert.NotNull(ZelkoSDKCore.GetClipVideoService());
        Assert.NotNull(ZelkoSDKCore.GetFileDownloadService());
        Assert.NotNull(ZelkoSDKCore.GetUpdateService());
        Assert.Equal(DisplayOrientation.LandscapeLeft, ZelkoSDKCore.GetScreenOrientation());
        // Overrides from the document reached the server table.
        Assert.Equal(server.ServicesRoot + "/api/v0/ravido", SDKCoreRuntime.Instance!.ServerConfig.AnalyticsUri.AbsoluteUri);
    }

    [Fact]
    public void Getters_before_the_start_return_nothing_and_a_second_start_is_ignored()
    {
        Assert.Null(ZelkoSDKCore.GetRestClient());
        Assert.Null(ZelkoSDKCore.GetScreenOrientation());
        Assert.Null(ZelkoSDKCore.GetRavidoConfig());
        Assert.Null(ZelkoSDKCore.GetChannelName());
        Assert.Null(ZelkoSDKCore.GetLogger());
        Assert.Null(ZelkoSDKCore.GetUserService());
        // Calls made before the start must neither throw nor be remembered: the id "x" is dropped,
        // as GetAdId shows below.
        ZelkoSDKCore.SetAdId("x");
        ZelkoSDKCore.AndroidNativeInit();
        Assert.Null(ZelkoSDKCore.GetAdId());

        StartSdk();
        var second = new List<RSDKMessageType>();
        // Differs from the first start in game, orientation and environment, so any part of it
        // taking effect would show in the callback, the orientation or a second configuration
        // request.
        ZelkoSDKCore.Init(new InitParams("other", "other-game", DisplayOrientation.Portrait, REnv.Production, null, (t, _) => second.Add(t)));
        Settle();
        Assert.Empty(second);
        Assert.Equal(DisplayOrientation.LandscapeLeft, ZelkoSDKCore.GetScreenOrientation());
        Assert.Single(server.Journal.Matching("GET", "/public/content/"));
    }

    /// <summary>
    /// Each case pairs a label with a step that runs before the start. They cover an unreachable
    /// server, JSON cut off midway, valid JSON without zelkoConfig, a 404, and a 500 that Always
    /// keeps in force so that a repeated request can't succeed.
    /// </summary>
    public static TheoryData<string, Action<ServerFixtureAccess>> FailedStarts => new()
    {
        { "no server", s => s.PointNowhere() },
        { "bad JSON", s => s.Server.Script.On("GET", "/public/content/**").Body("{\"zelkoConfig\": {\"liveParams\": ") },
        { "missing section", s => s.Server.Script.On("GET", "/public/content/**").Body("{\"somethingElse\": {}}") },
        { "not found", s => s.Server.Script.On("GET", "/public/content/**").Status(404) },
        { "server error every time", s => s.Server.Script.On("GET", "/public/content/**").Status(500).Always() },
    };

    [Theory]
    [MemberData(nameof(FailedStarts))]
    public void A_start_without_a_usable_configuration_fails_once_and_starts_no_service(string why, Action<ServerFixtureAccess> arrange)
    {
        // The label serves to name the case in the test results; the discard counts as a use of
        // the parameter.
        _ = why;
        arrange(new ServerFixtureAccess(server));
        StartSdk();
        // Gives a second error message or a late game request time to arrive before both are ruled
        // out.
        Settle();

        Assert.Equal(new[] { (RSDKMessageType.RSDK_INIT, RSDKMessageStatus.STATUS_ERROR) }, messages);
        Assert.Null(ZelkoSDKCore.GetUserService());
        Assert.Null(ZelkoSDKCore.GetConnectService());
        Assert.Null(ZelkoSDKCore.GetGameInfo());
        Assert.Empty(server.Journal.Matching("GET", "/api/v1/livesdk/games/"));
    }

    [Fact]
    public void The_live_app_id_of_the_document_names_the_game_record()
    {
        // Two documents that differ in appId: with it, the game record is requested as A1; without
        // it, the game id passed to the start is used.
        server.SetConfig("staging", "cfg-a1", """{"zelkoConfig": {"liveParams": {"isEnabled": true, "appId": "A1"}}}""");
        server.SetConfig("staging", "cfg-none", """{"zelkoConfig": {"liveParams": {"isEnabled": true}}}""");
        // The server outlives this test, so the added documents are removed even when an assertion
        // fails.
        try
        {
            StartSdk(gameId: "cfg-a1");
            Assert.Equal("/api/v1/livesdk/games/game/A1", Single("GET", "/api/v1/livesdk/games/game/").Target);
            // No record for A1: the game message reports the failure.
            Assert.Equal((RSDKMessageType.RSDK_GAME, RSDKMessageStatus.STATUS_ERROR), messages[1]);
            Assert.Null(ZelkoSDKCore.GetGameInfo());
            // The document doesn't mention waitForChallenge, so this is its default. It also shows
            // that the configuration stays available when the game record is missing.
            Assert.Equal(60, ZelkoSDKCore.GetRavidoConfig()!.zelkoConfig!.waitForChallenge);

            ZelkoSDKCore.ResetForTests();
            // Single expects one match, so the A1 request has to be gone before the second start.
            server.Journal.Clear();
            messages.Clear();
            StartSdk(gameId: "cfg-none");
            Assert.Equal("/api/v1/livesdk/games/game/cfg-none", Single("GET", "/api/v1/livesdk/games/game/").Target);
        }
        finally
        {
            server.RemoveConfig("staging", "cfg-a1");
            server.RemoveConfig("staging", "cfg-none");
        }
    }

    [Fact]
    public void A_failed_game_record_request_sends_no_game_message()
    {
        // Differs from a missing record: there the server answers and RSDK_GAME reports an error,
        // while a request that keeps failing must end without any game message.
        server.Script.On("GET", "/api/v1/livesdk/games/game/*").Status(503).Always();
        StartSdk(waitForGame: false);
        // Four requests are the first attempt and three repeats. Settle then allows for a late
        // message before the list is compared.
        Assert.True(Pump(() => server.Journal.Matching("GET", "/api/v1/livesdk/games/").Count == 4));
        Settle();
        Assert.Equal(new[] { (RSDKMessageType.RSDK_INIT, RSDKMessageStatus.STATUS_OK) }, messages);
        Assert.Null(ZelkoSDKCore.GetGameInfo());
    }

    [Fact]
    public void Advertising_id_keeps_its_last_value_and_loads_the_stored_one()
    {
        PlayerPrefs.SetString(PrefKeys.PREF_RAVIDO_AD_ID, "stored_id");
        StartSdk();
        var rt = SDKCoreRuntime.Instance!;
        // The public getter returns null until SetAdId is called, although the runtime has already
        // loaded the stored id.
        Assert.Null(ZelkoSDKCore.GetAdId());
        Assert.Equal("stored_id", rt.AdId);

        ZelkoSDKCore.SetAdId("x_y");
        // A null is ignored and doesn't clear the id, so "x_y" remains. The trimmed form drops the
        // underscore, giving "xy".
        ZelkoSDKCore.SetAdId(null);
        Assert.Equal("x_y", ZelkoSDKCore.GetAdId());
        Assert.Equal("xy", ZelkoSDKCore.GetTrimmedAdId());
    }
}

/// <summary>Lets a table of cases arrange the server (and the SDK's view of it).</summary>
public sealed class ServerFixtureAccess
{
    public ServerFixtureAccess(LocalPlatformServer server) => Server = server;

    public LocalPlatformServer Server { get; }

    /// <summary>Points the SDK at a loopback port where nothing listens.</summary>
    public void PointNowhere()
    {
        // Port 0 lets the system choose a free port. Closing the listener right away leaves a port
        // number where a connection is refused.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        // The entry is read, changed and assigned back, so the change holds even if the property
        // hands out a copy. Only the configuration address moves.
        var t = SdkSettings.Staging;
        t.remoteConfig = $"http://127.0.0.1:{port}/public/content/assets/other/ravidoconfig/staging";
        SdkSettings.Staging = t;
    }
}
