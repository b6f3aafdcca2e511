/*
 * Checks over plain HTTP who may change, read or upload what on the local server. TwoUsers signs
 * in users A and B and creates a stream, a comment, a live post and a recording resource for A;
 * its helpers send requests and turn replies into JSON or a refusal. ServerAccessTests then tries
 * A's things with no token, with tokens that name no user, and as B, and looks in the store to see
 * that nothing moved. ServerControlAccessTests covers the control routes, and the masking of
 * credentials in the journal and the request log.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using RozOvudu.PlatformServer;

namespace Ravido.ZelkoSDKCore.Tests;

/// <summary>Two signed-in users of the local server over plain HTTP, and what each of them owns.</summary>
public sealed class TwoUsers
{
    public readonly LocalPlatformServer Server;
    public readonly HttpClient Http = new();
    /// <summary>
    /// GameA is the identity that A signs in with, and UserA is the id the server gives back for
    /// it. Routes differ in which of the two they take, so they are not interchangeable.
    /// </summary>
    public readonly string TokenA, TokenB, UserA, GameA;
    public readonly string StreamA, CommentA, PostA, ResourceA;

    public TwoUsers(LocalPlatformServer server)
    {
        Server = server;
        // Eight hex digits of a new GUID keep these users apart from those of earlier tests, as
        // the server and its store are shared.
        var tag = Guid.NewGuid().ToString("N")[..8];
        GameA = "safety-a-" + tag;
        TokenA = SignIn(GameA);
        TokenB = SignIn("safety-b-" + tag);
        UserA = Json(Send("GET", "/api/v2/users/details", null, TokenA))["userId"]!.GetValue<string>();
        // The order matters from here on: the comment and the live post both carry StreamA, and
        // the comment also needs UserA.
        StreamA = Json(Send("POST", "/api/v1/livesdk/addstream", """{"streamTitle":"A's ride","gameid":"g-safety","isLive":true}""", TokenA))["streamId"]!.GetValue<string>();
        CommentA = "1767225600";
        // In a string opened with $$, only doubled braces insert a value, so the single braces
        // stay as JSON.
        Ok(Send("POST", "/api/v1/livesdk/addComments", $$"""[{"commentId":"{{CommentA}}","streamId":"{{StreamA}}","userId":"{{UserA}}","commentContents":"mine"}]""", TokenA));
        PostA = Json(Send("POST", "/api/live-post", $$"""{"streamId":"{{StreamA}}"}""", TokenA))["post"]!["id"]!.GetValue<string>();
        ResourceA = Json(Send("POST", "/api/v1/liveapi/record/app/acquire", """{"cname":"chan-a","uid":"1"}""", TokenA))["resourceId"]!.GetValue<string>();
    }

    /// <summary>A user token for the identity, asked for as the game's own client.</summary>
    public string SignIn(string identity)
    {
        // This request is built by hand because the token route goes by the client's id, secret
        // and community, and there is no user token yet to send.
        using var req = new HttpRequestMessage(HttpMethod.Post, Server.CommunityRoot + "/api/v2/users/auth/token")
        {
            Content = new StringContent($$"""{"identities":[{"provider":"g-safety","identityType":"RAVIDO_SDK","identityValue":"{{identity}}"}]}""", Encoding.UTF8, "application/json"),
        };
        req.Headers.Add("clientId", Server.Options.CommunityClientId);
        req.Headers.Add("clientSecret", Server.Options.CommunityClientSecret);
        req.Headers.Add("communityId", Server.Options.CommunityId);
        using var res = Http.Send(req);
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        return JsonNode.Parse(res.Content.ReadAsStringAsync().Result)!["token"]!.GetValue<string>();
    }

    /// <summary>Sends with the live API key and, when given, the user token in both user-token headers.</summary>
    public HttpResponseMessage Send(string method, string target, string? body, string? token, Action<HttpRequestMessage>? more = null) =>
        SendBytes(method, target, body == null ? null : Encoding.UTF8.GetBytes(body), token, more);

    public HttpResponseMessage SendBytes(string method, string target, byte[]? body, string? token, Action<HttpRequestMessage>? more = null)
    {
        // A target that starts with http is used as it stands, which lets signed upload addresses
        // and community routes pass through; anything else is put under LiveRoot.
        var req = new HttpRequestMessage(new HttpMethod(method), target.StartsWith("http", StringComparison.Ordinal) ? target : Server.LiveRoot + target);
        // A null body sends no content at all, while an empty array sends an empty body; the
        // malformed-body test relies on the difference.
        if (body != null) req.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        req.Headers.Add("x-api-key", Server.Options.LiveApiKey);
        if (token != null)
        {
            req.Headers.Add("X-User-Token", "Bearer " + token);
            req.Headers.Add("auth", "Bearer " + token);
        }
        // Runs after the standard headers are set, so a caller can remove them as well as add to
        // them.
        more?.Invoke(req);
        // The caller owns the response. Json, Ok and Refusal dispose it, whereas Text leaves that
        // to the caller.
        return Http.Send(req);
    }

    /// <summary>
    /// Sends neither the API key nor a token, so it shows what anyone holding the URL can read, and
    /// it throws on an error status.
    /// </summary>
    public byte[] Bytes(string url) => Http.GetByteArrayAsync(url).GetAwaiter().GetResult();

    public static string Text(HttpResponseMessage res) => res.Content.ReadAsStringAsync().GetAwaiter().GetResult();

    public static JsonNode Json(HttpResponseMessage res)
    {
        using (res)
        {
            var text = res.Content.ReadAsStringAsync().Result;
            // The body goes into the failure message, so the server's reason is visible in the
            // test output.
            Assert.True(res.IsSuccessStatusCode, (int)res.StatusCode + " " + text);
            return JsonNode.Parse(text)!;
        }
    }

    public static void Ok(HttpResponseMessage res)
    {
        using (res) Assert.True(res.IsSuccessStatusCode, (int)res.StatusCode + " " + res.Content.ReadAsStringAsync().Result);
    }

    /// <summary>The status and the one-line reason of a refusal.</summary>
    public static (int status, string reason) Refusal(HttpResponseMessage res)
    {
        using (res)
        {
            var text = res.Content.ReadAsStringAsync().Result;
            // A reply that is empty or not JSON makes the parse throw, so a refusal has to be a
            // JSON object with a message. The status is only returned, not judged here: callers
            // must compare it themselves.
            var reason = JsonNode.Parse(text)?["message"]?.GetValue<string>() ?? "";
            Assert.False(string.IsNullOrWhiteSpace(reason), "no reason in " + text);
            Assert.DoesNotContain('\n', reason);
            return ((int)res.StatusCode, reason);
        }
    }
}

/// <summary>Base of the tests that speak plain HTTP to the shared server as two fresh users.</summary>
[Collection(ServerCollection.Name)]
public abstract class TwoUserTestBase
{
    protected readonly LocalPlatformServer server;
    protected readonly TwoUsers u;

    protected TwoUserTestBase(ServerFixture f)
    {
        server = f.Server;
        // xUnit builds a new instance for each test and each theory row, so this runs every time.
        // Rules left over from an earlier test have to go before TwoUsers is created, because they
        // could otherwise answer its sign-in requests.
        server.Script.Clear();
        u = new TwoUsers(server);
    }
}

/// <summary>The server keeps its users apart: who may change what, and what a bare or borrowed credential gets.</summary>
public sealed class ServerAccessTests : TwoUserTestBase
{
    public ServerAccessTests(ServerFixture f) : base(f) { }

    /// <summary>Every route that changes state or hands out a credential: its request, made by user B against what user A owns (false: nothing to own).</summary>
    public static TheoryData<string, string, string, string?, bool> Changes => new()
    {
        { "profile", "POST", "/api/v1/userprofileservice/userProfile/add", """{"userId":"{A.game}","userName":"taken"}""", true },
        { "follow", "POST", "/api/v1/userprofileservice/addfollower", """{"userId":"someone","followerName":"{A.game}","isFollowing":true}""", true },
        { "stream delete", "DELETE", "/api/v1/livesdk/deletestream/{A.stream}", null, true },
        { "stream update", "POST", "/api/v1/livesdk/updatestream", """{"streamId":"{A.stream}","streamTitle":"hijacked"}""", true },
        { "stream add in A's name", "POST", "/api/v2/livesdk/addstream", """{"streamTitle":"x","userId":"{A.user}"}""", true },
        { "comment add as A", "POST", "/api/v1/livesdk/addComments", """[{"commentId":"1","streamId":"{A.stream}","userId":"{A.user}","commentContents":"fake"}]""", true },
        { "comment delete", "DELETE", "/api/v1/livesdk/deletecomment/{A.comment}", null, true },
        { "recording start", "POST", "/api/v1/liveapi/record/app/start?streamId=x", """{"resourceId":"{A.resource}","cname":"chan-a"}""", true },
        { "clip processing", "POST", "/api/v1/livesdk/video/process", """{"streamId":"{A.stream}","scope":"SCV"}""", true },
        { "live post for A's stream", "POST", "/api/live-post", """{"streamId":"{A.stream}"}""", true },
        { "live post health", "PUT", "/api/live-post/{A.post}/update-health", null, true },
        { "live post end", "PUT", "/api/live-post/{A.post}/mark-ended", null, true },
        { "tracking as A", "POST", "/api/v0/ravido/{A.game}", """{"events":[1]}""", true },
        { "notification to A", "POST", "/v1/notifications/pushNotification", """{"notifiedUserId":"{A.user}","notificationTitle":"spam"}""", true },
        { "match score", "POST", "/api/match/update/room-1", """{"status":"won"}""", false },
        { "game status", "POST", "/api/community/roz-community/update-game-status", """{"state":"riding"}""", false },
        { "group post", "POST", "/api/post", """{"title":"hello"}""", false },
        { "upload address", "GET", "/api/v1/livesdk/video/upload/url/SCV/a.mp4", null, false },
        { "messaging token for A", "GET", "/api/v1/liveapi/rtm/token/{A.game}?expiryDurationInSecs=60&role=0&channel=c", null, true },
        { "audience token for A", "GET", "/api/v1/liveapi/rtc/token/{A.game}?expiryDurationInSecs=60&role=1&channel=c", null, true },
    };

    /// <summary>
    /// The theory data is static and exists before any user does, so it carries placeholders that
    /// are replaced once A's ids are known. With a tag of 1a2b3c4d, "{A.game}" becomes
    /// "safety-a-1a2b3c4d".
    /// </summary>
    private string Fill(string text) => text.Replace("{A.game}", u.GameA).Replace("{A.user}", u.UserA).Replace("{A.stream}", u.StreamA)
        .Replace("{A.comment}", u.CommentA).Replace("{A.post}", u.PostA).Replace("{A.resource}", u.ResourceA);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_needs_a_user_token_and_what_another_user_owns_is_refused(string name, string method, string path, string? body, bool owned)
    {
        var target = Fill(path);
        var text = body == null ? null : Fill(body);
        // The raw stored text is taken before the first attempt, so the comparison at the end
        // catches a change to any part of the stream.
        var streamBefore = server.Store.GetRaw("stream", u.StreamA);

        // The same request is sent with no user token first: 401 means that nobody is signed in,
        // as opposed to the 403 that B gets below for being the wrong user.
        var (bare, why) = TwoUsers.Refusal(u.Send(method, target, text, null));
        Assert.True(bare == 401, name + ": " + bare + " " + why);
        // Neither the admin token every client is given nor an unknown token names a user.
        foreach (var stranger in new[] { server.Options.AdminToken, "0123456789abcdef" })
            Assert.Equal(401, TwoUsers.Refusal(u.Send(method, target, text, stranger)).status);

        // Rows that touch something of A's must be refused to B. The others act on nothing that A
        // owns, so B's token has to be enough, which also shows that the 401s above were about the
        // token and not the request.
        if (owned)
        {
            var (status, reason) = TwoUsers.Refusal(u.Send(method, target, text, u.TokenB));
            Assert.True(status == 403, name + ": " + status + " " + reason);
        }
        else
        {
            using var res = u.Send(method, target, text, u.TokenB);
            Assert.True(res.IsSuccessStatusCode, name + ": " + (int)res.StatusCode);
        }
        // These checks run after all the attempts, the successful ones included. Single also fails
        // if a second comment was added to A's stream.
        Assert.Equal(streamBefore, server.Store.GetRaw("stream", u.StreamA));
        Assert.Equal("mine", server.Store.Find("comment", u.StreamA).Single().json["commentContents"]!.GetValue<string>());
        Assert.False(server.Store.Get("livepost", u.PostA)!["ended"]!.GetValue<bool>());
    }

    [Fact]
    public void The_owner_and_the_streams_host_may_change_what_is_theirs()
    {
        // A viewer's comment on A's stream may be stored and removed by A, the host, and by the viewer.
        var viewer = u.SignIn("viewer-" + Guid.NewGuid().ToString("N")[..6]);
        var viewerId = TwoUsers.Json(u.Send("GET", "/api/v2/users/details", null, viewer))["userId"]!.GetValue<string>();
        var comment = $$"""[{"commentId":"77","streamId":"{{u.StreamA}}","userId":"{{viewerId}}","commentContents":"from the crowd"}]""";
        TwoUsers.Ok(u.Send("POST", "/api/v1/livesdk/addComments", comment, viewer));
        // The same comment, still in the viewer's name, is stored again under id 78, this time
        // sent by the host. The deletions are then crossed: A removes the one the viewer sent, and
        // the viewer removes the one A sent.
        TwoUsers.Ok(u.Send("POST", "/api/v1/livesdk/addComments", comment.Replace("\"77\"", "\"78\""), u.TokenA));
        TwoUsers.Ok(u.Send("DELETE", "/api/v1/livesdk/deletecomment/77", null, u.TokenA));
        TwoUsers.Ok(u.Send("DELETE", "/api/v1/livesdk/deletecomment/78", null, viewer));
        // What remains is the comment that TwoUsers made for A.
        Assert.Single(server.Store.Find("comment", u.StreamA));

        TwoUsers.Ok(u.Send("POST", "/api/v1/userprofileservice/userProfile/add", $$"""{"userId":"{{u.GameA}}","userName":"A"}""", u.TokenA));
        // The body also names another userId. The title has to change while the owner stays A, so
        // an update cannot give a stream away.
        TwoUsers.Ok(u.Send("POST", "/api/v1/livesdk/updatestream", $$"""{"streamId":"{{u.StreamA}}","streamTitle":"renamed","userId":"someone-else"}""", u.TokenA));
        var stream = server.Store.Get("stream", u.StreamA)!;
        Assert.Equal(("renamed", u.UserA), (stream["streamTitle"]!.GetValue<string>(), stream["userId"]!.GetValue<string>()));
        TwoUsers.Ok(u.Send("PUT", "/api/live-post/" + u.PostA + "/mark-ended", null, u.TokenA));
        // The deletion comes last because the steps before it need the stream to exist.
        TwoUsers.Ok(u.Send("DELETE", "/api/v1/livesdk/deletestream/" + u.StreamA, null, u.TokenA));
        Assert.Null(server.Store.Get("stream", u.StreamA));
    }

    [Fact]
    public void Comments_with_the_same_second_as_id_from_two_users_are_both_kept()
    {
        var viewer = u.SignIn("viewer-" + Guid.NewGuid().ToString("N")[..6]);
        var viewerId = TwoUsers.Json(u.Send("GET", "/api/v2/users/details", null, viewer))["userId"]!.GetValue<string>();
        // The id and the stream equal those of A's comment and only the user differs, so a store
        // keyed without the user would overwrite one with the other.
        TwoUsers.Ok(u.Send("POST", "/api/v1/livesdk/addComments", $$"""[{"commentId":"{{u.CommentA}}","streamId":"{{u.StreamA}}","userId":"{{viewerId}}","commentContents":"same second"}]""", viewer));
        Assert.Equal(new[] { "mine", "same second" }, server.Store.Find("comment", u.StreamA).Select(c => c.json["commentContents"]!.GetValue<string>()).Order());
    }

    /// <summary>
    /// The last two rows each get a single value wrong. For that to hold, the other literals must
    /// match the options the shared server runs with; if those change, the rows still pass but no
    /// longer test what they name.
    /// </summary>
    public static TheoryData<string, string, string, string> TokenRequests => new()
    {
        { "no client credentials", "", "", "" },
        { "wrong secret", "local-client", "guessed", "roz-community" },
        { "wrong community", "local-client", "local-client-secret", "other" },
    };

    [Theory]
    [MemberData(nameof(TokenRequests))]
    public void A_user_token_is_issued_only_to_the_games_client(string name, string id, string secret, string community)
    {
        var (status, _) = TwoUsers.Refusal(u.Send("POST", server.CommunityRoot + "/api/v2/users/auth/token",
            """{"identities":[{"provider":"g","identityType":"RAVIDO_SDK","identityValue":"victim"}]}""", null, r =>
            {
                // An empty string in a row means that the header is left out, not sent empty.
                if (id != "") r.Headers.Add("clientId", id);
                if (secret != "") r.Headers.Add("clientSecret", secret);
                if (community != "") r.Headers.Add("communityId", community);
            }));
        Assert.True(status == 401, name);
    }

    [Fact]
    public void The_admin_token_reads_a_challenger_and_nothing_else()
    {
        void Admin(HttpRequestMessage r)
        {
            // Send was given no token, so there is nothing to remove here; the line keeps the
            // admin token alone even if a caller passes one.
            r.Headers.Remove("X-User-Token");
            r.Headers.Add("COMMUNITYID", server.Options.CommunityId);
            r.Headers.TryAddWithoutValidation("Authorization", "Bearer " + server.Options.AdminToken);
        }
        Assert.Equal(u.UserA, TwoUsers.Json(u.Send("GET", server.CommunityRoot + "/api/user/" + u.UserA, null, null, Admin))["user"]!["userId"]!.GetValue<string>());
        Assert.Equal(401, TwoUsers.Refusal(u.Send("DELETE", "/api/v1/livesdk/deletestream/" + u.StreamA, null, null, Admin)).status);
        // The admin token is not the operator's token, so it cannot set rules either. If it could,
        // this one would make other routes answer 500.
        Assert.Equal(401, TwoUsers.Refusal(u.Send("POST", "/__control/script", """{"method":"*","path":"/**","status":500}""", null, Admin)).status);
        Assert.NotNull(server.Store.Get("stream", u.StreamA));
    }

    [Fact]
    public void An_upload_needs_the_address_the_live_api_signed_for_its_user()
    {
        var grant = TwoUsers.Json(u.Send("GET", "/api/v1/livesdk/video/upload/url/SCV/" + u.GameA + ".mp4", null, u.TokenA));
        var address = grant["uploadUrl"]!.GetValue<string>();
        // The address without its query, and so without the signature.
        var plain = address.Split('?')[0];
        byte[] clip = { 1, 2, 3 };

        // A's own user token does not stand in for the signature.
        Assert.Equal(401, TwoUsers.Refusal(u.SendBytes("PUT", plain, clip, u.TokenA)).status);
        // The extra 0 makes the signature wrong while the path stays right; the next line does the
        // reverse and uses A's genuine query on another file name.
        Assert.Equal(403, TwoUsers.Refusal(u.SendBytes("PUT", address.Replace("&sig=", "&sig=0"), clip, null)).status);
        Assert.Equal(403, TwoUsers.Refusal(u.SendBytes("PUT", plain.Replace(".mp4", "-other.mp4") + "?" + address.Split('?')[1], clip, null)).status);
        TwoUsers.Ok(u.SendBytes("PUT", address, clip, null));
        Assert.Equal(clip, u.Bytes(grant["cdnUrl"]!.GetValue<string>()));

        // Another user's address for the same file may not replace it.
        var other = server.UploadAddress("clips/SCV/" + u.GameA + ".mp4", "someone-else");
        // This address is properly signed, so the refusal rests on who owns the stored file, and
        // the read after it shows that the bytes are still A's.
        Assert.Equal(403, TwoUsers.Refusal(u.SendBytes("PUT", other, new byte[] { 9 }, null)).status);
        Assert.Equal(clip, u.Bytes(grant["cdnUrl"]!.GetValue<string>()));
    }
}

/// <summary>The control routes: a local operator's tool, off by default, never a way in for clients.</summary>
[Collection(ServerCollection.Name)]
public sealed class ServerControlAccessTests
{
    private readonly LocalPlatformServer server;

    public ServerControlAccessTests(ServerFixture f)
    {
        server = f.Server;
        server.Script.Clear();
    }

    private static HttpResponseMessage Control(string root, string? token, string? host = null, string method = "GET", string path = "/__control/journal", string? body = null)
    {
        // Disposing the client on return does no harm to the response, since Send has read the
        // whole body into memory by then.
        using var http = new HttpClient();
        var req = new HttpRequestMessage(new HttpMethod(method), root + path);
        if (body != null) req.Content = new StringContent(body);
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Changes only the Host header; the connection still goes to root. That is how the tests
        // present another host name without leaving the machine.
        if (host != null) req.Headers.Host = host;
        return http.Send(req);
    }

    [Fact]
    public async Task Without_the_flag_there_are_no_control_routes()
    {
        // A second server is needed because the shared one has its control routes switched on.
        // Port 0 lets the system pick a free port.
        await using var plain = await PlatformServerHost.StartAsync(new PlatformServerOptions { Urls = { "http://127.0.0.1:0" } });
        // The server's own control token is sent, so the 404 comes from the missing route and not
        // from a bad credential.
        using var res = Control(plain.ServicesRoot, plain.ControlToken);
        Assert.Equal(HttpStatusCode.NotFound, res.StatusCode);
    }

    /// <summary>
    /// "{token}" stands for the control token, which is known only once the server runs. The two
    /// 403 rows send that correct token, so the host name alone decides them.
    /// </summary>
    public static TheoryData<string, string?, string?, int> Attempts => new()
    {
        { "no token", null, null, 401 },
        { "the community admin token", "local-admin-token", null, 401 },
        { "a wrong token", "not-the-token", null, 401 },
        { "a page's own host name", "{token}", "attacker.example", 403 },
        { "a private address as host", "{token}", "192.168.1.20", 403 },
        { "the token on loopback", "{token}", null, 200 },
        { "the token on localhost", "{token}", "localhost", 200 },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void The_journal_needs_the_operators_token_and_a_loopback_host(string name, string? token, string? host, int expected)
    {
        using var res = Control(server.ServicesRoot, token == "{token}" ? server.ControlToken : token, host);
        Assert.True(expected == (int)res.StatusCode, name + ": " + (int)res.StatusCode);
    }

    [Fact]
    public void The_journal_over_http_masks_credentials_and_rules_never_capture_the_control_routes()
    {
        // A rule on every path would otherwise make the control routes answer 500 too, leaving no way to clear it.
        using (var set = Control(server.ServicesRoot, server.ControlToken, method: "POST", path: "/__control/script", body: """{"method":"*","path":"/**","status":500,"times":1000}"""))
            Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        using (var http = new HttpClient())
        {
            // Puts three credentials into one request, in the query, in a user-token header and in
            // the key header, so that the journal has each of them to mask.
            var req = new HttpRequestMessage(HttpMethod.Get, server.LiveRoot + "/api/v1/livesdk/getstreams/g?token=s3cret-query");
            req.Headers.Add("x-api-key", server.Options.LiveApiKey);
            req.Headers.Add("X-User-Token", "Bearer s3cret-user");
            using var scripted = http.Send(req);
            // The 500 proves that the rule is in force, which gives the 200 from the journal below
            // its meaning.
            Assert.Equal(HttpStatusCode.InternalServerError, scripted.StatusCode);
        }
        using var journal = Control(server.ServicesRoot, server.ControlToken);
        Assert.Equal(HttpStatusCode.OK, journal.StatusCode);
        var text = TwoUsers.Text(journal);
        // The parameter's name stays readable and only its value is replaced.
        Assert.Contains("/api/v1/livesdk/getstreams/g?token=***", text);
        foreach (var secret in new[] { "s3cret-query", "s3cret-user", server.Options.LiveApiKey }) Assert.DoesNotContain(secret, text);
        // The rule is good for 1,000 requests and the server is shared, so it is cleared again,
        // through the control route itself.
        using (var clear = Control(server.ServicesRoot, server.ControlToken, method: "DELETE", path: "/__control/script"))
            Assert.Equal(HttpStatusCode.OK, clear.StatusCode);
    }

    [Fact]
    public async Task A_request_log_line_holds_no_token_key_or_secret()
    {
        // Console.Out belongs to the whole process, so it is put back in the finally block
        // whatever happens.
        var before = Console.Out;
        var lines = new StringWriter();
        Console.SetOut(lines);
        try
        {
            // The server is disposed at the end of the try block, before the console is restored,
            // so lines it writes while stopping also land in the writer.
            await using var logged = await PlatformServerHost.StartAsync(new PlatformServerOptions { Urls = { "http://127.0.0.1:0" }, LogRequests = true });
            using var http = new HttpClient();
            var req = new HttpRequestMessage(HttpMethod.Get, logged.ServicesRoot + "/community/?communityId=c&token=s3cret-token&auth=v2");
            req.Headers.Add("auth", "Bearer s3cret-auth");
            req.Headers.Add("clientSecret", "s3cret-client");
            using var _ = await http.SendAsync(req);
        }
        finally
        {
            Console.SetOut(before);
        }
        var text = lines.ToString();
        // Masking goes by the parameter's name: communityId=c and auth=v2 are hidden although
        // neither value looks like a secret. The reply's status is not checked, as only the log
        // line matters here.
        Assert.Contains("/community/?communityId=***&token=***&auth=***", text);
        Assert.DoesNotContain("s3cret", text);
    }
}
