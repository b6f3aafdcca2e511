/*
 * Starts the built game in a virtual display, has it save a picture of the sample interface, and
 * counts pixels in that picture. The positions to look at are not written down here: the same
 * scene is built again in this process on a headless host, and UISystem gives each widget's
 * rectangle. This works only while both layouts use the same 1280 by 720 coordinates.
 */
using System.Diagnostics;
using RozOvudu.Engine.UI;

namespace RozOvudu.Engine.Tests.UI;

/// <summary>The sample interface in a real window under Xvfb: the picture must show every script's text, the button and the slider.</summary>
public class ScreenshotTests
{
    /// <summary>
    /// The app and the results folder are found from the solution's folder, which lies some levels
    /// above the test binaries.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RozOvudu.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    private static (int code, string output) Run(string file, string args, string cwd, int timeoutMs)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Both streams must be drained at once: if one were read only after the other, the child
        // could fill the unread pipe and block.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs))
        {
            // Kills the whole process tree, because xvfb-run starts the game as a child.
            p.Kill(true);
            return (-1, output + "\n(timed out)");
        }
        return (p.ExitCode, output + err.Result);
    }

    [Fact]
    public void SampleInterfaceRendersEveryScriptUnderXvfb()
    {
        string root = RepoRoot();
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string app = Path.Combine(root, "app", "bin", config, "net10.0", "RozOvudu.dll");
        // Builds only when the file is missing; an app already built in this configuration is used
        // as it stands.
        if (!File.Exists(app))
        {
            var (bc, bo) = Run("dotnet", $"build app -c {config} -v q", root, 240_000);
            Assert.True(bc == 0, bo);
        }
        string outDir = Path.Combine(root, "tests", "RozOvudu.Engine.Tests", "TestResults");
        Directory.CreateDirectory(outDir);
        string png = Path.Combine(outDir, "ui-sample.png");
        // A picture left from an earlier run would let the File.Exists check below pass.
        File.Delete(png);
        string data = Path.Combine(Path.GetTempPath(), "rozovudu-ui-shot-" + Environment.ProcessId);
        var (code, output) = Run("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" dotnet \"{app}\" --scene {UISample.SceneName} --frames 20 --screenshot \"{png}\" --data-dir \"{data}\"", root, 120_000);
        Assert.True(code == 0 && File.Exists(png), $"exit {code}: {output}");

        // Where each part sits comes from the same scene laid out headless.
        _ = new HeadlessHost();
        UISample.Build();
        var img = Raylib_cs.Raylib.LoadImage(png);
        // The image lives in native memory, so it is released even when an assertion throws.
        try
        {
            Assert.Equal(1280, img.Width);
            foreach (var name in new[] { "Line0", "Line2", "Line3", "Line4", "PlayButton", "VolumeSlider", "Title" })
            {
                var info = UISystem.FindVisible(name);
                Assert.NotNull(info);
                var (bright, dark, orange) = Inks(img, info.Value.Rect);
                if (name == "PlayButton" || name == "VolumeSlider") Assert.True(orange > 200, $"{name}: {orange} accent pixels");
                else Assert.True(bright > 60 && dark > 60, $"{name}: {bright} text pixels, {dark} background pixels");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Counts pixels by class within the rectangle, right and bottom edges excluded. Brightness is
    /// weighted 3:6:1, so (255, 140, 0) gives 160: orange, yet neither bright nor dark.
    /// </summary>
    private static (int bright, int dark, int orange) Inks(Raylib_cs.Image img, UIRect r)
    {
        int bright = 0, dark = 0, orange = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y++)
            for (int x = (int)r.x; x < (int)r.xMax; x++)
            {
                var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                int luma = (c.R * 3 + c.G * 6 + c.B) / 10;
                if (luma > 170) bright++;
                if (luma < 70) dark++;
                if (c.R > 200 && c.G > 60 && c.G < 170 && c.B < 80) orange++;
            }
        return (bright, dark, orange);
    }
}
