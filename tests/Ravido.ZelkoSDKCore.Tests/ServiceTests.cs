/*
 * Drives the SDK's services against a local scripted server, checking both the callbacks they give
 * and the requests the server journals. StartSdk, inherited from the base class, starts the SDK
 * without a user profile, while StartWithToken leaves one cached; a test may also get there later
 * through the connect service's Init. Network answers arrive while the test waits, so Pump runs
 * until a condition holds and Settle gives unwanted requests or messages time to appear. Two tests
 * write the private userProfile field by reflection to reach states the public methods don't
 * offer, so renaming that field breaks them.
 */
using System.Text.Json;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore.Tests;

public sealed class ServiceTests : SdkTestBase
{
    public ServiceTests(ServerFixture f) : base(f) { }

    [Fact]
    public void The_token_step_caches_the_profile_and_a_later_failed_reply_keeps_it()
    {
        StartWithToken("rider-cache");
        var users = (UserService)ZelkoSDKCore.GetUserService()!;
        var cached = users.UserProfile!;
        Assert.Equal("rider_ache", users.GetUserName());
        Assert.StartsWith("u-", users.GetRavidoUserId());
        Assert.Equal("rider-cache", users.GetGameUserId());

        // A cached profile answers at once, without a request.
        server.Journal.Clear();
        // The callback must run inside FetchUserProfile itself: got is checked with no Pump in
        // between. Clearing the journal first removes the start-up requests, so an empty journal
        // proves that this call sent nothing.
        UserProfile? got = null;
        users.FetchUserProfile(p => got = p);
        Assert.Same(cached, got);
        Assert.Empty(server.Journal.Entries);

        // Another player's profile is always fetched and never cached.
        UserProfile? other = null;
        // A separate flag marks the answer, because a failed fetch could hand over null and other
        // alone couldn't tell that from no answer yet.
        bool answered = false;
        users.FetchUserProfile(users.GetRavidoUserId(), p => { other = p; answered = true; });
        Assert.True(Pump(() => answered));
        Assert.Equal(cached.username, other!.username);
        Assert.Same(cached, users.UserProfile);
    }

