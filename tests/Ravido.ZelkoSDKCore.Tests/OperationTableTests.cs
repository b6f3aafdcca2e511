/*
 * Holds the platform's operations in one table and checks that each sends exactly the request its
 * row describes. The theory takes a row by name, starts the SDK with its tokens, clears the
 * server's journal, makes the call and compares the single recorded request with the row.
 * CheckHeaders then tests the row's header set, both what must be there and what must not leak
 * from another set. Two further tests cover what the table cannot: operations that must stay
 * silent when something they need is missing, and how the header sets fill up once the token
 * arrives.
 */
using System.Text.Json;
using Ravido.ZelkoSDKCore;
using RozOvudu.PlatformServer;

namespace Ravido.ZelkoSDKCore.Tests;

/// <summary>Every platform operation against the journal: verb, host, address, header set and body.</summary>
public sealed class OperationTableTests : SdkTestBase
{
    public OperationTableTests(ServerFixture f) : base(f) { }

    /// <summary>Which header set a request must carry.</summary>
    public enum Set
    {
        /// <summary>
        /// The live key, the SDK number and the user's bearer token, without the community's auth
        /// header.
        /// </summary>
        Live,
        /// <summary>
        /// The community token in auth plus Client-Type, without the live key. A few paths carry
        /// more, which CheckHeaders tests by path.
        /// </summary>
        Community,
        /// <summary>
        /// Client id, client secret and community id without auth, for the request that fetches a
        /// community token and so cannot carry one yet.
        /// </summary>
        ClientToken,
        /// <summary>
        /// A bearer token in Authorization, for the update service.
        /// </summary>
        Update,
        /// <summary>The platform's services without a set of their own: the user token alone.</summary>
        UserToken,
        /// <summary>
        /// None of the credentials that CheckHeaders looks for, as for the public configuration
        /// file.
        /// </summary>
        None,
    }

    /// <summary>
    /// Target is the escaped path with its query, as it goes over the wire. Body gives an object
    /// whose JSON must match the sent text exactly; CheckBody is for bodies the client builds or
    /// changes itself, where single fields are checked. A row with neither expects no content
    /// headers.
    /// </summary>
    public sealed record Row(string Method, ServerRole Role, string Target, Set Headers, Func<object?>? Body, Action<RavidoInternalRestClient> Call, Action<JsonElement>? CheckBody = null);

    /// <summary>
    /// These request objects are shared by the rows, and Body hands out the same instance that Call
    /// sends. The expected text is made after the call, so a change the client makes to the object
    /// would appear on both sides.
    /// </summary>
    private static readonly RavidoStreamRequest StreamRequest = new() { streamTitle = "Night ride", channelName = "chan-1", gameid = "rozovudu-desktop", tags = "Esport|Cup|Round 1" };
    private static readonly RavidoStreamResponse StreamRecord = new() { streamId = "s-9", streamTitle = "Live now", channelName = "chan-9", streamBlobLocation = "http://127.0.0.4/media/x", userId = "u-9", streamerName = "Rider", viewCount = 12 };
    private static readonly UserInfoModel Profile = new() { userId = "player-1", gameUserId = "player-1", userName = "Rider" };
    private static readonly FollowerRequestBody Follow = new() { userId = "player-1", followerName = "rider-2", isFollowing = true };
    private static readonly RavidoStopStreamRequest Stop = new() { streamId = "s-1", viewCount = 3, isLive = false };
    private static readonly RavidoUpdateStreamInfoRequest Info = new() { streamId = "s-1", streamTitle = "New title", streamDesc = "desc" };
    /// <summary>
    /// The quotes in the comment test escaping, and the list shows that chats go out as a bare JSON
    /// array.
    /// </summary>
    private static readonly List<RecordingChatMessage> Chats = new() { new() { commentId = "1767000000", streamId = "s-1", chatType = 22, commentContents = "hi \"all\"", timeStamp = "1500", userId = "u", userName = "R" } };
    private static readonly RavidoAcquireRequestBody Acquire = new() { cname = "chan-1", uid = "42", clientRequest = new RavidoClientRequest { resourceExpiredHour = 2 } };
    private static readonly RavidoStartRecordRequest StartRec = new() { cname = "chan-1", uid = "42", resourceId = "r-1", height = 720, width = 1280, bitrate = 2500, fps = 30 };
    private static readonly RavidoStopRecordRequest StopRec = new() { cname = "chan-1", uid = "42", sid = "sid-1", resourceId = "r-1" };
    private static readonly TrackingParams Tracking = new() { userInfoEvents = new BaseEventProperties[] { new UserEventProperties { deviceModel = "PC", eventName = "open", packageId = "pkg" } } };
    private static readonly RavidoTourScoreUpdateRequest Score = new() { status = "completed", winnerTeam = "team1", team1 = new[] { new RavidoTourTeam { userId = "a", score = 10, isWinner = true } } };
    private static readonly GroupPostObj GroupPostBody = new() { title = "Best run", description = "d", groupId = "local-group", tabId = "local-tab" };
    private static readonly resultObj Results = new() { groupId = "g", sectionId = "sec", results = new[] { new userResult { userId = "a", score = 5 } } };
    private static readonly ProcessVideoRequest Process = new() { streamId = "s-1", scope = "SCV" };
    private static readonly RavidoUpdateContract Contract = new() { propertyId = "local-property", studioId = "local-studio", eventName = "launch", gpIds = new[] { "ad" } };
    /// <summary>
    /// The details are JSON held in a string, so they must arrive escaped as text and not as a
    /// nested object.
    /// </summary>
    private static readonly PushNotificationRequest Push = new() { notifiedUserId = "u-1", notificationTitle = "Hi", timeStamp = 5, notificationMetaDetails = "{\"a\":1}" };
    /// <summary>
    /// Already JSON text. It is sent as it stands, and the theory compares it without serializing
    /// it again.
    /// </summary>
    private const string GameStatus = "{\"gs\":\"T\",\"score\":12}";
    /// <summary>
    /// The query shared by the recording calls. It opens with the question mark, so
    /// StartRecordingRemote adds its stream id with an ampersand.
    /// </summary>
    private const string Rec = "?appVersion=100&client=RozOvudu";

