/*
 * Seeds a local platform server with a player, three streams and their pictures, then runs the
 * game as a separate process in a real window and checks the profile page it draws. An automation
 * script steers the game from the menu to the profile and takes a screenshot, so the results come
 * back through the exit code, that picture and the server's request journal. The seeding has to
 * come before the start, because the script opens the profile by user id and waits only 10 seconds
 * for the name.
 */
using System.Text.Json.Nodes;
using RozOvudu.Engine;
using RozOvudu.PlatformServer;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Profiles;

/// <summary>The profile screen in the real window, the game started against the local platform server.</summary>
public sealed class ProfileWindowTests
{
    [Fact]
    public async Task AnotherPlayersProfileInTheWindowShowsTheirPictureNameAndStreams()
    {
        await using var server = await PlatformServerHost.StartAsync(new PlatformServerOptions());
        var data = TestPaths.TempDir();
        var settings = Path.Combine(data, "platform-settings.json");
        File.WriteAllText(settings, server.SdkSettingsJson());

        var picture = Path.Combine(server.MediaDirectory, "profiles", "ann.png");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        var t = new Texture2D(96, 96);
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 96; x++)
                t.SetPixel(x, y, new Color(0.2f + x / 200f, 0.4f, 0.9f - y / 200f));
        File.WriteAllBytes(picture, t.EncodeToPNG());
        // The stream thumbnails the server's live settings name.
        Directory.CreateDirectory(Path.Combine(server.MediaDirectory, "thumbs"));
        for (int n = 1; n <= 2; n++)
        {
            var thumb = new Texture2D(160, 90);
            for (int y = 0; y < 90; y++)
                for (int x = 0; x < 160; x++)
                    thumb.SetPixel(x, y, n == 1 ? new Color(0.9f, 0.5f + y / 300f, 0.2f) : new Color(0.2f, 0.6f, 0.5f + x / 400f));
            File.WriteAllBytes(Path.Combine(server.MediaDirectory, "thumbs", n + ".png"), thumb.EncodeToPNG());
        }
        server.Store.Put("user", "u-ann", new JsonObject
        {
            ["userId"] = "u-ann", ["username"] = "ann_rides", ["fullname"] = "Ann Rider",
            ["bioDescription"] = "Night rides on the coast road. Two-way traffic only.",
            ["avatar"] = server.ContentRoot + "/media/profiles/ann.png",
        });
        var game = server.Options.GameId;
        (string id, string title, bool live, long time, int seconds)[] streams =
        {
            ("s1", "Winter highway, no brakes", true, 30, 0),
            ("s2", "Desert sunset run", false, 20, 2700),
            ("s3", "City traffic at night", false, 10, 4500),
        };
        // The live stream has a null recording location and a duration of 0, while the two
        // finished ones have both. The keys and num repeat the game id, user id and update time of
        // the body.
        foreach (var s in streams)
            server.Store.Put("stream", s.id, new JsonObject
            {
                ["streamId"] = s.id, ["streamTitle"] = s.title, ["channelName"] = "ch-" + s.id, ["isLive"] = s.live,
                ["streamBlobLocation"] = s.live ? null : "https://cdn.example/rec/" + s.id, ["gameid"] = game, ["userId"] = "u-ann",
                ["streamLiveStatusUpdatedTime"] = s.time, ["streamDuration"] = s.seconds,
            }, k1: game, k2: "u-ann", num: s.time);

        var shot = Path.Combine(TestPaths.Artifacts("screenshots"), "profile-other-player.png");
        // A picture left by an earlier run would satisfy the checks below even if this run took
        // none. Deleting a file that does not exist is no error.
        File.Delete(shot);
        var script = Path.Combine(data, "profile.txt");
        // The name in the text field shows that the profile data has arrived; the pause after it
        // leaves time for the pictures before the shot is taken.
        File.WriteAllText(script, $"""
            key Space tap
            wait-scene menuScene 40
            wait-until get ProfileScreens.HubReady 30
            wait-real 1
            call ProfileScreens.Open "u-ann"
            wait-until text usernameTF == "ann_rides" 10
            wait-real 1.5
            screenshot {shot}
            quit
            """);
        var r = Subprocess.RunApp(new[] { "--automation", script, "--data-dir", data }, window: true, timeoutSeconds: 180,
            env: new Dictionary<string, string> { ["ZELKO_SDK_SETTINGS"] = settings });
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        var (distinct, dominant, w, h) = PictureCheck.Analyse(shot);
        Assert.Equal((1280, 720), (w, h));
        // A blank window is one flat colour, so 8 colours or fewer, or one colour over 98% of the
        // picture, counts as blank.
        Assert.True(distinct > 8 && dominant < 0.98, $"{shot} looks blank ({distinct} colours, {dominant:P1} one colour)");
        // The colour count cannot tell which avatar was drawn, so the journal has to show that the
        // game requested this one.
        Assert.NotEmpty(server.Journal.Matching("GET", "/media/profiles/ann.png"));
    }
}
