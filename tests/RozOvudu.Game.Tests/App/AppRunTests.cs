/*
 * Starts the built game as a child process and judges it from outside: by exit code, by its output
 * streams and by the files it leaves behind. Each test passes its own temporary folder as
 * --data-dir, so saves and logs do not mix between tests. Runs that are meant to end by themselves
 * are bounded by a frame count or a scripted quit. The direct scene test starts the game twice on
 * one folder, because it checks what the second run reads from the first.
 */
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.App;

/// <summary>The built game as a user starts it.</summary>
public sealed class AppRunTests
{
    [Fact]
    public void HeadlessRunOfNFramesExitsCleanlyAndLogsToTheDataFolder()
    {
        var data = TestPaths.TempDir();
        var r = Subprocess.RunApp(new[] { "--headless", "--frames", "30", "--data-dir", data }, window: false);
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains("closed with exit code 0", log);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the quit should save the stored settings");
    }

    /// <summary>
    /// The cases are a frame count that is no number, an unknown option, a screenshot request
    /// without the --frames that the passing screenshot run has, and a scene that does not exist.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--headless", "--scene", "noSuchScene", "--frames", "2")]
    public void BadStartsFailWithAClearMessage(params string[] args)
    {
        var data = TestPaths.TempDir();
        var r = Subprocess.RunApp(args.Append("--data-dir").Append(data), window: false);
        Assert.NotEqual(0, r.ExitCode);
        // The message has to come first on stderr, so an exception trace printed ahead of it fails
        // the test.
        Assert.StartsWith("RozOvudu:", r.Stderr.TrimStart());
    }

    [Theory]
    [InlineData("")]
    [InlineData(":4917")]
    public void WithoutADisplayTheGameSaysHowToRunInOneLineAndExitsWithoutACrash(string display)
    {
        var data = TestPaths.TempDir();
        // Both display variables are set for the child, so the result does not depend on the
        // desktop session the tests are run from.
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" };
        var r = Subprocess.RunApp(new[] { "--frames", "5", "--data-dir", data }, window: false, env: env);
        Assert.Equal(3, r.ExitCode);
        // Dropping empty entries keeps the closing newline from counting as a second line.
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, r.Stderr);
        Assert.Contains("no display found", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
        Assert.Contains("--headless", lines[0]);
        Assert.Contains("no display found", File.ReadAllText(Path.Combine(data, "game.log")));
    }

    [Fact]
    public void InputScriptIsReplayedInTheHeadlessGame()
    {
        var data = TestPaths.TempDir();
        var script = Path.Combine(data, "quit.txt");
        File.WriteAllText(script, "# quit from the script\n10 quit\n");
        var r = Subprocess.RunApp(new[] { "--headless", "--frames", "100000", "--input", script, "--data-dir", data }, window: false);
        Assert.Equal(0, r.ExitCode);
    }

    [Fact]
    public void WindowOpensDrawsAndWritesANonBlankScreenshot()
    {
        var data = TestPaths.TempDir();
        var shot = Path.Combine(TestPaths.Artifacts("screenshots"), "title-window.png");
        // The artifacts folder is not the temporary one, so a picture from an earlier run could
        // otherwise be analysed in place of a missing new one.
        File.Delete(shot);
        var r = Subprocess.RunApp(new[] { "--frames", "20", "--screenshot", shot, "--data-dir", data }, window: true);
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        var (distinct, dominant, w, h) = PictureCheck.Analyse(shot);
        Assert.Equal((1280, 720), (w, h));
        // The dominant value is a share from 0 to 1: below 0.995 means that more than 0.5 percent
        // of the picture is in other colours.
        Assert.True(distinct > 2 && dominant < 0.995, $"the picture looks blank ({distinct} colours, {dominant:P1} one colour)");
    }
}

/// <summary>A run started past the main scene still plays on, and keeps, the player's own save.</summary>
public sealed class DirectSceneRunTests
{
    [Fact]
    public void ARideStartedDirectlyReadsTheSaveInsteadOfOverwritingIt()
    {
        var data = TestPaths.TempDir();
        var seed = Path.Combine(data, "seed.txt");
        // Both save calls come before quit, so the cash value must be on disk when the second
        // process starts on the same folder.
        File.WriteAllText(seed, "wait-frames 2\nset PlayerStats.totalCash 12345\ncall SaveManager.SavePlayerStats\ncall SaveManager.SaveAllGameData\nquit\n");
        var first = Subprocess.RunApp(new[] { "--headless", "--scene", "menuScene", "--automation", seed, "--data-dir", data }, window: false);
        Assert.True(first.ExitCode == 0, first.Stdout + first.Stderr);

        var read = Path.Combine(data, "read.txt");
        // The 30 frames give the ride time to load or overwrite the save before the value is
        // checked. The result comes back through the exit code, so the test relies on a timed-out
        // wait-until ending the run with a nonzero one.
        File.WriteAllText(read, "wait-frames 30\nwait-until get PlayerStats.totalCash == 12345 2\nquit\n");
        var ride = Subprocess.RunApp(new[] { "--headless", "--scene", "gameHighwayDay", "--automation", read, "--data-dir", data }, window: false);
        Assert.True(ride.ExitCode == 0, ride.Stdout + ride.Stderr);
    }
}
