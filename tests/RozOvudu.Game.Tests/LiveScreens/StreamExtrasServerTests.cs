/*
 * Calls the platform server over real HTTP and compares the replies with what its store holds. Put
 * writes stream records straight into the store, which lets a test choose fields such as the
 * recording's location or the channel name. The picture tests make real video with ffmpeg, as a
 * file or as a push to the relay, and the host test follows a token request through to the
 * registered stream. The server comes from a shared fixture, so each test uses ids of its own.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using RozOvudu.Game.Tests.Streaming;
using RozOvudu.Game.Tests.Video;
using RozOvudu.PlatformServer;

namespace RozOvudu.Game.Tests.LiveScreens;

/// <summary>The platform server's view count, stream pictures and stream hosts, over HTTP on loopback.</summary>
[Collection(LivePlatformCollection.Name)]
public sealed class StreamExtrasServerTests
{
    private readonly LocalPlatformServer server;
    private readonly HttpClient http = new();

    public StreamExtrasServerTests(LivePlatformServer fixture)
    {
        server = fixture.Server;
        // Sent with every request of this client; a test that needs a caller without the key makes
        // a separate HttpClient.
        http.DefaultRequestHeaders.Add("x-api-key", server.Options.LiveApiKey);
    }

    private string Live => server.LiveRoot + "/api/v1";

    /// <summary>
    /// Sets streamId and gameid on the object passed in, overwriting them if present, then stores
    /// it under the server's game id as first key.
    /// </summary>
    private void Put(string id, JsonObject fields)
    {
        fields["streamId"] = id;
        fields["gameid"] = server.Options.GameId;
        server.Store.Put("stream", id, fields, k1: server.Options.GameId);
    }

    [Fact]
    public async Task ViewsAreCountedOnTheServerOneEachAndKeepTheRestOfTheRecord()
    {
        Put("v-1", new JsonObject { ["streamTitle"] = "Kept", ["viewCount"] = 9, ["isLive"] = false, ["tags"] = "Esport|A|B" });
        // The six posts are started together, not one after another, so a lost update would show:
        // 9 stored views plus 6 must give exactly 15.
        var adds = Enumerable.Range(0, 6).Select(_ => http.PostAsJsonAsync(Live + "/livesdk/addview", new { streamId = "v-1" }));
        foreach (var reply in await Task.WhenAll(adds)) Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var record = server.Store.Get("stream", "v-1")!;
        Assert.Equal(15, (int)record["viewCount"]!);
        Assert.Equal(("Kept", "Esport|A|B"), ((string)record["streamTitle"]!, (string)record["tags"]!));

        // An unknown id, an empty id and a body without streamId all get the same 404.
        foreach (var body in new object[] { new { streamId = "nope" }, new { streamId = "" }, new { other = 1 } })
            Assert.Equal(HttpStatusCode.NotFound, (await http.PostAsJsonAsync(Live + "/livesdk/addview", body)).StatusCode);
        using var noKey = new HttpClient();
        Assert.Equal(HttpStatusCode.Unauthorized, (await noKey.PostAsJsonAsync(Live + "/livesdk/addview", new { streamId = "v-1" })).StatusCode);
    }

    [Fact]
    public async Task AStreamsPictureIsAFrameOfItsOwnRecording()
    {
        var folder = Path.Combine(server.MediaDirectory, "recordings");
        Directory.CreateDirectory(folder);
        // The file name ends in _0.mp4 while the record's location stops at pic-1, so the server
        // has to add that ending itself.
        VideoMedia.Make(Path.Combine(folder, "pic-1_0.mp4"), "testsrc=size=320x180:rate=10:duration=2", withTone: 0);
        var outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N") + "_0.mp4");
        // A readable video is copied out of the media folder, so pic-2's 404 cannot be put down to
        // a broken file. Its location drops the last six characters, "_0.mp4", to match the form
        // in which locations are stored.
        File.Copy(Path.Combine(folder, "pic-1_0.mp4"), outside);
        Put("pic-1", new JsonObject { ["isLive"] = false, ["streamBlobLocation"] = server.ContentRoot + "/media/recordings/pic-1" });
        Put("pic-2", new JsonObject { ["isLive"] = false, ["streamBlobLocation"] = server.ContentRoot + "/media/../../../" + outside.TrimStart('/')[..^6] });
        Put("pic-3", new JsonObject { ["isLive"] = true, ["channelName"] = "ch-pic-3" });
        Put("pic-4", new JsonObject { ["isLive"] = false, ["streamBlobLocation"] = "file:///etc/passwd" });
        Put("pic-5", new JsonObject { ["isLive"] = false, ["streamBlobLocation"] = server.ContentRoot + "/media/recordings/missing" });

        using var picture = await http.GetAsync(server.ContentRoot + "/thumbnails/pic-1.jpg");
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/jpeg", picture.Content.Headers.ContentType?.MediaType);
        var bytes = await picture.Content.ReadAsByteArrayAsync();
        // FF D8 are the two bytes that open a JPEG file, so the body is checked as well as the
        // content type.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);

        // Outside the media folder, other protocols, a missing file, a live channel with no relay, no such stream, no stream id.
        foreach (var id in new[] { "pic-2", "pic-3", "pic-4", "pic-5", "none", "..%2Fx", "a%20b" })
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.ContentRoot + "/thumbnails/" + id + ".jpg")).StatusCode);
        File.Delete(outside);
    }

    [Fact]
    public async Task ALiveStreamsPictureIsAFrameOfItsChannelOnTheRelay()
    {
        // Without a running relay there is nothing to push to, so the test fails here with the
        // relay's own reason.
        Assert.True(server.Relay is { Running: true }, "the media relay does not run here: " + server.MediaRelayProblem);
        Put("pic-live", new JsonObject { ["isLive"] = true, ["channelName"] = "thumb-live" });
        // With -re ffmpeg sends at playing speed, so the channel stays live for about 20 seconds.
        // A key frame every 15 frames at 15 frames a second means one each second, and a reader
        // that joins late soon has a picture to decode.
        var push = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("ffmpeg",
            new[] { "-hide_banner", "-loglevel", "error", "-re", "-f", "lavfi", "-i", "testsrc=size=320x180:rate=15", "-t", "20",
                "-c:v", "libx264", "-preset", "ultrafast", "-g", "15", "-f", "flv", server.Relay!.PublishRoot + "thumb-live" })
        { RedirectStandardError = true, RedirectStandardInput = true })!;
        try
        {
            HttpStatusCode status = 0;
            byte[] bytes = Array.Empty<byte>();
            // The push needs time to come up, and until then the reply may be something other than
            // OK. Up to 20 tries half a second apart give it at least 10 seconds, and the loop
            // stops at the first OK.
            for (int i = 0; i < 20 && status != HttpStatusCode.OK; i++)
            {
                await Task.Delay(500);
                using var reply = await http.GetAsync(server.ContentRoot + "/thumbnails/pic-live.jpg");
                status = reply.StatusCode;
                bytes = await reply.Content.ReadAsByteArrayAsync();
            }
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        }
        finally
        {
            // ffmpeg may still be sending when the picture arrives or an assertion fails, so it is
            // killed together with its child processes.
            if (!push.HasExited) push.Kill(true);
            push.Dispose();
        }
    }

    [Fact]
    public async Task TheUserThatTookTheBroadcasterTokenHostsTheStreamRegisteredOnItsChannel()
    {
        // Each player asks for its own token, signed in as itself (its game id is the token's user).
        var hostToken = PlatformServer.Auth.Access.IssueUserToken(server.Store, "u-host-z", "host-z", "user");
        var viewerToken = PlatformServer.Auth.Access.IssueUserToken(server.Store, "u-viewer-z", "viewer-z", "user");
        // Adds the user's token to a single request; the API key still comes from the client's
        // default headers.
        async Task<HttpResponseMessage> As(string token, HttpMethod method, string url, object? body = null)
        {
            var req = new HttpRequestMessage(method, url);
            req.Headers.Add("X-User-Token", "Bearer " + token);
            if (body != null) req.Content = JsonContent.Create(body);
            return await http.SendAsync(req);
        }
        async Task Token(string token, string user, string channel, int role) =>
            Assert.Equal(HttpStatusCode.OK, (await As(token, HttpMethod.Get, $"{Live}/liveapi/rtc/token/{user}?expiryDurationInSecs=60&role={role}&channel={channel}")).StatusCode);
        await Token(hostToken, "host-z", "ch-z", 0);
        // The viewer asks after the host and with role 1, so a server that simply took the
        // channel's latest token user as host would fail.
        await Token(viewerToken, "viewer-z", "ch-z", 1);
        // The body names no host, so hostUserId must come from the earlier role 0 token for ch-z.
        // It is checked in the reply and in the store.
        var reply = await As(hostToken, HttpMethod.Post, Live + "/livesdk/addstream", new { streamTitle = "Z", channelName = "ch-z", isLive = true, gameid = server.Options.GameId });
        var record = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        Assert.Equal("host-z", (string?)record["hostUserId"]);
        Assert.Equal("host-z", (string?)server.Store.Get("stream", (string)record["streamId"]!)!["hostUserId"]);

        // Nobody took a token for this channel, so the host stays null even though the caller
        // hosts another one.
        var other = await As(hostToken, HttpMethod.Post, Live + "/livesdk/addstream", new { streamTitle = "Y", channelName = "ch-nobody", isLive = true });
        Assert.Null(JsonNode.Parse(await other.Content.ReadAsStringAsync())!["hostUserId"]);
    }
}
