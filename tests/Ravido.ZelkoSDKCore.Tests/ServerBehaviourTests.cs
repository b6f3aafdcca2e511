/*
 * Runs the SDK's own REST client against a local server and checks that what was sent can be read
 * back. Replies arrive through callbacks while Pump runs, so Await turns one callback call into a
 * returned value, and calls made without a callback are followed through the server's journal.
 * StartWithToken or StartSdk comes first in each test, before the REST client or the received
 * messages are used. ServerControlTests scripts failures over HTTP instead, then reads the journal
 * to see how start-up got past them.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.PlatformServer;

namespace Ravido.ZelkoSDKCore.Tests;

/// <summary>The local server behaves like the platform: what is added can be read back.</summary>
public sealed class ServerBehaviourTests : SdkTestBase
{
    public ServerBehaviourTests(ServerFixture f) : base(f) { }

    /// <summary>
    /// The separate done flag is what ends the wait, because null is a legitimate answer: a test
    /// can assert that a deleted stream comes back as null and still know that the callback ran.
    /// The ok flag and the code are dropped, so a test that needs them must make the call itself.
    /// </summary>
    private T Await<T>(Action<RestCallback<T>> call) where T : class
    {
        T? value = null;
        bool done = false;
        call((ok, code, v) => { value = v; done = true; });
        Assert.True(Pump(() => done));
        return value!;
    }

    [Fact]
    public void A_stream_added_is_listed_updated_and_deleted_and_its_comments_come_back()
    {
        StartWithToken();
        var rest = ZelkoSDKCore.GetRestClient()!;
        var channel = ZelkoSDKCore.GetChannelName()!;
        var added = Await<RavidoStreamResponse>(cb => rest.AddStreamV2(new RavidoStreamRequest { streamTitle = "Highway run", channelName = channel, isLive = true, gameid = "rozovudu-desktop" }, cb));
        Assert.Equal(ZelkoSDKCore.GetUserService()!.GetRavidoUserId(), added.userId);

        var list = Await<RavidoStreamModel>(rest.GetStream);
        Assert.Contains(list.live!, s => s.streamId == added.streamId && s.channelName == channel);
        Assert.NotNull(list.liveStreams);

        rest.AddChats(new List<RecordingChatMessage> { new() { commentId = "1767225600", streamId = added.streamId, chatType = 22, commentContents = "go go", userName = "fan" } });
        RavidoChatResponse? chat = null;
        // AddChats gives no callback here, so the comments are polled for. The first reply makes
        // chat non-null even if it carried nothing, and a null reply keeps the earlier value.
        // After that, another request goes out only while the journal holds fewer than 20 of them,
        // which stops a comment that never appears from flooding the server.
        Assert.True(Pump(() =>
        {
            if (chat?.count > 0) return true;
            if (chat == null || server.Journal.Matching("GET", "/api/v1/livesdk/getcomments/").Count < 20)
                rest.GetComments(added.streamId, 0, 100, (_, _, v) => chat = v ?? chat ?? new RavidoChatResponse());
            Thread.Sleep(5);
            return false;
        }));
        Assert.Equal("go go", chat!.results![0].commentContents);

        rest.UpdateStream(new RavidoStopStreamRequest { streamId = added.streamId, isLive = false, viewCount = 3 });
        // The update has no callback either: the journal shows that the request arrived, and
        // Settle leaves some time before the stream is read back. The count of exactly 1 fails if
        // anything else in this test posts an update.
        Assert.True(Pump(() => server.Journal.Matching("POST", "/api/v1/livesdk/updatestream").Count == 1));
        Settle(50);
        var ended = Await<RavidoStreamResponse>(cb => rest.GetStreamById(added.streamId, cb));
        Assert.False(ended.isLive);
        Assert.Equal(3, ended.viewCount);
        // Setting isLive to false moves the stream from the live list to the recorded one.
        Assert.Contains(Await<RavidoStreamModel>(rest.GetStream).recorded!, s => s.streamId == added.streamId);

        rest.DeleteStream(added.streamId);
        Assert.True(Pump(() => server.Journal.Matching("DELETE", "/api/v1/livesdk/deletestream/").Count == 1));
        Settle(50);
        Assert.Null(Await<RavidoStreamResponse>(cb => rest.GetStreamById(added.streamId, cb)));
    }

    [Fact]
    public void Tokens_issued_verify_and_recording_runs_acquire_start_stop()
    {
        StartWithToken();
        var rest = ZelkoSDKCore.GetRestClient()!;
        var rtc = Await<TokenResponseData>(cb => rest.GetRTCUserToken(1, "chan-7", cb));
        Assert.True(Routes.VerifyRealTimeToken(server.Options.RtcSecret, rtc.token!, out var claims));
        // The claims hold one more field after the last '|', which is cut off before comparing
        // because only the first four are fixed here.
        Assert.Equal("rtc|player-1|chan-7|1", claims[..claims.LastIndexOf('|')]);
        Assert.False(Routes.VerifyRealTimeToken("wrong key", rtc.token!, out _));
        Assert.True(uint.TryParse(rtc.userCommunicationsId, out _));

        var acquired = Await<RavidoAcquireResponseBody>(cb => rest.GetRecordingResourceId(new RavidoAcquireRequestBody { cname = "chan-7", uid = rtc.userCommunicationsId }, cb));
        var started = Await<RavidoStartRecordResponse>(cb => rest.StartRecordingRemote("s-7", new RavidoStartRecordRequest { cname = "chan-7", resourceId = acquired.resourceId }, cb));
        Assert.Equal(acquired.resourceId, started.resourceId);
        var stopped = Await<RavidoStopRecordResponse>(cb => rest.StopRecordingRemote(new RavidoStopRecordRequest { cname = "chan-7", sid = started.sid, resourceId = acquired.resourceId }, cb));
        Assert.Equal(0, stopped.apiResponse!.code);
        // Repeating the stop with the same sid and resourceId, this time without cname, has to
        // reach the callback with null.
        Assert.Null(Await<RavidoStopRecordResponse>(cb => rest.StopRecordingRemote(new RavidoStopRecordRequest { sid = started.sid, resourceId = acquired.resourceId }, cb)));
    }

    [Fact]
    public void Community_posts_follow_the_token_and_the_administrator_reads_a_challenger()
    {
        StartWithToken();
        var rest = ZelkoSDKCore.GetRestClient()!;
        var post = Await<PostResponseObj>(cb => rest.LiveStart(new RavidoStreamResponse { streamId = "s-1", channelName = "c-1", streamTitle = "Live" }, cb));
        long? code = null;
        rest.LivePing(post.post!.id, (_, c, _) => code = c);
        Assert.True(Pump(() => code != null));
        Assert.Equal(200, code);

        var me = ZelkoSDKCore.GetUserService()!.GetRavidoUserId();
        var challenger = Await<ChallengeData>(cb => rest.GetChallenger(me, cb));
        Assert.Equal(me, challenger.user!.userId);

        var group = Await<PostResponseObj>(cb => rest.GroupPost(new GroupPostObj { title = "Best lap" }, cb));
        Assert.StartsWith("p-", group.post!.id);
        Assert.Equal(1, server.Store.Find("post", k1: null).Count(p => p.id == group.post.id));
    }
}

public sealed class ServerControlTests : SdkTestBase
{
    public ServerControlTests(ServerFixture f) : base(f) { }

    [Fact]
    public async Task A_local_run_scripts_routes_and_reads_the_journal_over_http()
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", server.ControlToken);
        var script = "{\"method\":\"GET\",\"path\":\"/api/v1/livesdk/games/game/*\",\"status\":503,\"times\":2}";
        using (var res = await http.PostAsync(server.ServicesRoot + "/__control/script", new StringContent(script)))
            Assert.True(res.IsSuccessStatusCode);

        StartSdk();
        Assert.Equal(RSDKMessageStatus.STATUS_OK, messages[1].status);
        var journal = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(server.ServicesRoot + "/__control/journal")).RootElement;
        // The script answers the first two requests with 503, so three entries mean two failures
        // and the one attempt that got through. The status check above shows that start-up still
        // ended well.
        Assert.Equal(3, journal.EnumerateArray().Count(e => e.GetProperty("target").GetString()!.StartsWith("/api/v1/livesdk/games/game/", StringComparison.Ordinal)));
        Assert.DoesNotContain(journal.EnumerateArray(), e => e.GetProperty("target").GetString()!.StartsWith("/__control/", StringComparison.Ordinal));
    }
}
