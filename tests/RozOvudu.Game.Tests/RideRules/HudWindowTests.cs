/*
 * Runs the real application as a separate process, driven by a written automation script, and
 * judges it by its exit code and the files it leaves behind. The script rides, takes a picture,
 * crashes, waits for the results and takes another.
 */
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.RideRules;

/// <summary>A ride in the real window: the HUD mid-ride and the results, as pictures for people to look at.</summary>
public sealed class HudWindowTests
{
    [Fact]
    public void ARideInTheWindowShowsItsHudAndThenItsResults()
    {
        var data = TestPaths.TempDir();
        string dir = TestPaths.Artifacts("screenshots");
        string hud = Path.Combine(dir, "ride-hud.png"), results = Path.Combine(dir, "ride-results.png");
        // Old pictures are removed first, so one left by an earlier run cannot pass for a new one.
        File.Delete(hud);
        File.Delete(results);
        var script = Path.Combine(data, "ride.txt");
        // The order matters: the tutorial is marked as shown before the ride gets fast, and the
        // lives are set to 0 before the crash so that it ends the ride. A speed of 46 is 115 km/h,
        // and the two close calls give the HUD something to show.
        File.WriteAllText(script, $"""
            wait-scene gameWinterDay 20
            set ControllerStates.throttleType Auto
            set PlayerStats.everShownTutorialHighSpeed true
            wait-real 9
            set MotorMover.curSpeed 46
            wait-frames 2
            call GameManager.CloseCall true
            call GameManager.CloseCall false
            wait-real 0.3
            screenshot {hud}
            set GameStateManager.lifeCount 0
            call MotorMover.Crash
            wait-until get InGameHUDManager.isPanelGameOverActive 6
            wait-real 5
            screenshot {results}
            quit
            """);
        // A fresh save's selections are a Career ride; this one is an Endless ride.
        var r = Subprocess.RunApp(new[] { "--scene", "gameWinterDay", "--automation", script, "--data-dir", data }, window: true, timeoutSeconds: 180,
            env: new Dictionary<string, string> { ["ROZOVUDU_RIDE"] = "Endless" });
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        foreach (var shot in new[] { hud, results })
        {
            // A picture passes with more than 8 colours and no single colour filling 98% of it,
            // which rules out an empty window without fixing the exact look.
            var (distinct, dominant, w, h) = PictureCheck.Analyse(shot);
            Assert.Equal((1280, 720), (w, h));
            Assert.True(distinct > 8 && dominant < 0.98, $"{shot} looks blank ({distinct} colours, {dominant:P1} one colour)");
        }
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the results should be in the save");
    }
}
