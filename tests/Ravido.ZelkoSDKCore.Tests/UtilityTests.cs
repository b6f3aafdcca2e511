/*
 * Tests the helpers beneath the services: the logger and frame scheduler, channel names, signed
 * tokens, the server table with its header sets, the settings, and the JSON written and read. Many
 * tests call a helper directly and start the SDK only where its effect on that helper matters.
 * Logger calls fill a queue that reaches the engine log when host.Step runs a frame, so log tests
 * enable logging, capture, step and then read. Expected texts and digests are spelled out because
 * other programs read these formats, so a change of field order or padding counts as a break.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.PlatformServer;

namespace Ravido.ZelkoSDKCore.Tests;

/// <summary>Logger, channel names, web tokens, server table and record formats.</summary>
public sealed class UtilityTests : SdkTestBase
{
    public UtilityTests(ServerFixture f) : base(f) { }

    [Fact]
    public void Log_lines_from_several_threads_all_reach_the_engine_log_on_the_main_thread()
    {
        var logger = CustomLogger.CreateLogger(new GameObject("logger"));
        CustomLogger.isLogEnabled = true;
        using var log = Debug.Capture();
        // Eight threads write 250 lines each, 2000 in all. In each thread i runs from 0 to 249 and
        // 84 of those values divide by 3, so 8 * 84 = 672 lines are warnings.
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 250; i++)
            {
                if (i % 3 == 0) logger.LogWarning($"w {t} {i}");
                else logger.Log("Worker", $"{t} {i}");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // The threads have finished, yet nothing may be in the engine log: lines wait in the queue
        // until the main thread runs a frame.
        Assert.Empty(log.Lines);

        host.Step();

        Assert.Equal(2000, log.Lines.Count);
        Assert.Equal(8 * 84, log.Lines.Count(l => l.Level == LogLevel.Warning));
        // The newline after "3 1" keeps "3 10" and the like from matching. It also shows that the
        // stack trace, checked next, starts on its own line.
        var line = log.Messages.First(m => m.StartsWith("[Worker] 3 1\n", StringComparison.Ordinal));
        Assert.Contains("at ", line);
        Assert.Equal(0, logger.Pending);
    }

    [Fact]
    public void A_switched_off_logger_queues_nothing_and_the_sdk_switches_it_off()
    {
        // The logger also works without a game object, since this test reads its queue directly
        // and never steps a frame for it.
        var logger = CustomLogger.CreateLogger(null);
        CustomLogger.isLogEnabled = false;
        logger.Log("a");
        logger.Log("a", Color.red);
        logger.Log("t", "a");
        logger.LogWarning("a");
        logger.LogError("a");
        logger.Log((object)"a");
        Assert.Equal(0, logger.Pending);

        CustomLogger.isLogEnabled = true;
        logger.Log("ride", new Color(1, 0, 0, 1));
        // The cast picks the overload that takes an object, which turns the value into text and
        // colours it black. Colours are written as red, green, blue and alpha, two hex digits
        // each, so opaque red above is FF0000FF.
        logger.Log((object?)42);
        // Index 0 is the first coloured line because the six calls made while logging was off left
        // nothing in the queue.
        Assert.StartsWith("<color=#FF0000FF>ride</color>\n", logger.logInfo.ToArray()[0].logData);
        Assert.StartsWith("<color=#000000FF>42</color>\n", logger.logInfo.ToArray()[1].logData);

        StartSdk();
        Assert.False(CustomLogger.isLogEnabled);
    }

    [Fact]
    public void A_second_scheduler_removes_itself()
    {
        var first = new GameObject("a").AddComponent<AsyncStepHelper>();
        var second = new GameObject("b").AddComponent<AsyncStepHelper>();
        // The duplicate is gone after one frame, and Instance still refers to the component that
        // came first.
        host.Step();
        Assert.Same(first, AsyncStepHelper.Instance);
        Assert.False(second.Alive());
        int ran = 0;
        bool go = false;
        // The condition is polled as frames run. Three frames with go false must not run the
        // action, and go then stays true for two frames, so a count of 1 shows that the action is
        // dropped after it has run.
        first.DelayedUntilCall(() => go, () => ran++);
        host.StepFrames(3);
        go = true;
        host.StepFrames(2);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Channel_names_are_the_digest_of_the_user_and_a_fixed_width_instant()
    {
        // 45 milliseconds need a leading zero: the digested text is "U", then 20260105, 070809 and
        // 045.
        var instant = new DateTime(2026, 1, 5, 7, 8, 9, 45, DateTimeKind.Utc);
        var expected = Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes("U20260105070809045")));
        Assert.Equal(expected, SDKCoreRuntime.ChannelName("U", instant));
        Assert.Matches("^[0-9A-F]{32}$", expected);
        // A missing user counts as an empty name and doesn't throw.
        Assert.Equal(SDKCoreRuntime.ChannelName("", instant), SDKCoreRuntime.ChannelName(null, instant));
        // 07:01:23.4 and 07:12:03.4 would read alike without fixed widths.
        Assert.NotEqual(SDKCoreRuntime.ChannelName("U", new DateTime(2026, 1, 5, 7, 1, 23, 400, DateTimeKind.Utc)),
                        SDKCoreRuntime.ChannelName("U", new DateTime(2026, 1, 5, 7, 12, 3, 400, DateTimeKind.Utc)));
        Assert.NotEqual(SDKCoreRuntime.ChannelName("U", new DateTime(2026, 1, 5, 7, 8, 1, 234, DateTimeKind.Utc)),
                        SDKCoreRuntime.ChannelName("U", new DateTime(2026, 1, 5, 7, 8, 12, 34, DateTimeKind.Utc)));

        StartSdk();
        // The instant has millisecond resolution and 500 quick calls can share one, so names taken
        // from the bare clock would repeat. The getter has to keep its names distinct within a
        // run.
        var names = Enumerable.Range(0, 500).Select(_ => ZelkoSDKCore.GetChannelName()!).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void The_update_token_has_its_fixed_form_and_verifies_only_with_its_key()
    {
        var p = new UpdateParams { emailID = "e@x", studioID = "st", propertyId = "pr", sub = "s", iss = "i", secretKey = "k3y" };
        // The passed instant fixes the expiry: 2026-01-01 UTC is 1767225600 in Unix seconds, and
        // one day of 86400 more gives the exp of 1767312000 checked below.
        var token = JWTUtils.GenerateJWTToken(p, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))!;
        var parts = token.Split('.');
        // Compares exact text and not parsed fields, since the signature covers these very
        // characters and a changed key order gives another token.
        Assert.Equal("{\"typ\":\"JWT\",\"alg\":\"HS256\"}", Encoding.UTF8.GetString(JWTUtils.FromBase64Url(parts[0])));
        Assert.Equal("{\"email\":\"e@x\",\"studioId\":\"st\",\"propertyId\":\"pr\",\"sub\":\"s\",\"iss\":\"i\",\"exp\":1767312000}", Encoding.UTF8.GetString(JWTUtils.FromBase64Url(parts[1])));
        Assert.DoesNotContain("=", token);
        // The signature of this fixed input, worked out independently.
        var sig = HMACSHA256.HashData(Encoding.UTF8.GetBytes("k3y"), Encoding.UTF8.GetBytes(parts[0] + "." + parts[1]));
        Assert.Equal(Convert.ToBase64String(sig).TrimEnd('=').Replace('+', '-').Replace('/', '_'), parts[2]);

        // This check covers the signature and not the expiry: it accepts the same old token that
        // Routes.VerifyJwt refuses further down.
        Assert.True(JWTUtils.VerifyJWTToken(token, "k3y"));
        Assert.False(JWTUtils.VerifyJWTToken(token, "other"));
        // Valid base64 text that decodes to a wrong signature; the next case doesn't even have
        // three parts. Both must return false without throwing.
        Assert.False(JWTUtils.VerifyJWTToken(parts[0] + "." + parts[1] + ".AAAA", "k3y"));
        Assert.False(JWTUtils.VerifyJWTToken("garbage", "k3y"));

        var fresh = JWTUtils.GenerateJWTToken(p)!;
        Assert.True(Routes.VerifyJwt(fresh, "k3y"));
        Assert.False(Routes.VerifyJwt(token, "k3y"), "a token made long ago has expired");
        // Missing or empty parameters give null, so a caller has to check for it before sending a
        // token.
        Assert.Null(JWTUtils.GenerateJWTToken(null));
        Assert.Null(JWTUtils.GenerateJWTToken(new UpdateParams()));
    }

    [Fact]
    public void The_server_table_picks_header_sets_by_host()
    {
        var staging = ServerConfiguration.Get(REnv.Staging);
        var dev = ServerConfiguration.Get(REnv.Dev);
        Assert.Equal(staging.ApiBaseUri, dev.ApiBaseUri);
        Assert.Equal(staging.RemoteConfigUri, dev.RemoteConfigUri);
        Assert.NotEqual(staging.RemoteConfigUri, ServerConfiguration.Get(REnv.Production).RemoteConfigUri);

        var c = ServerConfiguration.Get(REnv.Staging);
        // Keeps the host and replaces the path, showing that the live headers are chosen by host.
        var live = new UriBuilder(c.ApiBaseUri) { Host = c.ApiBaseUri.Host.ToUpperInvariant(), Path = "/anything/else" }.Uri;
        Assert.Same(c.LiveAPIHeaders, c.GetHeadersForUrl(live));
        c.OnSDKInit(new ZelkoConfig { communityParams = new CommunityParams { clientId = "id", clientSecret = "secret", communityId = "cid" } });
        // One path is an exception to the choice by host: the token request gets the client
        // credentials that OnSDKInit took from the configuration, while other community paths get
        // the ordinary community set.
        var gen = c.GetHeadersForUrl(new Uri(c.CommunityUri, "/api/3pc/generate-user-token"));
        Assert.Equal(new[] { "clientId", "clientSecret", "communityId" }, gen.Keys);
        Assert.Same(c.CommunityAPIHeaders, c.GetHeadersForUrl(new Uri(c.CommunityUri, "/api/post")));
        // An unlisted host gets an empty set and not null, so callers can use the result directly.
        Assert.Empty(c.GetHeadersForUrl(c.AnalyticsUri));
        Assert.Equal("Bearer ", c.UpdateAPIHeaders["Authorization"]);
        c.OnCommunityToken2("tok");
        Assert.Equal(new[] { "x-api-key", "ravido-sdk", "X-User-Token" }, c.LiveAPIHeaders.Keys);
        Assert.Equal(SdkSettings.LiveApiKey, c.LiveAPIHeaders["x-api-key"]);

        // An extra header replaces the host's value in place, for that call only.
        c.OnCommunityUser("user-token");
        // The merge ignores case and keeps places: Authorization stays third with the extra value,
        // and the community id appears once, in the spelling of the extra header.
        var merged = RestClient.MergeHeaders(new Dictionary<string, string> { ["Authorization"] = "Bearer admin", ["COMMUNITYID"] = "cid" }, c.CommunityAPIHeaders);
        Assert.Equal(new[] { "auth", "Client-Type", "Authorization", "COMMUNITYID" }, merged.Keys);
        Assert.Equal("Bearer admin", merged["Authorization"]);
        // The host's own set still holds the user token, so the merge must build a new dictionary.
        // With no extra headers the shared set itself is returned, and callers must not change it.
        Assert.Equal("Bearer user-token", c.CommunityAPIHeaders["Authorization"]);
        Assert.Same(c.CommunityAPIHeaders, RestClient.MergeHeaders(null, c.CommunityAPIHeaders));

        // Two bases on one host: the first set in the order live, update, community wins.
        c.UpdateUrls(new ZelkoConfig { communityParams = new CommunityParams { backEndUri = c.ApiBaseUri.AbsoluteUri }, notificationAPIHost = null });
        Assert.Same(c.LiveAPIHeaders, c.GetHeadersForUrl(c.CommunityUri));
        Assert.Null(c.NotificationAPIHost);
    }

    [Fact]
    public void The_live_api_key_comes_from_the_settings_with_the_built_in_default()
    {
        // Drops any settings made for the test server, so that the built-in default can be seen.
        SdkSettings.Reset();
        Assert.Equal(SdkSettings.BuiltInLiveApiKey, SdkSettings.LiveApiKey);
        SdkSettings.LiveApiKey = "deploy-key";
        Assert.Equal("deploy-key", ServerConfiguration.Get(REnv.Production).LiveAPIHeaders["x-api-key"]);
    }

    [Fact]
    public void A_settings_file_points_the_sdk_at_a_server_and_a_bad_one_changes_nothing()
    {
        // Starts from the built-in table, so the addresses checked below can only have come from
        // the file.
        SdkSettings.Reset();
        var path = Path.Combine(DataFolder.Path, "settings.json");
        Directory.CreateDirectory(DataFolder.Path);
        File.WriteAllText(path, server.SdkSettingsJson());
        Assert.True(SdkSettings.LoadFile(path));
        // The file also steers Dev, which shares the staging entry, while production keeps its own
        // configuration folder.
        Assert.Equal(server.LiveRoot + "/api/v1", SdkSettings.For(REnv.Dev).liveApi);
        Assert.EndsWith("/production", SdkSettings.For(REnv.Production).remoteConfig);

        SdkSettings.Reset();
        // A document cut off midway. Like the missing file below, it must make LoadFile return
        // false without throwing, and the table must remain as it was.
        File.WriteAllText(path, "{\"staging\": ");
        Assert.False(SdkSettings.LoadFile(path));
        Assert.False(SdkSettings.LoadFile(path + ".missing"));
        Assert.Equal(SdkSettings.BuiltInStaging().liveApi, SdkSettings.Staging.liveApi);

        // A table value that is no address keeps the built-in base rather than failing the start.
        var broken = SdkSettings.BuiltInStaging();
        broken.liveApi = "";
        SdkSettings.Staging = broken;
        Assert.Equal(new Uri(SdkSettings.BuiltInStaging().liveApi), ServerConfiguration.Get(REnv.Staging).ApiBaseUri);
    }

    [Fact]
    public void Header_dumps_never_show_secret_values()
    {
        StartSdk();
        // Set after StartSdk, which turns logging off, and before PrintHeaders, which would
        // otherwise queue nothing.
        CustomLogger.isLogEnabled = true;
        using var log = Debug.Capture();
        var headers = new Dictionary<string, string> { ["x-api-key"] = "SECRET1", ["auth"] = "Bearer SECRET2", ["ravido-sdk"] = "3" };
        RestClient.PrintHeaders(headers, "Live");
        host.Step();
        var line = Assert.Single(log.Messages, m => m.StartsWith("[Live] ", StringComparison.Ordinal));
        Assert.DoesNotContain("SECRET", line);
        // Headers that aren't secret stay readable, written as name, colon and value.
        Assert.Contains("ravido-sdk:3, ", line);
    }

    [Fact]
    public void Records_are_written_with_every_field_in_declaration_order()
    {
        var body = SdkJson.ToBody(new RavidoStreamRequest { streamTitle = "T" });
        // Nulls, zeros and false are written out, not left out, so the body has the same fields
        // whatever was set.
        Assert.Equal("{\"streamTitle\":\"T\",\"streamDesc\":null,\"channelName\":null,\"viewCount\":0,\"isLive\":false,\"streamerName\":null," +
                     "\"numberOfFollowersOfStreamer\":0,\"numberOfCurrentlyLiveUsers\":0,\"streamBlobLocation\":null,\"language\":null," +
                     "\"streamQuality\":null,\"gameid\":null,\"isUserCameraEnabled\":false,\"userId\":null,\"tags\":null,\"parentStreamId\":null}", body);

        // The array is typed by the base record but holds a derived one, so the writer must go by
        // the object's actual type or deviceModel would be lost.
        var tracking = SdkJson.ToBody(new TrackingParams { userInfoEvents = new BaseEventProperties[] { new UserEventProperties { deviceModel = "PC" } } });
        using var doc = JsonDocument.Parse(tracking);
        var keys = doc.RootElement.GetProperty("userInfoEvents")[0].EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal("deviceModel", keys[0]);
        Assert.Equal("packageId", keys[^1]);
        // An exact count, so adding or removing a field in these records means changing this
        // number as well.
        Assert.Equal(24, keys.Count);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("tournamentEvents").ValueKind);

        // username is set first here, but userId is written first: the record's declaration
        // decides the order.
        var profile = SdkJson.ToBody(new RavidoUserProfile { username = "u", userId = "id" });
        Assert.Equal("{\"userId\":\"id\",\"username\":\"u\",\"bioDescription\":null,\"fullname\":null,\"avatar\":null}", profile);
        // A string is taken as a finished body and passed through without being quoted.
        Assert.Equal("plain text", SdkJson.ToBody("plain text"));
    }

    [Fact]
    public void A_configuration_reads_with_its_defaults_and_ignores_unknown_keys()
    {
        // Contains an unknown key at three levels, as an object, a number and a boolean, and none
        // of them may stop the read.
        var c = RestClient.Parse<RavidoConfig>("""{"zelkoConfig":{"liveParams":{"isEnabled":true,"extra":{"a":[1]}},"communityParams":{},"unknown":5},"other":true}""")!;
        var z = c.zelkoConfig!;
        Assert.True(z.liveParams!.isEnabled);
        Assert.Equal(60, z.waitForChallenge);
        Assert.Equal("", z.webPlayerURL);
        Assert.Equal("", z.webChatURL);
        // A section missing from the document stays null, while one that is present but empty,
        // like communityParams, is created and filled with its defaults.
        Assert.Null(z.esportParams);
        Assert.True(z.communityParams!.postStreamToCommunity);
        Assert.Equal("true", z.communityParams.enableChallenge);
        Assert.Contains("{0}", z.downstreamUrl);
        // The second reader takes what the first refuses.
        Assert.Equal(5, RestClient.Parse<RavidoChatResponse>("{\"count\":\"5\",}")!.count);
        // A null for a plain number or flag must leave 0 or false and not fail the whole reply.
        var nulls = RestClient.Parse<RavidoStreamResponse>("{\"streamTitle\":\"x\",\"viewCount\":null,\"isLive\":null,\"canShow\":null}")!;
        Assert.Equal(("x", 0, false), (nulls.streamTitle, nulls.viewCount, nulls.isLive));
    }

    [Fact]
    public void The_application_texts_lose_their_dots_and_blanks()
    {
        // These values are shared by the whole process, so they are saved here and restored in the
        // finally block.
        var v = Application.version;
        var n = Application.productName;
        try
        {
            Application.version = "1.10.2";
            Application.productName = "Roz Ovudu Desktop";
            Assert.Equal("1102", AppUtils.GetApplicationVersion());
            Assert.Equal("RozOvuduDesktop", AppUtils.GetApplicationName());
        }
        finally
        {
            Application.version = v;
            Application.productName = n;
        }
        // A stored empty id counts as none and loads as null.
        PlayerPrefs.SetString(PrefKeys.PREF_RAVIDO_AD_ID, "");
        Assert.Null(AdIdUtils.LoadAdId());
        Assert.Equal("given", AdIdUtils.SaveAdId("given"));
        // The first id saved wins: the second call returns "given" and ignores "other".
        Assert.Equal("given", AdIdUtils.SaveAdId("other"));
    }
}
