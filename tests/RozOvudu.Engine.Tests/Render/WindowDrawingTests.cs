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

        var (distinct, dominant, w, h) = PictureCheck.Analyse(shot);
        Assert.Equal((1280, 720), (w, h));
        // A lit, fogged road scene has many shades and no colour filling half the picture (the asphalt alone is about a third).
        Assert.True(distinct > 60, $"only {distinct} colours");
        Assert.True(dominant < 0.5, $"one colour covers {dominant:P0}");
    }
}
