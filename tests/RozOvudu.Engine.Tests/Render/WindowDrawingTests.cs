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
        // At the screen's own size (a stream of the window's size): the same rows and colours as the screen.
        var whole = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"Sample: video frame 1280x720 differs from the screen by ([0-9.]+) a channel");
        Assert.True(whole.Success, r.Stdout);
        Assert.InRange(double.Parse(whole.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0, 12);

        var (distinct, dominant, w, h) = PictureCheck.Analyse(shot);
        Assert.Equal((1280, 720), (w, h));
        // A lit, fogged road scene has many shades and no colour filling half the picture (the asphalt alone is about a third).
        Assert.True(distinct > 60, $"only {distinct} colours");
        Assert.True(dominant < 0.5, $"one colour covers {dominant:P0}");
    }

    /// <summary>
    /// Each tile is lit only by the light that reaches it (one that none reaches by the ambient light alone),
    /// the light fades towards its range and stops there,
    /// and the reduced look gives the same picture as the full one: a light dropped from a draw's set, a wrong
    /// fall-off or a reduced shader that drifts from the full one all show in these few pixels.
    /// </summary>
    [Fact]
    public void LocalLightsReachTheirOwnTilesInBothLooks()
    {
        var data = TestPaths.TempDir();
        var r = Subprocess.RunApp(new[] { "--scene", "engineLights", "--frames", "45", "--data-dir", data }, window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var looks = new Dictionary<string, Dictionary<string, int[]>>();
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(r.Stdout, @"Lights (full|reduced): (.*)"))
            looks[m.Groups[1].Value] = m.Groups[2].Value.Trim().Split("; ").Select(p => p.Split(' ')).ToDictionary(p => p[0], p => p[1].Split(',').Select(int.Parse).ToArray());
        Assert.True(looks.ContainsKey("full") && looks.ContainsKey("reduced"), r.Stdout);
        foreach (var (look, at) in looks)
        {
            int[] lamp = at["lamp"], spot = at["spot"], dark = at["dark"], edge = at["edge"];
            Assert.True(lamp[0] > 120 && lamp[0] > 3 * lamp[1], $"{look}: under the red lamp {string.Join(",", lamp)}");
            Assert.True(spot[1] > 120 && spot[1] > 3 * spot[0], $"{look}: under the green spot {string.Join(",", spot)}");
            Assert.True(dark.All(c => c < 30), $"{look}: out of reach {string.Join(",", dark)}");
            // Ambient only, not black: the draw no light reaches still has the frame's light.
            Assert.True(at["far"].All(c => c > 8 && c < 30), $"{look}: on the tile no light reaches {string.Join(",", at["far"])}");
            Assert.True(edge[0] > dark[0] + 10 && edge[0] < lamp[0] / 2, $"{look}: near the lamp's reach {string.Join(",", edge)}");
        }
        foreach (var point in looks["full"].Keys)
            for (int c = 0; c < 3; c++)
                Assert.InRange(looks["reduced"][point][c] - looks["full"][point][c], -8, 8);
    }

    /// <summary>
    /// A window that shows what it showed last frame is not drawn again, and any change still reaches
    /// the screen at once: a new text or picture within a frame or two, an interface animation at the
    /// idle rate while nobody touches the window and at the full rate while somebody does, and 3D that
    /// moves on every frame.
    /// </summary>
    [Fact]
    public void AStillWindowIsNotRedrawnButEveryChangeIsShown()
    {
        var data = TestPaths.TempDir();
        var script = Path.Combine(data, "touch.txt");
        File.WriteAllText(script, "240 key down Space\n300 key up Space\n");
        var r = Subprocess.RunApp(new[] { "--scene", "uiStill", "--frames", "380", "--data-dir", data, "--input", script }, window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var m = System.Text.RegularExpressions.Regex.Match(r.Stdout,
            @"Still: idle (\d+)/60; text after (-?\d+); picture after (-?\d+); idle pulse (\d+)/60; touched pulse (\d+)/60; moving 3D (\d+)/60");
        Assert.True(m.Success, r.Stdout);
        int At(int i) => int.Parse(m.Groups[i].Value);
        // Only the capped 3D's ten pictures a second are drawn.
        Assert.InRange(At(1), 3, 14);
        Assert.InRange(At(2), 0, 2);
        Assert.InRange(At(3), 0, 2);
        Assert.InRange(At(4), 20, 42);
        Assert.InRange(At(5), 55, 60);
        Assert.InRange(At(6), 58, 60);
    }
}
