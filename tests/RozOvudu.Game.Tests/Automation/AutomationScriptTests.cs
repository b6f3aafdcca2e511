/*
 * Runs automation scripts in two ways and checks how they end. RunScript parses a text, hooks a
 * runner into the headless host's frame loop and steps frames in this process until quit is
 * requested, so a test can read the script, the log and AutomationProbe directly. The AppScripts
 * cases and the screenshot test start the game as a separate process instead, and judge it by its
 * exit code, its output and the files it leaves.
 */
using RozOvudu.App.Automation;
using RozOvudu.Engine;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Automation;

/// <summary>Scripts run from the frame loop, in-process and as the built game runs them.</summary>
public sealed class AutomationScriptTests : AutomationTest
{
    /// <summary>
    /// The log is captured before parsing and handed back still open, so the caller reads its
    /// messages and then disposes it. PerFrame has to be set before the frames run, since the
    /// runner advances the script from there. A script that never quits fails the assertion after
    /// maxFrames instead of hanging the test.
    /// </summary>
    private (AutomationScript script, LogCapture log) RunScript(string text, int maxFrames = 2000)
    {
        var log = Debug.Capture();
        var runner = new AutomationRunner(auto);
        var script = AutomationScript.Parse(text, auto, "test.txt");
        host.Options.PerFrame = runner.PerFrame;
        script.Start(runner);
        Assert.True(host.RunUntil(() => Application.QuitRequested, maxFrames), "the script never quit");
        runner.Close();
        return (script, log);
    }

    [Fact]
    public void AScriptTapsTheTitleWaitsReadsSetsAndQuits()
    {
        var (script, log) = RunScript("""
            # from the title to the menu
            click btnStart
            wait-scene autoMenu 5
            text lblGreeting
            wait-until text MenuRoot/lblGreeting == "Hello rider" 1
            set AutomationProbe.note "full tank"
            get AutomationProbe.note
            wait-until get AutomationProbe.note == "full tank" 0
            quit
            """);
        using (log)
        {
            Assert.True(script.Finished, script.Failure);
            Assert.Equal(0, Application.QuitExitCode);
            Assert.Equal("full tank", AutomationProbe.note);
            Assert.Contains("automation: 4 text lblGreeting -> {\"ok\":true,\"widget\":\"lblGreeting\",\"text\":\"Hello rider\"}", log.Messages);
            Assert.Contains("automation: 7 get AutomationProbe.note -> {\"ok\":true,\"name\":\"AutomationProbe.note\",\"value\":\"full tank\"}", log.Messages);
        }
    }

    [Fact]
    public void TheFirstFailureStopsTheScriptWithItsLineAndANonZeroExit()
    {
        var (script, log) = RunScript("""
            set AutomationProbe.counter 2
            wait-until get AutomationProbe.counter == 3 0.5
            set AutomationProbe.counter 50
            quit
            """);
        using (log)
        {
            Assert.False(script.Finished);
            Assert.Equal(AutomationScript.FailureExitCode, Application.QuitExitCode);
            Assert.Equal("test.txt line 2 failed: wait-until get AutomationProbe.counter == 3 0.5: timed out after 0.5 s waiting until get AutomationProbe.counter == 3 (last value 2)", script.Failure);
            Assert.Equal(2, AutomationProbe.counter);
        }
    }

    [Fact]
    public void EveryLineIsCheckedBeforeTheFirstRuns()
    {
        var ex = Assert.Throws<FormatException>(() => AutomationScript.Parse("quit\n\n  wait-scen autoMenu 5\n", auto, "bad.txt"));
        Assert.Equal("bad.txt line 3: unknown command 'wait-scen' (try 'help'): wait-scen autoMenu 5", ex.Message);
    }

    /// <summary>
    /// Each row gives a script, the exit code and a text expected in stderr. A failure while
    /// running gives FailureExitCode, a script that does not parse gives 1. The 100000 frames of
    /// the third row outlast the 2000 the test allows, so the game closes first and that counts as
    /// a failure too.
    /// </summary>
    public static TheoryData<string, int, string> AppScripts => new()
    {
        // The real title: a tap moves on to the menu.
        { "key Space tap\nwait-scene menuScene 10\nset AutomationProbe.level 1.25\nwait-until get AutomationProbe.level > 1 1\nget AutomationProbe.level\nquit\n", 0, "" },
        { "wait-frames 2\nwait-until get AutomationProbe.counter == 3 0.5\nquit\n", AutomationScript.FailureExitCode, "line 2 failed: wait-until get AutomationProbe.counter == 3 0.5: timed out after 0.5 s waiting until get AutomationProbe.counter == 3" },
        { "wait-frames 100000\n", AutomationScript.FailureExitCode, "the game closed before the automation script finished" },
        { "# bad\nclick\n", 1, "line 2: usage: click WIDGET" },
    };

    [Theory]
    [MemberData(nameof(AppScripts))]
    public void TheBuiltGameRunsAScriptAndExitsWithItsResult(string text, int exitCode, string stderrPart)
    {
        var data = TestPaths.TempDir();
        var file = Path.Combine(data, "script.txt");
        File.WriteAllText(file, text);
        // A script that ends without quitting must not count as a pass: --frames closes the game.
        var r = Subprocess.RunApp(new[] { "--headless", "--automation", file, "--data-dir", data, "--frames", "2000" }, window: false);
        Assert.True(r.ExitCode == exitCode, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        Assert.Contains(stderrPart, r.Stderr);
        if (exitCode == 0) Assert.Contains("automation: 5 get AutomationProbe.level -> {\"ok\":true,\"name\":\"AutomationProbe.level\",\"value\":1.25}", File.ReadAllText(Path.Combine(data, "game.log")));
    }

    [Fact]
    public void InTheWindowAScreenshotIsWrittenFromTheDrawnFrame()
    {
        var data = TestPaths.TempDir();
        var shot = Path.Combine(TestPaths.Artifacts("screenshots"), "automation-title.png");
        // Removes the picture of an earlier run, which could otherwise pass the checks below;
        // File.Delete accepts a missing file.
        File.Delete(shot);
        var file = Path.Combine(data, "script.txt");
        File.WriteAllText(file, $"wait-frames 10\nscreenshot \"{shot}\"\nquit\n");
        var r = Subprocess.RunApp(new[] { "--automation", file, "--data-dir", data }, window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        var (distinct, dominant, w, h) = PictureCheck.Analyse(shot);
        Assert.Equal((1280, 720), (w, h));
        // The title's background and its lettering at least: a blank or black capture has one colour.
        Assert.True(distinct >= 2 && dominant < 0.995, $"the picture looks blank ({distinct} colours, {dominant:P1} one colour)");
    }
}