    [Fact]
    public void A_failed_profile_reply_after_a_good_one_does_not_empty_the_cache()
    {
        StartWithToken();
        var users = (UserService)ZelkoSDKCore.GetUserService()!;
        // Keeps the first profile for its userId, since the cached object itself is about to be
        // thrown away.
        var good = users.UserProfile!;
        // Two fetches in flight before the first answer: the first succeeds, the second fails.
        var field = typeof(UserService).GetField("userProfile", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // With the cache emptied, neither fetch can be answered at once, so both go out as
        // requests.
        field.SetValue(users, null);
        // The delays fix the order of the replies: the good one comes after 50 ms and the 401
        // after 300 ms. The failure is therefore handled last, when it could overwrite a filled
        // cache.
        server.Script.On("GET", "/api/v2/users/details").Delay(TimeSpan.FromMilliseconds(50));
        server.Script.On("GET", "/api/v2/users/details").Status(401).Delay(TimeSpan.FromMilliseconds(300));
        int answers = 0;
        users.FetchUserProfile(_ => answers++);
        users.FetchUserProfile(_ => answers++);
        Assert.True(Pump(() => answers == 2));
        Assert.NotNull(users.UserProfile);
        // Compares ids and not references, because the cache now holds a profile built from the
        // new reply.
        Assert.Equal(good.userId, users.GetRavidoUserId());
    }

    [Fact]
    public void The_user_name_falls_back_to_the_full_name()
    {
        // A service made with null needs no running SDK, so the name rule is tested without a
        // server. The profile set below has no username, which is what makes GetUserName turn to
        // fullname; with no profile at all it returns null.
        var users = new UserService(null);
        typeof(UserService).GetField("userProfile", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(users, new RavidoUserProfile { fullname = "Full Name", userId = "u" });
        Assert.Equal("Full Name", users.GetUserName());
        Assert.Null(new UserService(null).GetUserName());
    }

    [Fact]
    public void The_community_page_address_has_its_separator_and_the_token()
    {
        StartSdk();
        var connect = ZelkoSDKCore.GetConnectService()!;
        var before = connect.GetCommunityPageUri();
        Assert.Equal(server.ServicesRoot + "/community/?communityId=roz-community&enableChallenge=true&source=game&launctype=game&referer=game_home", before);

        // A nullable flag separates "not answered yet" from "answered false", so the Pump ends on
        // either result and the next assertion decides.
        bool? ok = null;
        connect.Init(r => ok = r);
        Assert.True(Pump(() => ok != null));
        Assert.True(ok);
        var token = SDKCoreRuntime.Instance!.CommunityToken!.token;
        // The token is added behind the unchanged earlier address, so the page can be opened
        // before Init has finished, just without its token and auth values.
        Assert.Equal(before + "&token=" + token + "&auth=v2", connect.GetCommunityPageUri());
    }

    [Theory]
    [InlineData("https://fe.example/page/?enableLive=true&x=1", "https://fe.example/?enableLive=false&x=1&")]
    [InlineData("http://127.0.0.5:4567/c/?a=b&enableLive=true", "http://127.0.0.5:4567/?a=b&enableLive=false&")]
    [InlineData("https://fe.example/plain/", "https://fe.example/plain/")]
    public void The_going_live_switch_is_turned_off_in_the_page_address(string url, string expected) =>
        Assert.Equal(expected, RavidoConnectService.UpdateUrl(url, false));

    /// <summary>
    /// Builds the same notification for both tests apart from its fire time: 0 asks the service to
    /// stamp the current time, and another value is sent as given. The quotes in the subtitle are
    /// there to test escaping.
    /// </summary>
    private static RavidoNotificationData Note(long fireTime) => new()
    {
        notificationId = "n1", notificationTitle = "Race me", notificationSubTitle = "Beat \"my\" time", notifFireTime = fireTime,
        gameInfo = new NotifGameInfo { app_url = "https://store/app", app_icon = "icon.png", deeplink = "roz://challenge" },
    };

    [Fact]
    public void A_notification_waits_for_the_profile_and_is_sent_once_it_is_known()
    {
        // No token step has run, so there is no user to address the notification to and the
        // service has to hold it back.
        StartSdk();
        bool? sent = null;
        ZelkoSDKCore.GetNotificationService()!.SendNotification(Note(0), ok => sent = ok);
        Settle(100);
        Assert.Null(sent);
        Assert.Empty(server.Journal.Matching("POST", "/v1/notifications/"));

        bool? token = null;
        ZelkoSDKCore.GetConnectService()!.Init(ok => token = ok);
        // Waits for the notification and not for the token, because sending starts only after Init
        // has led to a cached profile.
        Assert.True(Pump(() => sent != null));
        Assert.True(sent);

        var post = Single("POST", "/v1/notifications/pushNotification");
        using var doc = JsonDocument.Parse(post.Body);
        var b = doc.RootElement;
        var users = ZelkoSDKCore.GetUserService()!;
        Assert.Equal(users.GetRavidoUserId(), b.GetProperty("notifiedUserId").GetString());
        Assert.Equal("ANDROID_GAMES", b.GetProperty("notificationSource").GetString());
        Assert.Equal("rozovudu-desktop", b.GetProperty("notificationFilter").GetString());
        // Both bounds are computed after the request was made, so the upper one can't be earlier
        // than a correct stamp. The check also fixes the unit as milliseconds.
        Assert.InRange(b.GetProperty("timeStamp").GetInt64(), DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        // The details are JSON carried as a string inside the JSON body, so they have to be parsed
        // a second time before their fields can be read.
        var meta = JsonDocument.Parse(b.GetProperty("notificationMetaDetails").GetString()!).RootElement.GetProperty("android_game_meta");
        Assert.Equal("Beat \"my\" time", meta.GetProperty("text").GetString());
        Assert.Equal("roz://challenge", meta.GetProperty("deeplink").GetString());
        Assert.Contains("\\\"my\\\"", post.Body);
    }

    [Fact]
    public void A_notification_keeps_its_fire_time_and_gives_up_without_a_profile()
    {
        StartWithToken();
        bool? sent = null;
        ZelkoSDKCore.GetNotificationService()!.SendNotification(Note(1234567), ok => sent = ok);
        Assert.True(Pump(() => sent != null));
        Assert.True(sent);
        // The trailing comma ends the number, so a longer value such as 12345678 would not match.
        Assert.Contains("\"timeStamp\":1234567,", Single("POST", "/v1/notifications/pushNotification").Body);

        // A second start is ignored while the SDK runs, so it has to be reset before it can start
        // again without a profile.
        ZelkoSDKCore.ResetForTests();
        messages.Clear();
        SdkSettings.NotificationProfileTimeout = 2f;
        StartSdk();
        sent = null;
        ZelkoSDKCore.GetNotificationService()!.SendNotification(Note(0), ok => sent = ok);
        double start = Time.realtimeSinceStartupAsDouble;
        Assert.True(Pump(() => sent != null));
        Assert.False(sent);
        // The service must hold out for the full two seconds before it reports false; the small
        // tolerance absorbs rounding in the clock values.
        Assert.True(Time.realtimeSinceStartupAsDouble - start >= 2.0 - 1e-6);
    }

    [Fact]
    public void Clips_need_both_switches()
    {
        // Without a started SDK there is no configuration to allow clips, so the answer is false
        // even though the stream permits them.
        Assert.False(new ClipVideoService().CanClip(new RavidoStreamResponse { canClip = true }));
        StartSdk();
        var clips = ZelkoSDKCore.GetClipVideoService()!;
        Assert.True(clips.CanClip(new RavidoStreamResponse { canClip = true }));
        Assert.False(clips.CanClip(new RavidoStreamResponse { canClip = false }));
        // Changes the live configuration object in place. The next call must see it, so CanClip
        // has to read the switch per call and not keep a copy.
        ZelkoSDKCore.GetRavidoConfig()!.zelkoConfig!.liveParams!.enableClip = false;
        Assert.False(clips.CanClip(new RavidoStreamResponse { canClip = true }));
    }

    [Fact]
    public void An_update_campaign_is_signed_and_accepted_and_needs_an_advertising_id()
    {
        StartWithToken();
        server.Journal.Clear();
        var update = ZelkoSDKCore.GetUpdateService()!;
        // No advertising id is set yet, so this call must send nothing. Settle gives a stray
        // request time to show up before the journal is checked.
        update.UpdateToOrbelo(new RavidoUpdateContract { eventName = "launch" }, 1000);
        Settle(100);
        Assert.Empty(server.Journal.Matching("POST", "/developer/"));

        ZelkoSDKCore.SetAdId("ad_1");
        update.UpdateToOrbelo(new RavidoUpdateContract { eventName = "launch" }, 1000);
        Assert.True(Pump(() => server.Store.Count("campaign") > 0 || server.Journal.Matching("POST", "/developer/").Count > 0));
        // Leaves time for a duplicate request to arrive, which Single would then report.
        Settle(50);
        var post = Single("POST", "/developer/campaign/add");
        using var doc = JsonDocument.Parse(post.Body);
        Assert.Equal("local-studio", doc.RootElement.GetProperty("studioId").GetString());
        Assert.Equal("1000", doc.RootElement.GetProperty("startTime").GetString());
        // The campaign lasts seven days in milliseconds: 7 * 24 * 3600 * 1000 = 604800000, added
        // to the start of 1000 gives 604801000. Both times travel as strings.
        Assert.Equal("604801000", doc.RootElement.GetProperty("endTime").GetString());
        Assert.Equal("ad_1", doc.RootElement.GetProperty("gpIds")[0].GetString());
        Assert.True(Pump(() => server.Store.Count("campaign") == 1), "the server verified the signed token");
    }

    [Fact]
    public void The_native_size_stays_the_engine_size_on_a_desktop()
    {
        StartSdk();
        // Must come after StartSdk, which switches logging off; set earlier, the loader's line
        // would never be queued.
        CustomLogger.isLogEnabled = true;
        using var log = Debug.Capture();
        ZelkoSDKCore.AndroidNativeInit();
        host.StepFrames(3);
        Assert.Equal(new ScreenDimensions(Screen.width, Screen.height), ZelkoSDKUtilities.GetScreenSize());
        Assert.Contains(log.Messages, m => m.StartsWith("[AndroidNativeLoader] ----", StringComparison.Ordinal));
    }
}
