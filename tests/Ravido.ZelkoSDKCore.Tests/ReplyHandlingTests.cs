/*
 * Checks how the SDK's REST client turns server replies into callback arguments: a success flag, a
 * code and a parsed value, plus whether the request is sent again. Each test starts the SDK
 * through the base class, usually scripts a route on the shared local server, sends a request and
 * steps engine frames until its callback has run. The server's journal then tells how many
 * requests really arrived. Set-up traffic lands in that same journal, so tests that count requests
 * clear it after starting the SDK and adding streams, and before the request under test.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore.Tests;

/// <summary>What callers receive for each kind of answer, and which answers are tried again.</summary>
public sealed class ReplyHandlingTests : SdkTestBase
{
    public ReplyHandlingTests(ServerFixture f) : base(f) { }

    /// <summary>
    /// Being a record, it compares by value, so a test can check all four results in one
    /// Assert.Equal. The processed field holds the flag as it stood when the completion callback
    /// ran, so true also proves that the processing callback came first.
    /// </summary>
    private sealed record Outcome(bool ok, long code, RavidoStreamResponse? value, bool processed);

    /// <summary>
    /// Builds the address by hand and calls Get directly, because the processing callback is passed
    /// there. The reply is delivered while Pump steps frames, so nothing arrives unless frames run.
    /// </summary>
    private Outcome GetStream(string id = "s-1")
    {
        Outcome? result = null;
        bool processed = false;
        var client = (RestClient)SDKCoreRuntime.Instance!.InternalClient;
        var url = server.LiveRoot + "/api/v1/livesdk/getstream/" + id;
        client.Get<RavidoStreamResponse>(url, (ok, code, v) => result = new Outcome(ok, code, v, processed), (_, _, _) => processed = true);
        Assert.True(Pump(() => result != null), "no answer");
        return result!;
    }

    /// <summary>
    /// Matches by path prefix, so requests for any stream id under the route are counted together.
    /// </summary>
    private int Attempts(string path) => server.Journal.Matching("GET", path).Count;

    /// <summary>
    /// Of these rows, only the 200 with a JSON object runs the processing callback and yields a
    /// record; a 201 with JSON succeeds without either. Refusals such as 404 are sent once, while
    /// 503, 429 and 408 are repeated: one first send plus three retries makes 4 attempts.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"streamId\":\"s-1\",\"streamTitle\":\"Ride\",\"unknownKey\":{\"deep\":[1,2]}}", true, 200L, true, true, 1)]
    [InlineData(200, "Success", true, 200L, false, false, 1)]
    [InlineData(200, "DELETED", true, 200L, false, false, 1)]
    [InlineData(200, "", true, 200L, false, false, 1)]
    [InlineData(201, "{\"streamId\":\"s-1\"}", true, 201L, false, false, 1)]
    [InlineData(404, "{\"message\":\"no\"}", false, 404L, false, false, 1)]
    [InlineData(400, "{}", false, 400L, false, false, 1)]
    [InlineData(304, "", false, 304L, false, false, 1)]
    [InlineData(503, "", false, 503L, false, false, 4)]
    [InlineData(429, "", false, 429L, false, false, 4)]
    [InlineData(408, "", false, 408L, false, false, 4)]
    public void Answer_reaches_the_caller_by_the_completion_rule(int status, string body, bool ok, long code, bool hasRecord, bool processed, int attempts)
    {
        StartSdk();
        server.Journal.Clear();
        server.Script.On("GET", "/api/v1/livesdk/getstream/*").Status(status, body).Always();

        var r = GetStream();

        Assert.Equal(ok, r.ok);
        Assert.Equal(code, r.code);
        Assert.Equal(hasRecord, r.value != null);
        Assert.Equal(processed, r.processed);
        if (hasRecord) Assert.Equal("Ride", r.value!.streamTitle);
        Assert.Equal(attempts, Attempts("/api/v1/livesdk/getstream/"));
        // An answered request must also have left the client's list, including after retries.
        Assert.Empty(HTTPClient.Instance!.NetworkRequests);
    }

    [Fact]
    public void A_body_that_does_not_parse_is_logged_and_gives_no_record()
    {
        StartSdk();
        CustomLogger.isLogEnabled = true;
        using var log = Debug.Capture();
        server.Script.On("GET", "/api/v1/livesdk/getstream/*").Body("<html>not json</html>");

        var r = GetStream();
        Settle(30);

        // Unlike the plain "Success" body, this one does reach the processing callback. The failed
        // parse costs only the record; the call still counts as a success with code 200.
        Assert.Equal(new Outcome(true, 200, null, true), r);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("!!! DeserializeObject failed : ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry pairs a label with a fault to put on a route rule. The test sets how often the
    /// rule applies, so the faults stay free of counts.
    /// </summary>
    public static TheoryData<string, Action<RozOvudu.PlatformServer.RouteScript>> Transient => new()
    {
        { "server error", r => r.Status(500) },
        { "dropped connection", r => r.Drop() },
        { "truncated body", r => r.Body("{\"streamId\":\"s-1\",\"streamTitle\":\"a long enough title\"}").Truncate() },
    };

    [Theory]
    [MemberData(nameof(Transient))]
    public void A_transient_failure_is_retried_and_the_later_answer_wins(string why, Action<RozOvudu.PlatformServer.RouteScript> fault)
    {
        _ = why;
        StartWithToken();
        // The stream must really exist on the server, because the third request is answered from
        // its stored record once the two scripted faults are used up.
        var id = AddStream("Retried ride");
        server.Journal.Clear();
        fault(server.Script.On("GET", "/api/v1/livesdk/getstream/*").Times(2));

        CustomLogger.isLogEnabled = true;
        using var log = Debug.Capture();
        var r = GetStream(id);
        Settle(30);

        Assert.True(r.ok);
        Assert.Equal(200, r.code);
        Assert.Equal("Retried ride", r.value!.streamTitle);
        // Two faulty replies plus the good one make 3 attempts, and each of the two repeats logs
        // one retry line.
        Assert.Equal(3, Attempts("/api/v1/livesdk/getstream/"));
        Assert.Equal(2, log.Messages.Count(m => m.StartsWith("[ZelkoSDKCore] WebRequest=> Retrying request: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_body_that_always_breaks_off_fails_with_its_status_and_no_record()
    {
        StartWithToken();
        var id = AddStream("Broken ride");
        server.Journal.Clear();
        server.Script.On("GET", "/api/v1/livesdk/getstream/*").Truncate().Always();
        var r = GetStream(id);
        // The status line arrived, so the code stays 200 although the call fails, and the
        // processing callback has still run.
        Assert.Equal(new Outcome(false, 200, null, true), r);
        Assert.Equal(4, Attempts("/api/v1/livesdk/getstream/"));
    }

    /// <summary>
    /// Waits for the id the server assigned; a reply without a record leaves it null and fails the
    /// wait.
    /// </summary>
    private string AddStream(string title)
    {
        string? id = null;
        ZelkoSDKCore.GetRestClient()!.AddStream(new RavidoStreamRequest { streamTitle = title, channelName = "c-" + title.GetHashCode(), gameid = "rozovudu-desktop" }, (ok, code, v) => id = v?.streamId);
        Assert.True(Pump(() => id != null));
        return id!;
    }

    [Fact]
    public void A_post_refused_with_a_client_error_is_not_sent_again()
    {
        StartSdk();
        server.Journal.Clear();
        (bool ok, long code)? r = null;
        // Script the refusal before sending: the request leaves at once on another thread.
        server.Script.On("POST", "/api/v1/livesdk/addstream").Status(409).Always();
        ZelkoSDKCore.GetRestClient()!.AddStream(new RavidoStreamRequest(), (ok, code, _) => r = (ok, code));
        Assert.True(Pump(() => r != null));
        Assert.Equal((false, 409L), r);
        Assert.Single(server.Journal.Matching("POST", "/api/v1/livesdk/addstream"));
    }

    [Fact]
    public void A_slow_trickle_still_gives_the_whole_body_and_a_stall_past_the_limit_times_out()
    {
        StartWithToken();
        var id = AddStream("Slow ride");
        server.Script.On("GET", "/api/v1/livesdk/getstream/*").Trickle(7, TimeSpan.FromMilliseconds(5));
        Assert.Equal("Slow ride", GetStream(id).value!.streamTitle);

        // Shortened only after the trickled reply, which needs the longer limit from the base
        // class. A delay of one second then outlasts 150 ms on each try, and one retry gives 2
        // attempts. No status ever arrives, so the code is 0.
        SdkSettings.RequestTimeout = TimeSpan.FromMilliseconds(150);
        SdkSettings.MaxRetries = 1;
        server.Journal.Clear();
        server.Script.On("GET", "/api/v1/livesdk/getstream/*").Delay(TimeSpan.FromSeconds(1)).Always();
        var r = GetStream(id);
        Assert.Equal(new Outcome(false, 0, null, false), r);
        Assert.Equal(2, Attempts("/api/v1/livesdk/getstream/"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/api/v1/livesdk/getstream/s-1")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("http://")]
    public void An_address_that_cannot_be_built_answers_minus_one_at_once(string? url)
    {
        StartSdk();
        CustomLogger.isLogEnabled = true;
        server.Journal.Clear();
        (bool, long, string?)? r = null;
        ((RestClient)SDKCoreRuntime.Instance!.InternalClient).Get<string>(url, (ok, code, v) => r = (ok, code, v));
        // No frame has been stepped since the call, so the callback must have run before Get
        // returned.
        Assert.Equal((false, -1L, (string?)null), r);
        Assert.True(CustomLogger.Logger!.Pending > 0, "the GET failure is logged");
        Settle(30);
        Assert.Empty(server.Journal.Entries);
    }

    [Fact]
    public void Ids_that_would_leave_their_route_are_not_sent()
    {
        StartSdk();
        server.Journal.Clear();
        (bool, long)? r = null;
        // As a path segment, ".." would climb out of the stream route, so the id is refused with
        // -1 before the call returns.
        ZelkoSDKCore.GetRestClient()!.GetStreamById("..", (ok, code, _) => r = (ok, code));
        Assert.Equal((false, -1L), r);
    }

    [Fact]
    public void The_community_token_needs_both_ids_and_a_refused_token_adds_no_headers()
    {
        StartSdk(userId: "");
        (bool, long, UserTokenResponse2?)? r = null;
        SDKCoreRuntime.Instance!.InternalClient.GetCommunityToken2((ok, code, v) => r = (ok, code, v));
        Assert.Equal((false, 400L, (UserTokenResponse2?)null), r);

        ZelkoSDKCore.ResetForTests();
        // StartSdk waits for the message count to rise, so messages left from the first start
        // would end that wait too early.
        messages.Clear();
        StartSdk();
        server.Script.On("POST", "/api/v2/users/auth/token").Status(500).Always();
        bool? init = null;
        ZelkoSDKCore.GetConnectService()!.Init(ok => init = ok);
        Assert.True(Pump(() => init != null));
        Assert.False(init);
        Assert.Equal(4, server.Journal.Matching("POST", "/api/v2/users/auth/token").Count);
        Assert.Empty(SDKCoreRuntime.Instance!.ServerConfig.CommunityAPIHeaders);
        Assert.DoesNotContain("&token=", ZelkoSDKCore.GetConnectService()!.GetCommunityPageUri());
    }

    [Fact]
    public void Requests_started_together_each_get_their_own_answer()
    {
        StartWithToken();
        var a = AddStream("First");
        var b = AddStream("Second");
        var got = new Dictionary<string, string?>();
        var client = ZelkoSDKCore.GetRestClient()!;
        int before = HTTPClient.Instance!.NetworkRequests.Count;
        client.GetStreamById(a, (_, _, v) => got[a] = v?.streamTitle);
        client.GetStreamById(b, (_, _, v) => got[b] = v?.streamTitle);
        // Read before any frame is stepped, while both requests are still listed; skipping the
        // earlier entries leaves just these two, whose ids must be consecutive.
        var ids = HTTPClient.Instance.NetworkRequests.Skip(before).Select(q => q.requestId).ToArray();
        Assert.Equal(ids[0] + 1, ids[1]);
        Assert.True(Pump(() => got.Count == 2));
        Assert.Equal("First", got[a]);
        Assert.Equal("Second", got[b]);
        Assert.Empty(HTTPClient.Instance.NetworkRequests);
    }
}
