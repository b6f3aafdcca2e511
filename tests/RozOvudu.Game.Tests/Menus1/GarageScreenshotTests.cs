using Raylib_cs;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Menus1;

/// <summary>
/// The garage in the real window: its paint and decal panels photographed for people to look at, and
/// the bike thumbnails read back from the picture to see that each shows its own bike in its paint.
/// </summary>
public sealed class GarageScreenshotTests
{
    /// <summary>Reddish, greenish and bluish pixels in a rectangle of a picture (window pixels from the top left).</summary>
    private static (int red, int green, int blue) Hues(string png, int x0, int y0, int x1, int y1)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            Assert.True(img.Width > 0, png + " is not a readable picture");
            int r = 0, g = 0, b = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R > c.G + 50 && c.R > c.B + 50) r++;
                    else if (c.G > c.R + 50 && c.G > c.B + 50) g++;
                    else if (c.B > c.R + 50 && c.B > c.G + 30) b++;
                }
            return (r, g, b);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [Fact]
    public void ThumbnailsShowEachBikeInItsPaintAndFollowABoughtPaint()
    {
        var dir = TestPaths.Artifacts("screenshots");
        var data = TestPaths.TempDir();
        string Shot(string name) => Path.Combine(dir, "menu-garage-" + name + ".png");
        var script = Path.Combine(data, "garage.txt");
        File.WriteAllText(script, $"""
            wait-frames 2
            click TapToStart
            wait-scene menuScene 15
            wait-until visible btnTouchToStart 5
            set PlayerStats.totalCash 48250
            wait 0.5
            click btnTouchToStart
            wait-until visible btnGarage 5
            wait 0.5
            click btnGarage
            wait-until visible btnRightArrow 5
            wait 1.5
            screenshot {Shot("before")}
            click btnGaragePaint
            wait 1.0
            call MyColorPickerForUI.SetThumbPosition -55 -75 0
            wait 0.5
            screenshot {Shot("paint")}
            click paintBuyClick
            wait 1.0
            click btnGarageDecals
            wait 1.0
            click btnDecal1Right
            wait 0.4
            click btnDecal3Right
            wait 0.6
            screenshot {Shot("decals")}
            quit
            """);
        var r = Subprocess.RunApp(new[] { "--automation", script, "--data-dir", data }, window: true, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);

        // The first two catalogue bikes stand in red and blue; their pictures are at the strip's left.
        var first = Hues(Shot("before"), 30, 628, 160, 684);
        var second = Hues(Shot("before"), 190, 628, 320, 684);
        Assert.True(first.red > 100 && first.red > 3 * (first.green + first.blue), $"first thumbnail {first}");
        Assert.True(second.blue > 100 && second.blue > 3 * (second.red + second.green), $"second thumbnail {second}");
        // Bought green paint is drawn into the first bike's picture; the second keeps its own.
        var repainted = Hues(Shot("decals"), 30, 628, 160, 684);
        Assert.True(repainted.green > 100 && repainted.green > 3 * repainted.red, $"repainted thumbnail {repainted}");
        Assert.Equal(second.blue > 100, Hues(Shot("decals"), 190, 628, 320, 684).blue > 100);
    }
}
