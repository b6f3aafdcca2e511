/*
 * Runs the back-end facade, the title screen and the leaderboards against a local back-end kept in
 * the test's data folder. StartTitle creates the title screen, whose start triggers the login, and
 * waits for the answer; names, title data and board calls build on that login. Answers arrive on
 * later frames, so tests step or wait before they check. NewRun stands for a restart on the same
 * folder, which is how stored accounts and edited title data are tested. The clock, the login and
 * the naming step can be scripted, and one test swaps in a back-end that offers logins alone.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Engine.UI;
using Label = RozOvudu.Engine.UI.Label;

namespace RozOvudu.Game.Tests.Services;

/// <summary>The back-end facade over the local SQLite back-end: login, names, title data, boards and resets.</summary>
public sealed class BackendTests : ServicesTest
{
    /// <summary>
    /// Its isRemoteConfigFetched is 0 until the login answers, then 1 for success or -1 for
    /// failure.
    /// </summary>
    private HomeScreen title = null!;

    /// <summary>The title screen starts the login itself, as at start-up.</summary>
    private void StartTitle(bool production = true)
    {
        title = Make<HomeScreen>();
        title.isProduction = production;
        // Its Start (next frame) begins the login.
        Frames(1);
        // Waits for success or failure alike, so a test that expects one of them has to check the
        // value itself. A login that stays silent fails here.
        Assert.True(Until(() => title.isRemoteConfigFetched != 0, 120), "the login never answered");
    }

    /// <summary>
    /// A new account gets a guest name locally, and that name is then sent to the back-end for
    /// confirmation. The title must not wait for this second step.
    /// </summary>
    [Fact]
    public void AFirstLoginMakesTheAccountAndAGuestNameAndTheTitleHearsBeforeTheNameIsConfirmed()
    {
        // Holds the confirmation back for 20 frames, which leaves room to see that the title has
        // its answer first.
        Backend.NameScript.DelayFrames = 20;
        using var log = Debug.Capture();
        StartTitle();
        Assert.Equal(1, title.isRemoteConfigFetched);
        Assert.Matches(new Regex("^Guest_[0-9]{4,6}$"), BackendManager.myName);
        int guest = int.Parse(BackendManager.myName["Guest_".Length..]);
        // Both ends are included: 9999 is the one four-digit number possible, and the regular
        // expression above allows four digits for its sake.
        Assert.InRange(guest, 9999, 999998);
        Assert.False(log.Contains("Update Use Name " + BackendManager.myName));
        Assert.True(Until(() => log.Contains("Update Use Name " + BackendManager.myName)));
        string id = BackendManager.myBackendID, name = BackendManager.myName;
        Assert.False(string.IsNullOrEmpty(id));

        // The next start of the same install finds the account and its name; no new guest name is made.
        NewRun();
        using var second = Debug.Capture();
        StartTitle();
        Assert.Equal(id, BackendManager.myBackendID);
        Assert.Equal(name, BackendManager.myName);
        Assert.False(second.Contains("Submit"));
    }

    /// <summary>
    /// The production flag selects the game data, including the update title. The tour checked
    /// below is the same for both kinds.
    /// </summary>
    [Theory]
    [InlineData(true, "rozovudu-desktop", "Update available")]
    [InlineData(false, "rozovudu-desktop-test", "Update available (test)")]
    public void TheTitleDataIsChosenByBuildKindAndTheTourComesWithIt(bool production, string gameId, string updateTitle)
    {
        StartTitle(production);
        var data = BackendManager.remoteGameData!;
        Assert.Equal(gameId, data.ravidoGameId);
        Assert.Equal(updateTitle, data.force_update_title);
        Assert.True(data.enableTournament && data.enableRavidoSDK);
        Assert.Same(data, BackendManager.gameData);
        var tour = LiveopsController.instance!.tourData;
        Assert.Equal("Coastal Highway Tour", tour.tourName);
        Assert.Equal(5, tour.tourCheckpoints.Count);
        Assert.Equal(new System.Numerics.Vector3(-210, 40, 0), tour.tourCheckpoints[1].coordinatePos);
    }

    /// <summary>
    /// The first login writes the title data file into the folder, and later runs read it from
    /// there. Valid JSON is taken as it stands: the edit has no TourData, so the tour name is empty
    /// and not the shipped one.
    /// </summary>
    [Fact]
    public void TheTitleDataFileInTheDataFolderCanBeEditedAndABrokenEditFallsBackToTheShippedData()
    {
        StartTitle();
        var path = DataFolder.File(LocalGameBackend.TitleDataFile);
        Assert.True(File.Exists(path), "the title data is seeded into the data folder");
        File.WriteAllText(path, """{ "GameData": { "forceUpdateVersion": "9.9.9", "ravidoGameId": "edited" } }""");
        NewRun();
        StartTitle();
        Assert.Equal("9.9.9", BackendManager.remoteGameData!.forceUpdateVersion);
        Assert.Equal("", LiveopsController.Ensure().tourData.tourName);

        File.WriteAllText(path, "{ broken");
        NewRun();
        using var log = Debug.Capture();
        StartTitle();
        Assert.Equal("rozovudu-desktop", BackendManager.remoteGameData!.ravidoGameId);
        Assert.True(log.ContainsPart("is not a JSON object"));
        // The fallback leaves the broken file untouched, so a user's edit is not overwritten and
        // can still be repaired.
        Assert.Equal("{ broken", File.ReadAllText(path));
    }

    /// <summary>
    /// The two parts of the title data are handled separately. A second login in the same run
    /// brings a new tour but no GameData, and the earlier object stays in place, not just an equal
    /// copy.
    /// </summary>
    [Fact]
    public void ALoginWithoutTheGameDataKeepsTheRemoteDataOfTheLastLogin()
    {
        StartTitle();
        var first = BackendManager.remoteGameData;
        File.WriteAllText(DataFolder.File(LocalGameBackend.TitleDataFile), """{ "TourData": { "tourName": "Night Run" } }""");
        BackendManager.execute(title);
        Assert.True(Until(() => LiveopsController.instance!.tourData.tourName == "Night Run"));
        Assert.Same(first, BackendManager.remoteGameData);
    }

    [Theory]
    [InlineData(ScriptedOutcome.Fail, -1)]
    [InlineData(ScriptedOutcome.Silent, 0)]
    public void AFailedOrSilentLoginLeavesTheTitleWithoutRemoteData(ScriptedOutcome outcome, int fetched)
    {
        Backend.LoginScript.Outcome = outcome;
        // StartTitle is not used here because it insists on an answer, and the silent case leaves
        // the state at 0.
        title = Make<HomeScreen>();
        Frames(30);
        Assert.Equal(fetched, title.isRemoteConfigFetched);
        Assert.Null(BackendManager.remoteGameData);
        Assert.Equal("", BackendManager.myBackendID);
    }

    /// <summary>
    /// Creates another player directly on the back-end: login, name, then both statistics. The
    /// steps are nested because the later calls take no account and act on the one logged in. Call
    /// it before StartTitle, so that the player's own login comes last and the scores that follow
    /// go to the right account.
    /// </summary>
    private void OtherPlayerRode(string customId, string name, int weekly, int daily)
    {
        bool done = false;
        Backend.LoginWithCustomId(customId, true, _ =>
            Backend.UpdateUserTitleDisplayName(name, _ =>
                Backend.UpdatePlayerStatistics(new[] { (BackendManager.WeeklyStatistic, weekly), (BackendManager.DailyStatistic, daily) },
                    () => done = true, e => Assert.Fail(e.GenerateErrorReport())), e => Assert.Fail(e.GenerateErrorReport())),
            e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(Until(() => done));
    }

    /// <summary>
    /// Gives the board the four rank labels it writes to, which a scene would otherwise supply. The
    /// outside labels take the longer form, such as "RANK #3".
    /// </summary>
    private (LeaderBoardManager board, Label rank, Label outside, Label dailyRank, Label dailyOutside) Boards()
    {
        var board = Make<LeaderBoardManager>();
        board.rankText = Make<Label>();
        board.weeklyOutSideRankShowText = Make<Label>();
        board.dailyRankText = Make<Label>();
        board.dailyOutSideRankShowText = Make<Label>();
        return (board, board.rankText, board.weeklyOutSideRankShowText, board.dailyRankText, board.dailyOutSideRankShowText);
    }

    /// <summary>
    /// The player's better ride of 125500 ms ranks third on the weekly board, behind 300000 and
    /// 200000. On the daily board Asta has just 90000, so the same ride ranks second there.
    /// </summary>
    [Fact]
    public void TheBoardsShowTheRideTimesWithThePlayersOwnRowAndAreNotDoubledWhenOpenedAgain()
    {
        // A fixed clock keeps all the rides in the same day and week, so no reset can fall between
        // them.
        Backend.UtcNow = () => new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        OtherPlayerRode("other-a", "Asta", 300000, 90000);
        OtherPlayerRode("other-b", "Bram", 200000, 200000);
        OtherPlayerRode("other-c", "Cleo", 100000, 100000);
        StartTitle();
        var backend = BackendManager.myInstance!;
        // Two rides: the boards keep the better one.
        backend.SubmitScore(99000);
        backend.DailySubmitScore(99000);
        backend.SubmitScore(125500);
        backend.DailySubmitScore(125500);
        Frames(5);
        var (board, rank, outside, dailyRank, dailyOutside) = Boards();

        backend.GetLeaderBoard();
        backend.GetDailyLeaderBoard();
        Assert.True(Until(() => board.WeeklyRows.Count == 4 && board.DailyRows.Count == 4));
        Assert.Equal(new[] { "Asta", "Bram", BackendManager.myName, "Cleo" }, board.WeeklyRows.Select(r => r.playerName));
        Assert.Equal(new[] { "#1", "#2", "#3", "#4" }, board.WeeklyRows.Select(r => r.rank));
        // The times are minutes and seconds without padding: 200000 ms is "3 : 20" and 125500 ms
        // is "2 : 5".
        Assert.Equal(new[] { "5 : 0", "3 : 20", "2 : 5", "1 : 40" }, board.WeeklyRows.Select(r => r.time));
        var own = board.WeeklyRows[2];
        Assert.True(own.isOwnRow);
        Assert.Equal(new Color(1, 1, 1, 1), own.tint);
        Assert.Equal(1, board.WeeklyRows.Count(r => r.isOwnRow));
        Assert.Equal(("#3", "RANK #3"), (rank.text, outside.text));
        Assert.Equal(new[] { "Bram", BackendManager.myName, "Cleo", "Asta" }, board.DailyRows.Select(r => r.playerName));
        Assert.Equal(("#2", "RANK #2"), (dailyRank.text, dailyOutside.text));

        backend.GetLeaderBoard();
        Frames(5);
        Assert.Equal(4, board.WeeklyRows.Count);
        // Four rows on each of the two boards make eight live objects. Opening the weekly board
        // again has to replace its rows; adding to them would give twelve.
        Assert.Equal(8, board.cloneList.Count(g => g.Alive()));
        board.ClearLeaderBoardEntry();
        Frames(1);
        Assert.Empty(board.cloneList);
        Assert.Empty(board.WeeklyRows);
    }

    /// <summary>
    /// Resets follow the UTC calendar and not the time since the ride: three hours are enough to
    /// empty the daily board, because they cross midnight.
    /// </summary>
    [Fact]
    public void TheDailyBoardResetsEachDayAndTheWeeklyBoardEachMonday()
    {
        var now = new DateTime(2026, 12, 23, 22, 0, 0, DateTimeKind.Utc); // a Wednesday
        // The lambda captures the variable, so assigning to now later moves the back-end's clock
        // as well.
        Backend.UtcNow = () => now;
        StartTitle();
        var backend = BackendManager.myInstance!;
        backend.SubmitScore(60000);
        backend.DailySubmitScore(60000);
        Frames(5);
        var (board, rank, _, dailyRank, _) = Boards();

        void Open()
        {
            backend.GetLeaderBoard();
            backend.GetDailyLeaderBoard();
            Frames(5);
        }

        Open();
        Assert.Equal((1, 1), (board.WeeklyRows.Count, board.DailyRows.Count));
        now = now.AddHours(3); // Thursday
        Open();
        Assert.Equal((1, 0), (board.WeeklyRows.Count, board.DailyRows.Count));
        // The rank label reads "#1" even though the board is empty; the same holds for the weekly
        // label below.
        Assert.Equal("#1", dailyRank.text);
        now = new DateTime(2026, 12, 28, 0, 0, 1, DateTimeKind.Utc); // the next Monday
        Open();
        Assert.Equal((0, 0), (board.WeeklyRows.Count, board.DailyRows.Count));
        Assert.Equal("#1", rank.text);
    }

    /// <summary>
    /// Accented letters, digits, inner blanks, hyphens, dots and underscores pass. Refused are two
    /// letters, an empty name, 26 letters, a leading blank, and names with markup or quote
    /// characters. A refused name leaves the current one in place.
    /// </summary>
    [Theory]
    [InlineData("Guest_123456", true)]
    [InlineData("Rider One", true)]
    [InlineData("Zoë-9.x", true)]
    [InlineData("ab", false)]
    [InlineData("", false)]
    [InlineData(" Leading", false)]
    [InlineData("<color=red>Boss</color>", false)]
    [InlineData("x'; DROP TABLE accounts; --", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", false)]
    public void DisplayNamesAreCheckedWhenSubmitted(string name, bool accepted)
    {
        StartTitle();
        Frames(5);
        string before = BackendManager.myName;
        using var log = Debug.Capture();
        BackendManager.myInstance!.SubmitNameClick(name);
        Frames(5);
        Assert.Equal(accepted ? name : before, BackendManager.myName);
        Assert.Equal(!accepted, log.ContainsPart("InvalidDisplayName"));
    }

    /// <summary>
    /// An id containing SQL must be stored letter for letter. The accounts table still has to exist
    /// afterwards, with both this id and the device's own in it.
    /// </summary>
    [Fact]
    public void HostileIdsAndNamesAreOnlyData()
    {
        string hostile = "x'); DROP TABLE accounts; --";
        bool done = false;
        Backend.LoginWithCustomId(hostile, true, _ => done = true, e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(Until(() => done));
        StartTitle();
        // Opens the database file directly, so the check sees what was stored and not what the
        // back-end reports.
        using var c = new SqliteConnection("Data Source=" + DataFolder.File(LocalGameBackend.DatabaseFile));
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT custom_id FROM accounts ORDER BY custom_id";
        var ids = new List<string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) ids.Add(r.GetString(0));
        Assert.Contains(hostile, ids);
        Assert.Contains(DeviceInfo.DeviceUniqueIdentifier, ids);
    }

    [Fact]
    public void ADamagedDatabaseIsKeptAsideAndTheLoginStillSucceeds()
    {
        // The file is planted before the first login, so its folder has to be created by hand.
        Directory.CreateDirectory(Path.Combine(dataDir, "services"));
        File.WriteAllText(DataFolder.File(LocalGameBackend.DatabaseFile), "this is not a database, just some text that is long enough to be read as a header");
        using var log = Debug.Capture();
        StartTitle();
        Assert.Equal(1, title.isRemoteConfigFetched);
        Assert.True(log.ContainsPart("the back-end's database is damaged"));
        // The damaged file is renamed and not deleted, so its contents stay available while the
        // login goes on with a new database.
        Assert.Contains(Directory.GetFiles(Path.Combine(dataDir, "services")), f => f.Contains("backend.db.damaged-"));
    }

    /// <summary>
    /// No title screen is made, so nobody is logged in. The refusal comes through the error
    /// callback on a later frame, not as an exception.
    /// </summary>
    [Fact]
    public void CallsBeforeALoginAreRefused()
    {
        BackendError? error = null;
        Backend.GetLeaderboard(BackendManager.WeeklyStatistic, 0, 10, _ => { }, e => error = e);
        Assert.True(Until(() => error != null));
        Assert.Equal("NotAuthenticated", error!.error);
    }

    [Fact]
    public void ABackEndThatOnlyLogsInStillStartsTheGame()
    {
        // Must be swapped in before StartTitle, because the title screen logs in with whatever
        // back-end is set at that moment.
        GameServices.Backend = new LoginOnlyBackend();
        using var log = Debug.Capture();
        StartTitle();
        Assert.Equal(1, title.isRemoteConfigFetched);
        Assert.Equal("plain", BackendManager.remoteGameData!.ravidoGameId);
        // The guest name is made on the client, so the player has one even though this back-end
        // cannot store it.
        Assert.StartsWith("Guest_", BackendManager.myName);
        Assert.True(log.ContainsPart("keeps no display names"));
    }

    /// <summary>
    /// Parts of a second are cut off, not rounded: 65432 ms is 65 whole seconds, "1 : 5", and 999
    /// ms gives "0 : 0".
    /// </summary>
    [Fact]
    public void RideTimesFormatAsMinutesAndSeconds()
    {
        Assert.Equal("2 : 5", LeaderBoardManager.FormatTime(125500));
        Assert.Equal("1 : 5", LeaderBoardManager.FormatTime(65432));
        Assert.Equal("0 : 0", LeaderBoardManager.FormatTime(999));
        Assert.Equal(125500, BackendManager.RideTimeMilliseconds(125.5f));
    }
}

/// <summary>A back-end that knows logins only: no profile, names, statistics or boards.</summary>
internal sealed class LoginOnlyBackend : IBackendService
{
    /// <summary>
    /// The other calls fall to the interface's own default members. The answer is posted, so it
    /// comes after Login has returned, as with a real service. The id must have at least six
    /// characters, or taking its prefix throws.
    /// </summary>
    public void Login(string customId, Action<BackendLoginResult> done) =>
        MainThread.Post(() => done(new BackendLoginResult(true, "plain-" + customId[..6],
            new Dictionary<string, string> { ["GameData"] = """{"ravidoGameId":"plain"}""" })));
}

/// <summary>The profile panel's rename over the back-end.</summary>
public sealed class ProfilePanelTests : ServicesTest
{
    /// <summary>
    /// The panel checks the length just to decide whether the popup closes, and submits the name
    /// either way. The back-end then refuses "Al" and the old name stays.
    /// </summary>
    [Theory]
    [InlineData("Al", false)]
    [InlineData("Alexandra", true)]
    public void ARenameIsSubmittedAndOnlyAnAcceptableLengthClosesThePopup(string name, bool closes)
    {
        var title = Make<HomeScreen>();
        Frames(1);
        Assert.True(Until(() => title.isRemoteConfigFetched == 1));
        Frames(3);
        var panel = PlayerDataHandler.Instance;
        var label = Make<Label>();
        label.text = "";
        // A label in this list is rewritten when the rename is confirmed, which the accepted case
        // checks below.
        panel.userNames.Add(label);
        panel.renamePopup = new GameObject("RenamePopup");
        panel.profilePopup = new GameObject("ProfilePopup");
        var banner = new GameObject("NameBanner");
        UIKit.Label(banner.transform, "Text", "", 24);
        banner.SetActive(false);
        panel.PlayerNameShower = banner;

        using var log = Debug.Capture();
        panel.enteredName = name;
        panel.PlayerNameSave();
        // Checked before a frame passes: the popup reacts to the length at once and does not wait
        // for the back-end.
        Assert.Equal(!closes, panel.renamePopup.activeSelf);
        Assert.True(log.Contains("Submit"));
        Frames(3);
        if (closes)
        {
            Assert.Equal(name, BackendManager.myName);
            Assert.Equal(name, label.text);
            // Rich text is off, so a name is shown as typed and tags in it are not interpreted.
            Assert.False(label.richText);
            Assert.True(banner.activeSelf);
            // The banner hides itself after a short time, and 3.2 seconds is long enough for that.
            host.StepSeconds(3.2);
            Assert.False(banner.activeSelf);
        }
        else
        {
            Assert.NotEqual(name, BackendManager.myName);
            Assert.True(log.ContainsPart("InvalidDisplayName"));
        }
    }
}