    /// <summary>
    /// Keyed by operation name, with the overload in brackets where there are several. Many
    /// arguments hold a space, slash or ampersand on purpose: "chan&amp;1" must arrive as chan%261,
    /// as an unescaped ampersand would start a new parameter.
    /// </summary>
    public static readonly Dictionary<string, Row> Rows = new()
    {
        ["GetUserProfile"] = new("GET", ServerRole.Live, "/api/v1/userprofileservice/userProfile/player-1", Set.Live, null, c => c.GetUserProfile(null)),
        ["GetUserProfile(id)"] = new("GET", ServerRole.Live, "/api/v1/userprofileservice/userProfile/other%20user%2F..", Set.Live, null, c => c.GetUserProfile("other user/..", null)),
        ["UpdateUserProfile"] = new("POST", ServerRole.Live, "/api/v1/userprofileservice/userProfile/add", Set.Live, () => Profile, c => c.UpdateUserProfile(Profile, null)),
        ["GetUserFollowing"] = new("GET", ServerRole.Live, "/api/v1/userprofileservice/getfollowers/rider%202?reqtype=1", Set.Live, null, c => c.GetUserFollowing("rider 2", null)),
        ["addOrRemoveFollower"] = new("POST", ServerRole.Live, "/api/v1/userprofileservice/addfollower", Set.Live, () => Follow, c => c.addOrRemoveFollower(Follow, null)),
        ["DeleteStream"] = new("DELETE", ServerRole.Live, "/api/v1/livesdk/deletestream/s-1", Set.Live, null, c => c.DeleteStream("s-1")),
        ["GetStream"] = new("GET", ServerRole.Live, "/api/v1/livesdk/getstreams/rozovudu-desktop", Set.Live, null, c => c.GetStream(null)),
        ["GetStreamById"] = new("GET", ServerRole.Live, "/api/v1/livesdk/getstream/s-1", Set.Live, null, c => c.GetStreamById("s-1", null)),
        ["GetComments"] = new("GET", ServerRole.Live, "/api/v1/livesdk/getcomments/s-1", Set.Live, null, c => c.GetComments("s-1", 20, 10, null)),
        ["AddStream"] = new("POST", ServerRole.Live, "/api/v1/livesdk/addstream", Set.Live, () => StreamRequest, c => c.AddStream(StreamRequest, null)),
        ["AddStreamV2"] = new("POST", ServerRole.Live, "/api/v2/livesdk/addstream", Set.Live, null, c => c.AddStreamV2(new RavidoStreamRequest { streamTitle = "v2", streamerName = "x", userId = "x" }, null),
            b =>
            {
                // The title passes through, but the caller's streamerName and userId, both "x", do
                // not: the client puts the signed-in user's values in their place.
                Assert.Equal("v2", b.GetProperty("streamTitle").GetString());
                Assert.StartsWith("rider_", b.GetProperty("streamerName").GetString());
                Assert.StartsWith("u-", b.GetProperty("userId").GetString());
            }),
        ["UpdateStream(stop)"] = new("POST", ServerRole.Live, "/api/v1/livesdk/updatestream", Set.Live, () => Stop, c => c.UpdateStream(Stop)),
        ["UpdateStream(info)"] = new("POST", ServerRole.Live, "/api/v1/livesdk/updatestream", Set.Live, () => Info, c => c.UpdateStream(Info)),
        ["UpdateStream(record)"] = new("POST", ServerRole.Live, "/api/v1/livesdk/updatestream", Set.Live, () => StreamRecord, c => c.UpdateStream(StreamRecord)),
        ["AddChats"] = new("POST", ServerRole.Live, "/api/v1/livesdk/addComments", Set.Live, () => Chats, c => c.AddChats(Chats)),
        ["DeleteComment"] = new("DELETE", ServerRole.Live, "/api/v1/livesdk/deletecomment/c%201", Set.Live, null, c => c.DeleteComment("c 1")),
        ["GetRecordingResourceId"] = new("POST", ServerRole.Live, "/api/v1/liveapi/record/local-rtc-app/acquire" + Rec, Set.Live, () => Acquire, c => c.GetRecordingResourceId(Acquire, null)),
        ["StartRecordingRemote"] = new("POST", ServerRole.Live, "/api/v1/liveapi/record/local-rtc-app/start" + Rec + "&streamId=s%201", Set.Live, () => StartRec, c => c.StartRecordingRemote("s 1", StartRec, null)),
        ["StopRecordingRemote"] = new("POST", ServerRole.Live, "/api/v1/liveapi/record/local-rtc-app/stop" + Rec, Set.Live, () => StopRec, c => c.StopRecordingRemote(StopRec, null)),
        ["GetRTCUserToken"] = new("GET", ServerRole.Live, "/api/v1/liveapi/rtc/token/player-1?expiryDurationInSecs=3600&role=1&channel=chan%261", Set.Live, null, c => c.GetRTCUserToken(1, "chan&1", null)),
        ["GetRTMUserToken"] = new("GET", ServerRole.Live, "/api/v1/liveapi/rtm/token/player-1?expiryDurationInSecs=3600&role=2&channel=chan-1", Set.Live, null, c => c.GetRTMUserToken(2, "chan-1", null)),
        ["Track"] = new("POST", ServerRole.Services, "/api/v0/ravido/player-1", Set.UserToken, () => Tracking, c => c.Track(Tracking)),
        ["SubmitScore"] = new("POST", ServerRole.Services, "/api/match/update/room%201", Set.UserToken, () => Score, c => c.SubmitScore("room 1", Score, null)),
        ["GetCommunityToken"] = new("POST", ServerRole.Community, "/api/3pc/generate-user-token", Set.ClientToken, () => new GenerateUserTokenObj { referenceIdInSource = "adid1" },
            c => { ZelkoSDKCore.SetAdId("ad_id_1"); c.GetCommunityToken(null); }),
        ["LiveStart"] = new("POST", ServerRole.Community, "/api/live-post", Set.Community, null, c => c.LiveStart(StreamRecord, null),
            b =>
            {
                // The community post has no title of its own here; the stream's title becomes its
                // description.
                Assert.Equal("Live now", b.GetProperty("description").GetString());
                // The link is built from the channel name, chan-9, and not from the record's
                // streamBlobLocation, which points at the recording.
                Assert.EndsWith("/live/chan-9/index.m3u8", b.GetProperty("streamLink").GetString());
                Assert.Equal(b.GetProperty("streamLink").GetString(), b.GetProperty("streamUrl").GetString());
                // The record's number 12 has to go out as a JSON string; GetString would throw on
                // a number.
                Assert.Equal("12", b.GetProperty("videoViewCount").GetString());
                // The group and the game name are not in the stream record; the client adds them
                // from its own configuration.
                Assert.Equal("local-group", b.GetProperty("groupId").GetString());
                Assert.Equal("Roz Ovudu", b.GetProperty("gameName").GetString());
            }),
        ["LivePing"] = new("PUT", ServerRole.Community, "/api/live-post/lp%201/update-health", Set.Community, null, c => c.LivePing("lp 1", null)),
        ["LiveEnd"] = new("PUT", ServerRole.Community, "/api/live-post/lp-1/mark-ended", Set.Community, null, c => c.LiveEnd("lp-1", null)),
        ["UpdateGameStatus"] = new("POST", ServerRole.Community, "/api/community/roz-community/update-game-status", Set.Community, () => GameStatus, c => c.UpdateGameStatus(GameStatus, null)),
        ["GetChallenger"] = new("GET", ServerRole.Community, "/api/user/u-1", Set.Community, null, c => c.GetChallenger("u-1", null)),
        ["GroupPost"] = new("POST", ServerRole.Community, "/api/post", Set.Community, () => GroupPostBody, c => c.GroupPost(GroupPostBody, null)),
        ["SubmitResult"] = new("POST", ServerRole.Community, "/api/community/roz-community/submit-results", Set.Community, () => Results, c => c.SubmitResult(Results, null)),
        ["GetRemoteConfig"] = new("GET", ServerRole.Content, "/public/content/assets/other/ravidoconfig/staging/rozovudu-desktop.json", Set.None, null, c => c.GetRemoteConfig("rozovudu-desktop", null)),
        ["GetGameInfo"] = new("GET", ServerRole.Live, "/api/v1/livesdk/games/game/g%201", Set.Live, null, c => c.GetGameInfo("g 1", null)),
        ["GetFileUploadUrl"] = new("GET", ServerRole.Live, "/api/v1/livesdk/video/upload/url/SCV/clip%201.mp4", Set.Live, null, c => c.GetFileUploadUrl("SCV", "clip 1.mp4", null)),
        ["ConvertClippedVideo"] = new("POST", ServerRole.Live, "/api/v1/livesdk/video/process", Set.Live, () => Process, c => c.ConvertClippedVideo(Process, null)),
        ["SendUpdateToOrbelo"] = new("POST", ServerRole.Update, "/developer/campaign/add", Set.Update, () => Contract, c => c.SendUpdateToOrbelo(Contract, null)),
        ["GetCommunityToken2"] = new("POST", ServerRole.Community, "/api/v2/users/auth/token", Set.Community, null, c => c.GetCommunityToken2(null),
            b =>
            {
                // The user is described by a list of identities, and the first one must tie the
                // player's id to this game as provider.
                var id = b.GetProperty("identities")[0];
                Assert.Equal("rozovudu-desktop", id.GetProperty("provider").GetString());
                Assert.Equal("RAVIDO_SDK", id.GetProperty("identityType").GetString());
                Assert.Equal("player-1", id.GetProperty("identityValue").GetString());
            }),
        ["GetRavidoUserProfile"] = new("GET", ServerRole.Community, "/api/v2/users/details", Set.Community, null, c => c.GetRavidoUserProfile(null)),
        ["GetRavidoUserProfile(id)"] = new("GET", ServerRole.Community, "/api/v2/users/details/u%202", Set.Community, null, c => c.GetRavidoUserProfile("u 2", null)),
        ["PushNotification"] = new("POST", ServerRole.Services, "/v1/notifications/pushNotification", Set.UserToken, () => Push, c => c.PushNotification(Push, null)),
    };

