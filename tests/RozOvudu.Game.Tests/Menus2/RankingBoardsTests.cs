using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Game.Tests.Foundation;
using RozOvudu.Game.Tests.Menus1;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus2;

/// <summary>
/// The tour screen's weekly and daily boards in the real menu scene, filled from the local back-end
/// with several players: the rows in order with the player's own row, and the loading, empty and
/// failed states with a retry.
/// </summary>
public sealed class RankingBoardsTests
{
    private static MenuHomePanels Home => Menus2UI.Find<MenuHomePanels>()!;

    /// <summary>Another player on this back-end with a weekly and a daily ride time.</summary>
    private static void OtherPlayerRode(GameFixture g, string customId, string name, int weekly, int daily)
    {
        bool done = false;
        g.Backend.LoginWithCustomId(customId, true, _ =>
            g.Backend.UpdateUserTitleDisplayName(name, _ =>
                g.Backend.UpdatePlayerStatistics(new[] { (BackendManager.WeeklyStatistic, weekly), (BackendManager.DailyStatistic, daily) },
                    () => done = true, e => Assert.Fail(e.GenerateErrorReport())), e => Assert.Fail(e.GenerateErrorReport())),
            e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(g.Host.RunUntil(() => done), "the other player's ride was not stored");
    }

    /// <summary>The menu, with three other players' rides on the back-end and this device logged in again after them.</summary>
    private static MenuFixture MenuWithOthers()
    {
        var f = new MenuFixture();
        var g = f.Game;
        OtherPlayerRode(g, "other-a", "Asta", 300000, 90000);
        OtherPlayerRode(g, "other-b", "Bram", 200000, 200000);
        OtherPlayerRode(g, "other-c", "Cleo", 100000, 100000);
        BackendManager.myInstance!.Login();
        Assert.True(f.Host.RunUntil(() => g.Backend.LoggedInPlayerId == BackendManager.myBackendID), "the device did not log in again");
        return f;
    }

    [Fact]
    public void TheBoardsShowEveryPlayersTimeInOrderWithTheOwnRowPickedOut()
    {
        using var f = MenuWithOthers();
        var backend = BackendManager.myInstance!;
        backend.SubmitScore(125500);
        backend.DailySubmitScore(125500);
        f.Host.StepFrames(5);
        f.TouchToStart();
        f.Press(f.Menu.OnTourBtnClick);
        var home = Home;
        var weekly = home.weeklyBoard!;
        var daily = home.dailyBoard!;
        Assert.True(f.Host.RunUntil(() => weekly.Rows.Count == 4 && daily.Rows.Count == 4), "the boards were not filled");

        f.Press(home.LeaderBoardBtn);
        Assert.True(home.LeaderBoardPanel!.activeInHierarchy);
        var rows = weekly.Rows;
        Assert.Equal(new[] { "Asta", "Bram", BackendManager.myName, "Cleo" }, rows.Select(r => r.nameText!.text));
        Assert.All(rows, r => Assert.False(r.nameText!.richText));
        Assert.Equal(new[] { "#1", "#2", "#3", "#4" }, rows.Select(r => r.rankText!.text));
        Assert.Equal(new[] { "5 : 0", "3 : 20", "2 : 5", "1 : 40" }, rows.Select(r => r.timeText!.text));
        // Laid out top down, one row height apart, inside the card.
        Assert.Equal(rows.Select((_, i) => RankingBoardView.FirstRowY - i * RankingBoardView.RowHeight), rows.Select(r => r.transform.localPosition.Y));
        Assert.Equal(new[] { false, false, true, false }, rows.Select(r => r.tagObject!.activeSelf));
        Assert.Equal(RankingBoardView.OwnRowColor, rows[2].GetComponent<Engine.UI.Sprite>()!.color);
        Assert.NotEqual(RankingBoardView.OwnRowColor, rows[0].GetComponent<Engine.UI.Sprite>()!.color);
        var lbm = LeaderBoardManager.instance!;
        Assert.Equal(("#3", "RANK #3"), (lbm.rankText!.text, lbm.weeklyOutSideRankShowText!.text));
        Assert.Equal(("#2", "RANK #2"), (lbm.dailyRankText!.text, lbm.dailyOutSideRankShowText!.text));
        Assert.Equal("", weekly.StateKey);
        Assert.False(weekly.lblState!.gameObject.activeSelf);
        f.Press(home.LeaderBoardCloseBtn);

        f.Press(home.DailyRankingBtn);
        Assert.Equal(new[] { "Bram", BackendManager.myName, "Cleo", "Asta" }, daily.Rows.Select(r => r.nameText!.text));

        // The back key closes the open board, not the game behind it.
        MenuGlobals.UnblockButtons();
        f.Host.Input.KeyTap(KeyCode.Escape);
        f.Host.StepFrames(2);
        Assert.False(home.DailyRankingPanel!.activeInHierarchy);
        Assert.False(MenuGlobals.isExitPanelActive);
        f.Press(home.DailyRankingBtn);

        // Leaving the tour screen takes an open board with it.
        f.Press(f.Menu.BackBtn);
        f.Host.StepFrames(2);
        Assert.False(home.DailyRankingPanel!.activeInHierarchy);
    }

    [Fact]
    public void AnEmptyBoardSaysSoAndAFailedOneOffersARetryThatRecovers()
    {
        using var f = new MenuFixture();
        f.TouchToStart();
        var backend = (LocalGameBackend)GameServices.Backend;
        var home = Home;
        var weekly = home.weeklyBoard!;

        // Opened before any request (the social panel's leaderboards button): it asks, and the board is empty.
        f.Press(home.OnMainSocialButtonClicked);
        f.Press(home.OnGooglePlayLeaderboardsClicked);
        Assert.True(home.LeaderBoardPanel!.activeInHierarchy);
        Assert.True(f.Host.RunUntil(() => weekly.State == LeaderBoardManager.BoardState.Shown));
        f.Host.StepFrames(1);
        Assert.Equal("RankingEmptyWeekly", weekly.StateKey);
        Assert.True(weekly.lblState!.gameObject.activeSelf);
        Assert.Equal(LanguageHelper.GetTextFromKey("RankingEmptyWeekly"), weekly.lblState.text);
        Assert.False(weekly.btnRetry!.gameObject.activeSelf);

        backend.LeaderboardScript.Outcome = ScriptedOutcome.Fail;
        f.Press(weekly.OnRetryClicked);
        Assert.True(f.Host.RunUntil(() => weekly.State == LeaderBoardManager.BoardState.Failed));
        f.Host.StepFrames(1);
        Assert.Equal("RankingFailed", weekly.StateKey);
        Assert.True(weekly.btnRetry.gameObject.activeSelf);

        // A request that is not answered yet says it is loading.
        backend.LeaderboardScript.Outcome = ScriptedOutcome.Succeed;
        backend.LeaderboardScript.DelayFrames = 20;
        BackendManager.myInstance!.SubmitScore(61000);
        f.Host.StepFrames(3);
        f.Press(weekly.OnRetryClicked);
        Assert.Equal("RankingLoading", weekly.StateKey);
        Assert.False(weekly.btnRetry.gameObject.activeSelf);
        Assert.True(f.Host.RunUntil(() => weekly.Rows.Count == 1));
        f.Host.StepFrames(1);
        Assert.Equal("", weekly.StateKey);
        Assert.Equal("1 : 1", weekly.Rows[0].timeText!.text);
        Assert.True(weekly.Rows[0].isOwnRow);
    }

    [Theory]
    [InlineData("Nova Rider", true)]
    [InlineData("Al", false)]
    public void TheBoardsRenameButtonRenamesThePlayerAndTheOpenBoardShowsTheNewName(string name, bool accepted)
    {
        using var f = MenuWithOthers();
        BackendManager.myInstance!.SubmitScore(125500);
        f.Host.StepFrames(5);
        f.TouchToStart();
        f.Press(f.Menu.OnTourBtnClick);
        var home = Home;
        f.Press(home.LeaderBoardBtn);
        var weekly = home.weeklyBoard!;
        Assert.True(f.Host.RunUntil(() => weekly.Rows.Count == 4));
        string before = BackendManager.myName;

        f.Press(home.OnRenameClicked);
        Assert.True(home.renameScreen!.activeInHierarchy);
        Assert.Equal(before, home.renameField!.text);
        home.renameField.text = name;
        f.Press(home.nameHandler!.PlayerNameSave);
        // Too short a name is still sent (and refused); only an acceptable length closes the popup.
        Assert.Equal(accepted, !home.renameScreen.activeInHierarchy);
        f.Host.StepFrames(20);
        Assert.Equal(accepted ? name : before, BackendManager.myName);
        Assert.Equal(accepted, home.nameHandler.PlayerNameShower!.activeSelf);
        Assert.True(f.Host.RunUntil(() => weekly.Rows.Count == 4 && weekly.Rows[2].isOwnRow));
        Assert.Equal(accepted ? name : before, weekly.Rows[2].nameText!.text);
    }
}
