/*
 * Starts the built game as a separate headless process with a script and a temporary data folder,
 * then judges it by its exit code, its output and the files it leaves. One test follows a tap
 * through the loading scene to the menu and inspects the saved preferences; the other makes the
 * same tap offline and expects to stay on the title.
 */
using System.Text.Json;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Foundation;

/// <summary>The built game started as a player starts it, driven by an automation script.</summary>
public sealed class AppStartTests
{
    [Fact]
    public void ATapTakesTheGameToTheMenuAndTheSaveHoldsNoPlainValue()
    {
        var data = TestPaths.TempDir();
        var script = Path.Combine(data, "start.txt");
        File.WriteAllText(script, "wait-frames 2\nclick TapToStart\nwait-scene loadingScene 10\nwait-scene menuScene 10\nquit\n");
        var r = Subprocess.RunApp(new[] { "--headless", "--automation", script, "--data-dir", data }, window: false);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains("Globals.sceneToBeLoaded : 1 || menuScene", log);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // The game's few plain settings are meant to be plain; everything else is a scrambled key pair.
        string[] plain = { "No_Ads", "Lvlnum", "OnContinueFree", "Tour", "TourCount", "Freerv", "MusicValue", "VibrationValue", "EndTime", "TOUR_TIME_KEY" };
        // A name that is not on the plain list must be exactly 20 characters long. NotEmpty keeps
        // that check from passing on an empty list.
        var keys = prefs.RootElement.EnumerateObject().Select(p => p.Name).Where(k => !plain.Contains(k)).ToList();
        Assert.NotEmpty(keys);
        Assert.All(keys, k => Assert.Equal(20, k.Length));
        // Each entry is an array with its text at index 1. The two checks below compare whole
        // strings, so a longer value that merely contains English would pass.
        var values = prefs.RootElement.EnumerateObject().Select(p => p.Value[1].GetString()!).ToList();
        Assert.DoesNotContain("English", values);
        Assert.DoesNotContain("True", values);
        Assert.True(File.Exists(Path.Combine(data, "device_id")));
    }

    [Fact]
    public void OfflineTheTitleWaitsBehindThePanelAndDoesNotCrash()
    {
        var data = TestPaths.TempDir();
        var script = Path.Combine(data, "offline.txt");
        File.WriteAllText(script, "wait-frames 2\nclick TapToStart\nwait-real 3\nvisible Card\nscene\nquit\n");
        var r = RunOffline(script, data);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Contains("\"visible\":true", r.Stdout);
        Assert.Contains("titleScene", r.Stdout);
    }

    /// <summary>
    /// The variable is set on this process for the child to inherit, and removed even when the run
    /// throws; otherwise games started later would be offline too.
    /// </summary>
    private static ProcessResult RunOffline(string script, string data)
    {
        Environment.SetEnvironmentVariable("ROZOVUDU_NETWORK", "offline");
        try
        {
            return Subprocess.RunApp(new[] { "--headless", "--automation", script, "--data-dir", data }, window: false);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ROZOVUDU_NETWORK", null);
        }
    }
}
