using RozOvudu.TestSupport;

namespace RozOvudu.Engine.Tests.Render;

/// <summary>The real window path: the game draws the sample scene under Xvfb and writes its last frame.</summary>
public sealed class WindowDrawingTests
{
    [Fact]
    public void TheSampleSceneDrawsARealPicture()
    {
        var shot = Path.Combine(TestPaths.Artifacts("screenshots"), "engine-sample.png");
        File.Delete(shot);
        var data = TestPaths.TempDir();
        var r = Subprocess.RunApp(new[] { "--scene", "engineSample", "--frames", "45", "--screenshot", shot, "--data-dir", data }, window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.DoesNotContain("shader did not compile", r.Stdout + r.Stderr);
        // The scene reads its own picture back a frame after asking: real pixels, not the headless stand-in.
        Assert.Matches(@"Sample: read back 320x180 \(drawn\), [1-9][0-9]+ shades", r.Stdout);
        // The video reader's picture of the same frame: black bars, the screen the right way up between them.
        var video = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"Sample: video frame 160x120, border (\d+), differs from the screen by ([0-9.]+) a channel");
        Assert.True(video.Success, r.Stdout);
        Assert.Equal("0", video.Groups[1].Value);
        Assert.InRange(double.Parse(video.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 0, 12);

        var (distinct, dominant, w, h) = PictureCheck.Analyse(shot);
        Assert.Equal((1280, 720), (w, h));
        // A lit, fogged road scene has many shades and no colour filling half the picture (the asphalt alone is about a third).
        Assert.True(distinct > 60, $"only {distinct} colours");
        Assert.True(dominant < 0.5, $"one colour covers {dominant:P0}");
    }
}
