/*
 * Photographs the weekly board in the real application with rows from several players. The test
 * first stores four other players in the local back-end, then starts the application as a child
 * process on the same data folder with a written automation script. The script submits the
 * device's own time, opens the board and saves the picture, which is then checked for size and for
 * not being blank.
 */
using Microsoft.Data.Sqlite;
using RozOvudu.Foundation;
using RozOvudu.Game.Tests.Services;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Menus2;

/// <summary>The weekly board over the tour screen in a real window under the virtual display, photographed for people to look at.</summary>
public sealed class RankingScreenshotTests : ServicesTest
{
    /// <summary>
    /// The three back-end calls are nested because each needs the one before: log in, then name,
    /// then statistics. Half of the weekly time is stored as the daily one.
    /// </summary>
    private void OtherPlayerRode(string customId, string name, int weekly)
    {
        bool done = false;
        Backend.LoginWithCustomId(customId, true, _ =>
            Backend.UpdateUserTitleDisplayName(name, _ =>
                Backend.UpdatePlayerStatistics(new[] { (BackendManager.WeeklyStatistic, weekly), (BackendManager.DailyStatistic, weekly / 2) },
                    () => done = true, e => Assert.Fail(e.GenerateErrorReport())), e => Assert.Fail(e.GenerateErrorReport())),
            e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(Until(() => done), "the other player's ride was not stored");
    }

    [Fact]
    public void TheWeeklyBoardDrawsItsRowsInTheWindow()
    {
        OtherPlayerRode("other-a", "Asta", 312400);
        OtherPlayerRode("other-b", "Bram_77", 241050);
        OtherPlayerRode("other-c", "Cleo.Rides", 99800);
        OtherPlayerRode("other-d", "Dario Montefalco", 61200);
        // The game opens the same database file next; nothing of this process may hold it.
        SqliteConnection.ClearAllPools();

        var shot = Path.Combine(TestPaths.Artifacts("screenshots"), "menu-rankings.png");
        // A picture left from an earlier run could otherwise pass for this one. Delete does not
        // throw when the file is missing.
        File.Delete(shot);
        var script = Path.Combine(dataDir, "rankings.txt");
        // The submitted 125500 lies below 312400 and 241050 and above 99800 and 61200, hence the
        // wait for rank 3 before the board is opened.
        File.WriteAllText(script, $"""
            wait-frames 2
            click TapToStart
            wait-scene menuScene 15
            wait-until visible btnTouchToStart 5
            call BackendManager.SubmitScore 125500
            wait 0.5
            click btnTouchToStart
            wait-until visible btnCareer 5
            wait 0.5
            click tourGO
            wait-until visible btnWeeklyRanking 5
            wait-until text lblRank == "RANK #3" 5
            click btnWeeklyRanking
            wait-until visible lblYourRank 5
            wait 1
            screenshot {shot}
            quit
            """);
        var r = Subprocess.RunApp(new[] { "--automation", script, "--data-dir", dataDir }, window: true, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        var (distinct, dominant, w, h) = PictureCheck.Analyse(shot);
        Assert.Equal((1280, 720), (w, h));
        // A window that drew nothing has few colours and one that covers nearly everything, so
        // both limits must hold.
        Assert.True(distinct > 80 && dominant < 0.5, $"the picture looks blank ({distinct} colours, {dominant:P1} one colour)");
    }
}
