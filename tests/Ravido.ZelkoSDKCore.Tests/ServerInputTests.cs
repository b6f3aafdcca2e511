/*
 * Sends malformed, oversized and concurrent input to the local server and checks both the refusals
 * and what the server keeps afterwards. ServerInputTests speaks plain HTTP as user A from
 * TwoUsers, with valid credentials, so that a refusal can be put down to the body or path under
 * test. It also reads the server's journal, store and media folder directly to check limits and
 * leftovers. CommentPagingTests compares raw pages fetched over HTTP with the single list that the
 * SDK builds from them.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Ravido.ZelkoSDKCore;
using RozOvudu.PlatformServer;

namespace Ravido.ZelkoSDKCore.Tests;

/// <summary>Malformed bodies and paths are the client's error (400 with a reason), never the server's; memory stays bounded.</summary>
public sealed class ServerInputTests : TwoUserTestBase
{
    public ServerInputTests(ServerFixture f) : base(f) { }

    /// <summary>Every route that reads a JSON body, signed in as its owner so only the body can be at fault.</summary>
    private IEnumerable<(string method, string target, Action<HttpRequestMessage>? more)> JsonRoutes()
    {
        // The token and result routes take the client's own headers. Without them the token route
        // answers 401, which would hide whether the body was ever judged.
        void Client(HttpRequestMessage r)
        {
            r.Headers.Add("clientId", server.Options.CommunityClientId);
            r.Headers.Add("clientSecret", server.Options.CommunityClientSecret);
            // Header names are case-blind, so these also serve as the result submission's CLIENTID and CLIENTSECRET.
            r.Headers.Add("communityId", server.Options.CommunityId);
        }
        yield return ("POST", "/api/v1/userprofileservice/userProfile/add", null);
        yield return ("POST", "/api/v1/userprofileservice/addfollower", null);
        yield return ("POST", "/api/v1/livesdk/addstream", null);
        yield return ("POST", "/api/v2/livesdk/addstream", null);
        yield return ("POST", "/api/v1/livesdk/updatestream", null);
        yield return ("POST", "/api/v1/livesdk/addComments", null);
        yield return ("POST", "/api/v1/liveapi/record/app/acquire", null);
        yield return ("POST", "/api/v1/liveapi/record/app/start", null);
        yield return ("POST", "/api/v1/liveapi/record/app/stop", null);
        yield return ("POST", "/api/v1/livesdk/video/process", null);
        yield return ("POST", "/api/3pc/generate-user-token", Client);
        yield return ("POST", "/api/v2/users/auth/token", Client);
        yield return ("POST", "/api/live-post", null);
        yield return ("POST", "/api/community/roz-community/update-game-status", null);
        yield return ("POST", "/api/post", null);
        yield return ("POST", "/api/community/roz-community/submit-results", Client);
        // The path has to name user A's own identity, since tracking under another user's is
        // refused with 403 whatever the body holds.
        yield return ("POST", "/api/v0/ravido/" + u.GameA, null);
        yield return ("POST", "/api/match/update/room-1", null);
        yield return ("POST", "/v1/notifications/pushNotification", null);
    }

    /// <summary>
    /// Each entry fails for a different reason. 0xC3 announces a two-byte character but 0x28 cannot
    /// continue one, and 0xFF never occurs in UTF-8; 0xED 0xA0 0x80 would spell U+D800, which UTF-8
    /// forbids. The 5,000 nested arrays are well-formed, so syntax alone cannot refuse them, and 42
    /// is valid JSON but neither an object nor an array.
    /// </summary>
    public static TheoryData<string, byte[]> BadBodies => new()
    {
        { "invalid UTF-8 in a string", [.. "{\"userId\":\""u8, 0xC3, 0x28, 0xFF, .. "\",\"streamId\":\"x\",\"title\":\"t\",\"status\":\"s\"}"u8] },
        { "a lone surrogate's bytes", [.. "{\"title\":\""u8, 0xED, 0xA0, 0x80, .. "\"}"u8] },
        { "cut off", "{\"userId\":\"abc"u8.ToArray() },
        { "not JSON", "userId=abc&title=x"u8.ToArray() },
        { "nested past any sane depth", Encoding.ASCII.GetBytes(new string('[', 5000) + new string(']', 5000)) },
        { "empty", Array.Empty<byte>() },
        { "a bare number", "42"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_malformed_body_is_a_400_with_a_reason_on_every_route(string kind, byte[] body)
    {
        foreach (var (method, target, more) in JsonRoutes())
        {
            // Refusal also fails the test when the reply has no message, so a bare 400 is not
            // enough. The loop stops at the first route that fails, which is why the assertion
            // text names both the kind and the target.
            var (status, reason) = TwoUsers.Refusal(u.SendBytes(method, target, body, u.TokenA, more));
            Assert.True(status == 400, kind + " on " + target + ": " + status + " " + reason);
        }
    }

    [Fact]
    public void A_body_over_the_limit_is_refused_without_being_kept()
    {
        // With the wrapper this comes to 2,097,164 bytes, 12 more than 2 MiB.
        var big = Encoding.ASCII.GetBytes("{\"title\":\"" + new string('x', 2 * 1024 * 1024) + "\"}");
        var (status, reason) = TwoUsers.Refusal(u.SendBytes("POST", "/api/post", big, u.TokenA));
        Assert.True(status == 400, status + " " + reason);
        // The latest entry belongs to the request just sent. The 64 spare characters leave room
        // for the note of the full size that the journal puts after a shortened body.
        Assert.True(server.Journal.Entries[^1].Body.Length < RequestJournal.BodyLimit + 64);
    }

    /// <summary>
    /// The rows for a folder's path and for a file used as a folder depend on clips and
    /// clips/existing.mp4 being on disk, which the test arranges before it sends.
    /// </summary>
    public static TheoryData<string, string, int> BadPaths => new()
    {
        { "a 3,000-character file name", "clips/" + new string('a', 3000) + ".mp4", 400 },
        { "a 3,000-character folder name", new string('d', 3000) + "/clip.mp4", 400 },
        { "a folder's path", "clips", 400 },
        { "a path ending in a slash", "clips/new/", 400 },
        { "a file where a folder should be", "clips/existing.mp4/inner.mp4", 400 },
        { "an empty segment", "clips//a.mp4", 400 },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void An_upload_to_a_path_that_cannot_hold_a_file_is_a_400(string kind, string path, int expected)
    {
        Directory.CreateDirectory(Path.Combine(server.MediaDirectory, "clips"));
        File.WriteAllBytes(Path.Combine(server.MediaDirectory, "clips", "existing.mp4"), new byte[] { 1 });
        // Signed for the very path, so only the path can be at fault.
        var address = server.UploadAddress(path, u.UserA);
        // No user token is sent, because the signed address is itself the permission to upload.
        var (status, reason) = TwoUsers.Refusal(u.SendBytes("PUT", address, new byte[] { 7, 7 }, null));
        Assert.True(status == expected, kind + ": " + status + " " + reason);
    }

    [Theory]
    [InlineData("GET", "/api/v1/livesdk/getstream/")]
    [InlineData("DELETE", "/api/v1/livesdk/deletestream/")]
    [InlineData("GET", "/media/")]
    [InlineData("GET", "/api/v1/livesdk/video/upload/url/SCV/")]
    public void An_over_long_id_in_a_path_is_refused_or_not_found_never_an_error(string method, string prefix)
    {
        using var res = u.Send(method, prefix + new string('z', 3000), null, u.TokenA);
        // Either refusal will do, as the routes may reject the id or simply not find it; a 500 is
        // what must not happen.
        Assert.True((int)res.StatusCode is 400 or 404, prefix + ": " + (int)res.StatusCode);
    }

    [Fact]
    public async Task Concurrent_uploads_to_one_path_leave_one_whole_file()
    {
        var address = server.UploadAddress("clips/race.mp4", u.UserA);
        // Body i consists of the byte i repeated 1 MiB + i times, so both content and length
        // differ between uploads. A file mixed from two of them, or cut short, therefore matches
        // none of the eight.
        var bodies = Enumerable.Range(1, 8).Select(i => Enumerable.Repeat((byte)i, 1024 * 1024 + i).ToArray()).ToArray();
        var replies = await Task.WhenAll(bodies.Select(b => Task.Run(() =>
        {
            using var res = u.SendBytes("PUT", address, b, null);
            return res.StatusCode;
        })));
        Assert.All(replies, s => Assert.Equal(HttpStatusCode.OK, s));
        var stored = File.ReadAllBytes(Path.Combine(server.MediaDirectory, "clips", "race.mp4"));
        // Which upload wins is left open; the stored file only has to equal one body completely.
        // The check after it makes sure that no temporary upload file stays in the folder.
        Assert.Contains(bodies, b => b.AsSpan().SequenceEqual(stored));
        Assert.Empty(Directory.GetFiles(Path.Combine(server.MediaDirectory, "clips"), ".upload-*"));
    }

    [Fact]
    public void The_journal_keeps_short_bodies_and_stays_within_its_bytes()
    {
        server.Journal.Clear();
        long cap = server.Journal.ByteCapacity;
        // The server outlives this test, so the old capacity is put back in the finally block even
        // when an assertion fails.
        server.Journal.ByteCapacity = 256 * 1024;
        try
        {
            var body = "{\"title\":\"" + new string('x', 64 * 1024) + "\"}";
            for (int i = 0; i < 100; i++) TwoUsers.Ok(u.Send("POST", "/api/post", body, u.TokenA));
            Assert.InRange(server.Journal.Bytes, 1, server.Journal.ByteCapacity);
            // Each body is 65,548 bytes, so no more than three whole ones fit into 262,144 bytes.
            // Keeping over 10 entries is possible only if the bodies were shortened, and the last
            // entry shows the form: the start of the text, then "[65548 bytes]".
            Assert.True(server.Journal.Count > 10, "only " + server.Journal.Count + " entries kept");
            var last = server.Journal.Entries[^1];
            Assert.StartsWith("{\"title\":\"xxx", last.Body);
            Assert.EndsWith("[" + Encoding.UTF8.GetByteCount(body) + " bytes]", last.Body);
        }
        finally
        {
            server.Journal.ByteCapacity = cap;
        }
    }

    [Fact]
    public async Task The_store_serves_many_readers_and_writers_at_once()
    {
        // Sixteen tasks write 150 entries each under their own first key. A task returns a
        // description of its first mismatch, or null if there was none, so OfType<string> leaves
        // just the failures.
        var failures = await Task.WhenAll(Enumerable.Range(0, 16).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 150; i++)
            {
                server.Store.Put("stress", t + "-" + i, new JsonObject { ["n"] = i }, k1: "t" + t, num: i);
                if (server.Store.Get("stress", t + "-" + i)?["n"]?.GetValue<int>() != i)
                    return $"{t}-{i} read back as '{server.Store.GetRaw("stress", t + "-" + i) ?? "nothing"}' after it was written";
                // Reads the entries of the next task while that one is writing them; task 15 wraps
                // round to t0.
                _ = server.Store.Find("stress", "t" + ((t + 1) % 16), null, 0, 20);
            }
            return null;
        })));
        Assert.Empty(failures.OfType<string>());
        Assert.Equal(150, server.Store.Count("stress", "t3"));
    }
}

/// <summary>Comments come in pages of a bounded size, and the SDK still hands the watch screen every comment.</summary>
public sealed class CommentPagingTests : SdkTestBase
{
    public CommentPagingTests(ServerFixture f) : base(f) { }

    [Fact]
    public void Pages_are_bounded_and_the_sdk_reads_them_all()
    {
        StartWithToken();
        var rest = ZelkoSDKCore.GetRestClient()!;
        RavidoStreamResponse? stream = null;
        rest.AddStreamV2(new RavidoStreamRequest { streamTitle = "Busy chat", channelName = "busy", gameid = "g-paging" }, (_, _, v) => stream = v);
        Assert.True(Pump(() => stream != null));
        var me = ZelkoSDKCore.GetUserService()!.GetRavidoUserId();
        // Two full pages and 30 more, so page 3 is the last and holds exactly 30.
        var chats = Enumerable.Range(0, 2 * CommentPages.DefaultPageSize + 30)
            .Select(i => new RecordingChatMessage { commentId = i.ToString(), streamId = stream!.streamId, userId = me, commentContents = "c" + i, timeStamp = i.ToString() }).ToList();
        rest.AddChats(chats);
        Assert.True(Pump(() => server.Store.Count("comment", stream!.streamId) == chats.Count));

        using var http = new HttpClient();
        http.DefaultRequestHeaders.Add("x-api-key", server.Options.LiveApiKey);
        var first = Page(http, server.LiveRoot + "/api/v1/livesdk/getcomments/" + stream!.streamId);
        Assert.Equal(chats.Count, first["count"]!.GetValue<int>());
        Assert.Equal(CommentPages.DefaultPageSize, first["results"]!.AsArray().Count);
        Assert.Null(first["previous"]);
        var last = Page(http, server.LiveRoot + "/api/v1/livesdk/getcomments/" + stream.streamId + "?page=3");
        Assert.Equal(30, last["results"]!.AsArray().Count);
        Assert.Null(last["next"]);
        var huge = Page(http, server.LiveRoot + "/api/v1/livesdk/getcomments/" + stream.streamId + "?pageSize=100000");
        // The expected size is the smaller of the two numbers, so the check holds whether the cap
        // or the supply of comments is reached first.
        Assert.Equal(Math.Min(chats.Count, CommentPages.MaxPageSize), huge["results"]!.AsArray().Count);
        using (var bad = http.Send(new HttpRequestMessage(HttpMethod.Get, server.LiveRoot + "/api/v1/livesdk/getcomments/" + stream.streamId + "?page=0")))
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);

        // The request the watch screen makes still sends no paging, and gets every comment back once.
        server.Journal.Clear();
        (bool ok, long code, RavidoChatResponse? reply)? got = null;
        rest.GetComments(stream.streamId, 0, 100, (ok, code, v) => got = (ok, code, v));
        Assert.True(Pump(() => got != null));
        Assert.Equal((true, 200L), (got!.Value.ok, got.Value.code));
        // Both sides are sorted, so the order of arrival does not matter, while a missing or
        // repeated comment still shows.
        Assert.Equal(chats.Select(c => c.commentContents).Order(), got.Value.reply!.results!.Select(c => c.commentContents).Order());
        Assert.Equal("/api/v1/livesdk/getcomments/" + stream.streamId, server.Journal.Matching("GET", "/api/v1/livesdk/getcomments/")[0].Target);
        // The journal was cleared just before the call, so these are the SDK's own requests: the
        // first without a query, then one for each further page.
        Assert.Equal(3, server.Journal.Matching("GET", "/api/v1/livesdk/getcomments/").Count);
    }

    /// <summary>
    /// GetStringAsync throws on an error status, so this suits only pages that are expected to
    /// succeed; the page=0 case sends its request directly for that reason.
    /// </summary>
    private static JsonNode Page(HttpClient http, string url) => JsonNode.Parse(http.GetStringAsync(url).GetAwaiter().GetResult())!;

    [Fact]
    public void A_page_that_fails_fails_the_whole_fetch()
    {
        StartWithToken();
        var rest = ZelkoSDKCore.GetRestClient()!;
        // The first rule serves a page whose next link points back to the same scripted path, and
        // the second answers 500 from then on. Following the link is what runs into the failure.
        var nextPage = server.LiveRoot + "/api/v1/livesdk/getcomments/s-failing?page=2&pageSize=1";
        server.Script.On("GET", "/api/v1/livesdk/getcomments/s-failing").Body("{\"count\":2,\"next\":\"" + nextPage + "\",\"previous\":null,\"results\":[{\"commentId\":\"1\"}]}");
        server.Script.On("GET", "/api/v1/livesdk/getcomments/s-failing").Status(500).Always();
        (bool ok, long code, RavidoChatResponse? reply)? got = null;
        rest.GetComments("s-failing", 0, 100, (ok, code, v) => got = (ok, code, v));
        Assert.True(Pump(() => got != null));
        // The comment from page one is not handed over as a partial result: the callback gets the
        // failing page's code and null.
        Assert.Equal((false, 500L, (RavidoChatResponse?)null), got!.Value);
    }
}
