/*
 * Tests the media relay end to end with real processes: nginx started by the platform server,
 * ffmpeg as the broadcaster and ffprobe as the judge of recordings. Most tests start a server of
 * their own, read the configuration it serves and compare that with the relay object; two start a
 * relay directly on a folder to test ports and leftovers. Process and stream changes happen in the
 * background, so tests poll for them with a bounded number of tries. Tests that need nginx use
 * RelayFact and are skipped where it is absent, while the rest run with the relay turned off or
 * made unavailable.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using RozOvudu.PlatformServer;
using RozOvudu.PlatformServer.Auth;
using RozOvudu.PlatformServer.Relay;

namespace Ravido.ZelkoSDKCore.Tests;

/// <summary>Runs where nginx and its RTMP module are installed (CI installs both).</summary>
public sealed class RelayFactAttribute : FactAttribute
{
    /// <summary>
    /// The check runs when the attribute is constructed, and a Skip text makes xUnit report the
    /// test as skipped with that reason. nginx is looked for first, because the module is of no use
    /// without it.
    /// </summary>
    public RelayFactAttribute()
    {
        if (MediaRelay.FindNginx("auto", out var why) == null) Skip = "no media relay here: " + why;
        else if (!File.Exists(MediaRelay.DebianModulePath)) Skip = "no media relay here: install libnginx-mod-rtmp";
    }
}

/// <summary>The platform server's media relay: nginx as its child, the served addresses, recordings and their playback.</summary>
public sealed class MediaRelayTests
{
    /// <summary>
    /// Shared by the tests, as HttpClient is meant to be reused. The timeout makes a request that
    /// hangs fail after 20 seconds instead of blocking the run.
    /// </summary>
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>
    /// Applies the change to fresh default options before the host starts, so one test's settings
    /// do not reach another. The caller owns the server and has to dispose it, which also ends its
    /// nginx.
    /// </summary>
    private static Task<LocalPlatformServer> Start(Action<PlatformServerOptions>? change = null)
    {
        var o = new PlatformServerOptions();
        change?.Invoke(o);
        return PlatformServerHost.StartAsync(o);
    }

    /// <summary>
    /// Returns the whole zelkoConfig object, so callers still index into liveParams or
    /// downstreamUrl. It fetches the configuration anew at each call, which lets a test see the
    /// push address vanish and return as the relay dies and restarts.
    /// </summary>
    private static async Task<JsonObject> LiveParams(LocalPlatformServer s)
    {
        var text = await http.GetStringAsync(s.ContentRoot + LocalPlatformServer.ConfigPath + "staging/" + s.Options.GameId + ".json");
        return JsonNode.Parse(text)!["zelkoConfig"]!.AsObject();
    }

    /// <summary>
    /// Linux lists each process as a folder under /proc, so this needs no handle and also works for
    /// a process whose owner is already disposed.
    /// </summary>
    private static bool Alive(int pid) => Directory.Exists("/proc/" + pid);

    /// <summary>Pushes a moving test picture with sound for a number of seconds, as a broadcaster would.</summary>
    public static Process PushTestPicture(string url, double seconds)
    {
        // The picture and the silent sound are generated by ffmpeg, so no media file is needed.
        // -re sends at real speed, which keeps the stream live for the given seconds, and 30
        // frames a second with -g 30 give a key frame each second where HLS can cut. The caller
        // waits for the process and disposes it.
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-loglevel", "error", "-re", "-f", "lavfi", "-i", "testsrc=size=320x180:rate=30",
                     "-f", "lavfi", "-i", "anullsrc=channel_layout=stereo:sample_rate=44100", "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "-c:v", "libx264", "-preset", "veryfast", "-tune", "zerolatency", "-g", "30", "-c:a", "aac", "-f", "flv", url,
                 })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Keeps reading the redirected error stream; a full pipe would otherwise stall ffmpeg in
        // the middle of a push.
        p.BeginErrorReadLine();
        return p;
    }

    [RelayFact]
    public async Task TheRelayRunsOnLoopbackInTheDataFolderIsServedInTheConfigurationAndLeavesNothingBehind()
    {
        // Disposed by hand in the finally block rather than by await using, because the last
        // assertion has to run after the server is gone. pid is kept outside the block for the
        // same reason.
        var s = await Start();
        int pid;
        try
        {
            var relay = s.Relay;
            Assert.NotNull(relay);
            Assert.Null(s.MediaRelayProblem);
            pid = relay!.ProcessId;
            Assert.True(Alive(pid));
            Assert.StartsWith(s.DataDirectory, relay.Folder);

            var conf = await File.ReadAllTextAsync(Path.Combine(relay.Folder, "nginx.conf"));
            var listens = conf.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("listen ", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, listens.Count);
            Assert.All(listens, l => Assert.StartsWith("listen 127.0.0.1:", l));
            // Each of these directives names a file or folder nginx writes to. If one pointed
            // elsewhere, relays of different servers would share it and files would be left
            // outside the data folder.
            foreach (var line in conf.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("pid ") || l.Contains("_temp_path ") || l.StartsWith("error_log ") || l.StartsWith("hls_path ") || l.StartsWith("record_path ")))
                Assert.Contains(relay.Folder, line);
            // Without a daemon or a separate master process, the started process is the one that
            // serves, so ProcessId stays right and ending it leaves no worker behind.
            Assert.Contains("daemon off;", conf);
            Assert.Contains("master_process off;", conf);

            var live = (await LiveParams(s))["liveParams"]!;
            // The game is told the same push root the relay reports; a channel name is appended to
            // it to get the full push address.
            Assert.Equal(relay.PublishRoot, live["orbeloRTMPServer"]!.GetValue<string>());
            // {0} is served literally as the place for the channel name, so chan-9 turns it into
            // /live/chan-9/index.m3u8 on the content root.
            Assert.Equal(s.ContentRoot + "/live/{0}/index.m3u8", (await LiveParams(s))["downstreamUrl"]!.GetValue<string>());
        }
        finally
        {
            await s.DisposeAsync();
        }
        Assert.False(Alive(pid), "nginx outlived the server");
    }

    /// <summary>
    /// Each row holds a label, the change that makes the relay unavailable, and a piece of the
    /// reason the server must give. /bin/false does start but exits at once with a failure, so it
    /// covers a binary that exists and still is no working relay.
    /// </summary>
    public static IEnumerable<object[]> Unavailable() => new[]
    {
        new object[] { "a missing nginx", (Action<PlatformServerOptions>)(o => o.MediaRelay = "/nonexistent/sbin/nginx"), "nginx was not found at /nonexistent/sbin/nginx" },
        new object[] { "a missing module", (Action<PlatformServerOptions>)(o => o.RelayModulePath = "/nonexistent/ngx_rtmp_module.so"), "libnginx-mod-rtmp" },
        new object[] { "a binary that is no nginx", (Action<PlatformServerOptions>)(o => o.MediaRelay = "/bin/false"), "nginx did not start" },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public async Task WithoutARelayTheServerSaysWhyAndServesNoPushAddress(string what, Action<PlatformServerOptions> change, string reason)
    {
        // Without nginx the search for it fails before the module matters, and the reason would
        // name nginx instead. The row then passes without checking anything.
        if (what == "a missing module" && MediaRelay.FindNginx("auto", out _) == null) return;
        await using var s = await Start(change);
        Assert.Null(s.Relay);
        Assert.NotNull(s.MediaRelayProblem);
        Assert.StartsWith("live video is unavailable: ", s.MediaRelayProblem);
        Assert.Contains(reason, s.MediaRelayProblem);
        // The key is still present and holds an empty address, so a reader of the configuration
        // finds the field whether or not live video works.
        Assert.Equal("", (await LiveParams(s))["liveParams"]!["orbeloRTMPServer"]!.GetValue<string>());
        // The rest of the platform goes on.
        var page = await http.GetAsync(s.ServicesRoot + "/");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
    }

    [RelayFact]
    public async Task ARelayThatDiesIsReportedNoLongerServedAndCanBeRestarted()
    {
        await using var s = await Start();
        // Keeps hold of the first relay, because s.Relay is read again after the restart and the
        // two push roots are compared at the end.
        var dead = s.Relay!;
        Process.GetProcessById(dead.ProcessId).Kill();
        // The server notices the death in the background, so this waits up to 200 times 20 ms,
        // four seconds, for the problem to be set.
        for (int i = 0; i < 200 && s.MediaRelayProblem == null; i++) await Task.Delay(20);
        Assert.Contains("nginx ended unexpectedly", s.MediaRelayProblem);
        Assert.Equal("", (await LiveParams(s))["liveParams"]!["orbeloRTMPServer"]!.GetValue<string>());

        await s.RestartMediaRelayAsync();
        Assert.Null(s.MediaRelayProblem);
        Assert.True(s.Relay!.Running);
        Assert.Equal(s.Relay.PublishRoot, (await LiveParams(s))["liveParams"]!["orbeloRTMPServer"]!.GetValue<string>());
        // Games that were given the old address can push to the new relay.
        Assert.Equal(dead.PublishRoot, s.Relay.PublishRoot);
    }

    [RelayFact]
    public async Task ARelayStartedAgainOnItsFolderKeepsItsPortsUnlessOneIsTaken()
    {
        // A folder name of its own per run, since what a relay leaves in its folder affects the
        // next start there.
        var folder = Path.Combine(Path.GetTempPath(), "relay-again-" + Guid.NewGuid().ToString("N"));
        var nginx = MediaRelay.FindNginx("auto", out _)!;
        var first = await MediaRelay.StartAsync(nginx, folder, null);
        var (rtmp, hls) = (first.RtmpPort, first.HttpPort);
        // The first relay has to be gone before the second starts; otherwise its ports would still
        // be taken and could not be reused.
        await first.DisposeAsync();
        var second = await MediaRelay.StartAsync(nginx, folder, null);
        Assert.Equal((rtmp, hls), (second.RtmpPort, second.HttpPort));
        await second.DisposeAsync();

        // Someone else took the push port meanwhile: the relay moves rather than failing.
        var squatter = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, rtmp);
        // Holds the remembered push port on loopback, so the third start finds the folder's old
        // choice occupied.
        squatter.Start();
        try
        {
            // Declared inside the try block, so the relay is disposed at the block's end, before
            // finally deletes the folder it works in.
            await using var third = await MediaRelay.StartAsync(nginx, folder, null);
            Assert.True(third.Running);
            Assert.NotEqual(rtmp, third.RtmpPort);
        }
        finally
        {
            squatter.Stop();
            Directory.Delete(folder, true);
        }
    }

    [RelayFact]
    public async Task ARelayLeftRunningOnAFolderByAKilledServerIsEndedByTheNextStart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "relay-left-" + Guid.NewGuid().ToString("N"));
        var nginx = MediaRelay.FindNginx("auto", out _)!;
        // Deliberately not disposed before the next start: it plays the relay whose server was
        // killed and could not end it.
        var left = await MediaRelay.StartAsync(nginx, folder, null);
        await using var next = await MediaRelay.StartAsync(nginx, folder, null);
        // The old process may take a moment to disappear, so this allows it up to two seconds
        // before the assertion.
        for (int i = 0; i < 100 && Alive(left.ProcessId); i++) await Task.Delay(20);
        Assert.False(Alive(left.ProcessId), "the old relay still runs");
        Assert.True(next.Running);
        await left.DisposeAsync();
        // Ends the relay before its folder is deleted. The await using disposes it a second time
        // when the method returns, so DisposeAsync has to tolerate repeated calls.
        await next.DisposeAsync();
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task TurnedOffTheRelayIsSimplyNotThere()
    {
        // Off is a choice and not a failure: unlike the unavailable cases, Relay is null and there
        // is no problem text either.
        await using var s = await Start(o => o.MediaRelay = "off");
        Assert.Null(s.Relay);
        Assert.Null(s.MediaRelayProblem);
    }

    /// <summary>
    /// The two long names differ by one letter and sit on either side of the length limit. The
    /// trailing newline catches a pattern ending in $, which in .NET also matches before a final
    /// newline, and é catches a check that takes any Unicode letter.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("A-b_9", true)]
    [InlineData("5E0A1F3C9B7D2E4F6A8C0B1D3E5F7A9C", true)]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", true)]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("../etc", false)]
    [InlineData("a/b", false)]
    [InlineData("a b", false)]
    [InlineData("a?x=1", false)]
    [InlineData("ch\n", false)]
    [InlineData("é", false)]
    public void ChannelNamesAreCheckedBeforeTheyBecomeAddressesOrFiles(string? name, bool ok)
    {
        Assert.Equal(ok, ChannelNames.IsValid(name));
    }

    [RelayFact]
    public async Task AStreamIsServedAsHlsWhileLiveAndItsRecordingBecomesASeekableMp4OfTheSameLength()
    {
        await using var s = await Start();
        var relay = s.Relay!;
        const string channel = "relay-rec-1";
        // The stream is registered under the channel name before the push begins, so the platform
        // has a record to tie the push and its recording to.
        var added = JsonNode.Parse(await (await Post(s, "/api/v1/livesdk/addstream", new JsonObject { ["channelName"] = channel, ["isLive"] = true, ["gameid"] = s.Options.GameId })).Content.ReadAsStringAsync())!;
        var streamId = added["streamId"]!.GetValue<string>();

        using var push = PushTestPicture(relay.PublishRoot + channel, 4);
        var playlist = s.ContentRoot + "/live/" + channel + "/index.m3u8";
        string? text = null;
        // The playlist appears once nginx has written a first fragment, so answers other than 200
        // are expected at first. There are up to 100 tries, 100 ms apart.
        for (int i = 0; i < 100 && text == null; i++)
        {
            var r = await http.GetAsync(playlist);
            if (r.StatusCode == HttpStatusCode.OK) text = await r.Content.ReadAsStringAsync();
            else await Task.Delay(100);
        }
        Assert.NotNull(text);
        Assert.StartsWith("#EXTM3U", text);
        // The fragments the playlist names come from the same place.
        var fragment = text!.Split('\n').Select(l => l.Trim()).First(l => l.Length > 0 && !l.StartsWith('#'));
        // The playlist names its fragments relative to itself, so the name is put behind the same
        // channel folder on the content root.
        var ts = await http.GetAsync(s.ContentRoot + "/live/" + channel + "/" + fragment);
        Assert.Equal(HttpStatusCode.OK, ts.StatusCode);
        Assert.Equal("video/mp2t", ts.Content.Headers.ContentType!.MediaType);
        // The relay's own address serves the playlist as well, so a fault in the served copy can
        // be told from one in nginx.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(relay.HlsRoot + channel + "/index.m3u8")).StatusCode);
        Assert.True(push.WaitForExit(20000));
        Assert.Equal(0, push.ExitCode);

        // The push has ended: the platform ends the stream even before its game says so (a game
        // that quits while live never does).
        bool ended = false;
        // Asks for up to ten seconds or so, 200 tries 50 ms apart, until the record says isLive is
        // false. No update has been sent for the stream by then.
        for (int i = 0; i < 200 && !ended; i++)
        {
            ended = JsonNode.Parse(await Get(s, "/api/v1/livesdk/getstream/" + streamId))!["isLive"]!.GetValue<bool>() == false;
            if (!ended) await Task.Delay(50);
        }
        Assert.True(ended, "the stream stayed live after its push ended");
        // Now comes the game's own end message, late. It must not disturb a stream the platform
        // has already ended, nor its recording.
        await Post(s, "/api/v1/livesdk/updatestream", new JsonObject { ["streamId"] = streamId, ["isLive"] = false });
        // The MP4 is made after the push ends, so the test waits for it; null means it did not
        // come in time.
        var mp4 = await s.Recordings!.WaitForMp4Async(channel, TimeSpan.FromSeconds(20));
        Assert.NotNull(mp4);

        var probe = Probe(mp4!);
        Assert.Equal("h264", probe.codec);
        // Four seconds were pushed. The range leaves room for what is lost or added where the
        // recording starts and stops.
        Assert.InRange(probe.duration, 2.0, 6.0);

        var record = JsonNode.Parse(await Get(s, "/api/v1/livesdk/getstream/" + streamId))!;
        // The record holds a location without an ending; the playable file is that location with
        // _0.mp4 behind it.
        var url = record["streamBlobLocation"]!.GetValue<string>() + "_0.mp4";
        using var ranged = new HttpRequestMessage(HttpMethod.Get, url);
        // Both ends of a range count, so 100 to 199 asks for exactly 100 bytes. A player seeks
        // with such requests, and a server that ignored the range would answer 200 with the whole
        // file.
        ranged.Headers.Range = new RangeHeaderValue(100, 199);
        var part = await http.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(100, (await part.Content.ReadAsByteArrayAsync()).Length);
        // Content-Range also carries the full size, which a player needs to turn a time into a
        // position.
        Assert.Equal(new FileInfo(mp4!).Length, part.Content.Headers.ContentRange!.Length);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url)).StatusCode);
    }

    [Fact]
    public async Task TheEndOfAStreamSentAsASparseRecordKeepsWhatTheRecordingIsFoundBy()
    {
        // What is tested is how records are merged, so the relay stays off and the test also runs
        // where nginx is missing.
        await using var s = await Start(o => o.MediaRelay = "off");
        var added = JsonNode.Parse(await (await Post(s, "/api/v1/livesdk/addstream", new JsonObject { ["channelName"] = "keep-1", ["isLive"] = true, ["gameid"] = s.Options.GameId, ["streamTitle"] = "Run" })).Content.ReadAsStringAsync())!;
        var id = added["streamId"]!.GetValue<string>();
        var blob = added["streamBlobLocation"]!.GetValue<string>();
        // What the game sends at the end: the id, the state and the count, every other field at its default.
        await Post(s, "/api/v1/livesdk/updatestream", new JsonObject
        {
            ["streamId"] = id, ["isLive"] = false, ["viewCount"] = 3, ["channelName"] = null, ["streamBlobLocation"] = null,
            ["gameid"] = null, ["streamTitle"] = null, ["streamLiveStatusUpdatedTime"] = 0, ["streamDuration"] = 0,
        });
        var record = JsonNode.Parse(await Get(s, "/api/v1/livesdk/getstream/" + id))!;
        // The nulls sent for these fields must not overwrite what addstream stored, while
        // viewCount and isLive must take the values sent.
        Assert.Equal("keep-1", record["channelName"]!.GetValue<string>());
        Assert.Equal(blob, record["streamBlobLocation"]!.GetValue<string>());
        Assert.Equal("Run", record["streamTitle"]!.GetValue<string>());
        Assert.Equal(3, record["viewCount"]!.GetValue<int>());
        Assert.False(record["isLive"]!.GetValue<bool>());
        // The stream lasted a moment, so 0 is a fair result. The upper bound catches a duration
        // computed from a start time that the sent 0 had overwritten.
        Assert.InRange(record["streamDuration"]!.GetValue<int>(), 0, 60);
        var list = JsonNode.Parse(await Get(s, "/api/v1/livesdk/getstreams/" + s.Options.GameId))!;
        // An ended stream has to move to the recorded list, which is where players find it again.
        Assert.Contains(list["recorded"]!.AsArray(), r => r!["streamId"]!.GetValue<string>() == id);
    }

    [RelayFact]
    public async Task TheNoticeRouteTakesOnlyItsOwnSecretAndChannelNames()
    {
        await using var s = await Start();
        // Sends the form nginx posts when a recording is done. The path is always one outside the
        // relay's folder, so the answers below show how the route treats the secret and the name.
        async Task<HttpStatusCode> Notice(string path, string name) =>
            (await http.PostAsync(s.ServicesRoot + path, new FormUrlEncodedContent(new Dictionary<string, string> { ["call"] = "record_done", ["name"] = name, ["path"] = "/etc/passwd" }))).StatusCode;
        // With a wrong secret the route answers as if it did not exist, even though the channel
        // name is valid.
        Assert.Equal(HttpStatusCode.NotFound, await Notice("/__relay/guess/record-done", "abc"));
        Assert.Equal(HttpStatusCode.BadRequest, await Notice(s.RelayNoticePath + "record-done", "../../x"));
        // A valid name is accepted although nothing was recorded under it; the next line shows
        // that no recording comes of it.
        Assert.Equal(HttpStatusCode.OK, await Notice(s.RelayNoticePath + "record-done", "never-published"));
        Assert.Null(await s.Recordings!.WaitForMp4Async("never-published", TimeSpan.FromSeconds(5)));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(s.ContentRoot + "/live/never-published/index.m3u8")).StatusCode);
        // The escaped slashes reach the server as part of the file name. If they were decoded and
        // followed, they would lead out of the channel's folder to the relay's configuration.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(s.ContentRoot + "/live/x/..%2F..%2Fnginx.conf")).StatusCode);
    }

    /// <summary>
    /// Sends JSON as a signed-in user with the live key, issuing a fresh token at each call. A
    /// failure status fails the test here with the path named, so callers can read the body
    /// straight away.
    /// </summary>
    internal static async Task<HttpResponseMessage> Post(LocalPlatformServer s, string path, JsonObject body)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, s.LiveRoot + path) { Content = new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json") };
        req.Headers.Add("x-api-key", s.Options.LiveApiKey);
        req.Headers.Add("X-User-Token", "Bearer " + Access.IssueUserToken(s.Store, "relay-tester", "relay-tester", "live"));
        var r = await http.SendAsync(req);
        Assert.True(r.IsSuccessStatusCode, path + " answered " + r.StatusCode);
        return r;
    }

    /// <summary>
    /// Carries the same key and kind of token as Post, but hands back the body whatever the status
    /// was.
    /// </summary>
    internal static async Task<string> Get(LocalPlatformServer s, string path)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, s.LiveRoot + path);
        req.Headers.Add("x-api-key", s.Options.LiveApiKey);
        req.Headers.Add("X-User-Token", "Bearer " + Access.IssueUserToken(s.Store, "relay-tester", "relay-tester", "live"));
        return await (await http.SendAsync(req)).Content.ReadAsStringAsync();
    }

    /// <summary>What ffprobe says of a file's first video stream and its length.</summary>
    public static (string codec, double duration) Probe(string file)
    {
        var psi = new ProcessStartInfo("ffprobe") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name:format=duration", "-of", "json", file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reads the output to its end before waiting; the other way round, ffprobe could block on
        // a full pipe and never exit.
        var json = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        using var doc = JsonDocument.Parse(json);
        var codec = doc.RootElement.GetProperty("streams")[0].GetProperty("codec_name").GetString()!;
        // ffprobe writes the duration as a JSON string, so it is parsed as text, with a point as
        // the decimal sign whatever the machine's culture.
        var duration = double.Parse(doc.RootElement.GetProperty("format").GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        return (codec, duration);
    }
}
