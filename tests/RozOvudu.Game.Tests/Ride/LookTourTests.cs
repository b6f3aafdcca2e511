using Raylib_cs;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.RideWorld;

/// <summary>
/// The look scenario (app/Automation/Scenarios/look-tour.txt) in the real window under Xvfb: the
/// title, three bikes in the garage, every road at noon and at night with traffic close by, rain,
/// snow and an evening, a crash and the results. The pictures stay in artifacts/look/ for people to look at; here each must be a
/// drawn scene (many colours, none covering the picture), and the three garage pictures must differ.
/// </summary>
public sealed class LookTourTests
{
    private static readonly string[] Pictures =
    {
        "title", "garage-1", "garage-2", "garage-3",
        "ride-highway-noon", "ride-highway-night", "ride-desert-noon", "ride-desert-night",
        "ride-city-noon", "ride-city-night", "ride-winter-noon", "ride-winter-night",
        "ride-city-rain", "ride-winter-snow", "ride-highway-evening",
        "crash", "results",
    };

    /// <summary>Mean difference of two pictures' middles, 0 to 255.</summary>
    private static double Difference(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            double sum = 0;
            int n = 0;
            for (int y = ia.Height / 4; y < ia.Height * 3 / 4; y += 3)
                for (int x = ia.Width / 3; x < ia.Width * 2 / 3; x += 3)
                {
                    var p = Raylib.GetImageColor(ia, x, y);
                    var q = Raylib.GetImageColor(ib, x, y);
                    sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                    n++;
                }
            return sum / n;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    [Fact]
    public void TheTourDrawsEveryScene()
    {
        var outDir = TestPaths.Artifacts("look");
        foreach (var p in Pictures) File.Delete(Path.Combine(outDir, p + ".png"));
        var data = TestPaths.TempDir();
        var script = Path.Combine(data, "look-tour.txt");
        File.WriteAllText(script, File.ReadAllText(Path.Combine(TestPaths.RepoRoot, "app", "Automation", "Scenarios", "look-tour.txt")).Replace("{out}", outDir));
        var r = Subprocess.RunApp(new[] { "--automation", script, "--data-dir", data }, window: true, timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains("MotorMover: crash", log);
        Assert.Contains("Showcase: ", log);
        Assert.DoesNotContain("Showcase: 0 vehicles", log);
        foreach (var p in Pictures)
        {
            var file = Path.Combine(outDir, p + ".png");
            Assert.True(File.Exists(file), p + " was not taken");
            var (distinct, dominant, w, h) = PictureCheck.Analyse(file);
            Assert.Equal((1280, 720), (w, h));
            Assert.True(distinct > 40, $"{p}: only {distinct} colours");
            Assert.True(dominant < 0.6, $"{p}: one colour covers {dominant:P0}");
        }
        string G(int i) => Path.Combine(outDir, $"garage-{i}.png");
        Assert.True(Difference(G(1), G(2)) > 4 && Difference(G(2), G(3)) > 4 && Difference(G(1), G(3)) > 4, "the garage showed the same bike twice");
    }
}
