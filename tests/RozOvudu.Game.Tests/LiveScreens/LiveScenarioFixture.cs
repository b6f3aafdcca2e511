using System.Text.Json.Nodes;
using RozOvudu.Game.Tests.Video;
using RozOvudu.PlatformServer;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.LiveScreens;

/// <summary>
/// A local platform server holding what the live scenarios meet: A's live stream, two recordings
/// (one with comments at their times) and a tournament stream, each recording a real video file.
/// </summary>
public sealed class LiveScenarioServer : IAsyncLifetime
{
    public LocalPlatformServer Server { get; private set; } = null!;
    public const string Host = "host-a";

    public async Task InitializeAsync()
    {
        Server = await PlatformServerHost.StartAsync(new PlatformServerOptions());
        var game = Server.Options.GameId;
        // Tournaments on, with their rounds streamed.
        var doc = JsonNode.Parse(Server.DefaultConfigTemplate())!;
        var esports = doc["zelkoConfig"]!["esportParams"]!;
        esports["isEnabled"] = true;
        esports["isStreamEnabled"] = true;
        foreach (var env in new[] { "staging", "production" })
            Server.SetConfig(env, game, doc.ToJsonString());
        var recordings = Path.Combine(Server.MediaDirectory, "recordings");
        Directory.CreateDirectory(recordings);
        Recording(Path.Combine(recordings, "rec-1_0.mp4"), "testsrc2=size=640x360:rate=15:duration=12");
        Recording(Path.Combine(recordings, "rec-2_0.mp4"), "smptebars=size=640x360:rate=15:duration=6");
        Seed("live-a", "Night run on the coast road", true, 40, null, "Ann Rider", 3);
        Seed("rec-1", "Desert sunset run", false, 30, Server.ContentRoot + "/media/recordings/rec-1", "Ben Throttle", 7, 12);
        Seed("rec-2", "City traffic at night", false, 20, Server.ContentRoot + "/media/recordings/rec-2", "Cleo Apex", 2, 6);
        foreach (var (id, at, text) in new[] { ("c1", "1000", "nice start"), ("c2", "4000", "watch the truck!"), ("c3", "9000", "what a finish") })
            Server.Store.Put("comment", id, new JsonObject
            {
                ["commentId"] = id, ["streamId"] = "rec-1", ["chatType"] = 22, ["commentContents"] = text, ["timeStamp"] = at,
                ["userId"] = "u-" + id, ["userName"] = "fan_" + id, ["profilepicurl"] = "",
            }, k1: "rec-1");
        void Seed(string id, string title, bool live, long time, string? location, string streamer, int views, int seconds = 0) =>
            Server.Store.Put("stream", id, new JsonObject
            {
                ["streamId"] = id, ["streamTitle"] = title, ["streamDesc"] = "A ride on " + title.ToLowerInvariant(), ["channelName"] = "ch-" + id,
                ["isLive"] = live, ["streamBlobLocation"] = location, ["gameid"] = game, ["userId"] = "u-" + id, ["streamerName"] = streamer,
                ["viewCount"] = views, ["streamLiveStatusUpdatedTime"] = time, ["streamDuration"] = seconds, ["canClip"] = true,
                ["hostUserId"] = live ? Host : null, ["numberOfFollowersOfStreamer"] = 12,
            }, k1: game, k2: "u-" + id, num: time);
    }

    private static string Folder => Path.Combine(TestPaths.RepoRoot, "tests", "RozOvudu.Game.Tests", "LiveScreens", "scenarios");

    /// <summary>A scenario's lines, a "# include NAME" line replaced by that scenario's lines.</summary>
    public static string Script(string scenario) =>
        string.Join("\n", File.ReadAllLines(Path.Combine(Folder, scenario)).Select(line =>
            line.StartsWith("# include ", StringComparison.Ordinal) ? Script(line["# include ".Length..].Trim()) : line));

    /// <summary>A recording as the platform serves one: its index at the front, so that it plays while it downloads.</summary>
    private static void Recording(string path, string source)
    {
        var r = VideoMedia.Run("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", source,
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-movflags", "+faststart", path]);
        Assert.True(r.code == 0, "making a recording failed: " + r.err);
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();

    /// <summary>Runs a scenario script of this folder against the server; {shots} in it is the screenshot folder.</summary>
    public ProcessResult Run(string scenario, bool window, string shots, string? link = null, int timeoutSeconds = 240)
    {
        var data = TestPaths.TempDir();
        var settings = Path.Combine(data, "platform-settings.json");
        File.WriteAllText(settings, Server.SdkSettingsJson());
        var text = Script(scenario).Replace("{shots}", shots, StringComparison.Ordinal);
        var script = Path.Combine(data, scenario);
        File.WriteAllText(script, text);
        var args = new List<string> { "--automation", script, "--data-dir", data };
        if (!window) args.Insert(0, "--headless");
        if (link != null) args.AddRange(new[] { "--link", link });
        var r = Subprocess.RunApp(args, window, timeoutSeconds, new Dictionary<string, string> { ["ZELKO_SDK_SETTINGS"] = settings });
        var log = Path.Combine(data, "game.log");
        // A failed run says what the game logged; the sound system's complaints under Xvfb are left out.
        var logged = File.Exists(log) ? string.Join("\n", File.ReadLines(log).Where(l => !l.Contains("ALSA", StringComparison.Ordinal)).TakeLast(80)) : "";
        return r with { Stderr = string.Join("\n", r.Stderr.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal))) + "\n--- game.log ---\n" + logged };
    }
}
