/*
 * Starts the application once per menu scene in a child process, lets it draw 40 frames and saves
 * a picture. Each run gets a temporary data folder of its own, and the picture is checked for size
 * and variety of colour.
 */
using RozOvudu.Menus;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Menus2;

/// <summary>Each menu screen opened in a real window under the virtual display, photographed for people to look at.</summary>
public sealed class ScreenshotTests
{
    [Theory]
    [InlineData(Menus2Panels.StoreScene, "menu-store.png")]
    [InlineData(Menus2Panels.SettingsScene, "menu-settings.png")]
    [InlineData(Menus2Panels.PaintScene, "menu-paint.png")]
    [InlineData(Menus2Panels.FreeCashScene, "menu-freecash.png")]
    [InlineData(Menus2Panels.ShortfallScene, "menu-shortfall.png")]
    [InlineData(Menus2Panels.CloudScene, "menu-cloud.png")]
    public void TheScreenDrawsInAWindow(string scene, string file)
    {
        var shot = Path.Combine(TestPaths.Artifacts("screenshots"), file);
        // Removes an older picture, so a run that saves none cannot pass with it.
        File.Delete(shot);
        var r = Subprocess.RunApp(new[] { "--scene", scene, "--frames", "40", "--screenshot", shot, "--data-dir", TestPaths.TempDir() }, window: true);
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        // Checked besides the exit code, because a scene that fails to build may only be reported
        // in the output.
        Assert.DoesNotContain("failed to build", r.Stdout + r.Stderr);
        var (distinct, dominant, w, h) = PictureCheck.Analyse(shot);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(distinct > 50 && dominant < 0.6, $"the picture looks blank ({distinct} colours, {dominant:P1} one colour)");
    }
}
