/*
 * Drives the game as a child process and judges it from outside. Each test writes an automation
 * script into a temporary data folder, hands the script and that folder to Subprocess.RunApp, and
 * fails with the app's own output when the exit code is not zero. The window test then reads back
 * the pictures its script saved. The headless test has nothing more to look at, so the waits
 * inside its script are its real checks.
 */
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Menus1;

/// <summary>
/// The real window under Xvfb, from the title into the menu and through its main screens, one picture
/// each of home, ride set-up, garage and career map, kept under artifacts/screenshots/.
/// </summary>
public sealed class MenuScreenshotTests
{
    [Fact]
    public void HomeSetUpGarageAndCareerMapDrawInTheWindow()
    {
        var dir = TestPaths.Artifacts("screenshots");
        var data = TestPaths.TempDir();
        // The script and the checks after the run both build paths through this function, so the
        // app writes each picture exactly where the test later reads it.
        string Shot(string name) => Path.Combine(dir, "menu-" + name + ".png");
        var script = Path.Combine(data, "menu.txt");
        // The stats are set before the first click, so the screens are drawn with known figures
        // rather than those of an empty save. The pauses before each screenshot let the panel
        // changes settle.
        File.WriteAllText(script, $"""
            wait-frames 2
            click TapToStart
            wait-scene menuScene 15
            wait-until visible btnTouchToStart 5
            set PlayerStats.totalCash 48250
            set PlayerStats.totalGold 35
            set PlayerStats.totalKeys 2
            set PlayerStats.level 12
            wait 0.5
            click btnTouchToStart
            wait-until visible btnCareer 5
            wait 1.5
            screenshot {Shot("home")}
            click btnPlay
            wait-until visible btnEndLess 5
            wait 0.5
            click btnTimeTrial
            wait 1.5
            screenshot {Shot("setup")}
            click backBtnObj
            wait-until visible btnGarage 5
            wait 0.5
            click btnGarage
            wait-until visible btnRightArrow 5
            wait 0.5
            click btnRightArrow
            wait 1.5
            screenshot {Shot("garage")}
            click backBtnObj
            wait-until visible btnCareer 5
            wait 0.5
            click btnCareer
            wait-until visible MissionPin_1 5
            wait 1.5
            screenshot {Shot("career")}
            quit
            """);
        var r = Subprocess.RunApp(new[] { "--automation", script, "--data-dir", data }, window: true, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        // These names must match those given to Shot in the script; a picture missing from either
        // list is not checked.
        foreach (var name in new[] { "home", "setup", "garage", "career" })
        {
            var (distinct, dominant, w, h) = PictureCheck.Analyse(Shot(name));
            Assert.Equal((1280, 720), (w, h));
            // A window that stayed blank would hold few colours, and one colour would cover nearly
            // all of it; the limits are more than 80 colours and less than 40% for the commonest.
            Assert.True(distinct > 80, $"{name}: only {distinct} colours");
            Assert.True(dominant < 0.4, $"{name}: one colour covers {dominant:P0}");
        }
    }
}

/// <summary>The built game, headless, as a player goes: title, menu, career map, a ride, and back to the map the ride asked for.</summary>
public sealed class MenuRoundTripTests
{
    [Fact]
    public void FromTheTitleThroughACareerRideBackToTheCareerMap()
    {
        var data = TestPaths.TempDir();
        var script = Path.Combine(data, "round.txt");
        // The return to the career map depends on order: willOpenCareerMenu is set during the
        // ride, before menuScene is loaded, because the new menu acts on it while starting.
        File.WriteAllText(script, """
            wait-frames 2
            click TapToStart
            wait-scene menuScene 15
            wait-until visible btnTouchToStart 5
            wait 0.5
            click btnTouchToStart
            wait-until visible btnCareer 5
            wait 0.5
            click btnCareer
            wait-until visible MissionPin_1 5
            wait 0.5
            click btnPlay
            wait-scene gameCityDay 10
            wait 2
            wait-until get GameStateManager.gameMode == Career 1
            set MenuGlobals.willOpenCareerMenu true
            call Utility.LoadScene menuScene
            wait-scene menuScene 10
            wait 1
            wait-until get MenuGlobals.menuMode == Career 1
            wait-until visible MissionPin_1 1
            quit
            """);
        var r = Subprocess.RunApp(new[] { "--headless", "--automation", script, "--data-dir", data }, window: false, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
    }
}
