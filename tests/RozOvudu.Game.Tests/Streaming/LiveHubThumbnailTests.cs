/*
 * Checks how the hub downloads the thumbnails named in its server config and draws from them at
 * random. A test writes picture files, rewrites the thumbnail list, and only then starts the SDK
 * and executes a hub. Outcomes are read from two sides: the GET requests the server saw and the
 * hub's loadedSprites. The config is set on the server fixture, which outlives a single test, so
 * Dispose puts the default template back.
 */
using RozOvudu.Engine;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

public class LiveHubThumbnailTests : LiveHubTestBase
{
    public LiveHubThumbnailTests(LivePlatformServer fixture) : base(fixture) { }

    private void ServeThumbnails(params string[] files)
    {
        var template = server.DefaultConfigTemplate().Replace(
            "\"Thumbnails\": [\"${content}/media/thumbs/1.png\", \"${content}/media/thumbs/2.png\"]",
            "\"Thumbnails\": [" + string.Join(", ", files.Select(f => "\"${content}/media/thumbs/" + f + "\"")) + "]");
        // Replace returns the text unchanged when its pattern is absent, so this stops a reworded
        // template from silently leaving the default thumbnails in place.
        Assert.NotEqual(server.DefaultConfigTemplate(), template);
        server.SetConfig("staging", GameId, template);
    }

    private void WritePicture(string file, int width)
    {
        var dir = Path.Combine(server.MediaDirectory, "thumbs");
        Directory.CreateDirectory(dir);
        // The width is the picture's identity after download, so callers pass a different one for
        // each file.
        var t = new Texture2D(width, 4);
        t.Fill(new Color(0.2f, 0.4f, 0.6f, 1f));
        File.WriteAllBytes(Path.Combine(dir, file), t.EncodeToPNG());
    }

    public override void Dispose()
    {
        server.SetConfig("staging", GameId, server.DefaultConfigTemplate());
        base.Dispose();
    }

    [Fact]
    public void ThumbnailsDownloadOnceAndEachIsHandedOutBeforeAnyRepeats()
    {
        WritePicture("a.png", 8);
        WritePicture("b.png", 9);
        WritePicture("c.png", 10);
        // This file is served but cannot be decoded, and missing.png is never written. Five names
        // therefore give five requests but three sprites.
        File.WriteAllText(Path.Combine(server.MediaDirectory, "thumbs", "broken.png"), "<html>not a picture</html>");
        ServeThumbnails("a.png", "missing.png", "b.png", "broken.png", "c.png");
        StartSdk();
        var hub = NewHub();
        Assert.Null(hub.fetchRandomThumbnail());

        hub.execute(ServerLiveParams);
        Assert.True(Pump(() => Requests("GET", "/media/thumbs/").Count == 5 && hub.loadedSprites.Count == 3), $"{hub.loadedSprites.Count} thumbnails");
        Settle();
        Assert.Equal(3, hub.loadedSprites.Count);
        // Sorting keeps the check independent of the order in which downloads finish.
        Assert.Equal(new[] { 8, 9, 10 }, hub.loadedSprites.Select(t => t.width).Order());

        // Three draws from three sprites must all differ; the fourth may repeat any of them.
        var draws = Enumerable.Range(0, 3).Select(_ => hub.fetchRandomThumbnail()).ToList();
        Assert.All(draws, Assert.NotNull);
        Assert.Equal(3, draws.Distinct().Count());
        Assert.Contains(hub.fetchRandomThumbnail(), hub.loadedSprites);

        // With some sprites loaded, another call requests nothing, not even the two that failed,
        // so the count stays at 5.
        hub.loadAllSprites();
        Settle();
        Assert.Equal(5, Requests("GET", "/media/thumbs/").Count);
    }

    [Fact]
    public void WithNoThumbnailArrivedTheDrawGivesNothing()
    {
        ServeThumbnails("gone-1.png", "gone-2.png");
        StartSdk();
        var hub = NewHub();

        hub.execute(ServerLiveParams);
        Assert.True(Pump(() => Requests("GET", "/media/thumbs/").Count == 2));
        Settle();

        Assert.Empty(hub.loadedSprites);
        Assert.Null(hub.fetchRandomThumbnail());
        // Nothing arrived, so a later call tries again.
        hub.loadAllSprites();
        Assert.True(Pump(() => Requests("GET", "/media/thumbs/").Count == 4));
    }
}
