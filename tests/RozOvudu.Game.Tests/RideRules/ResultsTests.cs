/*
 * Drives rides through RulesFixture and checks what a finished ride pays, saves and offers, along
 * with mission loading, checkpoints and in-ride purchases. A typical test sets game mode, mission
 * and play counts in the fixture's callback, because the ride is built from those static values.
 * It then clears the traffic, passes the countdown and forces an ending by writing the clock, the
 * life count or the goal value. From there it polls the HUD with Until and clicks through the
 * panels in the order they appear. Where saving matters, Restart is called and the same statics
 * are read again.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideRules;

public sealed class ResultsTests
{
    /// <summary>
    /// Builds a career ride in world 0. The index counts from zero, so 0 is mission 1 and 29 is
    /// mission 30. The extra action runs last, after the mission is selected, and can therefore
    /// overwrite mission states or play counts before the ride exists.
    /// </summary>
    private static RulesFixture Career(int missionIndex, Action? more = null) => new(() =>
    {
        GameStateManager.gameMode = GameMode.Career;
        MissionManager.Instance.selectedWorldIndex = 0;
        MissionManager.Instance.selectedMissionIndex = missionIndex;
        more?.Invoke();
    });

    /// <summary>
    /// Brings a new ride to the point where play can be steered: countdown over, no traffic to hit,
    /// and 0.4 s more for the go word to finish growing. Traffic is cleared again after the
    /// countdown so that nothing placed meanwhile can cause a stray crash.
    /// </summary>
    private static void Running(RulesFixture f)
    {
        f.NoTraffic();
        f.PastCountdown();
        f.NoTraffic();
        f.Seconds(0.4);
    }

    /// <summary>The mission's goal reached on this step, as the rules would find it.</summary>
    private static void Achieve(RulesFixture f, bool star)
    {
        var m = f.Rules.currentMission;
        // The star hangs on the time still left, not on the time used: one second above
        // timeForGold earns it. The other branch stays five seconds below, but at least 0.5 s, so
        // that the clock does not run out before the goal is noticed.
        f.Rules.timeLeft = star ? m.timeForGold + 1f : Math.Max(0.5f, m.timeForGold - 5f);
        switch (m.missionType)
        {
            case MissionType.Y_Overtakes_in_X_Secs:
                f.Rules.overtakeCount = m.targetCount;
                break;
            case MissionType.Y_MaxCombo_in_X_Secs:
                // A combo mission gets its speed as well as its combo, so the goal is met by a
                // bike that is moving fast.
                f.Rules.combo = m.targetCount;
                f.Motor.curSpeed = 60f;
                break;
            default:
                // Distance missions are won by position: the bike is put 5 m beyond the finish in
                // its own lane, and the next steps find it there.
                f.Motor.transform.position = new Vector3(f.Motor.GetPosX(), 0f, m.totalDistanceInMeters + 5f);
                break;
        }
        // The values above only set the scene; the win is declared by the rules while these two
        // frames run.
        f.Frames(2);
    }

    [Fact]
    public void AFirstGoldStarWinPaysSavesAndChainsTheRewardPanelsThenReadsBackAfterARestart()
    {
        using var f = Career(0);
        var m = f.Rules.currentMission;
        Assert.False(m.IsCompleted());
        // Known starting balances make the later sums exact: whatever stands above 100 cash and 0
        // gold was paid by this ride.
        PlayerStats.totalCash = 100;
        PlayerStats.totalGold = 0;
        Running(f);
        Achieve(f, star: true);
        Assert.True(f.Rules.isMissionCompleted && f.Rules.isMissionCompletedWithStar);
        // A win sets the clock to -1, so a value of exactly -1 shows that the ride ended by its
        // goal and not by running down to zero.
        Assert.Equal(-1f, f.Rules.timeLeft);
        Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 2)); // no continue after a win
        Assert.False(f.Hud.isPanelContinueActive);
        // 5650 experience for the first win of mission 1: level 2, 320 over.
        Assert.Equal((2, 320), (PlayerStats.level, PlayerStats.experience));
        Assert.Equal(MissionState.CompletedWithStar, m.missionState);
        // Winning mission 1 also opens mission 2, which is how a career moves on.
        Assert.Equal(MissionState.ReadyNormal, MissionManager.Instance.missionList[0][1].missionState);
        // Both balances are read as soon as the results show, before any reward panel is clicked.
        // The same figures are expected after the restart, so the panels only announce the money
        // and must not pay it again.
        int cash = PlayerStats.totalCash, gold = PlayerStats.totalGold;
        Assert.Equal(100 + f.Hud.targetGameOverTotalMoneyFinal + Utility.CalculateLevelAwardCash(2), cash);
        Assert.Equal(m.goldReward + Utility.CalculateLevelAwardGold(2), gold);
        Assert.Equal(m.cashReward, f.Hud.targetGameOverMissionMoney);

        // The buttons wait for the chain: level reward, the unlock of level 2, the mission reward.
        Assert.False(f.Hud.btnGameOverHome.isEnabled);
        Assert.True(f.Until(() => f.Hud.isPanelLevelRewardActive, 6));
        f.Seconds(0.5);
        f.Click(f.Hud.btnLevelRewardOk);
        Assert.True(f.Until(() => f.Hud.isPanelFeatureUnlockActive, 2));
        Assert.Equal(LanguageHelper.GetFeatureUnlockedText(), f.Hud.lblFeatureUnlockHeader.text);
        f.Seconds(0.5);
        f.Click(f.Hud.btnFeatureUnlockOk);
        Assert.True(f.Until(() => f.Hud.isPanelMissionRewardActive, 2));
        Assert.False(f.Hud.btnGameOverHome.isEnabled);
        f.Seconds(0.5);
        f.Click(f.Hud.btnMissionRewardOk);
        Assert.True(f.Hud.btnGameOverHome.isEnabled && f.Hud.btnGameOverMissionNext.isEnabled);
        Assert.True(f.Hud.btnGameOverMissionRestart.gameObject.activeSelf);
        Assert.Equal(cash.ToString("#,###0", System.Globalization.CultureInfo.CurrentCulture), Utility.IntToStr(PlayerStats.totalCash));

        // The restart makes the values come back through the save. Level, experience, cash, gold
        // and both mission states must match what was earned, and the ride counts once in
        // lifetimePlayCount.
        f.Restart();
        Assert.Equal((2, 320, cash, gold, 1), (PlayerStats.level, PlayerStats.experience, PlayerStats.totalCash, PlayerStats.totalGold, PlayerStats.lifetimePlayCount));
        Assert.Equal(MissionState.CompletedWithStar, MissionManager.Instance.missionList[0][0].missionState);
        Assert.Equal(MissionState.ReadyNormal, MissionManager.Instance.missionList[0][1].missionState);
    }

    [Fact]
    public void AReplayedWinPaysTheRepeatRewardAndFortyPercentOfTheScore()
    {
        using var f = Career(0, () =>
        {
            var m = MissionManager.Instance.missionList[0][0];
            // Marking the mission as already won with a star before the ride starts turns the next
            // win into a replay. The stored best of 999999 lies far above the 1000 points scored
            // here, so it must survive.
            m.missionState = MissionState.CompletedWithStar;
            m.highestScore = 999999;
        });
        PlayerStats.experience = 0;
        Running(f);
        f.Rules.score = 1000f;
        Achieve(f, star: true);
        Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 2));
        // Forty percent of the 1000 points set above gives 400 experience, with no first-win bonus
        // on top.
        Assert.Equal(400, PlayerStats.experience);
        Assert.Equal(RideScoring.MissionCashBeforeDouble(f.Rules.currentMission), f.Hud.targetGameOverMissionMoney);
        Assert.False(f.Hud.missionRewardPanelToBeShown); // the star was paid before
        Assert.Equal(999999, f.Rules.currentMission.highestScore);
    }

    [Fact]
    public void SkippingAFailedMissionCostsTwiceItsGoldAndNeverLowersItsBest()
    {
        using var f = Career(29, () =>
        {
            var missions = MissionManager.Instance.missionList[0];
            missions[29].missionState = MissionState.ReadyNormal;
            missions[29].highestScore = 50000;
            Globals.gamesPlayed = 6; // this ride is the seventh of the run: a skip offer
            PlayerStats.lifetimePlayCount = 20;
        });
        PlayerStats.totalGold = 100;
        Running(f);
        // Without lives there is no continue offer, so the nearly empty clock leads straight to
        // the results, where the skip offer belongs.
        GameStateManager.lifeCount = 0;
        f.Rules.timeLeft = 0.02f;
        Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 2));
        Assert.True(f.Until(() => f.Hud.isPromotionShown, 2));
        Assert.Equal(12, f.Hud.skipMissionPrice); // mission 30 pays 6 gold
        Assert.True(f.Hud.btnGameOverMissionRestartGreen.gameObject.activeSelf);
        Assert.False(f.Hud.btnGameOverMissionNext.isEnabled);
        f.Seconds(0.5);
        f.Click(f.Hud.btnPromotionOk);
        var mission = MissionManager.Instance.missionList[0][29];
        // The skip costs 2 x 6 = 12 gold, and 100 - 12 leaves 88.
        Assert.Equal(88, PlayerStats.totalGold);
        // A bought skip counts as Completed without the star and opens the next mission. The best
        // of 50000 stays, although this ride scored next to nothing.
        Assert.Equal(MissionState.Completed, mission.missionState);
        Assert.Equal(50000, mission.highestScore);
        Assert.Equal(MissionState.ReadyNormal, MissionManager.Instance.missionList[0][30].missionState);
        Assert.True(f.Hud.btnGameOverMissionNext.isEnabled);
        f.Restart();
        Assert.Equal(MissionState.Completed, MissionManager.Instance.missionList[0][29].missionState);
        Assert.Equal(50000, MissionManager.Instance.missionList[0][29].highestScore);
    }

    /// <summary>
    /// The ride under test counts too: 13 earlier rides make it the fourteenth, with no offer yet,
    /// and 14 make it the fifteenth, where offers begin.
    /// </summary>
    [Theory]
    // finished rides before this one, rides of this run before it -> an offer
    [InlineData(13, 6, false)]
    [InlineData(14, 6, true)]
    [InlineData(14, 0, false)] // a skip offer outside Career is none
    public void OffersStartWithTheFifteenthFinishedRide(int before, int gamesPlayed, bool offered)
    {
        using var f = new RulesFixture(() =>
        {
            // The run counter also picks the mode: the rows with 6 ride in Career, the row with 0
            // in Endless.
            GameStateManager.gameMode = gamesPlayed == 6 ? GameMode.Career : GameMode.Endless;
            Globals.gamesPlayed = gamesPlayed;
            PlayerStats.lifetimePlayCount = before;
        });
        Running(f);
        GameStateManager.lifeCount = 0;
        f.Rules.timeLeft = 0.02f;
        // Clock and crash together end the ride in both modes: Career stops on a crash when almost
        // no time is left, Endless stops on the crash itself.
        f.Motor.Crash();
        Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 3));
        // The extra second gives an unwanted offer time to appear, without which the two false
        // rows would prove little.
        f.Seconds(1);
        Assert.Equal(offered, f.Hud.isPromotionShown);
    }

    [Fact]
    public void EndlessBestScoresByTrafficWayAndAnEqualScoreIsNoNewBest()
    {
        // The flag chooses the two-way or the one-way record, and the result is true only for a
        // score strictly above the stored one. The second 500 is therefore refused, while 10
        // passes on the other record. Relax keeps no best score here, however high the number.
        Assert.True(InGameHUDManager.UpdateBestScore(GameMode.Endless, true, 500));
        Assert.False(InGameHUDManager.UpdateBestScore(GameMode.Endless, true, 500));
        Assert.True(InGameHUDManager.UpdateBestScore(GameMode.Endless, false, 10));
        Assert.False(InGameHUDManager.UpdateBestScore(GameMode.Relax, false, 10000));
        Assert.Equal((500, 10), (PlayerStats.localMaxScoreEndlessTwoWay, PlayerStats.localMaxScoreEndlessOneWay));
        // No fixture is used here, so the test clears the static records itself; otherwise 500 and
        // 10 would remain for later tests.
        PlayerStats.localMaxScoreEndlessTwoWay = PlayerStats.localMaxScoreEndlessOneWay = 0;
    }

    [Fact]
    public void ARideTimeStopsCountingAtTheFirstContinueOfferAndTheMoneyCountsUp()
    {
        using var f = new RulesFixture(() =>
        {
            GameStateManager.gameMode = GameMode.Endless;
            GameStateManager.timeOfDay = TimeOfDay.Evening;
        }, "gameWinterDay");
        Running(f);
        f.Seconds(3);
        f.Rules.distanceInMeters = 0;
        f.Rules.overtakeCount = 30;
        f.Rules.totalHighSpeedTimer = 40f;
        // Taken just before the crash, as the base for measuring how long the ride time keeps
        // running.
        float counted = f.Rules.timeCount;
        f.Motor.Crash();
        Assert.True(f.Until(() => f.Hud.isPanelContinueActive, 3));
        Assert.True(f.Rules.timeCountFlag);
        f.Seconds(1);
        float atOffer = f.Rules.timeCount;
        // About 2 s pass between the crash and the offer, and these still count. The further
        // second spent on the open offer does not, or the difference would be near 3.
        Assert.InRange(atOffer - counted, 1.9f, 2.1f);
        f.Click(f.Hud.btnContinueNo);
        Assert.True(f.Hud.isPanelGameOverActive);
        // Declining opens the results without adding to the ride time.
        Assert.Equal(atOffer, f.Rules.timeCount);
        Assert.True(f.Hud.hasEveningBonusMoney);
        Assert.True(f.Until(() => f.Hud.uiControler.lblGameOverTotalMoney.text == Utility.IntToStr(f.Hud.targetGameOverTotalMoneyFinal), 8));
        // Thirty overtakes are shown as 300, which is 10 for each.
        Assert.Equal(Utility.IntToStr(300), f.Hud.uiControler.lblGameOverOvertakeMoney.text);
    }

    [Fact]
    public void EveryMoneyLineShowsItsAmountEvenWhenTheFirstLinesCountUpAtOnce()
    {
        using var f = new RulesFixture(() => GameStateManager.gameMode = GameMode.Endless, "gameWinterDay");
        Running(f);
        // A few metres and nothing else: the distance line is counted within a frame or two.
        f.Rules.distanceInMeters = 30;
        f.Rules.overtakeCount = 0;
        f.Rules.totalHighSpeedTimer = 0f;
        GameStateManager.lifeCount = 0;
        f.Motor.Crash();
        Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 6));
        // Two conditions are needed: the counting flag must be down, and the mission line, the
        // last to be awaited, must hold text. A line that counts to zero has to show "0", not stay
        // empty.
        Assert.True(f.Until(() => !f.Hud.isHandlingCoinCounting && f.Hud.uiControler.lblGameOverMissionMoney.text.Length > 0, 6),
            "the counting ended with lines still blank");
        var ui = f.Hud.uiControler;
        Assert.Equal(new[] { "0", "0", "0", "0" },
            new[] { ui.lblGameOverOvertakeMoney.text, ui.lblGameOverHighSpeedMoney.text, ui.lblGameOverOppositeMoney.text, ui.lblGameOverMissionMoney.text });
        Assert.Equal(Utility.IntToStr(f.Hud.targetGameOverDistanceMoney), ui.lblGameOverDistanceMoney.text);
    }
}

public sealed class MissionSaveTests
{
    [Fact]
    public void ADamagedMissionSaveNeverLocksTheFirstMission()
    {
        using var f = new RulesFixture(load: false);
        SaveHelper.SaveBool(SaveConstants.missionsEverSaved + 0, true); // saved once, but no state reads back
        // The flag is planted first and the load is called by hand, so loading meets a save that
        // claims to exist but holds no states. Mission 1 must still come out open: missions open
        // by winning the one before, so a locked first mission would leave no way into the career.
        SaveManager.LoadMissions();
        var first = MissionManager.Instance.missionList[0][0];
        Assert.False(first.IsLocked());
        Assert.True(MissionManager.Instance.missionList[0][1].IsLocked());
    }
}

public sealed class PurchaseInRideTests
{
    /// <summary>
    /// Runs a purchase from the offer after a ride with three store behaviours: success, failure
    /// and no answer. In each case the waiting box must turn into one that can be closed, with the
    /// ride unpaused afterwards.
    /// </summary>
    [Theory]
    [InlineData(RozOvudu.Foundation.Desktop.ScriptedOutcome.Succeed)]
    [InlineData(RozOvudu.Foundation.Desktop.ScriptedOutcome.Fail)]
    [InlineData(RozOvudu.Foundation.Desktop.ScriptedOutcome.Silent)]
    public void APleaseWaitBoxOverAPurchaseAlwaysEnds(RozOvudu.Foundation.Desktop.ScriptedOutcome outcome)
    {
        using var f = new RulesFixture(() =>
        {
            GameStateManager.gameMode = GameMode.Endless;
            Globals.gamesPlayed = 1; // this ride is the second of the run: the double-cash offer
            PlayerStats.lifetimePlayCount = 30;
        });
        // The store must have finished its request before the ride ends, so the test waits for
        // RequestSuccess before going on.
        GameServices.Purchases.Init();
        GameServices.Purchases.InitListener();
        Assert.True(f.Until(() => TPIAPManager.requestState == IAPRequestState.RequestSuccess, 5));
        f.Store.Answer = RozOvudu.Foundation.Desktop.PurchaseAnswer.Confirm;
        f.Store.PurchaseScript.Outcome = outcome;
        float timeout = InGameHUDManager.pleaseWaitTimeout;
        // The time-out is a static setting, shortened to 3 s for the silent store and put back in
        // the finally block even when an assertion fails.
        InGameHUDManager.pleaseWaitTimeout = 3f;
        try
        {
            f.NoTraffic();
            f.PastCountdown();
            f.Seconds(0.5);
            GameStateManager.lifeCount = 0;
            f.Rules.motorMover!.Crash();
            Assert.True(f.Until(() => f.Hud.isPromotionShown, 5));
            Assert.Equal(2, f.Hud.promotionType);
            f.Seconds(0.5);
            f.Click(f.Hud.btnPromotionOk);
            var box = f.Hud.messageBox;
            Assert.True(box.IsActive());
            // While the box waits it has no OK button and cannot be closed, so the player depends
            // on the store's answer or the time-out to get out.
            Assert.False(box.btnMessageOK.activeSelf || box.canBeClosed);
            bool answered = outcome != RozOvudu.Foundation.Desktop.ScriptedOutcome.Silent;
            bool bought = outcome == RozOvudu.Foundation.Desktop.ScriptedOutcome.Succeed;
            // A failure answers at once; a store that never answers is given up on at the time-out.
            Assert.Equal(answered, f.Until(() => box.btnMessageOK.activeSelf, 1));
            // The silent store has used up 1 s above, and up to 4 s more take it past the 3 s
            // time-out. It then gets the same failure text as a refused purchase.
            Assert.True(f.Until(() => box.btnMessageOK.activeSelf, 4), "the box never ended");
            Assert.Equal(bought ? LanguageHelper.GetMessagePurchaseSuccessText() : LanguageHelper.GetMessagePurchaseFailText(), box.lblMessage.text);
            Assert.Equal(bought, PlayerStats.hasPermanentDoubleCash);
            f.Seconds(0.5);
            box.OnOKButtonClicked();
            Assert.False(box.IsActive());
            Assert.False(Utility.IsGamePaused());
        }
        finally
        {
            InGameHUDManager.pleaseWaitTimeout = timeout;
        }
    }
}

public sealed class CareerRideTests
{
    [Fact]
    public void CheckpointsAreCreditedOnePerStepAndAddTheirTime()
    {
        var list = MissionTable.World0();
        // The mission is looked up in the table, not named by number, so the test still finds one
        // with at least two checkpoints if the table is reordered.
        int index = list.FindIndex(m => m.missionType == MissionType.Finish_in_Time && m.cpCount >= 2);
        Assert.True(index >= 0);
        using var f = new RulesFixture(() =>
        {
            GameStateManager.gameMode = GameMode.Career;
            MissionManager.Instance.selectedWorldIndex = 0;
            MissionManager.Instance.selectedMissionIndex = index;
        });
        var m = f.Rules.currentMission;
        float length = m.totalDistanceInMeters;
        // Checkpoints divide the distance evenly and the finish is not one of them: two
        // checkpoints on 3000 m would stand at 1000 m and 2000 m.
        Assert.Equal(length / (m.cpCount + 1), f.Rules.checkPointZList[0], 2);
        Assert.Equal(m.cpCount, f.Rules.checkPointMarkers.Count);
        f.NoTraffic();
        f.PastCountdown();
        float left = f.Rules.timeLeft;
        var p = f.Motor.transform.position;
        // The bike jumps beyond the second checkpoint, so both are due at once. One step may
        // credit only one, hence true, false after the first step and true, true after the second.
        f.Motor.transform.position = new System.Numerics.Vector3(p.X, 0f, f.Rules.checkPointZList[1] + 1f);
        f.Rules.Step(0.02f);
        Assert.Equal(new[] { true, false }, f.Rules.checkPointPassedList.Take(2));
        f.Rules.Step(0.02f);
        Assert.Equal(new[] { true, true }, f.Rules.checkPointPassedList.Take(2));
        // Two increments are added while the two steps use 2 x 0.02 = 0.04 s of clock, so the gain
        // lies just below twice cpTimeIncrement.
        Assert.InRange(f.Rules.timeLeft - left, 2 * m.cpTimeIncrement - 0.5f, 2 * m.cpTimeIncrement);
        Assert.Equal("+" + m.cpTimeIncrement, f.Hud.closeCallTexts[f.Hud.curCloseCallTextNo].text);
    }
}

public sealed class VideoOfferTests
{
    [Fact]
    public void TheVideoOfferAfterTheResultsPaysFiveHundredOnce()
    {
        using var f = new RulesFixture(() =>
        {
            GameStateManager.gameMode = GameMode.Endless;
            Globals.gamesPlayed = 3; // this ride is the fourth of the run: the video offer
            PlayerStats.lifetimePlayCount = 30;
        });
        f.NoTraffic();
        f.PastCountdown();
        // The advert has to be loaded before the ride ends, so that the video offer has something
        // to play.
        Assert.True(f.Until(TPVideoManager.IsAdAvailable, 10));
        GameStateManager.lifeCount = 0;
        f.Rules.motorMover!.Crash();
        Assert.True(f.Until(() => f.Hud.isPromotionShown, 5));
        Assert.Equal(4, f.Hud.promotionType);
        f.Seconds(1);
        int cash = PlayerStats.totalCash;
        f.Click(f.Hud.btnPromotionOk);
        Assert.True(Utility.IsGamePaused());
        // Waiting half a second beyond the rewarded length means the video has been watched to its
        // end when it is closed, and the reward is due.
        f.Seconds(f.Adverts.RewardedSeconds + 0.5);
        f.Click(RozOvudu.Foundation.Desktop.AdvertPanel.Current!.closeButton!);
        f.Frames(3);
        Assert.Equal(cash + 500, PlayerStats.totalCash);
        Assert.True(f.Hud.messageBox.IsActive());
        // With the permission gone no second video can pay. After the restart the cash is still
        // exactly 500 higher, so the payment was saved and not repeated.
        Assert.False(f.Hud.isVideoAwardPermitted);
        f.Seconds(0.6);
        f.Hud.messageBox.OnOKButtonClicked();
        Assert.False(Utility.IsGamePaused());
        f.Restart();
        Assert.Equal(cash + 500, PlayerStats.totalCash);
    }
}