    /// <summary>
    /// Passes on the names alone, since strings can be serialized and xUnit can then list and run
    /// each operation as a test of its own. The delegates in a Row could not be.
    /// </summary>
    public static TheoryData<string> RowNames()
    {
        var d = new TheoryData<string>();
        foreach (var k in Rows.Keys) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(RowNames))]
    public void Operation_sends_its_verb_address_headers_and_body(string name)
    {
        var row = Rows[name];
        // Signs in first, because most rows need the user or community token in their headers.
        StartWithToken();
        // Starting and signing in send requests too; without this the single entry expected below
        // would not be the row's own.
        server.Journal.Clear();

        row.Call(SDKCoreRuntime.Instance!.InternalClient);
        Assert.True(Pump(() => server.Journal.Count > 0), "nothing was sent");
        // Goes on for a moment after the first request, so that a repeated or extra one would
        // reach the journal and fail Assert.Single.
        Settle(30);

        var e = Assert.Single(server.Journal.Entries);
        Assert.Equal(row.Method, e.Method);
        // Authority is host and port together, which tells the server's roles apart even where
        // they share one of the two.
        Assert.Equal(new Uri(server.Root(row.Role)).Authority, e.Host);
        // Compares the raw target, so escaping counts: the room "room 1" must arrive as room%201.
        Assert.Equal(row.Target, e.Target);
        CheckHeaders(row.Headers, e);

        if (row.Body != null)
        {
            // A string body counts as finished JSON. Anything else goes through the SDK's own
            // serializer, so field order and the handling of nulls have to match too.
            var expected = row.Body() is string text ? text : SdkJson.ToBody(row.Body()!);
            Assert.Equal(expected, e.Body);
        }
        if (row.CheckBody != null)
        {
            using var doc = JsonDocument.Parse(e.Body);
            row.CheckBody(doc.RootElement);
        }
        // The PUT operations in the table send no body, so they must carry neither header, just
        // like GET and DELETE.
        bool hasBody = e.Method is "POST" && (row.Body != null || row.CheckBody != null);
        Assert.Equal(hasBody ? "application/json" : null, e.Header("Content-Type"));
        Assert.Equal(hasBody ? "application/json" : null, e.Header("accept"));
    }

    /// <summary>
    /// Tests the row's set first and then, by path, the two operations that carry extra headers.
    /// The absent headers matter as much as the present ones: they show that one service's
    /// credentials are not sent to another.
    /// </summary>
    private void CheckHeaders(Set set, JournalEntry e)
    {
        var key = server.Options.LiveApiKey;
        switch (set)
        {
            case Set.Live:
                Assert.Equal(key, e.Header("x-api-key"));
                Assert.Equal("3", e.Header("ravido-sdk"));
                Assert.StartsWith("Bearer ", e.Header("X-User-Token"));
                Assert.False(e.HasHeader("auth"));
                break;
            case Set.Community:
                Assert.StartsWith("Bearer ", e.Header("auth"));
                Assert.Equal("Android", e.Header("Client-Type"));
                Assert.False(e.HasHeader("x-api-key"));
                if (e.Path == "/api/v2/users/auth/token")
                {
                    // The token request proves the game's client on top of the community set.
                    Assert.Equal(server.Options.CommunityClientId, e.Header("clientId"));
                    Assert.Equal(server.Options.CommunityClientSecret, e.Header("clientSecret"));
                    Assert.Equal(server.Options.CommunityId, e.Header("communityId"));
                }
                else if (!e.Path.EndsWith("/submit-results", StringComparison.Ordinal)) Assert.False(e.HasHeader("clientSecret"));
                break;
            case Set.ClientToken:
                Assert.Equal(server.Options.CommunityClientId, e.Header("clientId"));
                Assert.Equal(server.Options.CommunityClientSecret, e.Header("clientSecret"));
                Assert.Equal(server.Options.CommunityId, e.Header("communityId"));
                Assert.False(e.HasHeader("auth"));
                break;
            case Set.UserToken:
                Assert.StartsWith("Bearer ", e.Header("X-User-Token"));
                // The header's name is passed as the message, so a failure tells which of the five
                // was there.
                foreach (var h in new[] { "x-api-key", "auth", "Authorization", "clientId", "clientSecret" }) Assert.False(e.HasHeader(h), h);
                break;
            case Set.Update:
                // A JSON Web Token starts with ey, because that is how the opening of its JSON
                // header encodes, so this tells one from an opaque token.
                Assert.StartsWith("Bearer ey", e.Header("Authorization"));
                Assert.False(e.HasHeader("x-api-key"));
                break;
            // Set.None lands here. The user token is on this list too, unlike in the UserToken
            // case above.
            default:
                foreach (var h in new[] { "x-api-key", "auth", "Authorization", "clientId", "X-User-Token" }) Assert.False(e.HasHeader(h), h);
                break;
        }
        // Looking up a challenger goes out with the admin token and the community id on top of the
        // community set.
        if (e.Path == "/api/user/u-1")
        {
            Assert.Equal(server.Options.CommunityId, e.Header("COMMUNITYID"));
            Assert.Equal("Bearer " + server.Options.AdminToken, e.Header("Authorization"));
        }
        // Submitting results also proves the game's client, on top of the community set.
        if (e.Path.EndsWith("/submit-results", StringComparison.Ordinal))
        {
            Assert.Equal(server.Options.CommunityClientId, e.Header("CLIENTID"));
            Assert.Equal(server.Options.CommunityClientSecret, e.Header("CLIENTSECRET"));
        }
    }

    [Fact]
    public void Operations_whose_precondition_fails_send_nothing_and_call_nothing_back()
    {
        // A configuration with live video enabled and nothing else: no app id, no community
        // values, no tracking. That leaves the operations below without what they need.
        server.SetConfig("staging", "bare", """{"zelkoConfig": {"liveParams": {"isEnabled": true}}, "x": 1}""");
        try
        {
            // The game id picks the configuration, so this start reads the bare one set above.
            StartSdk(gameId: "bare");
            server.Journal.Clear();
            var c = SDKCoreRuntime.Instance!.InternalClient;
            // Shared by the callbacks below. A single call, even one reporting an error, would
            // make the test fail.
            int calls = 0;
            // No real-time app id, no community token, no advertising id, tracking switched off.
            c.GetRecordingResourceId(Acquire, (_, _, _) => calls++);
            c.StartRecordingRemote("s", StartRec, (_, _, _) => calls++);
            c.StopRecordingRemote(StopRec, (_, _, _) => calls++);
            c.LivePing("p", (_, _, _) => calls++);
            c.LiveEnd("p", (_, _, _) => calls++);
            c.UpdateGameStatus(GameStatus, (_, _, _) => calls++);
            c.GetChallenger("u", (_, _, _) => calls++);
            c.GroupPost(GroupPostBody, (_, _, _) => calls++);
            c.SubmitResult(Results, (_, _, _) => calls++);
            c.GetCommunityToken((_, _, _) => calls++);
            c.Track(Tracking);
            // The group operations have no row in the table; here they too must stay silent.
            c.GetGroups((_, _, _) => calls++);
            c.GetGroupMembers((_, _, _) => calls++);
            c.AddUserToGroup((_, _, _) => calls++);
            // Silence has no event to wait for, so the test pumps for 200 ms to give a stray
            // request or callback time to show.
            Settle(200);
            Assert.Equal(0, calls);
            Assert.Empty(server.Journal.Entries);
        }
        finally
        {
            // Removed even when an assertion fails, because the server comes from a fixture and
            // may serve later tests.
            server.RemoveConfig("staging", "bare");
        }
    }

    [Fact]
    public void Before_the_token_live_requests_carry_only_the_built_in_headers()
    {
        // Starts the SDK without signing in, so the game information is fetched before there is
        // any user token.
        StartSdk();
        var game = Single("GET", "/api/v1/livesdk/games/game/");
        Assert.False(game.HasHeader("X-User-Token"));
        var config = SDKCoreRuntime.Instance!.ServerConfig;
        // The order of the keys counts in this comparison, so the two built-in headers come first
        // and the token is added behind them later.
        Assert.Equal(new[] { "x-api-key", "ravido-sdk" }, config.LiveAPIHeaders.Keys);
        Assert.Empty(config.CommunityAPIHeaders);

        bool? ok = null;
        ZelkoSDKCore.GetConnectService()!.Init(r => ok = r);
        Assert.True(Pump(() => ok != null));
        var token = Single("POST", "/api/v2/users/auth/token");
        // This request fetches the token, so it cannot carry auth yet. The community set was still
        // empty when it was sent.
        Assert.False(token.HasHeader("auth"));
        // config was read before Init and now shows the new headers, so signing in fills the same
        // configuration object and does not replace it.
        Assert.Equal(new[] { "x-api-key", "ravido-sdk", "X-User-Token" }, config.LiveAPIHeaders.Keys);
        Assert.Equal(new[] { "auth", "Client-Type" }, config.CommunityAPIHeaders.Keys);
        // The token arrived, so the profile request that follows already carries it.
        Assert.True(Pump(() => server.Journal.Matching("GET", "/api/v2/users/details").Count == 1));
        // Compares with the stored header itself, so the request must carry the token that just
        // arrived and not merely some bearer value.
        Assert.Equal(config.CommunityAPIHeaders["auth"], server.Journal.Matching("GET", "/api/v2/users/details")[0].Header("auth"));
    }
}
